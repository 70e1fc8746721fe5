using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.App;

/// <summary>Opens the desktop window.</summary>
public static class WindowBackend
{
    public const string Title = "Vimbledrop";

    public static IBackend Open(int width, int height) =>
        new global::Vimbledrop.Engine.RaylibBackend.RaylibBackend(width, height, Title, vsync: false, targetFps: 0);
}
