/*
 * Checks how RankingService turns replies into the rankings in GameData and into the stored count
 * of level 11 merges. Some tests go through the loopback server with GetRank, GetArchive or
 * AddMergeCount and pump until the reply has been handled; others hand a body straight to
 * ApplyRankReply, ApplyArchiveReply or OnArchiveReply. A ranking is replaced whole or not at all,
 * so the tests prefill both rankings with known rows and compare them afterwards. The merge count
 * is raised locally first, and only a readable answer from the service may replace it.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Tests.Support;
using RankObject = Vimbledrop.Data.GameData.RankObject;

namespace Vimbledrop.Tests.Game.Online;

public class RankingReplyTests
{
    /// <summary>
    /// The fractions 8000.9 and 3.7 show truncation, the escaped name shows that rows are stored
    /// undecoded, and rank 57 lies outside the three listed users.
    /// </summary>
    private const string ThreeUsers =
        "{\"result\":{\"status\":0},\"data\":{\"top_users\":[" +
        "{\"name\":\"Ari\",\"score\":9000},{\"name\":\"\\ud64d\\uae38\\ub3d9\",\"score\":8000.9},{\"name\":\"Cy\",\"score\":3.7}]," +
        "\"my_data\":{\"rank\":57,\"name\":\"Mina\",\"score\":1234}}}";

    /// <summary>
    /// The values differ from those in the replies, so rows left alone can be told from rows that
    /// were replaced.
    /// </summary>
    private static readonly RankObject[] Before = [new(0, "old", 1)];
    private static readonly RankObject MineBefore = new(9, "me", 2);

    private static void Prefill(GameData d)
    {
        // ToList gives GameData a list of its own, so a change made in place cannot alter Before
        // and hide itself from the comparison.
        d.m_globalScoreRanks = Before.ToList();
        d.m_myScoreRank = MineBefore;
        d.m_globalArchiveRanks = Before.ToList();
        d.m_myArchiveRank = MineBefore;
    }

    [Fact]
    public void A_score_ranking_of_three_users_is_ranked_by_position_and_keeps_the_players_own_rank()
    {
        using var w = new OnlineWorld();
        Prefill(w.Data);
        w.Server.SetReply("/ZembraRank/getRank", 200, ThreeUsers);
        // Null means that the callback has not run yet, which is what Pump waits on; true means
        // the rows were replaced and false that they were kept.
        bool? replaced = null;
        RankingService.GetRank(ok => replaced = ok);
        Assert.True(w.Pump(() => replaced is not null));

        Assert.True(replaced);
        // The first number is the zero-based position in top_users, not a value from the reply.
        // The name keeps its escapes here and is decoded only when asked for.
        Assert.Equal(
            [new(0, "Ari", 9000), new(1, "\\ud64d\\uae38\\ub3d9", 8000), new(2, "Cy", 3)],
            w.Data.m_globalScoreRanks);
        Assert.Equal(new RankObject(57, "Mina", 1234), w.Data.m_myScoreRank);
        Assert.Equal("홍길동", GameData.DecodeEncodedNonAsciiCharacters(w.Data.m_globalScoreRanks[1].name));
        Assert.Equal(Before, w.Data.m_globalArchiveRanks); // the other ranking is left alone
    }

    /// <summary>
    /// The body is the same as for the score ranking, so only the request decides which pair of
    /// fields is filled.
    /// </summary>
    [Fact]
    public void An_archive_ranking_fills_the_archive_rows_only()
    {
        using var w = new OnlineWorld();
        Prefill(w.Data);
        w.Server.SetReply("/ZembraRank/getArchive", 200, ThreeUsers);
        bool? replaced = null;
        RankingService.GetArchive(ok => replaced = ok);
        Assert.True(w.Pump(() => replaced is not null));
        Assert.True(replaced);
        Assert.Equal(3, w.Data.m_globalArchiveRanks.Count);
        Assert.Equal(new RankObject(57, "Mina", 1234), w.Data.m_myArchiveRank);
        Assert.Equal(Before, w.Data.m_globalScoreRanks);
        Assert.Equal(MineBefore, w.Data.m_myScoreRank);
    }

    /// <summary>
    /// The last case carries a complete ranking with status 0 in its body, but the HTTP 500 alone
    /// is enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"result\":{\"status\":1},\"data\":{\"top_users\":[],\"my_data\":{\"rank\":1,\"name\":\"a\",\"score\":1}}}")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(500, "{\"result\":{\"status\":0},\"data\":{\"top_users\":[],\"my_data\":{\"rank\":1,\"name\":\"a\",\"score\":5}}}")]
    public void A_failed_reply_from_the_service_leaves_the_rows(int status, string body)
    {
        using var w = new OnlineWorld();
        Prefill(w.Data);
        w.Server.SetReply("/ZembraRank/getRank", status, body);
        bool? replaced = null;
        RankingService.GetRank(ok => replaced = ok);
        Assert.True(w.Pump(() => replaced is not null));
        Assert.False(replaced);
        Assert.Equal(Before, w.Data.m_globalScoreRanks);
        Assert.Equal(MineBefore, w.Data.m_myScoreRank);
    }

    [Fact]
    public void Offline_a_ranking_fetch_answers_at_once_and_changes_nothing()
    {
        using var w = new OnlineWorld();
        Prefill(w.Data);
        Vimbledrop.Engine.Net.Network.ForceOffline = true;
        bool? replaced = null;
        RankingService.GetRank(ok => replaced = ok);
        // There is no Pump before this check: offline, the callback must already have run when
        // GetRank returns.
        Assert.False(replaced);
        Assert.Equal(Before, w.Data.m_globalScoreRanks);
    }

    /// <summary>
    /// These pieces build a readable reply as Ok, then "data":{ with OneUser and My, then two
    /// closing braces. Ok leaves the outer object open, so a case that uses it has to close that
    /// object itself unless the missing end is the point.
    /// </summary>
    private const string Ok = "{\"result\":{\"status\":0},";
    private const string My = "\"my_data\":{\"rank\":3,\"name\":\"m\",\"score\":4}";
    private const string OneUser = "\"top_users\":[{\"name\":\"a\",\"score\":1}]";

    /// <summary>
    /// Bodies from which no ranking may be taken: not JSON, the wrong kind of value, a status that
    /// is not the number 0, or a missing or mistyped field. The status must be a number, so "0" as
    /// text and false are refused too. In "second user broken" the first user is readable and still
    /// must not be stored.
    /// </summary>
    public static TheoryData<string, string?> Malformed
    {
        get
        {
            // 100,000 levels of nesting must end in a refusal and not in a stack overflow, which
            // would take down the whole test process.
            var deep = new string('[', 100_000) + new string(']', 100_000);
            return new TheoryData<string, string?>
            {
                { "null", null },
                { "empty", "" },
                { "blank", "   " },
                { "not json", "not json" },
                { "html error page", "<html><body>502 Bad Gateway</body></html>" },
                { "array", "[]" },
                { "json null", "null" },
                { "string", "\"ok\"" },
                { "number", "0" },
                { "empty object", "{}" },
                { "no result", "{\"data\":{" + OneUser + "," + My + "}}" },
                { "result without status", "{\"result\":{},\"data\":{" + OneUser + "," + My + "}}" },
                { "result is a number", "{\"result\":0,\"data\":{" + OneUser + "," + My + "}}" },
                { "status as text", "{\"result\":{\"status\":\"0\"},\"data\":{" + OneUser + "," + My + "}}" },
                { "status null", "{\"result\":{\"status\":null},\"data\":{" + OneUser + "," + My + "}}" },
                { "status false", "{\"result\":{\"status\":false},\"data\":{" + OneUser + "," + My + "}}" },
                { "status 1", "{\"result\":{\"status\":1},\"data\":{" + OneUser + "," + My + "}}" },
                { "status -1", "{\"result\":{\"status\":-1},\"data\":{" + OneUser + "," + My + "}}" },
                { "status 0.5", "{\"result\":{\"status\":0.5},\"data\":{" + OneUser + "," + My + "}}" },
                { "status NaN text", "{\"result\":{\"status\":NaN},\"data\":{" + OneUser + "," + My + "}}" },
                { "no data", Ok + "\"other\":1}" },
                { "data is an array", Ok + "\"data\":[]}" },
                { "data is null", Ok + "\"data\":null}" },
                { "no top_users", Ok + "\"data\":{" + My + "}}" },
                { "top_users is an object", Ok + "\"data\":{\"top_users\":{\"name\":\"a\",\"score\":1}," + My + "}}" },
                { "top_users element is a number", Ok + "\"data\":{\"top_users\":[1]," + My + "}}" },
                { "user without name", Ok + "\"data\":{\"top_users\":[{\"score\":1}]," + My + "}}" },
                { "user name is a number", Ok + "\"data\":{\"top_users\":[{\"name\":7,\"score\":1}]," + My + "}}" },
                { "user name is null", Ok + "\"data\":{\"top_users\":[{\"name\":null,\"score\":1}]," + My + "}}" },
                { "user score as text", Ok + "\"data\":{\"top_users\":[{\"name\":\"a\",\"score\":\"1\"}]," + My + "}}" },
                { "second user broken", Ok + "\"data\":{\"top_users\":[{\"name\":\"a\",\"score\":1},{\"name\":\"b\"}]," + My + "}}" },
                { "no my_data", Ok + "\"data\":{" + OneUser + "}}" },
                { "my_data is an array", Ok + "\"data\":{" + OneUser + ",\"my_data\":[]}}" },
                { "my_data without rank", Ok + "\"data\":{" + OneUser + ",\"my_data\":{\"name\":\"m\",\"score\":4}}}" },
                { "my rank as text", Ok + "\"data\":{" + OneUser + ",\"my_data\":{\"rank\":\"3\",\"name\":\"m\",\"score\":4}}}" },
                { "my_data without score", Ok + "\"data\":{" + OneUser + ",\"my_data\":{\"rank\":3,\"name\":\"m\"}}}" },
                { "truncated", (Ok + "\"data\":{" + OneUser + "," + My + "}}")[..^3] },
                { "trailing garbage", Ok + "\"data\":{" + OneUser + "," + My + "}}xyz" },
                { "deep nesting", Ok + "\"data\":{\"top_users\":" + deep + "," + My + "}}" },
                { "deep nesting alone", deep },
            };
        }
    }

    /// <summary>
    /// Both readers get the same body, and each must return false without touching either ranking,
    /// so all four fields are compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_reply_that_cannot_be_read_whole_leaves_both_rankings_as_they_were(string why, string? reply)
    {
        using var w = new OnlineWorld();
        Prefill(w.Data);
        Assert.False(RankingService.ApplyRankReply(w.Data, reply), why);
        Assert.False(RankingService.ApplyArchiveReply(w.Data, reply), why);
        Assert.Equal(Before, w.Data.m_globalScoreRanks);
        Assert.Equal(MineBefore, w.Data.m_myScoreRank);
        Assert.Equal(Before, w.Data.m_globalArchiveRanks);
        Assert.Equal(MineBefore, w.Data.m_myArchiveRank);
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, the first whole number a float cannot hold; read through a float it
    /// would come out as 16777216. 2147483647.5 still fits because the fraction is dropped before
    /// the value becomes an int.
    /// </summary>
    [Theory]
    [InlineData("16777217", 16777217)]
    [InlineData("123456789", 123456789)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483647.5", int.MaxValue)]
    [InlineData("0.99", 0)]
    [InlineData("1e-30", 0)]
    [InlineData("0", 0)]
    public void Numbers_are_truncated_toward_zero(string number, int expected)
    {
        using var w = new OnlineWorld();
        // One number is used for the row's score, the player's rank and the player's score, so the
        // three are read by the same rule.
        var reply = Ok + "\"data\":{\"top_users\":[{\"name\":\"a\",\"score\":" + number + "}],\"my_data\":{\"rank\":" + number + ",\"name\":\"m\",\"score\":" + number + "}}}";
        Assert.True(RankingService.ApplyRankReply(w.Data, reply));
        Assert.Equal(expected, w.Data.m_globalScoreRanks[0].score);
        Assert.Equal(new RankObject(expected, "m", expected), w.Data.m_myScoreRank);
    }

    /// <summary>
    /// Negative numbers are out of range even where an int could hold them. -0.99 is refused
    /// although truncation would make it 0, so the sign counts before the fraction is dropped. At
    /// the upper end 2147483648 is the first whole number refused.
    /// </summary>
    [Theory]
    [InlineData("1e30")]
    [InlineData("1e40")]
    [InlineData("3000000000")]
    [InlineData("2147483648")]
    [InlineData("-1e40")]
    [InlineData("-2147483647")]
    [InlineData("-0.99")]
    public void A_number_out_of_range_anywhere_in_a_ranking_is_no_answer(string number)
    {
        // The bad number is put in one place at a time, with the rest of the reply readable, so
        // each of the three fields has to be checked by itself.
        string[] replies =
        [
            Ok + "\"data\":{\"top_users\":[{\"name\":\"a\",\"score\":" + number + "}],\"my_data\":{\"rank\":1,\"name\":\"m\",\"score\":1}}}",
            Ok + "\"data\":{\"top_users\":[],\"my_data\":{\"rank\":" + number + ",\"name\":\"m\",\"score\":1}}}",
            Ok + "\"data\":{\"top_users\":[],\"my_data\":{\"rank\":1,\"name\":\"m\",\"score\":" + number + "}}}",
        ];
        using var w = new OnlineWorld();
        foreach (var reply in replies)
        {
            Prefill(w.Data);
            Assert.False(RankingService.ApplyRankReply(w.Data, reply), reply);
            Assert.False(RankingService.ApplyArchiveReply(w.Data, reply), reply);
            Assert.Equal(Before, w.Data.m_globalScoreRanks);
            Assert.Equal(MineBefore, w.Data.m_myScoreRank);
            Assert.Equal(Before, w.Data.m_globalArchiveRanks);
            Assert.Equal(MineBefore, w.Data.m_myArchiveRank);
        }
    }

    /// <summary>
    /// No listed users is a valid answer and empties the old rows. The player's own row is still
    /// required, as the "no my_data" case above shows.
    /// </summary>
    [Fact]
    public void An_empty_list_with_the_players_row_is_a_complete_ranking()
    {
        using var w = new OnlineWorld();
        Prefill(w.Data);
        Assert.True(RankingService.ApplyRankReply(w.Data, Ok + "\"data\":{\"top_users\":[]," + My + "}}"));
        Assert.Empty(w.Data.m_globalScoreRanks);
        Assert.Equal(new RankObject(3, "m", 4), w.Data.m_myScoreRank);
    }

    /// <summary>
    /// Reads the preference again on every use, so it can serve as the condition of a Pump.
    /// </summary>
    private static int Level11 => Prefs.GetInt(Define.KEY_MERGE_COUNT_ + 11, 0);

    /// <summary>
    /// The service's count wins even when it is lower than the local one, as 3 and 0 show.
    /// Fractions are dropped, so 42.9 gives 42.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":0,\"data\":42}", 42)]
    [InlineData("{\"result\":0,\"data\":42.9}", 42)]
    [InlineData("{\"data\":3,\"result\":{\"status\":1}}", 3)] // "result" is only looked for, never read
    [InlineData("{\"result\":null,\"data\":0}", 0)]
    [InlineData("{\"result\":0,\"data\":123456789}", 123456789)]
    [InlineData("{\"result\":0,\"data\":2147483647}", int.MaxValue)]
    public void The_services_level_11_count_replaces_the_local_one(string reply, int expected)
    {
        using var w = new OnlineWorld();
        Prefs.SetInt(Define.KEY_MERGE_COUNT_ + 11, 5);
        w.Server.SetReply("/ZembraRank/addArchive", 200, reply);
        w.Data.AddMergeCount(11, 1);
        Assert.Equal(6, Level11); // raised at once, before any reply
        // The stored 5 becomes 6 at once, and the reply is seen when the value leaves 6, so no
        // case here may expect 6.
        Assert.True(w.Pump(() => Level11 != 6));
        Assert.Equal(expected, Level11);
    }

    /// <summary>
    /// The body would be accepted with a 200, so only the HTTP status can be the reason that 5000
    /// is not stored.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(429)]
    [InlineData(404)]
    public void A_well_formed_count_in_a_failed_reply_is_no_answer(int status)
    {
        using var w = new OnlineWorld();
        using var log = new Vimbledrop.Tests.Engine.Storage.LogCapture();
        Prefs.SetInt(Define.KEY_MERGE_COUNT_ + 11, 5);
        w.Server.SetReply("/ZembraRank/addArchive", status, "{\"result\":0,\"data\":5000}");
        w.Data.AddMergeCount(11, 1);
        // The count is 6 both before and after the reply, so the logged warning is the sign that
        // the reply has been handled.
        Assert.True(w.Pump(() => log.Warnings.Any(l => l.Contains($"answered HTTP {status}", StringComparison.Ordinal))));
        Assert.Equal(6, Level11);
    }

    /// <summary>
    /// Both keys have to be there and data has to be a number from 0 to int.MaxValue. {"data":42}
    /// fails for want of "result", and -0.5 is refused although it would truncate to 0.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"result\":0}")]
    [InlineData("{\"data\":42}")]
    [InlineData("{\"result\":0,\"data\":\"42\"}")]
    [InlineData("{\"result\":0,\"data\":null}")]
    [InlineData("{\"result\":0,\"data\":[42]}")]
    [InlineData("{\"result\":0,\"data\":{\"count\":42}}")]
    [InlineData("{\"result\":0,\"data\":NaN}")]
    [InlineData("{\"result\":0,\"data\":42")]
    [InlineData("{\"result\":0,\"data\":-2}")]
    [InlineData("{\"result\":0,\"data\":-0.5}")]
    [InlineData("{\"result\":0,\"data\":1e30}")]
    [InlineData("{\"result\":0,\"data\":1e40}")]
    [InlineData("{\"result\":0,\"data\":2147483648}")]
    public void An_archive_reply_without_a_count_keeps_the_locally_raised_value(string? reply)
    {
        using var w = new OnlineWorld();
        Prefs.SetInt(Define.KEY_MERGE_COUNT_ + 11, 6);
        // OnArchiveReply reads the answer to addArchive, a single count; the archive ranking goes
        // through ApplyArchiveReply.
        RankingService.OnArchiveReply(reply);
        Assert.Equal(6, Level11);
        Assert.False(RankingService.TryReadMergeCount(reply, out _));
    }

    /// <summary>
    /// That a report was not sent cannot be waited for, so the marker merge gives the test
    /// something that must arrive. For levels 10 and 12 the marker is the only request, and for
    /// level 11 there are two.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(12, 0)]
    [InlineData(11, 1)]
    public void Only_a_level_11_merge_is_reported(int level, int reports)
    {
        using var w = new OnlineWorld();
        w.Data.AddMergeCount(level, 1);
        w.Data.AddMergeCount(11, 0); // a marker, sent after the merge under test: a report of that merge goes out first
        w.Received(reports + 1);
        // Ten more frames give a surplus report time to arrive before the exact count is taken.
        w.Engine.Frames(10);
        Assert.Equal(reports + 1, w.Server.Requests.Count(r => r.Path == "/ZembraRank/addArchive"));
    }
}
