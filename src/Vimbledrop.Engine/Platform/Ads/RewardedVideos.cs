namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>The rewarded-video provider of this run. The game runner sets it up; until then a house video provider without a view stands in (it loads, but shows nothing).</summary>
public static class RewardedVideos
{
    private static IRewardedVideoProvider _provider = new HouseVideoProvider();

    public static IRewardedVideoProvider Provider
    {
        get => _provider;
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Reset() => _provider = new HouseVideoProvider();
}
