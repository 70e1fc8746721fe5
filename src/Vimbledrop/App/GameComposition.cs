using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Launch;
using Vimbledrop.Online;
using Vimbledrop.Platform.Native;
using Vimbledrop.Scenes;
using Vimbledrop.Services;
using Vimbledrop.Services.HouseVideo;
using Vimbledrop.UI;

namespace Vimbledrop.App;

/// <summary>
/// The game put together on a backend: its data folder, its online service, its rewarded videos,
/// its clock, its scenes and the host that runs them. A run (<see cref="GameRunner"/>), the
/// benchmarks and every test world build the game here, each with its own <see cref="GameOptions"/>;
/// nothing is started until <see cref="Start"/>.
/// </summary>
public sealed class GameComposition : IDisposable
{
    private readonly HostState.Scope _entered;

    private GameComposition(GameOptions options, GameHost host, HostState.Scope entered, HouseVideoProvider videos, EmbeddedServer? service)
    {
        Options = options;
        Host = host;
        _entered = entered;
        Videos = videos;
        Service = service;
    }

    public GameOptions Options { get; }
    public GameHost Host { get; }

    /// <summary>The rewarded-video provider of this game.</summary>
    public HouseVideoProvider Videos { get; }

    /// <summary>The service hosted inside the game, when it hosts one.</summary>
    public EmbeddedServer? Service { get; }

    /// <summary>
    /// Builds the game on <paramref name="backend"/> (which it then owns) from a fresh start. Its host
    /// is the current one for the caller's flow until <see cref="Dispose"/>.
    /// </summary>
    public static GameComposition Compose(IBackend backend, GameOptions options)
    {
        var host = new GameHost(backend, options.Seed) { RenderEnabled = options.Render };
        var entered = host.Enter();
        try { return Compose(host, entered, options); }
        catch
        {
            entered.Dispose();
            throw;
        }
    }

    private static GameComposition Compose(GameHost host, HostState.Scope entered, GameOptions options)
    {
        var backend = host.Backend;
        if (options.Quiet) Log.ToStandardError = false;
        Introduce();
        TXMisc.Random = options.Seed is int s ? new Random(s) : new Random();
        UseDataFolder(options.DataDir);
        if (options.DataDir is { } dir)
        {
            RankingService.UseBestReplay(score => BestReplayOf(dir, score));
            RankingService.UseDailyReplay((date, score) => DailyReplayOf(dir, date, score));
        }
        UseClock(options.Clock);
        var service = Connect(options);
        try
        {
            GameManager.LaunchUrl = options.Link ?? "";
            UrlOpener.LaunchBrowser = !backend.IsHeadless;
            FPSToggle.Visible = options.Fps;
            var videos = CreateVideoProvider(options.Seed, options.Ads);
            RewardedVideos.Provider = videos;
            // The house videos come from inside the game: only --offline takes them away, so a seeded
            // run plays the same on every machine.
            AdsManager.IsOnline = () => options.Network != GameNetwork.Offline;

            // A window session collects its start-up garbage instead of keeping it resident.
            if (!backend.IsHeadless) host.Garbage = new GarbageBudget();
            PopupPause.QuitApplication = host.Quit;
            host.Popups = OpenPopups;
            RegisterScenes();
            SplashScene.SkipSplash = options.SkipSplash;
            return new GameComposition(options, host, entered, videos, service);
        }
        catch
        {
            service?.Dispose();
            throw;
        }
    }

    /// <summary>Loads the first scene: the launch (which counts the start, brings the services up and opens the title or the play field) unless another is named.</summary>
    public void Start(string scene = Define.SCENE_LAUNCH) => Host.Start(scene);

    /// <summary>Keeps device identifiers the same as in earlier versions.</summary>
    public const string DeviceIdSalt = "vimbledrop:device-identifier:v1:";

    public const string PackageIdentifier = "com.vimbledrop.game";

