/*
 * Tests JsonRecord, which turns the public fields of plain classes into JSON and back. The nested
 * record classes are the samples: a realistic board, one with inheritance and members to skip, and
 * two with a single field for floats and strings. Writing is checked against exact text, so field
 * order and number form are part of the contract. Reading is lenient about missing or unknown
 * members but strict about types, ranges and syntax, through FromJson, which throws, and
 * TryFromJson, which returns false.
 */
using System.Numerics;
using System.Text.Json;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Engine.Storage;

public sealed class JsonRecordTests
{
    /// <summary>
    /// Field names and their order must match BoardJson, because the round trip compares whole
    /// text. The fields that start at 1 let a test tell a kept initial value from a plain zero.
    /// </summary>
    public sealed class BoardRecord
    {
        public List<int> lv = new();
        public List<Vector2> pos = new();
        public List<Vector2> vel = new();
        public int nxtLv = 1;
        public int curLv = 1;
        public int maxLv = 1;
        public int score;
        public bool useItem;
        public int hammerUsed;
    }

    public class BaseRecord
    {
        public int zeta = 1;
        public string name = "base";
    }

    /// <summary>
    /// Mixes written fields with members that must be left out: a property, a private field and a
    /// NonSerialized one. The names are not alphabetical, so a writer that sorted them would fail.
    /// </summary>
    public sealed class OrderedRecord : BaseRecord
    {
        public float beta = 0.5f;
        public int Ignored { get; set; } = 99;
        private int _hidden = 7;
        [NonSerialized] public int transient = 5;
        public bool alpha = true;
        public int[] arr = [1, 2];
        public Inner inner = new();

        public int Hidden => _hidden;
    }

    /// <summary>
    /// Shows that vectors and colours become objects with one member per component, not arrays.
    /// </summary>
    public sealed class Inner
    {
        public Vector3 v = new(1, 2, 3);
        public Color tint = new(1, 0.5f, 0, 1);
    }

    public sealed class FloatRecord
    {
        public float f;
    }

    public sealed class TextRecord
    {
        public string s = "";
    }

    /// <summary>
    /// Already in the compact form ToJson produces, with no spaces and with whole floats such as 0
    /// written without a decimal point.
    /// </summary>
    private const string BoardJson =
        "{\"lv\":[3,1],\"pos\":[{\"x\":-1.25,\"y\":-6.5},{\"x\":2.5,\"y\":-6.75}],\"vel\":[{\"x\":0.12,\"y\":0},{\"x\":0,\"y\":-0.38}],\"nxtLv\":2,\"curLv\":1,\"maxLv\":3,\"score\":7,\"useItem\":false,\"hammerUsed\":0}";

    [Fact]
    public void A_saved_board_round_trips_exactly()
    {
        var board = JsonRecord.FromJson<BoardRecord>(BoardJson);

        Assert.Equal([3, 1], board.lv);
        Assert.Equal([new Vector2(-1.25f, -6.5f), new Vector2(2.5f, -6.75f)], board.pos);
        Assert.Equal(new Vector2(0.12f, 0f), board.vel[0]);
        Assert.Equal(-0.38f, board.vel[1].Y);
        Assert.Equal((2, 1, 3, 7, false, 0), (board.nxtLv, board.curLv, board.maxLv, board.score, board.useItem, board.hammerUsed));
        // Comparing the whole text also catches added, dropped or reordered fields, which the
        // checks above would miss.
        Assert.Equal(BoardJson, JsonRecord.ToJson(board));
    }

    [Fact]
    public void Only_public_fields_are_written_base_class_first_in_declaration_order()
    {
        var json = JsonRecord.ToJson(new OrderedRecord());

        Assert.Equal(
            "{\"zeta\":1,\"name\":\"base\",\"beta\":0.5,\"alpha\":true,\"arr\":[1,2],"
            + "\"inner\":{\"v\":{\"x\":1,\"y\":2,\"z\":3},\"tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1}}}",
            json);
    }

    [Fact]
    public void Missing_members_keep_initial_values_and_unknown_members_are_ignored()
    {
        // The one pos element lacks x, which becomes 0, and has an unknown w, which is dropped.
        // The unknown "extra" is skipped with everything nested in it.
        var board = JsonRecord.FromJson<BoardRecord>("{\"score\":5,\"extra\":{\"deep\":[1,{\"x\":2}]},\"pos\":[{\"y\":3,\"w\":9}]}");

        Assert.Equal(5, board.score);
        Assert.Equal(1, board.nxtLv);
        Assert.Equal(1, board.maxLv);
        Assert.Empty(board.lv);
        Assert.Equal([new Vector2(0, 3)], board.pos);

        // The text names the property and the NonSerialized field, but neither may be set, so 99
        // and 5 remain. The empty inner object keeps its initial vector.
        var ordered = JsonRecord.FromJson<OrderedRecord>("{\"alpha\":false,\"Ignored\":1,\"transient\":1,\"inner\":{}}");
        Assert.False(ordered.alpha);
        Assert.Equal(99, ordered.Ignored);
        Assert.Equal(5, ordered.transient);
        Assert.Equal("base", ordered.name);
        Assert.Equal(new Vector3(1, 2, 3), ordered.inner.v);
    }

