/*
 * Pins down how JsonObject prints, parses and reads JSON text. Printing is compared with exact
 * strings or read back through System.Text.Json as an independent judge. Parsing is strict, but a
 * failure is not thrown: bad text gives an empty object, so the tests look at IsObject, Count or
 * HasField to see it. Parsed strings keep their escapes as typed, while strings passed to AddField
 * are escaped when printed.
 */
using System.Text.Json;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Engine.Storage;

public class JsonObjectTests
{
    [Fact]
    public void Fields_print_compactly_in_the_order_they_were_added()
    {
        var o = JsonObject.Create().AddField("device_id", "ab12").AddField("name", "홍길동").AddField("score", 1234).AddField("on", true);
        Assert.Equal("{\"device_id\":\"ab12\",\"name\":\"홍길동\",\"score\":1234,\"on\":true}", o.Print());
        Assert.Equal("{}", JsonObject.Create().Print());
        Assert.Equal("null", JsonObject.Null.Print());
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a 32-bit float cannot hold; printing by way of
    /// a float would give 16777216. The int limits check the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(16777217, "16777217")]
    [InlineData(123456789, "123456789")]
    [InlineData(-5, "-5")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    [InlineData(0, "0")]
    public void Integers_print_exactly(int value, string printed)
    {
        Assert.Equal("{\"n\":" + printed + "}", JsonObject.Create().AddField("n", value).Print());
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and backslash \\ and slash /")]
    [InlineData("line\nbreak\rtab\tbell\u0007nul\0")]
    [InlineData("한글 and emoji 😀")]
    [InlineData("\\u0041 stays as typed")]
    [InlineData("")]
    public void Printed_strings_are_valid_json_that_reads_back_to_the_same_text(string value)
    {
        // The same text serves as name and value, so one document checks the escaping of both.
        var text = JsonObject.Create().AddField(value, value).Print();
        using var doc = JsonDocument.Parse(text);
        var p = Assert.Single(doc.RootElement.EnumerateObject());
        Assert.Equal(value, p.Name);
        Assert.Equal(value, p.Value.GetString());
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_an_escape()
    {
        // Half a surrogate pair has no UTF-8 form, so writing it raw would lose it; the escape
        // keeps the text representable.
        Assert.Equal("{\"s\":\"a\\ud800b\"}", JsonObject.Create().AddField("s", "a\ud800b").Print());
    }

    [Fact]
    public void Parsed_strings_keep_their_escapes_and_print_back_unchanged()
    {
        // The hex digits mix upper and lower case on purpose: decoding and encoding again would
        // not give back the same text.
        const string text = "{\"name\":\"\\uD64D\\uae38\\ub3d9\",\"q\\\"k\":\"a\\\"b\"}";
        var o = JsonObject.Parse(text);
        Assert.Equal("\\uD64D\\uae38\\ub3d9", o.GetField("name")!.StringValue);
        // Keys hold the raw form too, so the second one contains a backslash, and looking it up
        // takes that same spelling.
        Assert.Equal(["name", "q\\\"k"], o.Keys);
        Assert.Equal(text, o.Print());
    }

    [Fact]
    public void Reading_walks_objects_arrays_and_values()
    {
        var o = JsonObject.Parse(" { \"a\" : [ 1 , 2.5 , -3e2 , true , null , \"s\" , {} ] , \"b\" : false , \"a\" : 0 } ");
        Assert.True(o.IsObject);
        Assert.True(o.HasField("b"));
        Assert.False(o.HasField("c"));
        Assert.Null(o.GetField("c"));
        var a = o["a"]!; // the first of two fields with one name
        Assert.Equal(JsonNodeType.Array, a.Type);
        Assert.Equal(7, a.Count);
        Assert.Equal(1f, a[0]!.NumberValue);
        Assert.Equal(2.5f, a[1]!.NumberValue);
        Assert.Equal(-300f, a[2]!.NumberValue);
        Assert.True(a[3]!.BoolValue);
        Assert.True(a[4]!.IsNull);
        Assert.Equal("s", a[5]!.StringValue);
        Assert.True(a[6]!.IsObject);
        // Both ends out of range give null and not an exception: index 7 is one past the last of
        // seven items.
        Assert.Null(a[7]);
        Assert.Null(a[-1]);
        Assert.False(o["b"]!.BoolValue);
        // Reading a node as the wrong kind gives the neutral value.
        Assert.Null(a[0]!.StringValue);
        Assert.Equal(0f, a[5]!.NumberValue);
        Assert.Empty(a[0]!.List);
    }

    /// <summary>
    /// Values too large become infinity and values too small become zero, without an error. The -0
    /// row does not check the sign, since the two zeros compare equal.
    /// </summary>
    [Theory]
    [InlineData("42.9", 42.9f)]
    [InlineData("-0", 0f)]
    [InlineData("1e400", float.PositiveInfinity)]
    [InlineData("-1e400", float.NegativeInfinity)]
    [InlineData("123456789012", 123456789012f)]
    [InlineData("1E-50", 0f)]
    public void Numbers_read_as_32_bit_floats(string number, float expected)
    {
        Assert.Equal(expected, JsonObject.Parse("{\"n\":" + number + "}").GetField("n")!.NumberValue);
    }

    /// <summary>
    /// A caller cannot tell these failures from a valid {} by the result: both are objects with no
    /// fields.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1,]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{a:1}")]
    [InlineData("{'a':1}")]
    [InlineData("{\"a\":NaN}")]
    [InlineData("NaN")]
    [InlineData("{\"a\":+1}")]
    [InlineData("{\"a\":01}")]
    [InlineData("{\"a\":1.}")]
    [InlineData("{\"a\":.5}")]
    [InlineData("{\"a\":tru}")]
    [InlineData("{\"a\":\"unterminated}")]
    [InlineData("{\"a\":\"bad \\x escape\"}")]
    [InlineData("{\"a\":\"short \\u12\"}")]
    [InlineData("{\"a\":\"raw \n newline\"}")]
    [InlineData("{} trailing")]
    [InlineData("{}{}")]
    public void Text_that_is_not_json_reads_as_an_object_without_fields(string? text)
    {
        var o = JsonObject.Parse(text);
        Assert.True(o.IsObject);
        Assert.Equal(0, o.Count);
    }

    /// <summary>
    /// The limit itself is accepted and one level more is refused. At 200,000 levels unguarded
    /// recursion would overflow the stack, which ends the process and cannot be caught.
    /// </summary>
    [Theory]
    [InlineData(JsonObject.MaxDepth, true)]
    [InlineData(JsonObject.MaxDepth + 1, false)]
    [InlineData(200_000, false)]
    public void Nesting_deeper_than_the_limit_is_refused_without_exhausting_the_stack(int depth, bool accepted)
    {
        var text = new string('[', depth) + new string(']', depth);
        var o = JsonObject.Parse(text);
        // Refused text reads as an empty object, so IsArray is false exactly when the depth was
        // rejected.
        Assert.Equal(accepted, o.IsArray);
        // Depth 2 builds {"a":{"a":1}}, so nesting through objects meets the same limit as nesting
        // through arrays.
        var objects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        Assert.Equal(accepted, JsonObject.Parse(objects).HasField("a"));
    }

    [Fact]
    public void Fields_can_only_be_added_to_objects()
    {
        Assert.Throws<InvalidOperationException>(() => JsonObject.Parse("[1]").AddField("a", 1));
        // Adding to the null node gives an object, yet JsonObject.Null must still print as null in
        // the first test, so later uses of Null must not see the added field.
        Assert.Equal("{\"a\":1}", JsonObject.Null.AddField("a", 1).Print());
    }
}
