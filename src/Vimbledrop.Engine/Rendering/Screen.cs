using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>The window in pixels. On the desktop the safe area is the whole window.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;

    /// <summary>The safe area in pixels (x, y from the bottom-left, width, height).</summary>
    public static Rect safeArea => new(0, 0, width, height);

    internal static void Set(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }

    /// <summary>The host's window, when its backend has one on a desktop.</summary>
    public static IDesktopWindow? Window { get; internal set; }

    /// <summary>Borderless at the monitor's size (F11); false without a desktop window.</summary>
    public static bool fullScreen
    {
        get => Window?.IsFullscreen ?? false;
        set => Window?.SetFullscreen(value);
    }
}
