namespace Vimbledrop.AssetGen.Audio;

/// <summary>
/// Attack, decay, sustain, release: a linear attack, an exponential fall to the sustain level, and
/// an exponential release from wherever the note was when it ended. Times in seconds.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public double Level(double t, double held)
    {
        if (t < 0) return 0;
        if (t < held) return Hold(t);
        var r = t - held;
        return Hold(held) * Math.Exp(-r / Math.Max(1e-4, Release / 5.0)) * Math.Max(0, 1 - r / (Release * 1.2 + 1e-4));
    }

    private double Hold(double t)
    {
        if (t < Attack) return t / Attack;
        var d = t - Attack;
        return Sustain + (1 - Sustain) * Math.Exp(-d / Math.Max(1e-4, Decay / 4.0));
    }

    /// <summary>How long after the note ends it can still be heard.</summary>
    public double Tail => Release * 1.2;
}
