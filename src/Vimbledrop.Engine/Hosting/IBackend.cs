using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// The platform under the engine: a window (or none), its clock, input, drawing and sound.
/// Game code never sees a backend; the host talks to it.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Monotonic clock in seconds. A headless backend advances it only in <see cref="EndFrame"/>.</summary>
    double RealTime { get; }

    /// <summary>
    /// CPU time of the calling thread in milliseconds: a frame's own work without the time spent
    /// waiting (for the rasteriser's threads, say). Wall time where the platform has no such clock.
    /// </summary>
    double ThreadMilliseconds();

    /// <summary>The user asked to close the window.</summary>
    bool ShouldQuit { get; }

    /// <summary>Pushes this frame's pointer, key, text and focus events into the input system.</summary>
    void PollInput(InputSystem input);

    /// <summary>Draws the frame and presents it (with frame pacing where the backend has a display).</summary>
    void Render(DrawList list);

    /// <summary>Ends the frame: a headless backend advances its clock by one frame here.</summary>
    void EndFrame();

    TextureInfo LoadTexture(string path);

    /// <summary>Size of a text line in window pixels at a font size in pixels.</summary>
    System.Numerics.Vector2 MeasureText(string text, float fontSize, bool bold);

    void SetWindowSize(int width, int height);

    /// <summary>Writes the last rendered frame to a PNG file; false when there is none.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// Draws a frame into an off-screen target of <paramref name="width"/> × <paramref name="height"/>
    /// pixels and keeps the region (x, y from the top-left, width, height) as a texture; its pixels
    /// can be read back with <see cref="ReadPixels"/>.
    /// </summary>
    TextureInfo RenderToTexture(DrawList list, int width, int height, System.Drawing.Rectangle region);

    /// <summary>The RGBA pixels (rows from the top) of a texture made by <see cref="RenderToTexture"/>; null when there are none.</summary>
    byte[]? ReadPixels(int textureId);

    /// <summary>Frees a texture made by <see cref="RenderToTexture"/> and its pixels; its id may be handed out again.</summary>
    void FreeTexture(int textureId);

    IAudioBackend Audio { get; }

    /// <summary>Puts text on the clipboard; false when the platform has none.</summary>
    bool SetClipboardText(string text);
}
