/*
 * Turns chord and melody texts into a 16-bar loop. Build parses them, plays the tune on two
 * layered parts an octave apart, and hands the shared Harmony to Patterns, which appends notes to
 * the other parts and hits to the drums. The arpeggio, the shaker and a stronger pad enter at bar
 * 8, so moving that boundary means editing several ranges.
 */
using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio.Songs;

/// <summary>
/// Cheerful and bouncy, 112 BPM in C major, 16 bars. Verse (I-vi-IV-V twice, the second time rising
/// to the octave) then a lift through IV-V-iii-vi-ii-V with marimba arpeggios and shaker, ending on
/// the dominant so the loop falls back home.
/// </summary>
public static class SunnyBounce
{
    private const string Chords =
        "C | Am | F | G | C | Am | Dm G | C |" +
        "F | G | Em | Am | Dm | G | C/E F | G";

    private const string Tune =
        "E5:1 G5:1 r:1 G5:1 A5:1 G5:1 E5:2 | C5:1 E5:1 r:1 E5:1 D5:2 C5:2 |" +
        "A4:1 C5:1 r:1 F5:1 E5:1 F5:1 A5:2 | G5:3 F5:1 E5:2 D5:2 |" +
        "E5:1 G5:1 r:1 G5:1 A5:1 G5:1 C6:2! | B5:1 A5:1 r:1 E5:1 A5:2 G5:2 |" +
        "F5:1 A5:1 D5:1 F5:1 G5:1 B5:1 D6:2 | C6:4 r:4 |" +
        "A5:2 G5:1 F5:1 r:1 F5:1 G5:1 A5:1 | B5:2 A5:1 G5:1 r:1 D5:1 E5:1 G5:1 |" +
        "G5:2 E5:1 B4:1 r:1 E5:1 G5:1 B5:1 | A5:4 r:2 E5:1 G5:1 |" +
        "A5:2 F5:1 D5:1 r:1 D5:1 E5:1 F5:1 | G5:2 B5:1 D6:1! r:1 C6:1 B5:1 A5:1 |" +
        "G5:2 E5:2 A5:2 C6:2 | B5:3 A5:1 G5:2 D5:1 F5:1";

    public static Arrangement Build()
    {
        var a = new Arrangement(112, 4, 16) { EchoBeats = 0.75, EchoFeedback = 0.3, RoomSize = 0.82 };
        var h = Harmony.Parse(Chords, 4);
        var tune = Melody.Parse(Tune, 0, 0.5, 0.8f, 0.9);

        a.Add("bell lead", new FmBell(2.0, 1.8, 0.9, 0.15, 0.2, 6), 0.38f, reverb: 0.25f, echo: 0.22f).Add(tune);
        a.Add("lead body", new PulseLead(0.3, 0.12), 0.1f, reverb: 0.2f)
            .Add(tune.Select(n => n with { Midi = n.Midi - 12 }));

        var answer = a.Add("marimba", new Marimba(0.4), 0.3f, reverb: 0.2f, echo: 0.3f);
        // Answers the tune in the gap it leaves in bar 7: the rest lasts 4 * 0.5 = 2 beats, just
        // as long as the tune's C6, and the four eighths end where the arpeggio begins.
        answer.Add(Melody.Parse("r:4 C6:1 G5:1 E5:1 G5:1", a.Bar(7), 0.5, 0.75f));
        Patterns.Arp(a, answer, h, "0.2.3.2.4.2.3.2.", 8, 16, 60, 0.55f);

        var stabs = a.Add("stabs", new Pluck(0.25, 8, 0.06), 0.2f, reverb: 0.15f, duck: 0.3f);
        Patterns.Comp(a, stabs, h, "..x-..x-..x-..x-", 0, 16, 55, 74, 3, 0.7f, gate: 0.55);

        var pad = a.Add("pad", new Pad(1100, 0.4, 1.0), 0.11f, reverb: 0.3f, duck: 0.45f);
        Patterns.Sustain(a, pad, h, 0, 8, 52, 72, 4, 0.45f);
        // A separate call starts without a previous voicing, so the chord at bar 8 is placed near
        // the middle of the range instead of being led from bar 7.
        Patterns.Sustain(a, pad, h, 8, 16, 52, 76, 4, 0.7f);

        var bass = a.Add("bass", new Bass(0.4, 0.35), 0.5f, duck: 0.2f);
        // One bar of eighths whose last note leads into the next chord: from C (36) to Am (45) it
        // plays 44. Over C/E, R takes the slash bass E (40), not the root C.
        Patterns.Bass(a, bass, h, "R:1! r:1 8:1 R:1 5:1 R:1 8:1 a:1", 0, 16, 36, 0.85f, 0.7);

        var rng = new Rng(112);
        a.Drums.Gain = 0.6f;
        Patterns.Drums(a, Drum.Kick, "X...x...X...x...", 0, 16, 0.95f);
        Patterns.Drums(a, Drum.Clap, "....x.......x...", 0, 16, 0.5f);
        Patterns.Drums(a, Drum.HatClosed, "o.x.o.x.o.x.o.xo", 0, 16, 0.35f, humanize: rng);
        // Two bars of steps, so the open hat sounds only near the end of every second bar,
        // starting with bar 1.
        Patterns.Drums(a, Drum.HatOpen, "................" + "..............x.", 0, 16, 0.3f);
        Patterns.Drums(a, Drum.Snare, "............oxxX", 7, 8, 0.45f);
        Patterns.Drums(a, Drum.Snare, "........o.x.oxxX", 15, 16, 0.5f);
        Patterns.Drums(a, Drum.Shaker, "xoxoxoxoxoxoxoxo", 8, 16, 0.35f, humanize: rng);
        return a;
    }
}
