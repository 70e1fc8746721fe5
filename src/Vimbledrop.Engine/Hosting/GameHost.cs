using System.Diagnostics;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Engine.Platform.Video;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// Runs the frame loop on one thread: input, then 0..k whole simulation steps of exactly 1/60 s
/// (input for the step → FixedUpdate, physics, contacts → Update → routines and the main-thread
/// queue → tweens → LateUpdate), then the render of the latest step.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly DrawList _drawList = new();

    /// <summary>Young collections by allocation at the end of frames (window backends; null: the runtime's own budget only).</summary>
    public GarbageBudget? Garbage { get; set; }
    private readonly List<IInputDriver> _drivers = new();
    private readonly List<string> _screenshots = new();
    private readonly List<string> _dumps = new();
    private double _gameTime, _realTime, _startTime, _simClock, _lastNow;
    private long _steps;
    private bool _started, _quitRequested, _quitDone;

    public IBackend Backend { get; }

    /// <summary>Everything this game changes: its scenes, time, input, settings, services and the game's own objects.</summary>
    public HostState State { get; } = new();
    public InputSystem Input { get; } = new();
    public FrameStats Stats { get; } = new();
    public TweenRunner Tweener { get; } = new();

    /// <summary>At most this many simulation steps per frame; a slower machine drops time rather than spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 4;

    /// <summary>Frames per second to pace a windowed run to (0 = as fast as possible).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether frames are drawn (a headless run may skip building draw lists).</summary>
    public bool RenderEnabled { get; set; } = true;

    public DrawList LastDrawList => _drawList;

    /// <summary>The open popups, oldest first, as the game knows them (for the UI dump).</summary>
    public Func<IEnumerable<Component>>? Popups { get; set; }

    /// <summary>Game time since the start, without the rounding of a float sum.</summary>
    public double GameSeconds => _gameTime;
    public bool QuitRequested => _quitRequested || Backend.ShouldQuit;

    /// <summary>A host on <paramref name="backend"/> with an empty world and services of its own (see <see cref="State"/>).</summary>
    public GameHost(IBackend backend, int? seed = null)
    {
        Backend = backend;
        var previous = State.BeginRun();
        try { Configure(seed); }
        finally { HostState.EndRun(previous); }
    }

    /// <summary>
    /// Makes this host the current one for the calling flow (a run's main thread, a test) until the
    /// scope is disposed; its frames are its own either way.
    /// </summary>
    public HostState.Scope Enter() => State.Enter();

    // The world this host runs starts empty: its backend draws and plays, its input and tweens are its own.
    private void Configure(int? seed)
    {
        var backend = Backend;
        Graphics.Backend = backend;
        AudioSystem.Backend = backend.Audio;
        Engine.Input.Input.System = Input;
        if (seed is int s) Tweener.Random = new Random(s);
        Tweens.Runner = Tweener;
        Screen.Set(backend.ScreenWidth, backend.ScreenHeight);
        Screen.Window = backend as IDesktopWindow;
        // A simulated clock outruns the wall's: replies come on a schedule of steps there.
        ReplySchedule.Held = backend.IsHeadless;
    }

    public void AddDriver(IInputDriver driver) => _drivers.Add(driver);
    public void RequestScreenshot(string path) => _screenshots.Add(path);

    /// <summary>Writes the UI dump (JSON) at the end of this frame.</summary>
    public void RequestDump(string path) => _dumps.Add(path);

    /// <summary>The UI as shown now.</summary>
    public UiSnapshot CaptureUi() => State.Run(() =>
    {
        Canvas.LayoutAll();
        return UiDump.Capture(Popups?.Invoke());
    });

    /// <summary>Writes the UI as shown now to a JSON file; false (and a warning) when it cannot be written.</summary>
    public bool WriteDump(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, CaptureUi().ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"UI dump '{path}' could not be written: {e.Message}");
            return false;
        }
    }
    public void Quit() => _quitRequested = true;

    /// <summary>Loads the first scene.</summary>
    public void Start(string sceneName)
    {
        var previous = State.BeginRun();
        try
        {
            _lastNow = _startTime = Backend.RealTime;
            SceneManager.LoadSceneNow(sceneName);
            _started = true;
        }
        finally { HostState.EndRun(previous); }
    }

    /// <summary>Runs frames until the window closes, <see cref="Quit"/> is called or the frame budget ends.</summary>
    public void Run(int maxFrames = int.MaxValue)
    {
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames && !QuitRequested; i++) RunFrame();
        Stats.WallSeconds += wall.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// One rendered frame: polls input, runs as many whole simulation steps as the clock asks
    /// (<see cref="StepsDue"/>, none on a fast display, one at 60 Hz, a few after a slow frame),
    /// then draws the latest step. Inside a step every clock advances by exactly
    /// <see cref="Time.fixedDeltaTime"/>, so a game plays the same at any frame rate.
    /// </summary>
    public void RunFrame()
    {
        if (!_started) throw new InvalidOperationException("Start a scene first");
        var previous = State.BeginRun();
        try { Frame(); }
        finally { HostState.EndRun(previous); }
    }

    private void Frame()
    {
        // However many values this frame changes or saves, the settings file is written at most once, at its end.
        var prefs = Prefs.Store;
        prefs.DeferSaves = true;
        var frameStart = Stopwatch.GetTimestamp();
        var cpuStart = Backend.ThreadMilliseconds();
        var now = Backend.RealTime;
        Time.realtimeSinceStartup = now - _startTime;

        if (Backend.ScreenWidth != Screen.width || Backend.ScreenHeight != Screen.height)
            Screen.Set(Backend.ScreenWidth, Backend.ScreenHeight);

        // Events of a frame that runs no step wait in the queue for the next step.
        Backend.PollInput(Input);
        foreach (var d in _drivers) d.Drive(this);

        int steps = StepsDue(now);
        for (int i = 0; i < steps; i++) Step();

        AudioSystem.Update();
        prefs.DeferSaves = false;
        Prefs.Store.DeferSaves = false;
        Prefs.Store.Tick(now);

        var renderStart = Backend.ThreadMilliseconds();
        if (RenderEnabled)
        {
            Canvas.LayoutAll();
            UIRenderer.Build(_drawList);
            Backend.Render(_drawList);
        }
        var cpuEnd = Backend.ThreadMilliseconds();
        var renderMs = cpuEnd - renderStart;
        var frameMs = cpuEnd - cpuStart;
        var wallMs = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        foreach (var shot in _screenshots)
            if (!Backend.SaveScreenshot(shot)) Log.Warning($"Screenshot '{shot}' could not be taken ({Backend.Name} backend)");
        _screenshots.Clear();
        foreach (var dump in _dumps) WriteDump(dump);
        _dumps.Clear();
        Stats.AddFrame(frameMs, renderMs, wallMs);
        Backend.EndFrame();
        // In the frame's slack, before the wait for the next one.
        Garbage?.Tick();
        Pace(frameStart);
    }

    /// <summary>Simulation steps run since the start.</summary>
    public long StepCount => _steps;

    /// <summary>
    /// How many steps this frame runs: step k (from 0) is due once the clock has passed k fixed
    /// steps since the start, so the first frame runs one and a headless frame (exactly 1/60 s)
    /// runs one each. A frame that comes very late runs <see cref="MaxFixedStepsPerFrame"/> and
    /// drops the rest of the time rather than spiral; the game then runs slower, never differently.
    /// </summary>
    private int StepsDue(double now)
    {
        var fixedDt = (double)Time.fixedDeltaTime;
        // The simulation's own clock: real time at Speed (a paused replay stands still).
        _simClock += (now - _lastNow) * Speed;
        _lastNow = now;
        long due = (long)Math.Floor(_simClock / fixedDt + 1e-6) + 1;
        if (Speed <= 0) due = Math.Min(due, _steps);
        long steps = due - _steps;
        if (steps <= 0) return 0;
        if (steps > MaxFixedStepsPerFrame)
        {
            _simClock -= (steps - MaxFixedStepsPerFrame) * fixedDt;
            steps = MaxFixedStepsPerFrame;
        }
        return (int)steps;
    }

    /// <summary>How fast the simulation runs against the clock: 1 plays, 2 and 4 play faster, 0 pauses (watching a replay).</summary>
    public double Speed { get; set; } = 1;

    /// <summary>
    /// One step of the simulation, the same in a window as headless: this step's input, the
    /// UI's pointer events, FixedUpdate, physics and its contacts, Update, routines and the
    /// main-thread queue, tweens and delayed calls, LateUpdate, a pending scene load.
    /// </summary>
    private void Step()
    {
        var dt = Time.fixedDeltaTime;
        Time.unscaledDeltaTime = dt;
        Time.deltaTime = dt * Time.timeScale;
        _realTime += dt;
        _gameTime += (double)dt * Time.timeScale;
        Time.unscaledTime = (float)_realTime;
        Time.time = (float)_gameTime;

        Input.BeginFrame();
        if (Input.FocusChanged is bool focus) FocusChanged(focus);

        Canvas.LayoutAll();
        EventSystem.Process(Input);
        FocusNavigator.Process(Input);
        SceneManager.FlushDestroyed();
        SceneManager.ForEachScene(s => s.RunStarts());

        FixedStep();

        SceneManager.ForEachScene(s => s.RunStarts());
        SceneManager.ForEachScene(s => s.RunUpdate());
        SceneManager.FlushDestroyed();
        Coroutines.Step();
        ReplySchedule.HandOverDue(Time.frameCount);
        MainThread.Drain();
        Tweener.Update(Time.deltaTime, Time.unscaledDeltaTime);
        SceneManager.FlushDestroyed();
        SceneManager.ForEachScene(s => s.RunLateUpdate());
        SceneManager.FlushDestroyed();
        SceneManager.ApplyPendingLoad();
        _steps++;
        Time.frameCount++;
        StepEnded?.Invoke(_steps);
    }

    /// <summary>Called at the end of every step with the number of steps run so far (a replay's recorder and player count by it).</summary>
    public Action<long>? StepEnded { get; set; }

    // Apart from the frame: a lambda capturing a local of RunFrame would cost an allocation every frame.
    private static void FocusChanged(bool focus)
    {
        SceneManager.ForEachScene(s => s.RunFocus(focus));
        if (!focus) Prefs.Save();
    }

    private void FixedStep()
    {
        Time.inFixedTimeStep = true;
        SceneManager.ForEachScene(s => s.RunFixedUpdate());
        SceneManager.FlushDestroyed();
        var t0 = Stopwatch.GetTimestamp();
        Physics2D.Step(Time.fixedDeltaTime);
        Stats.PhysicsMsTotal += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Stats.PhysicsSteps++;
        SceneManager.FlushDestroyed();
        Time.inFixedTimeStep = false;
    }

    private void Pace(long frameStart)
    {
        if (Backend.IsHeadless || TargetFrameRate <= 0) return;
        var target = 1000.0 / TargetFrameRate;
        var left = target - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (left > 1.5) Thread.Sleep((int)(left - 1));
        while (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds < target) Thread.SpinWait(50);
    }

    /// <summary>Tells every component the app is quitting and writes the settings store.</summary>
    public void Shutdown()
    {
        if (_quitDone) return;
        _quitDone = true;
        State.Run(() =>
        {
            SceneManager.ForEachScene(s => s.RunQuit());
            Prefs.Store.DeferSaves = false; // written now, even after a frame that broke off
            Prefs.Save();
        });
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
    }
}
