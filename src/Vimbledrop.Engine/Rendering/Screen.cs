using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>The window in pixels. On the desktop the safe area is the whole window.</summary>
public static class Screen
{
    // One host's window.
    private sealed class State
    {
        public int Width = 540, Height = 960;
        public IDesktopWindow? Window;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    public static int width => Host.Value.Width;
    public static int height => Host.Value.Height;

    /// <summary>The safe area in pixels (x, y from the bottom-left, width, height).</summary>
    public static Rect safeArea => new(0, 0, width, height);

    internal static void Set(int w, int h)
    {
        var s = Host.Value;
        s.Width = Math.Max(1, w);
        s.Height = Math.Max(1, h);
    }

    /// <summary>The host's window, when its backend has one on a desktop.</summary>
    public static IDesktopWindow? Window { get => Host.Value.Window; internal set => Host.Value.Window = value; }

    /// <summary>Borderless at the monitor's size (F11); false without a desktop window.</summary>
    public static bool fullScreen
    {
        get => Window?.IsFullscreen ?? false;
        set => Window?.SetFullscreen(value);
    }
}
