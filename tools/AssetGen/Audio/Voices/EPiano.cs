namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>A soft electric piano: a warm 1:1 FM body plus a short high bell partial at the attack.</summary>
public sealed class EPiano : Instrument
{
    public override double Tail => 0.5;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(0.003, 1e9, 1, 0.4);
        double p = 0, pt = 0;
        // Lower notes ring longer, as on a real instrument.
        var decay = 1.8 * Math.Clamp(440.0 / freq, 0.6, 2.0);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            var amp = env.Level(t, held) * Math.Exp(-t / decay);
            var body = Math.Sin(p + (0.25 + 1.3 * vel * Math.Exp(-t / 0.18)) * Math.Sin(p));
            var bell = Math.Sin(pt) * Math.Exp(-t / 0.04) * 0.12 * vel;
            o[i] += (float)((body + bell) * amp * vel);
            p += Dsp.Tau * freq / rate;
            pt += Dsp.Tau * freq * 7.0 / rate;
        }
    }
}
