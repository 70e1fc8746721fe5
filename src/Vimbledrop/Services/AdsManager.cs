using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Services;

/// <summary>
/// The rewarded videos of the game. It starts the ad provider, keeps one video loaded (retrying a
/// failed load after 2, 4, 8 … seconds of game time), shows it when a button that promises a reward
/// asks, hands the reward to that caller, and reports every rewarded video and paid impression to
/// analytics and attribution. Its start also logs the install-day retention events, and its focus
/// handler tells <see cref="OnReturnToApp"/> how long the player was away.
/// </summary>
public sealed class AdsManager : TXSingleton<AdsManager>
{
    public const string RETENTION_DAY1 = "StrictRetentionDay1";
    public const string RETENTION_DAY2 = "StrictRetentionDay2";
    public const string RETENTION_DAY3 = "StrictRetentionDay3";
    public const string RETENTION_DAY7 = "StrictRetentionDay7";

    /// <summary>Size of the video the bidding partner is asked to bid on.</summary>
    public const int BID_WIDTH = 320, BID_HEIGHT = 480;

    /// <summary>Whether the device can reach the internet now; with no connection no video is requested.</summary>
    public static Func<bool> IsOnline { get => S.IsOnline; set => S.IsOnline = value; }

    /// <summary>Called when the app regains focus, with the seconds it was away (the pause-popup check listens).</summary>
    public static Action<double>? OnReturnToApp { get => S.OnReturnToApp; set => S.OnReturnToApp = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public Func<bool> IsOnline = () => true;
        public Action<double>? OnReturnToApp;
    }

    private static State S => PerHost.Value;

    public Action? onRewardAdsRewarded;
    public Action? onRewardAdsClosed;
    public int rewardedAdsRetryCount;
    public bool isFirstLoadRV = true;
    public BidRequest? rewardedVideoAdRequest;
    /// <summary>When focus was lost, on the engine's clock (<see cref="Time.realtimeSinceStartup"/>).</summary>
    public double pausedAt;

    private IRewardedVideoProvider? _provider;

    private IRewardedVideoProvider Provider => _provider ??= RewardedVideos.Provider;

    protected override void Start()
    {
        InitBiddingPartner();
        Provider.SetHasUserConsent(true);
        Provider.Initialize();
        LogRetentionEvents();
    }

    protected override void OnEnable()
    {
        var p = Provider;
        p.Initialized += OnAdsSdkInitializedEvent;
        p.Loaded += OnRewardedAdLoadedEvent;
        p.LoadFailed += OnRewardedAdLoadFailedEvent;
        p.RewardReceived += OnRewardedAdReceivedRewardEvent;
        p.Hidden += OnRewardedAdHiddenEvent;
        p.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        p.Clicked += OnRewardedAdClickedEvent;
        p.RevenuePaid += OnRewardedAdRevenuePaidEvent;
    }

    protected override void OnDisable()
    {
        var p = Provider;
        p.Initialized -= OnAdsSdkInitializedEvent;
        p.Loaded -= OnRewardedAdLoadedEvent;
        p.LoadFailed -= OnRewardedAdLoadFailedEvent;
        p.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        p.Hidden -= OnRewardedAdHiddenEvent;
        p.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        p.Clicked -= OnRewardedAdClickedEvent;
        p.RevenuePaid -= OnRewardedAdRevenuePaidEvent;
    }

    /// <summary>Whether a rewarded video is ready to show.</summary>
    public bool IsRewardVideoLoaded() => Provider.IsReady(Define.REWARDED_AD_UNIT_ID);

    /// <summary>
    /// Shows the rewarded video. <paramref name="onSuccess"/> runs when the reward is earned,
    /// <paramref name="onClose"/> when the video closes, reward or not; both replace the previous
    /// ones. With no video ready nothing is shown and <paramref name="onClose"/> runs at once.
    /// </summary>
    public void ShowRewardVideo(Action? onSuccess, Action? onClose, string placementName)
    {
        onRewardAdsRewarded = onSuccess;
        onRewardAdsClosed = onClose;
        if (Provider.IsReady(Define.REWARDED_AD_UNIT_ID))
        {
            Provider.Show(Define.REWARDED_AD_UNIT_ID, placementName);
            return;
        }
        Log.Warning("RewardedAd is Not Ready");
        Run(onClose, "close");
    }

