namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>A drum hit at a beat.</summary>
public readonly record struct DrumHit(double Beat, Drum Drum, float Velocity);
