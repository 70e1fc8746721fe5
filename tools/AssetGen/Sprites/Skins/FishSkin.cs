/*
 * Paints eleven sea creatures as round balls, each by a method that draws onto the Pic it
 * receives. Positions are in ball units from the centre with y pointing down, and later calls
 * cover earlier ones, so fins placed before Body look attached from behind and those placed after
 * it lie on top. Patterns such as stripes and tentacles are written as Sdf functions: they turn
 * canvas coordinates into ball units, compute a distance that is negative inside the shape, and
 * scale it back by p.U. Fin, Bubbles and Vertical are the helpers. Random spots come from an Rng
 * created inside the painter with a constant seed.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites.Skins;

/// <summary>
/// Sea life, smallest first: minnow, clownfish, jellyfish, pufferfish, crab, sea turtle, octopus,
/// blue tang, angelfish, shark, whale.
/// </summary>
public static class FishSkin
{
    /// <summary>
    /// Rank is given by position alone, so this order has to stay in step with the sizes the
    /// creatures are meant to have.
    /// </summary>
    public static readonly Action<Pic>[] Levels = [Minnow, Clownfish, Jellyfish, Pufferfish, Crab, Turtle, Octopus, BlueTang, Angelfish, Shark, Whale];

    /// <summary>
    /// The Hex strings are parsed again on each evaluation of the paint, and the height limits -90
    /// and 95 are converted to canvas units before being compared with y.
    /// </summary>
    private static Paint Vertical(Pic p, string top, string bottom) =>
        (x, y) => Rgba.Lerp(Rgba.Hex(top), Rgba.Hex(bottom), SmoothStep(p.Y(-90), p.Y(95), y));

    /// <summary>
    /// Layers each bubble as a faint fill, a brighter rim and a highlight toward the upper left.
    /// The highlight scales with the radius: for r = 8 it is shifted 2.8 units each way and is
    /// about 1.8 in radius. An empty list draws nothing.
    /// </summary>
    private static void Bubbles(Pic p, params (float X, float Y, float R)[] bubbles)
    {
        foreach (var (x, y, r) in bubbles)
        {
            p.Flat(p.Circle(x, y, r), Rgba.White.WithAlpha(0.25f));
            p.Flat(p.Ring(x, y, r, 0.9f), Rgba.White.WithAlpha(0.8f));
            p.Flat(p.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.22f), Rgba.White.WithAlpha(0.9f));
        }
    }

    /// <summary>A fan-shaped fin or tail at (x, y) pointing along <paramref name="angle"/>.</summary>
    private static Sdf Fin(Pic p, float x, float y, float len, float spread, float angle)
    {
        float ax = x + MathF.Cos(angle - spread) * len, ay = y + MathF.Sin(angle - spread) * len;
        float bx = x + MathF.Cos(angle + spread) * len, by = y + MathF.Sin(angle + spread) * len;
        var tri = p.Poly((x, y), (ax, ay), (bx, by));
        var round = p.Circle(x, y, len);
        return tri.Intersect(round).Grow(p.L(3));
    }

    public static void Minnow(Pic p)
    {
        // Angle 0 points the tail to the right, which together with the face shifted to X = -10
        // makes the fish look left. It is painted before Body so its root is hidden.
        var tail = Fin(p, 80, 0, 28, 0.6f, 0);
        p.Piece(tail.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#6ED0F0"), 6);
        p.Body(Vertical(p, "#B6F0FF", "#58C2EA"));
        p.OnBody(p.Ellipse(-10, 56, 60, 30), Rgba.Hex("#E6FBFF"));
        // Minus a quarter turn points upward, and the added 0.3 leans the fin back toward the
        // tail. Being drawn after Body, it shows in full on the back.
        var fin = Fin(p, 0, -80, 30, 0.5f, -MathF.PI / 2 + 0.3f);
        p.Piece(fin.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#7FD8F5"), 5);
        p.Gloss(0.9f);
        p.Face(new FaceStyle { X = -10, Y = 10, Scale = 2.2f, Mouth = MouthKind.O, Ink = Rgba.Hex("#1E3A5A") });
    }

    public static void Clownfish(Pic p)
    {
        // The bands are painted on top of this gradient, and each is positioned by its centre x
        // and half-width w.
        p.Body(Vertical(p, "#FFA14A", "#FF7A1E"));
        // White bands with black edges.
        foreach (var (x, w) in new[] { (-58f, 13f), (20f, 15f), (84f, 10f) })
        {
            Sdf band = (px, py) =>
            {
                // Moves the sample point into ball units so the band can be described without
                // regard to the canvas size.
                float u = (px - p.X(0)) / p.U, v = (py - p.Y(0)) / p.U;
                // Bows the band away from the middle: the shift is 10 units at mid-height and zero
                // at v = 100 or -100. For x = -58 the centre line therefore runs from -58 at the
                // top through -68 and back. Sign would return 0 for a band at x = 0, leaving it
                // straight.
                var bend = x + 10 * (1 - v * v / 10000f) * MathF.Sign(x);
                return (MathF.Abs(u - bend) - w) * p.U;
            };
            // Subtracting 3.5 units widens the band on both sides. This dark version must be
            // painted before the white one so that only its margins remain as edges.
            p.OnBody((px, py) => band(px, py) - p.L(3.5f), Rgba.Hex("#2A2230"));
            p.OnBody(band, Rgba.Hex("#FFFFFF"));
        }
        p.Gloss(0.9f);
        p.Face(new FaceStyle { X = -18, Y = 6, Scale = 1.7f, EyeGap = 16, Mouth = MouthKind.Smile, Ink = Rgba.Hex("#2A2230") });
    }

    public static void Jellyfish(Pic p)
    {
        p.Body(Vertical(p, "#FFC6EC", "#F58AD2"));
        // The bell's frilled rim and the tentacles hanging below it.
        Sdf frill = (x, y) =>
        {
            float u = (x - p.X(0)) / p.U, v = (y - p.Y(0)) / p.U;
            // The lower boundary waves between v = 24 and v = 30, with one scallop about every 31
            // units. Values are negative above that curve, so the colour fills upward from the
            // rim.
            return (v - 24 - 6 * MathF.Abs(MathF.Sin(u * 0.1f))) * p.U;
        };
        p.OnBody(frill, Rgba.Hex("#E070C0"));
        foreach (var x in new[] { -54f, -27f, 0f, 27f, 54f })
        {
            Sdf tentacle = (px, py) =>
            {
                float u = (px - p.X(0)) / p.U, v = (py - p.Y(0)) / p.U;
                // A large positive distance means outside, which cuts the tentacle off above v =
                // 30, the lowest level the rim reaches.
                if (v < 30) return 100 * p.U;
                // The centre line sways up to 7 units either side of x, and each strand is 11
                // units wide. Adding x to the phase stops the five strands from swaying in unison.
                return (MathF.Abs(u - x - 7 * MathF.Sin(v * 0.12f + x)) - 5.5f) * p.U;
            };
            p.OnBody(tentacle, Rgba.Hex("#FFD6F2"));
        }
        p.OnBody(p.Ellipse(-30, -50, 18, 10), Rgba.Hex("#FFE6F7"), p.L(8), 0.6f);
        p.Gloss(1f);
        p.Face(new FaceStyle { Y = -6, Scale = 2.1f, Eyes = EyeKind.Happy, Mouth = MouthKind.Open, Ink = Rgba.Hex("#6A2A5A") });
    }

    public static void Pufferfish(Pic p)
    {
        // Spikes are spaced 20 degrees apart and run from radius 94 to 104. They precede Body,
        // which hides their bases and leaves the points showing.
        for (var i = 0; i < 18; i++)
        {
            var a = i * MathF.Tau / 18;
            var spike = p.Poly((MathF.Cos(a - 0.08f) * 94, MathF.Sin(a - 0.08f) * 94), (MathF.Cos(a) * 104, MathF.Sin(a) * 104), (MathF.Cos(a + 0.08f) * 94, MathF.Sin(a + 0.08f) * 94));
            p.Piece(spike.Grow(p.L(1.5f)), Rgba.Hex("#E0B030"), 2, 0.4f);
        }
        p.Body(Vertical(p, "#FFE77A", "#F5C23A"));
        p.OnBody(p.Ellipse(0, 58, 74, 40), Rgba.Hex("#FFF8DA"));
        var rng = new Rng(21);
        for (var i = 0; i < 20; i++)
        {
            // Angles from pi to a full turn have a negative sine, so the spots land only on the
            // upper half. The three draws per spot happen in a fixed order; adding or moving one
            // changes the spots that follow.
            float a = rng.Range(MathF.PI, MathF.Tau), d = rng.Range(50, 88);
            p.OnBody(p.Circle(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.9f, rng.Range(3f, 5.5f)), Rgba.Hex("#C08A2A"), 1.2f, 0.7f);
        }
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 8, Scale = 2.2f, Eyes = EyeKind.Big, Mouth = MouthKind.O, Ink = Rgba.Hex("#3A2A1A") });
    }

    public static void Crab(Pic p)
    {
        p.Body(Vertical(p, "#FF7D6A", "#E0402E"));
        var rng = new Rng(8);
        for (var i = 0; i < 16; i++)
        {
            // A distance of 60 to 90 scatters the spots in a ring and keeps their centres away
            // from the middle of the face.
            float a = rng.Range(0, MathF.Tau), d = rng.Range(60, 90);
            p.OnBody(p.Circle(MathF.Cos(a) * d, MathF.Sin(a) * d, rng.Range(3, 5)), Rgba.Hex("#FFB0A0"), 1.2f, 0.6f);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // Claws raised at the upper sides, eyes on stalks in between.
            var claw = p.Circle(side * 70, -62, 26).Subtract(p.Poly((side * 70, -62), (side * 104, -104), (side * 112, -62)));
            p.Shadow(claw, 1, 5, 5, 0.3f);
            p.Piece(claw.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#FF5A48"), 9);
            // The stalk goes first so the eyeball covers its upper end; pupil and highlight follow
            // in that order.
            p.Piece(p.Capsule(side * 22, -62, side * 26, -84, 5), Rgba.Hex("#F0503E"), 3);
            p.Piece(p.Circle(side * 26, -86, 12), Rgba.White, 4);
            p.Flat(p.Circle(side * 27, -85, 6.5f), Palette.Ink);
            p.Flat(p.Circle(side * 24.5f, -88, 2.4f), Rgba.White);
        }
        p.Gloss(0.8f);
        p.Face(new FaceStyle { Y = 22, Scale = 2f, Eyes = EyeKind.Happy, Mouth = MouthKind.Open, Ink = Rgba.Hex("#5A1A1A") });
    }

    public static void Turtle(Pic p)
    {
        p.Body(Vertical(p, "#8ED46A", "#4E9E4A"));
        // Shell plates: a centre plate and a ring of six, outlined in a darker green.
        var plates = new List<Sdf> { p.Star(0, -20, 6, 34, 30, 0.52f).Grow(p.L(3)) };
        for (var i = 0; i < 6; i++)
        {
            // Starts at the top and steps 60 degrees, placing the first ring plate at (0, -84).
            var a = i * MathF.Tau / 6 - MathF.PI / 2;
            plates.Add(p.Star(MathF.Cos(a) * 64, -20 + MathF.Sin(a) * 64, 6, 28, 25, 0.52f).Grow(p.L(2)));
        }
        foreach (var plate in plates)
        {
            // Each plate is laid on its own slightly larger dark copy. Neighbouring outlines
            // overlap, so the order in the list decides which one lies on top.
            p.OnBody(plate.Grow(p.L(3)), Rgba.Hex("#3E7E3A"));
            p.OnBody(plate, Rgba.Hex("#A6DC78"));
        }
        // The head peeking out of the shell at the bottom.
        var head = p.Ellipse(0, 62, 48, 36);
        // The negative y offset throws the shadow upward onto the shell, because the head pokes
        // out below it.
        p.Shadow(head, 0, -4, 5, 0.3f);
        // The head reaches down to y = 98, so it is cut to the ball's own outline.
        p.Piece(head.Intersect(p.BodyShape), Rgba.Hex("#C8EE9A"), 12);
        p.Gloss(0.7f);
        p.Face(new FaceStyle { Y = 62, Scale = 1.7f, EyeGap = 16, Ink = Rgba.Hex("#2A3A1A") });
    }

    public static void Octopus(Pic p)
    {
        p.Body(Vertical(p, "#C89AFF", "#8A5ADF"));
        // Curled tentacles round the lower half, with suckers.
        foreach (var x in new[] { -70f, -35f, 0f, 35f, 70f })
        {
            // The curl's centre moves 10 units outward, and the angles differ by side so that one
            // end of the arc meets the foot of the straight arm at (x, 74). The middle arm, x = 0,
            // takes the right-hand branch.
            var arm = p.Arc(x + (x < 0 ? -10 : 10), 78, 16, 6.5f, x < 0 ? -0.3f : MathF.PI * 0.3f, x < 0 ? MathF.PI * 1.3f : MathF.PI * 1.3f + 0.0f);
            p.OnBody(p.Capsule(x, 40, x, 74, 9).Grow(0), Rgba.Hex("#A878F0"));
            p.OnBody(arm, Rgba.Hex("#A878F0"));
            for (var j = 0; j < 3; j++) p.OnBody(p.Circle(x, 46 + j * 11, 2.8f), Rgba.Hex("#F0D8FF"));
        }
        foreach (var (x, y, r) in new[] { (-40f, -56f, 9f), (44f, -48f, 7f), (-6f, -76f, 5f) })
            p.OnBody(p.Circle(x, y, r), Rgba.Hex("#B07CF2"));
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 0, Scale = 2.1f, Eyes = EyeKind.Big, Mouth = MouthKind.O, Ink = Rgba.Hex("#2E1A50") });
    }

    public static void BlueTang(Pic p)
    {
        p.Body(Vertical(p, "#5AB8FF", "#2A74E0"));
        // The dark swoosh over the back, with a blue eye-spot inside it.
        var swoosh = p.Circle(-6, 64, 122).Subtract(p.Circle(-6, 96, 118));
        p.OnBody(swoosh, Rgba.Hex("#1E2A5A"));
        p.OnBody(p.Ellipse(30, -46, 26, 9, -0.1f), Rgba.Hex("#3A8AF0"));
        var tail = Fin(p, 84, 14, 24, 0.7f, 0.1f);
        // The tail lies on top of the body here, so its shadow is offset to the left, where the
        // body is.
        p.Shadow(tail, -2, 3, 4, 0.25f);
        p.Piece(tail.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#FFD23A"), 6);
        p.Gloss(0.9f);
        p.Face(new FaceStyle { X = -18, Y = 20, Scale = 2f, EyeGap = 16, Mouth = MouthKind.Smile, Ink = Rgba.Hex("#1A2040") });
    }

    public static void Angelfish(Pic p)
    {
        var top = Fin(p, 0, -84, 24, 0.55f, -MathF.PI / 2);
        var bottom = Fin(p, 0, 84, 24, 0.55f, MathF.PI / 2);
        p.Piece(top.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#FFD23A"), 5);
        p.Piece(bottom.Intersect(p.Circle(0, 0, 104)), Rgba.Hex("#FFD23A"), 5);
        p.Body(Vertical(p, "#B48AFF", "#6E44C8"));
        foreach (var x in new[] { -62f, 4f, 64f })
        {
            Sdf stripe = (px, py) =>
            {
                float u = (px - p.X(0)) / p.U, v = (py - p.Y(0)) / p.U;
                // The slant moves the stripe 15 units sideways over 100 units of height; 9 is the
                // half-width.
                return (MathF.Abs(u - x - v * 0.15f) - 9f) * p.U;
            };
            p.OnBody(stripe, Rgba.Hex("#FFD84A"));
        }
        // Shares its centre with the face below and calms the stripes behind it, so the two
        // positions need to move together.
        p.OnBody(p.Ellipse(-30, 14, 27, 31), Rgba.Hex("#C8A8FF"), p.L(6), 0.95f);
        p.Gloss(0.9f);
        p.Face(new FaceStyle { X = -30, Y = 14, Scale = 1.7f, EyeGap = 13, Mouth = MouthKind.O, Ink = Rgba.Hex("#2A1A4A") });
    }

    public static void Shark(Pic p)
    {
        var fin = p.Poly((-24, -78), (14, -101), (24, -74));
        p.Piece(fin.Grow(p.L(3)), Rgba.Hex("#7E93B2"), 6);
        p.Body(Vertical(p, "#A8BCD8", "#6E84A6"));
        // The pale belly and a grin full of little teeth.
        p.OnBody(p.Ellipse(0, 62, 90, 52), Rgba.Hex("#F2F6FC"));
        var mouth = p.Arc(0, 16, 34, 3f, 0.55f, MathF.PI - 0.55f);
        p.Flat(mouth, Rgba.Hex("#2E3A52"));
        for (var i = -3; i <= 3; i++)
        {
            // Spaces seven teeth evenly about the lowest point of the mouth. The middle one sits
            // at (0, 47) and the outermost at about (15, 43) and its mirror image, well short of
            // the mouth's corners.
            var a = MathF.PI / 2 - i * 0.17f;
            float x = MathF.Cos(a) * 31, y = 16 + MathF.Sin(a) * 31;
            p.Flat(p.Poly((x - 3.5f, y - 1), (x + 3.5f, y - 1), (x, y + 5)), Rgba.White);
        }
        // Three gill arcs per side. The angle ranges select the part of each circle facing the
        // middle, so the right-hand ones cross y = 6 at x = 56, 64 and 72.
        foreach (var side in new[] { -1f, 1f })
            for (var i = 0; i < 3; i++) p.OnBody(p.Arc(side * (70 + i * 8), 6, 14, 1.6f, side < 0 ? -0.6f : MathF.PI - 0.6f, side < 0 ? 0.6f : MathF.PI + 0.6f), Rgba.Hex("#5A6E90"));
        p.Gloss(0.85f);
        p.Face(new FaceStyle { Y = -14, Scale = 2f, EyeGap = 22, Mouth = MouthKind.None, Ink = Rgba.Hex("#1E2A40") });
    }

    public static void Whale(Pic p)
    {
        // A spout of water on top.
        var spout = p.Union(p.Capsule(0, -82, 0, -96, 4), p.Circle(-12, -98, 7), p.Circle(12, -98, 7), p.Circle(0, -101, 6));
        p.Piece(spout, Rgba.Hex("#BDEBFF"), 4);
        p.Body(Vertical(p, "#5A8AF0", "#2F56B8"));
        p.OnBody(p.Ellipse(0, 70, 96, 48), Rgba.Hex("#DDEBFF"));
        // Nine belly grooves stand 16 units apart. The outer ones start lower, at 48 against 40 in
        // the middle, to follow the curve of the belly.
        for (var i = -4; i <= 4; i++)
            p.OnBody(p.Capsule(i * 16, 40 + MathF.Abs(i) * 2, i * 16, 100, 1.6f), Rgba.Hex("#A8C4F0"));
        Bubbles(p, (-62, -52, 8), (-74, -30, 5), (66, -60, 6));
        p.Gloss(0.9f);
        p.Face(new FaceStyle { Y = 6, Scale = 2.3f, EyeGap = 24, Eyes = EyeKind.Happy, Mouth = MouthKind.Open, Ink = Rgba.Hex("#1A2A50") });
    }
}
