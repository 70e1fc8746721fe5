using System.Globalization;

namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>What a provider tells about one ad: the ad unit, the network that filled it, its format, the placement it was shown for and its revenue in US dollars.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, string AdFormat, string Placement, double Revenue)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[network {0}, ad unit {1}, format {2}, placement {3}, revenue {4}]", NetworkName, AdUnitId, AdFormat, Placement, Revenue);
}
