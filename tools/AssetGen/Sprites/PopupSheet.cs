/*
 * Lays the finished sprites out on one canvas so they can be judged together. Build receives them
 * by name and paints in order, later calls over earlier ones, with Put placing single sprites and
 * Checker laying the plain boards under them. A sprite that is missing from the dictionary leaves
 * a gap instead of stopping the sheet.
 */
using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// A third review picture (not shipped) for the popup sprites: a mock settings popup and a
/// rating row over the background, then the switches, ribbon, coin, star and impact flash
/// at full and double size on a checkerboard.
/// </summary>
public static class PopupSheet
{
    private static readonly Rgba Gold = Rgba.Hex("#FFC23A");
    /// <summary>
    /// Tint for the glyphs on the mock popup, separate from the darker Palette.Ink.
    /// </summary>
    private static readonly Rgba Ink = Rgba.Hex("#B86A7E");

    public static Canvas Build(IReadOnlyDictionary<string, Canvas> s)
    {
        var c = new Canvas(1400, 1180);
        // The target keeps the 900 : 760 ratio, which gives a height of 1182, so the last two rows
        // fall below the canvas.
        if (s.TryGetValue("bg", out var bg)) c.DrawImage(bg, 0, 0, 900, 760, 0, 0, 1400, 1182, Rgba.White);

        // Settings popup: panel with the ribbon on top, three rows of glyph and switch.
        if (s.TryGetValue("panel", out var panel) && s.TryGetValue("panel_shadow", out var ps))
        {
            // The shadow reaches 16 past the panel on each side and sits 6 lower. Its corner size
            // grows by the same 16, from 40 to 56, and it must be drawn before the panel.
            c.DrawNineSlice(ps, 56, 40 - 16, 90 - 16 + 6, 460 + 32, 520 + 32, Rgba.White);
            c.DrawNineSlice(panel, 40, 40, 90, 460, 520, Rgba.Hex("#FFF8F0"));
        }
        Put(c, s, "ribbon", 14, 40, 512, Rgba.White);
        string[] rows = ["icon_music", "icon_sound", "icon_vibrate"];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 200 + i * 110;
            // Only the middle row is off, so both states show: row 1 uses icon_sound_off and
            // switch_off.
            var on = i != 1;
            Put(c, s, on ? rows[i] : rows[i] + "_off", 100, y, 72, Ink);
            Put(c, s, on ? "switch_on" : "switch_off", 300, y - 4, 160, Rgba.White);
        }
        Put(c, s, "icon_youtube", 150, 530, 64, Ink);
        Put(c, s, "icon_facebook", 300, 530, 64, Ink);

        // Rating row and rewards.
        for (var i = 0; i < 5; i++)
            Put(c, s, "star", 560 + i * 92, 110, 88, i < 4 ? Gold : Rgba.Hex("#E8DCE0"));
        // Coins of 64, 88 and 112, each placed 70 further right, so the third overlaps the second.
        for (var i = 0; i < 3; i++) Put(c, s, "note_coin", 580 + i * 70, 230 + i * 14, 64 + i * 24, Rgba.White);
        Put(c, s, "note_coin", 900, 220, 128, Rgba.White);
        // The glow goes first so that the hammer lies on top of it.
        Put(c, s, "hammer_glow", 1070, 40, 256, Rgba.White);
        Put(c, s, "hammer", 1100, 40, 200, Rgba.White);
        Put(c, s, "star", 1240, 260, 48, Rgba.Hex("#7CC6FE"));
        Put(c, s, "star", 1300, 260, 48, Rgba.Hex("#8EDB7A"));

        // Full size on a checkerboard.
        Checker(c, 540, 400, 840, 480);
        Put(c, s, "switch_on", 560, 420, 160, Rgba.White);
        Put(c, s, "switch_off", 740, 420, 160, Rgba.White);
        Put(c, s, "ribbon", 560, 520, 512, Rgba.White);
        Put(c, s, "note_coin", 1100, 420, 128, Rgba.White);
        Put(c, s, "star", 1240, 420, 128, Rgba.White);
        Put(c, s, "hammer_glow", 560, 640, 256, Rgba.White);
        var icons = new[] { "icon_music_off", "icon_sound_off", "icon_vibrate_off", "icon_youtube", "icon_facebook" };
        for (var i = 0; i < icons.Length; i++)
        {
            // Three to a row: icon 4 lands in column 1 of row 1, at (950, 760).
            Put(c, s, icons[i], 840 + i % 3 * 110, 650 + i / 3 * 110, 96, Rgba.White);
        }

        // Twice the size, to judge edges and shading.
        Checker(c, 20, 900, 1360, 270);
        Put(c, s, "note_coin", 30, 905, 256, Rgba.White);
        Put(c, s, "star", 290, 905, 256, Gold);
        Put(c, s, "switch_on", 550, 905, 320, Rgba.White);
        Put(c, s, "switch_off", 550, 1045, 320, Rgba.White);
        Put(c, s, "icon_sound_off", 880, 940, 192, Rgba.White);
        Put(c, s, "icon_facebook", 1080, 940, 192, Rgba.White);
        // At 110 wide these two end at x 1380, the right edge of the board.
        Put(c, s, "icon_music_off", 1270, 940, 110, Rgba.White);
        Put(c, s, "icon_youtube", 1270, 1050, 110, Rgba.White);
        return c;
    }

    private static void Put(Canvas c, IReadOnlyDictionary<string, Canvas> s, string name, float x, float y, float w, Rgba tint)
    {
        if (s.TryGetValue(name, out var img)) c.DrawImage(img, x, y, w, tint);
    }

    /// <summary>
    /// Overwrites whatever is there, so it has to run before the sprites of its board. It does not
    /// clamp; both callers pass areas inside the canvas.
    /// </summary>
    private static void Checker(Canvas c, int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // Cells are 12 pixels wide and counted from the board's own corner, so the sum is
                // never negative. An offset of (13, 0) gives 1 + 0, an odd cell.
                var odd = ((x - x0) / 12 + (y - y0) / 12) % 2 == 1;
                c.Set(x, y, odd ? Rgba.Hex("#8A8496") : Rgba.Hex("#9C96A8"));
            }
    }
}
