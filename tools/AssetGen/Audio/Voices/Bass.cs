namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>A round bass: a sine body with a little filtered saw for definition and a soft pluck at the start.</summary>
public sealed class Bass(double grit = 0.35, double decay = 0.6) : Instrument
{
    public override double Tail => 0.08;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(0.006, decay, 0.55, 0.06);
        var lp = new Svf(rate);
        double ph = 0;
        var dt = freq / rate;
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            if ((i & 15) == 0) lp.Set(freq * (2.5 + 5 * Math.Exp(-t / 0.06)), 0.7);
            var s = Math.Sin(Dsp.Tau * ph) + grit * lp.Process(Dsp.Saw(ph, dt));
            o[i] += (float)(s * env.Level(t, held) * vel);
            ph += dt;
            if (ph >= 1) ph -= 1;
        }
    }
}
