/*
 * Runs one table of player names through both GameServices.ChooseName and the ranking service, so
 * the two cannot drift apart in what they accept. The service is started once per class as a
 * fixture, and each case posts under a device id of its own. An accepted name is read back from
 * both sides and must match the expected form. Two smaller theories cover how RankScript.ShortName
 * cuts a name for display and how PlayerName.Clean repairs a stored one.
 */
using System.Text.Json;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Protocol;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Protocol;

/// <summary>One table of names, run against the game's name field and against the service.</summary>
public class PlayerNameTests : IClassFixture<PlayerNameTests.Service>
{
    public sealed class Service : IDisposable
    {
        private readonly ServiceWorld _world = new();
        private int _devices;
        public (int Status, string Body) Post(string path, string json) => _world.Post(path, json);
        /// <summary>
        /// A new id for each case keeps the name stored by one from being read back by another. The
        /// increment is atomic, so parallel callers would get different ids too.
        /// </summary>
        public string NextDevice() => "name" + Interlocked.Increment(ref _devices);
        public void Dispose() => _world.Dispose();
    }

    private readonly Service _service;

    public PlayerNameTests(Service service) => _service = service;

    // case, name, what the game and the service make of it (null: refused)
    public static TheoryData<string, string, string?> Names => new()
    {
        { "latin", "Mina", "Mina" },
        { "hangul, blanks around", "  홍길동  ", "홍길동" },
        { "a space inside", "Kim Mina", "Kim Mina" },
        { "twenty letters", "abcdefghijklmnopqrst", "abcdefghijklmnopqrst" },
        { "twenty-one letters", "abcdefghijklmnopqrstu", null },
        { "emoji pair counts once", "ok😀", "ok😀" },
        { "a family emoji is one character", "가나다라마바사아자차카타파하ABCDE👨‍👩‍👧", "가나다라마바사아자차카타파하ABCDE👨‍👩‍👧" },
        { "combining accents count with their letter", "Zoe\u0301" + new string('e', 16) + "\u0301", "Zoe\u0301" + new string('e', 16) + "\u0301" },
        { "a letter with thousands of accents", "Z" + new string('\u0301', 3000), null },
        { "sixty-five units in few characters", string.Concat(Enumerable.Repeat("e\u0301\u0301\u0301\u0301", 13)), null },
        { "empty", "", null },
        { "blanks only", " \t ", null },
        { "bell", "Mi\u0007na", null },
        { "line feed", "Mi\nna", null },
        { "line separator", "Mi\u2028na", null },
        { "paragraph separator", "Mi\u2029na", null },
        { "right-to-left override", "\u202Eanim", null },
        { "bidi isolate", "Mi\u2067na", null },
        { "zero-width space", "Mi\u200Bna", null },
        { "zero-width joiner between letters", "Mi\u200Dna", null },
        { "byte order mark", "\uFEFFMina", null },
        { "no-break space", "Mi\u00A0na", null },
        { "lone high surrogate", "bad\uD800x", null },
        { "lone low surrogate", "bad\uDC00", null },
    };

    /// <summary>
    /// Length is limited in two ways. Fourteen Hangul syllables, five letters and one family emoji
    /// make exactly twenty characters and pass. Thirteen letters with four accents each are few
    /// characters but 13 x 5 = 65 UTF-16 units, and are refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names), DisableDiscoveryEnumeration = true)] // whole: lone surrogates do not survive case serialisation
    public void The_game_and_the_service_accept_the_same_names(string situation, string typed, string? kept)
    {
        // The game's name field.
        using (new EngineWorld())
        {
            // A new store and a reset give each case a player without a name. The reset in the
            // finally block keeps the chosen name from reaching other tests.
            Prefs.Store = new PrefsStore(null);
            GameServices.Reset();
            try
            {
                // Compares two booleans, so it fails both when a good name is refused and when a
                // bad one is taken.
                Assert.True((kept is not null) == GameServices.ChooseName(typed, out var problem), $"game: {situation} ({problem})");
                // After a refusal the name must still be empty, not the rejected text.
                Assert.Equal(kept ?? "", GameServices.LocalUserName);
            }
            finally { GameServices.Reset(); }
        }

        // The service: a refused name is a 400 and stores nothing; an empty one keeps the stored name.
        var device = _service.NextDevice();
        // Escaped brings its own quotes, which is why the name has none in this template while the
        // device id does.
        var (status, _) = _service.Post(WireFormat.SetRank, $"{{\"device_id\":\"{device}\",\"name\":{Escaped(typed)},\"score\":5}}");
        // Here game and service differ: "" and " \t " are refused by the game, but the service
        // answers 200 to them.
        bool blank = typed.Trim().Length == 0;
        Assert.True((kept is not null || blank) == (status == 200), $"service: {situation} answered {status}");
        // For a refused or blank name there is no expected name to read back.
        if (kept is null) return;
        var (_, body) = _service.Post(WireFormat.GetRank, JsonSerializer.Serialize(new { device_id = device }));
        using var doc = JsonDocument.Parse(body);
        Assert.Equal(kept, doc.RootElement.GetProperty("data").GetProperty("my_data").GetProperty("name").GetString());
    }

    // Surrogates and control characters as escapes, so a lone surrogate reaches the service as sent.
    private static string Escaped(string s) =>
        "\"" + string.Concat(s.Select(c => char.IsSurrogate(c) || c < ' ' || c is '"' or '\\'
            ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString())) + "\"";

    /// <summary>
    /// Fourteen characters fit; from fifteen on, the first fourteen are kept and "..." is added.
    /// Thirteen syllables and two emoji make fifteen, so one emoji goes. The last case arrives as
    /// literal backslash-u text and is decoded before it is shown.
    /// </summary>
    [Theory]
    [InlineData("Mina", "Mina")]
    [InlineData("abcdefghijklmn", "abcdefghijklmn")]
    [InlineData("abcdefghijklmno", "abcdefghijklmn...")]
    // Fourteen letters with accents stay whole; the cut never falls between a letter and its accent.
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301...")]
    [InlineData("가나다라마바사아자차카타파😀😀", "가나다라마바사아자차카타파😀...")]
    [InlineData("\\uac00\\ub098", "가나")]
    public void Names_are_shown_cut_at_fourteen_characters_as_seen(string received, string shown) =>
        Assert.Equal(shown, RankScript.ShortName(received));

    /// <summary>
    /// Forbidden characters are dropped, what is left is cut to twenty characters, and a name with
    /// nothing left becomes null. The emoji case shows that the cut counts a surrogate pair as one
    /// and does not split it.
    /// </summary>
    [Theory]
    [InlineData("Mi\u2028na\u202E", "Mina")]
    [InlineData("  ", null)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("aaaaaaaaaaaaaaaaaaa😀tail", "aaaaaaaaaaaaaaaaaaa😀")]
    public void A_stored_name_that_breaks_the_rule_is_mended(string stored, string? mended) =>
        Assert.Equal(mended, PlayerName.Clean(stored));
}
