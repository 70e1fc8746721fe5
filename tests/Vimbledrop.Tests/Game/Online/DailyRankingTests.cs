/*
 * Drives the ranking popup's daily tab through a fixture that joins a settable clock to a game
 * world whose ranking server answers on loopback. A test sets the getDaily reply, opens the popup,
 * then compares its rows and own-row labels with the reply and reads the dates out of the recorded
 * requests. Replies have to be set before the opening or tab press that asks for them. Time passes
 * for the game only when a test advances the clock, so both the age of a list and the change of
 * date are under the test's control. The last test needs no popup and works on a replay library in
 * a temporary folder.
 */
using Microsoft.Extensions.Time.Testing;
using Vimbledrop.Data;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.UI;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Online;
using Vimbledrop.Replays;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;
using static Vimbledrop.Tests.Support.RankingWorld;
using L10n = Vimbledrop.Engine.Localization.Localization;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>
/// The ranking popup's daily drop tab against a ranking server on loopback: today's list and the
/// own row's mark, the 5-minute reuse and the new date, replies it cannot use, and watching a row.
/// </summary>
public class DailyRankingTests
{
    // Two minutes before midnight: a few minutes on, it is another day's list.
    private static readonly DateTime Evening = new(2027, 1, 3, 23, 58, 0);

    /// <summary>
    /// Gives the score and archive lists usable replies from the start, so a test has to set only
    /// the daily reply it is about.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public FakeTimeProvider Clock { get; }
        public RankingWorld W { get; }

        public Fixture(DateTime? at = null, int width = 540, int height = 960)
        {
            // Made before the world, because the world's options take this same object; advancing
            // it later moves the game's date and the age of its lists.
            Clock = TestClock.AtLocal(at ?? Evening);
            W = new RankingWorld(options: o => o with { Clock = Clock }, width: width, height: height);
            W.SetRank(Reply(Players(2), 1, "Mina", 1));
            W.SetArchive(Reply(Players(2), 1, "Mina", 1));
        }

        public GameData Data => W.Data;

        /// <summary>Opens the ranking, waits for its three replies and shows the daily tab.</summary>
        public PopupRanking OpenDaily()
        {
            // Counting from the requests already made lets a test open the popup more than once.
            // It suits only an opening that asks for all three lists; where a list is to be
            // reused, call OpenRanking directly, as the reuse test does.
            int before = W.Server.Requests.Count;
            var popup = W.OpenRanking();
            W.Settle(before + 3);
            popup.OnClickTabDaily();
            W.World.Frames(2);
            return popup;
        }

