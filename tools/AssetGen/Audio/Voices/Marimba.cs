/*
 * Adds up to three decaying sines per note into the output span, with the envelope handling only
 * the attack and the release after the held time.
 */
namespace Vimbledrop.AssetGen.Audio.Voices;

/// <summary>A wooden mallet: the fundamental plus the quickly fading fourth and tenth partials of a bar.</summary>
public sealed class Marimba(double decay = 0.45) : Instrument
{
    public override double Tail => 0.1;

    protected override void Voice(Span<float> o, int rate, double held, double freq, float vel, int seed)
    {
        var env = new Adsr(0.0015, 1e9, 1, 0.09);
        var nyq = rate * 0.45;
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / rate;
            var w = Dsp.Tau * freq * t;
            var s = Math.Sin(w) * Math.Exp(-t / decay);
            // A partial is left out once it would pass 45% of the sample rate, where it would near
            // aliasing. At 44.1 kHz the limit is 19845 Hz, so the 9.9 partial goes for notes above
            // about 2005 Hz.
            if (freq * 3.93 < nyq) s += 0.32 * Math.Sin(w * 3.93) * Math.Exp(-t / 0.07);
            if (freq * 9.9 < nyq) s += 0.1 * Math.Sin(w * 9.9) * Math.Exp(-t / 0.018);
            o[i] += (float)(s * env.Level(t, held) * vel);
        }
    }
}
