using System.Globalization;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.UI;

namespace Vimbledrop.Bench;

/// <summary>
/// The ranking popup's list: <c>list</c> flings a list of 1,000 rows and one of 10 through the real
/// pointer path and compares the frame CPU time; <c>popups</c> (window) opens the ranking popup and
/// the record book again and again and reports the dearest frame of each opening.
/// </summary>
public static class ListBench
{
    public static int Fling(string[] args)
    {
        bool window = args.Contains("--window");
        int flings = IntArg(args, "--flings", 40);
        using var host = Setup(window, out var error);
        if (host is null) { Console.Error.WriteLine(error); return 3; }
        Console.WriteLine($"flinging the ranking list ({(window ? "window" : "headless, draw list built")}), {flings} flings of 30 frames each:");
        var results = new List<(int rows, double p50, double p99, double max, int made, float travel)>();
        // Each size runs twice, and the first pair only warms up code and caches. Without it the
        // 10-row run, being first, would carry the start-up costs and distort the ratio.
        foreach (var rows in new[] { 10, 1000, 10, 1000 })
        {
            var popup = OpenWithRows(host, rows);
            var list = popup.m_scoreList;
            // Reset once the popup is open, so its opening frames stay out of the fling's
            // percentiles.
            host.Stats.ResetTimings();
            int made = 0;
            float travel = 0, last = list.ContentOffset;
            for (int f = 0; f < flings; f++)
            {
                // A quick upward drag, let go, and the list coasts; every other fling goes back down.
                var up = f % 2 == 0;
                var c = host.Input;
                // An upward drag goes from y 560 to 320, a downward one from 300 to 540.
                // Alternating them brings the list back rather than leaving it resting at one end.
                var (x, y) = (270f, up ? 560f : 300f);
                c.PointerDown(x, y);
                host.RunFrame();
                // Each step gets its own frame, so the list sees a movement spread over time, 40
                // units a frame, and not one jump.
                for (int i = 1; i <= 6; i++) { c.PointerMove(x, y + (up ? -1 : 1) * i * 40); host.RunFrame(); }
                // Released where the sixth move ended, 6 * 40 = 240 units from the start, so
                // letting go adds no movement of its own.
                c.PointerUp(x, y + (up ? -1 : 1) * 240);
                // One frame for the press, six for the moves and these 23 make the 30 frames per
                // fling that the heading states.
                for (int i = 0; i < 23; i++)
                {
                    host.RunFrame();
                    travel += MathF.Abs(list.ContentOffset - last);
                    last = list.ContentOffset;
                }
                made = Math.Max(made, list.CreatedItemsCount);
            }
            // Read before the popup closes, so closing frames are left out. The 100th percentile
            // is the dearest frame.
            results.Add((rows, host.Stats.FramePercentile(50), host.Stats.FramePercentile(99), host.Stats.FramePercentile(100), made, travel));
            popup.Close();
            host.Run(30);
        }
        foreach (var r in results.Skip(2))
            Console.WriteLine($"  {r.rows,5} rows: frame CPU p50 {r.p50:F3} ms, p99 {r.p99:F3} ms, max {r.max:F3} ms; row objects at most {r.made}; the list coasted {r.travel:F0} units");
        // Indexes follow the order of the runs: 2 is the second run with 10 rows, 3 the second
        // with 1,000.
        var ten = results[2];
        var thousand = results[3];
        Console.WriteLine($"ratio 1,000 rows / 10 rows: p50 {thousand.p50 / ten.p50:F2}, p99 {thousand.p99 / ten.p99:F2}");
        return 0;
    }

    /// <summary>
    /// Wall-clock seconds, a little over the menu's slide of 0.25 s. A frame count would not do, as
    /// the time a frame takes differs between machines.
    /// </summary>
    private const double MenuLeadSeconds = 0.3;

