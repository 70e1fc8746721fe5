using System.Collections.Frozen;
using System.Numerics;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.RaylibBackend.Text;
using Vimbledrop.Platform.Native;
using EngineBlend = Vimbledrop.Engine.Rendering.BlendMode;
using RlBlend = Raylib_cs.BlendMode;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// A real window through raylib: OpenGL drawing of the frame's draw list, mouse, keyboard,
/// typed text and focus as engine input events, textures, fonts and sound.
/// </summary>
public sealed unsafe class RaylibWindow : IBackend, IDesktopWindow
{
    private readonly List<Texture2D> _textures = new();
    private readonly List<string?> _notUploaded = new(); // by texture index: the file still to upload
    private readonly List<ScaledPicture?> _scaled = new(); // by texture index: a large picture kept at its drawn size
    private readonly Dictionary<string, TextureInfo> _textureByPath = new();
    private readonly FontLibrary _fonts;
    private readonly RaylibAudio _audio;
    private readonly Texture2D _white;
    private readonly Dictionary<Key, bool> _keyHeld = new();
    private readonly HashSet<KeyboardKey> _pressedThisFrame = new();
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _focused = true;
    private static readonly IReadOnlySet<Key> NoKeys = FrozenSet<Key>.Empty;
    private IReadOnlySet<Key> _padHeld = NoKeys;
    private bool _mipmapFiltering = true;
    private long _framesDrawn;
    private bool _disposed;

    /// <summary>Opens the window. Throws <see cref="InvalidOperationException"/> when there is no
    /// display to open it on.</summary>
    /// <param name="targetFps">Frame pacing; 0 leaves frames uncapped (benchmarks).</param>
    /// <param name="antialias">Ask for 4x multisampling (smooth edges of rotated solid quads;
    /// expensive on a software renderer).</param>
    public RaylibWindow(int width, int height, string title, bool vsync = false, int targetFps = 60, bool antialias = false)
    {
        // GLFW in this raylib build only speaks X11 and crashes the process without a server.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            string wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " (a Wayland session needs XWayland, which sets DISPLAY)";
            throw new InvalidOperationException($"No X display to open a window on: DISPLAY is not set{wayland}. Run under xvfb-run or use the headless backend.");
        }

