using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>Nine-slice panel, its shadow, and the candy button; all white or grey so the game tints them.</summary>
public static class UiSprites
{
    public static Canvas Panel()
    {
        var c = new Canvas(128, 128);
        c.Fill(Shapes.RoundRect(0, 0, 128, 128, 36), Rgba.White, 1.2f);
        return c;
    }

    /// <summary>The outline of the panel (same corners), seven pixels wide: a frame to tint round a chosen card.</summary>
    public static Canvas PanelRing()
    {
        var c = new Canvas(128, 128);
        var rect = Shapes.RoundRect(0, 0, 128, 128, 36);
        c.Fill(rect.Subtract(rect.Grow(-7f)), Rgba.White, 1.2f);
        return c;
    }

    public static Canvas PanelShadow()
    {
        var c = new Canvas(160, 160);
        var m = Mask.FromShape(160, 160, Shapes.RoundRect(16, 16, 144, 144, 36)).Blur(5.5f);
        c.FillMask(m, Palette.ShadowInk, 0.45f);
        return c;
    }

    /// <summary>
    /// The button: a darker lip along the bottom, a face shaded from light grey to a touch darker,
    /// and a gloss band kept inside the top border so nine-slicing never stretches it.
    /// </summary>
    public static Canvas Button()
    {
        var c = new Canvas(128, 128);
        var outer = Shapes.RoundRect(0, 0, 128, 128, 32);
        var face = Shapes.RoundRect(0, 0, 128, 119, 32);
        c.Fill(outer, (x, y) => Rgba.Grey(Lerp(0.7f, 0.62f, SmoothStep(110, 128, y))), 1.2f);
        c.Fill(face, (x, y) =>
        {
            var t = SmoothStep(0, 119, y);
            var v = Lerp(0.93f, 0.84f, t);
            // A faint rim just inside the edge.
            var edge = -face(x, y);
            v -= (1f - SmoothStep(1f, 4f, edge)) * 0.05f;
            return Rgba.Grey(v);
        }, 1.2f);
        var gloss = Shapes.RoundRect(12, 7, 116, 36, 15);
        c.Fill(gloss, (x, y) => Rgba.White.WithAlpha(Lerp(0.85f, 0.25f, SmoothStep(7, 36, y))), 1.5f);
        return c;
    }
}
