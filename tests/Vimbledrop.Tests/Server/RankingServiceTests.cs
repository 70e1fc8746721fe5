/*
 * Posts JSON to the service's ranking paths and checks the exact answers: order, ties, places,
 * names and merge totals. Player builds a request body, SetRank posts a score and insists on the
 * plain success answer, and Read unpacks a ranking reply into the top list and the caller's own
 * row. Each test starts its own ServiceWorld, so places and counts begin from an empty ranking.
 * The order of the posts matters, since equal scores are ranked by who reached them first.
 */
using System.Text.Json;
using Vimbledrop.Data;
using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>The four ranking requests on the wire, on every storage engine configured.</summary>
public class RankingServiceTests
{
    /// <summary>
    /// Without a score the field is left out altogether, which is the form used for reads and
    /// merges. A null name is still sent, as JSON null.
    /// </summary>
    private static string Player(string device, string? name, int? score = null)
    {
        var p = new Dictionary<string, object?> { ["device_id"] = device, ["name"] = name };
        if (score is int s) p["score"] = s;
        return JsonSerializer.Serialize(p);
    }

    /// <summary>
    /// Asserts status 0 before touching the data, so a refused request fails here. ToList and the
    /// Get calls copy the values out before the document is disposed.
    /// </summary>
    private static (List<(string Name, long Score)> Top, (long Rank, string Name, long Score) Mine) Read(string body)
    {
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("result").GetProperty("status").GetInt32());
        var data = root.GetProperty("data");
        var top = data.GetProperty("top_users").EnumerateArray().Select(u => (u.GetProperty("name").GetString()!, u.GetProperty("score").GetInt64())).ToList();
        var my = data.GetProperty("my_data");
        return (top, (my.GetProperty("rank").GetInt64(), my.GetProperty("name").GetString()!, my.GetProperty("score").GetInt64()));
    }

    private static void SetRank(ServiceWorld w, string device, string? name, int score) =>
        Assert.Equal((200, "{\"result\":{\"status\":0}}"), w.Post("ZembraRank/setRank", Player(device, name, score)));

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public void The_best_score_stays_equal_scores_keep_who_came_first_and_each_player_sees_their_place(string engine)
    {
        using var w = new ServiceWorld(engine);
        SetRank(w, "a", "Ann", 300);
        SetRank(w, "b", "Bob", 500);
        SetRank(w, "c", "Cy", 300);
        SetRank(w, "a", "Ann", 100);   // lower: ignored
        SetRank(w, "c", "Cyrus", 300); // equal: keeps its later time, takes the new name
        // A score of 0 still counts as submitted: Dee is listed last, unlike a player who never
        // sent one.
        SetRank(w, "d", "Dee", 0);

        var (top, mine) = Read(w.Post("ZembraRank/getRank", Player("c", "Cyrus")).Body);
        Assert.Equal([("Bob", 500L), ("Ann", 300L), ("Cyrus", 300L), ("Dee", 0L)], top);
        Assert.Equal((3L, "Cyrus", 300L), mine);

        // One point more breaks the tie: Cyrus moves past Ann, and she drops from second to third.
        SetRank(w, "c", "Cyrus", 301);
        (top, mine) = Read(w.Post("ZembraRank/getRank", Player("a", "Ann")).Body);
        Assert.Equal(["Bob", "Cyrus", "Ann", "Dee"], top.Select(t => t.Name));
        Assert.Equal((3L, "Ann", 300L), mine);

        // Someone who never submitted is told so with place 0 and the name they sent.
        Assert.Equal((0L, "New", 0L), Read(w.Post("ZembraRank/getRank", Player("z", "New")).Body).Mine);
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public void Names_are_trimmed_one_past_the_rule_is_refused_and_an_empty_one_keeps_the_stored_name(string engine)
    {
        using var w = new ServiceWorld(engine);
        SetRank(w, "e", "", 10);
        // The empty name was accepted with the score, and a read without a name then answers the
        // default.
        Assert.Equal(SqlStore.DefaultName, Read(w.Post("ZembraRank/getRank", Player("e", null)).Body).Mine.Name);
        SetRank(w, "e", "  Kim  ", 20);
        // Spaces trim to an empty name, so "Kim" stays while the score still rises to 30.
        SetRank(w, "e", "   ", 30);
        Assert.Equal((1L, "Kim", 30L), Read(w.Post("ZembraRank/getRank", Player("e", "")).Body).Mine);

        // A name past the rule is refused, not cut: the game never sends one, and the stored name stays.
        var long22 = "가나다라마바사아자차카타파하" + "ABCDE" + "👨‍👩‍👧" + "XY";
        // The name has 22 visible characters: 14 Hangul syllables, 5 letters, one joined family
        // emoji and 2 letters. The whole request is refused, so its score of 40 does not replace
        // 30 either.
        Assert.Equal(400, w.Post("ZembraRank/setRank", Player("e", long22, 40)).Status);
        Assert.Equal((1L, "Kim", 30L), Read(w.Post("ZembraRank/getRank", Player("e", null)).Body).Mine);
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public void The_archive_counts_each_merge_and_ranks_only_players_who_made_one(string engine)
    {
        using var w = new ServiceWorld(engine);
        SetRank(w, "s", "Scorer", 900);
        for (int i = 1; i <= 3; i++)
            Assert.Equal($"{{\"result\":{{\"status\":0}},\"data\":{i}}}", w.Post("ZembraRank/addArchive", Player("m", "Merger")).Body);
        w.Post("ZembraRank/addArchive", Player("n", "Next"));

        var (top, mine) = Read(w.Post("ZembraRank/getArchive", Player("n", "Next")).Body);
        Assert.Equal([("Merger", 3L), ("Next", 1L)], top);
        Assert.Equal((2L, "Next", 1L), mine);
        // A player with a score but no merge gets place 0 and count 0 here, with their name still
        // answered.
        Assert.Equal((0L, "Scorer", 0L), Read(w.Post("ZembraRank/getArchive", Player("s", "Scorer")).Body).Mine);
        // The merges gave no score, so the score ranking lists only the scorer.
        Assert.Equal([("Scorer", 900L)], Read(w.Post("ZembraRank/getRank", Player("m", null)).Body).Top);
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task The_list_holds_the_hundred_best_and_a_player_below_still_learns_their_place(string engine)
    {
        using var w = new ServiceWorld(engine);
        // Scores run from 0 to 1190 in steps of 10. The hundredth best is P20 with 200, and p005
        // has P6 to P119 ahead, 114 players, so its place is 115.
        for (int i = 0; i < 120; i++) await w.Store.SetRankAsync($"p{i:000}", $"P{i}", i * 10);
        var (top, mine) = Read(w.Post("ZembraRank/getRank", Player("p005", null)).Body);
        Assert.Equal(100, top.Count);
        Assert.Equal(("P119", 1190L), top[0]);
        Assert.Equal(("P20", 200L), top[^1]);
        Assert.Equal((115L, "P5", 50L), mine);
    }

    [Fact]
    public void Names_go_out_as_ascii_escapes_that_the_game_turns_back_into_the_name()
    {
        using var w = new ServiceWorld();
        const string name = "홍길동 \"Q\" \\ 😀";
        SetRank(w, "k", name, 7);
        var body = w.Post("ZembraRank/getRank", Player("k", null)).Body;
        // Quotes, the backslash, Hangul and the emoji must all leave as printable ASCII, so any
        // raw character outside that range fails.
        Assert.All(body, c => Assert.InRange(c, ' ', '~'));
        Assert.Contains("\\ud64d\\uae38\\ub3d9", body);
        // The game keeps escapes as read and decodes them for display.
        Assert.True(Vimbledrop.Online.RankingService.TryReadRanking(body, out var rows, out var mine));
        Assert.Equal(name, GameData.DecodeEncodedNonAsciiCharacters(rows[0].name));
        Assert.Equal(name, GameData.DecodeEncodedNonAsciiCharacters(mine.name));
    }
}