    /// <summary>
    /// One third needs all eight digits: a shorter 0.3333333 would read back as a different float.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-6.75f, "-6.75")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3.4028235E+38f, "3.4028235E+38")]
    public void Floats_use_the_shortest_text_that_reads_back_the_same(float value, string text)
    {
        var json = JsonRecord.ToJson(new FloatRecord { f = value });

        Assert.Equal("{\"f\":" + text + "}", json);
        // Comparing bits is stricter than comparing values, since it would also notice a changed
        // sign on zero.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(JsonRecord.FromJson<FloatRecord>(json).f));
    }

    [Theory]
    [InlineData("{\"f\":0.0}", 0f)]
    [InlineData("{\"f\":1e-3}", 0.001f)]
    [InlineData("{\"f\":-2}", -2f)]
    public void Floats_read_any_json_number_form(string json, float expected)
    {
        Assert.Equal(expected, JsonRecord.FromJson<FloatRecord>(json).f);
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so writing throws. The second case has the bad number
    /// inside a vector in a list, so the check must reach nested values.
    /// </summary>
    [Fact]
    public void Non_finite_floats_cannot_be_written()
    {
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(new FloatRecord { f = float.NaN }));
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(new BoardRecord { pos = [new Vector2(float.PositiveInfinity, 0)] }));
    }

    [Theory]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("lines\n\r\ttab and \u0001 control")]
    [InlineData("Zoë 漢字 😀 <b>&'")]
    [InlineData("")]
    public void Strings_are_escaped_as_json_and_read_back(string text)
    {
        var json = JsonRecord.ToJson(new TextRecord { s = text });

        using var doc = JsonDocument.Parse(json);
        Assert.Equal(text, doc.RootElement.GetProperty("s").GetString());
        Assert.Equal(text, JsonRecord.FromJson<TextRecord>(json).s);
        // A raw line break inside a string is invalid JSON, and the output must stay on one line.
        Assert.DoesNotContain('\n', json);
    }

    [Fact]
    public void Non_ascii_text_is_written_as_is()
    {
        Assert.Equal("{\"s\":\"Zoë\"}", JsonRecord.ToJson(new TextRecord { s = "Zoë" }));
    }

    /// <summary>
    /// Besides broken syntax, this covers valid JSON of the wrong shape and numbers out of range:
    /// 3000000000 is above int.MaxValue, 2147483647, and 1e39 is above the float maximum of about
    /// 3.4E+38. The latter is rejected here, not read as infinity.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"score\":\"7\"}")]
    [InlineData("{\"score\":1.5}")]
    [InlineData("{\"score\":3000000000}")]
    [InlineData("{\"useItem\":1}")]
    [InlineData("{\"lv\":{}}")]
    [InlineData("{\"lv\":[1,]}")]
    [InlineData("{\"pos\":[{\"x\":NaN,\"y\":0}]}")]
    [InlineData("{\"pos\":[{\"x\":Infinity,\"y\":0}]}")]
    [InlineData("{\"pos\":[{\"x\":1e39,\"y\":0}]}")]
    [InlineData("{\"pos\":[{\"x\":\"1\",\"y\":0}]}")]
    [InlineData("{\"pos\":[[1,2]]}")]
    [InlineData("{\"score\":7} trailing")]
    public void Malformed_text_is_rejected(string json)
    {
        // Either exception type is accepted. A null exception means the text was wrongly read, and
        // the message then says "success".
        var e = Record.Exception(() => JsonRecord.FromJson<BoardRecord>(json));
        Assert.True(e is JsonException or FormatException, $"unexpected {e?.GetType().Name ?? "success"}");

        Assert.False(JsonRecord.TryFromJson<BoardRecord>(json, out var value));
        // On failure the out value is null, so a half-filled record does not reach the caller.
        Assert.Null(value);
    }

    [Fact]
    public void TryFromJson_accepts_good_text_and_refuses_null()
    {
        Assert.True(JsonRecord.TryFromJson<BoardRecord>(BoardJson, out var board));
        Assert.Equal(7, board!.score);
        // Null text gives false and not an exception, so a caller can pass on a missing value
        // unchecked.
        Assert.False(JsonRecord.TryFromJson<BoardRecord>(null, out _));
    }
}
