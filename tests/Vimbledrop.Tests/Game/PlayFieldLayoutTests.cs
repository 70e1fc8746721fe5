/*
 * Checks where the parts of the play field land in the window, in portrait and in landscape.
 * RectOf finds an object by name in the loaded scenes and returns its rectangle in window
 * coordinates, where y grows downwards, so "below" means a larger Y. The landscape test also
 * compares physics positions before and after resizing, because a new layout may move the picture
 * but not the balls.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class PlayFieldLayoutTests
{
    /// <summary>
    /// Throws when the object or its rectangle is missing, so a renamed object fails with its name
    /// in the message instead of as a puzzling comparison.
    /// </summary>
    private static ScreenRect RectOf(GameWorld w, string name)
    {
        var t = FindAnywhere(name) ?? throw new InvalidOperationException($"no {name}");
        return UiDump.WindowRect(t) ?? throw new InvalidOperationException($"{name} has no rectangle");
    }

    private static Transform? FindAnywhere(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
                if (Find(root.transform, name) is { } t) return t;
        return null;
    }

    /// <summary>
    /// Depth first, parent before children, and the first match wins. If two objects share a name,
    /// the one met first in scene, root and child order is measured.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        foreach (var c in t.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(720, 1280)]
    public void In_portrait_the_cloud_and_every_waiting_ball_stay_clear_of_the_top_bar_and_the_box_of_the_ball_row(int width, int height)
    {
        using var w = new GameWorld(width: width, height: height);
        w.Frames(2);
        // The lowest edge of the four panels. Anything whose top is at or beyond it is clear of
        // them all, even when the panels differ in height.
        var bar = new[] { "BestPanel", "NextPanel", "Pause", "Menu" }.Select(n => RectOf(w, n)).Max(r => r.Bottom);
        Assert.True(RectOf(w, "Cloud").Y >= bar, $"cloud top {RectOf(w, "Cloud").Y} under the bar's bottom {bar}");
        for (int level = 1; level <= 5; level++)
        {
            // The ball hangs from the drop line just as a waiting ball does. It gets a frame
            // before it is measured and is destroyed before the next level is tried.
            var ball = PrefabPool.Instance.m_fruits[level - 1].Instantiate<ObjectScript>(w.Gm.m_dropLine.position, w.Gm.m_dropLine);
            w.Frames(1);
            var r = UiDump.WindowRect(ball)!.Value;
            Assert.True(r.Y >= bar, $"level {level}: ball top {r.Y} under the bar's bottom {bar}");
            EngineObject.Destroy(ball.gameObject);
        }
        var row = RectOf(w, "MenuBalls");
        Assert.True(RectOf(w, "FrameFloor").Bottom <= row.Y, $"frame bottom {RectOf(w, "FrameFloor").Bottom} over the ball row's top {row.Y}");
    }

    [Fact]
    public void A_wide_window_puts_scores_and_menu_beside_a_box_that_fills_the_height_and_the_switch_moves_no_ball()
    {
        using var w = new GameWorld();
        var balls = new[] { w.Spawn(6, new Vector2(-200, -480)), w.Spawn(7, new Vector2(180, -460)), w.Spawn(5, new Vector2(0, -300)) };
        // The balls settle first, so that any movement measured later comes from the switch and
        // not from their fall.
        w.Seconds(3);
        Assert.False(w.Gm.m_layout!.IsLandscape);
        var before = balls.Select(b => b.m_rigidbody.position).ToArray();

        w.Backend.SetWindowSize(1280, 720);
        w.Frames(1);
        Assert.True(w.Gm.m_layout.IsLandscape);
        // Rigidbody positions are compared because window rectangles change with the layout. A
        // frame of physics runs during the switch, hence a small tolerance instead of equality.
        for (int i = 0; i < balls.Length; i++)
            Assert.True(Vector2.Distance(before[i], balls[i].m_rigidbody.position) < 0.02f, $"ball {i} moved from {before[i]} to {balls[i].m_rigidbody.position}");

        var box = RectOf(w, "FrameLeft");
        var right = RectOf(w, "FrameRight");
        // Comparing the right edges on one side and the left edges on the other proves that
        // nothing overlaps the frame, not just that the centres lie beside it.
        Assert.True(RectOf(w, "Pause").Right < box.X && RectOf(w, "BestPanel").Right < box.X && RectOf(w, "Score").Right < box.X);
        Assert.True(RectOf(w, "NextPanel").X > right.Right && RectOf(w, "Menu").X > right.Right && RectOf(w, "MenuBalls").X > right.Right);
        // The frame and the cloud fill most of the height and stay inside it.
        var cloud = RectOf(w, "Cloud");
        Assert.InRange(cloud.Y, 0, 720);
        Assert.InRange(box.Bottom, 0, 720);
        // More than 648 of the 720 pixels, from the top of the cloud to the bottom of the frame.
        Assert.True(box.Bottom - cloud.Y > 0.9f * 720, $"field {cloud.Y}..{box.Bottom}");
        // Presses still reach the buttons in their new places; a popup's shade covers the whole window.
        Assert.Contains(w.Host.CaptureUi().Buttons, b => b.Handler == "OnClickPause" && b.Reachable);
        w.Gm.OnClickPause();
        w.Seconds(0.5f);
        var shade = UiDump.WindowRect(Vimbledrop.UI.TXPopup.listPopup[0].transform)!.Value;
        // ScreenRect compares its values exactly, so the shade is rounded to whole pixels first; a
        // width of 1279.9998 counts as 1280.
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), shade with { X = MathF.Round(shade.X), Y = MathF.Round(shade.Y), Width = MathF.Round(shade.Width), Height = MathF.Round(shade.Height) });
        // The popup is closed and given time to go before the window is resized again, so the
        // return to portrait is tested on the bare field.
        Vimbledrop.UI.TXPopup.listPopup[0].Close();
        w.Seconds(0.5f);

        w.Backend.SetWindowSize(540, 960);
        w.Frames(1);
        Assert.False(w.Gm.m_layout.IsLandscape);
        // Still measured against the positions from before the first switch, so small shifts in
        // both directions cannot add up unnoticed.
        for (int i = 0; i < balls.Length; i++)
            Assert.True(Vector2.Distance(before[i], balls[i].m_rigidbody.position) < 0.02f, $"ball {i} moved back to {balls[i].m_rigidbody.position}");
        Assert.True(RectOf(w, "Pause").Bottom < RectOf(w, "Cloud").Bottom);
    }
}
