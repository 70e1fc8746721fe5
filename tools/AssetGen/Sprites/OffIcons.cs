using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The "turned off" settings glyphs: the music, sound and vibration icons crossed by a bold
/// diagonal slash, with a thin clear gap so the slash reads apart from the glyph at small sizes.
/// </summary>
public static class OffIcons
{
    private const float SlashHalf = 6f;
    private const float Gap = 4f;

    public static readonly (string Name, Func<Sdf> Shape)[] All =
    [
        ("icon_music_off", () => Slashed(Icons.Note())),
        ("icon_sound_off", () => Slashed(Icons.Speaker())),
        ("icon_vibrate_off", () => Slashed(Icons.Vibrate())),
    ];

    /// <summary>The glyph with a slash from the top left to the bottom right laid over it.</summary>
    public static Sdf Slashed(Sdf glyph)
    {
        var slash = Capsule(19, 19, 77, 77, SlashHalf);
        return Union(glyph.Subtract(slash.Grow(Gap)), slash);
    }
}
