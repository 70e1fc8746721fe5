using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>Paints the glossy ball body and its face at any size, so the logo matches the game balls.</summary>
public static class BallPainter
{
    /// <summary>
    /// The sphere: soft shading darker towards the bottom-right rim, a faint bounce light, a thin
    /// darker outline, then the glossy highlights. With a white <paramref name="tint"/> it is the
    /// tintable sprite; any other tint multiplies the shading (as the game does).
    /// </summary>
    public static void Body(Canvas c, float cx, float cy, float r, Rgba tint)
    {
        var body = Shapes.Circle(cx, cy, r);
        var outline = MathF.Max(2.2f, r * 0.028f);
        c.Fill(body, (x, y) =>
        {
            float nx = (x - cx) / r, ny = (y - cy) / r;
            var rr = MathF.Min(1f, nx * nx + ny * ny);
            var n = new Vec3(nx, ny, MathF.Sqrt(1f - rr));
            var diff = Light.Diffuse(n, 0.8f);
            var tone = Lerp(0.7f, 0.97f, SmoothStep(0.05f, 0.9f, diff));
            // Light bouncing back from below softens the dark rim a little.
            var rim = MathF.Sqrt(rr);
            var bounce = SmoothStep(0.72f, 0.93f, rim) * (1f - SmoothStep(0.94f, 0.99f, rim));
            bounce *= Clamp01((nx + ny) * 0.8f);
            tone += bounce * 0.07f;
            // Thin outline just inside the edge.
            var edge = (1f - rim) * r;
            var line = Coverage(edge - outline, 1.2f);
            tone *= 1f - 0.2f * line;
            return new Rgba(tint.R * tone, tint.G * tone, tint.B * tone, tint.A);
        });
        Gloss(c, cx, cy, r, tint.Lighten(0.8f), 1f);
    }

    /// <summary>The soft sheen, the crescent highlight along the top-left and the little dot.</summary>
    public static void Gloss(Canvas c, float cx, float cy, float r, Rgba highlight, float strength)
    {
        var white = highlight.WithAlpha(1f);
        var glow = white;
        // A broad soft sheen on the lit side.
        var sheen = Mask.FromShape(c.Width, c.Height,
            Shapes.Ellipse(cx - r * 0.3f, cy - r * 0.34f, r * 0.42f, r * 0.34f).Rotate(-0.6f, cx - r * 0.3f, cy - r * 0.34f),
            r * 0.5f);
        sheen.Times(Mask.FromShape(c.Width, c.Height, Shapes.Circle(cx, cy, r - 2f)));
        c.FillMask(sheen, glow, 0.35f * strength);

        // The crescent: the ball's inner disc minus a slightly larger disc pushed to the bottom right.
        var crescent = Shapes.Circle(cx, cy, r * 0.86f)
            .Subtract(Shapes.Circle(cx + r * 0.11f, cy + r * 0.14f, r * 0.88f))
            .Intersect(Shapes.Circle(cx - r * 0.6f, cy - r * 0.66f, r * 0.8f));
        c.Fill(crescent, (x, y) => white.WithAlpha(0.9f * strength), MathF.Max(1.2f, r * 0.018f));
        var dot = Shapes.Ellipse(cx - r * 0.1f, cy - r * 0.62f, r * 0.075f, r * 0.065f);
        c.Fill(dot, white.WithAlpha(0.92f * strength), MathF.Max(1.2f, r * 0.015f));
    }

    /// <summary>
    /// A cute face in the upper-middle of the ball: dark eyes with glints, rosy blush and a small
    /// smile, leaving the centre and lower part free for a number.
    /// </summary>
    public static void Face(Canvas c, float cx, float cy, float r)
    {
        var s = r / 124f;
        var eyeY = cy - 0.4f * r;
        var eyeDx = 0.26f * r;
        var blushY = eyeY + 0.15f * r;
        var blushDx = 0.45f * r;
        foreach (var side in new[] { -1f, 1f })
        {
            var blush = Shapes.Ellipse(cx + side * blushDx, blushY, 0.13f * r, 0.072f * r);
            c.Fill(blush, Palette.Blush.WithAlpha(0.5f), 5f * s);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            float ex = cx + side * eyeDx;
            c.Fill(Shapes.Ellipse(ex, eyeY, 0.082f * r, 0.105f * r), Palette.Ink, 1.1f);
            c.Fill(Shapes.Circle(ex - 0.026f * r, eyeY - 0.038f * r, 0.032f * r), Rgba.White, 1.0f);
            c.Fill(Shapes.Circle(ex + 0.03f * r, eyeY + 0.035f * r, 0.015f * r), Rgba.White.WithAlpha(0.9f), 1.0f);
        }
        var smile = Shapes.Arc(cx, eyeY - 0.005f * r, 0.11f * r, 0.025f * r, 0.4f, MathF.PI - 0.4f);
        c.Fill(smile, Palette.Ink, 1.1f);
    }

    /// <summary>A soft dark contact shadow under a ball of radius <paramref name="r"/>.</summary>
    public static Mask Shadow(int w, int h, float cx, float cy, float r, float blur)
    {
        return Mask.FromShape(w, h, Shapes.Circle(cx, cy, r)).Blur(blur);
    }
}
