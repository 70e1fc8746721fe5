/*
 * Renders one fixed test picture through the Raylib backend and checks that it can be saved and
 * read back with plenty of colours in it. Run opens the window first, because textures are loaded
 * through it, then writes the ball, glow and panel images under the output folder and keeps their
 * texture ids. Each pass of the frame loop refills one shared draw list and hands it to the
 * backend. After the loop a screenshot is saved, loaded again and judged, and the outcome is
 * returned.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.RaylibCheck;

/// <summary>A frame with a bit of everything, to look at: panels, balls of many sizes, glows,
/// labels in nine alignments with outlines, clipped and rotated text, a Korean line.</summary>
internal static class Showcase
{
    /// <summary>
    /// The length of this array sets how many ball images are written, loaded and drawn, so adding
    /// a colour also adds a larger ball to the layout.
    /// </summary>
    public static readonly (byte, byte, byte)[] Palette =
    {
        (230, 60, 50), (245, 150, 40), (250, 215, 60), (120, 200, 80), (60, 170, 210),
        (90, 100, 220), (170, 90, 210), (240, 110, 170), (140, 90, 60), (200, 200, 200), (60, 200, 170),
    };

    /// <summary>
    /// The index names the file and fixes the order, so entry i of the result is the ball in
    /// Palette[i].
    /// </summary>
    public static string[] WriteBalls(string dir) => Palette.Select((c, i) => Assets.Ball(dir, $"ball{i}.png", 256, c)).ToArray();

    public static int[] LoadBalls(RaylibWindow backend, string dir) => WriteBalls(dir).Select(p => backend.LoadTexture(p).Id).ToArray();

    public static int Run(string outDir)
    {
        var checks = new Checks();
        string assets = Path.Combine(outDir, "assets");
        using var backend = new RaylibWindow(540, 960, "Vimbledrop showcase", targetFps: 60);
        var balls = LoadBalls(backend, assets);
        int glow = backend.LoadTexture(Assets.Glow(assets, 128)).Id;
        int panel = backend.LoadTexture(Assets.Panel(assets, (250, 240, 220), (120, 80, 60))).Id;
        var list = new DrawList { ClearColor = Draw.Rgb(36, 30, 52) };
        var border = new Vector4(16, 16, 16, 16);

        for (int frame = 0; frame < 3; frame++)
        {
            // The list is reused, so it is emptied before the same picture is built again.
            list.Clear();
            Draw.Text(list, "Vimbledrop", 64, new Vector4(0, 10, 540, 80), TextAnchor.MiddleCenter, Draw.Rgb(255, 230, 120), bold: true, outline: Draw.Rgb(90, 40, 20), outlineWidth: 4f);
            // Nine alignments.
            var anchors = Enum.GetValues<TextAnchor>();
            // Indexing up to 8 relies on TextAnchor having at least nine values.
            for (int i = 0; i < 9; i++)
            {
                // Integer division gives the row and the remainder the column: i = 5 lands at x =
                // 360, y = 162.
                float x = 10 + (i % 3) * 175, y = 100 + (i / 3) * 62;
                // Quads are placed by their centre and text by its top-left corner, hence the
                // added half sizes 85 and 28.
                Draw.Quad(list, x + 85, y + 28, 170, 56, Draw.Rgb(70, 60, 95));
                Draw.Text(list, anchors[i].ToString(), 18, new Vector4(x, y, 170, 56), anchors[i], Color.White, outline: Draw.Rgb(20, 10, 30), outlineWidth: 1.5f);
            }
            // Panels: large with 2x borders, a small one, a turned one.
            Draw.Sliced(list, panel, 170, 390, 300, 130, border, 1.5f, Color.White);
            Draw.Text(list, "Best 12,345", 30, new Vector4(20, 325, 300, 130), TextAnchor.MiddleCenter, Draw.Rgb(255, 250, 235), bold: true, outline: Draw.Rgb(60, 30, 20), outlineWidth: 2f);
            Draw.Sliced(list, panel, 370, 390, 36, 36, border, 2f, Color.White);
            Draw.Sliced(list, panel, 460, 390, 120, 80, border, 1f, Draw.Rgb(200, 230, 255), rotation: 12f);
            // Balls from 16 to 140 pixels, turned.
            float bx = 10;
            for (int i = 0; i < balls.Length; i++)
            {
                float size = 16 + i * 12.5f;
                // Only x wraps here; the row is chosen by index below. With eleven balls, ball 8
                // is the first to wrap, since 536 + 116 passes 540.
                if (bx + size > 540) { bx = 10; }
                Draw.Quad(list, bx + size / 2, i < 6 ? 520 : 640, size, size, Color.White, rotation: i * 33f, texture: balls[i]);
                bx += size + 6;
            }
            // Additive glows over the balls.
            Draw.Quad(list, 120, 520, 160, 160, Draw.Rgb(255, 200, 80, 200), texture: glow, blend: BlendMode.Additive);
            Draw.Quad(list, 400, 640, 220, 220, Draw.Rgb(120, 180, 255, 200), texture: glow, blend: BlendMode.Additive);
            Draw.Text(list, "+120", 28, new Vector4(80, 470, 80, 40), TextAnchor.MiddleCenter, Color.White, bold: true, outline: Draw.Rgb(30, 20, 10), outlineWidth: 2f);
            // Clipped: a strip that cuts a long line and a bar.
            var clip = new Vector4(20, 740, 300, 50);
            Draw.Quad(list, 170, 765, 300, 50, Draw.Rgb(20, 20, 30));
            // The bar spans x 0 to 500 but the clip spans 20 to 320, so both ends are cut.
            Draw.Quad(list, 250, 765, 500, 20, Draw.Rgb(80, 200, 120, 160), clip: clip);
            // The text box is wider than the clip, so the clip does the cutting.
            Draw.Text(list, "This long line is clipped at the strip's right edge", 22, new Vector4(24, 740, 600, 50), TextAnchor.MiddleLeft, Draw.Rgb(255, 255, 200), clip: clip);
            Draw.Text(list, "Turned", 30, new Vector4(350, 730, 170, 60), TextAnchor.MiddleCenter, Draw.Rgb(255, 160, 200), bold: true, outline: Color.Black, outlineWidth: 2f, rotation: -20f);
            Draw.Text(list, "한국어 글꼴: 안녕하세요, 점수 9,870", 28, new Vector4(10, 800, 520, 50), TextAnchor.MiddleCenter, Color.White, outline: Draw.Rgb(40, 20, 60), outlineWidth: 2f);
            Draw.Text(list, "Two lines,\ncentred together", 24, new Vector4(10, 850, 520, 100), TextAnchor.MiddleCenter, Draw.Rgb(200, 220, 255));
            backend.Render(list);
        }
        string shot = Path.Combine(outDir, "showcase.png");
        checks.That(backend.SaveScreenshot(shot), "showcase screenshot saved");
        var pic = Picture.Load(shot);
        // A picture that failed to load fails this check too, with an empty count in the message.
        checks.That(pic is not null && pic.DistinctColours() > 1000, $"showcase is not blank ({pic?.DistinctColours()} colours)");
        return checks.Finish("showcase");
    }
}
