using System.Diagnostics;
using System.Numerics;
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Scenes;

namespace Vimbledrop.Bench;

/// <summary>
/// The real game with a crowded box: <c>headless</c> measures how much faster than real time the
/// autoplay bot plays with 60+ balls in play; <c>frame</c> measures a window frame with 150 balls.
/// Pre-filled balls take part in the physics but not in merging, so the crowd stays crowded.
/// </summary>
public static class GameBench
{
    public static int Headless(string[] args)
    {
        int balls = IntArg(args, "--balls", 64), frames = IntArg(args, "--frames", 3600);
        using var host = Setup(new HeadlessBackend(540, 960), balls, autoplay: true, out var crowd);
        host.RenderEnabled = false;
        host.Run(120); // warm-up
        host.Stats.ResetTimings();
        int minBalls = int.MaxValue;
        long sum = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            var n = CountBalls();
            minBalls = Math.Min(minBalls, n);
            sum += n;
        }
        var seconds = wall.Elapsed.TotalSeconds;
        var sim = frames / 60.0;
        Console.WriteLine($"headless autoplay: {frames} frames = {sim:F1} s of play in {seconds:F3} s wall");
        Console.WriteLine($"balls in play: min {minBalls}, mean {sum / (double)frames:F1} ({AwakeBalls()} awake at the end); drops {GameManager.Instance!.DropCount}; physics {host.Stats.PhysicsMsPerStep:F3} ms/step");
        Console.WriteLine($"speed: {sim / seconds:F1}x real time (target >= 30x)");
        return 0;
    }

    public static int Frame(string[] args)
    {
        int balls = IntArg(args, "--balls", 150), frames = IntArg(args, "--frames", 600);
        IBackend backend;
        try { backend = WindowBackend.Open(540, 960); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 3; }
        using var host = Setup(backend, balls, autoplay: false, out _);
        host.TargetFrameRate = 0;
        host.Run(240); // settle and warm up
        host.Stats.ResetTimings();
        host.Run(frames);
        Console.WriteLine($"window frame with {CountBalls()} balls, {host.LastDrawList.Count} draw commands, {frames} frames:");
        Console.WriteLine($"frame CPU of the main thread (update + render) p50 {host.Stats.FramePercentile(50):F2} ms, p99 {host.Stats.FramePercentile(99):F2} ms (target <= 4 ms); render p50 {host.Stats.RenderPercentile(50):F2} ms");
        Console.WriteLine($"frame wall time, the rasteriser's threads included: p50 {host.Stats.WallPercentile(50):F2} ms");
        return 0;
    }

    private static GameHost Setup(IBackend backend, int balls, bool autoplay, out List<ObjectScript> crowd)
    {
        Log.ToStandardError = false;
        TXMisc.Random = new Random(11);
        Prefs.Store = new PrefsStore(null);
        var host = new GameHost(backend, 11);
        GameScene.Register();
        host.Start(GameScene.Name);
        host.RunFrame();
        var gm = GameManager.Instance!;
        gm.m_hammerProtect = float.MaxValue; // the crowd may reach the line: keep playing
        crowd = new List<ObjectScript>();
        var rng = new Random(3);
        const float left = -GameManager.MOVE_LIMIT + 40, right = GameManager.MOVE_LIMIT - 40;
        for (int i = 0; i < balls; i++)
        {
            int lv = 1 + rng.Next(3);
            float x = left + (right - left) * ((i * 7) % 11) / 10f;
            float y = -480 + (i / 11) * 70f;
            var b = PrefabPool.Instance.m_fruits[lv - 1].Instantiate<ObjectScript>(new Vector3(x, y, 0), gm.m_parentObjects);
            b.SetPlaceObject();
            b.ActivateObject(0);
            b.isActive = false;
            crowd.Add(b);
        }
        if (autoplay) host.AddDriver(new AutoplayBot(12));
        return host;
    }

    private static int AwakeBalls() => GameManager.Instance?.BallsInPlay().Count(b => b.m_rigidbody.IsAwake()) ?? 0;

    private static int CountBalls() => GameManager.Instance?.BallsInPlay().Count ?? 0;

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
