using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio.Songs;

/// <summary>
/// Calm and dreamy, 84 BPM in F major, 16 bars of seventh chords: a music-box tune over a soft
/// electric piano and pad, a half-time kick and rim, with long echoes. The second half adds a
/// rolling harp-like arpeggio and climbs higher before settling on a suspended dominant.
/// </summary>
public static class DreamyClouds
{
    private const string Chords =
        "Fmaj7 | Am7 | Bbmaj7 | C7sus4 C7 | Fmaj7 | Dm7 | Gm7 | C7 |" +
        "Bbmaj7 | Am7 | Gm7 | Fmaj7 | Bbmaj7 | Am7 Dm7 | Gm7 | Csus4 C";

    private const string Tune =
        "A5:3 G5:1 F5:2 C5:2 | E5:6 r:2 | D5:2 F5:2 A5:3 G5:1 | G5:6 r:2 |" +
        "A5:3 G5:1 F5:2 A5:2 | C6:4 A5:2 F5:2 | Bb5:3 A5:1 G5:2 D5:2 | E5:2 F5:2 G5:4 |" +
        "F5:2 A5:2 D6:4 | C6:3 A5:1 E5:4 | D6:2 Bb5:2 G5:2 F5:2 | E5:2 F5:2 A5:4 |" +
        "F5:2 A5:2 D6:2 F6:2! | E6:4 D6:2 C6:2 | Bb5:3 A5:1 G5:2 F5:2 | G5:4 E5:2 r:2";

    public static Arrangement Build()
    {
        var a = new Arrangement(84, 4, 16) { EchoBeats = 0.75, EchoFeedback = 0.42, EchoTone = 2600, RoomSize = 0.88, RoomDamping = 0.35 };
        var h = Harmony.Parse(Chords, 4);

        var box = a.Add("music box", new FmBell(3.5, 1.1, 1.3, 0.06, 0.5), 0.34f, reverb: 0.45f, echo: 0.4f);
        box.Add(Melody.Parse(Tune, 0, 0.5, 0.75f, 0.95));
        // A soft octave-down shadow of the tune for warmth.
        a.Add("tune warmth", new FmBell(1.0, 0.5, 1.0, 0.2, 0.4), 0.1f, reverb: 0.3f)
            .Add(Melody.Parse(Tune, 0, 0.5, 0.6f, 0.95).Select(n => n with { Midi = n.Midi - 12 }));

        var keys = a.Add("e-piano", new EPiano(), 0.2f, reverb: 0.3f, echo: 0.1f, duck: 0.15f);
        Patterns.Comp(a, keys, h, "x-----x-----x---", 0, 16, 53, 72, 4, 0.55f, gate: 0.95);

        var pad = a.Add("pad", new Pad(900, 0.9, 1.6), 0.12f, reverb: 0.5f);
        Patterns.Sustain(a, pad, h, 0, 16, 57, 79, 4, 0.6f, 0.3);

        var harp = a.Add("harp", new Pluck(0.6, 5, 0.12), 0.2f, reverb: 0.4f, echo: 0.35f);
        Patterns.Arp(a, harp, h, "0.1.2.3.4.3.2.1.", 8, 16, 65, 0.5f, gate: 1.6);

        var bass = a.Add("bass", new Bass(0.12, 0.9), 0.36f, duck: 0.1f);
        Patterns.Bass(a, bass, h, "R:3 R:1 5:3 a:1", 0, 16, 36, 0.8f, 0.9);

        var rng = new Rng(84);
        a.Drums.Gain = 0.55f;
        a.Drums.Reverb = 0.15f;
        Patterns.Drums(a, Drum.SoftKick, "x.........x.....", 0, 16, 0.8f);
        Patterns.Drums(a, Drum.Rim, "........x.......", 0, 16, 0.35f);
        Patterns.Drums(a, Drum.Shaker, "o.xoo.xoo.xoo.xo", 0, 16, 0.22f, humanize: rng);
        Patterns.Drums(a, Drum.HatClosed, "..o...o...o...o.", 8, 16, 0.3f, humanize: rng);
        return a;
    }
}
