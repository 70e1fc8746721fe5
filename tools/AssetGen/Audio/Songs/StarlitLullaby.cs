using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Voices;

namespace Vimbledrop.AssetGen.Audio.Songs;

/// <summary>
/// A gentle lullaby rocking in 6/8 (counted in eighths, 168 a minute, so the dotted quarter sways at
/// 56) in E-flat major, 16 bars: a celesta tune over a rolling harp, warm strings and a soft bass
/// on the dotted beats, a brush of shaker and nothing louder. The second half climbs to the high
/// E-flat and settles on a suspended dominant so the loop rocks back to the top.
/// </summary>
public static class StarlitLullaby
{
    private const string Chords =
        "Eb | Cm | Ab | Bb | Eb | Gm | Ab | Bb |" +
        "Cm | Gm | Ab | Eb | Ab | Bb | Eb | Bbsus4 Bb";

    // Lengths in eighths: six to a bar.
    private const string Tune =
        "G5:3 Bb5:2 G5:1 | F5:2 Eb5:1 C5:3 | C5:2 Eb5:1 Ab5:3 | G5:3 F5:3 |" +
        "G5:3 Bb5:2 Eb6:1 | D6:3 Bb5:3 | C6:2 Bb5:1 Ab5:2 F5:1 | Bb5:6 |" +
        "Eb6:3 D6:2 C6:1 | Bb5:3 G5:3 | Ab5:2 C6:1 Eb6:3! | Bb5:3 G5:3 |" +
        "C6:2 Bb5:1 Ab5:2 G5:1 | F5:2 G5:1 Bb5:3 | G5:3 Eb5:3 | F5:4 r:2";

    public static Arrangement Build()
    {
        var a = new Arrangement(168, 6, 16) { EchoBeats = 3, EchoFeedback = 0.38, EchoTone = 2400, RoomSize = 0.9, RoomDamping = 0.4, LoudnessDb = -16f };
        var h = Harmony.Parse(Chords, 6);
        var tune = Melody.Parse(Tune, 0, 1, 0.72f, 0.95);

        a.Add("celesta", new FmBell(4.0, 0.7, 1.6, 0.08, 0.6), 0.38f, reverb: 0.45f, echo: 0.3f).Add(tune);
        a.Add("flute", new PulseLead(0.5, 0.25), 0.08f, reverb: 0.4f)
            .Add(tune.Where(n => n.Start >= a.Bar(8)).Select(n => n with { Midi = n.Midi - 12, Velocity = n.Velocity * 0.7f }));

        var harp = a.Add("harp", new Pluck(0.9, 4, 0.15), 0.22f, reverb: 0.45f, echo: 0.2f);
        Patterns.Arp(a, harp, h, "024342", 0, 16, 51, 0.5f, stepsPerBeat: 1, gate: 2.5);

        var strings = a.Add("strings", new Pad(800, 1.2, 2.0), 0.14f, reverb: 0.55f);
        Patterns.Sustain(a, strings, h, 0, 16, 55, 75, 4, 0.55f, 0.4);

        var bass = a.Add("bass", new Bass(0.08, 1.2), 0.34f);
        Patterns.Bass(a, bass, h, "R:6 5:6", 0, 16, 39, 0.7f, 0.95);

        var rng = new Rng(56);
        a.Drums.Gain = 0.4f;
        a.Drums.Reverb = 0.25f;
        Patterns.Drums(a, Drum.Shaker, "o.xo.x", 0, 16, 0.25f, stepsPerBeat: 1, humanize: rng);
        Patterns.Drums(a, Drum.SoftKick, "x.....", 8, 16, 0.45f, stepsPerBeat: 1);
        return a;
    }
}
