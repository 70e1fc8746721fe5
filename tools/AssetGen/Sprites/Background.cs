using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>The opaque play-field background: a peach to pink to lavender sky with bokeh and a dot pattern.</summary>
public static class Background
{
    public const int Width = 900, Height = 1600;

    private static readonly Rgba Top = Rgba.Hex("#FFD9BD");
    private static readonly Rgba Middle = Rgba.Hex("#FFC4D2");
    private static readonly Rgba Bottom = Rgba.Hex("#D8C7F3");

    public static Canvas Draw()
    {
        var c = new Canvas(Width, Height).Flood((x, y) =>
        {
            var t = y / Height;
            // A slight diagonal lean keeps the gradient from looking flat.
            t = Clamp01(t + (x / Width - 0.5f) * 0.06f);
            return t < 0.55f ? Rgba.Lerp(Top, Middle, SmoothStep(0f, 0.55f, t)) : Rgba.Lerp(Middle, Bottom, SmoothStep(0.55f, 1f, t));
        });

        // Warm light falling from the top.
        c.Fill(Shapes.Ellipse(Width * 0.5f, -80, 620, 520), Rgba.Hex("#FFF3E4"), 700f, 0.55f);

        // Polka dots on an offset grid, fading a little towards the bottom.
        const float step = 64f;
        for (var row = 0; row * step * 0.5f < Height + step; row++)
        {
            var y = row * step * 0.5f;
            var shift = row % 2 == 0 ? 0f : step * 0.5f;
            for (var x = shift; x < Width + step; x += step)
            {
                var a = Lerp(0.16f, 0.08f, y / Height);
                FillSmall(c, Shapes.Circle(x, y, 4.2f), Rgba.White, a, x, y, 8);
            }
        }

        // Bokeh: soft discs, some with a brighter rim, placed from a fixed seed.
        var rng = new Rng(20240611);
        for (var i = 0; i < 26; i++)
        {
            var r = rng.Range(24f, 130f);
            var x = rng.Range(-40f, Width + 40f);
            var y = rng.Range(-40f, Height + 40f);
            var a = rng.Range(0.07f, 0.2f) * (r < 60 ? 1.3f : 1f);
            var soft = rng.Range(6f, 26f);
            var disc = Shapes.Circle(x, y, r);
            FillSmall(c, disc, Rgba.White, a, x, y, r + soft + 2, soft);
            if (rng.Next() < 0.45f)
                FillSmall(c, disc.Outline(1.5f), Rgba.White, a * 0.9f, x, y, r + soft + 2, soft * 0.35f + 2f);
        }

        // A few twinkles.
        for (var i = 0; i < 14; i++)
        {
            var x = rng.Range(30f, Width - 30f);
            var y = rng.Range(30f, Height - 30f);
            var s = rng.Range(7f, 14f);
            FillSmall(c, Effects.SparkleShape(x, y, s), Rgba.White, rng.Range(0.35f, 0.6f), x, y, s + 2, 1.5f);
        }
        return c;
    }

    /// <summary>Fills a shape known to lie within <paramref name="reach"/> of (cx, cy), visiting only that square.</summary>
    private static void FillSmall(Canvas c, Sdf shape, Rgba color, float alpha, float cx, float cy, float reach, float soft = -1f)
    {
        if (soft < 0) soft = 1.2f;
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(c.Width - 1, (int)(cx + reach) + 1);
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(c.Height - 1, (int)(cy + reach) + 1);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var cov = Coverage(shape(x + 0.5f, y + 0.5f), soft) * alpha;
                if (cov <= 0f) continue;
                var under = c.Get(x, y);
                c.Set(x, y, Rgba.Lerp(under, color.WithAlpha(1f), cov) with { A = 1f });
            }
    }
}
