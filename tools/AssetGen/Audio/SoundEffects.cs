/*
 * Synthesises four short effects sample by sample as float arrays, which SoundCatalog encodes to
 * WAV. Each method takes an empty array from Buffer, adds its layers into it with +=, and hands
 * the mix to Finish for offset removal, fades and peak level. Random generators are created inside
 * the methods with constant seeds, so no state carries over from one call to the next. Rate is
 * taken from SoundCatalog.EffectRate, which keeps the synthesis and the encoder at the same sample
 * rate.
 */
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio;

/// <summary>The game's one-shot sounds, mono at 44.1 kHz, each ending in silence.</summary>
public static class SoundEffects
{
    private const int Rate = SoundCatalog.EffectRate;

    /// <summary>A soft airy plop: a falling breath of filtered noise around a round, dropping tone.</summary>
    public static float[] Drop()
    {
        var o = Buffer(0.25);
        var rng = new Rng(1001);
        var bp = new Svf(Rate);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / Rate;
            // The centre falls from 3100 Hz towards 500 Hz. Set computes a tangent, so it runs
            // only on every 16th sample; sample 0 passes the test, which gives the filter its
            // coefficients before the first Process.
            if ((i & 15) == 0) bp.Set(2600 * Math.Exp(-t / 0.09) + 500, 1.2);
            bp.Process(rng.Signed());
            var whooshEnv = Math.Sin(Math.PI * Math.Min(1, t / 0.22));
            o[i] += (float)(bp.Band * whooshEnv * whooshEnv * 0.35);
        }
        double ph = 0;
        const double start = 0.028;
        for (var i = (int)(start * Rate); i < o.Length; i++)
        {
            var t = (double)i / Rate - start;
            var f = 150 + 300 * Math.Exp(-t / 0.025);
            // The pitch slides from 450 Hz towards 150 Hz, so the phase is summed step by step.
            // Multiplying a changing f by t instead would bend the pitch away from f.
            ph += Dsp.Tau * f / Rate;
            var env = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.055);
            o[i] += (float)((Math.Sin(ph) + 0.15 * Math.Sin(2 * ph)) * env * 0.8);
        }
        return Finish(o, 1, 20);
    }

    /// <summary>A bubbly pop with a bright rising two-note chime and a sparkle on top.</summary>
    public static float[] Merge()
    {
        var o = Buffer(0.42);
        var rng = new Rng(2002);
        // The bubble: a quick upward sweep.
        double ph = 0;
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / Rate;
            // Rises from 260 Hz towards 900 Hz, passing about 665 Hz after 18 ms.
            var f = 900 - 640 * Math.Exp(-t / 0.018);
            ph += Dsp.Tau * f / Rate;
            var env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.045);
            o[i] += (float)(Math.Sin(ph) * env * 0.7);
            // A round thump underneath.
            o[i] += (float)(Math.Sin(Dsp.Tau * 130 * t) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.035) * 0.35);
        }
        // The pop itself: a tiny burst of band-passed noise.
        var bp = new Svf(Rate).Set(1800, 1.5);
        for (var i = 0; i < (int)(0.02 * Rate); i++)
        {
            var t = (double)i / Rate;
            bp.Process(rng.Signed());
            o[i] += (float)(bp.Band * Math.Exp(-t / 0.004) * 0.6);
        }
        var chime = new FmBell(2.0, 1.3, 0.22, 0.05, 0.08);
        chime.Play(o, Rate, (int)(0.04 * Rate), 0.3, Dsp.MidiToHz(88), 0.5f, 1);   // E6
        chime.Play(o, Rate, (int)(0.105 * Rate), 0.28, Dsp.MidiToHz(95), 0.55f, 2); // B6
        new FmBell(3.5, 0.6, 0.12, 0.03, 0.06).Play(o, Rate, (int)(0.17 * Rate), 0.2, Dsp.MidiToHz(100), 0.22f, 3); // E7
        return Finish(o, 1, 40);
    }

    /// <summary>A gently sad descending "wah-wah": four falling notes through an opening and closing filter.</summary>
    public static float[] Lose()
    {
        var o = Buffer(1.3);
        (double Start, double Len, int Midi)[] notes = [(0.0, 0.24, 67), (0.26, 0.24, 66), (0.52, 0.24, 65), (0.78, 0.5, 64)];
        for (var n = 0; n < notes.Length; n++)
        {
            var (start, len, midi) = notes[n];
            var last = n == notes.Length - 1;
            var lp = new Svf(Rate);
            double ph = 0, vib = 0;
            var s0 = (int)(start * Rate);
            var count = (int)((len + 0.06) * Rate);
            // Each note runs 0.06 s past its length, so neighbours overlap: the first fades out at
            // 0.29 s and the second enters at 0.26 s. The last would end at 1.34 s in a 1.3 s
            // buffer, which is why the loop also stops at o.Length.
            for (var i = 0; i < count && s0 + i < o.Length; i++)
            {
                var t = (double)i / Rate;
                // Measured in semitones: the first three notes sag by 0.15 over their length,
                // while the last holds for 0.2 s and then slides, reaching -0.6 at 0.5 s.
                var bend = last ? -0.6 * Math.Max(0, (t - 0.2) / 0.3) : -0.15 * t / len;
                var vibrato = last ? 0.25 * Math.Min(1, t / 0.15) * Math.Sin(vib) : 0;
                var f = Dsp.MidiToHz(midi + bend + vibrato);
                var dt = f / Rate;
                var wah = Math.Sin(Math.PI * Math.Min(1, t / len));
                if ((i & 15) == 0) lp.Set(320 + 1400 * Math.Pow(wah, 1.5), 2.2);
                // Here ph counts cycles from 0 to 1, the form the saw and pulse take, so the sine
                // needs the factor Tau.
                var src = 0.55 * Dsp.Saw(ph, dt) + 0.3 * Dsp.Pulse(ph, dt, 0.5) + 0.35 * Math.Sin(Dsp.Tau * ph);
                var y = lp.Process(src);
                var env = Math.Min(1, t / 0.02) * Math.Clamp((len + 0.05 - t) / 0.06, 0, 1);
                if (last) env *= Math.Exp(-Math.Max(0, t - 0.25) / 0.25);
                o[s0 + i] += (float)(y * env * 0.6);
                ph += dt;
                if (ph >= 1) ph -= 1;
                vib += Dsp.Tau * 5.2 / Rate;
            }
        }
        // A little room so it does not sound dry and harsh.
        var room = Reverb.Process(o, Rate, 0.7, 0.45, 0.015);
        for (var i = 0; i < o.Length; i++) o[i] += room[i] * 0.6f;
        return Finish(o, 2, 120);
    }

    /// <summary>A crisp, soft tick: two short high partials, a small wooden body and a breath of noise.</summary>
    public static float[] Button()
    {
        var o = Buffer(0.08);
        var rng = new Rng(3003);
        var hp = new OnePole(Rate, 4000);
        for (var i = 0; i < o.Length; i++)
        {
            var t = (double)i / Rate;
            // The 0.6 ms ramp, about 26 samples, keeps the onset from starting with a jump.
            var a = Math.Min(1, t / 0.0006);
            var tick = (Math.Sin(Dsp.Tau * 1850 * t) + 0.5 * Math.Sin(Dsp.Tau * 3150 * t)) * Math.Exp(-t / 0.008);
            var body = Math.Sin(Dsp.Tau * 640 * t) * Math.Exp(-t / 0.013) * 0.6;
            var noise = hp.HighPass(rng.Signed()) * Math.Exp(-t / 0.0025) * 0.5;
            o[i] += (float)((tick + body + noise) * a * 0.6);
        }
        return Finish(o, 0.5f, 15);
    }

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>
    /// Works on o in place and returns the same array. The peak is set last because removing the
    /// offset and fading both change the sample values it depends on.
    /// </summary>
    private static float[] Finish(float[] o, float fadeInMs, float fadeOutMs)
    {
        Mastering.RemoveDc(o);
        Mastering.Fade(o, Rate, fadeInMs, fadeOutMs);
        Mastering.NormalizePeak(o, -1.5f);
        return o;
    }
}
