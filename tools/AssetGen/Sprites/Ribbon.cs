using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The popup title banner, drawn in final colours: a coral band for the title text, with a
/// notched tail at each end that folds back behind it and hangs a little lower.
/// </summary>
public static class Ribbon
{
    private const int W = 512, H = 128;
    private const float BandX0 = 68, BandX1 = W - BandX0, BandY0 = 14, BandY1 = 84;
    private const float Fold = 20f;
    private const float TailX = 8, TailY0 = BandY0 + Fold, TailY1 = BandY1 + Fold, Notch = 28;

    private static readonly Rgba Body = Rgba.Hex("#FF8FA3");
    private static readonly Rgba Tail = Rgba.Hex("#F47890");
    private static readonly Rgba FoldInk = Rgba.Hex("#C9536E");
    private static readonly Rgba Edge = Rgba.Hex("#D9627C");

    public static Canvas Draw()
    {
        var c = new Canvas(W, H);
        // The left tail runs under the band past the fold, so the fold's diagonal never shows a seam.
        var tailL = Shapes.Polygon((TailX, TailY0), (BandX0 + Fold, TailY0), (BandX0 + Fold, TailY1),
            (TailX, TailY1), (TailX + Notch, (TailY0 + TailY1) / 2f)).Grow(1.5f);
        var foldL = Shapes.Polygon((BandX0, BandY1 - 6f), (BandX0 + Fold, BandY1 - 6f), (BandX0 + Fold, TailY1), (BandX0, BandY1));
        var tailR = tailL.MirrorX(W / 2f);
        var foldR = foldL.MirrorX(W / 2f);
        var band = Shapes.RoundRect(BandX0, BandY0, BandX1, BandY1, 9f, 9f, 2f, 2f);
        var all = Shapes.Union(tailL, tailR, foldL, foldR, band);

        c.FillMask(Mask.FromShape(W, H, all).Shifted(0, 4).Blur(3.5f), Palette.ShadowInk, 0.32f);

        foreach (var (tail, outward) in new[] { (tailL, -1f), (tailR, 1f) })
        {
            c.Fill(tail, (x, y) =>
            {
                var col = Rgba.Lerp(Tail.Lighten(0.08f), Tail.Scale(0.9f), SmoothStep(TailY0, TailY1, y));
                // Darker towards the inner end, where it tucks behind the band.
                var toInner = outward < 0 ? SmoothStep(TailX + 40, BandX0 + Fold, x) : SmoothStep(W - TailX - 40, BandX1 - Fold, x);
                col = col.Scale(1f - 0.1f * toInner);
                var rim = 1f - SmoothStep(1f, 3f, -tail(x, y));
                return Rgba.Lerp(col, Edge.Scale(0.9f), rim * 0.7f);
            }, 1.2f);
            Stitches(c, tail, outward);
        }
        foreach (var fold in new[] { foldL, foldR })
            c.Fill(fold, (_, y) => Rgba.Lerp(FoldInk.Lighten(0.08f), FoldInk.Scale(0.88f), SmoothStep(BandY1, TailY1, y)), 1.2f);

        c.Fill(band, (x, y) =>
        {
            var col = Rgba.Lerp(Body.Lighten(0.14f), Body.Scale(0.97f), SmoothStep(BandY0, BandY1, y));
            // A deeper lip along the bottom and a fine rim all round.
            col = Rgba.Lerp(col, Edge, SmoothStep(BandY1 - 9f, BandY1 - 3f, y) * 0.55f);
            var rim = 1f - SmoothStep(1f, 3f, -band(x, y));
            return Rgba.Lerp(col, Edge.Scale(0.92f), rim * 0.75f);
        }, 1.2f);
        var gloss = Shapes.RoundRect(BandX0 + 12, BandY0 + 10, BandX1 - 12, BandY0 + 28, 9f);
        c.Fill(gloss, (_, y) => Rgba.White.WithAlpha(Lerp(0.42f, 0.04f, SmoothStep(BandY0 + 10, BandY0 + 28, y))), 2f);
        // Stitching along the band's edges, clear of the gloss and of the title area.
        DashRow(c, BandX0 + 14, BandX1 - 14, BandY0 + 6f, _ => true);
        DashRow(c, BandX0 + 14, BandX1 - 14, BandY1 - 11f, _ => true);
        return c;
    }

    /// <summary>Dashed white stitching along the top and bottom edges of a tail.</summary>
    private static void Stitches(Canvas c, Sdf tail, float outward)
    {
        float inner = outward < 0 ? BandX0 - 2 : BandX1 + 2;
        float outer = outward < 0 ? TailX + 10 : W - TailX - 10;
        float lo = MathF.Min(inner, outer), hi = MathF.Max(inner, outer);
        foreach (var y in new[] { TailY0 + 6f, TailY1 - 6f })
            DashRow(c, lo, hi, y, x => tail(x, y) < -5f);
    }

    private static void DashRow(Canvas c, float x0, float x1, float y, Func<float, bool> keep)
    {
        const float period = 14f, dash = 7f;
        var count = (int)((x1 - x0) / period);
        var start = x0 + ((x1 - x0) - count * period + (period - dash)) / 2f;
        for (var i = 0; i < count; i++)
        {
            var a = start + i * period;
            var b = a + dash;
            if (!keep(a) || !keep(b)) continue;
            c.Fill(Shapes.Capsule(a, y, b, y, 1.3f), Rgba.White.WithAlpha(0.55f), 1.2f);
        }
    }
}
