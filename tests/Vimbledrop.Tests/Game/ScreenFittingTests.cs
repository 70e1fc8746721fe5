/*
 * Checks how the camera and the canvases are scaled to the window. Bare engine worlds test
 * CameraScaler alone, on one camera with a given match value, and run frames so that the scaler
 * can apply it. Full game worlds check which match value the game picks for a window shape, and
 * that the box still fits after a resize.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class ScreenFittingTests
{
    private static (CameraScaler scaler, Camera cam) Scaler(float match)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var s = go.AddComponent<CameraScaler>(x => x.MatchWidthOrHeight = match);
        return (s, cam);
    }

    /// <summary>
    /// The numbers follow from a reference of 900 by 1600. Match 0 compares widths, 540 / 900 =
    /// 0.6, and match 1 heights, 2048 / 1600 = 1.28. The size is half the window height over the
    /// factor: 600 / 0.6 = 1000.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1.2f, 800f)]
    [InlineData(1080, 1920, 1f, 1.2f, 800f)]
    [InlineData(1536, 2048, 1f, 1.28f, 800f)]
    [InlineData(540, 1200, 0f, 0.6f, 1000f)]
    public void The_camera_fits_the_reference_screen(int w, int h, float match, float factor, float size)
    {
        using var world = new EngineWorld(w, h);
        var (s, cam) = Scaler(match);
        world.Frames(1);
        Assert.Equal(factor, s.PrevScaleFactor, 4);
        Assert.Equal(size, cam.orthographicSize, 2);
    }

    [Fact]
    public void The_camera_is_written_once_and_again_only_when_the_zoom_changes()
    {
        using var world = new EngineWorld(1080, 1920);
        var (s, cam) = Scaler(0);
        world.Frames(5);
        Assert.Equal(1, s.Applications);
        // The ratio is in percent: 800 * 1.1 gives the 880 expected below.
        s.ScaleRatio = 110;
        world.Frames(3);
        Assert.Equal(2, s.Applications);
        Assert.Equal(880f, cam.orthographicSize, 2);
    }

    /// <summary>
    /// The reference shape itself, 540 by 960 or 0.5625, already fits by height; 500 by 1000, at
    /// 0.5, is narrower and fits by width.
    /// </summary>
    [Theory]
    [InlineData(1200, 2000, 1f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(540, 960, 1f)]
    [InlineData(500, 1000, 0f)]
    public void Wide_windows_fit_by_height(int width, int height, float match)
    {
        using var w = new GameWorld(width: width, height: height);
        Assert.Equal(match, w.Gm.m_camScaler.MatchWidthOrHeight);
        Assert.Equal(match, w.Gm.m_gameScaler.matchWidthOrHeight);
        Assert.Equal(match, w.Gm.m_popupScaler.matchWidthOrHeight);
    }

    [Fact]
    public void A_resized_window_keeps_the_box_undistorted()
    {
        using var w = new GameWorld();
        w.Backend.SetWindowSize(900, 700);
        w.Frames(2);
        var frame = w.Gm.m_gameArea;
        // Camera pixels per unit times the canvas scale gives pixels per canvas unit; 1279 units
        // in 700 pixels allow about 0.548.
        var ppu = w.Gm.m_mainCam.PixelsPerUnit * w.Gm.m_gameScaler.transform.localScale.X;
        // Equal pixels per canvas unit both ways, and the box with its drop zone (frame bottom −603 to cloud top 676) fits the height.
        Assert.True((676 + 603) * ppu <= 700.5f);
        Assert.Equal(w.Gm.m_gameScaler.transform.localScale.X, w.Gm.m_gameScaler.transform.localScale.Y);
    }
}
