/*
 * Builds interface glyphs as signed distance shapes on a 96-unit square with y pointing down, and
 * paints them white. The All table pairs each sprite name with the function that builds its shape,
 * and Render turns one such shape into a canvas. Glyphs are put together from strokes and solids
 * by union, with details cut out by subtraction. What is cut before a union affects only that
 * part; what is cut after it goes through the whole glyph.
 */
using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>White 96x96 glyphs with rounded strokes about ten pixels thick, to be tinted by the game.</summary>
public static class Icons
{
    public const int Size = 96;
    private const float W = 5f; // half stroke

    /// <summary>
    /// Holds functions rather than shapes, so a glyph is built only when its entry is called.
    /// ContactSheet finds icons by the "icon_" prefix, so a new name needs it to appear among the
    /// icon tiles.
    /// </summary>
    public static readonly (string Name, Func<Sdf> Shape)[] All =
    [
        ("icon_pause", Pause), ("icon_menu", Menu), ("icon_rank", Trophy), ("icon_music", Note),
        ("icon_archive", Book), ("icon_skin", PaletteGlyph), ("icon_share", Share), ("icon_close", Close),
        ("icon_replay", Replay), ("icon_home", Home), ("icon_sound", Speaker), ("icon_vibrate", Vibrate),
        ("icon_crown", Crown), ("icon_play", Play), ("icon_video", Video), ("icon_check", Check), ("icon_lock", Lock),
        ("icon_chevron_down", ChevronDown), ("icon_language", Globe),
        ("icon_edit", Pencil),
    ];

    public static Canvas Render(Sdf shape)
    {
        var c = new Canvas(Size, Size);
        c.Fill(shape, Rgba.White, 1.15f);
        return c;
    }

    private static Sdf Pause() => Union(RoundRect(25, 20, 42, 76, 6), RoundRect(54, 20, 71, 76, 6));

    /// <summary>
    /// The last capsule number is a radius, so the bars are 12 thick; with rows 21 apart, 9 is left
    /// between them.
    /// </summary>
    private static Sdf Menu() => Union(Capsule(22, 27, 74, 27, 6), Capsule(22, 48, 74, 48, 6), Capsule(22, 69, 74, 69, 6));

    private static Sdf Close() => Union(Capsule(27, 27, 69, 69, 7), Capsule(69, 27, 27, 69, 7));

    /// <summary>
    /// Both strokes end at (48, 62), where their round ends merge into a smooth point. Check is
    /// joined the same way at (40, 70).
    /// </summary>
    private static Sdf ChevronDown() => Union(Capsule(22, 36, 48, 62, 8), Capsule(48, 62, 74, 36, 8));

    private static Sdf Globe()
    {
        var rim = Ring(48, 48, 34, 4.5f);
        var meridian = Ellipse(48, 48, 14, 34).Outline(3.5f);
        var axis = Capsule(48, 16, 48, 80, 3.5f);
        var equator = Capsule(16, 48, 80, 48, 3.5f);
        // The farthest point of this line is √(26² + 16²) + 3, about 33.5 from the centre, just
        // inside the 34 circle. The clip starts to cut if the line is made longer or thicker.
        var north = Capsule(22, 32, 74, 32, 3f).Intersect(Circle(48, 48, 34));
        var south = Capsule(22, 64, 74, 64, 3f).Intersect(Circle(48, 48, 34));
        return Union(rim, meridian, axis, equator, north, south);
    }

    private static Sdf Check() => Union(Capsule(20, 50, 40, 70, 8), Capsule(40, 70, 76, 28, 8));

    private static Sdf Lock()
    {
        // With y pointing down, angles from π to 2π trace the upper half circle. It ends at x 48 ±
        // 17, which is 31 and 65, just where the two straight legs begin.
        var shackle = Union(Arc(48, 40, 17, 5.5f, MathF.PI, MathF.Tau), Capsule(31, 40, 31, 50, 5.5f), Capsule(65, 40, 65, 50, 5.5f));
        var body = RoundRect(20, 44, 76, 84, 9);
        var hole = Union(Circle(48, 60, 6), Capsule(48, 60, 48, 72, 3));
        // The keyhole is taken from the body alone.
        return Union(shackle, body.Subtract(hole));
    }

    /// <summary>
    /// Growing the triangle by 7 rounds its corners. Its centroid is at x 48.3, so it looks centred
    /// though its left side is heavier.
    /// </summary>
    private static Sdf Play() => Polygon((37, 27), (71, 48), (37, 69)).Grow(7);