    private void LoadRewardVideo()
    {
        if (!IsOnline()) return;
        if (isFirstLoadRV)
        {
            isFirstLoadRV = false;
            rewardedVideoAdRequest = new BidRequest(Define.BIDDING_RV_SLOT_ID, BID_WIDTH, BID_HEIGHT);
            RequestPartnerBid(rewardedVideoAdRequest);
        }
        Provider.Load(Define.REWARDED_AD_UNIT_ID);
    }

    // ---- the header-bidding partner: there is none on the desktop, so its steps only say so

    private static void InitBiddingPartner() =>
        Log.Info($"Header bidding: no partner on the desktop (app key {Define.BIDDING_APP_KEY}); videos load without a bid");

    private static void RequestPartnerBid(BidRequest request) =>
        Log.Info($"Header bidding: no bid for slot {request.SlotId} ({request.Width}x{request.Height}); the video loads without one");

    // ---- provider events

    private void OnAdsSdkInitializedEvent(bool initialized)
    {
        Log.Warning("OnAdsSdkInitializedEvent : " + (initialized ? "True" : "False"));
        Provider.SetMuted(true);
        LoadRewardVideo();
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAdLoadedEvent" + adInfo.NetworkName);
        rewardedAdsRetryCount = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        Log.Warning("OnRewardedAdLoadFailedEvent :: " + error);
        rewardedAdsRetryCount++;
        var delay = Math.Pow(2, rewardedAdsRetryCount);
        Tweens.DelayedCall((float)delay, () => { if (this != null) LoadRewardVideo(); }, ignoreTimeScale: false).SetTarget(this);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAdReceivedRewardEvent " + adInfo);
        Run(onRewardAdsRewarded, "reward");
        Analytics.SendAttributionEvent("af_ad_view", ("af_adrev_ad_type", "Reward"));
        Analytics.SendAttributionEvent("af_rv_complete", ("af_adrev_ad_type", "Reward"));
        Analytics.LogEvent("RVComplete", "Placement", adInfo.Placement);
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAdHiddenEvent " + adInfo);
        Run(onRewardAdsClosed, "close");
        LoadRewardVideo();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAdFailedToDisplayEvent " + adInfo);
        Run(onRewardAdsClosed, "close");
        LoadRewardVideo();
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAdClickedEvent " + adInfo);
        Analytics.SendAttributionEvent("af_ad_click", ("af_adrev_ad_type", "Reward"));
        Analytics.LogEvent("RVStart", "Placement", adInfo.Placement);
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics.LogEvent("ad_impression",
            ("ad_platform", Provider.MediationName),
            ("ad_source", adInfo.NetworkName),
            ("ad_unit_name", adInfo.AdUnitId),
            ("ad_format", adInfo.AdFormat),
            ("value", adInfo.Revenue),
            ("currency", "USD"));
        Analytics.LogAdRevenue(adInfo.NetworkName, Provider.MediationName, "USD", adInfo.Revenue,
            ("ad_unit", adInfo.AdUnitId), ("ad_type", adInfo.AdFormat), ("placement", adInfo.Placement));
    }

    // ---- retention and focus

    /// <summary>
    /// The first start stores the install day. A start 1, 2, 3 or 7 whole days after it logs that
    /// day's event, once per install.
    /// </summary>
    private static void LogRetentionEvents()
    {
        var today = GameClock.UtcNow.Date;
        if (!Prefs.HasKey(Define.KEY_FIRST_INSTALL))
        {
            Prefs.SetString(Define.KEY_FIRST_INSTALL, today.Ticks.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!long.TryParse(Prefs.GetString(Define.KEY_FIRST_INSTALL), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return;
        var days = (int)Math.Floor((today - new DateTime(ticks, DateTimeKind.Utc)).TotalDays);
        var name = days switch
        {
            1 => RETENTION_DAY1,
            2 => RETENTION_DAY2,
            3 => RETENTION_DAY3,
            7 => RETENTION_DAY7,
            _ => null,
        };
        if (name is null || Prefs.HasKey(name)) return;
        Analytics.LogEvent(name);
        Prefs.SetInt(name, 1);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            pausedAt = Time.realtimeSinceStartup;
            return;
        }
        OnReturnToApp?.Invoke(Time.realtimeSinceStartup - pausedAt);
    }

    private static void Run(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"AdsManager {what} callback: {e}"); }
    }
}
