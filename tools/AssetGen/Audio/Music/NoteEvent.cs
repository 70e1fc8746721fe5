namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>One note: when it starts and how long it is held (in beats), its MIDI pitch and loudness.</summary>
public readonly record struct NoteEvent(double Start, double Length, int Midi, float Velocity);
