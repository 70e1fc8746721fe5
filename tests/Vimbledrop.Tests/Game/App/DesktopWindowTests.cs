using Vimbledrop.App;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.App;

public class DesktopWindowTests
{
    private static readonly Rect Main = new(0, 0, 1920, 1080);
    private static readonly Rect Left = new(-1280, 200, 1280, 1024);

    [Theory]
    [InlineData(540, 960, 100, 60, 540, 960, 100, 60)]      // on the monitor: kept
    [InlineData(540, 960, 1700, 500, 540, 960, 1380, 120)]  // partly off the bottom right: moved inside
    [InlineData(540, 960, 5000, 3000, 540, 960, 690, 60)]   // on no monitor (one unplugged): centred on the first
    [InlineData(3000, 2000, 0, 0, 1920, 1080, 0, 0)]        // larger than the monitor: shrunk to it
    [InlineData(600, 800, -900, 300, 600, 800, -900, 300)]  // on the second monitor: stays there
    [InlineData(100, 50, 10, 10, 320, 320, 10, 10)]         // too small to use: the smallest window
    [InlineData(int.MaxValue, int.MaxValue, int.MinValue, int.MaxValue, 1920, 1080, 0, 0)] // the int limits: no wrap-around
    [InlineData(100000, 100000, 0, 0, 1920, 1080, 0, 0)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MinValue, 320, 320, 800, 380)]
    public void A_remembered_window_is_moved_onto_a_visible_monitor(int w, int h, int x, int y, int ew, int eh, int ex, int ey)
    {
        var p = new WindowPlacement(w, h, x, y, false).ClampTo([Main, Left]);
        Assert.Equal(new WindowPlacement(ew, eh, ex, ey, false), p);
    }

    [Theory]
    [InlineData(4000, 3000, 1600, 1024)]
    [InlineData(1000, 900, 1000, 900)]
    public void A_remembered_window_is_no_larger_than_the_driver_allows(int w, int h, int ew, int eh)
    {
        var big = new Rect(0, 0, 7680, 4320);
        var p = new WindowPlacement(w, h, 0, 0, false).ClampTo([big], (1600, 1024));
        Assert.Equal((ew, eh), (p.Width, p.Height));
    }

    [Fact]
    public void A_game_refused_on_the_same_data_folder_brings_the_running_window_to_the_front()
    {
        using var w = new GameWorld();
        Assert.NotNull(DesktopWindow.Attach(w.DataDir));
        w.Seconds(1);
        Assert.Equal(0, w.Backend.Raised);
        Assert.True(DataFolderLock.AskToRaise(w.DataDir));
        w.Seconds(1);
        Assert.Equal(1, w.Backend.Raised);
        Assert.False(File.Exists(Path.Combine(w.DataDir, DataFolderLock.RaiseRequestFileName)));
        w.Seconds(1);
        Assert.Equal(1, w.Backend.Raised);
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_a_borderless_fullscreen_that_switches_to_the_landscape_layout()
    {
        using var w = new GameWorld();
        Assert.NotNull(DesktopWindow.Attach(w.DataDir));
        w.Frames(1);
        w.Host.Input.KeyPress(Key.F11);
        w.Frames(2);
        Assert.True(w.Backend.IsFullscreen);
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.True(w.Gm.m_layout!.IsLandscape);

        // Enter alone is no toggle; with Alt held it is.
        w.Host.Input.KeyPress(Key.Enter);
        w.Frames(2);
        Assert.True(w.Backend.IsFullscreen);
        w.Host.Input.KeyDown(Key.Alt);
        w.Frames(1);
        w.Host.Input.KeyPress(Key.Enter);
        w.Frames(1);
        w.Host.Input.KeyUp(Key.Alt);
        w.Frames(2);
        Assert.False(w.Backend.IsFullscreen);
        Assert.Equal((540, 960), (Screen.width, Screen.height));
        Assert.False(w.Gm.m_layout.IsLandscape);
    }

    [Fact]
    public void The_window_is_kept_after_it_changes_and_comes_back_clamped_to_the_monitors_there_are()
    {
        using var w = new GameWorld();
        DesktopWindow.Attach(w.DataDir);
        w.Frames(1);
        w.Backend.SetWindowSize(700, 900);
        w.Backend.SetPosition(1500, 40);
        w.Frames(2);
        // Not while it is still changing: only once it has held for a moment.
        Assert.Null(WindowPlacement.Load(w.DataDir));
        w.Seconds(DesktopWindow.SaveDelay + 0.2f);
        Assert.Equal(new WindowPlacement(700, 900, 1500, 40, false), WindowPlacement.Load(w.DataDir));

        // Fullscreen is kept with the window to come back to.
        w.Host.Input.KeyPress(Key.F11);
        w.Seconds(DesktopWindow.SaveDelay + 0.2f);
        var kept = WindowPlacement.Load(w.DataDir)!;
        Assert.Equal(new WindowPlacement(700, 900, 1500, 40, true), kept);

        // The next start, on a smaller monitor it is off: the window fits it, centred on it.
        var next = new Vimbledrop.Engine.Hosting.HeadlessBackend();
        next.MonitorAreas[0] = new Rect(0, 0, 1366, 768);
        var restored = DesktopWindow.Restore(next, next, kept with { Fullscreen = false });
        Assert.Equal(new WindowPlacement(700, 768, 333, 0, false), restored);
        Assert.Equal((700, 768), (next.ScreenWidth, next.ScreenHeight));
        Assert.Equal((333, 0), next.Position);
    }
}
