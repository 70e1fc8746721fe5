/*
 * Lays finished sprites out on two pictures for checking by eye. Build puts a scaled mock scene on
 * the left, the ball in its tints at the upper right and a grid of sprites below; BuildDetail
 * shows chosen sprites nearer to game size. Both only read the dictionary and paint back to front,
 * so the order of the calls decides what covers what. Sprites fetched by a fixed name are skipped
 * when absent, so a partial set still gives a picture.
 */
using System.Collections.Concurrent;
using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// A review picture (not shipped): a mock game scene, the ball in every level tint, and every
/// sprite on a checkerboard so white and soft images can be judged.
/// </summary>
public static class ContactSheet
{
    private const int Cell = 150;

    public static Canvas Build(IReadOnlyDictionary<string, Canvas> sprites)
    {
        const int sceneW = 450, sceneH = 800, left = sceneW + 30;
        // Leaves out the background and names containing a slash. The ordinal sort gives the grid
        // the same order on every machine, so two sheets can be compared.
        var names = sprites.Keys.Where(n => n != "bg" && !n.Contains('/')).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var cols = 9;
        // Rounds up, so a part-filled last row gets its space: 20 names in 9 columns give 28 / 9 =
        // 3 rows.
        var rows = (names.Count + cols - 1) / cols;
        var width = left + cols * Cell + 10;
        // The taller side wins. Three grid rows need 350 + 450 = 800 px, less than the 820 of the
        // scene; four need 950 and set the height.
        var height = Math.Max(sceneH + 20, 10 + 2 * Cell + 20 + rows * Cell + 20);
        var c = new Canvas(width, height).Flood((_, _) => Rgba.Hex("#6E6A78"));

        Scene(c, sprites, 10, 10, sceneW / 900f);

        // Level tints: ball, gloss and face over the background colour, with the contact shadow.
        var y0 = 10f;
        c.Fill(Shapes.RoundRect(left, y0, left + cols * Cell, y0 + 2 * Cell, 12), Rgba.Hex("#FFE3D6"));
        for (var i = 0; i < Palette.BallTints.Length; i++)
        {
            var size = 118f;
            var x = left + 12 + (i % 6) * (cols * Cell - 24) / 6f;
            // Six balls to a row, 221 px apart. Ball 7 lands in column 1 of row 1, at x 713 and y
            // 174. The panel is two cells high, so more than 12 tints would run into the grid.
            var y = y0 + 14 + (i / 6) * Cell;
            Put(c, sprites, "ball_shadow", x + 4, y + 10, size, Rgba.White);
            Put(c, sprites, "ball", x, y, size, Palette.BallTints[i]);
            Put(c, sprites, "ball_gloss", x, y, size, Rgba.White);
            Put(c, sprites, "ball_face", x, y, size, Rgba.White);
        }

        var gy = y0 + 2 * Cell + 20;
        for (var i = 0; i < names.Count; i++)
        {
            // The operators run left to right on whole numbers, so i / cols * Cell is the row
            // times 150 and must not be reordered. Sprite 11 goes to column 2, row 1: x 780, y
            // 480.
            float x = left + i % cols * Cell, y = gy + i / cols * Cell;
            Checker(c, (int)x + 4, (int)y + 4, Cell - 8, Cell - 8);
            var img = sprites[names[i]];
            // The smaller ratio makes the whole sprite fit a 134 px square with its proportions
            // kept; small sprites are enlarged. An 832 by 1174 frame is limited by its height and
            // comes out about 95 px wide.
            var fit = Math.Min((Cell - 16f) / img.Width, (Cell - 16f) / img.Height);
            var w = img.Width * fit;
            var h = img.Height * fit;
            c.DrawImage(img, x + (Cell - w) / 2, y + (Cell - h) / 2, w, names[i] == "ball" ? Palette.BallTints[5] : Rgba.White);
        }
        return c;
    }

