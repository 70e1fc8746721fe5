namespace Vimbledrop.Engine.Tweening;

/// <summary>How a shake picks its offsets.</summary>
public enum ShakeRandomnessMode
{
    /// <summary>Each new direction turns roughly opposite to the previous one, within the randomness,
    /// so the shake wanders; the amplitude of each offset varies as well.</summary>
    Full,

    /// <summary>Directions swing back and forth across one random axis, within the randomness,
    /// with an even amplitude: a steadier, more balanced shake.</summary>
    Harmonic,
}
