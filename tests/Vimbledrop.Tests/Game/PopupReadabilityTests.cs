/*
 * Measures the font size and contrast of the texts in the popups and on the title scene, over
 * several window sizes. The tests capture the UI, then pass each text to ContrastOf, which walks
 * the tree to collect the pictures behind it. Seen averages each picture's pixels under the text,
 * reading them through the cache in Art, and Over blends the layers into one background. Faults
 * are gathered in a list and asserted at the end, so one run reports them all.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using L10n = Vimbledrop.Engine.Localization.Localization;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Look;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

/// <summary>Every popup's texts are large enough to read in any window at least 720 pixels tall, and stand out from what is behind them.</summary>
public class PopupReadabilityTests
{
    public const float LeastFontPx = 14;

    [Theory]
    [InlineData(1280, 720, "English")]
    [InlineData(1280, 720, "Korean")]
    [InlineData(405, 720, "English")]
    [InlineData(405, 720, "Korean")]
    [InlineData(480, 1000, "English")]
    [InlineData(540, 960, "English")]
    [InlineData(1024, 768, "English")]
    [InlineData(720, 720, "English")]
    [InlineData(3440, 1440, "English")]
    public void Every_text_of_every_popup_is_at_least_14_px_and_at_least_4_5_to_1(int width, int height, string language)
    {
        using var w = new GameWorld(width: width, height: height);
        L10n.CurrentLanguage = language;
        w.Frames(2);
        var pool = PrefabPool.Instance;
        var templates = pool.Popups.Select(s => s.Template).ToList(); // every popup of the registry
        var faults = new List<string>();
        foreach (var template in templates)
        {
            var popup = TXPopup.Create<TXPopup>(template!, w.Gm.m_parentPopup)!;
            w.Seconds(0.5f);
            var name = popup.gameObject.name;
            // Art that reaches over the top bar (the title ribbons) is drawn over a shade that dims the bar.
            var shade = popup.transform.Find("Dim")?.GetComponent<Image>();
            var shadeRect = shade is null ? (ScreenRect?)null : UiDump.WindowRect(shade);
            // The shade must be at least half opaque and cover the window to within half a pixel;
            // a popup without a Dim image fails as well.
            if (shade is null || shade.color.a < 0.5f || shadeRect is not { } sr || sr.X > 0.5f || sr.Y > 0.5f || sr.Right < width - 0.5f || sr.Bottom < height - 0.5f)
                faults.Add($"{name} does not dim the window under it");
            foreach (var t in w.Host.CaptureUi().Texts.Where(t => t.Popup == name && t.Text.Trim().Length > 0))
            {
                if (t.FontPx < LeastFontPx - 0.05f) faults.Add($"{name} \"{t.Text}\" at {t.FontPx:0.0} px");
                var ratio = ContrastOf(popup.transform, t.Source, t.Rect);
                if (ratio < 4.5f) faults.Add($"{name} \"{t.Text}\" at {ratio:0.00}:1");
            }
            // Removed before the next one opens, so that popups do not pile up in the captures.
            EngineObject.Destroy(popup.gameObject);
            w.Frames(2);
        }
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(405, 720)]
    [InlineData(540, 960)]
    public void The_title_reads_as_well(int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-title-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Has to be on disk before the launch, so that the game starts in the title scene; the
        // folder is new for each case, so cases do not share files.
        File.WriteAllText(Path.Combine(dir, Define.REMOTE_CONFIG_FILE), """{"USE_TITLE_SCENE":true}""");
        try
        {
            using var w = Launch.LaunchTests.Launch(dir, skipSplash: true);
            w.Backend.SetWindowSize(width, height);
            w.Frames(3);
            Assert.Equal(Define.SCENE_TITLE, SceneManager.ActiveScene.name);
            var faults = new List<string>();
            var texts = w.Host.CaptureUi().Texts.Where(t => t.Popup is null && t.Text.Trim().Length > 0).ToList();
            // Makes sure the capture really holds the title's texts; an empty list would otherwise
            // pass without checking anything.
            Assert.Contains(texts, t => t.Source.gameObject.name == "DailySub");
            foreach (var t in texts)
            {
                if (t.FontPx < LeastFontPx - 0.05f) faults.Add($"\"{t.Text}\" at {t.FontPx:0.0} px");
                // Climbs to the top of the tree, because pictures behind the text can sit in
                // branches far from it.
                var root = t.Source.transform;
                while (root.parent != null) root = root.parent;
                var ratio = ContrastOf(root, t.Source, t.Rect);
                if (ratio < 4.5f) faults.Add($"\"{t.Text}\" at {ratio:0.00}:1");
            }
            Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The contrast of a text against what is drawn behind it: the pictures under its centre, in
    /// drawing order, from the last one that hides what is below (alpha 0.9 or more) up, each its
    /// tint times its art's pixels under the text. An outline of 2 units or more counts as the
    /// text's own background.
    /// </summary>
    public static float ContrastOf(Transform root, Text text, ScreenRect rect)
    {
        var behind = new List<Color>();
        bool reached = false;
        // Visits parents before children and siblings in order, which is the drawing order, and
        // stops at the text, so whatever is drawn over it later is left out. Inactive branches are
        // skipped whole.
        void Walk(Transform t)
        {
            if (reached || !t.gameObject.activeSelf) return;
            if (t == text.transform) { reached = true; return; }
            if (t.GetComponent<Image>() is { enabled: true } img && img.color.a > 0.01f && UiDump.WindowRect(img) is { } r
                && r.X <= rect.Center.X && rect.Center.X <= r.Right && r.Y <= rect.Center.Y && rect.Center.Y <= r.Bottom)
                behind.Add(Seen(img, r, rect));
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root);
        // Gives -1 when nothing opaque lies behind the text; black is then the base and the loop
        // blends in all the pictures from index 0.
        int start = behind.FindLastIndex(c => c.a >= 0.9f);
        var back = start < 0 ? Color.Black : behind[start] with { a = 1 };
        for (int i = start + 1; i < behind.Count; i++) back = Over(behind[i], back);
        // A translucent text takes on some of its background, so the blended colour is what gets
        // compared.
        var ink = Over(text.color, back);
        var ratio = Palette.Contrast(ink, back);
        // The larger ratio counts, so an outline can only help a text.
        if (text.outlineWidth >= 2 && text.outlineColor.a >= 0.5f) ratio = MathF.Max(ratio, Palette.Contrast(ink, Over(text.outlineColor, back)));
        return ratio;
    }

    // The picture's colour under the text: its tint times the mean of its art's pixels there
    // (a sliced panel: its middle), alpha-weighted.
    private static Color Seen(Image img, ScreenRect at, ScreenRect text)
    {
        // Without a sprite or a picture file the tint alone is used, as for a flat rectangle.
        if (img.sprite is not { } sprite || Art(sprite.name) is not { } art) return img.color;
        float u0, v0, u1, v1;
        // A sliced picture's borders do not stretch with its middle, so positions on screen do not
        // map evenly to its pixels; the middle tenth stands for the panel.
        if (img.type == Image.ImageType.Sliced) (u0, v0, u1, v1) = (0.45f, 0.45f, 0.55f, 0.55f);
        else
        {
            // The part of the picture under the text, as fractions: for a picture at X 100 with
            // width 200 and a text from 150 to 250, u runs from 0.25 to 0.75. Text reaching beyond
            // the picture is clamped to its edge.
            u0 = Math.Clamp((text.X - at.X) / at.Width, 0, 1);
            u1 = Math.Clamp((text.Right - at.X) / at.Width, 0, 1);
            v0 = Math.Clamp((text.Y - at.Y) / at.Height, 0, 1);
            v1 = Math.Clamp((text.Bottom - at.Y) / at.Height, 0, 1);
        }
        var (w, h, px) = art;
        double r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        // Both ends are included, so even a range of no width reads one row and column.
        for (int y = (int)(v0 * (h - 1)); y <= (int)(v1 * (h - 1)); y++)
            for (int x = (int)(u0 * (w - 1)); x <= (int)(u1 * (w - 1)); x++)
            {
                int i = (y * w + x) * 4;
                double pa = px[i + 3] / 255.0;
                // Weighted by alpha, so the colour of transparent pixels does not count. One
                // opaque white and one clear pixel give white (r / a = 1) at half alpha (a / n =
                // 0.5).
                r += px[i] / 255.0 * pa; g += px[i + 1] / 255.0 * pa; b += px[i + 2] / 255.0 * pa; a += pa;
                n++;
            }
        // Only clear pixels here: alpha 0 makes Over leave the background as it is.
        if (n == 0 || a <= 0) return img.color with { a = 0 };
        var c = img.color;
        return new Color(c.r * (float)(r / a), c.g * (float)(g / a), c.b * (float)(b / a), c.a * (float)(a / n));
    }

    /// <summary>
    /// Decoded pictures by sprite name, shared by all cases. A missing file is stored as null, so
    /// the disk is not asked again; the lock in Art guards the dictionary if tests run in parallel.
    /// </summary>
    private static readonly Dictionary<string, (int, int, byte[])?> Arts = new();

    private static (int W, int H, byte[] Pixels)? Art(string name)
    {
        lock (Arts)
        {
            if (Arts.TryGetValue(name, out var known)) return known;
            var path = Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites", name + ".png");
            (int, int, byte[])? art = null;
            if (File.Exists(path))
            {
                // Forces four bytes per pixel whatever the file holds; the index arithmetic in
                // Seen depends on it.
                var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                art = (image.Width, image.Height, image.Data);
            }
            return Arts[name] = art;
        }
    }

    /// <summary>
    /// Blends by the top colour's alpha and treats the lower one as opaque, so the result has alpha
    /// 1: white at 0.5 over black gives 0.5 in each channel.
    /// </summary>
    private static Color Over(Color top, Color under) =>
        new(under.r + (top.r - under.r) * top.a, under.g + (top.g - under.g) * top.a, under.b + (top.b - under.b) * top.a, 1);
}
