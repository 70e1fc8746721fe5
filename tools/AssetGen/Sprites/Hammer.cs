/*
 * Paints one 256 px hammer in layers: shadow, ink silhouette, wood, grip, metal parts and
 * highlights. Shapes are laid out upright and turned only when drawn, while shading that follows
 * the wood or steel maps each canvas pixel back to the upright layout. Both directions use the
 * same angle and pivot, so a change to one must reach the other. Later layers cover earlier ones,
 * which makes the order of the fills part of the picture.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// A chunky cartoon hammer, drawn upright in its own frame and turned 45 degrees so the head
/// sits top-right and the handle runs to the bottom-left.
/// </summary>
public static class Hammer
{
    private const float Angle = MathF.PI / 4f;
    private const float Pivot = 128f;

    private static readonly Rgba WoodLight = Rgba.Hex("#F2B874");
    private static readonly Rgba WoodDark = Rgba.Hex("#B9703F");
    private static readonly Rgba Grip = Rgba.Hex("#F0667A");
    private static readonly Rgba Steel = Rgba.Hex("#A9B3C6");
    private static readonly Rgba SteelDark = Rgba.Hex("#7E879B");
    private static readonly Rgba Ink = Rgba.Hex("#4A3D52");

    public static Canvas Draw()
    {
        // Upright layout: handle along x = 128, head across the top.
        var handle = Shapes.Capsule(128, 104, 128, 224, 12);
        var grip = Shapes.Capsule(128, 184, 128, 226, 14.5f);
        var head = Shapes.RoundRect(70, 50, 186, 104, 12);
        var faceL = Shapes.RoundRect(52, 42, 82, 112, 10);
        var faceR = Shapes.RoundRect(174, 42, 204, 112, 10);
        var collar = Shapes.RoundRect(112, 46, 144, 108, 7);
        var all = Shapes.Union(handle, grip, head, faceL, faceR, collar);

        Sdf Turn(Sdf s) => s.Rotate(Angle, Pivot, Pivot);
        (float X, float Y) Local(float x, float y)
        {
            float c = MathF.Cos(Angle), s = MathF.Sin(Angle), dx = x - Pivot, dy = y - Pivot;
            return (Pivot + dx * c + dy * s, Pivot - dx * s + dy * c);
        }

        var c = new Canvas(256, 256);
        var silhouette = Turn(all);
        // The shadow is shifted after the turn, so it falls down and to the right on the canvas
        // rather than along the handle.
        c.FillMask(Mask.FromShape(256, 256, silhouette.Grow(3f)).Shifted(5, 7).Blur(5f), Palette.ShadowInk, 0.32f);
        c.Fill(silhouette.Grow(3.2f), Ink, 1.2f);

        // The constant seed keeps the wood grain from changing between runs.
        var rng = new Rng(77);
        var grain = new float[8];
        for (var i = 0; i < grain.Length; i++) grain[i] = rng.Range(0f, MathF.Tau);

        c.Fill(Turn(handle), (x, y) =>
        {
            var (lx, ly) = Local(x, y);
            // Goes from 0 at the handle's left edge, 128 - 12 = 116, to 1 at its right edge, 140.
            // The grip does the same with 113.5 and 29, so these numbers must follow the capsule
            // radii.
            var across = Clamp01((lx - 116f) / 24f);
            var col = Rgba.Lerp(WoodLight, WoodDark, SmoothStep(0.15f, 1f, across));
            var g = MathF.Sin(lx * 0.9f + MathF.Sin(ly * 0.05f + grain[0]) * 2.2f + grain[1]);
            // Only the crests of the wave, above 0.6, darken the wood, and by 6% at most, which
            // leaves thin streaks.
            col = col.Scale(1f - 0.06f * SmoothStep(0.6f, 1f, g));
            var shine = 1f - SmoothStep(0f, 4f, MathF.Abs(lx - 122f));
            return Rgba.Lerp(col, Rgba.White, shine * 0.35f);
        });
        c.Fill(Turn(grip), (x, y) =>
        {
            var (lx, ly) = Local(x, y);
            var across = Clamp01((lx - 113.5f) / 29f);
            var col = Grip.Scale(Lerp(1.05f, 0.72f, SmoothStep(0.2f, 1f, across)));
            // The sine of the position along the handle gives a dark rib about every 10 px (2π /
            // 0.62).
            var ridge = SmoothStep(0.55f, 0.9f, MathF.Sin(ly * 0.62f));
            col = col.Scale(1f - 0.12f * ridge);
            var shine = 1f - SmoothStep(0f, 4f, MathF.Abs(lx - 121f));
            return Rgba.Lerp(col, Rgba.White, shine * 0.4f);
        });

        // Each call outlines its part in ink over what is already there, so the collar appears to
        // wrap the head and the two faces sit in front of its ends.
        Metal(c, Turn(head), Turn(head), Steel, Local);
        Metal(c, Turn(collar), Turn(collar), SteelDark.Lighten(0.12f), Local);
        Metal(c, Turn(faceL), Turn(faceL), SteelDark, Local);
        Metal(c, Turn(faceR), Turn(faceR), SteelDark, Local);

        // A long shine along the top of the head, and a sparkle on it.
        c.Fill(Turn(Shapes.Capsule(90, 60, 168, 60, 3.2f)), Rgba.White.WithAlpha(0.75f), 1.5f);
        c.Fill(Turn(Shapes.Capsule(60, 52, 60, 78, 2.6f)), Rgba.White.WithAlpha(0.55f), 1.5f);
        c.Fill(Turn(Shapes.Capsule(182, 52, 182, 78, 2.6f)), Rgba.White.WithAlpha(0.55f), 1.5f);
        c.Fill(Turn(Effects.SparkleShape(100, 62, 9)), Rgba.White.WithAlpha(0.95f), 1.2f);
        return c;
    }

    /// <summary>
    /// The shape and bevel must already be turned, because they are sampled at canvas points. The
    /// edge light therefore keeps its direction on the canvas, while the fade from light to dark
    /// runs down the upright head, from 44 to 110.
    /// </summary>
    private static void Metal(Canvas c, Sdf shape, Sdf bevel, Rgba baseColor, Func<float, float, (float X, float Y)> local)
    {
        c.Fill(shape.Grow(1.6f), Ink, 1.2f);
        c.Fill(shape, (x, y) =>
        {
            var n = Light.BevelNormal(bevel, x, y, 9f);
            var (_, ly) = local(x, y);
            var col = baseColor.Scale(Lerp(1.12f, 0.8f, SmoothStep(44f, 110f, ly)));
            col = col.Scale(Lerp(0.8f, 1.1f, Light.Diffuse(n, 0.7f)));
            return Rgba.Lerp(col, Rgba.White, Light.Shine(n, 30f) * 0.6f);
        });
    }
}
