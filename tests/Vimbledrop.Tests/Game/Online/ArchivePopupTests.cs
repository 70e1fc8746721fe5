/*
 * Opens the record book popup in a RankingWorld, whose preferences are filled before the game
 * reads them and whose ranking replies are scripted. Two sources meet in the popup: the device's
 * stored game log and merge counts, and the getArchive answer, which supplies the level 11 count
 * and the ranking rows. The tests follow both into the list, the counters and the chart, and check
 * when the server is asked again. Replies arrive only while the world is pumped, so what a popup
 * shows right after opening is the state before any answer.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Online;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;
using static Vimbledrop.Tests.Support.RankingWorld;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>The record book on the real play field, against a ranking server on loopback.</summary>
public class ArchivePopupTests
{
    /// <summary>
    /// Writes the games in the order given. The tests pass the newest first, as the stored log
    /// keeps them.
    /// </summary>
    private static string Logs(params (string date, int score)[] games) =>
        "{\"values\":[" + string.Join(",", games.Select(g => $"{{\"date\":\"{g.date}\",\"score\":{g.score}}}")) + "]}";

    /// <summary>
    /// The counts go to levels 6 upward, so counts[0] is level 6 and counts[5] is level 11. A null
    /// log or a missing count leaves its key unwritten.
    /// </summary>
    private static Action<PrefsStore> Stored(string? log = null, params int[] counts) => p =>
    {
        if (log is not null) p.SetString(Define.KEY_DAILY_LOG, log);
        for (int i = 0; i < counts.Length; i++) p.SetInt(Define.KEY_MERGE_COUNT_ + (6 + i), counts[i]);
    };

    private static string[] Counts(PopupArchive p) => p.m_counts.Select(t => t.text).ToArray();

    [Fact]
    public void Logged_games_fill_the_first_rows_and_the_rest_show_dashes()
    {
        // The sixth count, 4 for level 11, must not appear: that counter shows "..." until the
        // service answers.
        using var w = new RankingWorld(Stored(Logs(("2026-12-24", 3120), ("2026-12-23", 880), ("2026-12-20", 15)), 9, 8, 7, 6, 5, 4));
        w.SetArchive(Reply(Players(2), 3, "Mina", 12));
        var popup = w.OpenArchive();
        Assert.Equal(new[] { "9", "8", "7", "6", "5", "..." }, Counts(popup));
        var top = Rows(popup.m_scoreList);
        Assert.Equal(("1", "2026-12-24", "3120"), top[0]);
        Assert.Equal(("2", "2026-12-23", "880"), top[1]);
        Assert.Equal(("3", "2026-12-20", "15"), top[2]);
        Assert.Equal(("4", RankScript.NO_GAME_DATE, RankScript.NO_GAME_SCORE), top[3]);
        Assert.Same(SpritePool.Instance.m_rankScoreLog, popup.m_scoreList.GetVisibleList()[0].GetComponent<RankScript>()!.m_imgRank.sprite);
        Assert.Equal(Define.DAILY_LOG_COUNT, popup.m_scoreList.GetItemsCount());
        // Only the rows in view can be read, so the list is scrolled to its end and given a frame
        // to lay them out before row 30 is checked.
        popup.m_scoreList.SetNormalizedPosition(0);
        w.World.Frames(1);
        Assert.Equal(("30", "-----", "..."), Rows(popup.m_scoreList).Last());
        // The service's level-11 count replaces "...".
        Assert.True(w.Pump(() => popup.m_counts[5].text == "12"));
        Assert.Equal(3, popup.m_chart!.Scores.Count);
        // The chart runs from oldest to newest, the reverse of the list, so the best score of 3120
        // sits at index 2.
        Assert.Equal(new[] { 15, 880, 3120 }, popup.m_chart.Scores);
        Assert.Equal(2, popup.m_chart.BestIndex);
    }

    [Fact]
    public void Two_openings_within_ten_minutes_ask_once_and_the_second_shows_the_device_count()
    {
        using var w = new RankingWorld(Stored(null, 0, 0, 0, 0, 0, 3));
        w.SetArchive(Reply(Players(2), 3, "Mina", 12));
        var first = w.OpenArchive();
        Assert.True(w.Pump(() => first.m_counts[5].text == "12"));
        w.CloseAll();
        var second = w.OpenArchive();
        // No request is made this time, so the counter falls back to the stored 3 and does not
        // repeat the 12 from the first answer.
        Assert.Equal("3", second.m_counts[5].text);
        w.World.Frames(20);
        Assert.Equal(1, w.Count("getArchive"));
        w.CloseAll();
        // The ranking popup's own 5 minutes are not the record book's 10.
        w.Data.RecentArchiveTime = DateTime.Now.AddMinutes(-6);
        Assert.Equal("3", w.OpenArchive().m_counts[5].text);
        w.CloseAll();
        // One second beyond ten minutes is enough to allow a new request.
        w.Data.RecentArchiveTime = DateTime.Now.AddMinutes(-10).AddSeconds(-1);
        w.OpenArchive();
        Assert.True(w.Pump(() => w.Count("getArchive") == 2));
    }

    public static TheoryData<string, string> NoAnswer => new()
    {
        { "a negative count", Reply(Players(1), 1, "Mina", -4) },
        { "status 1", Reply(Players(1), 1, "Mina", 12, status: 1) },
        { "not JSON", "<html>" },
    };

    [Theory]
    [MemberData(nameof(NoAnswer))]
    public void Without_a_usable_answer_the_level_eleven_counter_keeps_waiting(string what, string body)
    {
        using var w = new RankingWorld(Stored(null, 1, 1, 1, 1, 1, 7));
        w.SetArchive(body);
        var popup = w.OpenArchive();
        w.Settle(1);
        Assert.True(popup.m_counts[5].text == "...", what);
        // An answer is taken whole or not at all: in the negative count case the player row is
        // valid, but it is dropped too.
        Assert.Empty(w.Data.m_globalArchiveRanks);
        // The device's own count is not overwritten by a bad answer either.
        Assert.Equal(7, Prefs.GetInt(Define.KEY_MERGE_COUNT_ + 11));
    }

    [Fact]
    public void A_reply_after_the_book_is_closed_is_kept_for_the_next_opening_and_the_ranking()
    {
        using var w = new RankingWorld();
        // The 300 ms delay leaves time to close the book before the reply is handed over.
        w.Server.SetReply("/ZembraRank/getArchive", 200, Reply(Players(3), 2, "Mina", 12), TimeSpan.FromMilliseconds(300));
        var popup = w.OpenArchive();
        popup.OnClickClose();
        Assert.Equal(0, ReplySchedule.HandedOver); // closed before its reply came
        w.Settle(1);
        // The reply came, whole and in time, to a closed book.
        Assert.Equal((1L, 0L), (ReplySchedule.HandedOver, ReplySchedule.TimedOut));
        w.World.Frames(30); // the closing plays out
        Assert.False(TXPopup.ExistsPopup<PopupArchive>());
        Assert.Equal(["P0", "P1", "P2"], w.Data.m_globalArchiveRanks.Select(r => r.name));
        Assert.Equal(12, w.Data.m_myArchiveRank.score);
        // The ranking popup's merges tab shows the kept rows without asking again.
        var ranking = w.OpenRanking();
        ranking.OnClickTabArchive();
        w.World.Frames(2);
        // Three rows with a request count still at 1 mean that they come from the kept answer.
        Assert.Equal(3, Rows(ranking.m_archiveList).Count);
        Assert.Equal(1, w.Count("getArchive"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(30)]
    public void The_chart_needs_two_games_and_marks_the_best(int games)
    {
        // The scores go 0, 400, 800, 100 and so on, repeating every 11 games, so with 30 games the
        // best one of 1000 occurs twice.
        var log = Logs(Enumerable.Range(0, games).Select(i => ($"2026-11-{1 + i % 28:00}", (i * 37) % 11 * 100)).ToArray());
        using var w = new RankingWorld(Stored(log));
        var popup = w.OpenArchive();
        var chart = popup.m_chart!;
        Assert.Equal(games < 2, chart.m_hint!.activeSelf);
        Assert.Equal(games >= 2, chart.transform.Find("Plot") != null);
        // With fewer than two games there is no plot, and so no best point to check.
        if (games < 2) return;
        var newestFirst = w.Data.DailyLogs.Select(l => l.score).ToList();
        // After this the list runs from oldest to newest, like the chart.
        newestFirst.Reverse();
        Assert.Equal(newestFirst, chart.Scores);
        // Compares the score and not the index, because the best score may occur more than once.
        Assert.Equal(chart.Scores.Max(), chart.Scores[chart.BestIndex]);
    }

    [Fact]
    public void A_stored_log_longer_than_thirty_games_is_read_as_its_newest_thirty_in_the_list_and_the_chart()
    {
        // The score equals the position, so keeping the newest thirty must leave exactly 0 to 29.
        var log = Logs(Enumerable.Range(0, 100).Select(i => ($"2026-11-{1 + i % 28:00}", i)).ToArray());
        using var w = new RankingWorld(Stored(log));
        Assert.Equal(Enumerable.Range(0, Define.DAILY_LOG_COUNT), w.Data.DailyLogs.Select(l => l.score));
        var chart = w.OpenArchive().m_chart!;
        Assert.Equal(Define.DAILY_LOG_COUNT, chart.Scores.Count);
    }

    [Fact]
    public void The_book_opens_from_the_menu_button()
    {
        using var w = new RankingWorld();
        w.World.Gm.OnClickMenuOpen();
        w.World.Seconds(0.4f);
        // Finds the button by its handler's name and fires its click event, so the wiring in the
        // menu is tested and not just the handler.
        var button = Vimbledrop.Engine.UI.Button.FindByHandler("OnClickArchive");
        Assert.NotNull(button);
        button!.onClick.Invoke();
        w.World.Frames(2);
        Assert.True(TXPopup.ExistsPopup<PopupArchive>());
    }
}
