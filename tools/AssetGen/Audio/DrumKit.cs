/*
 * Adds single drum hits to a buffer, keeping no state between calls. Hit clips the sound to the
 * space left, seeds a noise generator and hands a span to one voice method, which adds its samples
 * to what is there. The voices share one shape: sines, square waves or filtered noise, times a
 * decaying envelope, velocity and a closing fade.
 */
namespace Vimbledrop.AssetGen.Audio;

/// <summary>Light synthesized drums: every hit is made from sines and seeded noise, so each run is identical.</summary>
public static class DrumKit
{
    /// <summary>
    /// Seconds a hit may last before it is cut, not its decay time: the open hat gets 0.4 while its
    /// envelope falls with a constant of 0.16.
    /// </summary>
    public static double Length(Drum d) => d switch
    {
        Drum.Kick or Drum.SoftKick => 0.45,
        Drum.Snare or Drum.Clap => 0.35,
        Drum.HatOpen => 0.4,
        _ => 0.12,
    };

    public static void Hit(float[] buffer, int rate, int start, Drum drum, float vel, int seed)
    {
        var n = Math.Min(buffer.Length - start, (int)(Length(drum) * rate));
        // A start at or past the end makes n zero or less, so such hits are dropped, as are
        // negative starts; a hit crossing the end is shortened.
        if (n <= 0 || start < 0) return;
        var o = buffer.AsSpan(start, n);
        // Seed and drum both enter, so two drums hit with the same seed get different generator
        // seeds, while equal arguments repeat exactly.
        var rng = new Rng((ulong)(seed * 2654435761L + (int)drum * 97 + 1));
        switch (drum)
        {
            case Drum.Kick: Kick(o, rate, vel, rng, 150, 48, 0.26); break;
            case Drum.SoftKick: Kick(o, rate, vel, rng, 110, 46, 0.3); break;
            case Drum.Snare: Snare(o, rate, vel, rng); break;
            case Drum.Clap: Clap(o, rate, vel, rng); break;
            case Drum.HatClosed: Hat(o, rate, vel, rng, 0.028); break;
            case Drum.HatOpen: Hat(o, rate, vel, rng, 0.16); break;
            case Drum.Shaker: Shaker(o, rate, vel, rng); break;
            case Drum.Rim: Rim(o, rate, vel, rng); break;
        }
    }

    private static void Kick(Span<float> o, int rate, float vel, Rng rng, double top, double bottom, double decay)
    {
        double ph = 0;
        var hp = new OnePole(rate, 2500);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            var f = bottom + (top - bottom) * Math.Exp(-t / 0.03);
            // Phase is summed because the pitch moves: for Drum.Kick it drops from 150 towards 48
            // Hz, passing about 86 Hz after 30 ms.
            ph += Dsp.Tau * f / rate;
            var body = Math.Sin(ph) * Math.Exp(-t / decay) * Math.Min(1, t / 0.0015);
            var click = hp.HighPass(rng.Signed()) * Math.Exp(-t / 0.003) * 0.25;
            // Fades the last 20 ms, since the envelope alone has not died away: with a decay of
            // 0.26 it is still about 0.18 at 0.45 seconds, and stopping there would click.
            var end = Math.Min(1, (o.Length - i) / (0.02 * rate));
            o[i] += (float)((body + click) * vel * end);
        }
    }

    private static void Snare(Span<float> o, int rate, float vel, Rng rng)
    {
        var bp = new Svf(rate).Set(3200, 0.7);
        var hp = new OnePole(rate, 900);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            var tone = (Math.Sin(Dsp.Tau * 190 * t) + 0.5 * Math.Sin(Dsp.Tau * 330 * t)) * Math.Exp(-t / 0.045) * 0.5;
            bp.Process(hp.HighPass(rng.Signed()));
            var noise = (bp.Band * 1.4 + bp.High * 0.3) * Math.Exp(-t / 0.11);
            var end = Math.Min(1, (o.Length - i) / (0.02 * rate));
            o[i] += (float)((tone + noise) * vel * Math.Min(1, t / 0.001) * end);
        }
    }

    private static void Clap(Span<float> o, int rate, float vel, Rng rng)
    {
        var bp = new Svf(rate).Set(1300, 1.1);
        double[] bursts = [0, 0.009, 0.019, 0.028];
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            double env = 0;
            // Overlapping bursts take the maximum, not the sum, so env stays within 1. At 9 ms the
            // first has fallen to about 0.22 and the second starts at 0.8.
            foreach (var b in bursts)
                if (t >= b) env = Math.Max(env, Math.Exp(-(t - b) / 0.007) * (b == bursts[^1] ? 1 : 0.8));
            if (t >= bursts[^1]) env = Math.Max(env, 0.7 * Math.Exp(-(t - bursts[^1]) / 0.11));
            bp.Process(rng.Signed());
            var end = Math.Min(1, (o.Length - i) / (0.02 * rate));
            o[i] += (float)(bp.Band * 2.2 * env * vel * Math.Min(1, t / 0.0008) * end);
        }
    }

    private static void Hat(Span<float> o, int rate, float vel, Rng rng, double decay)
    {
        // Six detuned square partials, as on classic drum machines, plus noise, both high-passed.
        double[] partials = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];
        var phase = new double[partials.Length];
        var hp1 = new Svf(rate).Set(7000, 0.7);
        var hp2 = new Svf(rate).Set(8500, 0.7);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            double metal = 0;
            for (var k = 0; k < partials.Length; k++)
            {
                phase[k] += partials[k] * 1.7 / rate;
                // Phase counts cycles, and one subtraction is enough while the step stays below 1;
                // at 32000 Hz the highest partial steps by 0.0425.
                if (phase[k] >= 1) phase[k] -= 1;
                metal += phase[k] < 0.5 ? 1 : -1;
            }
            var s = metal / partials.Length * 0.5 + rng.Signed() * 0.8;
            hp1.Process(s);
            hp2.Process(hp1.High);
            var end = Math.Min(1, (o.Length - i) / (0.01 * rate));
            o[i] += (float)(hp2.High * Math.Exp(-t / decay) * vel * Math.Min(1, t / 0.0005) * end * 0.8);
        }
    }

    private static void Shaker(Span<float> o, int rate, float vel, Rng rng)
    {
        var bp = new Svf(rate).Set(6500, 0.9);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            // Max holds the exponential at 1 during the 8 ms rise, so the decay begins only at the
            // peak.
            var env = Math.Min(1, t / 0.008) * Math.Exp(-Math.Max(0, t - 0.008) / 0.03);
            bp.Process(rng.Signed());
            var end = Math.Min(1, (o.Length - i) / (0.01 * rate));
            o[i] += (float)(bp.Band * env * vel * end);
        }
    }

    private static void Rim(Span<float> o, int rate, float vel, Rng rng)
    {
        var bp = new Svf(rate).Set(2000, 2.5);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            // The lower sine starts weaker but fades more slowly, and its envelope overtakes the
            // higher one at about 15 ms.
            var tone = Math.Sin(Dsp.Tau * 1650 * t) * Math.Exp(-t / 0.012) + 0.6 * Math.Sin(Dsp.Tau * 520 * t) * Math.Exp(-t / 0.02);
            bp.Process(rng.Signed());
            var click = bp.Band * Math.Exp(-t / 0.006);
            var end = Math.Min(1, (o.Length - i) / (0.01 * rate));
            o[i] += (float)((tone * 0.5 + click) * vel * Math.Min(1, t / 0.0004) * end);
        }
    }
}
