using System.Text.Json;
using Vimbledrop.Automation;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Game;
using Vimbledrop.Launch;
using Vimbledrop.Scenes;
using Vimbledrop.Services;
using Vimbledrop.Services.HouseVideo;
using Vimbledrop.UI;

namespace Vimbledrop.App;

/// <summary>Sets the game up from the command line, runs it and reports its figures.</summary>
public static class GameRunner
{
    /// <param name="output">Where the STATS lines go (the console by default; a benchmark running several games in one process gives each its own).</param>
    /// <summary>Largest --script file read.</summary>
    public const long MaxScriptBytes = 16 * 1024 * 1024;

    public static int Run(CommandLine o, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (o.Replay is not null) return ReplayCommand.Run(o, output);
        var dataDir = o.ResolveDataDir();
        try { Directory.CreateDirectory(dataDir); }
        catch (IOException e)
        {
            // A file (or a file on the way) where the folder should be: nothing can be kept there.
            Console.Error.WriteLine($"Vimbledrop: the data folder '{dataDir}' cannot be one: {e.Message}");
            return 2;
        }
        catch (UnauthorizedAccessException) { /* the store says once that progress will not be kept */ }
        if (o.DeliverNotifications)
        {
            // No game runs: a host of its own holds the settings and the notification service.
            using var alone = HostState.EnterNew();
            GameComposition.Introduce();
            GameComposition.UseDataFolder(dataDir);
            return NotificationDelivery.Run();
        }
        // Two games on one folder would overwrite each other's progress.
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Vimbledrop: another game is already running on the data folder '{dataDir}'; only one at a time can use it.");
            // A player who starts the game again most likely looks for the one already open.
            if (!o.Headless) DataFolderLock.AskToRaise(dataDir);
            return DataFolderLock.ExitCodeBusy;
        }
        // The start's own host: the window's first lines are logged on it, and the game's host, made
        // under it, takes its log sinks. Every line goes to the log file; the console gets only what
        // a player can act on, unless --verbose.
        using var boot = HostState.EnterNew();
        Log.ConsoleShowsAll = o.Verbose;
        using var logFile = LogFile.Start(dataDir);

