using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>The menu glow and the white particle sprites that the game tints.</summary>
public static class Effects
{
    /// <summary>A four-pointed sparkle with concave sides, centred at (cx, cy), tips <paramref name="r"/> away.</summary>
    public static Sdf SparkleShape(float cx, float cy, float r)
    {
        const float p = 0.55f;
        return (x, y) =>
        {
            float ax = MathF.Abs(x - cx) / r, ay = MathF.Abs(y - cy) / r;
            var k = MathF.Pow(MathF.Pow(ax, p) + MathF.Pow(ay, p), 1f / p);
            // Scaled so the edge ramp stays about a pixel wide near the body of the sparkle.
            return (k - 1f) * r * 0.35f;
        };
    }

    public static Canvas Glow()
    {
        const float c0 = 128f;
        var warm = Rgba.Hex("#FFE9A3");
        var hot = Rgba.Hex("#FFFDF2");
        return new Canvas(256, 256).Flood((x, y) =>
        {
            float dx = x - c0, dy = y - c0;
            var r = Length(dx, dy);
            var fade = 1f - SmoothStep(0f, 127f, r);
            var halo = fade * (0.35f + 0.5f * fade);
            var core = MathF.Exp(-(r * r) / (2 * 30f * 30f));
            var a = MathF.Atan2(dy, dx);
            var rays = MathF.Pow(0.5f + 0.5f * MathF.Cos(a * 12f), 5f);
            var thin = MathF.Pow(0.5f + 0.5f * MathF.Cos(a * 12f + MathF.PI), 14f) * 0.45f;
            var rayFade = SmoothStep(126f, 40f, r) * SmoothStep(4f, 30f, r);
            var alpha = Clamp01(core * 0.9f + halo + (rays + thin) * rayFade * 0.55f);
            return Rgba.Lerp(warm, hot, core * 1.2f).WithAlpha(alpha);
        });
    }

    public static Canvas Circle() => new Canvas(64, 64).Flood((x, y) =>
    {
        var r = Length(x - 32f, y - 32f);
        var a = SmoothStep(31f, 3f, r);
        return Rgba.White.WithAlpha(MathF.Pow(a, 1.3f));
    });

    public static Canvas Star()
    {
        var c = new Canvas(64, 64);
        var star = Shapes.Star(32f, 34f, 5, 25f, 11.5f).Grow(3.5f);
        c.Fill(star, Rgba.White, 1.2f);
        return c;
    }

    public static Canvas Sparkle()
    {
        var c = new Canvas(64, 64);
        c.Fill(Shapes.Circle(32, 32, 14f), Rgba.White, 22f, 0.45f);
        c.Fill(SparkleShape(32f, 32f, 30f), Rgba.White, 1.2f);
        return c;
    }

    public static Canvas Ring() => new Canvas(256, 256).Flood((x, y) =>
    {
        var r = Length(x - 128f, y - 128f);
        var d = (r - 112f) / 5.5f;
        var a = MathF.Exp(-d * d);
        // A slightly brighter inner edge reads as a moving front.
        a += 0.25f * MathF.Exp(-((r - 106f) / 9f) * ((r - 106f) / 9f)) * (r < 112f ? 1f : 0f);
        return Rgba.White.WithAlpha(Clamp01(a) * (1f - SmoothStep(124f, 127.5f, r)));
    });
}
