/*
 * Builds each note from a pulse and a sine that share one phase, so the vibrato moves both
 * together, then filters the mix at a cutoff fixed for the whole note.
 */
namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>A cute reedy lead: a narrow pulse, softly filtered, with vibrato that arrives after the attack.</summary>
public sealed class PulseLead(double duty = 0.3, double vibratoDepth = 0.18) : Instrument
{
    public override double Tail => 0.15;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(0.012, 0.25, 0.7, 0.12);
        var lp = new Svf(rate);
        lp.Set(Math.Min(freq * 4, 6000), 0.6);
        double ph = 0, vib = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            // Vibrato depth is in semitones: zero for the first 0.15 s, then rising to full at 0.4
            // s, so notes shorter than 0.15 s stay steady.
            var depth = vibratoDepth * Math.Clamp((t - 0.15) / 0.25, 0, 1);
            var f = freq * Math.Pow(2, depth * Math.Sin(vib) / 12.0);
            var dt = f / rate;
            var s = Dsp.Pulse(ph, dt, duty) * 0.7 + 0.3 * Math.Sin(Dsp.Tau * ph);
            o[i] += (float)(lp.Process(s) * env.Level(t, held) * vel);
            ph += dt;
            if (ph >= 1) ph -= 1;
            vib += Dsp.Tau * 5.6 / rate;
        }
    }
}
