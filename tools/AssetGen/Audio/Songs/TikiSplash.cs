using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio.Songs;

/// <summary>
/// Sunny island groove, 100 BPM in A minor turning to its relative C major, 16 bars: a marimba
/// tune with a steel-drum bell doubling the chorus, off-beat plucked chords, a syncopated round
/// bass, and hand percussion (kick, rim clicks, claps on three, busy shaker). The last bar turns on
/// E7 so the loop lands back on A minor.
/// </summary>
public static class TikiSplash
{
    private const string Chords =
        "Am | D | Am | D | F | G | Am | E7 |" +
        "C | G | Am | Em | F | G | Dm E7 | Am E7";

    private const string Tune =
        "E5:1 A5:2 C6:1 B5:2 A5:2 | F#5:2 A5:1 D6:3 r:2 | E5:1 A5:2 C6:1 E6:2 D6:2 | C6:2 B5:2 A5:4 |" +
        "A5:1 C6:2 A5:1 F5:2 A5:2 | G5:2 B5:1 D6:3 r:2 | C6:1 B5:1 A5:2 E5:2 A5:2 | G#5:4 B5:2 r:2 |" +
        "G5:1 C6:2 E6:1 D6:2 C6:2 | B5:2 D6:1 G6:3! r:2 | E6:1 D6:1 C6:2 A5:2 C6:2 | B5:2 G5:2 E5:4 |" +
        "F5:1 A5:2 C6:1 F6:2 E6:2 | D6:2 B5:1 G5:3 r:2 | A5:2 F5:2 G#5:2 B5:2 | A5:4 E5:2 G#5:2";

    public static Arrangement Build()
    {
        var a = new Arrangement(100, 4, 16) { EchoBeats = 0.75, EchoFeedback = 0.32, EchoTone = 3400, RoomSize = 0.74, LoudnessDb = -16f };
        var h = Harmony.Parse(Chords, 4);
        var tune = Melody.Parse(Tune, 0, 0.5, 0.82f, 0.7);

        a.Add("marimba", new Marimba(0.5), 0.44f, reverb: 0.18f, echo: 0.22f).Add(tune);
        a.Add("steel drum", new FmBell(2.0, 1.6, 0.7, 0.1, 0.25), 0.16f, reverb: 0.2f, echo: 0.2f)
            .Add(tune.Where(n => n.Start >= a.Bar(8)).Select(n => n with { Midi = n.Midi + 12, Velocity = n.Velocity * 0.75f }));

        var skank = a.Add("skank", new Pluck(0.15, 11, 0.04), 0.22f, reverb: 0.15f, duck: 0.3f);
        Patterns.Comp(a, skank, h, "..x-..x-..x-..x-", 0, 16, 57, 76, 3, 0.7f, gate: 0.45);

        var bass = a.Add("bass", new Bass(0.25, 0.5), 0.5f, duck: 0.2f);
        Patterns.Bass(a, bass, h, "R:3! R:1 5:2 8:1 a:1", 0, 16, 33, 0.85f, 0.7);

        var pad = a.Add("pad", new Pad(1500, 0.4, 0.9), 0.07f, reverb: 0.3f, duck: 0.4f);
        Patterns.Sustain(a, pad, h, 8, 16, 57, 76, 4, 0.6f);

        var rng = new Rng(100);
        a.Drums.Gain = 0.6f;
        a.Drums.Reverb = 0.1f;
        Patterns.Drums(a, Drum.Kick, "X.....x...x.....", 0, 16, 0.85f);
        Patterns.Drums(a, Drum.Rim, "...x..x....x..x.", 0, 16, 0.4f, humanize: rng);
        Patterns.Drums(a, Drum.Clap, "........x.......", 0, 16, 0.5f);
        Patterns.Drums(a, Drum.Shaker, "xoxxxoxxxoxxxoxo", 0, 16, 0.26f, humanize: rng);
        Patterns.Drums(a, Drum.HatOpen, "..............x.", 8, 16, 0.25f);
        Patterns.Drums(a, Drum.Snare, "........o.x.xxxX", 7, 8, 0.4f);
        Patterns.Drums(a, Drum.Snare, "....o.o.x.x.xxxX", 15, 16, 0.45f);
        return a;
    }
}
