namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>
/// Two-operator FM: a sine carrier whose phase is bent by a modulator at <paramref name="ratio"/>
/// times the pitch. The bend fades faster than the tone, so notes start bright and ring out pure.
/// </summary>
public sealed class FmBell(double ratio, double index, double decay, double brightDecay, double release = 0.35, double detuneCents = 0)
    : Instrument
{
    public override double Tail => release * 1.2;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(0.002, 1e9, 1, release);
        double pc = 0, pm = 0, p2 = 0;
        var fm = freq * ratio;
        var f2 = freq * Math.Pow(2, detuneCents / 1200.0);
        var idx0 = index * (0.6 + 0.4 * vel);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            var amp = env.Level(t, held) * Math.Exp(-t / decay);
            var idx = idx0 * Math.Exp(-t / brightDecay);
            var mod = idx * Math.Sin(pm);
            var s = Math.Sin(pc + mod);
            if (detuneCents != 0) s = 0.6 * s + 0.4 * Math.Sin(p2 + mod);
            o[i] += (float)(s * amp * vel);
            pc += Dsp.Tau * freq / rate;
            pm += Dsp.Tau * fm / rate;
            p2 += Dsp.Tau * f2 / rate;
        }
    }
}
