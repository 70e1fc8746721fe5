/*
 * Paints eleven fruits as round balls, each by a method that draws onto the Pic it is given. A
 * painter lays down the skin with Body, adds surface detail, then stem and leaves, and ends with
 * Gloss and Face; since later calls cover earlier ones, that order matters. Positions are in ball
 * units from the centre with y pointing down, while the paint and Sdf functions receive canvas
 * coordinates and convert them. Stems, leaves and crowns are drawn after the skin and mostly given
 * a shadow, so they rest on the ball. LeafAt and the two shared colours are the only common
 * pieces.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// Fruits, smallest first: cherry, strawberry, grape, tangerine, lemon slice, green apple, peach,
/// pineapple, melon, dragon fruit, watermelon.
/// </summary>
public static class FruitSkin
{
    /// <summary>
    /// Array position is the size rank. Static fields are initialised from top to bottom, so Stem
    /// and Leaf are set after this one; that is harmless because the array only holds method
    /// references and runs none of them.
    /// </summary>
    public static readonly Action<Pic>[] Levels = [Cherry, Strawberry, Grape, Tangerine, Lemon, Apple, Peach, Pineapple, Melon, DragonFruit, Watermelon];

    private static readonly Rgba Stem = Rgba.Hex("#8A5A3C");
    private static readonly Rgba Leaf = Rgba.Hex("#6CC66A");

    /// <summary>
    /// Builds the leaf pointing right from its base at (x, y) and then turns leaf and vein by the
    /// same angle about that base, which keeps them aligned. A null color falls back to Leaf. For x
    /// = 4 and len = 40 the unturned leaf spans x = 4 to 44.
    /// </summary>
    private static void LeafAt(Pic p, float x, float y, float len, float width, float angle, Rgba? color = null)
    {
        var leaf = p.Rotate(p.Ellipse(x + len * 0.5f, y, len * 0.5f, width), angle, x, y);
        p.Shadow(leaf, 1, 4, 4, 0.25f);
        p.Piece(leaf, color ?? Leaf, 6);
        // The vein covers 12 to 80 percent of the length, stopping short of both ends, and takes a
        // darkened, partly transparent version of the leaf's own colour.
        var vein = p.Rotate(p.Capsule(x + len * 0.12f, y, x + len * 0.8f, y, 0.9f), angle, x, y);
        p.Flat(vein, (color ?? Leaf).Scale(0.75f).WithAlpha(0.6f));
    }

    public static void Cherry(Pic p)
    {
        // A deep wine red, well apart from the strawberry's bright coral next to it.
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#D8264C"), Rgba.Hex("#8A1233"), SmoothStep(p.Y(-80), p.Y(90), y)));
        // The dimple has to be shaded before the stem, which appears to grow out of it.
        p.InnerShade(p.Ellipse(0, -86, 16, 8), 4, 0.35f);
        // Angles from pi to 1.36 pi trace the circle's left side upward, so the stem climbs from
        // (-2, -70) to about (22, -108), curving to the right.
        var stem = p.Arc(40, -70, 42, 3.4f, MathF.PI * 1.0f, MathF.PI * 1.36f);
        p.Shadow(stem, 1, 4, 3, 0.25f);
        p.Piece(stem, Stem, 3);
        LeafAt(p, 22, -92, 30, 8, -0.1f);
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 16, Scale = 2.1f, Eyes = EyeKind.Dot });
    }

    public static void Strawberry(Pic p)
    {
        // Bright coral with big golden seeds and a wide green crown: reads apart from the cherry even small.
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#FF8A70"), Rgba.Hex("#FF4E5A"), SmoothStep(p.Y(-60), p.Y(95), y)));
        var rng = new Rng(31);
        for (var row = 0; row < 7; row++)
            for (var col = -4; col <= 4; col++)
            {
                // Seeds sit on a grid of 24 units, with odd rows shifted by 12 so they fall
                // between those above. Both random draws are made before the checks below, so
                // changing which seeds are skipped does not move the rest.
                float x = col * 24 + (row % 2) * 12 + rng.Signed() * 3, y = -46 + row * 24 + rng.Signed() * 3;
                // Drops seeds whose centre is more than 88 units from the middle. Comparing
                // squares avoids a square root.
                if (x * x + y * y > 88 * 88) continue;
                // Leaves a clear window for the face, whose centre is at Y = 18.
                if (MathF.Abs(x) < 46 && y > -10 && y < 52) continue;
                var seed = p.Ellipse(x, y, 4.4f, 6.6f, 0.3f * MathF.Sign(x));
                // The slightly larger red shape goes first and shows as a sunken edge round the
                // golden seed.
                p.OnBody(seed.Grow(p.L(1.6f)), Rgba.Hex("#D9443F"), 1.4f, 0.6f);
                p.OnBody(seed, Rgba.Hex("#FFE27A"));
            }
        // With a radius of 50 round y = -70 the star's upper points would reach beyond y = -100,
        // so it is trimmed to the ball.
        var calyx = p.Star(0, -70, 7, 50, 18, 0.25f).Intersect(p.Circle(0, 0, 100));
        p.Shadow(calyx, 1, 5, 5, 0.35f);
        p.Piece(calyx, Rgba.Hex("#5FC25E"), 7);
        p.Piece(p.Capsule(0, -80, 3, -100, 3.5f), Rgba.Hex("#4FA84F"), 3);
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 18, Scale = 2f });
    }

    public static void Grape(Pic p)
    {
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#B88AF2"), Rgba.Hex("#7D4FCF"), SmoothStep(p.Y(-90), p.Y(90), y)));
        // The dusty bloom of a grape skin.
        p.OnBody(p.Circle(-20, -20, 80), Rgba.Hex("#E6D6FF"), p.L(70), 0.25f);
        p.InnerShade(p.Ellipse(0, -90, 10, 5), 3, 0.4f);
        var stem = p.Capsule(0, -84, -4, -100, 4f);
        p.Shadow(stem, 1, 4, 3, 0.3f);
        p.Piece(stem, Rgba.Hex("#7C9A4A"), 3);
        LeafAt(p, -2, -90, 36, 11, -0.2f, Rgba.Hex("#7BCB5A"));
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 12, Scale = 2f, Eyes = EyeKind.Happy, Mouth = MouthKind.Open });
    }

    public static void Tangerine(Pic p)
    {
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#FFB85C"), Rgba.Hex("#FF8A2A"), SmoothStep(p.Y(-80), p.Y(95), y)));
        var rng = new Rng(44);
        for (var i = 0; i < 90; i++)
        {
            // The square root spreads the dots evenly over the area instead of crowding them in
            // the middle: a draw of 0.25 gives a distance of 46, half the radius for a quarter of
            // the area.
            float a = rng.Range(0, MathF.Tau), d = MathF.Sqrt(rng.Next()) * 92;
            p.OnBody(p.Circle(MathF.Cos(a) * d, MathF.Sin(a) * d, rng.Range(1.4f, 2.6f)), Rgba.Hex("#E8741E"), 1.2f, 0.35f);
        }
        p.InnerShade(p.Circle(0, -90, 8), 3, 0.4f);
        p.Piece(p.Circle(0, -92, 6), Rgba.Hex("#7DA64A"), 3);
        LeafAt(p, 4, -90, 40, 11, -0.2f);
        p.Gloss(0.75f);
        p.Face(new FaceStyle { Y = 10, Scale = 2f, Eyes = EyeKind.Dot, Mouth = MouthKind.Cat });
    }

    public static void Lemon(Pic p)
    {
        // A slice: yellow rind, pale pith, juicy segments round a white core.
        p.Body(Rgba.Hex("#FFD93D"));
        // Each disc leaves a ring of the one beneath: rind outside radius 88, then pith down to
        // the segments at 80.
        p.OnBody(p.Circle(0, 0, 88), Rgba.Hex("#FFF6CF"));
        for (var i = 0; i < 9; i++)
        {
            // Nine wedges of 40 degrees each, the first starting straight up.
            var a0 = i * MathF.Tau / 9 - MathF.PI / 2;
            var a1 = a0 + MathF.Tau / 9;
            // The corners lie at 120 so that the straight outer edge, nearly 113 from the centre
            // at its closest, stays outside the circle of 80 that gives the segment its round end.
            var wedge = p.Poly((0, 0), (MathF.Cos(a0) * 120, MathF.Sin(a0) * 120), (MathF.Cos(a1) * 120, MathF.Sin(a1) * 120));
            // Shrinking by 3.2 and growing by 2 leaves each side 1.2 units further in, so about
            // 2.4 units of pith show between neighbours.
            var seg = wedge.Intersect(p.Circle(0, 0, 80)).Grow(-p.L(3.2f)).Grow(p.L(2f));
            p.OnBody(seg, (x, y) =>
            {
                // Runs from 0 at the core to 1 at radius 80, deepening the yellow outward.
                var d = Length(x - p.X(0), y - p.Y(0)) / p.L(80);
                return Rgba.Lerp(Rgba.Hex("#FFF08A"), Rgba.Hex("#FFD84A"), d);
            });
        }
        // Covers the spot where the nine wedge points come together.
        p.OnBody(p.Circle(0, 0, 9), Rgba.Hex("#FFF8DC"));
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 4, Scale = 2.2f, Eyes = EyeKind.Wink, Mouth = MouthKind.Open, Ink = Rgba.Hex("#5A3A2A") });
    }

    public static void Apple(Pic p)
    {
        p.Body((x, y) =>
        {
            var t = SmoothStep(p.Y(-80), p.Y(95), y);
            var c = Rgba.Lerp(Rgba.Hex("#BDEB6A"), Rgba.Hex("#7CC63F"), t);
            // A rosy cheek on the sunny side.
            var rosy = Clamp01(1f - Length(x - p.X(55), y - p.Y(-30)) / p.L(55));
            return Rgba.Lerp(c, Rgba.Hex("#FF9A7A"), rosy * 0.45f);
        });
        p.InnerShade(p.Ellipse(0, -86, 22, 10), 5, 0.4f);
        var stem = p.Capsule(0, -80, 6, -100, 4f);
        p.Shadow(stem, 1, 4, 3, 0.3f);
        p.Piece(stem, Stem, 3);
        LeafAt(p, 6, -90, 44, 12, -0.12f, Rgba.Hex("#58B85A"));
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 12, Scale = 2f, Eyes = EyeKind.Big });
    }

    public static void Peach(Pic p)
    {
        p.Body((x, y) =>
        {
            // Shades diagonally. The blend is 0 at (-90, -90), 0.6 at the centre and 1 wherever x
            // + y reaches 120, such as (60, 60); the clamp holds it there for the rest of the
            // lower right.
            var t = Clamp01((x - p.X(-90)) / p.L(180) * 0.6f + (y - p.Y(-90)) / p.L(180) * 0.6f);
            return Rgba.Lerp(Rgba.Hex("#FFD2A8"), Rgba.Hex("#FF8FA2"), t);
        });
        // The soft crease down one side.
        var crease = p.Arc(-150, -10, 98, 2.2f, -0.62f, 0.55f);
        p.OnBody(crease, Rgba.Hex("#F07A8E"), p.L(5), 0.7f);
        LeafAt(p, -48, -80, 40, 11, -0.25f, Rgba.Hex("#6CC66A"));
        // At -2.75 radians this leaf points left, opposite the first, from almost the same base.
        LeafAt(p, -50, -80, 34, 10, -2.75f, Rgba.Hex("#8CD66A"));
        p.Gloss(0.65f);
        p.Face(new FaceStyle { X = 8, Y = 12, Scale = 2.1f, Eyes = EyeKind.Happy, Mouth = MouthKind.Smile, BlushColor = Rgba.Hex("#FF4F7A") });
    }

    public static void Pineapple(Pic p)
    {
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#FFD95A"), Rgba.Hex("#F2A52E"), SmoothStep(p.Y(-60), p.Y(95), y)));
        // Diamond scales: two families of slanted lines, a darker dot in each cell.
        Sdf lines = (x, y) =>
        {
            float u = (x - p.X(0)) / p.L(1), v = (y - p.Y(0)) / p.L(1);
            // Lines of the two families fall where a or b is a whole number, that is, where u + v
            // or u - v is a multiple of 26.
            float a = (u + v) / 26f, b = (u - v) / 26f;
            // The distance to the nearest whole number, scaled back by 26 and divided by the
            // square root of 2, is the true distance to a diagonal line. At (13, 0) both come to
            // about 9.2, the middle of a cell.
            var da = MathF.Abs(a - MathF.Round(a)) * 26f / 1.414f;
            var db = MathF.Abs(b - MathF.Round(b)) * 26f / 1.414f;
            return (MathF.Min(da, db) - 1.3f) * p.U;
        };
        p.OnBody(lines, Rgba.Hex("#D98A22"), 1.3f, 0.75f);
        for (var i = -5; i <= 5; i++)
            for (var j = -5; j <= 5; j++)
            {
                // Pairs i and j give the points where the lines cross. Drawing the dot 13 units
                // lower puts it in the middle of a cell: i = j = 0 crosses at (0, 0) and its dot
                // lies at (0, 13). The radius check uses the crossing, not the dot.
                float x = (i + j) * 13f, y = (i - j) * 13f;
                if (x * x + y * y > 90 * 90) continue;
                p.OnBody(p.Circle(x, y + 13, 2.4f), Rgba.Hex("#B86A1A"), 1.2f, 0.6f);
            }
        // The crown.
        foreach (var (a, len, w) in new[] { (-0.6f, 36f, 11f), (0.6f, 36f, 11f), (-0.28f, 42f, 12f), (0.28f, 42f, 12f), (0f, 46f, 13f) })
        {
            // The leaf is built upright and turned about (0, -58), so all five spread from one
            // point. Its lower end reaches slightly below that pivot.
            var leaf = p.Rotate(p.Ellipse(0, -58 - len * 0.42f, w, len * 0.5f), a, 0, -58);
            p.Shadow(leaf, 1, 5, 5, 0.25f);
            p.Piece(leaf.Intersect(p.Circle(0, 0, 104)), Rgba.Lerp(Rgba.Hex("#5DC062"), Rgba.Hex("#3FA356"), MathF.Abs(a)), 7);
        }
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 16, Scale = 2.1f, Eyes = EyeKind.Dot, Mouth = MouthKind.Open });
    }

    public static void Melon(Pic p)
    {
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#DDF0A0"), Rgba.Hex("#A8D46A"), SmoothStep(p.Y(-80), p.Y(95), y)));
        // The net: a warped grid of thin pale ridges.
        Sdf net = (x, y) =>
        {
            float u = (x - p.X(0)) / p.L(1), v = (y - p.Y(0)) / p.L(1);
            // Sine waves in the other coordinate bend the grid lines by up to 9 units. At v = 0
            // the shift is about 2.5, so the ridge that would stand at u = 0 is found near u =
            // -2.5.
            var wu = u + 6f * MathF.Sin(v * 0.11f) + 3f * MathF.Sin(v * 0.27f + 1f);
            var wv = v + 6f * MathF.Sin(u * 0.09f + 2f) + 3f * MathF.Sin(u * 0.31f);
            var du = MathF.Abs(wu / 30f - MathF.Round(wu / 30f)) * 30f;
            var dv = MathF.Abs(wv / 30f - MathF.Round(wv / 30f)) * 30f;
            // Taking the smaller distance joins both sets of lines into one net, with ridges about
            // 3 units wide.
            return (MathF.Min(du, dv) - 1.5f) * p.U;
        };
        p.OnBody(net, Rgba.Hex("#F6FBE4"), 1.4f, 0.85f);
        p.InnerShade(p.Circle(0, -92, 8), 3, 0.4f);
        var stem = p.Union(p.Capsule(0, -84, 0, -98, 4.5f), p.Capsule(-12, -98, 12, -98, 4f));
        p.Shadow(stem, 1, 4, 3, 0.3f);
        p.Piece(stem, Rgba.Hex("#8DB650"), 3);
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 10, Scale = 2.2f, Eyes = EyeKind.Sleepy, Mouth = MouthKind.Smile });
    }

    public static void DragonFruit(Pic p)
    {
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#FF7AB8"), Rgba.Hex("#E0357F"), SmoothStep(p.Y(-90), p.Y(90), y)));
        // Scales: green-tipped flames rising from the skin.
        var spots = new (float X, float Y, float A)[]
        {
            (-62, -50, -0.5f), (62, -50, 0.5f), (-80, 10, -0.9f), (80, 10, 0.9f), (-58, 64, -1.9f), (58, 64, 1.9f),
            (0, 82, 3.14f), (-28, -78, -0.25f), (28, -78, 0.25f),
        };
        foreach (var (x, y, a) in spots)
        {
            var flame = p.Rotate(p.Poly((x - 12, y + 8), (x, y - 26), (x + 12, y + 8)), a, x, y);
            // The box is turned about the same point as the flame, so it always cuts off the
            // pointed end: the part from 8 to 26 units above the anchor turns green.
            var tip = flame.Intersect(p.Rotate(p.Box(x - 20, y - 30, x + 20, y - 8, 0), a, x, y));
            // Pale halo, then flame, then tip; each would hide the next if the order were
            // reversed.
            p.OnBody(flame.Grow(p.L(3)), Rgba.Hex("#F7B0D2"), p.L(3), 0.6f);
            p.OnBody(flame, Rgba.Hex("#FF5CA3"));
            p.OnBody(tip, Rgba.Hex("#9BDB5A"));
        }
        var crown = p.Poly((-16, -82), (0, -103), (16, -82));
        p.Shadow(crown, 1, 4, 4, 0.25f);
        p.Piece(crown, Rgba.Hex("#8ED45A"), 5);
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 14, Scale = 2.3f, Eyes = EyeKind.Big, Mouth = MouthKind.Smile, BlushColor = Rgba.Hex("#FFD0E4") });
    }

    public static void Watermelon(Pic p)
    {
        p.Body((x, y) => Rgba.Lerp(Rgba.Hex("#7DD46A"), Rgba.Hex("#3E9E4A"), SmoothStep(p.Y(-90), p.Y(95), y)));
        // Dark zigzag stripes following the curve of the ball.
        for (var i = -3; i <= 3; i++)
        {
            var baseX = i * 30f;
            // The function captures i itself, which a for loop shares between passes, so the
            // stripe has to be painted within its own pass. baseX is a fresh variable each time.
            Sdf stripe = (x, y) =>
            {
                float u = (x - p.X(0)) / p.L(1), v = (y - p.Y(0)) / p.L(1);
                // Draws the stripes together toward the poles like lines on a globe: the one at 90
                // stands at 72 when v = 60. Max keeps the square root from receiving a negative
                // number past v = 100.
                var bend = baseX * MathF.Sqrt(MathF.Max(0f, 1f - v * v / 10000f));
                var zig = 4.5f * MathF.Sin(v * 0.22f + i);
                // The half-width shrinks with the same curve, from 7.5 at the middle to 6 at v =
                // 60, and the floor of 0.15 keeps it from falling below about 2.9.
                return (MathF.Abs(u - bend - zig) - 7.5f * MathF.Sqrt(MathF.Max(0.15f, 1f - v * v / 10000f))) * p.U;
            };
            p.OnBody(stripe, Rgba.Hex("#2E7A3C"), 1.5f, 0.9f);
        }
        p.InnerShade(p.Circle(0, -94, 7), 3, 0.4f);
        // Starts at (0, -90), passes over the top of its small circle and ends near (16, -98),
        // giving a hooked stem.
        var stem = p.Arc(10, -90, 10, 3f, MathF.PI, MathF.PI * 1.7f);
        p.Piece(stem, Rgba.Hex("#6A8A3A"), 3);
        // A pale patch so the face reads on the stripes.
        p.OnBody(p.Ellipse(0, 10, 50, 34), Rgba.Hex("#A6E08A"), p.L(22), 0.55f);
        p.Gloss(0.85f);
        p.Face(new FaceStyle { Y = 12, Scale = 2.4f, Eyes = EyeKind.Big, Mouth = MouthKind.Open });
    }
}