    private static Sdf Trophy()
    {
        var bowl = Union(RoundRect(27, 14, 69, 34, 4), Circle(48, 32, 21)).Intersect(RoundRect(20, 10, 76, 56, 0));
        var handles = Union(Arc(27, 30, 11, 4.5f, MathF.PI / 2, MathF.PI * 1.5f), Arc(69, 30, 11, 4.5f, -MathF.PI / 2, MathF.PI / 2));
        // The stem overlaps the bowl, which ends at y 53, and the foot, which starts at 66, so no
        // gap can show at the joins.
        var stem = RoundRect(43, 50, 53, 68, 2);
        var foot = RoundRect(30, 66, 66, 76, 4);
        var plinth = RoundRect(25, 74, 71, 83, 4);
        return Union(bowl, handles, stem, foot, plinth).Subtract(Star(48, 31, 5, 10, 4.3f).Grow(1));
    }

    internal static Sdf Note()
    {
        var head1 = Ellipse(30, 70, 12, 8.5f).Rotate(-0.4f, 30, 70);
        var head2 = Ellipse(68, 62, 12, 8.5f).Rotate(-0.4f, 68, 62);
        // Each stem stands 9.5 to the right of its head's centre, so moving a head means moving
        // its stem and that end of the beam too.
        var stem1 = Capsule(39.5f, 68, 39.5f, 26, 4.5f);
        var stem2 = Capsule(77.5f, 60, 77.5f, 18, 4.5f);
        var beam = Polygon((36, 22), (81, 13), (81, 27), (36, 36)).Grow(2);
        return Union(head1, head2, stem1, stem2, beam);
    }

    private static Sdf Book()
    {
        // The pages mirror each other about x 48. Growing by 3 takes the inner edges from 45 and
        // 51 to 48, so they just meet at the spine.
        var left = Polygon((12, 24), (45, 31), (45, 80), (12, 72)).Grow(3);
        var right = Polygon((84, 24), (51, 31), (51, 80), (84, 72)).Grow(3);
        var lines = Union(
            Capsule(19, 39, 38, 43, 2.2f), Capsule(19, 50, 38, 54, 2.2f), Capsule(19, 61, 38, 65, 2.2f),
            Capsule(77, 39, 58, 43, 2.2f), Capsule(77, 50, 58, 54, 2.2f), Capsule(77, 61, 58, 65, 2.2f));
        return Union(left, right).Subtract(lines);
    }

    private static Sdf PaletteGlyph()
    {
        var blob = Union(Ellipse(48, 46, 38, 33), Circle(34, 62, 22));
        var notch = Circle(70, 72, 13);
        var holes = Union(Circle(30, 42, 6.5f), Circle(45, 28, 6.5f), Circle(63, 31, 6.5f), Circle(74, 47, 6.5f));
        var thumb = Circle(50, 60, 7);
        // The cuts come after the union, so they pass through both the ellipse and the circle that
        // form the blob.
        return blob.Subtract(notch, holes, thumb);
    }

    private static Sdf Share()
    {
        var nodes = Union(Circle(68, 24, 11), Circle(27, 48, 11), Circle(68, 72, 11));
        var links = Union(Capsule(27, 48, 68, 24, 4.5f), Capsule(27, 48, 68, 72, 4.5f));
        return Union(nodes, links);
    }

    private static Sdf Replay()
    {
        const float cx = 48, cy = 51, r = 26;
        // Angles grow clockwise on screen. The arc runs from about -76° to 212°, leaving a gap of
        // some 73° at the top left for the arrowhead.
        var from = -MathF.PI / 2 + 0.25f;
        var to = MathF.PI + 0.55f;
        var arc = Arc(cx, cy, r, 6f, from, to);
        float ex = cx + MathF.Cos(to) * r, ey = cy + MathF.Sin(to) * r;
        // The tangent at the arc's end, pointing the way the angle grows. The arrowhead's tip goes
        // 13 ahead along it and its base 3 behind, 12 to either side along the normal, so the head
        // follows if the end angle or radius changes.
        float tx = -MathF.Sin(to), ty = MathF.Cos(to);
        float nx = -ty, ny = tx;
        var head = Polygon(
            (ex + tx * 13, ey + ty * 13),
            (ex + nx * 12 - tx * 3, ey + ny * 12 - ty * 3),
            (ex - nx * 12 - tx * 3, ey - ny * 12 - ty * 3)).Grow(2.5f);
        return Union(arc, head);
    }

