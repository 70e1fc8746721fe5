/*
 * Draws a fixed scene in the real window, saves a screenshot and compares pixels at known
 * coordinates with values worked out by hand. Run first checks texture loading and text measuring,
 * then renders three frames and checks the third. After that it resizes the window and finally
 * loads a texture after an off-screen picture. The local function Frame holds the layout and the
 * later checks repeat its coordinates, so the two must be changed together. Failures are tallied
 * in Checks and do not stop the run, except that a screenshot that cannot be read back ends it
 * early.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.RaylibCheck;

/// <summary>
/// Test patterns at known places, drawn by the real window and read back from a screenshot:
/// colours, rotation direction, blending, clipping, nine-slice borders, text placement,
/// outlines, Korean glyphs and atlas growth between frames.
/// </summary>
internal static class ProbeScene
{
    /// <summary>
    /// Must equal the ClearColor given to the draw list below, since the pixel checks compare
    /// against it.
    /// </summary>
    private static readonly (int, int, int) Bg = (20, 24, 40);
    /// <summary>
    /// None of these five characters may be drawn or measured before the third frame, or the test
    /// of glyphs first seen in a frame loses its point. The measuring check near the end relies on
    /// there being five.
    /// </summary>
    private const string NewGlyphs = "ÄÖ€ŁŒ";

    public static int Run(string outDir)
    {
        var checks = new Checks();
        var warnings = new List<string>();
        // Keeps messages of Warning level and above, so that the texture checks can see whether
        // bad files were reported.
        Log.Written += (level, msg) => { if (level >= LogLevel.Warning) warnings.Add(msg); };
        string assets = Path.Combine(outDir, "assets");
        string ball = Assets.Ball(assets, "ball.png", 256, (230, 60, 50));
        string panel = Assets.Panel(assets, (255, 255, 255), (0, 0, 200));
        string junk = Path.Combine(assets, "not-an-image.png");
        // The file exists but holds text, so loading fails on its content and not on a missing
        // path.
        File.WriteAllText(junk, "this is not a picture");

        using var backend = new RaylibWindow(540, 960, "Vimbledrop check", targetFps: 60);
        Console.WriteLine($"fonts: {backend.FontDescription}");
        checks.That(!backend.SaveScreenshot(Path.Combine(outDir, "before.png")), "no screenshot before the first frame");
        checks.That(backend.ScreenWidth == 540 && backend.ScreenHeight == 960, $"window is 540x960 ({backend.ScreenWidth}x{backend.ScreenHeight})");

        var ballTex = backend.LoadTexture(ball);
        checks.That(ballTex is { IsValid: true, Width: 256, Height: 256 }, $"ball texture loads 256x256 ({ballTex})");
        checks.That(backend.LoadTexture(ball) == ballTex, "the same path gives the same texture");
        var panelTex = backend.LoadTexture(panel);
        // Counted just before the two bad loads, so that earlier warnings do not satisfy the
        // check.
        int before = warnings.Count;
        var missing = backend.LoadTexture(Path.Combine(assets, "nope.png"));
        var bad = backend.LoadTexture(junk);
        checks.That(missing.Id == 0 && bad.Id == 0, "missing and unreadable textures give id 0");
        checks.That(warnings.Count >= before + 2, "and log warnings");

        var measured = backend.MeasureText("MMMM", 32, false);
        // Five question marks match the five Korean syllables. If the syllables fell back to '?',
        // both widths would be equal and the 1.4 factor below would fail.
        var q = backend.MeasureText("?????", 32, false);
        var ko = backend.MeasureText("안녕하세요", 32, false);
        checks.That(measured.Y == 32 && measured.X > 60, $"MMMM at 32 px measures {measured}");
        // One line measures exactly 32 high, but two must exceed 64, because the step between
        // lines is larger than the font size.
        var two = backend.MeasureText("MM\nMMMM", 32, false);
        checks.That(two.X == measured.X && two.Y > 64, $"two lines measure as the widest by two line heights ({two})");
        if (backend.HasKoreanFont)
            checks.That(ko.X > q.X * 1.4f, $"Korean syllables are real glyphs, wider than '?' ({ko.X} vs {q.X})");
        else
            Console.WriteLine("skip Korean checks: no Korean font (apt-get install fonts-nanum)");

        var list = new DrawList { ClearColor = Draw.Rgb(20, 24, 40) };
        // Rebuilds the whole list on each call; the flag adds only the line of new characters.
        void Frame(bool withNewGlyphs)
        {
            list.Clear();
            Draw.Quad(list, 50, 50, 60, 60, Draw.Rgb(255, 0, 0));
            Draw.Quad(list, 300, 60, 200, 30, Draw.Rgb(0, 255, 0), rotation: 30f);
            Draw.Quad(list, 60, 160, 80, 80, Draw.Rgb(0, 0, 255));
            Draw.Quad(list, 100, 160, 80, 80, Draw.Rgb(255, 0, 0), blend: BlendMode.Additive);
            Draw.Quad(list, 220, 160, 60, 60, Color.White.WithAlpha(0.5f));
            // The quad spans x 300 to 500 and the clip keeps 350 to 410, so the probes at 330 and
            // 470 lie inside the quad but outside the clip.
            Draw.Quad(list, 400, 160, 200, 60, Draw.Rgb(255, 255, 0), clip: new Vector4(350, 130, 60, 60));
            Draw.Quad(list, 60, 260, 64, 64, Color.White, texture: ballTex.Id);
            // A border of 16 at scale 2 covers 32 pixels on screen. The panel starts at x 120, so
            // x 130 is frame and x 160 is centre.
            Draw.Sliced(list, panelTex.Id, 270, 300, 300, 140, new Vector4(16, 16, 16, 16), 2f, Color.White);
            // Two 32 pixel borders need 64 pixels but the panel has 40, so they must shrink and
            // leave no room for a centre.
            Draw.Sliced(list, panelTex.Id, 480, 300, 40, 40, new Vector4(16, 16, 16, 16), 2f, Color.White);
            var yellow = Draw.Rgb(255, 220, 0);
            var anchors = new[] { TextAnchor.UpperLeft, TextAnchor.MiddleCenter, TextAnchor.LowerRight };
            for (int i = 0; i < 3; i++)
            {
                // The grey backing matches the text rectangle, (20, 400) to (520, 480) in the
                // first row, and is too light to count as black later.
                Draw.Quad(list, 270, 440 + i * 90, 500, 80, Draw.Rgb(60, 60, 60));
                Draw.Text(list, "MMMM", 32, new Vector4(20, 400 + i * 90, 500, 80), anchors[i], yellow);
            }
            Draw.Quad(list, 200, 710, 360, 80, Draw.Rgb(60, 60, 60));
            Draw.Text(list, "OUT", 48, new Vector4(20, 670, 360, 80), TextAnchor.MiddleCenter, Color.White, bold: true, outline: Color.Black, outlineWidth: 3f);
            Draw.Text(list, "ROT", 32, new Vector4(380, 690, 200, 40), TextAnchor.MiddleCenter, yellow, rotation: 90f);
            Draw.Quad(list, 270, 800, 500, 60, Draw.Rgb(60, 60, 60));
            Draw.Text(list, "안녕하세요", 32, new Vector4(20, 770, 500, 60), TextAnchor.MiddleLeft, Color.White);
            Draw.Quad(list, 270, 890, 500, 60, Draw.Rgb(60, 60, 60));
            if (withNewGlyphs) Draw.Text(list, NewGlyphs, 32, new Vector4(20, 860, 500, 60), TextAnchor.MiddleLeft, Color.White);
            backend.Render(list);
        }

        // The new characters first appear in the third frame, the one captured, so their glyphs
        // must be added and drawn within the same frame.
        Frame(false);
        Frame(false);
        Frame(true);
        // On a first run neither folder exists, so saving has to create both.
        string shot = Path.Combine(outDir, "nested", "deeper", "probe.png");
        checks.That(backend.SaveScreenshot(shot), "screenshot saved into a directory that did not exist");
        var pic = Picture.Load(shot);
        checks.That(pic is { Width: 540, Height: 960 }, "screenshot is 540x960");
        // The checks below all need the picture, so the run ends here with the failure already
        // counted.
        if (pic is null) return checks.Finish("probe");

        void Px(int x, int y, (int, int, int) want, string what, int tol = 3) =>
            checks.That(Picture.Near(pic.At(x, y), want, tol), $"{what}: pixel ({x},{y}) is {pic.At(x, y)}, want {want}");

        Px(5, 5, Bg, "clear colour");
        Px(50, 50, (255, 0, 0), "solid quad");
        Px(85, 50, Bg, "outside the solid quad");
        // 80 pixels along the bar from its centre (300, 60) at 30 degrees is 69 across and 40
        // down: (369, 100). The next probe is its mirror image above the centre.
        Px(369, 100, (0, 255, 0), "rotated bar turns clockwise (right arm goes down)");
        Px(369, 20, Bg, "rotated bar: nothing up-right");
        Px(40, 160, (0, 0, 255), "blue quad");
        // Blue covers x 20 to 100 and red 60 to 140, so x 80 has both.
        Px(80, 160, (255, 0, 255), "additive red over blue adds up");
        // Red stops at its limit, 20 + 255 giving 255, while green and blue keep the background's
        // 24 and 40.
        Px(120, 160, (255, 24, 40), "additive red over the background");
        // Halfway between the background and white: (20 + 255) / 2 is about 138, and likewise 140
        // and 148. The wider tolerance leaves room for rounding of the alpha.
        Px(220, 160, (138, 140, 148), "half-transparent white", 4);
        Px(380, 160, (255, 255, 0), "inside the clip");
        Px(330, 160, Bg, "left of the clip");
        Px(470, 160, Bg, "right of the clip");
        var ballPx = pic.At(60, 260);
        checks.That(ballPx.r > ballPx.g + 60, $"textured ball shows its colour ({ballPx})");
        Px(130, 300, (255, 255, 255), "nine-slice: 10 px into a 2x left border is frame");
        Px(160, 300, (0, 0, 200), "nine-slice: 40 px in is the centre");
        Px(270, 250, (255, 255, 255), "nine-slice: top border");
        Px(270, 275, (0, 0, 200), "nine-slice: below the top border");
        Px(470, 300, (255, 255, 255), "nine-slice smaller than its borders: shrunk border");
        checks.That(pic.Count(460, 280, 40, 40, p => p.b > 150 && p.r < 80) == 0, "nine-slice smaller than its borders shows no centre");

        bool Yellow((int r, int g, int b) p) => p.r > 200 && p.g > 170 && p.b < 90;
        var ul = pic.Ink(20, 400, 500, 80, Yellow);
        var mc = pic.Ink(20, 490, 500, 80, Yellow);
        var lr = pic.Ink(20, 580, 500, 80, Yellow);
        // The few pixels of slack allow for the blank space a font leaves beside and above its
        // capitals.
        checks.That(ul is { } a && a.x0 >= 20 && a.x0 <= 26 && a.y0 >= 400 && a.y0 <= 412, $"upper-left text starts at the corner ({ul})");
        // Ink's bounds are inclusive, hence the + 1. The ink may be up to 10 pixels narrower than
        // the measured width, which includes the space around letters.
        checks.That(ul is { } w && w.x1 - w.x0 + 1 <= measured.X && w.x1 - w.x0 + 1 >= measured.X - 10, $"drawn width agrees with MeasureText {measured.X} ({ul})");
        // The second row's rectangle is centred on (270, 530). Height gets more slack because
        // capitals do not fill a line evenly.
        checks.That(mc is { } m && Math.Abs((m.x0 + m.x1) / 2f - 270) <= 3 && Math.Abs((m.y0 + m.y1) / 2f - 530) <= 6, $"middle-centre text is centred ({mc})");
        // The third rectangle ends at (520, 660), so 519 and 659 are the last pixels inside it.
        checks.That(lr is { } r && r.x1 >= 512 && r.x1 <= 519 && r.y1 <= 659 && r.y1 >= 640, $"lower-right text ends at the corner ({lr})");

        int black = pic.Count(20, 670, 360, 80, p => p.r < 30 && p.g < 30 && p.b < 30);
        int white = pic.Count(20, 670, 360, 80, p => p.r > 230 && p.g > 230 && p.b > 230);
        checks.That(black > 300 && white > 300, $"outlined text has a dark outline and a light fill ({black} dark, {white} light)");
        // The region starts below the last MMMM row, which ends at 660 and is yellow too, and
        // stops above the Korean row at 770.
        var rot = pic.Ink(420, 662, 120, 106, Yellow);
        checks.That(rot is { } t && t.y1 - t.y0 > 2 * (t.x1 - t.x0), $"text turned 90 degrees runs downwards ({rot})");

        if (backend.HasKoreanFont)
        {
            var kor = pic.Ink(20, 770, 500, 60, p => p.r > 200 && p.g > 200 && p.b > 200);
            checks.That(kor is { } k && k.x1 - k.x0 > 120, $"Korean line is drawn ({kor})");
        }
        var fresh = pic.Ink(20, 860, 500, 60, p => p.r > 200 && p.g > 200 && p.b > 200);
        checks.That(fresh is { } f && f.x1 - f.x0 > 80, $"characters first seen this frame are drawn ({fresh})");
        // The limit of 12 lies below the clear colour, whose red is 20 and which shows between the
        // rows. The OUT row is left out because its outline really is black.
        int boxes = pic.Count(20, 400, 500, 260, p => p.r < 12 && p.g < 12 && p.b < 12) + pic.Count(20, 860, 500, 60, p => p.r < 12 && p.g < 12 && p.b < 12);
        checks.That(boxes == 0, $"no black boxes from swapped glyph atlases ({boxes} black pixels)");
        // Five fallback '?' glyphs would measure exactly five times one '?', so the width must be
        // strictly greater.
        checks.That(backend.MeasureText(NewGlyphs, 32, false).X > backend.MeasureText("?", 32, false).X * 5, "new characters measure as themselves, not '?'");

        backend.SetWindowSize(600, 800);
        checks.That(backend.ScreenWidth == 600 && backend.ScreenHeight == 800, $"SetWindowSize is seen at once ({backend.ScreenWidth}x{backend.ScreenHeight})");
        // Draws once at the new size, so that the screenshot shows the resized window.
        Frame(false);
        checks.That(backend.SaveScreenshot(Path.Combine(outDir, "resized.png")) && Picture.Load(Path.Combine(outDir, "resized.png")) is { Width: 600, Height: 800 }, "a resized window's screenshot has the new size");
        checks.That(!backend.ShouldQuit, "window stays open");

        // A picture taken off-screen, then a file loaded after it: the file is drawn as itself.
        var taken = backend.RenderToTexture(list, 200, 200, new System.Drawing.Rectangle(0, 0, 100, 100));
        checks.That(taken.IsValid, "an off-screen picture is taken");
        // A new path, so the load cannot be answered with the texture already held for ball.png.
        // It has to come after the off-screen picture, as that order is what is tested.
        string green = Assets.Ball(assets, "green.png", 128, (40, 200, 60));
        var greenTex = backend.LoadTexture(green);
        list.Clear();
        Draw.Quad(list, 300, 400, 120, 120, Color.White, texture: greenTex.Id);
        backend.Render(list);
        string after = Path.Combine(outDir, "after-picture.png");
        var afterPic = backend.SaveScreenshot(after) ? Picture.Load(after) : null;
        // With no picture, black stands in, and the check below then fails instead of throwing,
        // since 0 is not above 60.
        var gp = afterPic?.At(300, 400) ?? (0, 0, 0);
        checks.That(gp.g > gp.r + 60, $"a file loaded after an off-screen picture shows its own pixels ({gp})");
        return checks.Finish("probe");
    }
}
