/*
 * Runs the launch scene in a headless world and checks what it leaves behind: preferences,
 * analytics events, reminders, sign-in state and the scene that follows. Launch builds the world
 * on a data folder with a fixed clock, and RunLaunch steps it until the scene changes and returns
 * the game time used. That time shows whether the launch waited for remote values: about 4 s if it
 * did, about 2 s if not. Tests that need files in the folder must write them before calling
 * Launch.
 */
using System.Globalization;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Launch;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Launch;

public class LaunchTests
{
    // Noon: both same-day reminders fall inside their hours.
    internal static readonly DateTime FirstOpen = new(2026, 2, 3, 12, 5, 6, DateTimeKind.Utc);

    /// <summary>The real launch scene on the headless backend (offline), on <paramref name="dir"/>.</summary>
    /// <param name="at">The calendar's time (UTC, which is also its local time); <see cref="FirstOpen"/> by default.</param>
    internal static GameWorld Launch(string? dir = null, bool skipSplash = false, Action<PrefsStore>? prepare = null, Action? before = null, DateTime? at = null)
    {
        // The world is built with start off so that the prepare and before hooks have done their
        // work by the time the launch scene starts on the line below them.
        var w = new GameWorld(dataDir: dir, start: false, prepare: prepare,
            options: o => o with { Clock = TestClock.AtUtc(at ?? FirstOpen), SkipSplash = skipSplash });
        before?.Invoke();
        w.Host.Start(Define.SCENE_LAUNCH);
        return w;
    }

    private static string Scene => SceneManager.ActiveScene.name;

    /// <summary>Runs until the launch has loaded its next scene; returns the game time it took.</summary>
    private static double RunLaunch(GameWorld w)
    {
        // Leaving the launch scene is what counts as the end, whichever scene comes next; the
        // limit of 10 leaves room above the longest expected run of 4.3 s.
        Assert.True(w.RunUntil(() => Scene != Define.SCENE_LAUNCH, 10), "the launch never ended");
        // The host's total game time equals the launch time because the launch is the first scene
        // started; frames a test ran beforehand are included.
        return w.Host.GameSeconds;
    }

    /// <summary>
    /// Keeps only events of the analytics service and flattens the parameters of each in their
    /// logged order, so a property event reads as "name=LaunchCount,value=1" and can be compared as
    /// one string.
    /// </summary>
    private static List<(string name, string text)> Analytics() =>
        EventLog.Recent.Where(e => e.service == Vimbledrop.Services.Analytics.AnalyticsService)
            .Select(e => (e.name, string.Join(",", e.parameters.Select(p => $"{p.Key}={p.Value}")))).ToList();

