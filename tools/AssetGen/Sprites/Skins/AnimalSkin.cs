/*
 * Paints eleven animals as round balls, each by a method that draws shapes onto the Pic it is
 * given. Coordinates are measured from the ball's centre with y growing downward, so negative y is
 * up. Later calls cover earlier ones, which makes the order of calls the layering: usually parts
 * that stick out from behind, then Body, markings, Gloss and Face. Bunny and Lion add their ears
 * after Body, while Frog and Panda draw their own eyes instead of calling Face. Vertical, Whiskers
 * and PointedEar serve several painters, and no state passes from one painter to the next.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// Animals, smallest first: chick, mouse, piglet, frog, fox, panda, monkey, cat, tiger, bunny, lion.
/// </summary>
public static class AnimalSkin
{
    /// <summary>
    /// The position in the array is the size rank, so inserting or swapping an entry changes the
    /// rank of the animals around it. The entries are method references; nothing is painted until
    /// one is invoked with a Pic.
    /// </summary>
    public static readonly Action<Pic>[] Levels = [Chick, Mouse, Piglet, Frog, Fox, Panda, Monkey, Cat, Tiger, Bunny, Lion];

    /// <summary>
    /// Blends from top to bottom colour by height alone. Above -90 the paint is purely the top
    /// colour and below 95 purely the bottom one; at y = 2.5, halfway, the two mix equally. The
    /// limits go through p.Y because a Paint receives canvas coordinates, not ball units.
    /// </summary>
    private static Paint Vertical(Pic p, string top, string bottom) =>
        (x, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), SmoothStep(p.Y(-90), p.Y(95), y));

    /// <summary>
    /// Draws three whiskers on each side that fan outward, since the outer ends are spaced 12 apart
    /// and the inner ends only 7. For y = 36 they start at heights 29, 36 and 43 and end at 24, 36
    /// and 48.
    /// </summary>
    private static void Whiskers(Pic p, float y, Rgba ink)
    {
        foreach (var side in new[] { -1f, 1f })
            for (var i = -1; i <= 1; i++)
                p.Flat(p.Capsule(side * 40, y + i * 7, side * 70, y + i * 12, 1.2f), ink.WithAlpha(0.55f));
    }

    /// <summary>
    /// Builds one ear; side is -1 or 1 and mirrors every x, while height is given as a positive
    /// number and negated here. With the defaults and side 1 the outer corners are (28, -62), (64,
    /// -100) and (88, -44). Call it before Body, so that the ball hides the ear's base.
    /// </summary>
    private static void PointedEar(Pic p, float side, Rgba outer, Rgba inner, float spread = 58, float height = 100)
    {
        var ear = p.Poly((side * (spread - 30), -62), (side * (spread + 6), height * -1f), (side * (spread + 30), -44));
        p.Piece(ear.Grow(p.L(4)), outer, 8);
        // The inner triangle is inset from the outer one, with its tip 16 units lower, so a rim of
        // the outer colour stays visible around it.
        var inside = p.Poly((side * (spread - 16), -64), (side * (spread + 4), -height + 16), (side * (spread + 18), -52));
        p.Flat(inside.Grow(p.L(2)), inner);
    }

    public static void Chick(Pic p)
    {
        // Two ellipses tilted in opposite directions are merged first, so the tuft gets one
        // outline rather than a seam where they overlap.
        var tuft = p.Union(p.Ellipse(-6, -92, 6, 12, -0.4f), p.Ellipse(6, -94, 5, 11, 0.4f));
        p.Piece(tuft, Rgba.Hex("#FFD84A"), 4);
        p.Body(Vertical(p, "#FFF07A", "#FFC93A"));
        foreach (var side in new[] { -1f, 1f })
            p.OnBody(p.Ellipse(side * 84, 30, 22, 34, side * -0.3f), Rgba.Hex("#FFD24A"));
        var beak = p.Union(p.Ellipse(0, 16, 11, 6), p.Ellipse(0, 23, 8, 4));
        p.Shadow(beak, 0, 3, 2, 0.25f);
        p.Piece(beak, Rgba.Hex("#FF9A3C"), 4);
        p.Gloss(0.8f);
        // The beak already stands in for a mouth, hence MouthKind.None.
        p.Face(new FaceStyle { Y = 2, Scale = 2.2f, EyeGap = 16, Mouth = MouthKind.None, BlushColor = Rgba.Hex("#FF8A6A") });
    }

    public static void Mouse(Pic p)
    {
        // Ears go down before the body, which then covers their inner edges and makes them appear
        // to sit behind the head.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Piece(p.Circle(side * 60, -66, 36), Rgba.Hex("#B8B6C8"), 10);
            p.Flat(p.Circle(side * 60, -64, 22), Rgba.Hex("#FFB9C6"));
        }
        p.Body(Vertical(p, "#D6D4E2", "#A3A1B8"));
        p.OnBody(p.Ellipse(0, 40, 40, 28), Rgba.Hex("#EEEDF5"));
        p.Piece(p.Ellipse(0, 28, 9, 7), Rgba.Hex("#FF8FA6"), 4);
        Whiskers(p, 36, Rgba.Hex("#6A6880"));
        p.Gloss(0.75f);
        p.Face(new FaceStyle { Y = 12, Scale = 2f, EyeGap = 17, Mouth = MouthKind.Cat, Ink = Rgba.Hex("#3A3450") });
    }

    public static void Piglet(Pic p)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = p.Poly((side * 36, -80), (side * 78, -96), (side * 78, -50));
            p.Piece(ear.Grow(p.L(6)), Rgba.Hex("#FF9FB4"), 8);
        }
        p.Body(Vertical(p, "#FFC4D0", "#FF8FA8"));
        var snout = p.Ellipse(0, 26, 28, 20);
        p.Shadow(snout, 1, 5, 4, 0.25f);
        p.Piece(snout, Rgba.Hex("#FFA3B6"), 8);
        // The nostrils must follow the snout piece, which would otherwise cover them.
        foreach (var side in new[] { -1f, 1f }) p.Flat(p.Ellipse(side * 9, 26, 4.5f, 7), Rgba.Hex("#C0506E"));
        p.Gloss(0.75f);
        p.Face(new FaceStyle { Y = -6, Scale = 2f, EyeGap = 24, Mouth = MouthKind.None, BlushColor = Rgba.Hex("#FF6F91") });
        // This smile replaces the one Face was told to leave out, so it can sit below the snout.
        // With y pointing down, angles between 0 and pi trace the lower half of the circle: the
        // ends lie near y = 48, just under the snout's edge at 46, and the lowest point is at 52.
        p.Flat(p.Arc(0, 44, 8, 1.8f, 0.5f, MathF.PI - 0.5f), Palette.Ink);
    }

    public static void Frog(Pic p)
    {
        // These green bulges lie behind the body; the white eyeballs drawn later at almost the
        // same centres have radius 22 against 32, which leaves a green lid around each eye.
        foreach (var side in new[] { -1f, 1f })
            p.Piece(p.Circle(side * 42, -64, 32), Rgba.Hex("#8EDB6A"), 10);
        p.Body(Vertical(p, "#A8E878", "#5DB84E"));
        p.OnBody(p.Ellipse(0, 60, 70, 40), Rgba.Hex("#D8F5B0"));
        p.Gloss(0.85f);
        // The eyes are painted by hand because they sit on top of the head, and they come after
        // Gloss so the shine does not lie over them. Within the loop the order is white, pupil,
        // highlight.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Piece(p.Circle(side * 42, -66, 22), Rgba.White, 8);
            p.Flat(p.Circle(side * 42, -62, 12), Palette.Ink);
            // Multiplying 38 by side puts the highlight 4 units nearer the middle than the pupil
            // in both eyes, so the pair is mirrored, not lit from one side.
            p.Flat(p.Circle(side * 38, -67, 4.5f), Rgba.White);
        }
        p.Flat(p.Arc(0, -10, 44, 2.2f, 0.45f, MathF.PI - 0.45f), Palette.Ink);
        foreach (var side in new[] { -1f, 1f })
            p.Flat(p.Ellipse(side * 54, 16, 12, 7), Palette.Blush.WithAlpha(0.5f), p.L(4));
    }

    public static void Fox(Pic p)
    {
        foreach (var side in new[] { -1f, 1f }) PointedEar(p, side, Rgba.Hex("#FF8A3D"), Rgba.Hex("#FFE3C8"));
        p.Body(Vertical(p, "#FFA65A", "#F07A2A"));
        // White cheeks meeting under the nose.
        var cheeks = p.Union(p.Ellipse(-36, 44, 46, 36, 0.3f), p.Ellipse(36, 44, 46, 36, -0.3f), p.Ellipse(0, 78, 40, 30));
        // The three ellipses were joined beforehand, so they read as a single white patch with no
        // inner edges.
        p.OnBody(cheeks, Rgba.Hex("#FFF7EE"));
        p.Piece(p.Ellipse(0, 24, 9, 7), Rgba.Hex("#3A2A30"), 4);
        p.Gloss(0.75f);
        p.Face(new FaceStyle { Y = 6, Scale = 2f, EyeGap = 22, Mouth = MouthKind.Cat, Ink = Rgba.Hex("#3A2A30") });
    }

    public static void Panda(Pic p)
    {
        var ink = Rgba.Hex("#2E2A38");
        foreach (var side in new[] { -1f, 1f }) p.Piece(p.Circle(side * 64, -66, 28), ink, 10);
        p.Body(Vertical(p, "#FFFFFF", "#DCDCE6"));
        // The dark patches have to precede the eyes, which are drawn white, then pupil, then
        // highlight, each a little nearer the nose than the last.
        foreach (var side in new[] { -1f, 1f })
            p.OnBody(p.Ellipse(side * 28, 0, 19, 25, side * -0.5f), ink);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Flat(p.Circle(side * 26, 0, 7.5f), Rgba.White);
            p.Flat(p.Circle(side * 25, 1, 4.5f), ink);
            p.Flat(p.Circle(side * 23.5f, -1, 1.8f), Rgba.White);
        }
        p.Piece(p.Ellipse(0, 26, 10, 7), ink, 4);
        // Two small arcs centred at x = -5 and 5 with radius 5 nearly touch at x = 0, just below
        // the nose, and together form a double-curved mouth.
        p.Flat(p.Arc(-5, 34, 5, 1.5f, 0.2f, MathF.PI - 0.2f), ink);
        p.Flat(p.Arc(5, 34, 5, 1.5f, 0.2f, MathF.PI - 0.2f), ink);
        foreach (var side in new[] { -1f, 1f }) p.Flat(p.Ellipse(side * 56, 30, 13, 7), Palette.Blush.WithAlpha(0.5f), p.L(4));
        p.Gloss(0.7f);
    }

    public static void Monkey(Pic p)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            p.Piece(p.Circle(side * 90, 0, 22), Rgba.Hex("#A8683E"), 8);
            p.Flat(p.Circle(side * 90, 0, 12), Rgba.Hex("#F6C9A0"));
        }
        p.Body(Vertical(p, "#B8774A", "#85502C"));
        // Two circles round the eyes and a wide ellipse for the muzzle merge into one heart-like
        // face patch.
        var face = p.Union(p.Circle(-26, -4, 34), p.Circle(26, -4, 34), p.Ellipse(0, 36, 58, 42));
        p.OnBody(face, Rgba.Hex("#FAD6B0"));
        p.Shadow(face, 0, 4, 5, 0.12f);
        foreach (var side in new[] { -1f, 1f }) p.Flat(p.Ellipse(side * 5, 22, 2.6f, 2), Rgba.Hex("#6A3A22"));
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 0, Scale = 2f, EyeGap = 24, Mouth = MouthKind.None, Ink = Rgba.Hex("#3A2418") });
        p.Flat(p.Arc(0, 32, 18, 2f, 0.35f, MathF.PI - 0.35f), Rgba.Hex("#3A2418"));
    }

    public static void Cat(Pic p)
    {
        foreach (var side in new[] { -1f, 1f }) PointedEar(p, side, Rgba.Hex("#A8A0D8"), Rgba.Hex("#FFC4D6"), 54, 98);
        p.Body(Vertical(p, "#C8C0F0", "#8F86C8"));
        // A cream muzzle and forehead stripes.
        p.OnBody(p.Ellipse(0, 40, 40, 28), Rgba.Hex("#F4F0FF"));
        // The outer stripes lean inward and run lower than the middle one: for dx = 16 the stripe
        // goes from (16, -90) to (12.8, -48.4), while for dx = 0 it stops at -58.
        foreach (var dx in new[] { -16f, 0f, 16f }) p.OnBody(p.Capsule(dx, -90, dx * 0.8f, -58 + MathF.Abs(dx) * 0.6f, 4.5f), Rgba.Hex("#7D74B8"));
        p.Piece(p.Poly((-8, 24), (8, 24), (0, 32)).Grow(p.L(2)), Rgba.Hex("#FF8FA6"), 3);
        Whiskers(p, 36, Rgba.Hex("#5A5090"));
        p.Gloss(0.75f);
        p.Face(new FaceStyle { Y = 10, Scale = 2f, EyeGap = 24, Eyes = EyeKind.Big, Mouth = MouthKind.Cat, Ink = Rgba.Hex("#2E2850") });
    }

    public static void Tiger(Pic p)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            p.Piece(p.Circle(side * 62, -68, 24), Rgba.Hex("#FFA23A"), 8);
            p.Flat(p.Circle(side * 62, -66, 12), Rgba.Hex("#3A2A2A"));
        }
        p.Body(Vertical(p, "#FFC25A", "#F58A2A"));
        var ink = Rgba.Hex("#3A2A2A");
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 3; i++)
            {
                // Gives stripe heights of -20, 2 and 24. The inner tips lie at 66, 62 and 58 units
                // from the middle, so lower stripes reach further in.
                var y = -20 + i * 22f;
                p.OnBody(p.Poly((side * 104, y - 7), (side * 104, y + 7), (side * (66 - i * 4), y + 1)), ink);
            }
        // Forehead wedges start at the ball's upper edge and taper downward; the middle one ends
        // at -62 and the outer two at -48.
        foreach (var dx in new[] { -14f, 0f, 14f })
            p.OnBody(p.Poly((dx - 6, -100), (dx + 6, -100), (dx, -62 + MathF.Abs(dx))), ink);
        p.OnBody(p.Union(p.Ellipse(-20, 38, 28, 22), p.Ellipse(20, 38, 28, 22)), Rgba.Hex("#FFF6E6"));
        p.Piece(p.Poly((-10, 22), (10, 22), (0, 32)).Grow(p.L(2)), Rgba.Hex("#FF7A8A"), 3);
        p.Gloss(0.75f);
        p.Face(new FaceStyle { Y = 6, Scale = 2f, EyeGap = 24, Mouth = MouthKind.Cat, Ink = ink });
    }

    public static void Bunny(Pic p)
    {
        // Body comes first here, unlike the other eared animals, because these ears stand in front
        // of the head and cast a shadow on it.
        p.Body(Vertical(p, "#FFFFFF", "#E2DCF0"));
        foreach (var side in new[] { -1f, 1f })
        {
            // Long ears standing on the head, one bent a little.
            var ear = p.Ellipse(side * 30, -68, 15, 34, side * 0.3f);
            p.Shadow(ear, 1, 5, 5, 0.25f);
            // Only the ear piece is trimmed to radius 104, which keeps its tilted tip from
            // reaching too far beyond the ball.
            p.Piece(ear.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#FBF8FF"), 10);
            p.Flat(p.Ellipse(side * 30, -66, 7, 24, side * 0.3f), Rgba.Hex("#FFC2D4"));
        }
        p.Piece(p.Poly((-7, 30), (7, 30), (0, 38)).Grow(p.L(2)), Rgba.Hex("#FF8FAE"), 3);
        p.Flat(p.Capsule(0, 38, 0, 44, 1.3f), Palette.Ink);
        p.Gloss(0.65f);
        p.Face(new FaceStyle { Y = 22, Scale = 2f, EyeGap = 22, Mouth = MouthKind.Cat, BlushColor = Rgba.Hex("#FF8FB8") });
    }

    public static void Lion(Pic p)
    {
        // The mane fills the ball in two rings of tufts; the face sits inside it.
        p.Body(Vertical(p, "#F0A24A", "#C06A2A"));
        // Fourteen tufts stand about 25.7 degrees apart. Passing the same angle as the ellipse's
        // rotation points each tuft's longer axis away from the centre.
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.Tau / 14;
            p.OnBody(p.Ellipse(MathF.Cos(a) * 86, MathF.Sin(a) * 86, 26, 20, a), Rgba.Hex("#D9782E"), 1.4f);
        }
        for (var i = 0; i < 14; i++)
        {
            // The extra half step puts each inner tuft in the gap between two outer ones, about
            // 12.9 degrees round. This ring must come second, since it overlaps the first.
            var a = (i + 0.5f) * MathF.Tau / 14;
            p.OnBody(p.Ellipse(MathF.Cos(a) * 72, MathF.Sin(a) * 72, 24, 18, a), Rgba.Hex("#F2A04A"), 1.4f);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // The ear's centre is about 71 units from the face's centre, so the face of radius 60,
            // painted afterwards, covers the innermost few units of the ear and tucks it in.
            var ear = p.Circle(side * 44, -48, 15);
            p.Shadow(ear, 1, 3, 3, 0.25f);
            p.Piece(ear, Rgba.Hex("#FFD27A"), 6);
            p.Flat(p.Circle(side * 44, -47, 8), Rgba.Hex("#E8A862"));
        }
        var face = p.Circle(0, 8, 60);
        p.Shadow(face, 1, 5, 6, 0.3f);
        p.Piece(face, Rgba.Hex("#FFDC8A"), 20);
        p.OnBody(p.Union(p.Ellipse(-14, 36, 20, 15), p.Ellipse(14, 36, 20, 15)), Rgba.Hex("#FFF4D8"));
        p.Piece(p.Poly((-9, 22), (9, 22), (0, 31)).Grow(p.L(2)), Rgba.Hex("#8A4A2A"), 3);
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 6, Scale = 2f, EyeGap = 20, Mouth = MouthKind.Cat, Ink = Rgba.Hex("#4A2A1A") });
    }
}