    /// <summary>A second review picture at full size: frame corners, balls at game sizes, nine-slices and icons.</summary>
    public static Canvas BuildDetail(IReadOnlyDictionary<string, Canvas> s)
    {
        var c = new Canvas(1500, 1000);
        // Shows 900 by 1000 source pixels at 1.5 times their size. The result is 1500 px tall, so
        // its lower third falls off the canvas.
        if (s.TryGetValue("bg", out var bg)) c.DrawImage(bg, 0, 300, 900, 1000, 0, 0, 1350, 1500, Rgba.White);
        c.Fill(Shapes.RoundRect(1350, 0, 1500, 1000, 0), Rgba.Hex("#4A4458"));

        // Frame corners at 1:1: top-left and bottom-left, with the inside behind.
        if (s.TryGetValue("box_frame", out var frame) && s.TryGetValue("box_back", out var back))
        {
            // The inside goes first so the frame covers its rim. Its offset of 48 and 16 from the
            // frame's corner repeats OpeningX and OpeningY of BoxSprites and must change with
            // them.
            c.DrawImage(back, 0, 0, 260, 300, 40 + 48, 20 + 16, 260, 300, Rgba.White);
            c.DrawImage(frame, 0, 0, 300, 320, 40, 20, 300, 320, Rgba.White);
            // Row 870 of the inside is row 886 of the frame. The frame piece starts at row 884 and
            // is drawn at y 380, so the inside belongs 2 px lower, at 382.
            c.DrawImage(back, 0, 870, 260, 240, 88, 382, 260, 240, Rgba.White);
            c.DrawImage(frame, 0, 884, 300, 290, 40, 380, 300, 290, Rgba.White);
        }

        // Balls: one big, then at typical game sizes.
        float bx = 380, by = 30;
        Ball(c, s, bx, by, 256, 0);
        var sizes = new[] { 40f, 56f, 72f, 96f, 128f, 160f };
        var x = bx + 280;
        for (var i = 0; i < sizes.Length; i++)
        {
            // Subtracting the size from the big ball's bottom edge stands the balls on one line.
            // The levels come out as 3, 5, 7, 9, 0 and 2.
            Ball(c, s, x, by + 256 - sizes[i], sizes[i], (i * 2 + 3) % 11);
            x += sizes[i] + 12;
        }

        // Nine-slices: a panel with its shadow, buttons with icons.
        if (s.TryGetValue("panel", out var panel) && s.TryGetValue("panel_shadow", out var ps))
        {
            // The shadow sprite reaches 16 px past the panel on each side, so position, size and
            // slice border (56 against 40) all grow to match; the extra 6 drops it below the
            // panel.
            c.DrawNineSlice(ps, 56, 380 - 16, 330 - 16 + 6, 440 + 32, 280 + 32, Rgba.White);
            c.DrawNineSlice(panel, 40, 380, 330, 440, 280, Rgba.Hex("#FFF8F0"));
        }
        if (s.TryGetValue("button", out var button))
        {
            c.DrawNineSlice(button, 40, 420, 380, 360, 110, Rgba.Hex("#8EDB7A"));
            c.DrawNineSlice(button, 40, 420, 510, 110, 80, Rgba.Hex("#FF9EB5"), 0.7f);
            c.DrawNineSlice(button, 40, 545, 510, 110, 80, Rgba.Hex("#7CC6FE"), 0.7f);
            c.DrawNineSlice(button, 40, 670, 510, 110, 80, Rgba.Hex("#FFD36B"), 0.7f);
            // The icon is centred across, with 156 px on each side of its 48 in a 360 px button,
            // but sits 5 px above the middle.
            Put(c, s, "icon_play", 420 + 156, 380 + 26, 48, Rgba.White);
            Put(c, s, "icon_home", 420 + 31, 510 + 14, 48, Rgba.White);
            Put(c, s, "icon_replay", 545 + 31, 510 + 14, 48, Rgba.White);
            Put(c, s, "icon_rank", 670 + 31, 510 + 14, 48, Rgba.White);
        }

        // Every icon at 48 px on a tinted tile.
        var icons = s.Keys.Where(k => k.StartsWith("icon_", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        for (var i = 0; i < icons.Count; i++)
        {
            // Five tiles to a row, 96 px apart: icon 7 goes to column 2, row 1, at x 1052 and y
            // 426.
            float ix = 860 + i % 5 * 96, iy = 330 + i / 5 * 96;
            if (s.TryGetValue("button", out var b2)) c.DrawNineSlice(b2, 40, ix, iy, 80, 80, Palette.BallTints[i % 11], 0.6f);
            Put(c, s, icons[i], ix + 16, iy + 14, 48, Rgba.White);
        }

        // Menu highlight, the hammer, and effects.
        Put(c, s, "glow", 380, 640, 300, Rgba.White);
        Ball(c, s, 470, 730, 120, 6);
        Put(c, s, "hammer", 700, 660, 256, Rgba.White);
        Put(c, s, "logo", 960, 640, 384, Rgba.White);
        var fx = new[] { "fx_circle", "fx_star", "fx_sparkle" };
        // These go on the dark strip filled earlier, where pale shapes show up. The stride of 4
        // picks tints 0, 4 and 8, so neighbours differ clearly.
        for (var i = 0; i < fx.Length; i++) Put(c, s, fx[i], 1394, 40 + i * 90, 64, Palette.BallTints[(i * 4) % 11]);
        Put(c, s, "fx_ring", 1360, 320, 128, Rgba.Hex("#FFE08A"));
        Put(c, s, "dropper", 1345, 480, 160, Rgba.White);
        // The full 736 px line is squeezed into 140 px while its height stays 12, so the dashes
        // look narrower than in the game.
        Put(c, s, "line_top", 0, 0, 736, 12, 1356, 600, 140, 12, Rgba.White);
        return c;
    }

    /// <summary>
    /// Stacks four sprites that share one square, with only the ball tinted. The shadow offset
    /// grows with the size, about 8 px right and 15 down at 256. The level must be a valid index
    /// into BallTints, as it is looked up even when the sprite is absent.
    /// </summary>
    private static void Ball(Canvas c, IReadOnlyDictionary<string, Canvas> s, float x, float y, float size, int level)
    {
        Put(c, s, "ball_shadow", x + size * 0.03f, y + size * 0.06f, size, Rgba.White);
        Put(c, s, "ball", x, y, size, Palette.BallTints[level]);
        Put(c, s, "ball_gloss", x, y, size, Rgba.White);
        Put(c, s, "ball_face", x, y, size, Rgba.White);
    }

    private static void Put(Canvas c, IReadOnlyDictionary<string, Canvas> s, string name, float sx, float sy, float sw, float sh,
        float x, float y, float w, float h, Rgba tint)
    {
        if (s.TryGetValue(name, out var img)) c.DrawImage(img, sx, sy, sw, sh, x, y, w, h, tint);
    }

    /// <summary>
    /// Positions are in units of a scene 900 wide; k turns them into pixels and ox, oy move the
    /// whole scene. Build passes 0.5, so the frame, 832 units wide with 34 free on each side,
    /// becomes 416 px.
    /// </summary>
    private static void Scene(Canvas c, IReadOnlyDictionary<string, Canvas> s, float ox, float oy, float k)
    {
        Put(c, s, "bg", ox, oy, 900 * k, Rgba.White);
        float fx = ox + 34 * k, fy = oy + 380 * k;
        Put(c, s, "box_back", fx + 48 * k, fy + 16 * k, 736 * k, Rgba.White);
        Put(c, s, "line_top", fx + 48 * k, fy + 120 * k, 736 * k, Rgba.White);
        Put(c, s, "line_guide", ox + 444 * k, fy - 40 * k, 12 * k, Rgba.White);
        // The floor is the opening's top, 16, plus its inner height, 1110, below the frame's top
        // edge.
        float floor = fy + 1126 * k;
        var balls = new (float X, float D, int Level)[]
        {
            (130, 230, 9), (340, 190, 7), (520, 160, 6), (690, 150, 5), (250, 120, 4), (450, 96, 2), (600, 76, 1), (780, 90, 3),
        };
        foreach (var (bx, d, lv) in balls)
        {
            var size = d * 256f / 248f * k;
            // bx is the ball's centre measured from the frame's left edge, not from the opening.
            // Levels that are not multiples of 3 are lifted 4 or 8 units off the floor; level 5,
            // for one, sits 4 px higher at half scale.
            float x = fx + bx * k - size / 2, y = floor - size - (lv % 3) * 4 * k;
            Put(c, s, "ball_shadow", x + 3, y + 6, size, Rgba.White);
            Put(c, s, "ball", x, y, size, Palette.BallTints[lv]);
            Put(c, s, "ball_gloss", x, y, size, Rgba.White);
            Put(c, s, "ball_face", x, y, size, Rgba.White);
        }
        // Drawn after the balls, so the walls cover any ball that overlaps them.
        Put(c, s, "box_frame", fx, fy, 832 * k, Rgba.White);
        Put(c, s, "dropper", ox + 370 * k, fy - 140 * k, 160 * k, Rgba.White);
        var held = 110 * 256f / 248f * k;
        // The cloud, the held ball and the guide line all centre on 450, half the scene width; the
        // ball comes after the cloud and so lies over it.
        Put(c, s, "ball", ox + 450 * k - held / 2, fy - 90 * k, held, Palette.BallTints[3]);
        Put(c, s, "ball_gloss", ox + 450 * k - held / 2, fy - 90 * k, held, Rgba.White);
        Put(c, s, "ball_face", ox + 450 * k - held / 2, fy - 90 * k, held, Rgba.White);
        Put(c, s, "panel_shadow", ox + 20 * k, oy + 30 * k, 160 * 2.2f * k, Rgba.White);
        Put(c, s, "panel", ox + 36 * k, oy + 46 * k, 128 * 2.2f * k, Rgba.Hex("#FFFFFF"));
        Put(c, s, "button", ox + 650 * k, oy + 60 * k, 128 * 1.6f * k, Rgba.Hex("#FF9EB5"));
        Put(c, s, "icon_pause", ox + 700 * k, oy + 100 * k, 96 * k * 1.1f, Rgba.White);
        Put(c, s, "logo", ox + 120 * k, oy + 1290 * k, 512 * 1.2f * k, Rgba.White);
    }

    private static void Put(Canvas c, IReadOnlyDictionary<string, Canvas> s, string name, float x, float y, float w, Rgba tint)
    {
        if (s.TryGetValue(name, out var img)) c.DrawImage(img, x, y, w, tint);
    }

    private static void Checker(Canvas c, int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // Counting 12 px squares from the tile's own corner makes each tile start with the
                // lighter colour, wherever it stands. At offset (13, 5) the sum is 1 + 0, so the
                // pixel is dark.
                var odd = ((x - x0) / 12 + (y - y0) / 12) % 2 == 1;
                c.Set(x, y, odd ? Rgba.Hex("#8A8496") : Rgba.Hex("#9C96A8"));
            }
    }
}
