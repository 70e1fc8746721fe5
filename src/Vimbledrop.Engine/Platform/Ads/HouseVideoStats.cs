/*
 * Running totals that HouseVideoProvider raises as its loads and videos proceed.
 */
namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>What the house video did in this run.</summary>
public sealed class HouseVideoStats
{
    /// <summary>
    /// Load calls ignored while loading or ready don't count.
    /// </summary>
    public int LoadRequests { get; internal set; }
    public int LoadsFilled { get; internal set; }
    public int LoadsFailed { get; internal set; }
    public int Impressions { get; internal set; }
    public int Rewards { get; internal set; }
    public int Clicks { get; internal set; }
    /// <summary>
    /// Raised when a video closes unrewarded.
    /// </summary>
    public int Skips { get; internal set; }
}
