namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>The rewarded-video provider of this run. The game runner sets it up; the built-in house video stands in by default.</summary>
public static class RewardedVideos
{
    private static IRewardedVideoProvider _provider = new HouseVideoProvider();

    public static IRewardedVideoProvider Provider
    {
        get => _provider;
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }
}
