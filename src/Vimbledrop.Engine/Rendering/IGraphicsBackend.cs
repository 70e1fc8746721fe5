using System.Numerics;

namespace Vimbledrop.Engine.Rendering;

/// <summary>The drawing side of the backend, as components need it: textures, text size, off-screen pictures, and the window's clipboard.</summary>
public interface IGraphicsBackend
{
    TextureInfo LoadTexture(string path);

    /// <summary>A texture that will soon be drawn (a popup's picture): a backend that loads lazily
    /// may get it ready in idle time. Nothing changes for what is drawn.</summary>
    void PrefetchTexture(int textureId) { }

    /// <summary>A text that will soon be drawn (a popup's): a backend that lays out and rasterises
    /// text as it first meets it may do that now, outside a frame. Nothing changes for what is drawn.</summary>
    void PrepareText(string text, float fontSize, bool bold, float outlineWidth) { }

    /// <summary>Size of a text line in window pixels at a font size in pixels.</summary>
    Vector2 MeasureText(string text, float fontSize, bool bold);

    /// <summary>
    /// Draws a frame into an off-screen target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels and keeps the region (x, y from the top-left, width, height) as a texture; its pixels
    /// can be read back with <see cref="ReadPixels"/>.
    /// </summary>
    TextureInfo RenderToTexture(DrawList list, int width, int height, System.Drawing.Rectangle region);

    /// <summary>The RGBA pixels (rows from the top) of a texture made by <see cref="RenderToTexture"/>; null when there are none.</summary>
    byte[]? ReadPixels(int textureId);

    /// <summary>A texture from RGBA pixels (rows from the top), e.g. a downloaded picture or a video frame.</summary>
    TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Replaces every pixel of a texture made by <see cref="CreateTexture"/>; false for any other id or size.</summary>
    bool UpdateTexture(int textureId, ReadOnlySpan<byte> rgba);

    /// <summary>Frees a texture made by <see cref="RenderToTexture"/> or <see cref="CreateTexture"/> and its pixels; its id may be handed out again.</summary>
    void FreeTexture(int textureId);

    /// <summary>Puts text on the clipboard; false when the platform has none.</summary>
    bool SetClipboardText(string text);

    /// <summary>The clipboard's text, or null when there is none (or no clipboard).</summary>
    string? GetClipboardText() => null;
}
