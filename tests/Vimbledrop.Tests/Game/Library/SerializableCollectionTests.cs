/*
 * Checks how SList and SDictionary turn into JSON records and back. A list is saved under
 * "values"; a dictionary is saved as parallel "keys" and "values" lists, which OnBeforeSerialize
 * fills from the pairs and OnAfterDeserialize turns back into pairs. The tests cover both
 * callbacks directly and through JsonRecord, including lists that do not match and repeated keys.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Game.Library;

public sealed class SerializableCollectionTests
{
    /// <summary>
    /// A record that holds both collections beside a plain field, to show that they also work when
    /// nested. Its fields appear in the JSON in declaration order.
    /// </summary>
    public sealed class Owned
    {
        public SDictionary<string, int> skins = new();
        public SList<string> names = new();
        public int version = 2;
    }

    [Fact]
    public void SList_saves_as_a_values_record()
    {
        Assert.Equal("{\"values\":[0,3]}", JsonRecord.ToJson(new SList<int>(new() { 0, 3 })));
        Assert.Equal("{\"values\":[]}", JsonRecord.ToJson(new SList<int>()));

        var read = JsonRecord.FromJson<SList<int>>("{\"values\":[5,6,7]}");
        Assert.Equal([5, 6, 7], read.List);

        // Setting List must replace the saved values field itself, otherwise the next save would
        // write the old contents.
        read.List = [1];
        Assert.Equal([1], read.values);
    }

    [Fact]
    public void SDictionary_saves_keys_and_values_in_enumeration_order()
    {
        var dict = new SDictionary<string, int> { ["red"] = 3, ["blue"] = 0, ["gold"] = 12 };
        // Removing a key and then adding another can make the dictionary reuse the free slot, so
        // enumeration order need not be insertion order. The expected text is therefore built from
        // the dictionary's own enumeration.
        dict.Remove("blue");
        dict["jade"] = 7;

        string json = JsonRecord.ToJson(dict);

        Assert.Equal($"{{\"keys\":[{string.Join(",", dict.Keys.Select(k => $"\"{k}\""))}],\"values\":[{string.Join(",", dict.Values)}]}}", json);
        var read = JsonRecord.FromJson<SDictionary<string, int>>(json);
        // Sorted by key on both sides, because the dictionary that was read back may enumerate in
        // another order. Only the pairs must match.
        Assert.Equal(dict.OrderBy(p => p.Key), read.OrderBy(p => p.Key));
    }

    [Fact]
    public void SDictionary_round_trips_inside_a_record()
    {
        var owned = new Owned();
        owned.skins["classic"] = 1;
        owned.skins["neon"] = 4;
        owned.names.List.Add("Zoë");

        string json = JsonRecord.ToJson(owned);
        Assert.Equal("{\"skins\":{\"keys\":[\"classic\",\"neon\"],\"values\":[1,4]},\"names\":{\"values\":[\"Zoë\"]},\"version\":2}", json);

        var read = JsonRecord.FromJson<Owned>(json);
        Assert.Equal(4, read.skins["neon"]);
        Assert.Equal(2, read.skins.Count);
        Assert.Equal(["Zoë"], read.names.List);

        // A field missing from the JSON must still come back as a usable empty dictionary, not
        // null.
        var empty = JsonRecord.FromJson<Owned>("{\"version\":3}");
        Assert.Empty(empty.skins);
    }

    [Fact]
    public void OnBeforeSerialize_replaces_stale_list_contents()
    {
        var dict = new SDictionary<int, string> { [1] = "one" };
        // The leftovers differ in number as well as content, so appending to them, or clearing
        // only one list, would be noticed.
        dict.keys.AddRange([9, 9]);
        dict.values.Add("stale");

        dict.OnBeforeSerialize();

        Assert.Equal([1], dict.keys);
        Assert.Equal(["one"], dict.values);
    }

    [Fact]
    public void OnAfterDeserialize_replaces_existing_pairs()
    {
        // The old pair with key 5 must be gone afterwards: loading replaces the contents and does
        // not merge.
        var dict = new SDictionary<int, string> { [5] = "old" };
        dict.keys.AddRange([1, 2]);
        dict.values.AddRange(["a", "b"]);

        dict.OnAfterDeserialize();

        Assert.Equal(new Dictionary<int, string> { [1] = "a", [2] = "b" }, dict);
    }

    /// <summary>
    /// Any difference in length is an error, in either direction. A list absent from the JSON
    /// counts as having 0 entries, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":[\"a\",\"b\"],\"values\":[1]}", 2, 1)]
    [InlineData("{\"keys\":[],\"values\":[1,2,3]}", 0, 3)]
    [InlineData("{\"values\":[1]}", 0, 1)]
    public void Mismatched_lists_name_both_counts(string json, int keys, int values)
    {
        var e = Assert.Throws<FormatException>(() => JsonRecord.FromJson<SDictionary<string, int>>(json));
        Assert.Equal(
            $"There are {keys} keys and {values} values after deserialization. Make sure that both key and value types are serializable.",
            e.Message);
        // The same input that makes FromJson throw makes TryFromJson return false, so callers of
        // the latter need no catch.
        Assert.False(JsonRecord.TryFromJson<SDictionary<string, int>>(json, out _));
    }

    [Fact]
    public void A_repeated_key_fails_like_dictionary_add()
    {
        var dict = new SDictionary<string, int>();
        dict.keys.AddRange(["a", "a"]);
        dict.values.AddRange([1, 2]);

        // The lists have equal lengths, so the count check passes and the second "a" fails as it
        // is added. Called directly, this throws; through TryFromJson it becomes false.
        Assert.Throws<ArgumentException>(dict.OnAfterDeserialize);
        Assert.False(JsonRecord.TryFromJson<SDictionary<string, int>>("{\"keys\":[\"a\",\"a\"],\"values\":[1,2]}", out _));
    }
}
