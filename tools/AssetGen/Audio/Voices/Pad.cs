namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>A soft pad: three slightly detuned saws and a sub triangle, gently filtered, slow to swell.</summary>
public sealed class Pad(double cutoff = 1400, double attack = 0.5, double release = 1.2) : Instrument
{
    public override double Tail => release * 1.2;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(attack, 1.5, 0.8, release);
        var lp = new Svf(rate);
        var lp2 = new Svf(rate);
        double[] det = [Math.Pow(2, -9 / 1200.0), 1, Math.Pow(2, 8 / 1200.0)];
        // Each voice starts its detuned partners at a different phase so chords do not phase together.
        double[] ph = [(seed * 0.37) % 1, (seed * 0.61) % 1, (seed * 0.13) % 1];
        double sub = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            if ((i & 31) == 0)
            {
                var c = cutoff * (1 + 0.15 * Math.Sin(Dsp.Tau * 0.3 * t + seed));
                lp.Set(c, 0.6);
                lp2.Set(c * 1.3, 0.6);
            }
            double s = 0;
            for (var k = 0; k < 3; k++)
            {
                var dt = freq * det[k] / rate;
                s += Dsp.Saw(ph[k], dt);
                ph[k] += dt;
                if (ph[k] >= 1) ph[k] -= 1;
            }
            s = s / 3 + 0.5 * Dsp.Triangle(sub);
            sub += freq * 0.5 / rate;
            if (sub >= 1) sub -= 1;
            var y = lp2.Process(lp.Process(s));
            o[i] += (float)(y * env.Level(t, held) * vel);
        }
    }
}
