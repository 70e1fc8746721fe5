/*
 * Paints the badge on one canvas from back to front. The union of the ball circles, grown by 7,
 * gives the drop shadow and the cream sticker, and the same outline later clips each ball's layer.
 * Sparkles go on last, unclipped.
 */
using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>The title badge without text: a heap of smiling balls with a sticker outline and sparkles.</summary>
public static class Logo
{
    /// <summary>
    /// Listed back to front, so the big ball at the end covers its neighbours. Tint is an index
    /// into Palette.BallTints.
    /// </summary>
    private static readonly (float X, float Y, float R, int Tint)[] Balls =
    [
        (166, 96, 44, 4), (348, 88, 50, 7), (258, 54, 36, 1),
        (118, 178, 62, 5), (394, 172, 66, 2), (256, 158, 86, 0),
    ];

    public static Canvas Draw()
    {
        const int w = 512, h = 256;
        var c = new Canvas(w, h);
        var heap = Shapes.Union(Balls.Select(b => Shapes.Circle(b.X, b.Y, b.R)).ToArray());
        var sticker = heap.Grow(7f);
        c.FillMask(Mask.FromShape(w, h, sticker).Shifted(0, 4).Blur(3f), Palette.ShadowInk, 0.35f);
        c.Fill(sticker, Palette.Cream, 1.2f);
        foreach (var (x, y, r, tint) in Balls)
        {
            // A layer per ball lets the clip trim its blurred shade at the sticker's edge without
            // touching what is already on the main canvas.
            var layer = new Canvas(w, h);
            // A soft contact shade where this ball overlaps the ones behind it.
            layer.FillMask(Mask.FromShape(w, h, Shapes.Circle(x + 2, y + 4, r + 1)).Blur(4f), Palette.ShadowInk, 0.3f);
            BallPainter.Body(layer, x, y, r, Palette.BallTints[tint]);
            BallPainter.Face(layer, x, y + r * 0.2f, r);
            layer.ClipTo(Mask.FromShape(w, h, sticker));
            c.Composite(layer);
        }
        foreach (var (x, y, s) in new (float, float, float)[] { (38, 70, 15), (478, 60, 13), (455, 232, 9), (60, 232, 8), (208, 24, 8) })
            c.Fill(Effects.SparkleShape(x, y, s), Rgba.White, 1.2f);
        return c;
    }
}
