namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>The reward a rewarded video grants: a label and an amount (the game decides what it means).</summary>
public sealed record AdReward(string Label, int Amount)
{
    public override string ToString() => $"{Amount} {Label}";
}
