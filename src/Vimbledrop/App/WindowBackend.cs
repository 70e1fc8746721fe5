using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.RaylibBackend;

namespace Vimbledrop.App;

/// <summary>Opens the desktop window.</summary>
public static class WindowBackend
{
    public const string Title = "Vimbledrop";

    public static IBackend Open(int width, int height)
    {
        var window = new RaylibWindow(width, height, Title, vsync: false, targetFps: 0);
        window.SetIcon(Engine.Core.AssetPaths.Combine("Sprites", "app_icon.png"));
        return window;
    }
}