    /// <summary>
    /// Tells the engine who the game is (names, version, device-identifier salt) and how it opens
    /// its files, and plugs the player's data into the services it reports to.
    /// </summary>
    public static void Introduce()
    {
        AppInfo.ProductName = Define.ProductName;
        AppInfo.PackageIdentifier = PackageIdentifier;
        AppInfo.Version = Define.AppVersion;
        DeviceIdentity.Salt = DeviceIdSalt;
        // Settings and saves are read without ever waiting on a FIFO or a device at their path.
        FileOpening.Opener = NonBlockingFileOpener.Instance;
        // The player's data reports to the ranking service and reads the remote default skin
        // through these (the data folder knows neither).
        GameData.ReportArchive = RankingService.ReportArchive;
        GameData.DefaultSkin = () => ConfigManager.Instance.DEFAULT_SKIN;
    }

    // The kept best game as setRank sends it: only when it reached exactly that score and fits the
    // service's bound for a replay (a larger one would have the whole request refused). A game
    // recorded from a board of its own is not sent: the service cannot check it and would refuse
    // the score, which it otherwise lists unchecked.
    internal static string? BestReplayOf(string dataDir, int score) => Sendable(new Replays.ReplayLibrary(dataDir).Best(), score);

    // The kept best daily drop of a day as setDaily sends it, on the same terms.
    internal static string? DailyReplayOf(string dataDir, string dateKey, int score) =>
        Sendable(new Replays.ReplayLibrary(dataDir).Daily(dateKey) is { Mode: Replays.ReplayMode.Daily } kept && kept.DailyDate == dateKey ? kept : null, score);

    private static string? Sendable(Replays.Replay? kept, int score)
    {
        if (kept is null || kept.ClaimedScore != score || kept.StartBoard is not null) return null;
        var bytes = Replays.ReplayFile.Encode(kept);
        return bytes.Length <= MaxSentReplayBytes ? Convert.ToBase64String(bytes) : null;
    }

    /// <summary>The largest recording sent with a score (the service takes at most 64 KiB).</summary>
    public const int MaxSentReplayBytes = RankingService.MaxReplayBytes;

    /// <summary>Every scene of the game by name.</summary>
    public static void RegisterScenes()
    {
        LaunchLayout.Register();
        TitleLayout.Register();
        GameScene.Register();
        DropGameLayout.Register();
    }

    /// <summary>The house video with the game's colours and texts; its load times come from the seed.</summary>
    public static HouseVideoProvider CreateVideoProvider(int? seed, HouseVideoMode? mode) =>
        new(seed is int s ? new Random(unchecked(s * 31 + 7)) : new Random())
        {
            ModeOverride = mode,
            View = HouseVideoView.Factory(HouseVideoContent.Default),
        };

    /// <summary>The open popups, oldest first (the UI dump names them).</summary>
    public static IEnumerable<Engine.Core.Component> OpenPopups() => TXPopup.listPopup;

    /// <summary>Points everything that keeps files (settings, events, pictures, shares) at one data folder.</summary>
    /// <param name="dataDir">Null: nothing is kept; the settings live in memory.</param>
    public static void UseDataFolder(string? dataDir)
    {
        if (dataDir is null)
        {
            Prefs.Store = new PrefsStore(null);
            return;
        }
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the store says once that progress will not be kept */ }
        Prefs.Store = new PrefsStore(dataDir);
        EventLog.FilePath = Path.Combine(dataDir, "analytics.jsonl");
        AppInfo.PersistentDataPath = dataDir;
        ShareSheet.DataFolder = dataDir;
        DesktopNotificationCenter.FilePath = Path.Combine(dataDir, NotificationSchedule.FileName);
    }

    // Every calendar date of the game and the engine reads one clock, the host's.
    private static void UseClock(TimeProvider clock) => Time.Clock = clock;

    // --server, the server_url setting, or our own service on 127.0.0.1 (started in the background).
    private static EmbeddedServer? Connect(GameOptions options)
    {
        if (options.Network == GameNetwork.Service && options.DataDir is null && options.Server is null)
            throw new ArgumentException("the game's own service keeps its database in the data folder: give one, or a server, or no network");
        var service = options.Network == GameNetwork.Sealed ? null
            : EmbeddedServer.Configure(options.Server, options.Network == GameNetwork.Offline, options.DataDir ?? "", new GameReplayChecker(), options.Clock);
        Network.ForceOffline = options.Network != GameNetwork.Service;
        return service;
    }

    /// <summary>Ends the game (every component hears the quit, the settings are written), closes the backend and stops the embedded service.</summary>
    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            Service?.Dispose();
            _entered.Dispose();
        }
    }
}
