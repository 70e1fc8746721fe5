/*
 * Checks that GameHost.ResetStatics undoes changes to the engine's static state. A table pairs, by
 * name, an action that changes one service with a predicate that tells whether the service looks
 * untouched, and one theory runs for each name. The theory resets, makes the change, confirms that
 * the predicate turned false, resets again and expects it to be true. Static state that has no
 * entry in the table is not checked here.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Engine.Hosting;

/// <summary>The engine's one reset point puts every service back as a fresh process has it.</summary>
public class ResetStaticsTests
{
    /// <summary>
    /// Each predicate must be false right after its action and true right after a reset. Most spell
    /// out the default itself, such as a timeScale of 1 or VideoSeconds of 5 with no View. The app
    /// names and the device salt are only required to have lost the probe value, so those entries
    /// don't depend on what the real default is.
    /// </summary>
    private static readonly Dictionary<string, (Action change, Func<bool> isFresh)> Cases = new()
    {
        ["offline"] = (() => Network.ForceOffline = true, () => !Network.ForceOffline),
        ["local service"] = (() => Network.ServiceIsLocal = true, () => !Network.ServiceIsLocal),
        ["settings store"] = (() => Prefs.SetInt("reset_probe", 5), () => Prefs.GetInt("reset_probe", 0) == 0),
        ["event log"] = (() => { EventLog.FilePath = "x.jsonl"; EventLog.Write("test", "probe"); }, () => EventLog.FilePath is null && EventLog.Recent.Count == 0 && EventLog.Count == 0),
        ["share sheet"] = (() => { ShareSheet.History.Add(("text", null)); ShareSheet.ForcedResult = ShareResult.NotShared; ShareSheet.DataFolder = "/tmp"; },
            () => ShareSheet.History.Count == 0 && ShareSheet.ForcedResult is null && ShareSheet.DataFolder is null),
        ["links"] = (() => { UrlOpener.LaunchBrowser = true; UrlOpener.Requested.Add("https://example.org/"); }, () => !UrlOpener.LaunchBrowser && UrlOpener.Requested.Count == 0),
        ["haptics"] = (() => Haptics.Vibrate(40), () => Haptics.PulseCount == 0 && Haptics.LastPulseMilliseconds == 0),
        ["rewarded videos"] = (() => RewardedVideos.Provider = new HouseVideoProvider { VideoSeconds = 9 },
            () => RewardedVideos.Provider is HouseVideoProvider { VideoSeconds: 5f, View: null }),
        ["sign-in"] = (() => GameServices.Activate(), () => !GameServices.IsActivated && !GameServices.IsAuthenticated && GameServices.LocalUserName == ""),
        ["app names"] = (() => { AppInfo.ProductName = "Probe"; AppInfo.PersistentDataPath = "/nowhere"; }, () => AppInfo.ProductName != "Probe" && AppInfo.PersistentDataPath != "/nowhere"),
        ["device salt"] = (() => DeviceIdentity.Salt = "probe:", () => DeviceIdentity.Salt != "probe:"),
        ["notifications"] = (() => { DesktopNotificationCenter.FilePath = "n.json"; DesktopNotificationCenter.AppName = "Probe"; DesktopNotificationCenter.Initialize(); },
            () => DesktopNotificationCenter.FilePath is null && DesktopNotificationCenter.AppName == AppInfo.ProductName && !DesktopNotificationCenter.IsInitialized),
        ["push messaging"] = (() => PushMessaging.TokenRegistrationOnInitEnabled = true, () => !PushMessaging.TokenRegistrationOnInitEnabled),
        ["platform check"] = (() => ServicePlatform.ForcedStatus = DependencyStatus.UnavailableMissing, () => ServicePlatform.ForcedStatus is null),
        ["time"] = (() => { Time.timeScale = 0; Time.fixedDeltaTime = 0.1f; }, () => Time.timeScale == 1 && Time.fixedDeltaTime == 1f / 60f),
        ["scenes"] = (() => new GameObject("left over"), () => GameObject.Find("left over") == null),
    };

    /// <summary>
    /// Hands xUnit only the keys: strings identify a test case well, delegates don't, so the test
    /// looks its pair up again by name.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_fresh_start_undoes(string name)
    {
        // Starts from the reset state, so that what an earlier test left in these statics can't
        // decide the outcome.
        GameHost.ResetStatics();
        var (change, isFresh) = Cases[name];
        change();
        // Without this check a change that the predicate can't see would pass at the end even if
        // the reset did nothing.
        Assert.False(isFresh(), $"{name}: the change did not take");
        GameHost.ResetStatics();
        Assert.True(isFresh(), $"{name}: still changed after the reset");
    }
}
