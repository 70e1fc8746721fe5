namespace Vimbledrop.AssetGen.Audio;

/// <summary>Level and edge treatment applied to a finished mix.</summary>
public static class Mastering
{
    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    public static float Peak(ReadOnlySpan<float> x)
    {
        var p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    public static void NormalizePeak(Span<float> x, float peakDb)
    {
        var p = Peak(x);
        if (p <= 1e-9f) return;
        var k = Db(peakDb) / p;
        for (var i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>Turns the whole signal down if its RMS level is above <paramref name="rmsDb"/> dBFS.</summary>
    public static void CapLoudness(Span<float> x, float rmsDb)
    {
        if (x.Length == 0) return;
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        var rms = Math.Sqrt(sum / x.Length);
        var limit = Db(rmsDb);
        if (rms <= limit) return;
        var k = (float)(limit / rms);
        for (var i = 0; i < x.Length; i++) x[i] *= k;
    }

    /// <summary>
    /// A memoryless soft knee: unchanged below <paramref name="knee"/> of full scale, rounding off
    /// above it. Having no memory keeps a looped track seamless.
    /// </summary>
    public static void SoftLimit(Span<float> x, float knee)
    {
        var p = Peak(x);
        if (p <= 1e-9f) return;
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] / p;
            var a = MathF.Abs(v);
            if (a > knee)
            {
                var over = (a - knee) / (1f - knee);
                a = knee + (1f - knee) * MathF.Tanh(over * 1.3f) / MathF.Tanh(1.3f);
            }
            x[i] = MathF.CopySign(a, v) * p;
        }
    }

    /// <summary>Short raised-cosine fades so a one-shot sound starts and ends at silence.</summary>
    public static void Fade(Span<float> x, int rate, float inMs, float outMs)
    {
        var nIn = Math.Min(x.Length, (int)(rate * inMs / 1000f));
        var nOut = Math.Min(x.Length, (int)(rate * outMs / 1000f));
        for (var i = 0; i < nIn; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / nIn);
        for (var i = 0; i < nOut; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / nOut);
        if (x.Length > 0)
        {
            x[0] = 0f;
            x[^1] = 0f;
        }
    }

    /// <summary>Removes any DC offset (a constant bias would click when playback starts or stops).</summary>
    public static void RemoveDc(Span<float> x)
    {
        if (x.Length == 0) return;
        double sum = 0;
        foreach (var v in x) sum += v;
        var mean = (float)(sum / x.Length);
        for (var i = 0; i < x.Length; i++) x[i] -= mean;
    }
}
