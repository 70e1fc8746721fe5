/*
 * Builds two glyph shapes centred on (48, 48); All pairs each sprite name with the method that
 * makes its shape, which runs only when called.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>Glyphs of the title screen: a cog for the settings and a day page for the daily drop.</summary>
public static class LaunchIcons
{
    public static readonly (string Name, Func<Sdf> Shape)[] All =
    [
        ("icon_settings", Cog),
        ("icon_calendar", DayPage),
    ];

    private static Sdf Cog()
    {
        var teeth = new List<Sdf> { Circle(48, 48, 27) };
        for (int i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            // The tooth starts at radius 26, inside the disc of 27, so no gap opens at its root.
            teeth.Add(Capsule(48 + MathF.Cos(a) * 26, 48 + MathF.Sin(a) * 26, 48 + MathF.Cos(a) * 36, 48 + MathF.Sin(a) * 36, 7.5f));
        }
        return Union(teeth.ToArray()).Subtract(Circle(48, 48, 11));
    }

    private static Sdf DayPage()
    {
        var page = RoundRect(16, 22, 80, 82, 12);
        var rings = Union(Capsule(33, 12, 33, 28, 5), Capsule(63, 12, 63, 28, 5));
        var band = RoundRect(22, 34, 74, 40, 2);
        var dot = Star(48, 60, 5, 14, 6.5f, -MathF.PI / 2);
        // Cuts of radius 7.5 around rings of half-width 5 leave a 2.5 gap; the rings join after
        // the cut, so it spares them.
        return Union(page.Subtract(band, dot, Circle(33, 24, 7.5f), Circle(63, 24, 7.5f)), rings);
    }
}
