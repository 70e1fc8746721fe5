using System.Drawing;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Renders the canvases once as if the screen were another size, and keeps a region of that
/// picture as a texture (the game-over picture of the box, for instance).
/// </summary>
public static class RenderCapture
{
    /// <param name="prepare">Runs with the virtual screen in place (fit cameras to it); runs again after, for the real screen.</param>
    public static Texture2D? Render(int width, int height, Rectangle region, Action? prepare = null)
    {
        var backend = Graphics.Backend;
        if (backend is null) return null;
        var (w, h) = (Screen.width, Screen.height);
        var list = new DrawList();
        TextureInfo info;
        try
        {
            Screen.Set(width, height);
            prepare?.Invoke();
            Canvas.LayoutAll();
            UIRenderer.Build(list);
            info = backend.RenderToTexture(list, width, height, region);
        }
        finally
        {
            Screen.Set(w, h);
            prepare?.Invoke();
            Canvas.LayoutAll();
        }
        if (!info.IsValid)
        {
            Log.Warning("The picture could not be taken");
            return null;
        }
        return Texture2D.FromBackend("capture", info);
    }
}