        RaylibLog.Install();
        LargeBuffers.ReturnToSystemWhenFreed();
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // A size no window system takes kills the process inside InitWindow, before any monitor can
        // be asked: open within a size every desktop has, then hold it to the monitor and the driver.
        var asked = (width, height);
        width = Math.Clamp(width, 1, SafeOpeningSize);
        height = Math.Clamp(height, 1, SafeOpeningSize);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context?).");
        }
        _maxTexture = GlLimits.MaxTextureSize();
        var max = MaxSize;
        (width, height) = (Math.Clamp(asked.width, 1, max.Width), Math.Clamp(asked.height, 1, max.Height));
        if ((width, height) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())) Raylib.SetWindowSize(width, height);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, targetFps));

        Image white = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
        foreach (var (key, _) in KeyMap.All) _keyHeld[key] = false;

        _fonts = FontLibrary.Create();
        Log.Info($"Window {width}x{height}; fonts: {_fonts.Description}");
        _audio = new RaylibAudio();
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public double RealTime => Raylib.GetTime();
    public double ThreadMilliseconds() => ThreadClock.NowMilliseconds();
    public bool ShouldQuit => Raylib.WindowShouldClose();
    public IAudioBackend Audio => _audio;

    /// <summary>Which font files text uses (for logs and checks).</summary>
    public string FontDescription => _fonts.Description;
    public bool HasKoreanFont => _fonts.HasKorean;

    /// <summary>
    /// True (default): sprites sample their mipmaps (trilinear), which keeps large images drawn
    /// small free of shimmer. False: plain bilinear from the full-size image.
    /// </summary>
    public bool MipmapFiltering
    {
        get => _mipmapFiltering;
        set
        {
            _mipmapFiltering = value;
            foreach (var t in _textures) Raylib.SetTextureFilter(t, FilterFor(t));
        }
    }

    private const int MipmappedUpTo = 512;

    private TextureFilter FilterFor(Texture2D t) => _mipmapFiltering && t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    /// <summary>The window's icon from a PNG file; false when it cannot be read.</summary>
    /// <summary>
    /// The window's icon, given at every size it is drawn for (the desktop picks the nearest one:
    /// a small size drawn for it reads better than the large one shrunk). Missing files are skipped.
    /// </summary>
    public unsafe bool SetIcon(params string[] pngPaths)
    {
        var icons = new List<Image>();
        foreach (var path in pngPaths)
        {
            if (!File.Exists(path)) continue;
            Image icon = Raylib.LoadImage(path);
            if (!Raylib.IsImageValid(icon)) continue;
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            icons.Add(icon);
        }
        if (icons.Count == 0) return false;
        var array = icons.ToArray();
        fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        foreach (var icon in array) Raylib.UnloadImage(icon);
        return true;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public (int X, int Y) Position
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public void SetPosition(int x, int y) => Raylib.SetWindowPosition(x, y);

    public void Raise()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>Largest side a window opens at before the monitor is known.</summary>
    private const int SafeOpeningSize = 1024;

    private readonly int _maxTexture;

    public (int Width, int Height) MaxSize
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            return (Math.Min(w > 0 ? w : _maxTexture, _maxTexture), Math.Min(h > 0 ? h : _maxTexture, _maxTexture));
        }
    }

    public IReadOnlyList<Core.Rect> Monitors
    {
        get
        {
            var list = new List<Core.Rect>();
            for (int i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                list.Add(new Core.Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return list;
        }
    }

    public void PollInput(InputSystem input)
    {
        // A minimised or hidden window counts as one without focus: the game pauses alike.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden();
        if (focused != _focused) { _focused = focused; input.Focus(focused); }

        Vector2 mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            input.PointerMove(mouse.X, mouse.Y);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse.X, mouse.Y);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse.X, mouse.Y);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(wheel);

        // raylib queues every key press, even one released again before this frame; the queue
        // catches those quick taps that a down/up state comparison would miss.
        _pressedThisFrame.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressedThisFrame.Add((KeyboardKey)k);
        foreach (var (key, keys) in KeyMap.All)
        {
            bool pressed = false, down = false;
            foreach (var rk in keys)
            {
                pressed |= _pressedThisFrame.Contains(rk);
                down |= Raylib.IsKeyDown(rk);
            }
            bool held = _keyHeld[key];
            if (pressed)
            {
                // A press while we think it is held: it was let go and pressed again in between.
                if (held) input.KeyUp(key);
                input.KeyDown(key);
                held = true;
            }
            else if (down && !held) { input.KeyDown(key); held = true; }
            if (held && !down) { input.KeyUp(key); held = false; }
            _keyHeld[key] = held;
        }

        PollGamepad(input);

        Span<char> chars = stackalloc char[2];
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.IsValid(cp)) continue;
            int n = new System.Text.Rune(cp).EncodeToUtf16(chars);
            for (int i = 0; i < n; i++) input.Enqueue(new InputEvent(InputEventKind.Text, Char: chars[i]));
        }
    }

    // The first gamepad, as keys (a pad let go or unplugged releases what it held).
    private void PollGamepad(InputSystem input)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        // No pad and nothing held from one: nothing to send, and no sets made every frame.
        if (!available && _padHeld.Count == 0) return;
        IReadOnlySet<Key> now = NoKeys;
        if (available)
        {
            now = GamepadKeys.Held(new GamepadKeys.Pad(
                A: Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
                B: Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
                Start: Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight),
                Left: Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
                Right: Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
                Up: Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
                Down: Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
                StickX: Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                StickY: Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        }
        // Keys the keyboard holds too are left to the keyboard.
        var before = _padHeld;
        _padHeld = now;
        GamepadKeys.Send(input, new HashSet<Key>(before.Where(k => !_keyHeld.GetValueOrDefault(k))), new HashSet<Key>(now.Where(k => !_keyHeld.GetValueOrDefault(k))));
    }

    /// <summary>Milliseconds the last <see cref="Render"/> spent before handing the frame to
    /// raylib's present (preparing text and issuing the draws): the backend's own CPU cost.</summary>
    public double LastSubmitMilliseconds { get; private set; }

    public void Render(DrawList list)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var items = list.Items;
        // New characters are rasterised before the frame starts, so no atlas changes under it.
        foreach (ref readonly var c in items)
            if (c.Kind == DrawKind.Text && c.Text is { Length: > 0 } t) _fonts.Prepare(t, c.FontSize, c.Bold, c.OutlineColor.a > 0f ? c.OutlineWidth : 0f);
        UploadUsed(items, capture: false);

        Raylib.BeginDrawing();
        _fonts.BeginFrame();
        Raylib.ClearBackground(RaylibConvert.ToRaylib(list.ClearColor));
        DrawCommands(items);
        LastSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Raylib.EndDrawing();
        _fonts.EndFrame();
        _framesDrawn++;
    }

    private void DrawCommands(ReadOnlySpan<DrawCommand> items)
    {
        var blend = EngineBlend.Alpha;
        bool clipping = false;
        Vector4 clip = default;
        foreach (ref readonly var c in items)
        {
            if (c.Blend != blend)
            {
                if (blend != EngineBlend.Alpha) Raylib.EndBlendMode();
                if (c.Blend == EngineBlend.Additive) Raylib.BeginBlendMode(RlBlend.Additive);
                blend = c.Blend;
            }
            bool wantsClip = c.Clip.Z > 0f && c.Clip.W > 0f;
            if (wantsClip != clipping || (wantsClip && c.Clip != clip))
            {
                if (clipping) Raylib.EndScissorMode();
                if (wantsClip)
                {
                    int x0 = (int)MathF.Floor(c.Clip.X), y0 = (int)MathF.Floor(c.Clip.Y);
                    int x1 = (int)MathF.Ceiling(c.Clip.X + c.Clip.Z), y1 = (int)MathF.Ceiling(c.Clip.Y + c.Clip.W);
                    Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
                }
                clipping = wantsClip;
                clip = c.Clip;
            }
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuad(in c); break;
                case DrawKind.Sliced: DrawSliced(in c); break;
                case DrawKind.Text: _fonts.Draw(in c); break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
        if (blend != EngineBlend.Alpha) Raylib.EndBlendMode();
    }

    private readonly Dictionary<int, byte[]> _pixels = new();

    public TextureInfo RenderToTexture(DrawList list, int width, int height, System.Drawing.Rectangle region)
    {
        var items = list.Items;
        foreach (ref readonly var c in items)
            if (c.Kind == DrawKind.Text && c.Text is { Length: > 0 } t) _fonts.Prepare(t, c.FontSize, c.Bold, c.OutlineColor.a > 0f ? c.OutlineWidth : 0f);
        UploadUsed(items, capture: true);
        // One off-screen target, kept for the next picture of the same size.
        if (_captureTarget is { } old && (old.Texture.Width != width || old.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(old);
            _captureTarget = null;
        }
        var target = _captureTarget ??= Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target)) { _captureTarget = null; return default; }
        Raylib.BeginTextureMode(target);
        _fonts.BeginFrame();
        Raylib.ClearBackground(RaylibConvert.ToRaylib(list.ClearColor));
        DrawCommands(items);
        Raylib.EndTextureMode();
        _fonts.EndFrame();
        // Render targets read back upside down.
        Image img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageCrop(ref img, new Rectangle(region.X, region.Y, region.Width, region.Height));
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy((nint)img.Data, bytes, 0, bytes.Length);
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        int id = AddOwned(tex);
        var info = new TextureInfo(id, tex.Width, tex.Height);
        _pixels[info.Id] = bytes;
        // A picture is taken once a game (its end): the driver has just drawn and freed a whole
        // off-screen frame, a good moment to give back the heap pages its frames left free.
        LargeBuffers.GiveBackFreePages();
        return info;
    }

    private RenderTexture2D? _captureTarget;

    // A texture this window owns (a picture or a made one) under a freed id or a new one; the list
    // of files still to upload keeps in step with the textures, index for index.
    private int AddOwned(Texture2D tex)
    {
        if (_freeIds.Count > 0)
        {
            int reused = _freeIds.Pop();
            _textures[reused - 1] = tex;
            _notUploaded[reused - 1] = null;
            _scaled[reused - 1] = null;
            return reused;
        }
        _textures.Add(tex);
        _notUploaded.Add(null);
        _scaled.Add(null);
        return _textures.Count;
    }

    public byte[]? ReadPixels(int textureId) => _pixels.TryGetValue(textureId, out var p) ? p : null;

    private readonly HashSet<int> _made = new();

    public TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) return default;
        Texture2D tex;
        fixed (byte* data = rgba)
        {
            var img = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (!Raylib.IsTextureValid(tex)) return default;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        int id = AddOwned(tex);
        _made.Add(id);
        return new TextureInfo(id, width, height);
    }

    public bool UpdateTexture(int textureId, ReadOnlySpan<byte> rgba)
    {
        if (!_made.Contains(textureId)) return false;
        var tex = _textures[textureId - 1];
        if (rgba.Length != tex.Width * tex.Height * 4) return false;
        fixed (byte* data = rgba) Raylib.UpdateTexture(tex, data);
        return true;
    }

    // Slots of freed textures, handed out again by the next one.
    private readonly Stack<int> _freeIds = new();

    public void FreeTexture(int textureId)
    {
        // Only off-screen pictures and made textures are owned here; file textures are shared and stay.
        if (!_pixels.Remove(textureId) && !_made.Remove(textureId)) return;
        // Drawn this frame already? Flush first, as with fonts.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(_textures[textureId - 1]);
        _textures[textureId - 1] = _white;
        _freeIds.Push(textureId);
    }

    private bool TryTexture(int id, out Texture2D texture)
    {
        if (id == 0) { texture = _white; return true; }
        if (id > 0 && id <= _textures.Count && _textures[id - 1].Id != 0) { texture = _textures[id - 1]; return true; }
        texture = default;
        return false;
    }

    private Rectangle SourceOf(in DrawCommand c, Texture2D t, bool white)
    {
        if (white || c.Source.Z == 0f || c.Source.W == 0f) return new Rectangle(0, 0, t.Width, t.Height);
        // Large art may be on the GPU smaller than its own size: its source is in its own pixels.
        var s = _scaled[c.TextureId - 1] is { } scaled ? scaled.ToUploaded(c.Source) : c.Source;
        return new Rectangle(s.X, s.Y, s.Z, s.W);
    }

    private void DrawQuad(in DrawCommand c)
    {
        if (!TryTexture(c.TextureId, out var tex)) return;
        var src = SourceOf(in c, tex, c.TextureId == 0);
        float w = c.Size.X, h = c.Size.Y;
        // A negative size mirrors the image.
        if (w < 0) { w = -w; src.Width = -src.Width; }
        if (h < 0) { h = -h; src.Height = -src.Height; }
        if (w == 0 || h == 0) return;
        Raylib.DrawTexturePro(tex, src, new Rectangle(c.Center.X, c.Center.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), c.Rotation, RaylibConvert.ToRaylib(c.Color));
    }

    private void DrawSliced(in DrawCommand c)
    {
        if (c.TextureId == 0) { DrawQuad(in c); return; }
        if (!TryTexture(c.TextureId, out var tex)) return;
        float w = MathF.Abs(c.Size.X), h = MathF.Abs(c.Size.Y);
        if (w == 0 || h == 0) return;
        var src = SourceOf(in c, tex, false);
        float scale = NineSlice.BorderScale(c.Border, c.BorderScale, new Vector2(w, h));
        if (scale <= 0f) return;
        var info = new NPatchInfo
        {
            Source = src,
            Left = (int)MathF.Round(c.Border.X),
            Bottom = (int)MathF.Round(c.Border.Y),
            Right = (int)MathF.Round(c.Border.Z),
            Top = (int)MathF.Round(c.Border.W),
            Layout = NPatchLayout.NinePatch,
        };
        // raylib draws borders one source pixel per window pixel: draw the panel that much
        // smaller and scale the whole thing up about its centre.
        float lw = w / scale, lh = h / scale;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.Center.X, c.Center.Y, 0f);
        if (c.Rotation != 0f) Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
        Rlgl.Scalef(scale, scale, 1f);
        Raylib.DrawTextureNPatch(tex, info, new Rectangle(-lw * 0.5f, -lh * 0.5f, lw, lh), Vector2.Zero, 0f, RaylibConvert.ToRaylib(c.Color));
        Rlgl.PopMatrix();
    }

    public void EndFrame() { }

    /// <summary>
    /// A texture from an image file. A PNG is only measured here (from its header) and decoded and
    /// uploaded when a frame first draws it: the skins, seasons and screens not on show cost no
    /// memory. Other files load at once.
    /// </summary>
    public TextureInfo LoadTexture(string path)
    {
        string full = Path.GetFullPath(path);
        if (_textureByPath.TryGetValue(full, out var known)) return known;
        if (!File.Exists(full)) { Log.Warning($"Texture not found: {path}"); return default; }
        TextureInfo info;
        if (PngHeader.Size(full) is (int w, int h))
        {
            _textures.Add(_white);
            _notUploaded.Add(full);
            _scaled.Add((long)w * h > AheadPixels ? new ScaledPicture(full, w, h) : null);
            info = new TextureInfo(_textures.Count, w, h);
        }
        else
        {
            if (Upload(full) is not Texture2D tex) return default;
            _textures.Add(tex);
            _notUploaded.Add(null);
            _scaled.Add(null);
            info = new TextureInfo(_textures.Count, tex.Width, tex.Height);
        }
        _textureByPath[full] = info;
        return info;
    }

    /// <summary>Textures loaded so far and how many of them a frame has drawn (uploaded).</summary>
    public (int Known, int Uploaded) TextureCounts => (_textures.Count, _textures.Count - _notUploaded.Count(p => p is not null));

    private Texture2D? Upload(string full)
    {
        Image image = Raylib.LoadImage(full);
        if (!Raylib.IsImageValid(image)) { Log.Warning($"Texture could not be read: {full}"); return null; }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        AlphaBleed.Apply(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        Texture2D tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex)) { Log.Warning($"Texture could not be uploaded: {full}"); return null; }
        // Sprites get mipmaps (drawn small, they would shimmer); full-screen art is drawn near its
        // own size and does without them, a quarter less memory.
        if (tex.Width * tex.Height <= MipmappedUpTo * MipmappedUpTo) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, FilterFor(tex));
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Pictures up to this many pixels (the mipmapped sprites) are decoded on workers: side by
    /// side in the frame that first draws them, or ahead for a popup about to be shown.</summary>
    internal const long AheadPixels = (long)MipmappedUpTo * MipmappedUpTo;
    /// <summary>A picture decoded ahead but not drawn for this long is let go (decoded again when drawn).</summary>
    private const double AheadKeepSeconds = 10;

    // By texture index: the worker decoding a small picture, and when it was started.
    private readonly Dictionary<int, (Task<DecodedImage?> Job, double Since)> _decoding = new();

    // Before a frame starts drawing: every texture it uses is on the GPU (a file that fails to
    // decode draws as white, and is tried once). Large art is on it at the size the window draws
    // it; drawn bigger later, it is decoded again on a worker and swapped in when ready. An
    // off-screen capture takes large art as the window has it (waiting for a larger decode would
    // stall the frame it is taken in, and it would be shrunk back soon after).
    private void UploadUsed(ReadOnlySpan<DrawCommand> items, bool capture)
    {
        // Small pictures this frame draws for the first time decode side by side on workers.
        _firstDrawn.Clear();
        _largeDrawn.Clear();
        foreach (ref readonly var c in items)
        {
            int i = c.TextureId - 1;
            if (c.Kind == DrawKind.Text || i < 0 || i >= _notUploaded.Count) continue;
            if (_scaled[i] is { } large)
            {
                if (capture && (large.UploadedWidth > 0 || large.Pending is not null || large.Failed)) continue;
                if (!large.Noted) _largeDrawn.Add(large);
                large.Note(in c);
                _notUploaded[i] = null;
                continue;
            }
            if (_notUploaded[i] is not { } path) continue;
            _notUploaded[i] = null;
            _firstDrawn.Add((i, path));
            _ = DecodeOnWorker(i, path);
        }
        // Large art decodes beside the small pictures; the frame waits only for what it cannot draw without.
        _waitFor.Clear();
        foreach (var large in _largeDrawn)
        {
            if (large.Wanted(out bool now) is not { } size) continue;
            // Needed now while another size is still decoding: that one goes in first.
            if (large.Pending is not null) Install(large);
            large.Start(Task.Run(() => DecodedImage.ReadAt(large.Path, size.Width, size.Height)), size);
            if (now) _waitFor.Add(large);
        }
        foreach (var (i, path) in _firstDrawn) UploadNow(i, path);
        foreach (var large in _waitFor) Install(large);
        // Bigger sizes decoded since the last frame go in between frames.
        foreach (var large in _scaled)
            if (large?.Pending is { IsCompleted: true }) Install(large);
        // Pictures a popup will show, one or two a frame once decoded, so its first frame only draws.
        for (int n = 0; n < 2 && _uploadAhead.Count > 0; n++)
        {
            int i = _uploadAhead.Peek();
            if (i >= _notUploaded.Count || _notUploaded[i] is not { } path) { _uploadAhead.Dequeue(); continue; }
            if (_decoding.TryGetValue(i, out var job) && !job.Job.IsCompleted) break;
            _uploadAhead.Dequeue();
            _notUploaded[i] = null;
            UploadNow(i, path);
        }
        if (_framesDrawn % 120 == 0 && _decoding.Count > 0) ForgetStaleDecodes();
    }

    private void UploadNow(int i, string path)
    {
        Texture2D? tex;
        if (_decoding.Remove(i, out var ahead))
        {
            // Waiting here is the worker's time, not this thread's: a picture decodes in parallel with the others.
            DecodedImage? decoded = null;
            try { decoded = ahead.Job.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"Texture could not be decoded: {path}: {e.Message}"); }
            tex = decoded?.Upload();
            if (tex is Texture2D up) Raylib.SetTextureFilter(up, FilterFor(up));
        }
        else tex = Upload(path);
        if (tex is Texture2D t) _textures[i] = t;
    }

    private readonly Queue<int> _uploadAhead = new();
    private readonly List<(int Index, string Path)> _firstDrawn = new();
    private readonly List<ScaledPicture> _largeDrawn = new();
    private readonly List<ScaledPicture> _waitFor = new();

    // Waits for a large picture's pending decode and puts it on the GPU in place of its old size.
    private void Install(ScaledPicture large)
    {
        if (large.Pending is not { } job) return;
        large.Finished();
        // On failure what is on show stays (white when nothing is); the file is not tried again.
        DecodedImage? decoded;
        try { decoded = job.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Texture could not be decoded: {large.Path}: {e.Message}");
            large.Failed = true;
            return;
        }
        int i = _textureByPath[large.Path].Id - 1;
        if (decoded?.Upload() is not Texture2D tex)
        {
            Log.Warning($"Texture could not be {(decoded is null ? "read" : "uploaded")}: {large.Path}");
            large.Failed = true;
            return;
        }
        Raylib.SetTextureFilter(tex, FilterFor(tex));
        if (_textures[i].Id != _white.Id)
        {
            // Drawn this frame already (a picture made mid-frame)? Flush first, as with fonts.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(_textures[i]);
        }
        _textures[i] = tex;
        large.Uploaded(tex.Width, tex.Height);
        Log.Info($"{Path.GetFileName(large.Path)} on the GPU at {tex.Width}x{tex.Height} of {large.Width}x{large.Height}");
    }

    public void PrefetchTexture(int textureId)
    {
        int i = textureId - 1;
        if (i < 0 || i >= _notUploaded.Count || _notUploaded[i] is not { } path) return;
        // Only small pictures: a large one would be decoded on this thread when its turn came.
        if (DecodeOnWorker(i, path)) _uploadAhead.Enqueue(i);
    }

    // A small picture not yet decoding starts on a worker (its size is the one measured at load);
    // true when a worker has it.
    private bool DecodeOnWorker(int i, string path)
    {
        if (_decoding.ContainsKey(i)) return true;
        var size = _textureByPath[path];
        if ((long)size.Width * size.Height > AheadPixels) return false;
        _decoding[i] = (Task.Run(() => DecodedImage.Read(path)), Raylib.GetTime());
        return true;
    }

    private void ForgetStaleDecodes()
    {
        double now = Raylib.GetTime();
        foreach (var (i, (job, since)) in _decoding.ToArray())
            if (job.IsCompleted && now - since > AheadKeepSeconds && !_uploadAhead.Contains(i)) _decoding.Remove(i);
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => _fonts.Measure(text, fontSize, bold);

    public void PrepareText(string text, float fontSize, bool bold, float outlineWidth) => _fonts.Prepare(text, fontSize, bold, outlineWidth);

    /// <summary>Resizes the window, held to <see cref="MaxSize"/> (a larger one fails in the X server and ends the process).</summary>
    public void SetWindowSize(int width, int height)
    {
        var max = MaxSize;
        Raylib.SetWindowSize(Math.Clamp(width, 1, max.Width), Math.Clamp(height, 1, max.Height));
    }

    public bool SaveScreenshot(string path)
    {
        if (_framesDrawn == 0) return false;
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Read after the frame was presented: earlier the back buffer is still being drawn.
            Image shot = Raylib.LoadImageFromScreen();
            if (!Raylib.IsImageValid(shot)) return false;
            bool ok = Raylib.ExportImage(shot, full);
            Raylib.UnloadImage(shot);
            if (!ok) Log.Warning($"Screenshot could not be written: {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot could not be written: {path}: {e.Message}");
            return false;
        }
    }

    public bool SetClipboardText(string text)
    {
        Raylib.SetClipboardText(text);
        return true;
    }

    public string? GetClipboardText() => Raylib.GetClipboardText_();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _fonts.Dispose();
        foreach (var t in _textures) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        _textureByPath.Clear();
        if (_captureTarget is { } target) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadTexture(_white);
        Raylib.CloseWindow();
    }
}