    private static Sdf Home()
    {
        var roof = Union(Capsule(15, 47, 48, 18, 6.5f), Capsule(48, 18, 81, 47, 6.5f));
        var chimney = RoundRect(62, 20, 72, 38, 2);
        var body = RoundRect(25, 42, 71, 80, 6);
        // The door reaches y 90, past the body's bottom at 80, so the cut is open at the floor
        // instead of leaving a sill.
        var door = RoundRect(41, 57, 55, 90, 5);
        return Union(roof, chimney, body.Subtract(door));
    }

    internal static Sdf Speaker()
    {
        var body = Polygon((17, 38), (31, 38), (49, 22), (49, 74), (31, 58), (17, 58)).Grow(3.5f);
        // Both arcs are centred on angle 0, pointing right, and open about 50° to each side.
        var waves = Union(Arc(50, 48, 17, 4.5f, -0.85f, 0.85f), Arc(50, 48, 31, 4.5f, -0.9f, 0.9f));
        return Union(body, waves);
    }

    internal static Sdf Vibrate()
    {
        var phone = RoundRect(35, 15, 61, 81, 7).Outline(W * 0.9f);
        var button = Capsule(45, 71, 51, 71, 2.5f);
        // The left arcs centre on π and the right ones on 0. The outer arc takes a smaller angle
        // because its radius is larger: 0.42 × 27 and 0.32 × 38 are about 11 and 12, so the two
        // look equally long.
        var left = Union(Arc(48, 48, 27, 4f, MathF.PI - 0.42f, MathF.PI + 0.42f), Arc(48, 48, 38, 4f, MathF.PI - 0.32f, MathF.PI + 0.32f));
        var right = Union(Arc(48, 48, 27, 4f, -0.42f, 0.42f), Arc(48, 48, 38, 4f, -0.32f, 0.32f));
        return Union(phone, button, left, right);
    }

    private static Sdf Crown()
    {
        var body = Polygon((20, 68), (76, 68), (82, 33), (63, 49), (48, 26), (33, 49), (14, 33)).Grow(3);
        var tips = Union(Circle(13, 29, 6), Circle(48, 21, 6.5f), Circle(83, 29, 6));
        // The band's top at 71 is where the crown's base ends after growing, 68 + 3, so the two
        // touch.
        var band = RoundRect(19, 71, 77, 81, 4);
        return Union(body, tips, band);
    }

    private static Sdf Pencil()
    {
        // A pencil lying from the lower left to the upper right, with a line to write on below it.
        var body = RoundRect(-22, -9, 18, 9, 3).Rotate(-MathF.PI / 4, 0, 0);
        var tip = Polygon((22, -9), (38, 0), (22, 9)).Grow(1.5f).Rotate(-MathF.PI / 4, 0, 0);
        // The cutting capsule is longer than the body is wide, 12 against 9 to each side, so it
        // splits it fully. Body, tip and cut need the same turn about the origin to stay aligned.
        var pencil = Union(body.Subtract(Capsule(10, -12, 10, 12, 1.8f).Rotate(-MathF.PI / 4, 0, 0)), tip);
        // Subtracting the offset from the sample point moves the shape by plus that amount, so the
        // pencil's origin lands at (44, 46). The turn is done first, while the origin is still its
        // pivot.
        Sdf moved = (x, y) => pencil(x - 44, y - 46);
        return Union(moved, Capsule(22, 80, 74, 80, 4.5f));
    }

    private static Sdf Video()
    {
        var body = RoundRect(14, 38, 82, 81, 7);
        var play = Polygon((42, 49), (58, 59.5f), (42, 70)).Grow(2);
        // The bar swings up by 0.14 radians about its lower left corner, (14, 32), like the arm of
        // a clapperboard. The slanted cuts are not turned with it.
        var bar = RoundRect(14, 18, 82, 32, 4).Rotate(-0.14f, 14, 32);
        var cuts = Union(
            Polygon((30, 10), (38, 10), (30, 40), (22, 40)),
            Polygon((50, 10), (58, 10), (50, 40), (42, 40)),
            Polygon((70, 10), (78, 10), (70, 40), (62, 40)));
        return Union(body.Subtract(play), bar.Subtract(cuts));
    }
}
