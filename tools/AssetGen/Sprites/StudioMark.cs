using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The studio's badge: a soft rounded tile in a coral-to-peach glow with a glossy top, carrying a
/// bold rounded S that ends in a little ball, and a sparkle.
/// </summary>
public static class StudioMark
{
    public const int Size = 320;

    public static Canvas Draw()
    {
        const int s = Size;
        var c = new Canvas(s, s);
        var tile = RoundRect(26, 22, s - 26, s - 30, 76);
        c.FillMask(Mask.FromShape(s, s, tile).Shifted(0, 10).Blur(9f), Palette.ShadowInk, 0.38f);
        var top = Rgba.Hex("#FFB48A");
        var bottom = Rgba.Hex("#FF6F7A");
        c.Fill(tile, (x, y) =>
        {
            var t = SmoothStep(20, s - 30, y);
            var glow = Clamp01(1f - Length(x - s * 0.35f, y - s * 0.3f) / (s * 0.7f));
            return Rgba.Lerp(Rgba.Lerp(top, bottom, t), Rgba.White, glow * 0.18f);
        }, 1.3f);
        // A thin lighter rim inside the edge and a gloss band across the top.
        c.Fill(tile.Outline(3f).Intersect(tile), Rgba.White, 1.2f, 0.28f);
        var gloss = RoundRect(48, 36, s - 48, 132, 52).Intersect(tile);
        c.Fill(gloss, (x, y) => Rgba.White.WithAlpha(0.26f * (1f - SmoothStep(36, 132, y))), 2f);

        // The S: two arcs with round ends; the lower one finishes in a ball.
        const float r = 44, w = 17;
        var upper = Arc(160, 118, r, w, MathF.PI * 0.5f, MathF.PI * 1.83f);
        var lower = Arc(160, 206, r, w, -MathF.PI * 0.5f, MathF.PI * 0.78f);
        var letter = Union(upper, lower);
        c.FillMask(Mask.FromShape(s, s, letter).Shifted(0, 6).Blur(4f), Rgba.Hex("#B8404F"), 0.45f);
        c.Fill(letter, (x, y) => Rgba.Lerp(Rgba.White, Rgba.Hex("#FFE9DC"), SmoothStep(70, 260, y)), 1.2f);
        // The ball at the lower end, like the game's balls.
        float bx = 160 + MathF.Cos(MathF.PI * 0.78f) * r, by = 206 + MathF.Sin(MathF.PI * 0.78f) * r;
        BallPainter.Body(c, bx - 6, by + 4, 25, Palette.BallTints[2]);
        BallPainter.Face(c, bx - 6, by + 9, 25);
        c.Fill(Effects.SparkleShape(236, 78, 20), Rgba.White, 1.2f, 0.95f);
        c.Fill(Effects.SparkleShape(262, 114, 9), Rgba.White, 1.2f, 0.8f);
        return c;
    }
}
