using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// Glyphs for the buttons that open the game's video channel and its social page: plain
/// generic shapes (a wide rounded screen with a play cut-out, a rounded tile with a letter f).
/// </summary>
public static class LinkIcons
{
    public static readonly (string Name, Func<Sdf> Shape)[] All =
    [
        ("icon_youtube", Channel),
        ("icon_facebook", Page),
    ];

    private static Sdf Channel()
    {
        var screen = RoundRect(11, 22, 85, 74, 17);
        var play = Polygon((41, 36.5f), (60, 48), (41, 59.5f)).Grow(2.5f);
        return screen.Subtract(play);
    }

    private static Sdf Page()
    {
        var tile = RoundRect(14, 14, 82, 82, 17);
        // A lower-case f: a stem running out through the bottom edge, a hook at the top, a bar.
        const float w = 6f;
        var stem = Capsule(54, 110, 54, 40, w);
        var hook = Arc(66, 40, 12, w, MathF.PI, MathF.PI * 1.5f);
        var top = Capsule(66, 28, 71, 28, w);
        var bar = Capsule(44, 51, 68, 51, w * 0.85f);
        return tile.Subtract(stem, hook, top, bar);
    }
}
