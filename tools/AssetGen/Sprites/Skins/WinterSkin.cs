/*
 * Paints the winter balls by layering shapes on a Pic that SkinPictures creates, hands to one
 * method of Levels, and then reads back as a canvas. Calls run from back to front, because later
 * paint covers earlier paint: body, decorations, gloss, and the face last. Positions are in units
 * centred on the ball with y growing downwards, so one drawing serves 128, 192 and 256 pixel
 * textures; shapes written as lambdas work in pixels and convert for themselves. Scattered details
 * come from generators created inside the method with a constant seed, so no random state is
 * shared between pictures.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// Winter, smallest first: snowflake, red bauble, gingerbread, penguin, snowman, wreath, pudding,
/// polar bear, snow globe, reindeer, golden star bauble.
/// </summary>
public static class WinterSkin
{
    /// <summary>
    /// Order is meaning here: SkinPictures numbers the files by position, so index 0 becomes
    /// winter_01 and index 10 becomes winter_11. Moving an entry gives that picture to another
    /// level and another texture size.
    /// </summary>
    public static readonly Action<Pic>[] Levels = [Snowflake, RedBauble, Gingerbread, Penguin, Snowman, Wreath, Pudding, PolarBear, SnowGlobe, Reindeer, StarBauble];

    private static readonly Rgba Gold = Rgba.Hex("#FFCB4A");
    private static readonly Rgba HollyGreen = Rgba.Hex("#3FA35A");
    private static readonly Rgba Berry = Rgba.Hex("#E8384F");

    /// <summary>
    /// Blends between heights -90 and 95 with an eased step, so the halfway colour falls at 2.5,
    /// just below the centre. The paint receives pixels, hence the limits go through p.Y.
    /// </summary>
    private static Paint Vertical(Pic p, string top, string bottom) =>
        (x, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), SmoothStep(p.Y(-90), p.Y(95), y));

    /// <summary>
    /// Builds 18 capsules, a main arm and two twigs in six directions, and joins them so the caller
    /// paints the crystal as one shape. With r = 74 the twigs leave the arm 40.7 units out and are
    /// 23.7 long.
    /// </summary>
    private static Sdf Flake(Pic p, float x, float y, float r, float w)
    {
        var arms = new List<Sdf>();
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60 degrees, turned back by 90 so the first arm points straight up.
            var a = i * MathF.PI / 3 - MathF.PI / 2;
            float ex = x + MathF.Cos(a) * r, ey = y + MathF.Sin(a) * r;
            arms.Add(p.Capsule(x, y, ex, ey, w));
            float bx = x + MathF.Cos(a) * r * 0.55f, by = y + MathF.Sin(a) * r * 0.55f;
            foreach (var side in new[] { -0.7f, 0.7f })
                arms.Add(p.Capsule(bx, by, bx + MathF.Cos(a + side) * r * 0.32f, by + MathF.Sin(a + side) * r * 0.32f, w * 0.8f));
        }
        return p.Union([.. arms]);
    }

    /// <summary>
    /// Draws the metal cap of a bauble, 16 units high from top downwards. Call it after Body and
    /// the body patterns, since it has to cover them.
    /// </summary>
    private static void Cap(Pic p, float top, float halfWidth)
    {
        var cap = p.Box(-halfWidth, top, halfWidth, top + 16, 4);
        p.Shadow(cap, 1, 5, 4, 0.3f);
        // The hanging loop goes down before the cap, which then hides its lower part: the loop is
        // centred 2 units above the cap's top edge and has a radius of 5.5.
        p.Piece(p.Ring(0, top - 2, 5.5f, 2f), Rgba.Hex("#C9A23A"), 2);
        p.Piece(cap, Gold, 5);
        for (var i = -2; i <= 2; i++) p.Flat(p.Capsule(i * halfWidth / 3f, top + 3, i * halfWidth / 3f, top + 13, 0.9f), Rgba.Hex("#D99A2A").WithAlpha(0.7f));
    }

    /// <summary>
    /// Draws two leaves and three berries around (x, y), with scale applied to offsets and sizes
    /// alike. The berries come last to cover the point where the leaves meet.
    /// </summary>
    private static void Holly(Pic p, float x, float y, float scale)
    {
        // 3.64 is about pi + 0.5, which makes the second leaf the mirror image of the one at -0.5.
        foreach (var a in new[] { -0.5f, 3.64f })
        {
            var leaf = p.Rotate(p.Ellipse(x + 14 * scale, y, 15 * scale, 6.5f * scale), a, x, y);
            p.Shadow(leaf, 1, 3, 3, 0.25f);
            p.Piece(leaf, HollyGreen, 4);
        }
        foreach (var (dx, dy) in new[] { (-4f, 2f), (4f, 3f), (0f, -4f) })
        {
            p.Piece(p.Circle(x + dx * scale, y + dy * scale, 4.6f * scale), Berry, 3);
            p.Glint(x + dx * scale, y + dy * scale, 4.6f * scale, 0.7f);
        }
    }

    public static void Snowflake(Pic p)
    {
        p.Body(Vertical(p, "#CDEBFF", "#8CC8F5"));
        p.OnBody(Flake(p, 0, 0, 74, 5), Rgba.Hex("#F4FBFF"), 1.3f, 0.85f);
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 12, Scale = 2.1f, Ink = Rgba.Hex("#2F4A6B") });
    }

    public static void RedBauble(Pic p)
    {
        p.Body(Vertical(p, "#FF5A66", "#C41E3A"));
        // A band 12 units high around the line v = 48 + 8 sin(0.09u). The result is negative
        // inside and is multiplied by p.U because shapes answer in pixels.
        Sdf wave = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            return (MathF.Abs(v - 48 - 8 * MathF.Sin(u * 0.09f)) - 6f) * p.U;
        };
        p.OnBody(wave, Rgba.Hex("#FFF2E6"));
        // Reuses the wave: sampling 18 units lower moves the band up to around v = 30, and adding
        // 3.5 cuts its half-width from 6 to 2.5, leaving a thin gold line.
        p.OnBody((x, y) => wave(x, y + p.L(18)) + p.L(3.5f), Gold);
        Cap(p, -94, 20);
        p.Gloss(1f);
        p.Face(new FaceStyle { Y = 4, Scale = 2f });
    }

    public static void Gingerbread(Pic p)
    {
        p.Body(Vertical(p, "#E0A162", "#B86F36"));
        // Piped icing: a wavy ring near the edge and three buttons.
        Sdf icing = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            var a = MathF.Atan2(v, u);
            // The ring's middle swings between radius 78 and 86. The factor 14 must stay a whole
            // number, or the wave would break where Atan2 jumps from pi to -pi.
            return (MathF.Abs(Length(u, v) - 82 - 4 * MathF.Sin(a * 14)) - 3.2f) * p.U;
        };
        p.OnBody(icing, Rgba.Hex("#FFF8F0"));
        // The buttons reach about 69 units from the centre, clear of the icing, whose inner edge
        // comes in to 74.8.
        foreach (var (x, y, col) in new[] { (-34f, 52f, "#FF6B81"), (0f, 62f, "#6CD49A"), (34f, 52f, "#6EB8FF") })
        {
            p.Piece(p.Circle(x, y, 7), Rgba.Hex(col), 4);
            p.Glint(x, y, 7, 0.6f);
        }
        p.Gloss(0.45f);
        p.Face(new FaceStyle { Y = 0, Scale = 2.1f, Eyes = EyeKind.Happy, Mouth = MouthKind.Open, Ink = Rgba.Hex("#4A2A1A") });
    }

    public static void Penguin(Pic p)
    {
        p.Body(Vertical(p, "#4A5A86", "#263055"));
        // The white face: two joined circles, like a heart without its point.
        var face = p.Union(p.Circle(-26, 8, 46), p.Circle(26, 8, 46), p.Ellipse(0, 40, 58, 50));
        p.OnBody(face, Rgba.Hex("#FAFAFF"));
        var beak = p.Poly((-11, 14), (11, 14), (0, 28));
        p.Shadow(beak, 0, 3, 2, 0.25f);
        // The shadow uses the bare polygon, while the painted beak is grown by 2 units. It takes
        // the place of a mouth, which the face style turns off.
        p.Piece(beak.Grow(p.L(2)), Rgba.Hex("#FFA63D"), 4);
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 8, Scale = 2f, EyeGap = 18, Mouth = MouthKind.None, Ink = Rgba.Hex("#1E2440") });
    }

    public static void Snowman(Pic p)
    {
        p.Body(Vertical(p, "#FFFFFF", "#D6E6F5"));
        // A red scarf across the bottom, with stripes.
        var scarf = p.Box(-110, 52, 110, 76, 10);
        p.Shadow(scarf, 0, 5, 5, 0.25f);
        p.OnBody(scarf, Rgba.Hex("#F0505E"));
        // Stripes 6 wide, one every 22 units, share the scarf's heights 52 and 76, so change both
        // together.
        for (var i = -5; i <= 5; i++) p.OnBody(p.Box(i * 22 - 3, 52, i * 22 + 3, 76, 0), Rgba.Hex("#FFE1E1"), 1.2f, 0.9f);
        var tail = p.Box(30, 70, 54, 104, 6);
        // The tail starts at 70, inside the scarf that ends at 76, so no gap shows, and it is cut
        // to the ball's outline.
        p.Piece(tail.Intersect(p.BodyShape), Rgba.Hex("#E4404F"), 5);
        // The carrot nose.
        var nose = p.Poly((-3, 6), (-3, 18), (30, 14));
        p.Shadow(nose, 1, 4, 3, 0.25f);
        p.Piece(nose.Grow(p.L(2)), Rgba.Hex("#FF8A2A"), 4);
        // Four coal dots replace the mouth. The outer ones sit at 29.2 and the inner ones at 32.4,
        // and since y grows downwards this curves into a smile.
        foreach (var x in new[] { -12f, -4f, 4f, 12f }) p.Flat(p.Circle(x, 34 - MathF.Abs(x) * 0.4f, 2.6f), Rgba.Hex("#3A3040"));
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 0, Scale = 2f, Mouth = MouthKind.None, Ink = Rgba.Hex("#2E2A36") });
    }

    public static void Wreath(Pic p)
    {
        p.Body(Vertical(p, "#66C06E", "#2F8A4A"));
        // Little leaves all over the ring, lighter on top.
        var rng = new Rng(77);
        for (var i = 0; i < 70; i++)
        {
            // Leaves may start 48 units out because the cream disc painted afterwards hides their
            // inner ends. Adding or removing a draw from rng in this loop rearranges the leaves
            // that follow.
            float a = rng.Range(0, MathF.Tau), d = rng.Range(48, 94);
            float x = MathF.Cos(a) * d, y = MathF.Sin(a) * d;
            var leaf = p.Ellipse(x, y, 11, 4.5f, a + 1.2f + rng.Signed() * 0.5f);
            // The shade is picked by chance per leaf, regardless of its place on the ring.
            p.OnBody(leaf, rng.Next() < 0.5f ? Rgba.Hex("#86D67E") : Rgba.Hex("#3E9E55"), 1.2f, 0.8f);
        }
        p.OnBody(p.Circle(0, 6, 50), Rgba.Hex("#FFF4E0"));
        p.InnerShade(p.Circle(0, 6, 50), 6, 0.35f);
        // With their own generator, the berries stay where they are when the leaf loop changes.
        var rngB = new Rng(5);
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9 + rngB.Signed() * 0.2f;
            float x = MathF.Cos(a) * 72, y = MathF.Sin(a) * 72;
            p.Piece(p.Circle(x, y, 6.5f), Berry, 3);
            p.Glint(x, y, 6.5f, 0.6f);
        }
        // The bow at the bottom.
        var bow = p.Union(p.Ellipse(-18, 84, 18, 11, -0.3f), p.Ellipse(18, 84, 18, 11, 0.3f));
        p.Shadow(bow, 1, 4, 4, 0.3f);
        p.Piece(bow.Intersect(p.Circle(0, 0, 103)), Rgba.Hex("#F0505E"), 6);
        // The knot covers the spot at x = 0 where the two loops meet.
        p.Piece(p.Circle(0, 84, 7), Rgba.Hex("#D63A4A"), 3);
        p.Gloss(0.6f);
        p.Face(new FaceStyle { Y = 8, Scale = 1.9f, Mouth = MouthKind.Open });
    }

    public static void Pudding(Pic p)
    {
        p.Body(Vertical(p, "#9A5A3A", "#5E321E"));
        var rng = new Rng(12);
        for (var i = 0; i < 26; i++)
        {
            // The square root spreads the raisins evenly over the disc; without it they would
            // crowd the centre.
            float a = rng.Range(0, MathF.Tau), d = MathF.Sqrt(rng.Next()) * 88;
            float x = MathF.Cos(a) * d, y = MathF.Sin(a) * d;
            // Leaves out raisins that would land under the custard or behind the face: (30, 40) is
            // dropped, (60, 40) stays. Fewer than 26 may therefore appear.
            if (y < -20 || (MathF.Abs(x) < 50 && y < 50)) continue;
            p.OnBody(p.Ellipse(x, y, 5, 3.5f, a), Rgba.Hex("#3A1C12"), 1.2f, 0.9f);
        }
        // Custard poured over the top, with drips.
        Sdf custard = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            // Max flattens the negative half of the second wave, so drips only hang down from the
            // edge. The edge stays between -28 and 8, and whatever lies above it counts as
            // custard.
            var edge = -18 + 10 * MathF.Sin(u * 0.07f + 0.5f) + 16 * MathF.Max(0, MathF.Sin(u * 0.16f + 1.2f));
            return (v - edge) * p.U;
        };
        p.Shadow(custard, 0, 4, 4, 0.35f);
        p.OnBody(custard, Vertical(p, "#FFFDF4", "#FFE9B8"));
        Holly(p, 4, -84, 1.3f);
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 24, Scale = 2f, Eyes = EyeKind.Happy, Ink = Rgba.Hex("#2E1A12"), BlushColor = Rgba.Hex("#FF8FA2") });
    }

    public static void PolarBear(Pic p)
    {
        // Ears are painted before the body so that the head overlaps their lower parts.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Piece(p.Circle(side * 62, -70, 24), Rgba.Hex("#F4F4FA"), 8);
            p.Flat(p.Circle(side * 62, -70, 12), Rgba.Hex("#F2C2D0"));
        }
        p.Body(Vertical(p, "#FFFFFF", "#D8E2F0"));
        p.OnBody(p.Ellipse(0, 34, 34, 26), Rgba.Hex("#FFFFFF"));
        p.Shadow(p.Ellipse(0, 34, 34, 26), 0, 4, 5, 0.15f);
        p.Piece(p.Ellipse(0, 22, 10, 7), Rgba.Hex("#3A3450"), 4);
        p.Flat(p.Capsule(0, 28, 0, 36, 1.3f), Rgba.Hex("#3A3450"));
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 6, Scale = 1.9f, EyeGap = 20, Mouth = MouthKind.Cat, Ink = Rgba.Hex("#3A3450") });
    }

    public static void SnowGlobe(Pic p)
    {
        // A wooden stand at the bottom, then the glass with a little tree and falling snow inside.
        p.Body(Vertical(p, "#D4EEFF", "#9CC9F0"));
        p.OnBody(p.Ellipse(0, 62, 96, 30), Rgba.Hex("#FFFFFF"));
        // The three tiers overlap and are joined into one shape, giving a single shadow and no
        // seams between them.
        var tree = p.Union(p.Poly((-26, 44), (26, 44), (0, 4)), p.Poly((-20, 22), (20, 22), (0, -16)), p.Poly((-14, 2), (14, 2), (0, -30)));
        p.Shadow(tree, 1, 4, 3, 0.2f);
        p.OnBody(tree, HollyGreen);
        p.OnBody(p.Star(0, -32, 5, 7, 3), Gold);
        p.OnBody(p.Box(-4, 44, 4, 54, 1), Rgba.Hex("#8A5A3C"));
        var rng = new Rng(9);
        for (var i = 0; i < 26; i++)
        {
            float a = rng.Range(0, MathF.Tau), d = MathF.Sqrt(rng.Next()) * 84;
            // Squeezing by 0.8 and lifting by 10 keeps flake centres between about -77 and 57,
            // above the stand that starts at 72.
            p.OnBody(p.Circle(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.8f - 10, rng.Range(1.8f, 3.4f)), Rgba.White, 1.2f, 0.9f);
        }
        var stand = p.Box(-80, 72, 80, 110, 12);
        // The negative offset throws the shadow upwards onto the glass, as the stand sits below
        // it.
        p.Shadow(stand, 0, -4, 4, 0.3f);
        p.Piece(stand.Intersect(p.BodyShape), Rgba.Hex("#9B6BDF"), 8);
        p.Flat(p.Box(-60, 84, 60, 90, 3).Intersect(p.BodyShape), Gold.WithAlpha(0.9f));
        p.Gloss(1f);
        // The face sits much higher than on the other balls, to leave room for the tree, whose tip
        // is at -30.
        p.Face(new FaceStyle { Y = -48, Scale = 1.6f, EyeGap = 18, Ink = Rgba.Hex("#2F4A6B") });
    }

    public static void Reindeer(Pic p)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = p.Ellipse(side * 74, -50, 18, 9, side * 0.5f);
            p.Piece(ear, Rgba.Hex("#A86A3E"), 6);
        }
        p.Body(Vertical(p, "#C0844E", "#8A5530"));
        // Unlike the ears, the antlers follow the body, because their roots at y = -66 lie on the
        // head. Both side branches start on the main stem, and side mirrors the whole set.
        foreach (var side in new[] { -1f, 1f })
        {
            var antler = p.Union(
                p.Capsule(side * 26, -66, side * 42, -100, 5.5f),
                p.Capsule(side * 36, -88, side * 62, -94, 4.6f),
                p.Capsule(side * 30, -78, side * 14, -98, 4.4f));
            p.Shadow(antler, 1, 5, 4, 0.3f);
            p.Piece(antler, Rgba.Hex("#EBCB96"), 4);
        }
        p.OnBody(p.Ellipse(0, 42, 44, 32), Rgba.Hex("#F0D2AA"));
        var nose = p.Circle(0, 26, 13);
        p.Shadow(nose, 1, 4, 3, 0.3f);
        p.Piece(nose, Rgba.Hex("#FF3B4E"), 6);
        p.Glint(0, 26, 13, 0.8f);
        // Angles between 0 and pi lie below the centre here, so this arc is a smile with its
        // lowest point at y = 48; the face's own mouth is off.
        p.Flat(p.Arc(0, 38, 10, 1.7f, 0.5f, MathF.PI - 0.5f), Rgba.Hex("#4A2A1A"));
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = -4, Scale = 1.9f, EyeGap = 22, Eyes = EyeKind.Big, Mouth = MouthKind.None, Ink = Rgba.Hex("#3A2418") });
    }

    public static void StarBauble(Pic p)
    {
        p.Body(Vertical(p, "#FFE27A", "#E8A32A"));
        var star = p.Star(0, 12, 5, 56, 24);
        p.Shadow(star, 1, 5, 5, 0.25f);
        // The larger cream star goes first, so 5 units of it remain visible as a border round the
        // golden one.
        p.OnBody(star.Grow(p.L(5)), Rgba.Hex("#FFF6D8"));
        p.OnBody(star, Rgba.Hex("#FFC23D"));
        var rng = new Rng(3);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12;
            // Dots stand every 30 degrees. The one at the top, (0, -84), disappears under the cap
            // painted next, which spans -94 to -78.
            p.OnBody(p.Circle(MathF.Cos(a) * 84, MathF.Sin(a) * 84, 4), Rgba.Hex("#FFFBEA"), 1.2f, 0.9f);
        }
        Cap(p, -94, 22);
        p.Gloss(1f);
        p.Face(new FaceStyle { Y = 14, Scale = 1.8f, Eyes = EyeKind.Happy, Mouth = MouthKind.Open, Ink = Rgba.Hex("#6A3A12") });
    }
}
