/*
 * Mixes a saw and a pulse from one shared phase, runs them through a closing low-pass and adds the
 * result to the output span, with an exponential supplying the decay that the flat envelope lacks.
 */
namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>A bright-then-mellow pluck: saw and pulse through a low-pass that closes quickly.</summary>
public sealed class Pluck(double decay = 0.35, double brightness = 10, double filterDecay = 0.08) : Instrument
{
    public override double Tail => 0.15;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(0.002, 1e9, 1, 0.12);
        var lp = new Svf(rate);
        double ph = 0;
        var dt = freq / rate;
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            // Velocity raises the brightness as well as the loudness: at brightness 10 and
            // velocity 0.5 the cutoff starts at 6.2 times the pitch and falls towards 1.2 times.
            if ((i & 15) == 0) lp.Set(freq * (1.2 + brightness * vel * Math.Exp(-t / filterDecay)), 0.8);
            var s = 0.6 * Dsp.Saw(ph, dt) + 0.4 * Dsp.Pulse(ph, dt, 0.35);
            var y = lp.Process(s);
            o[i] += (float)(y * env.Level(t, held) * Math.Exp(-t / decay) * vel);
            ph += dt;
            if (ph >= 1) ph -= 1;
        }
    }
}
