using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// The platform under the engine: a window (or none), its clock, input, drawing and sound.
/// Game code never sees a backend; the host talks to it.
/// </summary>
public interface IBackend : IGraphicsBackend, IDisposable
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

    void SetWindowSize(int width, int height);

    /// <summary>Writes the last rendered frame to a PNG file; false when there is none.</summary>
    bool SaveScreenshot(string path);

    IAudioBackend Audio { get; }
}