    /// <summary>
    /// Only makes a unique path. A test that puts files there first has to create the folder
    /// itself.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "vimbledrop-launch-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_first_and_a_second_launch_count_themselves_set_the_user_properties_and_open_the_field_after_the_logo()
    {
        var dir = TempDir();
        try
        {
            // This world is disposed at the end of its block, before a second one opens the same
            // folder.
            using (var w = Launch(dir))
            {
                w.Frames(1);
                // The ad provider is up before the field, so a video can be ready by the first game over.
                Assert.True(AdsManager.HasInstance);
                var took = RunLaunch(w);
                Assert.Equal(Define.SCENE_GAME, Scene);
                // Offline the remote values never come: 20 looks of 0.1 s, then the logo's 2 s.
                Assert.InRange(took, 4.0, 4.3);
                Assert.Equal(1, Prefs.GetInt(Define.KEY_LAUNCH_COUNT));
                Assert.Equal(FirstOpen.Ticks.ToString(CultureInfo.InvariantCulture), Prefs.GetString(Define.KEY_FIRST_OPEN));
                var events = Analytics();
                // The order is part of the check: four user properties, then one screen view, with
                // other events filtered out first. The first-open date is sent as year, month and
                // day, so 3 February 2026 becomes 20260203, while the preference holds the ticks.
                Assert.Equal(
                    ["user_property:name=LaunchCount,value=1", "user_property:name=Language,value=" + Vimbledrop.Engine.Localization.Localization.DeviceLanguage,
                     "user_property:name=Locale,value=" + Vimbledrop.UI.TXNative.UserLocaleCountryCode, "user_property:name=FirstOpenDate,value=20260203",
                     "screen_view:Splash=Splash"],
                    events.Select(e => e.name + ":" + e.text).Where(e => e.StartsWith("user_property", StringComparison.Ordinal) || e.StartsWith("screen_view", StringComparison.Ordinal)));
                Assert.Equal(11, DesktopNotificationCenter.Read().Pending.Count);
                Assert.True(PushMessaging.TokenRegistrationOnInitEnabled);
            }
            // Same folder, nine days later. The clock would now give different ticks, so finding
            // the old ones shows that a later launch keeps the stored first-open time.
            using (var w = Launch(dir, at: FirstOpen.AddDays(9)))
            {
                RunLaunch(w);
                Assert.Equal(2, Prefs.GetInt(Define.KEY_LAUNCH_COUNT));
                Assert.Equal(FirstOpen.Ticks.ToString(CultureInfo.InvariantCulture), Prefs.GetString(Define.KEY_FIRST_OPEN));
                var props = Analytics().Where(e => e.name == "user_property").Select(e => e.text).ToList();
                Assert.Contains("name=LaunchCount,value=2", props);
                // The date property belongs to the first launch only, whereas the launch count is
                // sent again with its new value.
                Assert.DoesNotContain(props, p => p.StartsWith("name=FirstOpenDate", StringComparison.Ordinal));
                Assert.Single(Analytics(), e => e.name == Vimbledrop.Services.Analytics.SCREEN_VIEW);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// A readable file means the values count as fetched, even if the one inside has the wrong
    /// type: "yes" is not a boolean, so the game opens, yet without a wait. Text that is not JSON
    /// behaves like a missing file and costs the full wait.
    /// </summary>
    public static TheoryData<string?, string, bool> RemoteFiles => new()
    {
        // remote_config.json; the scene after the logo; whether the launch waited for remote values.
        { null, Define.SCENE_GAME, true },
        { """{"USE_TITLE_SCENE":true}""", Define.SCENE_TITLE, false },
        { """{"USE_TITLE_SCENE":false}""", Define.SCENE_GAME, false },
        { """{"USE_TITLE_SCENE":"yes"}""", Define.SCENE_GAME, false },
        { "not json", Define.SCENE_GAME, true },
    };

    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public void The_launch_opens_the_title_only_when_the_remote_value_asks_and_waits_only_for_values_not_yet_fetched(string? file, string scene, bool waited)
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        if (file is not null) File.WriteAllText(Path.Combine(dir, Define.REMOTE_CONFIG_FILE), file);
        try
        {
            // Declared inside the try so that the world is disposed before the finally block
            // deletes its folder.
            using var w = Launch(dir);
            var took = RunLaunch(w);
            Assert.Equal(scene, Scene);
            // With values at hand only the logo's 2 s remain; the extra 0.3 s allows for the
            // frames around scene changes.
            if (waited) Assert.InRange(took, 4.0, 4.3);
            else Assert.InRange(took, 2.0, 2.3);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Skipping_the_splash_opens_the_next_scene_on_the_first_frame_and_still_counts_the_launch_and_brings_the_services_up()
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Define.REMOTE_CONFIG_FILE), """{"USE_TITLE_SCENE":true}""");
        try
        {
            using var w = Launch(dir, skipSplash: true);
            // A single frame must be enough to reach the title, so the count and the screen view
            // checked below cannot depend on the services being ready.
            w.Frames(1);
            Assert.Equal(Define.SCENE_TITLE, Scene);
            Assert.Equal(1, Prefs.GetInt(Define.KEY_LAUNCH_COUNT));
            Assert.Contains(Analytics(), e => e.name == Vimbledrop.Services.Analytics.SCREEN_VIEW);
            // Nothing waits for the services now: they come while the frames go on, in real time.
            WaitFor.That(() => ConfigManager.Instance.isFetched, "the remote values were fetched", () => w.Frames(1));
            Assert.Contains(Analytics(), e => e.text == "name=LaunchCount,value=1");
            Assert.Equal(11, DesktopNotificationCenter.Read().Pending.Count);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_the_services_the_launch_sets_no_user_property_keeps_the_old_reminders_and_still_logs_the_screen_view()
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        var old = new NotificationSchedule();
        // A reminder saved to the folder beforehand stands for one left by an earlier run. Its
        // distinct text lets the last assertion recognise it.
        old.Pending.Add(new ScheduledNotification { Id = 1, ChannelId = "Local", Text = "from before", FireTime = DateTimeOffset.Now.AddDays(2) });
        old.Save(Path.Combine(dir, NotificationSchedule.FileName));
        try
        {
            // The status is forced after the world exists and before the launch scene starts, so
            // the scene meets the missing services from its first moment.
            using var w = Launch(dir, before: () => ServicePlatform.ForcedStatus = DependencyStatus.UnavailableMissing);
            RunLaunch(w);
            Assert.Equal(Define.SCENE_GAME, Scene);
            Assert.DoesNotContain(Analytics(), e => e.name == "user_property");
            Assert.Single(Analytics(), e => e.name == Vimbledrop.Services.Analytics.SCREEN_VIEW && e.text == "Splash=Splash");
            // The first-open time is not stored when the services are missing, though the launch
            // count on the next line still goes up.
            Assert.Equal("", Prefs.GetString(Define.KEY_FIRST_OPEN));
            Assert.Equal(1, Prefs.GetInt(Define.KEY_LAUNCH_COUNT));
            // No notification manager comes up, so nothing replaces the schedule and the old
            // reminder is the only one pending.
            Assert.False(NotificationManager.HasInstance);
            Assert.Equal(["from before"], DesktopNotificationCenter.Read().Pending.Select(p => p.Text));
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string?, string> SignIns => new()
    {
        // The chosen player name (null: none); the stored user name after the launch (a name was stored before).
        { "mira", "mira" },
        { null, GameData.GUEST_NAME },
    };

    [Theory]
    [MemberData(nameof(SignIns))]
    public void The_launch_signs_in_without_waiting_and_a_failed_sign_in_stores_guest(string? account, string stored)
    {
        // Both preferences must be in place before the start. The earlier user name differs from
        // either expected result, so a change away from it marks the moment when the sign-in
        // answer arrived.
        using var w = Launch(prepare: s =>
        {
            s.SetString(Define.KEY_USER_NAME, "earlier");
            if (account is not null) s.SetString(GameServices.PlayerNameKey, account);
        });
        // The answer comes while the logo still shows.
        Assert.True(w.RunUntil(() => GameData.Instance.UserName != "earlier", 3));
        Assert.Equal(Define.SCENE_LAUNCH, Scene);
        Assert.Equal(stored, GameData.Instance.UserName);
        // Without a chosen player name the sign-in fails: the flag is set and the guest name
        // overwrites the stored one.
        Assert.Equal(account is null, GameData.Instance.isAuthFailed);
    }

    [Fact]
    public void The_logo_plays_its_reveal_with_the_jingle_at_the_sound_volume()
    {
        // Sound set to 0 must reach the audio source as volume 0, while the clip is still
        // assigned. Both are checked before any frame has run, so they are set during the scene's
        // start.
        using var w = Launch(prepare: s => s.SetInt(Define.KEY_SOUND, 0));
        var splash = GameObject.FindFirstObjectByType<SplashScene>()!;
        Assert.Equal(0f, splash.audioSorvane.volume);
        Assert.NotNull(splash.audioSorvane.clip);
        w.Frames(1);
        // The waiting object shows while the launch looks for remote values. It is hidden once the
        // animation has a state, which is why the state serves as the signal to go on.
        Assert.True(splash.m_waiting!.activeSelf);
        Assert.True(w.RunUntil(() => splash.aniSorvane.State is not null, 5));
        Assert.False(splash.m_waiting.activeSelf);
        Assert.Equal(SplashLogo.STATE_SPLASH, splash.aniSorvane.State);
        Assert.True(splash.aniSorvane.IsPlaying);
        // The reveal is shorter than the logo's stay: just after it ends, the animation has
        // stopped but the launch scene is still active.
        w.Seconds(SplashLogo.REVEAL_SECONDS + 0.1f);
        Assert.False(splash.aniSorvane.IsPlaying);
        Assert.Equal(Define.SCENE_LAUNCH, Scene);
    }
}
