/*
 * Opens each popup of the registry in windows of several shapes and checks that its panel, ribbon,
 * texts and buttons lie inside the window, then checks the scale calculation by itself. Popups are
 * shown one at a time and destroyed before the next, and the captured UI is filtered by the
 * popup's name.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class PopupFitTests
{
    /// <summary>
    /// Searches depth first, starting with the transform itself, and returns the first match or
    /// null. The caller takes a match for granted, so each popup needs parts named Panel and
    /// Ribbon.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Half a pixel of tolerance on each side absorbs rounding.
    /// </summary>
    private static bool Inside(ScreenRect r, int width, int height) =>
        r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    [InlineData(800, 700)]
    public void Every_popup_with_its_title_ribbon_fits_inside_the_window(int width, int height)
    {
        using var w = new GameWorld(width: width, height: height);
        w.Frames(2);
        var pool = PrefabPool.Instance;
        var templates = pool.Popups.Select(s => s.Template).ToList(); // every popup of the registry
        foreach (var template in templates)
        {
            var popup = TXPopup.Create<TXPopup>(template!, w.Gm.m_parentPopup)!;
            // Gives the opening animation time to finish, since sizes measured during it would be
            // wrong.
            w.Seconds(0.5f);
            var name = popup.gameObject.name;
            foreach (var part in new[] { "Panel", "Ribbon" })
            {
                var r = UiDump.WindowRect(Find(popup.transform, part)!)!.Value;
                Assert.True(Inside(r, width, height), $"{name} {part} at {r} outside {width}x{height}");
            }
            var ui = w.Host.CaptureUi();
            foreach (var t in ui.Texts.Where(t => t.Popup == name))
                Assert.True(Inside(t.Rect, width, height), $"{name} text \"{t.Text}\" at {t.Rect}");
            foreach (var b in ui.Buttons.Where(b => b.Popup == name))
                Assert.True(Inside(b.Rect, width, height) && b.Reachable, $"{name} button {b.Handler} at {b.Rect}, reachable {b.Reachable}");
            EngineObject.Destroy(popup.gameObject);
            w.Frames(2);
        }
    }

    /// <summary>
    /// hx and hy are half sizes, and the expected values match (side - 32) / (2 × half size), at
    /// most 1. Second row: the width gives 868 / 800, which fits, but the height gives 1368 / 1528
    /// = 0.895 and decides. Third row: the width decides, 468 / 800 = 0.585.
    /// </summary>
    [Theory]
    [InlineData(900, 1600, 400, 744, 1f)]
    [InlineData(900, 1400, 400, 764, 0.895f)]
    [InlineData(500, 1600, 400, 300, 0.585f)]
    public void The_scale_is_one_when_it_fits_and_otherwise_the_tighter_side_decides(float cw, float ch, float hx, float hy, float expected)
    {
        Assert.Equal(expected, PopupFit.ScaleFor(new(cw, ch), new(hx, hy)), 3);
    }
}
