namespace Vimbledrop.AssetGen.Audio;

/// <summary>A voice that can play one note into a buffer, adding to what is there.</summary>
public abstract class Instrument
{
    /// <summary>Seconds a note may sound after it is released.</summary>
    public abstract double Tail { get; }

    /// <summary>
    /// Adds a note starting at sample <paramref name="start"/>, held for <paramref name="held"/> seconds.
    /// <paramref name="seed"/> varies any noise per note while staying reproducible.
    /// </summary>
    public void Play(float[] buffer, int rate, int start, double held, double freq, float velocity, int seed)
    {
        var total = (int)((held + Tail) * rate);
        var end = Math.Min(buffer.Length, start + total);
        if (start >= end || start < 0) return;
        Voice(buffer.AsSpan(start, end - start), rate, held, freq, velocity, seed);
    }

    protected abstract void Voice(Span<float> output, int rate, double held, double freq, float velocity, int seed);
}
