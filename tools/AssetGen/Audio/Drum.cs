namespace Vimbledrop.AssetGen.Audio;

/// <summary>The synthesized drum sounds.</summary>
public enum Drum
{
    Kick,
    SoftKick,
    Snare,
    Clap,
    HatClosed,
    HatOpen,
    Shaker,
    Rim,
}
