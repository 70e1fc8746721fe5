using System.Numerics;
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Support;

/// <summary>
/// The real game on the headless backend, built as a run builds it (<see cref="GameComposition"/>),
/// with a test's choices: its own data folder, a seed, no request leaving the process, and the play
/// field as the first scene.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly string _dir;
    private readonly bool _ownDir;

    public HeadlessBackend Backend { get; }
    public GameComposition Game { get; }

    /// <summary>The rewarded-video provider of this world (fresh for each world).</summary>
    public HouseVideoProvider Videos => Game.Videos;
    public GameHost Host => Game.Host;
    public string DataDir => _dir;

    /// <param name="prepare">Runs on the fresh settings store before the scene starts (a stored game, a stored skin …).</param>
    /// <param name="options">Changes the world's other choices (the clock, the frame-rate overlay …).</param>
    /// <param name="ads">The house video provider's mode: "on", "off" (never ready) or "fail" (loads fail); by default the stored setting decides.</param>
    public GameWorld(int seed = 1, int width = 540, int height = 960, Action<PrefsStore>? prepare = null, string? dataDir = null, bool start = true,
        string? ads = null, Func<GameOptions, GameOptions>? options = null, Func<double>? frameTimes = null)
    {
        _ownDir = dataDir is null;
        _dir = dataDir ?? Path.Combine(Path.GetTempPath(), "vimbledrop-game-tests-" + Guid.NewGuid().ToString("N"));
        Backend = frameTimes is null ? new HeadlessBackend(width, height) : new HeadlessBackend(width, height, frameTimes);
        // The game never reaches out of the test process (level-11 merges report to the ranking service).
        var chosen = new GameOptions
        {
            DataDir = _dir,
            Seed = seed,
            Network = GameNetwork.Sealed,
            Quiet = true,
            Ads = HouseVideoProvider.ParseMode(ads),
        };
        Game = GameComposition.Compose(Backend, options?.Invoke(chosen) ?? chosen);
        prepare?.Invoke(Prefs.Store);
        if (start)
        {
            Game.Start(GameScene.Name);
            Host.RunFrame();
        }
    }

    public GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("no play field");
    public GameData Data => GameData.Instance;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)Math.Round(s * 60));

    /// <summary>Presses a button of the play field, lets the popup it opens come up and returns it.</summary>
    public T OpenPopup<T>(Action click) where T : class
    {
        click();
        Frames(2);
        return TXPopup.FindPopup<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");
    }

    /// <summary>Runs frames until the condition holds (at most <paramref name="maxSeconds"/>).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10)
    {
        for (int i = 0; i < maxSeconds * 60; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>Puts a placed, active ball into the box at a canvas position.</summary>
    public ObjectScript Spawn(int level, Vector2 canvas, Vector2? velocity = null)
    {
        var ball = PrefabPool.Instance.m_fruits[level - 1].Instantiate<ObjectScript>(new Vector3(canvas, 0), Gm.m_parentObjects);
        ball.SetPlaceObject();
        ball.ActivateObject(0);
        if (velocity is Vector2 v) ball.m_rigidbody.velocity = v;
        return ball;
    }

    public List<ObjectScript> Balls() => Gm.BallsInPlay();

    /// <summary>A window point (origin top-left) for a canvas position on the play field.</summary>
    public Vector2 Window(Vector2 canvas)
    {
        var s = Gm.m_gameScaler.transform.localScale.X;
        return Gm.m_mainCam.WorldToWindow(canvas * s);
    }

    public void Press(Vector2 canvas) { var p = Window(canvas); Host.Input.PointerDown(p.X, p.Y); }
    public void Move(Vector2 canvas) { var p = Window(canvas); Host.Input.PointerMove(p.X, p.Y); }
    public void Release(Vector2 canvas) { var p = Window(canvas); Host.Input.PointerUp(p.X, p.Y); }

    /// <summary>A whole drop at a canvas x: press in the box, slide, release, and let the next ball come in.</summary>
    public void DropAt(float x)
    {
        RunUntil(() => Gm.m_gameState == GameState.WaitForMouseDown && Gm.m_curObject != null && Gm.m_curObject.transform.localScale.X > 0.99f, 3);
        Press(new Vector2(0, 0));
        Frames(1);
        Move(new Vector2(x, 0));
        Frames(1);
        Release(new Vector2(x, 0));
        Frames(1);
    }

    /// <summary>A daily drop played to its result: a drop at each x (0.6 s apart), then the end as if every drop were used, and the result popup asked for.</summary>
    public DailyDrop PlayDailyToResult(params float[] drops)
    {
        foreach (var x in drops)
        {
            DropAt(x);
            Seconds(0.6f);
        }
        var daily = Gm.m_daily ?? throw new InvalidOperationException("the field is not a daily drop");
        daily.Finish(DailyEnd.DropsUsed);
        daily.ShowResult();
        return daily;
    }

    public void Dispose()
    {
        Game.Dispose();
        // Timers of a world that is gone (a video still loading, a retry) go with it.
        Host.Tweener.KillAll();
        if (_ownDir)
        {
            try { Directory.Delete(_dir, true); }
            catch (IOException) { }
        }
    }
}