        /// <summary>
        /// Reads the dates out of the recorded requests in their order, so the same date twice
        /// means that the day's list was asked for twice.
        /// </summary>
        public List<string> DailyDates() => W.Server.Requests.Where(r => r.Path.EndsWith("getDaily", StringComparison.Ordinal))
            .Select(r => System.Text.Json.JsonDocument.Parse(Wire.ParamsJson(r)).RootElement.GetProperty("date").GetString()!).ToList();

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The state of the own replay, the own rank and the term its mark should show. A null term
    /// means the mark stays hidden, which also holds for a state the game does not know, such as
    /// "something new".
    /// </summary>
    public static TheoryData<string?, int, string?> Checks => new()
    {
        { "pending", 0, Terms.Replay_Pending },
        { "rejected", 0, Terms.Replay_Rejected },
        { "verified", 2, null },
        { null, 0, null },         // no score today
        { "something new", 0, null },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_daily_tab_lists_todays_rows_each_watchable_and_marks_an_own_score_not_listed(string? check, int myRank, string? markTerm)
    {
        using var f = new Fixture();
        // The doubled backslashes put JSON escapes into the body, so the Korean name below comes
        // out only if the reply is decoded. The 20-letter name is there to be cut: 14 letters and
        // three dots are expected.
        f.W.SetDaily(DailyReply([("\\uc548\\uc9c0\\uc6b0", 3120), ("Mina", 2980), ("abcdefghijklmnopqrst", 7)], myRank, "Mina", check is null ? 0 : 2980, check));
        var popup = f.OpenDaily();

        // Single also fails on a second getDaily, so opening the popup and then pressing the tab
        // may cost one request between them.
        var ask = f.W.Server.Requests.Single(r => r.Path.EndsWith("getDaily", StringComparison.Ordinal));
        Assert.Equal($"{{\"device_id\":\"{RankingService.DeviceId()}\",\"name\":\"Mina\",\"date\":\"20270103\"}}", Wire.ParamsJson(ask));
        Assert.Equal(new List<(string, string, string)> { ("1", "안지우", "3120"), ("2", "Mina", "2980"), ("3", "abcdefghijklmn...", "7") }, Rows(popup.m_dailyList));
        Assert.All(popup.m_dailyList.GetVisibleList(), row => Assert.True(row.GetComponent<RankScript>()!.m_watch!.gameObject.activeInHierarchy));
        // The other tabs' rows have no watch button.
        Assert.All(popup.m_scoreList.GetVisibleList(), row => Assert.Null(row.GetComponent<RankScript>()!.m_watch));

        Assert.Equal(PopupRanking.RankText(myRank), popup.m_txtMyDailyRank!.text);
        Assert.Equal(check is null ? "0" : "2980", popup.m_txtMyDailyScore!.text);
        var mark = popup.m_txtMyDailyMark!;
        Assert.Equal(markTerm is not null, mark.gameObject.activeInHierarchy);
        if (markTerm is not null)
        {
            Assert.Equal(L10n.GetTranslation(markTerm), mark.text);
            // The player's language changes the mark too.
            L10n.CurrentLanguageCode = "ko";
            // The expected text is looked up again after the switch, so a label still holding the
            // earlier language's text would fail here.
            f.W.World.Frames(2);
            Assert.Equal(L10n.GetTranslation(markTerm), mark.text);
        }
    }

    /// <summary>
    /// The clock runs 23:58 (first request), 23:59 (rows reused), 00:01 (new date) and 00:06:01
    /// (too old). The third step is only three minutes after the first, so age alone could not
    /// cause its request.
    /// </summary>
    [Fact]
    public void The_days_list_is_reused_for_five_minutes_and_asked_for_afresh_on_a_new_date()
    {
        using var f = new Fixture();
        f.W.SetDaily(DailyReply(Players(4), 0, "Mina", 0, null));
        f.OpenDaily();
        f.W.CloseAll();

        // A minute later: the rows kept, no request.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        // OpenDaily would not do here, since it waits for three new requests and this opening
        // should reuse what it has.
        var again = f.W.OpenRanking();
        again.OnClickTabDaily();
        f.W.World.Frames(2);
        Assert.Equal(4, Rows(again.m_dailyList).Count);
        // The target is the count already reached, as nothing more is expected; the single date
        // below then confirms that the daily list was not asked for again.
        f.W.Settle(f.W.Server.Requests.Count);
        Assert.Equal(["20270103"], f.DailyDates());
        f.W.CloseAll();

        // Past midnight, within the five minutes: the new day's list, and never yesterday's rows meanwhile.
        f.Clock.Advance(TimeSpan.FromMinutes(2));
        // The 300 ms delay keeps the new list on its way while the assertions below look for an
        // empty list and the loading text. Without it the rows could arrive first.
        f.W.Server.SetReply("/ZembraRank/getDaily", 200, DailyReply(Players(2), 0, "Mina", 0, null), TimeSpan.FromMilliseconds(300));
        var nextDay = f.W.OpenRanking();
        nextDay.OnClickTabDaily();
        f.W.World.Frames(2);
        Assert.Empty(Rows(nextDay.m_dailyList));
        Assert.Contains(f.W.World.Host.CaptureUi().Texts, t => t.Text == L10n.GetTranslation(Terms.Ranking_Loading));
        Assert.True(f.W.Pump(() => Rows(nextDay.m_dailyList).Count == 2), "the new day's rows did not come");
        Assert.Equal(["20270103", "20270104"], f.DailyDates());
        // The stored date has to move on together with the rows, or they would count as another
        // day's.
        Assert.Equal("20270104", f.Data.m_dailyRankDate);
        f.W.CloseAll();

        // Five minutes after that: asked again.
        f.Clock.Advance(TimeSpan.FromMinutes(5).Add(TimeSpan.FromSeconds(1)));
        // The daily list fetched at 00:01 is now five minutes and one second old, just past the
        // reuse time, and the date is still 4 January. Age is therefore the reason for this third
        // request.
        f.OpenDaily();
        Assert.Equal(["20270103", "20270104", "20270104"], f.DailyDates());
    }

    [Fact]
    public void A_popup_left_open_past_midnight_asks_for_the_new_day_when_its_daily_tab_is_pressed()
    {
        using var f = new Fixture();
        f.W.SetDaily(DailyReply(Players(3), 0, "Mina", 0, null));
        var popup = f.OpenDaily();
        popup.OnClickTabScore();
        // Goes from 23:58 to 00:01. The list is three minutes old and could still be reused by
        // age, so only the date can make the tab press ask again.
        f.Clock.Advance(TimeSpan.FromMinutes(3));
        // One row in place of three, so the row count tells the new day's list from the old one.
        f.W.SetDaily(DailyReply(Players(1), 0, "Mina", 0, null));
        popup.OnClickTabDaily();
        Assert.True(f.W.Pump(() => Rows(popup.m_dailyList).Count == 1), "the new day's list was not shown");
        Assert.Equal(["20270103", "20270104"], f.DailyDates());
    }

    /// <summary>
    /// Each case fails at a different step: the HTTP status, the JSON parse, the result status, a
    /// missing own row, and a row whose name is a number where a string belongs.
    /// </summary>
    public static TheoryData<string, int, string> Unusable => new()
    {
        { "no answer (a 500)", 500, "oops" },
        { "not JSON", 200, "<html>not json</html>" },
        { "status not 0", 200, DailyReply(Players(1), 1, "Mina", 5, "verified", status: 1) },
        { "no my_data", 200, "{\"result\":{\"status\":0},\"data\":{\"top_users\":[]}}" },
        { "an unreadable row", 200, DailyReply(Players(1), 1, "Mina", 5, "verified").Replace("\"P0\"", "5") },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_reply_leaves_the_rows_and_the_own_row_as_they_were(string what, int status, string body)
    {
        // Starts at 17:58, so the step of just over five minutes stays within the same date and
        // the second request comes from the list's age.
        using var f = new Fixture(at: Evening.AddHours(-6));
        f.W.SetDaily(DailyReply(Players(5), 3, "Mina", 99997, "verified"));
        f.OpenDaily();
        f.W.CloseAll();
        f.Clock.Advance(TimeSpan.FromMinutes(5).Add(TimeSpan.FromSeconds(1)));
        f.W.Server.SetReply("/ZembraRank/getDaily", status, body);
        var popup = f.OpenDaily();
        Assert.Equal(["20270103", "20270103"], f.DailyDates());
        Assert.True(Rows(popup.m_dailyList).Count == 5, what);
        // Two of the bodies carry rank 1 and score 5, so the old values here show that an unusable
        // reply is dropped whole and not applied in part.
        Assert.Equal(("3", "99997"), (popup.m_txtMyDailyRank!.text, popup.m_txtMyDailyScore!.text));
        Assert.Equal(5, f.Data.m_globalDailyRanks.Count);
    }

    [Fact]
    public void The_keys_reach_the_daily_tab_and_a_rows_watch_button_as_they_reach_the_other_tabs()
    {
        using var f = new Fixture(at: Evening.AddHours(-6));
        f.W.SetDaily(DailyReply(Players(20), 0, "Mina", 0, null));
        // Answers the watch request made further down without a game to open; this test only
        // counts that the request was sent.
        f.W.Server.SetReply("/ZembraRank/getReplay", 404, "{}");
        var popup = f.W.OpenRanking();
        f.W.Settle(3);
        var w = f.W.World;
        // Identifies the focused button by the name of its first click handler, and gives null
        // when the focus is not on a button.
        string? Focused() => (FocusNavigator.Focused as Button)?.onClick.HandlerNames.First();
        // Runs one frame per key, so the focus has moved before the next key or assertion depends
        // on it.
        void Press(Key key)
        {
            w.Host.Input.KeyPress(key);
            w.Frames(1);
        }
        Press(Key.Tab);
        Assert.Equal("OnClickTabScore", Focused());
        // The daily tab lies two steps to the right of the score tab. Moving the focus does not
        // open a page; that takes the Enter further down.
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal("OnClickTabDaily", Focused());
        // Until its tab is shown the daily page builds no rows (the opening pays for what it shows).
        Assert.Equal(0, popup.m_dailyList.CreatedItemsCount);
        Press(Key.Enter);
        w.Frames(1);
        Assert.Equal(PopupRanking.PAGE_DAILY, popup.m_page);
        Assert.True(popup.m_dailyPage!.activeSelf && !popup.m_scorePage!.activeSelf);
        Press(Key.Down);
        Assert.Equal("OnClickWatch", Focused());
        Press(Key.Enter);
        Assert.True(f.W.Pump(() => f.W.Count("getReplay") == 1), "the focused row's button did not ask for its game");
        // The keys that scroll a list move the daily one now.
        Press(Key.End);
        // The list gets 30 frames to reach its end, and the offset is then compared to one decimal
        // place.
        w.Frames(30);
        Assert.Equal(popup.m_dailyList.MaxOffset, popup.m_dailyList.ContentOffset, 1);
        // The score page is hidden by now, and its unchanged offset shows that End did not scroll
        // both lists.
        Assert.Equal(0f, popup.m_scoreList.ContentOffset);
    }

    /// <summary>
    /// Three window shapes times eight languages make 24 cases.
    /// </summary>
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (405, 720) })
            foreach (var code in new[] { "en", "ko", "ja", "zh-CN", "es", "de", "fr", "pt-BR" }) data.Add(w, h, code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_daily_page_with_rows_and_a_mark_reads_in_every_language_and_window_shape(int width, int height, string code)
    {
        using var f = new Fixture(width: width, height: height);
        L10n.CurrentLanguageCode = code;
        // Chosen to be hard to fit: a 20-letter own name, five-digit scores and a visible mark.
        // The pending state with rank 0 is what brings the mark up.
        f.W.SetDaily(DailyReply([("abcdefghijklmnopqrst", 99999), ("\\uc548\\uc9c0\\uc6b0", 88888), ("Mina", 7)], 0, "abcdefghijklmnopqrst", 99999, "pending"));
        var popup = f.OpenDaily();
        f.W.World.Seconds(0.6f);
        Assert.True(popup.m_txtMyDailyMark!.gameObject.activeInHierarchy);
        var texts = f.W.World.Host.CaptureUi().Texts.Where(t => t.Popup == "PopupRanking" && t.Text.Trim().Length > 0).ToList();
        var faults = new List<string>();
        Vimbledrop.Tests.Game.UI.LanguageFitTests.Check("daily page", texts, faults);
        // The pattern tests the ratio and names it at once: a text at 4.49 becomes a fault, one at
        // exactly 4.5 does not. Faults are gathered, so one failure reports all of them for that
        // language and shape.
        foreach (var t in texts)
            if (PopupReadabilityTests.ContrastOf(popup.transform, t.Source, t.Rect) is < 4.5f and var ratio) faults.Add($"\"{t.Text}\" at {ratio:0.00}:1");
        Assert.True(faults.Count == 0, $"{code} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Gives access to Opener, which a test replaces to catch the path of a fetched replay.
    /// </summary>
    private static ReplayRecorder Recorder(GameWorld w) => (ReplayRecorder)w.Gm.PlayLog!;

    /// <summary>
    /// The score is only claimed, as no game is played here. Use the result to tell files apart or
    /// to load them, not to check that a replay reaches its score.
    /// </summary>
    private static byte[] AReplay(int score) =>
        ReplayFile.Encode(new Replay { Mode = ReplayMode.Daily, DailyDate = "20270103", Seed = 20270103, ClaimedScore = score, Steps = 60 });

    /// <summary>
    /// The body "replay" stands for a good reply built in the test, and null for a refusal with
    /// status 1. The size case is a single byte over the limit, and the last case carries a sound
    /// replay, so its status alone has to turn it down.
    /// </summary>
    public static TheoryData<string, int, string?> Fetched => new()
    {
        { "a replay", 200, "replay" },
        { "no such place (404)", 404, null },
        { "no replay field", 200, "{\"result\":{\"status\":0},\"data\":{\"name\":\"Mina\",\"score\":2980}}" },
        { "not Base64", 200, "{\"result\":{\"status\":0},\"data\":{\"replay\":\"%%%\"}}" },
        { "bytes that are no replay", 200, "{\"result\":{\"status\":0},\"data\":{\"replay\":\"" + Convert.ToBase64String("VDRPnonsense"u8.ToArray()) + "\"}}" },
        { "larger than a replay may be", 200, "{\"result\":{\"status\":0},\"data\":{\"replay\":\"" + Convert.ToBase64String(new byte[RankingService.MaxReplayBytes + 1]) + "\"}}" },
        { "status not 0", 200, "{\"result\":{\"status\":3},\"data\":{\"replay\":\"" + Convert.ToBase64String(AReplay(2980)) + "\"}}" },
    };

    [Theory]
    [MemberData(nameof(Fetched))]
    public void A_rows_watch_button_fetches_that_places_game_and_opens_it_or_says_it_cannot(string what, int status, string? body)
    {
        using var f = new Fixture();
        f.W.SetDaily(DailyReply([("Ann", 3120), ("Mina", 2980)], 2, "Mina", 2980, "verified"));
        var bytes = AReplay(2980);
        f.W.Server.SetReply("/ZembraRank/getReplay", status, body == "replay"
            ? "{\"result\":{\"status\":0},\"data\":{\"name\":\"Mina\",\"score\":2980,\"replay\":\"" + Convert.ToBase64String(bytes) + "\"}}"
            : body ?? "{\"result\":{\"status\":1,\"reason\":\"no replay\"}}");
        var popup = f.OpenDaily();
        var opened = new List<string>();
        Recorder(f.W.World).Opener = path => { opened.Add(path); return true; };

        // The second row's button, as a player presses it.
        var row = popup.m_dailyList.GetVisibleList().Select(g => g.GetComponent<RankScript>()!).Single(r => r.m_index == 1);
        row.m_watch!.onClick.Invoke();
        row.m_watch!.onClick.Invoke(); // a second press while the first is fetched asks nothing more
        // Either outcome ends the wait, so a case that takes the wrong path fails at the
        // assertions below and not by running out of time.
        Assert.True(f.W.Pump(() => opened.Count > 0 || Toast.Current != null), what);
        f.W.World.Frames(2);
        var ask = f.W.Server.Requests.Single(r => r.Path.EndsWith("getReplay", StringComparison.Ordinal));
        // The row's index counts from zero and the rank sent counts from one: index 1 asks for
        // rank 2. Single above also proves that the second press sent nothing.
        Assert.Equal($"{{\"device_id\":\"{RankingService.DeviceId()}\",\"rank\":2,\"date\":\"20270103\"}}", Wire.ParamsJson(ask));
        if (body == "replay")
        {
            var path = Assert.Single(opened);
            Assert.Equal(Path.Combine(f.W.World.DataDir, "replays", "watched"), Path.GetDirectoryName(path));
            Assert.Equal(bytes, File.ReadAllBytes(path));
            Assert.Null(Toast.Current);
        }
        else
        {
            Assert.Empty(opened);
            Assert.Equal(L10n.GetTranslation(Terms.Watch_Unavailable), Toast.Current!.label.text);
            // A folder that was never made and one that is empty both pass; what matters is that
            // no file is left from a reply that could not be used.
            Assert.False(Directory.Exists(Path.Combine(f.W.World.DataDir, "replays", "watched")) &&
                Directory.EnumerateFiles(Path.Combine(f.W.World.DataDir, "replays", "watched")).Any(), what);
        }
        Assert.True(TXPopup.ExistsPopup<PopupRanking>());
    }

    [Fact]
    public void Watched_replays_are_new_files_and_only_the_last_few_are_kept()
    {
        using var dir = new TempFolder();
        var library = new ReplayLibrary(dir.Path);
        var at = new DateTime(2027, 1, 3, 12, 0, 0);
        var paths = new List<string>();
        // Writes three more files than are kept, with scores rising from 100, so the three oldest
        // have to go.
        for (int i = 0; i < ReplayLibrary.WatchedKept + 3; i++)
            paths.Add(library.KeepWatched(AReplay(100 + i), at.AddSeconds(i / 2))!); // two a second: names must not clash
        Assert.Equal(paths.Count, paths.Distinct().Count());
        // Both sides are sorted the same way, because a directory listing promises no order.
        var kept = Directory.GetFiles(library.WatchedFolder).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(paths.TakeLast(ReplayLibrary.WatchedKept).Order(StringComparer.Ordinal), kept);
        // The last index is WatchedKept + 2, which gives the newest score: if 5 were kept, the
        // loop would end at 7 and the score would be 107.
        Assert.Equal(100 + ReplayLibrary.WatchedKept + 2, ReplayLibrary.Load(paths[^1])!.ClaimedScore);
        // Bytes that are not a replay give null, and the unchanged file count below shows that
        // they neither add a file nor push one out.
        Assert.Null(library.KeepWatched("not a replay"u8.ToArray(), at));
        Assert.Equal(ReplayLibrary.WatchedKept, Directory.GetFiles(library.WatchedFolder).Length);
    }
}
