/*
 * Paints eleven round ball skins, one method per picture, each onto the Pic it is given and in
 * ball units. Later fills cover earlier ones, so call order is depth: ears, wings, bolts and stems
 * drawn before Body are tucked behind the ball, while markings, hats and collars come after it.
 * Where Face draws the features, Gloss runs first so the highlights stay under them; pictures with
 * hand-made features end on Gloss instead. The hand-written Sdf lambdas receive pixels, convert to
 * ball units for the maths, and multiply by p.U to return pixels, negative inside.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// Halloween, smallest first: candy, eyeball, bat, slime, ghost, witch, mummy, black cat,
/// monster, vampire, jack-o'-lantern. Friendly faces, nothing frightening.
/// </summary>
public static class HalloweenSkin
{
    /// <summary>
    /// The order carries meaning: index 0 is the smallest ball's picture and index 10 the largest,
    /// so a reorder moves pictures to other sizes.
    /// </summary>
    public static readonly Action<Pic>[] Levels = [Candy, Eyeball, Bat, Slime, Ghost, Witch, Mummy, BlackCat, Monster, Vampire, Pumpkin];

    /// <summary>
    /// The paint receives pixel coordinates, so the ramp ends are converted with p.Y. Above -90 and
    /// below 95 units the colour stays flat, and the even mix falls at y = 2.5.
    /// </summary>
    private static Paint Vertical(Pic p, string top, string bottom) =>
        (x, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), SmoothStep(p.Y(-90), p.Y(95), y));

    public static void Candy(Pic p)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The inner edge at x = 80 lies under the ball, whose rim is at about 99 there, so no
            // seam shows. Only the flared outer part sticks out.
            var twist = p.Poly((side * 80, -12), (side * 104, -34), (side * 104, 34), (side * 80, 12));
            p.Piece(twist.Grow(p.L(3)), Rgba.Hex("#B57BFF"), 6);
        }
        p.Body(Vertical(p, "#FFB15A", "#FF7F2A"));
        Sdf swirl = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            var a = MathF.Atan2(v, u);
            var r = Length(u, v);
            // Phase counts stripes: one trip round the centre adds 3, giving three arms. The
            // factor on the angle must stay whole, or the jump in Atan2 at the left side would
            // show as a seam. The radius term bends the arms, turning them 2 radians between
            // centre and rim.
            var phase = (a * 3f + r * 0.06f) / MathF.Tau;
            // Distance to the nearest whole phase, doubled, runs from 0 to 1, so the 0.28 cut
            // makes stripes cover 28% of the turn. The factor 18 only approximates a distance, so
            // it also affects how soft the edges look.
            return (MathF.Abs(phase - MathF.Round(phase)) * 2f - 0.28f) * 18f * p.U;
        };
        p.OnBody(swirl, Rgba.Hex("#FFF1DE"), 1.4f, 0.9f);
        // A wide, soft disc mutes the swirl in the middle so that the face reads clearly over it.
        p.OnBody(p.Circle(0, 6, 44), Rgba.Hex("#FF8F3A"), p.L(18), 0.75f);
        p.Gloss(1f);
        p.Face(new FaceStyle { Y = 10, Scale = 2.2f, Ink = Rgba.Hex("#4A1E3A") });
    }

    public static void Eyeball(Pic p)
    {
        p.Body(Vertical(p, "#FFFFFF", "#E8DCE6"));
        var rng = new Rng(66);
        for (var i = 0; i < 7; i++)
        {
            var a = rng.Range(0, MathF.Tau);
            // Each vein runs inward from radius 96 to 66 while turning 0.2 radians, which slants
            // it and stops it short of the iris, whose radius is 42.
            float x0 = MathF.Cos(a) * 96, y0 = MathF.Sin(a) * 96, x1 = MathF.Cos(a + 0.2f) * 66, y1 = MathF.Sin(a + 0.2f) * 66;
            p.OnBody(p.Capsule(x0, y0, x1, y1, 1.4f), Rgba.Hex("#F08AA0"), 1.2f, 0.7f);
        }
        var iris = p.Circle(0, -4, 42);
        p.Shadow(iris, 1, 3, 4, 0.2f);
        // Both lengths are in pixels, so the ratio is 0 at the iris centre and 1 at its rim. The
        // pupil hides the first 20 of the 42 units, so the visible ring starts nearly half way
        // through the blend.
        p.OnBody(iris, (x, y) => Rgba.Lerp(Rgba.Hex("#7AD8C8"), Rgba.Hex("#3A9AA8"), Length(x - p.X(0), y - p.Y(-4)) / p.L(42)));
        p.OnBody(p.Circle(0, -4, 20), Rgba.Hex("#1E2230"));
        p.Flat(p.Circle(-10, -16, 9), Rgba.White.WithAlpha(0.95f));
        p.Flat(p.Circle(12, 6, 4), Rgba.White.WithAlpha(0.8f));
        // Angles between 0 and pi give the lower half of the circle because y grows down, hence a
        // smile.
        p.Flat(p.Arc(0, 52, 14, 2f, 0.5f, MathF.PI - 0.5f), Palette.Ink);
        foreach (var side in new[] { -1f, 1f }) p.Flat(p.Ellipse(side * 50, 52, 12, 6), Palette.Blush.WithAlpha(0.5f), p.L(4));
        p.Gloss(0.9f);
    }

    public static void Bat(Pic p)
    {
        var wingColor = Rgba.Hex("#5A3A8A");
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = p.Poly((side * 60, -40), (side * 104, -60), (side * 98, -18), (side * 104, 14), (side * 82, 6), (side * 72, 30), (side * 56, 20));
            // The outer wing corners lie up to 120 units from the centre, but the texture ends at
            // about 104.9. Clipping to 104 gives a rounded tip instead of one cut off by the
            // picture's edge.
            p.Piece(wing.Intersect(p.Circle(0, 0, 104)), wingColor, 6);
            var ear = p.Poly((side * 24, -80), (side * 52, -104), (side * 58, -70));
            p.Piece(ear.Grow(p.L(2)), Rgba.Hex("#6A4A9A"), 5);
        }
        p.Body(Vertical(p, "#8A66C8", "#5A3A90"));
        p.OnBody(p.Ellipse(0, 40, 44, 34), Rgba.Hex("#A88ADC"));
        p.Gloss(0.85f);
        p.Face(new FaceStyle { Y = 8, Scale = 2.1f, EyeGap = 20, Eyes = EyeKind.Big, Mouth = MouthKind.Fangs, Ink = Rgba.Hex("#1E1230"), BlushColor = Rgba.Hex("#FF8FC8") });
    }

    public static void Slime(Pic p)
    {
        p.Body(Vertical(p, "#C8FF6A", "#6ED23A"));
        // Goo dripping from the top and bubbles inside.
        Sdf goo = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            var edge = -50 + 14 * MathF.Sin(u * 0.05f) + 30 * MathF.Pow(MathF.Max(0, MathF.Sin(u * 0.09f + 0.7f)), 6);
            return (edge - v) * p.U;
        };
        p.OnBody(goo, Rgba.Hex("#E6FFAA"), 1.3f, 0.8f);
        foreach (var (x, y, r) in new[] { (-60f, 30f, 9f), (62f, 20f, 6f), (44f, 64f, 10f), (-30f, 70f, 5f) })
        {
            p.OnBody(p.Circle(x, y, r), Rgba.Hex("#A6EE5A"));
            // The highlight scales with its bubble: shifted 0.3 r up and left with radius 0.3 r,
            // it reaches about 0.72 r from the bubble's centre and so stays inside.
            p.Flat(p.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.3f), Rgba.White.WithAlpha(0.8f));
        }
        p.Gloss(1f);
        p.Face(new FaceStyle { Y = 8, Scale = 2.2f, Eyes = EyeKind.Happy, Mouth = MouthKind.Open, Ink = Rgba.Hex("#1E3A12"), BlushColor = Rgba.Hex("#FF8F8F") });
    }

    public static void Ghost(Pic p)
    {
        p.Body(Vertical(p, "#FFFFFF", "#D8D6F2"));
        // A wavy hem round the bottom and two little arms.
        Sdf hem = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            return (66 + 8 * MathF.Cos(u * 0.12f) - v) * p.U * -1f;
        };
        p.OnBody(hem, Rgba.Hex("#C4C0E8"));
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying the angle by side as well as the position makes the two arms mirror
            // images.
            var arm = p.Ellipse(side * 70, 20, 18, 11, side * -0.6f);
            p.Shadow(arm, 1, 4, 4, 0.2f);
            p.Piece(arm, Rgba.Hex("#F4F2FF"), 6);
        }
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = -4, Scale = 2.3f, EyeGap = 18, Eyes = EyeKind.Big, Mouth = MouthKind.O, Ink = Rgba.Hex("#2E2850") });
    }

    public static void Witch(Pic p)
    {
        p.Body(Vertical(p, "#9AE6A0", "#58B870"));
        // A hat with a wide brim over the top and a buckle band.
        var cone = p.Poly((-46, -58), (46, -58), (22, -102), (8, -104));
        var brim = p.Ellipse(0, -56, 84, 14);
        // Cone and brim cast one joint shadow, drawn before the hat so that it darkens the face
        // and not the brim.
        p.Shadow(p.Union(cone, brim), 1, 8, 6, 0.35f);
        p.Piece(p.Union(cone.Grow(p.L(3)), brim), Rgba.Hex("#6A3AA8"), 7);
        // Uses the same grown cone as the hat, so the band ends exactly on the slanted sides;
        // change both growths together.
        p.Flat(p.Box(-40, -74, 40, -64, 2).Intersect(cone.Grow(p.L(3))), Rgba.Hex("#FF9A3A"));
        // Subtracting the inner box leaves a frame, and the orange band shows through its middle.
        p.Flat(p.Box(-8, -76, 8, -62, 2).Subtract(p.Box(-4, -72, 4, -66, 1)), Rgba.Hex("#FFD24A"));
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 20, Scale = 2f, EyeGap = 20, Eyes = EyeKind.Wink, Mouth = MouthKind.Open, Ink = Rgba.Hex("#2A1A3A") });
    }

    public static void Mummy(Pic p)
    {
        p.Body(Vertical(p, "#F6EEDC", "#D2C2A2"));
        var rng = new Rng(17);
        for (var i = 0; i < 9; i++)
        {
            // Bands are 16 units high at steps of 22, so about 6 units of body show between them,
            // varied by the jitter. Each pass takes two random values in a fixed order; an extra
            // draw here would change the later bands.
            var y = -88 + i * 22 + rng.Signed() * 3;
            var tilt = rng.Signed() * 0.18f;
            // The box reaches 120 units each way, past the ball's radius of 100, so tilting it
            // about its own centre does not bring its ends into view.
            var band = p.Rotate(p.Box(-120, y - 8, 120, y + 8, 4), tilt, 0, y);
            p.OnBody(band.Grow(p.L(1.2f)), Rgba.Hex("#B8A684"), 1.2f, 0.8f);
            p.OnBody(band, i % 2 == 0 ? Rgba.Hex("#FBF4E6") : Rgba.Hex("#EEE2C8"));
        }
        // The gap the eyes look out of.
        var gap = p.Box(-60, -14, 60, 14, 12);
        p.OnBody(gap, Rgba.Hex("#4A3A3A"));
        foreach (var side in new[] { -1f, 1f })
        {
            p.Flat(p.Circle(side * 24, 0, 10), Rgba.White);
            // The shift of 2 is not multiplied by side, so both pupils look the same way instead
            // of apart.
            p.Flat(p.Circle(side * 24 + 2, 1, 5), Palette.Ink);
            p.Flat(p.Circle(side * 24, -2, 1.8f), Rgba.White);
        }
        p.Flat(p.Arc(0, 30, 10, 2f, 0.5f, MathF.PI - 0.5f), Palette.Ink);
        p.Gloss(0.55f);
    }

    public static void BlackCat(Pic p)
    {
        var fur = Rgba.Hex("#3A3450");
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = p.Poly((side * 28, -62), (side * 64, -102), (side * 88, -44));
            // Both ear layers come before Body, which then covers their lower corners and makes
            // the ears grow from behind the head.
            p.Piece(ear.Grow(p.L(4)), fur, 8);
            p.Flat(p.Poly((side * 42, -64), (side * 62, -88), (side * 74, -54)).Grow(p.L(2)), Rgba.Hex("#8A5A8A"));
        }
        p.Body(Vertical(p, "#4E4668", "#262238"));
        foreach (var side in new[] { -1f, 1f })
        {
            p.Flat(p.Ellipse(side * 26, 2, 15, 17), Rgba.Hex("#B8F06A"));
            p.Flat(p.Ellipse(side * 26, 3, 5, 13), Rgba.Hex("#1A1626"));
            p.Flat(p.Circle(side * 26 - 5, -4, 3.5f), Rgba.White);
        }
        p.Piece(p.Poly((-7, 26), (7, 26), (0, 33)).Grow(p.L(2)), Rgba.Hex("#FF8FB6"), 3);
        foreach (var side in new[] { -1f, 1f })
        {
            // Two arcs of radius 5, centred 5 units either side of the middle, meet below the nose
            // and form the cat's mouth.
            p.Flat(p.Arc(side * 5, 36, 5, 1.5f, 0.2f, MathF.PI - 0.2f), Rgba.Hex("#C8C0E0"));
            // Whiskers start 7 units apart and end 12 apart, so they fan out: the top one rises
            // from 27 to 22, the middle one stays at 34 and the bottom one drops from 41 to 46.
            for (var i = -1; i <= 1; i++)
                p.Flat(p.Capsule(side * 40, 34 + i * 7, side * 70, 34 + i * 12, 1.2f), Rgba.Hex("#C8C0E0").WithAlpha(0.7f));
            p.Flat(p.Ellipse(side * 50, 22, 11, 6), Rgba.Hex("#FF8FC8").WithAlpha(0.4f), p.L(4));
        }
        p.Gloss(0.9f);
    }

    public static void Monster(Pic p)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // The bolt spans 83 to 101 units sideways while the ball's rim at this height is at 96
            // to 99.7, so only a sliver shows. Moving it inward by a few units would hide it.
            var bolt = p.Box(side * 92 - 9, 8, side * 92 + 9, 28, 3);
            p.Piece(bolt.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#B8BCC8"), 4);
        }
        p.Body(Vertical(p, "#9EDC8A", "#5EA860"));
        // Flat-topped dark hair with a jagged fringe.
        Sdf hair = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            // Distance to the nearest multiple of 18, from 0 to 9, which makes a zigzag. The
            // hairline therefore swings between -46 and about -38.
            var tooth = MathF.Abs((u / 18f) - MathF.Round(u / 18f)) * 18f;
            return (v + 46 - tooth * 0.9f) * p.U;
        };
        p.Shadow(hair, 0, 5, 5, 0.3f);
        p.OnBody(hair, Rgba.Hex("#2E2A3A"));
        // Stitches across the forehead.
        p.Flat(p.Capsule(20, -30, 58, -22, 1.6f), Rgba.Hex("#2E3A2A"));
        // Each stitch moves 11 right and 2 down, close to the seam's slope, so all four cross it.
        for (var i = 0; i < 4; i++) p.Flat(p.Capsule(24 + i * 11, -34 + i * 2, 24 + i * 11, -20 + i * 2, 1.4f), Rgba.Hex("#2E3A2A"));
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 14, Scale = 2.1f, EyeGap = 22, Eyes = EyeKind.Sleepy, Mouth = MouthKind.Smile, Ink = Rgba.Hex("#1E2A18") });
    }

    public static void Vampire(Pic p)
    {
        p.Body(Vertical(p, "#F4ECFA", "#CFC2E6"));
        // Slick hair with a widow's peak, and a high red collar.
        Sdf hair = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            var line = -40 + MathF.Abs(u) * 0.15f - 26 * MathF.Max(0, 1 - MathF.Abs(u) / 28f);
            return (v - line) * p.U;
        };
        p.Shadow(hair, 0, 5, 5, 0.25f);
        p.OnBody(hair, Vertical(p, "#3A3050", "#1E1830"));
        foreach (var side in new[] { -1f, 1f })
        {
            var collar = p.Poly((side * 12, 84), (side * 100, 40), (side * 104, 104), (side * 20, 104));
            // The offset points inward and up, so the shadow falls on the face beside the collar
            // and not below it.
            p.Shadow(collar, side * -2, -3, 4, 0.3f);
            // Clipped to the body because the polygon's corners pass the rim; the bevel then
            // follows the ball's outline.
            p.Piece(collar.Intersect(p.BodyShape), Rgba.Hex("#D42A4A"), 6);
        }
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 16, Scale = 2.1f, EyeGap = 22, Eyes = EyeKind.Dot, Mouth = MouthKind.Fangs, Ink = Rgba.Hex("#2A1A3A") });
    }

    public static void Pumpkin(Pic p)
    {
        var stem = p.Poly((-10, -80), (10, -80), (18, -102), (4, -103));
        p.Piece(stem.Grow(p.L(2)), Rgba.Hex("#6A8A3A"), 4);
        p.Body(Vertical(p, "#FFB04A", "#F0741E"));
        // Ribs: darker grooves that bend with the ball.
        foreach (var x in new[] { -66f, -34f, 0f, 34f, 66f })
        {
            Sdf groove = (px, py) =>
            {
                float u = (px - p.X(0)) / p.U, v = (py - p.Y(0)) / p.U;
                // Pulls the groove inward away from the equator: the one at 66 sits at about 51
                // when v is 66. Dividing by slightly more than 100 squared keeps the grooves apart
                // at the poles, and the 0.05 floor keeps the root real for pixels beyond the ball.
                var bend = x * MathF.Sqrt(MathF.Max(0.05f, 1f - v * v / 11000f));
                return (MathF.Abs(u - bend) - 2.5f) * p.U;
            };
            p.OnBody(groove, Rgba.Hex("#D05A18"), p.L(6), 0.7f);
        }
        p.InnerShade(p.Ellipse(0, -86, 24, 8), 4, 0.35f);
        // Carved eyes and grin, glowing from within.
        var glow = Rgba.Hex("#FFE27A");
        var eyes = p.Union(p.Poly((-44, 2), (-14, 2), (-29, -26)), p.Poly((14, 2), (44, 2), (29, -26)));
        Sdf grin = (x, y) =>
        {
            var bowl = p.Ellipse(0, 26, 54, 30)(x, y);
            // Negating an ellipse and taking the maximum subtracts it, leaving a crescent that
            // runs from y = 32 to 56 at the centre.
            var lid = -p.Ellipse(0, 6, 60, 26)(x, y);
            return MathF.Max(bowl, lid);
        };
        // The teeth start above the upper lip and stop short of the lower one, so once cut out of
        // the grin they hang from the top.
        var teeth = p.Union(p.Box(-16, 28, -4, 44, 2), p.Box(6, 30, 18, 46, 2));
        var carve = p.Union(eyes, (x, y) => MathF.Max(grin(x, y), -teeth(x, y)));
        // The grown dark copy must come first; the glow then covers all but a 2.5 unit edge, which
        // reads as the thickness of the rind.
        p.Flat(carve.Grow(p.L(2.5f)), Rgba.Hex("#8A3A10"));
        // The ramp's ends match the carving, from the eye tips at -26 to the grin's lowest point
        // at 56, so they need to move with it.
        p.Flat(carve, (x, y) => Rgba.Lerp(glow, Rgba.Hex("#FFB02A"), SmoothStep(p.Y(-26), p.Y(56), y)));
        p.Gloss(0.8f);
    }
}
