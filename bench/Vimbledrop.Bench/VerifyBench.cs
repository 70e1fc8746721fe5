using System.Collections.Concurrent;
using System.Diagnostics;
using Vimbledrop.App;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Replays;

namespace Vimbledrop.Bench;

/// <summary>
/// Checking replays as the service does: headless autoplay games (--minutes of play each, seeds
/// from --seed) are recorded, then played again on one thread, and by a pool of 1, 2, 4 and 8
/// worker threads sharing a queue (every replay --copies times). Prints steps checked per second,
/// what a 10-minute game costs on one core, and each pool's throughput against one worker.
/// </summary>
public static class VerifyBench
{
    public static int Run(string[] args)
    {
        int games = GameBench.IntArg(args, "--games", 4), minutes = GameBench.IntArg(args, "--minutes", 10), seed0 = GameBench.IntArg(args, "--seed", 300);
        int copies = GameBench.IntArg(args, "--copies", 4), max = GameBench.IntArg(args, "--max", 8);
        var replays = Record(games, minutes, seed0);
        long steps = replays.Sum(r => (long)r.Steps);
        Console.WriteLine($"{replays.Count} autoplay games recorded, {steps / 3600.0:F1} minutes of play in all (seeds {seed0}-{seed0 + games - 1}, {minutes} min of autoplay each)");
        var sizes = replays.Select(r => (bytes: ReplayFile.Encode(r).Length, minutes: r.Steps / 3600.0)).ToList();
        var longest = sizes.MaxBy(x => x.minutes);
        Console.WriteLine($"files: {sizes.Sum(x => x.bytes)} bytes in all, {sizes.Sum(x => x.bytes) / Math.Max(1e-9, steps / 3600.0):F0} bytes per minute of play; the longest game {longest.minutes:F1} min in {longest.bytes} bytes");

        // Once for the runtime's compiler, then timed on this thread alone.
        foreach (var r in replays) Check(r);
        var clock = Stopwatch.StartNew();
        foreach (var r in replays) Check(r);
        double one = clock.Elapsed.TotalSeconds;
        double stepsPerSecond = steps / one;
        Console.WriteLine($"one core: {stepsPerSecond:F0} steps/s = {stepsPerSecond / 60:F0}x real time; a 10-minute game in {36000 / stepsPerSecond:F2} s " +
            $"(1/{600 / (36000 / stepsPerSecond):F0} of its play); {stepsPerSecond / 36000:F2} ten-minute games per second per core");

        double single = 0;
        for (int n = 1; n <= max; n *= 2)
        {
            var queue = new ConcurrentQueue<Replay>(Enumerable.Range(0, copies).SelectMany(_ => replays));
            int total = queue.Count;
            using var go = new ManualResetEventSlim();
            var threads = Enumerable.Range(0, n).Select(i => new Thread(() =>
            {
                go.Wait();
                while (queue.TryDequeue(out var r)) Check(r);
            }, 16 << 20)).ToList();
            foreach (var t in threads) t.Start();
            clock.Restart();
            go.Set();
            foreach (var t in threads) t.Join();
            double wall = clock.Elapsed.TotalSeconds;
            double perSecond = total / wall;
            if (n == 1) single = perSecond;
            Console.WriteLine($"  pool of {n}: {total} replays in {wall:F2} s, {perSecond:F2} replays/s, {steps * copies / wall / 36000:F2} ten-minute games/s, {perSecond / single:F2}x one worker");
        }
        return 0;
    }

    private static void Check(Replay r)
    {
        var result = ReplayRunner.Play(r);
        if (!result.Matches) throw new InvalidOperationException($"a replay did not match: {result.Score} of {result.ClaimedScore} ({result.Problem})");
    }

    /// <summary>Autoplay games of <paramref name="minutes"/> minutes each; the game in play at the end is recorded as it stands.</summary>
    internal static List<Replay> Record(int games, int minutes, int seed0)
    {
        var all = new List<Replay>();
        for (int i = 0; i < games; i++)
        {
            ParallelBench.InFreshFolder(dir =>
            {
                using var game = GameComposition.Compose(new HeadlessBackend(), new GameOptions
                {
                    DataDir = dir,
                    Seed = seed0 + i,
                    Network = GameNetwork.Sealed,
                    Render = false,
                });
                Engine.Core.Log.ToStandardError = false;
                game.Start(Scenes.GameScene.Name);
                var recorder = new ReplayRecorder { Finished = all.Add };
                Game.GameManager.Instance!.PlayLog = recorder;
                game.Host.AddDriver(new Automation.AutoplayBot(seed0 + i + 1));
                game.Host.Run(minutes * 3600);
                Game.GameManager.Instance!.ResetGame();
                return 0;
            });
        }
        return all;
    }
}
