/*
 * Assembles the song as data: Build parses the chord and tune texts, creates the instrument parts,
 * and lets Patterns write notes and drum hits into the arrangement it returns. The accompaniment
 * reads one shared Harmony, so changing a chord moves stabs, pad, arpeggio and bass, but not the
 * written-out tune. The texts, the 24-bar length and the bar ranges given to Patterns have to be
 * changed together.
 */
using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio.Songs;

/// <summary>
/// Playful and upbeat, 128 BPM in G major, 24 bars in three eight-bar phrases: a hopping tune, a
/// chorus that climbs through IV-V-iii-vi, and the tune again with a new ending that turns back
/// to the top through the dominant seventh.
/// </summary>
public static class CandyHop
{
    private const string Chords =
        "G | Em | C | D | G | Em | C D | G |" +
        "C | D | Bm | Em | C | D | Am7 | D7 |" +
        "G | Em | C | D | Em | C | Am D | G D7";

    /// <summary>
    /// Serves as bars 0-3 and again as bars 16-19. Melody.Parse skips '|' like a space, so each bar
    /// must add up to 8 eighths by hand; one short bar would pull all later notes early.
    /// </summary>
    private const string Verse =
        "D5:1 G5:1 B5:1 G5:1 A5:1 B5:1 r:1 D6:1! | B5:2 G5:1 E5:1 r:1 E5:1 G5:1 B5:1 |" +
        "C6:1 B5:1 A5:1 G5:1 E5:1 G5:1 r:1 C6:1 | A5:3 F#5:1 D5:2 r:2 |";

    private const string Tune =
        Verse +
        "D5:1 G5:1 B5:1 G5:1 A5:1 B5:1 r:1 D6:1! | E6:2 D6:1 B5:1 r:1 G5:1 A5:1 B5:1 |" +
        "C6:1 B5:1 A5:1 G5:1 F#5:1 A5:1 D6:1 C6:1 | B5:3 A5:1 G5:2 r:2 |" +
        "E5:2 G5:1 C6:1 r:1 B5:1 C6:1 E6:1! | D6:3 C6:1 A5:2 F#5:2 |" +
        "F#5:1 B5:1 D6:1 B5:1 F#5:1 D5:1 F#5:1 B5:1 | G5:4 r:2 E5:1 F#5:1 |" +
        "G5:2 E5:1 G5:1 C6:2 B5:1 A5:1 | F#5:2 A5:1 D6:1 r:1 A5:1 B5:1 C6:1 |" +
        "C6:2 B5:1 A5:1 E5:2 G5:1 A5:1 | F#5:2 A5:1 C6:1 B5:1 A5:1 G5:1 F#5:1 |" +
        Verse +
        "G5:1 B5:1 E6:1 D6:1 B5:1 G5:1 r:1 B5:1 | C6:2 E6:2! D6:1 C6:1 B5:1 A5:1 |" +
        "A5:1 C6:1 E6:1 C6:1 D6:1 C6:1 A5:1 F#5:1 | G5:2 D5:1 G5:1 A5:1 B5:1 C6:1 A5:1";

    public static Arrangement Build()
    {
        var a = new Arrangement(128, 4, 24) { EchoBeats = 0.5, EchoFeedback = 0.25, EchoTone = 3800, RoomSize = 0.78 };
        var h = Harmony.Parse(Chords, 4);
        var tune = Melody.Parse(Tune, 0, 0.5, 0.8f, 0.8);

        a.Add("lead", new PulseLead(0.25, 0.15), 0.42f, reverb: 0.18f, echo: 0.18f).Add(tune);
        a.Add("sparkle", new FmBell(3.0, 0.9, 0.5, 0.05, 0.2), 0.1f, reverb: 0.25f, echo: 0.25f)
            .Add(tune.Where(n => n.Start >= a.Bar(8)).Select(n => n with { Midi = n.Midi + 12, Velocity = n.Velocity * 0.8f }));

        var marimba = a.Add("marimba", new Marimba(0.35), 0.26f, reverb: 0.15f, echo: 0.15f);
        Patterns.Arp(a, marimba, h, "0.2.3.2.0.2.3.4.", 8, 16, 55, 0.55f);
        Patterns.Arp(a, marimba, h, "0.23.20.2.3.4.3", 16, 24, 55, 0.5f);

        var stabs = a.Add("stabs", new Pluck(0.2, 9, 0.05), 0.18f, reverb: 0.12f, duck: 0.35f);
        // Hits fall on the off-beat eighths plus the last sixteenth. None lands on step 0, so
        // Comp's downbeat accent does not apply and they play at 0.65 * 0.86 = 0.559.
        Patterns.Comp(a, stabs, h, "..x-..x-..x-..xx", 0, 24, 55, 74, 3, 0.65f, gate: 0.5);

        var pad = a.Add("pad", new Pad(1300, 0.3, 0.8), 0.08f, reverb: 0.3f, duck: 0.5f);
        Patterns.Sustain(a, pad, h, 8, 16, 55, 76, 4, 0.7f);

        var bass = a.Add("bass", new Bass(0.5, 0.25), 0.45f, duck: 0.25f);
        // The tokens add up to eight eighths, one 4-beat bar, so the pattern restarts on each
        // downbeat. Floor 31 is G1, the key's own root, which puts D at 38.
        Patterns.Bass(a, bass, h, "R:1! 8:1 R:1 8:1 R:1 8:1 5:1 8:1", 0, 24, 31, 0.85f, 0.6);

        // The humanized calls below share this generator and draw once per sounding hit, so
        // adding, removing or reordering such a call changes the loudness of the hits that come
        // after it.
        var rng = new Rng(128);
        a.Drums.Gain = 0.6f;
        Patterns.Drums(a, Drum.Kick, "X...x...X...x...", 0, 24, 0.95f);
        Patterns.Drums(a, Drum.Clap, "....x.......x...", 0, 24, 0.55f);
        Patterns.Drums(a, Drum.HatClosed, "xoXoxoXoxoXoxoXo", 0, 8, 0.3f, humanize: rng);
        Patterns.Drums(a, Drum.HatOpen, "..x...x...x...x.", 8, 16, 0.28f, humanize: rng);
        // The rests at steps 2, 6, 10 and 14 are where the open hat above strikes, so edit the two
        // texts together.
        Patterns.Drums(a, Drum.HatClosed, "xo.oxo.oxo.oxo.o", 8, 16, 0.28f, humanize: rng);
        Patterns.Drums(a, Drum.HatClosed, "xoXoxoXoxoXoxoXo", 16, 24, 0.3f, humanize: rng);
        Patterns.Drums(a, Drum.Snare, "............xxxX", 7, 8, 0.45f);
        Patterns.Drums(a, Drum.Snare, "........x.x.xxxX", 15, 16, 0.5f);
        Patterns.Drums(a, Drum.Snare, "............oxxX", 23, 24, 0.45f);
        Patterns.Drums(a, Drum.Shaker, "..x...x...x...x.", 16, 24, 0.3f, humanize: rng);
        return a;
    }
}
