/*
 * Lists the effects, the jingle and the music tracks as file names paired with generators, and
 * wraps each in an AssetJob whose delegate returns WAV bytes. Jobs is a lazy iterator and the
 * audio is made only when a job's delegate runs, so listing the jobs does no synthesis. The
 * effects and the jingle are encoded at EffectRate, while a track is encoded at the rate of its
 * own arrangement.
 */
using Vimbledrop.AssetGen.Audio.Music;
using Vimbledrop.AssetGen.Audio.Songs;

namespace Vimbledrop.AssetGen.Audio;

/// <summary>Every sound effect and music track the game ships.</summary>
public static class SoundCatalog
{
    public const int EffectRate = 44100;

    private static readonly (string Name, Func<Arrangement> Build)[] Tracks =
    [
        ("bgm_0", SunnyBounce.Build),
        ("bgm_1", DreamyClouds.Build),
        ("bgm_2", CandyHop.Build),
        ("bgm_3", CarouselWaltz.Build),
        ("bgm_4", StarlitLullaby.Build),
        ("bgm_5", TikiSplash.Build),
    ];

    /// <summary>When set, each track's part levels are written here after it renders.</summary>
    public static Action<string, Arrangement>? OnTrackRendered { get; set; }

    private static readonly (string Name, Func<float[]> Make)[] Effects =
    [
        ("Drop", SoundEffects.Drop),
        ("Merge", SoundEffects.Merge),
        ("Lose", SoundEffects.Lose),
        ("Button", SoundEffects.Button),
    ];

    public static IEnumerable<AssetJob> Jobs()
    {
        foreach (var (name, make) in Effects)
            yield return new AssetJob(Path.Combine("Sounds", name + ".wav"), () => Wav.Encode(make(), EffectRate));
        yield return new AssetJob(Path.Combine("Jingle", "Sorvane.wav"), () => Wav.Encode(StudioJingle.Build(), EffectRate));

        foreach (var (name, build) in Tracks)
        {
            yield return new AssetJob(Path.Combine("Music", name + ".wav"), () =>
            {
                var arrangement = build();
                var samples = arrangement.Render();
                // Program runs the jobs in parallel, so the callback can be entered from several
                // threads at once and in any track order.
                OnTrackRendered?.Invoke(name, arrangement);
                return Wav.Encode(samples, arrangement.Rate);
            });
        }
    }
}
