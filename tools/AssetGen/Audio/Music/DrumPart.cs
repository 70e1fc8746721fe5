namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>The drum hits of a piece and their shared level and sends.</summary>
public sealed class DrumPart
{
    public List<DrumHit> Hits { get; } = [];
    public float Gain { get; set; } = 1f;
    public float Reverb { get; set; } = 0.08f;
    public float Echo { get; set; }
}