        IBackend backend;
        WindowPlacement? stored = null;
        if (o.Headless) backend = new HeadlessBackend(o.Width, o.Height);
        else
        {
            // The window comes back as it was left, unless --size says otherwise.
            stored = o.SizeGiven ? null : WindowPlacement.Load(dataDir);
            try { backend = WindowBackend.Open(stored?.Width ?? o.Width, stored?.Height ?? o.Height); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"Vimbledrop: {e.Message} (use --headless to run without a window)");
                return 3;
            }
        }
        if (stored is not null && backend is IDesktopWindow opened) stored = DesktopWindow.Restore(opened, backend, stored);

        using var game = GameComposition.Compose(backend, new GameOptions
        {
            DataDir = dataDir,
            Seed = o.Seed,
            Network = o.Offline ? GameNetwork.Offline : GameNetwork.Service,
            Server = o.Server,
            Ads = o.Ads,
            Link = o.Link,
            Render = !o.Headless,
            Fps = o.Fps,
            SkipSplash = o.SkipSplash,
        });
        var host = game.Host;
        game.Start();
        if (!o.Headless) DesktopWindow.Attach(dataDir, stored);
        if (o.Script is not null)
        {
            try
            {
                // A regular file only: a FIFO named by mistake would hold the game before its first frame.
                if (FileProbe.TryReadText(o.Script, MaxScriptBytes, out var text, out var why) != FileProbe.Outcome.Read)
                    throw new IOException(why ?? "no such file");
                host.AddDriver(ScriptPlayer.Parse(text));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Vimbledrop: script '{o.Script}': {e.Message}");
                return 2;
            }
        }
        if (o.Autoplay) host.AddDriver(new AutoplayBot((o.Seed ?? Environment.TickCount) + 1));
        if (o.StatsEvery is double every) host.AddDriver(new StatsTicker(every, () => StatsJson(host), output));

        int frames = o.Frames ?? int.MaxValue;
        if (o.Screenshot is not null && frames > 0 && frames != int.MaxValue)
        {
            host.Run(frames - 1);
            host.RequestScreenshot(o.Screenshot);
            host.Run(1);
        }
        else
        {
            host.Run(frames);
            if (o.Screenshot is not null) { host.RequestScreenshot(o.Screenshot); host.RunFrame(); }
        }
        if (o.Dump is not null) host.WriteDump(o.Dump);
        host.Shutdown();
        if (o.Stats) output.WriteLine("STATS " + StatsJson(host));
        return 0;
    }

    public static string StatsJson(GameHost host)
    {
        var gm = GameManager.Instance;
        var data = GameData.Instance;
        var s = host.Stats;
        int balls = gm?.BallsInPlay().Count ?? 0;
        var heap = GC.GetGCMemoryInfo();
        var stats = new Dictionary<string, object?>
        {
            ["frames"] = s.Frames,
            ["sim_seconds"] = Math.Round(host.GameSeconds, 3),
            ["wall_seconds"] = Math.Round(s.WallSeconds, 3),
            ["scene"] = SceneManager.ActiveScene.name,
            ["state"] = gm?.m_gameState.ToString(),
            ["score"] = data.NowScore,
            ["highscore"] = data.Highscore,
            ["balls"] = balls,
            ["drops"] = gm?.DropCount ?? 0,
            ["merges"] = gm?.MergeCount ?? 0,
            ["max_level"] = gm?.m_maxLv ?? 0,
            ["saves"] = gm?.SaveCount ?? 0,
            ["games_over"] = gm?.GamesOver ?? 0,
            ["revives"] = gm?.Revives ?? 0,
            ["replays"] = gm?.Replays ?? 0,
            ["turns"] = data.TurnCountVimble,
            ["prefs_writes"] = Prefs.Store.WritesCompleted,
            ["lose_popups"] = gm?.LosePopupsOpened ?? 0,
            ["lose_popups_stacked"] = gm?.LosePopupsStacked ?? 0,
            ["popups"] = UI.TXPopup.listPopup.Select(p => p.GetType().Name).ToArray(),
            ["physics_ms_per_step"] = Math.Round(s.PhysicsMsPerStep, 4),
            ["frame_ms_p50"] = Math.Round(s.FramePercentile(50), 3),
            ["frame_ms_p99"] = Math.Round(s.FramePercentile(99), 3),
            ["render_ms_p50"] = Math.Round(s.RenderPercentile(50), 3),
            ["frame_wall_ms_p50"] = Math.Round(s.WallPercentile(50), 3),
            // From the start of the process to the end of the first frame.
            ["first_frame_ms"] = s.FirstFrameUtc is DateTime first
                ? Math.Round((first - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds, 1) : null,
            ["draw_commands"] = host.LastDrawList.Count,
            // The managed heap after the last collection: in use and committed from the system.
            ["managed_heap_mb"] = Math.Round(heap.HeapSizeBytes / 1048576.0, 1),
            ["managed_committed_mb"] = Math.Round(heap.TotalCommittedBytes / 1048576.0, 1),
            // Whole-heap compactions the window's garbage budget asked for.
            ["full_collections"] = host.Garbage?.FullCollections ?? 0,
        };
        if (RewardedVideos.Provider is HouseVideoProvider video)
        {
            var v = video.Stats;
            stats["videos"] = new Dictionary<string, int>
            {
                ["loads"] = v.LoadRequests,
                ["filled"] = v.LoadsFilled,
                ["failed"] = v.LoadsFailed,
                ["shown"] = v.Impressions,
                ["rewarded"] = v.Rewards,
                ["skipped"] = v.Skips,
                ["clicked"] = v.Clicks,
            };
        }
        return JsonSerializer.Serialize(stats, ReportJson.Default.DictionaryStringObject);
    }
}
