using Vimbledrop.Engine.Core;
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
        window.SetIcon([.. Data.Define.APP_ICON_FILES.Select(f => AssetPaths.Combine("Sprites", f))]);
        // The popups' code first: it is what a click meets for the first time.
        CodeWarmer.Start([typeof(WindowBackend).Assembly, typeof(GameHost).Assembly, typeof(RaylibWindow).Assembly, typeof(Protocol.PlayerName).Assembly],
            t => t.Namespace is "Vimbledrop.UI" or "Vimbledrop.Scenes" or "Vimbledrop.Engine.UI", WarmUp);
        return window;
    }

    // The warmer logs what this throws.
    private static void WarmUp()
    {
        UI.PopupCodeWarmUp.Run();
        if (Data.DataWarmUp.Run() is [_, ..] broken)
            throw new InvalidDataException("stored records that do not read back as written: " + string.Join(", ", broken));
    }
}
