using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>
/// The desktop's rewarded videos: a short house video of our own, drawn with the engine's UI over
/// everything else. A load takes a little game time (between <see cref="MinLoadSeconds"/> and
/// <see cref="MaxLoadSeconds"/>), so it works the same on the simulated clock of a headless run. The
/// video can be skipped (no reward) or watched to its end, which grants the reward and shows a close
/// button; each impression pays a small fixed revenue. <see cref="Mode"/> turns the provider off
/// (never ready) or makes every load fail; it comes from <see cref="ModeOverride"/> when set (the
/// command line), else from the settings store under <see cref="PrefsKey"/> ("on", "off", "fail").
/// </summary>
public sealed class HouseVideoProvider : IRewardedVideoProvider
{
    public const string PrefsKey = "house_video";
    public const string NetworkName = "HouseVideo";
    public const string Format = "REWARDED";

    private sealed class Unit
    {
        public bool Loading, Ready;
        public readonly Dictionary<string, object?> Extras = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private readonly Random _random;
    private bool _initializeCalled;
    private HouseVideoPlayer? _player;

    public HouseVideoProvider(Random? random = null) { _random = random ?? new Random(); }

    public string MediationName => "HouseMediation";

    /// <summary>Wins over the stored setting when set.</summary>
    public HouseVideoMode? ModeOverride { get; set; }

    public HouseVideoMode Mode => ModeOverride ?? ParseMode(Prefs.GetString(PrefsKey, "")) ?? HouseVideoMode.On;

    public float MinLoadSeconds { get; set; } = 0.5f;
    public float MaxLoadSeconds { get; set; } = 1.5f;

    /// <summary>Length of the video in seconds; the reward comes at its end.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>US dollars paid per impression.</summary>
    public double RevenuePerImpression { get; set; } = 0.0125;

    public AdReward Reward { get; set; } = new("Reward", 1);

    /// <summary>Builds what the video shows; the game supplies it. Without one, nothing can be shown.</summary>
    public HouseVideoViewFactory? View { get; set; }

    public HouseVideoStats Stats { get; } = new();

    public bool HasUserConsent { get; private set; }
    public bool IsMuted { get; private set; }

    public bool IsInitialized => _initializeCalled && Mode != HouseVideoMode.Off;

    /// <summary>The video on screen, if one is playing.</summary>
    public HouseVideoPlayer? Player => _player != null ? _player : null;

    public bool IsShowing => Player is not null;

    public bool IsLoading(string adUnitId) => UnitOf(adUnitId).Loading;

    public event Action<bool>? Initialized;
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdReward, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>"on", "off" or "fail" (any case); null for anything else.</summary>
    public static HouseVideoMode? ParseMode(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" => HouseVideoMode.On,
        "off" => HouseVideoMode.Off,
        "fail" => HouseVideoMode.Fail,
        _ => null,
    };

    public void SetHasUserConsent(bool hasConsent) => HasUserConsent = hasConsent;

    public void SetMuted(bool muted) => IsMuted = muted;

    public void Initialize()
    {
        _initializeCalled = true;
        var up = IsInitialized;
        Log.Info(up ? "House video: ready to load" : "House video: switched off");
        MainThread.Post(() => Initialized?.Invoke(up));
    }

    public void SetLocalExtraParameter(string adUnitId, string key, object? value) => UnitOf(adUnitId).Extras[key] = value;

    public object? GetLocalExtraParameter(string adUnitId, string key) =>
        UnitOf(adUnitId).Extras.TryGetValue(key, out var v) ? v : null;

    public void Load(string adUnitId)
    {
        if (!_initializeCalled) { Log.Warning("House video: load asked for before initialising"); return; }
        if (Mode == HouseVideoMode.Off) { Log.Info("House video: switched off, nothing is loaded"); return; }
        var unit = UnitOf(adUnitId);
        if (unit.Loading || unit.Ready) return;
        unit.Loading = true;
        Stats.LoadRequests++;
        var seconds = MinLoadSeconds + (float)_random.NextDouble() * Math.Max(0, MaxLoadSeconds - MinLoadSeconds);
        Tweens.DelayedCall(seconds, () => FinishLoad(adUnitId), ignoreTimeScale: false);
    }

    private void FinishLoad(string adUnitId)
    {
        var unit = UnitOf(adUnitId);
        if (!unit.Loading) return;
        unit.Loading = false;
        if (Mode == HouseVideoMode.On)
        {
            unit.Ready = true;
            Stats.LoadsFilled++;
            var info = InfoFor(adUnitId, "");
            MainThread.Post(() => Loaded?.Invoke(adUnitId, info));
        }
        else
        {
            Stats.LoadsFailed++;
            var error = new AdError(AdError.NoFill, "No fill");
            MainThread.Post(() => LoadFailed?.Invoke(adUnitId, error));
        }
    }

    public bool IsReady(string adUnitId) => Mode != HouseVideoMode.Off && UnitOf(adUnitId).Ready;

    public void Show(string adUnitId, string placement)
    {
        var info = InfoFor(adUnitId, placement);
        if (IsShowing)
        {
            MainThread.Post(() => DisplayFailed?.Invoke(adUnitId, new AdError(AdError.AlreadyShowing, "A video is already showing"), info));
            return;
        }
        if (!IsReady(adUnitId))
        {
            MainThread.Post(() => DisplayFailed?.Invoke(adUnitId, new AdError(AdError.NotReady, "No video is ready"), info));
            return;
        }
        if (View is null)
        {
            MainThread.Post(() => DisplayFailed?.Invoke(adUnitId, new AdError(AdError.NotReady, "No view to show the video in"), info));
            return;
        }
        UnitOf(adUnitId).Ready = false;
        Stats.Impressions++;
        var clicked = false;
        _player = HouseVideoPlayer.Open(View, VideoSeconds,
            onClicked: () =>
            {
                if (clicked) return;
                clicked = true;
                Stats.Clicks++;
                MainThread.Post(() => Clicked?.Invoke(adUnitId, info));
            },
            onCompleted: () =>
            {
                Stats.Rewards++;
                var reward = Reward;
                MainThread.Post(() => RewardReceived?.Invoke(adUnitId, reward, info));
            },
            onClosed: rewarded =>
            {
                if (!rewarded) Stats.Skips++;
                _player = null;
                MainThread.Post(() => Hidden?.Invoke(adUnitId, info));
            });
        MainThread.Post(() => RevenuePaid?.Invoke(adUnitId, info));
    }

    private AdInfo InfoFor(string adUnitId, string placement) => new(adUnitId, NetworkName, Format, placement, RevenuePerImpression);

    private Unit UnitOf(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var u)) _units[adUnitId] = u = new Unit();
        return u;
    }
}