    public static int Popups(string[] args)
    {
        int rounds = IntArg(args, "--rounds", 20);
        using var host = Setup(window: true, out var error);
        if (host is null) { Console.Error.WriteLine(error); return 3; }
        var gm = GameManager.Instance!;
        var data = GameData.Instance;
        Fill(data, 100);
        for (int i = 0; i < 30; i++) data.DailyLogs.Add(new GameData.DailyLog($"2026-12-{1 + i % 28:00}", 1000 + i * 37));
        Console.WriteLine($"code warm-up: {CodeWarmer.Compiled} methods compiled, {(CodeWarmer.Done ? "done" : "still running")}");
        Console.WriteLine($"popup warm-up on the play field: {WarmUp.Frames} frames, the dearest {WarmUp.Dearest:F2} ms");
        Console.WriteLine($"opening each popup {rounds} times in the window (rows in memory; frames of the first half second after the click):");
        var clicks = new ClickDriver();
        host.AddDriver(clicks);
        var parent = gm.m_parentPopup;
        var pool = PrefabPool.Instance;
        // Popups on the side menu only are opened as a player does: the menu first, the click once it is out.
        var popups = new List<(string Name, Action Open, bool ViaMenu)>
        {
            ("ranking", gm.OnClickRank, false),
            ("record book", gm.OnClickArchive, true),
            ("pause", gm.OnClickPause, false),
            ("skins", gm.OnClickSkin, true),
            ("music", gm.OnClickMusic, true),
            ("game-over", () => gm.OpenLosePopup(null), false),
            ("review", () => TXPopup.Create<PopupReview>(pool.m_popupReview!, parent), false),
        };
        // --first NAME: that popup opens first and pays the run's first-popup costs (--pause-first: the pause popup).
        string? firstName = args.Contains("--pause-first") ? "pause" : StringArg(args, "--first");
        if (firstName is not null)
        {
            int at = popups.FindIndex(p => p.Name == firstName);
            if (at < 0) { Console.Error.WriteLine($"no popup named {firstName}: {string.Join(", ", popups.Select(p => p.Name))}"); return 2; }
            var chosen = popups[at];
            popups.RemoveAt(at);
            popups.Insert(0, chosen);
        }
        foreach (var (name, open, viaMenu) in popups)
        {
            var worst = new List<double>();
            double first = 0, menu = 0;
            for (int r = 0; r < rounds + 2; r++)
            {
                FetchedNow(data); // from memory, no request
                host.Run(10);
                if (viaMenu)
                {
                    host.Stats.ResetTimings();
                    clicks.Click(gm.OnClickMenuOpen);
                    // The menu slides out in 0.25 s; a player's click comes after that.
                    var lead = System.Diagnostics.Stopwatch.StartNew();
                    while (lead.Elapsed.TotalSeconds < MenuLeadSeconds) host.RunFrame();
                    if (r == 0) menu = host.Stats.FramePercentile(100);
                }
                host.Stats.ResetTimings();
                // Inside a frame, where a click is handled.
                clicks.Click(open);
                host.Run(30);
                // The first opening of the run also loads textures, glyph and outline atlases and compiles code.
                if (r == 0) first = host.Stats.FramePercentile(100);
                if (r >= 2) worst.Add(host.Stats.FramePercentile(100));
                foreach (var p in TXPopup.listPopup.ToArray()) p.Close();
                if (viaMenu) gm.OnClickMenuClose();
                host.Run(20);
            }
            worst.Sort();
            string before = viaMenu ? $" (the side menu before it: dearest frame {menu:F2} ms)" : "";
            Console.WriteLine($"  {name}: dearest frame of an opening: median {worst[worst.Count / 2]:F2} ms, worst {worst[^1]:F2} ms; the first opening of the run {first:F2} ms (target <= 8 ms){before}");
        }
        return 0;
    }

    private static GameHost? Setup(bool window, out string? error)
    {
        error = null;
        IBackend backend;
        if (window)
        {
            try { backend = WindowBackend.Open(540, 960); }
            catch (InvalidOperationException e) { error = e.Message; return null; }
        }
        else backend = new HeadlessBackend(540, 960);
        var host = GameBench.Compose(backend, 11);
        Log.ToStandardError = false;
        host.TargetFrameRate = 0;
        host.Start(GameScene.Name);
        // The popups are built ahead in these frames (from half a second in, one a frame): their
        // dearest frame is what the first openings' speed costs the play field.
        var prewarm = GameObject.FindFirstObjectByType<PopupPrewarm>();
        WarmUp = (0, 0);
        for (int i = 0; i < 240; i++) RunWatchingWarmUp(host, prewarm);
        // At least two seconds of the play field before anything opens, as a player would take.
        var idle = System.Diagnostics.Stopwatch.StartNew();
        while (idle.Elapsed.TotalSeconds < 2) RunWatchingWarmUp(host, prewarm);
        return host;
    }

    // Frames run while the popup warm-up was at work, and the dearest of them (CPU ms).
    private static (int Frames, double Dearest) WarmUp;

    private static void RunWatchingWarmUp(GameHost host, PopupPrewarm? prewarm)
    {
        bool working = prewarm is { enabled: true } && !prewarm.IsDestroyed;
        host.Stats.ResetTimings();
        host.RunFrame();
        bool begun = PrefabPool.Instance.Popups.Any(s => s.Template is { IsPrewarmed: true });
        if (working && begun) WarmUp = (WarmUp.Frames + 1, Math.Max(WarmUp.Dearest, host.Stats.FramePercentile(100)));
    }

    private static void Fill(GameData data, int rows)
    {
        data.m_globalScoreRanks.Clear();
        for (int i = 0; i < rows; i++)
            data.m_globalScoreRanks.Add(new GameData.RankObject(i, i % 3 == 0 ? "\\uc548\\uc9c0\\uc6b0" + i.ToString(CultureInfo.InvariantCulture) : "Player" + i.ToString(CultureInfo.InvariantCulture), 100000 - i));
        data.m_myScoreRank = new GameData.RankObject(7, "Mina", 99993);
        data.m_globalArchiveRanks.Clear();
        data.m_globalArchiveRanks.AddRange(data.m_globalScoreRanks);
        data.m_myArchiveRank = data.m_myScoreRank;
        data.m_globalDailyRanks.Clear();
        data.m_globalDailyRanks.AddRange(data.m_globalScoreRanks);
        data.m_myDailyRank = data.m_myScoreRank;
        data.m_myDailyCheck = ScoreCheck.Pending;
        data.m_dailyRankDate = PopupRanking.TodayKey();
    }

    // The rows in memory count as fetched just now: an opening shows them without a request.
    private static void FetchedNow(GameData data)
    {
        data.RecentRankTime = data.RecentArchiveTime = data.RecentDailyTime = DateTime.Now;
        data.m_dailyAskedDate = PopupRanking.TodayKey();
    }

    private static PopupRanking OpenWithRows(GameHost host, int rows)
    {
        var data = GameData.Instance;
        Fill(data, rows);
        FetchedNow(data);
        GameManager.Instance!.OnClickRank();
        host.Run(40);
        return TXPopup.FindPopup<PopupRanking>()!;
    }

    /// <summary>
    /// Null when the option is missing or has nothing after it, which callers read as not given.
    /// </summary>
    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
