/*
 * Draws the sprites of the play box: the tinted inside, the candy frame, a dashed line, a dotted
 * guide and the cloud. Each drawing method describes its outline as a signed distance function,
 * negative inside, then fills a fresh canvas with it, working out colour per pixel where shading
 * is wanted. The inside and the frame are separate pictures that line up only through the shared
 * size constants, which FrameJson also writes out. No state is kept between calls, so the methods
 * can run in any order.
 */
using System.Globalization;
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>The box the balls fall into: its translucent inside, the candy frame, and the lines drawn over it.</summary>
public static class BoxSprites
{
    public const int InnerW = 736, InnerH = 1110, InnerCorner = 28;
    public const int Wall = 40, Margin = 8;
    public const int FrameW = Margin + Wall + InnerW + Wall + Margin;  // 832
    public const int OpeningX = Margin + Wall;                          // 48
    /// <summary>
    /// The opening starts 16 px down with no wall above it, which is why FrameH adds Wall and
    /// Margin once while FrameW adds them twice.
    /// </summary>
    public const int OpeningY = 16;
    public const int FrameH = OpeningY + InnerH + Wall + Margin;        // 1174

    private static readonly Rgba Candy = Rgba.Hex("#F7A07E");
    private static readonly Rgba CandyStripe = Rgba.Hex("#FFC2A3");
    private static readonly Rgba CandyEdge = Rgba.Hex("#C8664F");

