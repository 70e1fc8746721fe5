using System.Collections;
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Launch;

/// <summary>
/// The launch: sets the engine up, counts the launch, brings the services up, shows the studio's
/// logo with its jingle, starts the sign-in and loads the title or the play field.
/// </summary>
public sealed class SplashScene : Component
{
    /// <summary>The waits of the remote values: up to 20 looks, 0.1 s apart.</summary>
    public const int REMOTE_WAIT_LOOKS = 20;
    public const float REMOTE_WAIT_STEP = 0.1f;

    /// <summary>How long the logo stays before the next scene loads.</summary>
    public const float LOGO_SECONDS = 2f;

    /// <summary>The longest real time the service check waits for the remote fetch.</summary>
    public static readonly TimeSpan RemoteFetchBound = TimeSpan.FromSeconds(2);

    /// <summary>The tallest render height a phone keeps; taller screens are scaled down.</summary>
    public const int MAX_RENDER_HEIGHT = 1280;

    public const string SCREEN_VIEW_PARAMETER = "Splash";

    /// <summary>
    /// Runs the launch without the logo and its waits: the launch is counted, the services come up
    /// in the background, and the next scene opens on the first frame (--skip-splash).
    /// </summary>
    public static bool SkipSplash { get => S.SkipSplash; set => S.SkipSplash = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    /// <summary>The clock of the first open (tests set it).</summary>

    private sealed class State
    {
        public bool SkipSplash;
    }

    private static State S => PerHost.Value;

    public AudioSource audioSorvane = null!;
    public SplashLogo aniSorvane = null!;

    /// <summary>Shown while the launch waits for its services; hidden when the logo starts.</summary>
    public GameObject? m_waiting;

    /// <summary>The device's language as the language enumeration spells it, and its country code.</summary>
    public string systemLanguage = "", localeCountryCode = "";

    /// <summary>Whether the service check found the services available.</summary>
    public bool servicesAvailable;

    /// <summary>The service check of this launch, once started.</summary>
    public Task? ServiceCheck { get; private set; }

    /// <summary>The scene this launch loaded, once it has.</summary>
    public string? LoadedScene { get; private set; }

    protected override void Awake()
    {
        if (audioSorvane != null) audioSorvane.volume = GameData.Instance.SoundFxVolumn * 0.01f;
    }

    protected override void Start() => StartCoroutine(Launch());

    private IEnumerator Launch()
    {
        // 1. 60 frames a second: the host paces the window to them. A desktop window has one pointer, so there is no multi-touch to turn off.
        // 2. The render-height cap is a phone's: a desktop window keeps the size the player gave it.
        var data = GameData.Instance;
        // 3.
        data.LaunchCount++;
        // The ad provider starts now, so a video can be loaded by the first game over.
        AdsManager.Instance.Touch();
        // 4.
        ServiceCheck = CheckServices();
        if (!SkipSplash)
        {
            while (!ServiceCheck.IsCompleted)
            {
                WaitOutsideWork(() => ServiceCheck.IsCompleted, RemoteFetchBound + TimeSpan.FromSeconds(1));
                if (ServiceCheck.IsCompleted) break;
                yield return null;
            }
            // 5.
            for (int i = 0; i < REMOTE_WAIT_LOOKS && !ConfigManager.Instance.isFetched; i++)
                yield return new WaitForSecondsRealtime(REMOTE_WAIT_STEP);
        }
        // 6.
        Analytics.LogEvent(Analytics.SCREEN_VIEW, SCREEN_VIEW_PARAMETER, SCREEN_VIEW_PARAMETER);
        // 7.
        m_waiting?.SetActive(false);
        if (!SkipSplash)
        {
            aniSorvane.Play(SplashLogo.STATE_SPLASH);
            if (audioSorvane != null && audioSorvane.clip is not null) audioSorvane.Play();
        }
        // 8. Sign-in answers later; its callback only writes the stored name.
        data.SignIn();
        // 9.
        if (!SkipSplash) yield return new WaitForSecondsRealtime(LOGO_SECONDS);
        // 10.
        LoadedScene = NextScene();
        SceneManager.LoadScene(LoadedScene);
    }

    /// <summary>"Title" when the remote value asks for the title screen, otherwise "Game".</summary>
    public static string NextScene()
    {
        var config = ConfigManager.Instance;
        bool title = config.isFetched ? config.USE_TITLE_SCENE : config.PeekLocalBool(ConfigManager.KEY_USE_TITLE_SCENE) ?? config.USE_TITLE_SCENE;
        return title ? Define.SCENE_TITLE : Define.SCENE_GAME;
    }

    /// <summary>
    /// The service check: analytics user properties, the reminders, the first open, the remote
    /// values. Any error ends it with a warning; the launch goes on.
    /// </summary>
    public async Task CheckServices()
    {
        try
        {
            // 1.
            systemLanguage = Localization.DeviceLanguage;
            localeCountryCode = TXNative.UserLocaleCountryCode;
            // 2.
            var status = await ServicePlatform.CheckAndFixDependenciesAsync().OnMainThread();
            servicesAvailable = status == DependencyStatus.Available;
            if (!servicesAvailable)
            {
                Log.Warning($"Could not resolve all service dependencies: {status}");
                return;
            }
            // 3.
            await Task.Delay(1).OnMainThread();
            // 4.
            var data = GameData.Instance;
            Analytics.SetUserProperty("LaunchCount", data.LaunchCount.ToString(CultureInfo.InvariantCulture));
            Analytics.SetUserProperty("Language", systemLanguage);
            Analytics.SetUserProperty("Locale", localeCountryCode);
            // 5.
            NotificationManager.Instance.Touch();
            Log.Warning("NotificationManager Loaded");
            // 6.
            if (string.IsNullOrEmpty(data.FirstOpen))
            {
                var device = Localization.DeviceLanguageCode;
                if (device.Length > 0 && Localization.CurrentLanguageCode != device && Localization.HasLanguage(device))
                    Localization.CurrentLanguageCode = device;
                var now = GameClock.UtcNow;
                data.FirstOpen = now.Ticks.ToString(CultureInfo.InvariantCulture);
                Analytics.SetUserProperty("FirstOpenDate", now.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
                PushMessaging.TokenRegistrationOnInitEnabled = true;
            }
            // 7. The fetch has a timeout of its own; the launch waits for it a bounded time only.
            // The game's own service is still starting beside the launch: its values are taken
            // by the launch's looks below when they arrive in time, and applied later otherwise.
            Log.Warning("ConfigManager Load Begin");
            var init = ConfigManager.Instance.StartInit();
            if (!Network.ServiceIsLocal) await Task.WhenAny(init, Task.Delay(RemoteFetchBound)).OnMainThread();
            // 8.
            await Task.Delay(1).OnMainThread();
            Log.Warning("ConfigManager Loaded");
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>
    /// A headless frame takes no real time, so a wait for outside work (the network) is done in real
    /// time inside the frame: the launch then takes the same number of frames on any machine.
    /// </summary>
    private static void WaitOutsideWork(Func<bool> done, TimeSpan max)
    {
        if (Graphics.Backend is Engine.Hosting.IBackend { IsHeadless: true }) MainThread.PumpUntil(done, max);
    }
}
