/*
 * Tests the two number displays that change from frame to frame: the counting text run by
 * TXAnimation and the FPS overlay. The counting tests start a count on a label in a GameWorld,
 * then step frames until the label's object leaves the shared list of running counts, and compare
 * the values seen on the way. The overlay is tested at two levels: by feeding frame times straight
 * into FPSDisplay, and by pressing F3 or starting with the option on in a running world and
 * reading the captured UI.
 */
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Data;

public class NumberCountAndFpsTests
{
    /// <summary>Runs frames until the count on the text ends, recording every value it showed.</summary>
    private static List<string> Watch(GameWorld w, Text text, int maxFrames = 2000)
    {
        // A value is recorded only when it differs from the last one, so the list gives the order
        // of values and not how many frames each stayed. The frame limit ends the loop if the
        // count never leaves the running list.
        var shown = new List<string>();
        for (int i = 0; i < maxFrames && TXAnimation.Instance._runningObjects.Contains(text.gameObject); i++)
        {
            w.Frames(1);
            if (shown.Count == 0 || shown[^1] != text.text) shown.Add(text.text);
        }
        return shown;
    }

    /// <summary>
    /// The start text is what a test looks for to see whether a count has written to the label.
    /// </summary>
    private static Text NewText(GameWorld w, string start = "start") =>
        Ui.Label("Count", w.Gm.m_parentPopup, start, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 50), 30);

    /// <summary>
    /// The step is the distance spread over the frames, but at least one whole unit: 6000 in one
    /// second gives 60 values 100 apart, while 50 down to 0 in ten seconds goes 49, 48 and so on to
    /// 0, one unit at a time. The start value itself isn't among the recorded ones.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 1f, 1, 30)]
    [InlineData(0, 6000, 1f, 100, 60)]
    [InlineData(50, 0, 10f, -1, 50)]
    public void A_count_steps_to_its_target_and_ends_there(int from, int to, float duration, int step, int values)
    {
        using var w = new GameWorld();
        var text = NewText(w);
        TXAnimation.Instance.AnimateNumberText(text, from, to, duration, 0, "0");
        var shown = Watch(w, text);
        var expected = Enumerable.Range(1, values).Select(i => (from + i * step).ToString(CultureInfo.InvariantCulture));
        Assert.Equal(expected, shown);
        Assert.Empty(TXAnimation.Instance._runningObjects);
    }

    [Fact]
    public void An_equal_start_and_end_starts_nothing()
    {
        // Both entry points must return before they register the object or write the text, so
        // "keep" is still there after five frames.
        using var w = new GameWorld();
        var text = NewText(w, "keep");
        TXAnimation.Instance.AnimateNumberText(text, 10, 10, 1, 0, "0");
        TXAnimation.Instance.AnimateNumberMeshText(text, 10, 10, 1, "0");
        w.Frames(5);
        Assert.Equal("keep", text.text);
        Assert.Empty(TXAnimation.Instance._runningObjects);
    }

    [Fact]
    public void A_second_count_on_a_text_stops_the_first()
    {
        using var w = new GameWorld();
        var text = NewText(w);
        var anim = TXAnimation.Instance;
        anim.AnimateNumberMeshText(text, 0, 1000, 10, "0");
        w.Frames(3);
        anim.AnimateNumberMeshText(text, 5000, 5010, 10, "0");
        // Starting the second count doesn't remove the first at once: the same object is listed
        // twice until the following frames drop the old run. The kill list must be empty
        // afterwards, with the new count still running.
        Assert.Equal(2, anim._runningObjects.Count);
        w.Frames(2);
        Assert.Single(anim._runningObjects);
        Assert.Empty(anim._killObjects);
        Watch(w, text);
        Assert.Equal("5010", text.text);
    }

    [Fact]
    public void The_basic_text_prints_without_separators_and_the_mesh_text_in_the_current_culture()
    {
        using var w = new GameWorld();
        var culture = CultureInfo.CurrentCulture;
        // German groups thousands with a dot, so the two texts give different results for the same
        // "N0" format. The culture outlives the test unless it is put back, hence the finally
        // block.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var basic = NewText(w);
            var mesh = NewText(w);
            TXAnimation.Instance.AnimateNumberText(basic, 12000, 12345, 0.01f, 0, "N0");
            TXAnimation.Instance.AnimateNumberMeshText(mesh, 12000, 12345, 0.01f, "N0");
            Watch(w, basic);
            Watch(w, mesh);
            Assert.Equal("12345", basic.text);
            Assert.Equal("12.345", mesh.text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_shown_rate_below_four_fifths_of_the_average_turns_the_label_red_until_the_next_second()
    {
        var fps = new GameObject("Fps").AddComponent<FPSDisplay>();
        // Seventy ticks cover about 1.17 s, enough for a full one-second average to be taken.
        for (int i = 0; i < 70; i++) fps.Tick(1 / 60f);
        Assert.Equal(60f, fps.averageFps, 0);
        // A single slow frame barely moves the smoothed time.
        fps.Tick(0.05f);
        Assert.StartsWith("FPS:", fps.Draw(540, 960));
        Assert.Equal(FPSDisplay.Yellow, fps.textColor);
        // A run of slow frames does.
        for (int i = 0; i < 12; i++) fps.Tick(1 / 30f);
        var label = fps.Draw(540, 960);
        Assert.Equal(FPSDisplay.Warning, fps.textColor);
        Assert.InRange(fps.warningFps, 30f, 48f);
        // The limit is four fifths of 60, which is 48. The ticks since the last average add up to
        // about 0.62 s (10 of the first 70, the single slow one and these 12), so the average
        // still reads sixty-odd while the shown rate has dropped.
        Assert.Matches(@"^FPS:\d+\.\d \| Average:6\d\.\d \| Warning:\d+\.\d$", label);
        while (fps.averageRemain > 1 / 30f) fps.Tick(1 / 30f);
        // The loop leaves at most 1/30 s of the interval, so this tick reaches its end; a new
        // average is taken and the colour goes back to yellow.
        fps.Tick(1 / 30f);
        Assert.Equal(FPSDisplay.Yellow, fps.textColor);
    }

    [Theory]
    [InlineData(Define.SCENE_GAME)]
    [InlineData(Define.SCENE_TITLE)]
    [InlineData(Define.SCENE_DROP_GAME)]
    [InlineData(Define.SCENE_LAUNCH)]
    public void F3_shows_and_hides_the_overlay_on_every_screen(string scene)
    {
        // The world is created without starting, so that the scene under test is the first one to
        // run.
        using var w = new GameWorld(start: false, ads: "off");
        w.Host.Start(scene);
        w.Frames(1);
        // Looks the overlay up again on each call, because F3 creates and removes it.
        FPSDisplay? Overlay() => GameObject.FindFirstObjectByType<FPSDisplay>();
        Assert.Null(Overlay());
        w.Host.Input.KeyPress(Vimbledrop.Engine.Input.Key.F3);
        w.Frames(3);
        var overlay = Overlay();
        Assert.NotNull(overlay);
        Assert.StartsWith("FPS:", overlay.label!.text);
        Assert.True(Vimbledrop.UI.FPSToggle.Visible);
        w.Host.Input.KeyPress(Vimbledrop.Engine.Input.Key.F3);
        w.Frames(2);
        Assert.Null(Overlay());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_overlay_line_stays_clear_of_every_other_text_and_reads_in_both_colours(int width, int height)
    {
        using var w = new GameWorld(width: width, height: height, options: o => o with { Fps = true });
        w.Frames(3);
        var ui = w.Host.CaptureUi();
        // The size is cut to whole pixels: 960 gives 19 and 720 gives 14.
        var line = Assert.Single(ui.Texts, t => t.Text.StartsWith("FPS:", StringComparison.Ordinal));
        // Lower left, 2 % of the window's height.
        Assert.Equal((int)(height * 0.02f), line.FontPx, 0.5f);
        Assert.InRange(line.Rect.X, 0, 12);
        Assert.InRange(line.Rect.Bottom, height - 0.3f * line.FontPx - 6, height);
        foreach (var other in ui.Texts.Where(t => t != line))
            Assert.False(line.Rect.Intersects(other.Rect), $"overlay {line.Rect} over \"{other.Text}\" {other.Rect}");
        // The warning red gets a light outline, the yellow a dark one.
        var fps = GameObject.FindFirstObjectByType<FPSDisplay>()!;
        fps.textColor = FPSDisplay.Warning;
        // The outline is chosen while drawing, from the text colour of that moment, so Draw must
        // run after each colour change.
        fps.Draw(width, height);
        Assert.True(fps.label!.outlineColor.r > 0.5f);
        fps.textColor = FPSDisplay.Yellow;
        fps.Draw(width, height);
        Assert.True(fps.label.outlineColor.r < 0.5f);
    }
}
