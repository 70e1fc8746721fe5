using System.Buffers.Binary;
using System.Numerics;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// A backend without a window: a simulated clock that advances exactly one frame per
/// <see cref="EndFrame"/>, textures known by their size only, sound remembered, nothing drawn.
/// </summary>
public sealed class HeadlessBackend : IBackend, IDesktopWindow
{
    private readonly List<TextureInfo> _textures = new();
    private readonly Dictionary<string, TextureInfo> _byPath = new();
    private long _frames;

    private readonly Func<double>? _frameTimes;
    private double _clock;

    public HeadlessBackend(int width = 540, int height = 960, double frameSeconds = 1.0 / 60.0)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameSeconds = frameSeconds;
    }

    /// <summary>A clock that advances by <paramref name="frameTimes"/>'s next value each frame (seconds), as a window's does.</summary>
    public HeadlessBackend(int width, int height, Func<double> frameTimes) : this(width, height) => _frameTimes = frameTimes;

    public string Name => "headless";
    public bool IsHeadless => true;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public double FrameSeconds { get; }
    public double RealTime => _frameTimes is null ? _frames * FrameSeconds : _clock;
    public bool ShouldQuit => false;

    /// <summary>Wall time: nothing runs beside the main thread here, so it is the frame's own work.</summary>
    public double ThreadMilliseconds() => System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    public HeadlessAudio HeadlessAudio { get; } = new();
    public IAudioBackend Audio => HeadlessAudio;
    public int FramesRendered { get; private set; }
    public string? Clipboard { get; private set; }

    public void PollInput(InputSystem input) { }

    public void Render(DrawList list)
    {
        FramesRendered++;
    }

    public void EndFrame()
    {
        _frames++;
        if (_frameTimes is not null) _clock += _frameTimes();
    }

    public TextureInfo LoadTexture(string path)
    {
        if (_byPath.TryGetValue(path, out var known)) return known;
        var (w, h) = PngSize(path);
        if (w == 0) return default;
        var info = new TextureInfo(_textures.Count + 1, w, h);
        _textures.Add(info);
        return _byPath[path] = info;
    }

    // Width and height from a PNG's header, without decoding it.
    private static (int, int) PngSize(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') return (0, 0);
            return (BinaryPrimitives.ReadInt32BigEndian(head[16..20]), BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
        }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
    }

    /// <summary>An estimate of text size: Latin glyphs about half an em wide, CJK a full em.</summary>
    public Vector2 MeasureText(string text, float fontSize, bool bold)
    {
        float widest = 0, w = 0;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, w); w = 0; lines++; continue; }
            w += ch >= 0x1100 ? 1f : ch == ' ' ? 0.3f : 0.58f;
        }
        widest = MathF.Max(widest, w);
        // One line is 1.2 sizes tall; each further line adds the line spacing.
        return new Vector2(widest * fontSize * (bold ? 1.05f : 1f), fontSize * (1.2f + 1.2f * (lines - 1)));
    }

    /// <summary>The simulated desktop's monitors (one full-HD monitor unless a test sets others).</summary>
    public List<Core.Rect> MonitorAreas { get; } = [new Core.Rect(0, 0, 1920, 1080)];
    public IReadOnlyList<Core.Rect> Monitors => MonitorAreas;
    public (int X, int Y) Position { get; private set; } = (100, 60);
    public bool IsFullscreen { get; private set; }
    private (int w, int h, int x, int y) _windowed;

    public void SetPosition(int x, int y) => Position = (x, y);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        IsFullscreen = fullscreen;
        if (fullscreen)
        {
            _windowed = (ScreenWidth, ScreenHeight, Position.X, Position.Y);
            var m = MonitorAreas[0];
            (ScreenWidth, ScreenHeight, Position) = ((int)m.width, (int)m.height, ((int)m.x, (int)m.y));
        }
        else (ScreenWidth, ScreenHeight, Position) = (_windowed.w, _windowed.h, (_windowed.x, _windowed.y));
    }

    /// <summary>How often <see cref="Raise"/> was called.</summary>
    public int Raised { get; private set; }

    public void Raise() => Raised++;

    /// <summary>What a driver's largest texture would allow (there is no monitor to hold a window to).</summary>
    public (int Width, int Height) MaxSize { get; set; } = (16384, 16384);

    public void SetWindowSize(int width, int height)
    {
        ScreenWidth = Math.Clamp(width, 1, MaxSize.Width);
        ScreenHeight = Math.Clamp(height, 1, MaxSize.Height);
    }

    public bool SaveScreenshot(string path) => false;

    /// <summary>Without a renderer an off-screen picture has its size but no pixels.</summary>
    public TextureInfo RenderToTexture(DrawList list, int width, int height, System.Drawing.Rectangle region)
    {
        var info = new TextureInfo(_textures.Count + 1, region.Width, region.Height);
        _textures.Add(info);
        _liveCaptures.Add(info.Id);
        return info;
    }

    private readonly Dictionary<int, byte[]> _pixels = new();

    /// <summary>Pixels of made textures are kept, so what was uploaded can be read back.</summary>
    public byte[]? ReadPixels(int textureId) => _pixels.TryGetValue(textureId, out var p) ? p : null;

    public TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) return default;
        var info = new TextureInfo(_textures.Count + 1, width, height);
        _textures.Add(info);
        _pixels[info.Id] = rgba.ToArray();
        return info;
    }

    /// <summary>How many times made textures were changed (for tests).</summary>
    public int TextureUpdates { get; private set; }

    public bool UpdateTexture(int textureId, ReadOnlySpan<byte> rgba)
    {
        if (!_pixels.TryGetValue(textureId, out var p) || p.Length != rgba.Length) return false;
        rgba.CopyTo(p);
        TextureUpdates++;
        return true;
    }

    private readonly HashSet<int> _liveCaptures = new();

    /// <summary>Off-screen pictures made and not yet freed.</summary>
    public int LiveCaptures => _liveCaptures.Count;

    public void FreeTexture(int textureId)
    {
        _liveCaptures.Remove(textureId);
        _pixels.Remove(textureId);
    }

    public string? GetClipboardText() => Clipboard;

    public bool SetClipboardText(string text)
    {
        Clipboard = text;
        return true;
    }

    public void Dispose() { }
}
