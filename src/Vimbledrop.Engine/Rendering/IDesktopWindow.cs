using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Rendering;

/// <summary>A backend's window on the desktop: where it is, the monitors, fullscreen.</summary>
public interface IDesktopWindow
{
    /// <summary>Borderless at the size of its monitor.</summary>
    bool IsFullscreen { get; }

    /// <summary>Goes borderless at the monitor's size, or back to the window it was.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Top-left corner of the window on the desktop, in pixels.</summary>
    (int X, int Y) Position { get; }

    void SetPosition(int x, int y);

    /// <summary>The monitors' areas on the desktop (x, y from the top-left, width, height).</summary>
    IReadOnlyList<Rect> Monitors { get; }

    /// <summary>
    /// The largest window the desktop and the graphics driver allow (the monitor's size, the
    /// largest texture): a larger size asked for is held to it.
    /// </summary>
    (int Width, int Height) MaxSize { get; }

    /// <summary>Brings the window to the front (restored if minimised), as far as the desktop lets a program do that.</summary>
    void Raise();
}
