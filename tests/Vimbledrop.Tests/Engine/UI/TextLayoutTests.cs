/*
 * Checks line breaking and font fitting, first on TextFitter directly and then through a canvas as
 * it is drawn. An EngineWorld is opened in each test before text is measured, and its fixed letter
 * widths let the expected breaks and sizes be worked out by hand. The canvas tests run one frame
 * and inspect what was captured or queued for drawing, in window pixels and not canvas units.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.UI;

/// <summary>
/// Wrapping and fitting on the headless backend, whose letters measure 0.58 of the size, a space
/// 0.3 and a Hangul syllable 1 (at 10 px: 5.8, 3 and 10 px).
/// </summary>
public class TextLayoutTests
{
    [Theory]
    [InlineData("aaa bbb ccc", 40, "aaa bbb\nccc")]
    [InlineData("aaa bbb ccc", 200, "aaa bbb ccc")]
    [InlineData("aaa   bbb", 30, "aaa\nbbb")]
    [InlineData("가나다라마바", 35, "가나다\n라마바")]
    [InlineData("가나 다라 마바사", 45, "가나 다라\n마바사")]
    [InlineData("가나 다라마바사아자", 45, "가나\n다라마바\n사아자")]
    [InlineData("가나다.", 30, "가나\n다.")]
    [InlineData("あいうえお", 25, "あい\nうえ\nお")]
    [InlineData("abcdefghij", 30, "abcde\nfghij")]
    [InlineData("ab cdefghijkl", 30, "ab\ncdefg\nhijkl")]
    [InlineData("ab\ncd ef", 200, "ab\ncd ef")]
    public void Lines_break_at_spaces_between_kana_and_inside_a_word_too_long_for_the_line_between_its_syllables(string text, float width, string expected)
    {
        using var w = new EngineWorld();
        // "aaa bbb" measures 6 × 5.8 + 3 = 37.8 px and fits 40, but " ccc" would make it 58.2. A
        // break swallows the whole run of spaces. A word too long for a line starts on its own
        // line, so "가나" stays alone although two more syllables would fit beside it. "가나다" fills
        // 30 px exactly, and as a full stop may not open a line, "다" moves down with it.
        Assert.Equal(expected, TextFitter.Wrap(text, 10, width));
    }

    // A 10 px text with a 6 px floor, in boxes of the given size.
    [Theory]
    [InlineData("aaa bbb", 100, 12, 10, 1)]       // fits as it is
    [InlineData("aaa bbb ccc", 40, 40, 10, 2)]    // tall enough: wraps at full size
    [InlineData("aaa bbb", 36, 12, 9.52, 1)]      // one line high, a little too wide: shrinks on one line
    [InlineData("aaa bbb ccc ddd eee", 40, 12, 6, 2)] // would need 5 px on one line: wraps at the floor
    [InlineData("가나다라", 30, 20, 9.03, 2)]       // two lines fit once a little smaller
    public void A_text_wraps_first_and_shrinks_only_to_the_floor(string text, float width, float height, float px, int lines)
    {
        using var w = new EngineWorld();
        // In the third row, one line measures 37.8 px at size 10, so a 36 px box needs 10 × 36 /
        // 37.8 = 9.52. In the last row each line fits the width with room to spare; it is the 20
        // px height shared by two lines that forces the smaller size.
        var fit = TextFitter.Fit(text, 10, 6, width, height, bold: false, wrap: true, shrink: true);
        Assert.Equal(px, fit.FontPx, 1);
        Assert.Equal(lines, fit.LineCount);
        Assert.Equal(lines, fit.Lines.Split('\n').Length);
        // The width check lapses at the floor, because the fitter has no smaller size left to try.
        foreach (var line in fit.Lines.Split('\n'))
            Assert.True(Graphics.MeasureText(line, fit.FontPx).X <= width + 0.5f || fit.FontPx == 6, $"'{line}' wider than {width}");
    }

    [Fact]
    public void A_text_set_below_the_floor_is_drawn_at_the_floor_and_one_that_may_not_wrap_stays_on_one_line()
    {
        using var w = new EngineWorld();
        // The floor wins over the requested size: 4 is raised to 6 even though the box has plenty
        // of room.
        Assert.Equal(6, TextFitter.Fit("ab", 4, 6, 100, 100, false, true, true).FontPx);
        // Without wrapping, shrinking is the only way to fit, and it stops at the floor with the
        // number still on one line.
        var number = TextFitter.Fit("1024", 10, 6, 10, 10, false, wrap: false, shrink: true);
        Assert.Equal((1, 6f), (number.LineCount, number.FontPx));
    }

    [Fact]
    public void A_long_korean_caption_in_a_popup_reads_at_the_floor_or_larger_on_several_lines()
    {
        using var w = new EngineWorld(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 800;
        var cgo = GameObject.CreateUI("canvas");
        cgo.AddComponent<Canvas>(c => c.worldCamera = cam);
        cgo.AddComponent<CanvasScaler>();
        var rt = (RectTransform)GameObject.CreateUI("caption", cgo.transform).transform;
        // At 0.6 px per unit the box is 336 px wide and the 34 unit font 20.4 px high, too wide
        // for the caption on one line.
        rt.sizeDelta = new Vector2(560, 130);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = "동영상을 보고 망치로 공 하나를 부수세요! 계속하려면 지금 보세요.";
        t.fontSize = 34;
        w.Frames(1);

        // Single also fails if the caption was not drawn or was captured twice.
        var shown = Assert.Single(w.Host.CaptureUi().Texts);
        Assert.True(shown.Lines >= 2, $"{shown.Lines} line(s)");
        // The minimum size is in canvas units, so it is scaled by 0.6 to compare with window
        // pixels; 0.01 allows for rounding.
        Assert.True(shown.FontPx >= Text.DefaultMinFontSize * 0.6f - 0.01f, $"{shown.FontPx} px");
        Assert.True(shown.Rect.Width <= shown.Box.Width + 0.5f);
    }

    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 180f)]
    [InlineData(true, 270f)]
    [InlineData(true, 33f)]
    public void An_upright_number_stays_below_its_turning_ball_and_unturned(bool upright, float angle)
    {
        using var w = new EngineWorld(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 800;
        var cgo = GameObject.CreateUI("canvas");
        cgo.AddComponent<Canvas>(c => c.worldCamera = cam);
        cgo.AddComponent<CanvasScaler>();
        var ball = (RectTransform)GameObject.CreateUI("ball", cgo.transform).transform;
        ball.sizeDelta = new Vector2(200, 200);
        // A child of the ball, so it would normally turn and swing round with it; keepUpright has
        // to cancel both effects.
        var label = (RectTransform)GameObject.CreateUI("number", ball).transform;
        label.anchoredPosition = new Vector2(0, -50);
        label.sizeDelta = new Vector2(150, 60);
        var t = label.gameObject.AddComponent<Text>();
        t.text = "16";
        t.keepUpright = upright;
        // Set before the only frame, so the draw list already reflects the turned ball.
        ball.localAngle = angle;
        w.Frames(1);

        var list = w.Host.LastDrawList;
        var cmd = list.Items.ToArray().Single(c => c.Kind == DrawKind.Text);
        // The ball's centre is the window's centre (270, 480); "below" is a larger y.
        if (upright)
        {
            Assert.Equal(0, cmd.Rotation, 2);
            Assert.Equal(270, cmd.Center.X, 2);
            // The label sits 50 units below the ball's centre, which is 50 × 0.6 = 30 px, whatever
            // the angle.
            Assert.Equal(480 + 30, cmd.Center.Y, 2);
        }
        else
        {
            // A half turn may be reported as 180 or −180, hence the absolute value. The offset
            // turns too, which puts the label above the centre.
            Assert.Equal(180, MathF.Abs(cmd.Rotation), 2);
            Assert.True(cmd.Center.Y < 480, $"{cmd.Center}");
        }
    }
}
