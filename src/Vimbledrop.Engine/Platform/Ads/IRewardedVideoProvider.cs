namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>
/// A source of rewarded videos, as an ad mediation service offers them: initialise once, load a
/// video for an ad unit (asynchronously; loaded or load failed follows), ask whether one is ready,
/// show it for a placement. While a video plays the provider reports the paid impression, a tap on
/// the video, the reward once earned, and the video closing. Every event is delivered on the main
/// thread, through <see cref="Core.MainThread"/>, never inside the call that caused it.
/// </summary>
public interface IRewardedVideoProvider
{
    /// <summary>The name of the mediation platform, as revenue reports give it.</summary>
    string MediationName { get; }

    bool IsInitialized { get; }

    void SetHasUserConsent(bool hasConsent);

    /// <summary>Starts the provider; <see cref="Initialized"/> follows with whether it is up.</summary>
    void Initialize();

    void SetMuted(bool muted);

    /// <summary>Requests a video for the ad unit; a load already running or a video already ready makes this do nothing.</summary>
    void Load(string adUnitId);

    bool IsReady(string adUnitId);

    /// <summary>Shows the ready video; without one, <see cref="DisplayFailed"/> follows.</summary>
    void Show(string adUnitId, string placement);

    /// <summary>A value that the next loads of the ad unit carry to the networks.</summary>
    void SetLocalExtraParameter(string adUnitId, string key, object? value);

    event Action<bool>? Initialized;
    event Action<string, AdInfo>? Loaded;
    event Action<string, AdError>? LoadFailed;
    event Action<string, AdReward, AdInfo>? RewardReceived;
    event Action<string, AdInfo>? Hidden;
    event Action<string, AdError, AdInfo>? DisplayFailed;
    event Action<string, AdInfo>? Clicked;
    event Action<string, AdInfo>? RevenuePaid;
}
