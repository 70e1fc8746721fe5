using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The app's icon for the desktop menu and the window: a rounded peach tile holding the open box
/// with two glossy balls in it and a third one dropping in from the top, with a sparkle.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    public static Canvas Draw()
    {
        const int s = Size;
        var c = new Canvas(s, s);
        var tile = RoundRect(10, 8, s - 10, s - 14, 56);
        c.FillMask(Mask.FromShape(s, s, tile).Shifted(0, 6).Blur(6f), Palette.ShadowInk, 0.35f);
        var top = Rgba.Hex("#FFE3D3");
        var bottom = Rgba.Hex("#FFB3C1");
        c.Fill(tile, (x, y) =>
        {
            var glow = Clamp01(1f - Length(x - s * 0.3f, y - s * 0.25f) / (s * 0.75f));
            return Rgba.Lerp(Rgba.Lerp(top, bottom, SmoothStep(8, s - 14, y)), Rgba.White, glow * 0.25f);
        }, 1.3f);
        c.Fill(tile.Outline(2.5f).Intersect(tile), Rgba.White, 1.2f, 0.4f);

        // The box: two candy walls and a floor, open at the top.
        var wall = Rgba.Hex("#FF9E80");
        var box = Union(Capsule(54, 104, 54, 206, 9), Capsule(202, 104, 202, 206, 9), Capsule(54, 206, 202, 206, 9));
        c.FillMask(Mask.FromShape(s, s, box).Shifted(0, 4).Blur(3f), Palette.ShadowInk, 0.3f);
        c.Fill(box, (x, y) => Rgba.Lerp(wall, Rgba.White, 0.25f * (1f - SmoothStep(100, 210, y))), 1.2f);

        // Two balls resting in the box and one on its way in.
        BallPainter.Body(c, 97, 168, 34, Palette.BallTints[4]);
        BallPainter.Face(c, 97, 174, 34);
        BallPainter.Body(c, 161, 162, 40, Palette.BallTints[0]);
        BallPainter.Face(c, 161, 169, 40);
        BallPainter.Body(c, 128, 66, 28, Palette.BallTints[2]);
        BallPainter.Face(c, 128, 71, 28);
        c.Fill(Effects.SparkleShape(206, 52, 16), Rgba.White, 1.2f, 0.95f);
        c.Fill(Effects.SparkleShape(52, 64, 8), Rgba.White, 1.2f, 0.8f);
        return c;
    }
}
