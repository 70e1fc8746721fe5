using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio;

/// <summary>
/// The studio's jingle under the logo, about 1.6 s: a soft rising sweep as the badge pops in, a
/// marimba run up a major arpeggio with the letters, and a warm bell chord with a sparkle to close.
/// </summary>
public static class StudioJingle
{
    private const int Rate = SoundCatalog.EffectRate;

    public static float[] Build()
    {
        var o = new float[(int)(2.2 * Rate)];
        // The pop-in: a quick upward whoosh of a sine.
        double ph = 0;
        for (var i = 0; i < (int)(0.3 * Rate); i++)
        {
            var t = (double)i / Rate;
            var f = 220 + 660 * (1 - Math.Exp(-t / 0.08));
            ph += Dsp.Tau * f / Rate;
            var env = Math.Min(1, t / 0.01) * Math.Exp(-t / 0.09);
            o[i] += (float)(Math.Sin(ph) * env * 0.35);
        }
        // The letters: C6 E6 G6 C7 D7 E7 G7 on a marimba, one for each step of the reveal.
        var mallet = new Marimba(0.5);
        int[] run = [72, 76, 79, 84, 86, 88, 91];
        for (int k = 0; k < run.Length; k++)
            mallet.Play(o, Rate, (int)((0.42 + k * 0.07) * Rate), 0.12, Dsp.MidiToHz(run[k]), 0.45f + k * 0.04f, 10 + k);
        // The close: a bell chord (C major with the ninth) and a high sparkle.
        var bell = new FmBell(2.0, 1.1, 0.6, 0.08, 0.5);
        foreach (var (note, vel) in new (int, float)[] { (60, 0.4f), (67, 0.32f), (72, 0.36f), (76, 0.3f), (86, 0.18f) })
            bell.Play(o, Rate, (int)(1.02 * Rate), 0.6, Dsp.MidiToHz(note), vel, note);
        new FmBell(3.5, 0.6, 0.12, 0.03, 0.06).Play(o, Rate, (int)(1.2 * Rate), 0.2, Dsp.MidiToHz(103), 0.18f, 5);
        Mastering.RemoveDc(o);
        Mastering.Fade(o, Rate, 1, 300);
        Mastering.NormalizePeak(o, -2f);
        return o;
    }
}
