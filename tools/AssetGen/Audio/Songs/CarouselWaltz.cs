/*
 * Sets up a waltz of 24 three-beat bars: Build parses harmony and tune, gives the tune to the
 * melodic parts, and has Patterns fill in the rest. Sixteenth-step texts need 12 characters a bar
 * and tune bars 6 eighths, because position in the text alone decides where a beat falls. The
 * caller gets notes, levels and effect settings, not rendered sound.
 */
using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio.Songs;

/// <summary>
/// Whimsical carousel waltz, 3/4 at 120 BPM in D major, 24 bars (A, B, A with a new ending): a
/// music-box tune doubled by a soft reed, oom-pah-pah bass and plucked chords, light percussion.
/// </summary>
public static class CarouselWaltz
{
    private const string Chords =
        "D | Bm | G | A | D | Bm | Em:2 A:1 | D |" +
        "G | A | F#m | Bm | G | A | Bm | A7 |" +
        "D | Bm | G | A | D | Bm | Em:2 A:1 | D";

    private const string Tune =
        "F#5:4 E5:2 | D5:2 F#5:2 B5:2 | B5:4 A5:2 | E5:6 |" +
        "F#5:4 E5:2 | D5:2 F#5:2 D6:2 | B5:2 G5:2 C#6:2 | D6:6 |" +
        "B5:3 C#6:1 D6:2 | C#6:2 A5:2 E5:2 | A5:3 G5:1 F#5:2 | D5:2 F#5:2 B5:2 |" +
        "D6:3 B5:1 G5:2 | E5:2 A5:2 C#6:2 | D6:2 C#6:2 B5:2 | A5:4 G5:2 |" +
        "F#5:4 E5:2 | D5:2 F#5:2 B5:2 | B5:4 A5:2 | E5:4 F#5:1 G5:1 |" +
        "A5:4 F#5:2 | D6:2 B5:2 F#5:2 | G5:2 B5:2 C#6:2! | D6:4 r:2";

    public static Arrangement Build()
    {
        var a = new Arrangement(120, 3, 24) { EchoBeats = 1.0, EchoFeedback = 0.3, EchoTone = 3000, RoomSize = 0.85 };
        var h = Harmony.Parse(Chords, 3);
        var tune = Melody.Parse(Tune, 0, 0.5, 0.78f, 0.92);

        a.Add("music box", new FmBell(4.0, 1.2, 1.1, 0.05, 0.35), 0.3f, reverb: 0.25f, echo: 0.25f).Add(tune);
        a.Add("reed", new PulseLead(0.5, 0.2), 0.12f, reverb: 0.3f)
            .Add(tune.Where(n => n.Start >= a.Bar(8) && n.Start < a.Bar(16)).Select(n => n with { Midi = n.Midi - 12 }));

        var pah = a.Add("pah", new Pluck(0.22, 6, 0.05), 0.2f, reverb: 0.2f);
        // Steps 4 and 8 are the second and third beats, leaving the first to the bass; each hit
        // lasts 2/4 * 0.6 = 0.3 beat.
        Patterns.Comp(a, pah, h, "....x-..x-..", 0, 24, 57, 74, 3, 0.6f, gate: 0.6);

        var bass = a.Add("oom", new Bass(0.3, 0.4), 0.5f);
        // Twelve eighths span two bars: a root on each first beat and a soft lead-in on the final
        // beat. Going from Bm (47) down to G (43), the lead-in comes from above, at 43 + 2 = 45.
        Patterns.Bass(a, bass, h, "R:2 r:4 R:2 r:2 a:2~", 0, 24, 38, 0.85f, 0.7);

        var bells = a.Add("glock", new FmBell(3.0, 0.8, 0.8, 0.04, 0.3), 0.22f, reverb: 0.3f, echo: 0.3f);
        Patterns.Arp(a, bells, h, "3...2...4...", 8, 16, 62, 0.5f);

        var pad = a.Add("pad", new Pad(1000, 0.6, 1.2), 0.08f, reverb: 0.3f);
        Patterns.Sustain(a, pad, h, 0, 24, 54, 74, 3, 0.55f);

        var rng = new Rng(120);
        a.Drums.Gain = 0.5f;
        Patterns.Drums(a, Drum.SoftKick, "x...........", 0, 24, 0.8f);
        Patterns.Drums(a, Drum.Shaker, "....x...x...", 0, 24, 0.32f, humanize: rng);
        // The 24 steps make a two-bar cycle counted from bar 8, so the rim sounds on the third
        // beat of bars 9, 11 and so on up to 23.
        Patterns.Drums(a, Drum.Rim, "............" + "........x...", 8, 24, 0.3f);
        Patterns.Drums(a, Drum.HatClosed, "..o...o...o.", 8, 16, 0.25f, humanize: rng);
        return a;
    }
}
