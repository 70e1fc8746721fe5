using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.App;

/// <summary>
/// The window's desktop keys and memory: F11 or Alt+Enter toggles fullscreen (borderless, the
/// monitor's size), and the windowed size, place and fullscreen state are kept in the data folder
/// a moment after they change and when the game ends.
/// </summary>
public sealed class DesktopWindow : Component
{
    /// <summary>Seconds a change must hold before it is written (a drag writes once, at its end).</summary>
    public const float SaveDelay = 0.5f;

    public string dataDir = "";
    private IDesktopWindow? _window;
    private WindowPlacement? _saved, _seen;
    private float _changedAt = -1;

    /// <summary>The last windowed placement (fullscreen keeps the window to come back to).</summary>
    public WindowPlacement? Current { get; private set; }

    /// <summary>Puts the keeper on a persistent object for the host's window; null without one.</summary>
    /// <param name="windowed">The window to come back to from fullscreen, when the game starts in fullscreen.</param>
    public static DesktopWindow? Attach(string dataDir, WindowPlacement? windowed = null)
    {
        if (Screen.Window is null) return null;
        var go = new GameObject("DesktopWindow");
        DontDestroyOnLoad(go);
        return go.AddComponent<DesktopWindow>(d =>
        {
            d.dataDir = dataDir;
            d.Current = windowed is null ? null : windowed with { Fullscreen = false };
        });
    }

    /// <summary>Applies a stored placement to a window just opened, moved onto a visible monitor.</summary>
    public static WindowPlacement Restore(IDesktopWindow window, IBackend backend, WindowPlacement stored)
    {
        var p = stored.ClampTo(window.Monitors, window.MaxSize);
        if (backend.ScreenWidth != p.Width || backend.ScreenHeight != p.Height) backend.SetWindowSize(p.Width, p.Height);
        window.SetPosition(p.X, p.Y);
        if (p.Fullscreen) window.SetFullscreen(true);
        return p;
    }

    /// <summary>Seconds between two looks for a refused game's request to come to the front.</summary>
    public const float RaiseCheckEvery = 0.5f;

    private string _raiseRequest = "";
    private float _raiseCheckedAt;

    protected override void Start()
    {
        _window = Screen.Window;
        _saved = WindowPlacement.Load(dataDir);
        _raiseRequest = Path.Combine(dataDir, DataFolderLock.RaiseRequestFileName);
    }

    protected override void Update()
    {
        if (_window is null) return;
        if (Time.unscaledTime - _raiseCheckedAt >= RaiseCheckEvery)
        {
            _raiseCheckedAt = Time.unscaledTime;
            RaiseWhenAsked();
        }
        if (Input.GetKeyDown(Key.F11) || (Input.GetKeyDown(Key.Enter) && Input.GetKey(Key.Alt)))
            _window.SetFullscreen(!_window.IsFullscreen);

        var now = Observe();
        if (now != _seen)
        {
            _seen = now;
            _changedAt = Time.unscaledTime;
        }
        if (_changedAt >= 0 && Time.unscaledTime - _changedAt >= SaveDelay)
        {
            _changedAt = -1;
            Keep();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_window is null) return;
        _seen = Observe();
        Keep();
    }

    // A second game started on this data folder was refused and left a request: come to the front.
    private void RaiseWhenAsked()
    {
        if (!File.Exists(_raiseRequest)) return;
        try { File.Delete(_raiseRequest); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Log.Info("Another game was started on this data folder: the window comes to the front");
        _window!.Raise();
    }

    private WindowPlacement Observe()
    {
        var full = _window!.IsFullscreen;
        if (!full || Current is null)
        {
            var (x, y) = _window.Position;
            Current = new WindowPlacement(Screen.width, Screen.height, x, y, false);
        }
        return Current with { Fullscreen = full };
    }

    private void Keep()
    {
        if (_seen is null || _seen == _saved) return;
        if (_seen.Save(dataDir)) _saved = _seen;
    }
}
