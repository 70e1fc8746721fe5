using Vimbledrop.Engine.Core;
namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>The rewarded-video provider of this run. The game runner sets it up; until then a house video provider without a view stands in (it loads, but shows nothing).</summary>
public static class RewardedVideos
{
    // One host's values.
    private sealed class State
    {
        public IRewardedVideoProvider Provider = new HouseVideoProvider();
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    private static ref IRewardedVideoProvider _provider => ref Host.Value.Provider;

    public static IRewardedVideoProvider Provider
    {
        get => _provider;
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }
}