    /// <summary>
    /// Reads the same constants as the drawing code, so a size change reaches the JSON and the
    /// sprites together. Doubled braces in the string stand for literal ones.
    /// </summary>
    public static string FrameJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"opening\":{{\"x\":{OpeningX},\"y\":{OpeningY},\"w\":{InnerW},\"h\":{InnerH}}},\"size\":{{\"w\":{FrameW},\"h\":{FrameH}}}}}\n");

    public static Canvas Back()
    {
        var shape = Shapes.RoundRect(0, 0, InnerW, InnerH, 0, 0, InnerCorner, InnerCorner);
        var top = Rgba.Hex("#FFFDF8");
        var bottom = Rgba.Hex("#FFF0E8");
        var shade = Rgba.Hex("#F4D6CF");
        var c = new Canvas(InnerW, InnerH);
        c.Fill(shape, (x, y) =>
        {
            var t = y / InnerH;
            var col = Rgba.Lerp(top, bottom, t);
            // Faint diagonal candy stripes in the alpha.
            var stripe = SmoothStep(-0.25f, 0.25f, MathF.Sin((x + y) * MathF.Tau / 56f));
            // A soft inner shade near the walls and floor gives the box some depth.
            var edge = -shape(x, y);
            var depth = 1f - SmoothStep(0f, 26f, edge);
            col = Rgba.Lerp(col, shade, depth * 0.55f);
            // The three terms add up to at most 0.6 + 0.05 + 0.12 = 0.77, so the inside stays
            // translucent even at the floor. Raising one of them can push the sum past 1.
            var a = Lerp(0.5f, 0.6f, t) + stripe * 0.05f + depth * 0.12f;
            return col.WithAlpha(a);
        });
        return c;
    }

    /// <summary>The frame outline: walls with rounded caps and a floor, minus the opening.</summary>
    public static Sdf FrameShape()
    {
        const float capR = Wall / 2f;
        const float capY = 22f;
        var outer = Shapes.RoundRect(Margin, capY, FrameW - Margin, OpeningY + InnerH + Wall, 0, 0, 48, 48);
        // Each cap has half the wall width as its radius, so it spans the wall exactly: the left
        // one is centred at x 28 and covers 8 to 48, rising to y 2.
        var caps = Shapes.Union(Shapes.Circle(Margin + capR, capY, capR), Shapes.Circle(FrameW - Margin - capR, capY, capR));
        // Starting far above the canvas leaves the box open at the top; only the bottom corners
        // need rounding.
        var opening = Shapes.RoundRect(OpeningX, -200, OpeningX + InnerW, OpeningY + InnerH, 0, 0, InnerCorner, InnerCorner);
        return Shapes.Union(outer, caps).Subtract(opening);
    }

    public static Canvas Frame()
    {
        var c = new Canvas(FrameW, FrameH);
        var frame = FrameShape();
        var silhouette = Mask.FromShape(FrameW, FrameH, frame);
        c.FillMask(silhouette.Shifted(0, 4).Blur(3f), Palette.ShadowInk, 0.38f);

        c.Fill(frame, (x, y) =>
        {
            // The bevel is half a wall wide, so the slopes from both sides of a wall meet at its
            // middle and it looks like a rounded tube.
            var n = Light.BevelNormal(frame, x, y, Wall / 2f);
            var stripe = SmoothStep(-0.2f, 0.2f, MathF.Sin((x - y) * MathF.Tau / 44f));
            var col = Rgba.Lerp(Candy, CandyStripe, stripe * 0.45f);
            var diff = Light.Diffuse(n, 0.6f);
            col = col.Scale(Lerp(0.78f, 1.08f, diff));
            var shine = Light.Shine(n, 24f);
            col = Rgba.Lerp(col, Rgba.White, shine * 0.55f);
            // A darker rim line at the very edge.
            var edge = -frame(x, y);
            col = Rgba.Lerp(col, CandyEdge, (1f - SmoothStep(1.2f, 2.8f, edge)) * 0.85f);
            return col;
        });
        // Clean out the opening so it matches the inside sprite exactly.
        var opening = Shapes.RoundRect(OpeningX, -200, OpeningX + InnerW, OpeningY + InnerH, 0, 0, InnerCorner, InnerCorner);
        // Negating the distance keeps what lies outside the opening. This has to come last,
        // because the blurred shadow spreads into the opening and would darken the inside sprite
        // behind it. The rectangle must match the one in FrameShape.
        c.ClipTo(Mask.FromShape(FrameW, FrameH, (x, y) => -opening(x, y)));
        return c;
    }

    public static Canvas TopLine()
    {
        const int w = InnerW, h = 12, dashes = 19;
        // The cast avoids integer division: 736 / 19 is about 38.74, not 38, and the lost fraction
        // would leave the dashes short of the right end.
        var period = (float)w / dashes;
        var dash = period * 0.6f;
        var color = Rgba.Hex("#FF6F8E", 0.85f);
        var c = new Canvas(w, h);
        for (var i = 0; i < dashes; i++)
        {
            // Half a gap goes before each dash, so the row begins and ends with about 7.7 px of
            // space and stays centred.
            var x0 = i * period + (period - dash) / 2f;
            c.Fill(Shapes.Capsule(x0 + 3f, h / 2f, x0 + dash - 3f, h / 2f, 3.2f), color, 1.2f);
        }
        return c;
    }

    private static readonly Rgba GuideRing = Rgba.Hex("#7A4A5E");

    public static Canvas GuideLine()
    {
        const int w = 12, h = 1100;
        const float step = 24f;
        var c = new Canvas(w, h);
        for (var y = 10f; y < h - 6f; y += step)
        {
            // A white dot in a plum ring reads on the pale box and on dark balls alike.
            var a = MathF.Pow(Clamp01(1f - y / (h - 20f)), 1.1f);
            c.Fill(Shapes.Circle(w / 2f, y, 4.8f), GuideRing.WithAlpha(0.8f * a), 1.2f);
            c.Fill(Shapes.Circle(w / 2f, y, 2.9f), Rgba.White.WithAlpha(0.95f * a), 1.2f);
        }
        return c;
    }

    /// <summary>A small puffy cloud that carries the next ball along the top.</summary>
    public static Canvas Dropper()
    {
        const int w = 160, h = 64;
        var cloud = Shapes.SmoothUnion(6f,
            Shapes.Circle(78, 28, 23),
            Shapes.Circle(52, 37, 17),
            Shapes.Circle(106, 35, 18),
            Shapes.Circle(30, 44, 12),
            Shapes.Circle(131, 44, 12),
            Shapes.Capsule(30, 45, 131, 45, 11));
        var c = new Canvas(w, h);
        var m = Mask.FromShape(w, h, cloud).Shifted(0, 4).Blur(3f);
        c.FillMask(m, Palette.ShadowInk, 0.3f);
        var under = Rgba.Hex("#E9E1F2");
        c.Fill(cloud, (x, y) =>
        {
            var n = Light.BevelNormal(cloud, x, y, 12f);
            var diff = Light.Diffuse(n, 0.9f);
            var col = Rgba.Lerp(under, Rgba.White, SmoothStep(0.25f, 0.8f, diff));
            // Darkens the lowest part of the cloud by height alone, from y 44 to 56, whatever the
            // bevel says there.
            col = Rgba.Lerp(col, under.Scale(0.94f), SmoothStep(44f, 56f, y) * 0.6f);
            return col;
        });
        return c;
    }
}
