/*
 * Paints two full scenes from back to front. Sky floods an opaque canvas, then Blend lays each
 * hill, tree, bat or light over it, so the order of calls decides what hides what. Hills, Pine,
 * Flake and Bat only build shapes and paint nothing themselves. Each scene takes its random
 * numbers from a single Rng with a fixed seed, so adding, removing or reordering a draw changes
 * everything placed after it.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The play-field backgrounds of the winter and Halloween skins, opaque, at 0.8 of the
/// 900 × 1600 reference (they are soft, so the game's upscale does not show).
/// </summary>
public static class SeasonBackgrounds
{
    /// <summary>
    /// The scenes mix these with plain pixel positions, such as the moon's height and the fence
    /// spacing, so a new size needs those revisited too.
    /// </summary>
    public const int Width = 720, Height = 1280;

    private static Canvas Sky(Rgba top, Rgba middle, Rgba bottom) => new Canvas(Width, Height).Flood((x, y) =>
    {
        // Height sets the colour, and a slight tilt makes the right edge run 0.05, or 64 pixels,
        // ahead of the left. The tilt pushes t past 0 and 1 near the corners, hence the clamp.
        var t = Clamp01(y / Height + (x / Width - 0.5f) * 0.05f);
        // Both halves give the middle colour at t = 0.5 and flatten out there, so no crease shows.
        return t < 0.5f ? Rgba.Lerp(top, middle, SmoothStep(0f, 0.5f, t)) : Rgba.Lerp(middle, bottom, SmoothStep(0.5f, 1f, t));
    });

    /// <summary>Blends a shape over an opaque canvas, visiting only the square around (cx, cy).</summary>
    private static void Blend(Canvas c, Sdf shape, Paint paint, float alpha, float cx, float cy, float reach, float soft = 1.2f)
    {
        // The reach must cover the shape and its soft edge, or the shape is cut off in a straight
        // line. The square is clamped to the canvas; one wholly outside leaves an empty range and
        // paints nothing.
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(c.Width - 1, (int)(cx + reach) + 1);
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(c.Height - 1, (int)(cy + reach) + 1);
        // Rows can run in parallel because each writes only its own pixels. Shape and paint are
        // called from several threads, so they must not draw from the Rng; callers take random
        // values before the call.
        Parallel.For(y0, y1 + 1, y =>
        {
            for (var x = x0; x <= x1; x++)
            {
                var cov = Coverage(shape(x + 0.5f, y + 0.5f), soft) * alpha;
                if (cov <= 0f) continue;
                var under = c.Get(x, y);
                var col = paint(x + 0.5f, y + 0.5f);
                // The paint's own alpha goes into the weight and the result is forced opaque. With
                // coverage 0.5, alpha 0.8 and an opaque paint, the pixel moves 0.4 of the way to
                // the new colour.
                c.Set(x, y, Rgba.Lerp(under, col.WithAlpha(1f), cov * col.A) with { A = 1f });
            }
        });
    }

    private static void Blend(Canvas c, Sdf shape, Rgba color, float alpha, float cx, float cy, float reach, float soft = 1.2f) =>
        Blend(c, shape, (_, _) => color, alpha, cx, cy, reach, soft);

    /// <summary>
    /// Two sine waves make the crest, and the value is the crest's height minus y: negative, thus
    /// inside, below the line. With a base of 980 and both sines at zero, y = 1000 gives -20. It
    /// measures the vertical gap, not the true distance.
    /// </summary>
    private static Sdf Hills(float baseY, float amp, float freq, float phase) =>
        (x, y) => baseY - amp * MathF.Sin(x * freq + phase) - amp * 0.4f * MathF.Sin(x * freq * 2.3f + phase * 1.7f) - y;

    /// <summary>
    /// The point (x, y) is the middle of the foot and h the height up to the tip.
    /// </summary>
    private static Sdf Pine(float x, float y, float h)
    {
        var w = h * 0.42f;
        var tiers = new List<Sdf>();
        for (var i = 0; i < 3; i++)
        {
            // Tiers overlap and widen downwards. For h = 100 the tips lie 100, 76 and 52 above the
            // foot and the bases 58, 34 and 10.
            var top = y - h + i * h * 0.24f;
            var half = w * (0.55f + i * 0.22f);
            tiers.Add(Shapes.Polygon((x, top), (x + half, top + h * 0.42f), (x - half, top + h * 0.42f)).Grow(2f));
        }
        // The trunk starts at 0.12 h, just above the lowest tier's base at 0.10 h, so the two
        // join.
        tiers.Add(Shapes.RoundRect(x - h * 0.05f, y - h * 0.12f, x + h * 0.05f, y + 2, 2));
        return Shapes.Union([.. tiers]);
    }

    public static Canvas Winter()
    {
        var c = Sky(Rgba.Hex("#BFDDFA"), Rgba.Hex("#DDEBFF"), Rgba.Hex("#F2F0FF"));
        Blend(c, Shapes.Ellipse(Width * 0.5f, -60, 520, 420), Rgba.Hex("#F6FBFF"), 0.6f, Width * 0.5f, -60, 900, 600);

        // Far hills with pines, then the snowy ground in front.
        var far = Hills(Height - 300, 28, 0.008f, 0.7f);
        // Centred on the bottom edge with a reach of Width, the square spans all columns and
        // starts at y = 560, well above the crest.
        Blend(c, far, (x, y) => Rgba.Lerp(Rgba.Hex("#E8F1FF"), Rgba.Hex("#CADCF5"), SmoothStep(Height - 340, Height, y)), 1f, Width / 2f, Height, Width);
        var rng = new Rng(1225);
        for (var i = 0; i < 9; i++)
        {
            var x = rng.Range(10, Width - 10);
            var h = rng.Range(70, 140);
            // Repeats the far hills' formula with its products worked out: 11.2 = 28 × 0.4, 0.0184
            // = 0.008 × 2.3 and 1.19 = 0.7 × 1.7. Change both together, or the trees leave the
            // ground.
            var ground = Height - 300 - 28 * MathF.Sin(x * 0.008f + 0.7f) - 11.2f * MathF.Sin(x * 0.0184f + 1.19f);
            Blend(c, Pine(x, ground + 10, h), Rgba.Hex("#A9C6E8"), 0.85f, x, ground - h / 2, h);
        }
        var near = Hills(Height - 170, 36, 0.006f, 2.2f);
        Blend(c, near, (x, y) => Rgba.Lerp(Rgba.Hex("#FFFFFF"), Rgba.Hex("#DCE8FA"), SmoothStep(Height - 210, Height, y)), 1f, Width / 2f, Height, Width);

        // Bokeh and snowflakes drifting over the sky.
        for (var i = 0; i < 18; i++)
        {
            var r = rng.Range(20, 90);
            float x = rng.Range(-20, Width + 20), y = rng.Range(-20, Height - 200);
            // Arguments are evaluated from left to right, so the opacity is drawn before the
            // softness.
            Blend(c, Shapes.Circle(x, y, r), Rgba.White, rng.Range(0.08f, 0.2f), x, y, r + 24, rng.Range(6, 20));
        }
        for (var i = 0; i < 34; i++)
        {
            float x = rng.Range(10, Width - 10), y = rng.Range(10, Height - 150);
            var s = rng.Range(6, 16);
            // The flake repeats every π/3, about 1.05 radians, so a turn from 0 to 1 covers nearly
            // every position.
            Blend(c, Flake(x, y, s, rng.Range(0, 1)), Rgba.White, rng.Range(0.45f, 0.8f), x, y, s + 3);
        }
        for (var i = 0; i < 140; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(0, Height);
            var r = rng.Range(1.5f, 4f);
            Blend(c, Shapes.Circle(x, y, r), Rgba.White, rng.Range(0.4f, 0.85f), x, y, r + 3, 1.6f);
        }
        return c;
    }

    private static Sdf Flake(float x, float y, float r, float turn)
    {
        var arms = new List<Sdf>();
        // The floor of 1 keeps small flakes visible: at r = 6 the arms would otherwise be 0.72.
        var w = MathF.Max(1f, r * 0.12f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3 + turn;
            float ex = x + MathF.Cos(a) * r, ey = y + MathF.Sin(a) * r;
            arms.Add(Shapes.Capsule(x, y, ex, ey, w));
            // Two side twigs leave each arm at 55% of its length, 0.8 radians to either side, and
            // end short of the arm's tip.
            float bx = x + MathF.Cos(a) * r * 0.55f, by = y + MathF.Sin(a) * r * 0.55f;
            foreach (var side in new[] { -0.8f, 0.8f })
                arms.Add(Shapes.Capsule(bx, by, bx + MathF.Cos(a + side) * r * 0.35f, by + MathF.Sin(a + side) * r * 0.35f, w * 0.85f));
        }
        return Shapes.Union([.. arms]);
    }

    public static Canvas Halloween()
    {
        var c = Sky(Rgba.Hex("#6E58B0"), Rgba.Hex("#B48AD8"), Rgba.Hex("#FFC09A"));

        // A big friendly moon with a soft halo.
        float mx = Width * 0.74f, my = 200, mr = 92;
        // The halo is the moon's own circle with a very wide soft edge; the crisp disc drawn next
        // covers its middle.
        Blend(c, Shapes.Circle(mx, my, mr), Rgba.Hex("#FFF1C8"), 0.35f, mx, my, mr + 200, 260);
        Blend(c, Shapes.Circle(mx, my, mr), (x, y) => Rgba.Lerp(Rgba.Hex("#FFF8DE"), Rgba.Hex("#FFE0A0"), Clamp01((x - mx + y - my) / (2.4f * mr) + 0.5f)), 1f, mx, my, mr + 3);
        foreach (var (dx, dy, r) in new[] { (-30f, -20f, 16f), (24f, 28f, 11f), (30f, -34f, 8f) })
            Blend(c, Shapes.Circle(mx + dx, my + dy, r), Rgba.Hex("#F4D890"), 0.45f, mx + dx, my + dy, r + 4, 3f);

        var rng = new Rng(1031);
        for (var i = 0; i < 40; i++)
        {
            float x = rng.Range(10, Width - 10), y = rng.Range(10, Height * 0.55f);
            var s = rng.Range(3, 8);
            Blend(c, Effects.SparkleShape(x, y, s), Rgba.Hex("#FFF6DA"), rng.Range(0.4f, 0.85f), x, y, s + 2, 1.4f);
        }
        // Little bats crossing the sky.
        foreach (var (x, y, s) in new[] { (140f, 260f, 1f), (230f, 190f, 0.7f), (420f, 330f, 0.85f), (600f, 420f, 0.6f), (90f, 470f, 0.65f) })
            Blend(c, Bat(x, y, s * 34), Rgba.Hex("#4A3470"), 0.75f, x, y, s * 34 * 1.6f);

        // Hills in two layers with pumpkins and a crooked fence on the near one.
        var far = Hills(Height - 280, 30, 0.007f, 1.3f);
        Blend(c, far, Rgba.Hex("#8A64B8"), 0.9f, Width / 2f, Height, Width);
        var near = Hills(Height - 150, 34, 0.006f, 3.1f);
        Blend(c, near, (x, y) => Rgba.Lerp(Rgba.Hex("#5E4290"), Rgba.Hex("#4A3478"), SmoothStep(Height - 190, Height, y)), 1f, Width / 2f, Height, Width);
        for (var i = 0; i < 7; i++)
        {
            var x = 60 + i * 100 + rng.Signed() * 12;
            // The near hills' crest again, with 13.6 = 34 × 0.4, 0.0138 = 0.006 × 2.3 and 5.27 =
            // 3.1 × 1.7. The pumpkins below use the same line, so all three must stay in step.
            var ground = Height - 150 - 34 * MathF.Sin(x * 0.006f + 3.1f) - 13.6f * MathF.Sin(x * 0.0138f + 5.27f);
            var h = 70 + rng.Range(-10, 10);
            // The post leans around its ground point, so it stays planted whatever the tilt.
            var post = Shapes.Polygon((x - 8, ground + 10), (x + 8, ground + 10), (x + 8, ground - h), (x, ground - h - 12), (x - 8, ground - h)).Rotate(rng.Signed() * 0.12f, x, ground);
            Blend(c, post, Rgba.Hex("#3E2C66"), 0.9f, x, ground - h / 2, h + 20);
        }
        foreach (var (x, r) in new[] { (120f, 34f), (500f, 44f), (620f, 28f) })
        {
            var ground = Height - 150 - 34 * MathF.Sin(x * 0.006f + 3.1f) - 13.6f * MathF.Sin(x * 0.0138f + 5.27f);
            // The centre lies below the crest, so the pumpkin sits on the front of the hill: for r
            // = 44 it spans from about 29 above the line to 46 below.
            var cy = ground + r * 0.2f;
            var body = Shapes.Union(Shapes.Ellipse(x - r * 0.45f, cy, r * 0.6f, r * 0.8f), Shapes.Ellipse(x + r * 0.45f, cy, r * 0.6f, r * 0.8f), Shapes.Ellipse(x, cy, r * 0.65f, r * 0.85f));
            Blend(c, body, (px, py) => Rgba.Lerp(Rgba.Hex("#FFA64A"), Rgba.Hex("#E0641E"), Clamp01((py - cy + r) / (2 * r))), 1f, x, cy, r * 1.4f);
            // The stalk's lower end, 0.7 r above the centre, is inside the body, whose top is at
            // 0.85 r.
            Blend(c, Shapes.RoundRect(x - 4, cy - r * 1.05f, x + 4, cy - r * 0.7f, 2), Rgba.Hex("#6A8A3A"), 1f, x, cy - r, r);
            var face = Shapes.Union(
                Shapes.Polygon((x - r * 0.4f, cy - r * 0.05f), (x - r * 0.12f, cy - r * 0.05f), (x - r * 0.26f, cy - r * 0.32f)),
                Shapes.Polygon((x + r * 0.12f, cy - r * 0.05f), (x + r * 0.4f, cy - r * 0.05f), (x + r * 0.26f, cy - r * 0.32f)),
                Shapes.Ellipse(x, cy + r * 0.28f, r * 0.36f, r * 0.14f));
            Blend(c, face, Rgba.Hex("#FFE27A"), 1f, x, cy, r);
        }
        // A few soft lights (fireflies) over the hills.
        for (var i = 0; i < 18; i++)
        {
            float x = rng.Range(0, Width), y = rng.Range(Height * 0.55f, Height - 60);
            Blend(c, Shapes.Circle(x, y, 3), Rgba.Hex("#FFE9A0"), 0.8f, x, y, 14, 8f);
        }
        return c;
    }

    /// <summary>
    /// The wings reach 1.1 s to each side, within the 1.6 s the caller allows.
    /// </summary>
    private static Sdf Bat(float x, float y, float s)
    {
        var body = Shapes.Ellipse(x, y, s * 0.2f, s * 0.26f);
        var head = Shapes.Circle(x, y - s * 0.3f, s * 0.16f);
        var ears = Shapes.Union(
            Shapes.Polygon((x - s * 0.15f, y - s * 0.38f), (x - s * 0.1f, y - s * 0.56f), (x - s * 0.02f, y - s * 0.42f)),
            Shapes.Polygon((x + s * 0.15f, y - s * 0.38f), (x + s * 0.1f, y - s * 0.56f), (x + s * 0.02f, y - s * 0.42f)));
        var wings = new List<Sdf>();
        foreach (var side in new[] { -1f, 1f })
        {
            // Side mirrors the offsets. Both wings start on the body's centre line, so no gap
            // opens between them and the body.
            var wing = Shapes.Polygon((x, y - s * 0.2f), (x + side * s * 0.7f, y - s * 0.45f), (x + side * s * 1.1f, y - s * 0.1f),
                (x + side * s * 0.85f, y + s * 0.05f), (x + side * s * 0.62f, y - s * 0.02f), (x + side * s * 0.4f, y + s * 0.16f), (x, y + s * 0.05f));
            wings.Add(wing);
        }
        return Shapes.Union(body, head, ears, wings[0], wings[1]);
    }
}
