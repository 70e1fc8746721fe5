using System.Diagnostics;
using System.IO.Compression;
using Vimbledrop.Replays;

namespace Vimbledrop.Bench;

/// <summary>
/// What a game played over several launches costs. Keeping the recording in progress at a save: the recording so far packed (as the game keeps
/// it at each save, zlib's default level, against the smallest packing the library uses) and written as
/// <c>replays/current.vdr</c> (atomically, flushed to disk), for recordings of 1, 10 and 30 minutes
/// with the line moving all the time. Rounds interleave the packings and the write; prints medians.
/// And checking it: an autoplay game's replay played as it is, against the same game resumed at
/// every step for --resumes steps after its first save (each Resume builds the play field again).
/// </summary>
public static class ResumeBench
{
    public static int Run(string[] args)
    {
        int rounds = GameBench.IntArg(args, "--rounds", 40);
        Keeping(rounds);
        Rebuilding(GameBench.IntArg(args, "--resumes", 200), GameBench.IntArg(args, "--seed", 300));
        return 0;
    }

    private static void Rebuilding(int resumes, int seed)
    {
        var game = VerifyBench.Record(1, 2, seed).Single();
        int first = game.Inputs.FindIndex(i => i.Kind == ReplayInputKind.Save && i.Step > 600);
        if (first < 0) throw new InvalidOperationException("the autoplay game saved nothing after its first 10 s");
        int save = game.Inputs[first].Step;
        // The game up to that save, then a Resume at every step, each from the save at the end of the step before.
        var resumed = new Replay { Seed = game.Seed, MaxRevives = game.MaxRevives, Inputs = game.Inputs.Take(first + 1).ToList() };
        for (int k = 1; k <= resumes; k++)
        {
            resumed.Inputs.Add(new ReplayInput(save + k, ReplayInputKind.Resume, Value: save + k - 1));
            resumed.Inputs.Add(new ReplayInput(save + k, ReplayInputKind.Save));
        }
        resumed.Steps = save + resumes + 1;
        var plain = new Replay { Seed = game.Seed, MaxRevives = game.MaxRevives, Steps = resumed.Steps, Inputs = game.Inputs.Take(first + 1).ToList() };
        App.ReplayRunner.Play(plain);
        var times = (plain: new List<double>(), resumed: new List<double>());
        for (int round = 0; round < 3; round++)
        {
            var t = Stopwatch.StartNew();
            var a = App.ReplayRunner.Play(plain);
            times.plain.Add(t.Elapsed.TotalMilliseconds);
            t.Restart();
            var b = App.ReplayRunner.Play(resumed);
            times.resumed.Add(t.Elapsed.TotalMilliseconds);
            if (a.Problem is not null || b.Problem is not null) throw new InvalidOperationException(a.Problem ?? b.Problem);
        }
        double extra = (Median(times.resumed) - Median(times.plain)) / resumes;
        double perStep = Median(times.plain) / plain.Steps;
        Console.WriteLine($"checking {resumed.Steps} steps: {Median(times.plain):F0} ms as played, {Median(times.resumed):F0} ms with {resumes} resumes " +
            $"(median of 3 interleaved rounds): {extra:F2} ms per Resume, as much as checking {extra / perStep:F0} steps; " +
            $"{App.ReplayRunner.MaxResumes} resumes (the most a replay may hold) cost {App.ReplayRunner.MaxResumes * extra / 1000:F1} s");
    }

    private static void Keeping(int rounds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-keep-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var file = new RecordingInProgress(dir);
            var ties = Enumerable.Range(0, RecordingInProgress.KeptTies).Select(i => (ulong)i * 0x9E3779B97F4A7C15UL).ToList();
            foreach (int minutes in new[] { 1, 10, 30 })
            {
                var replay = Busy(minutes);
                var optimal = new List<double>();
                var small = new List<double>();
                var write = new List<double>();
                int optimalBytes = 0, smallBytes = 0;
                for (int i = 0; i < rounds; i++)
                {
                    var t = Stopwatch.StartNew();
                    optimalBytes = ReplayFile.Encode(replay, CompressionLevel.Optimal).Length;
                    optimal.Add(t.Elapsed.TotalMilliseconds);
                    t.Restart();
                    smallBytes = ReplayFile.Encode(replay).Length;
                    small.Add(t.Elapsed.TotalMilliseconds);
                    t.Restart();
                    file.Write(replay, ties);
                    write.Add(t.Elapsed.TotalMilliseconds);
                }
                Console.WriteLine($"{minutes,2} min, {replay.Inputs.Count} inputs: pack at the default level {Median(optimal):F2} ms ({optimalBytes} B), smallest {Median(small):F2} ms ({smallBytes} B); " +
                    $"keeping current.vdr (default pack + atomic write) {Median(write):F2} ms median, {write.Max():F2} ms max");
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count / 2];
    }

    // A hand that never rests: the line written down every 3 steps, a drop every 1.5 s, a save after each.
    private static Replay Busy(int minutes)
    {
        var random = new Random(5);
        var r = new Replay { Steps = minutes * 3600 };
        int x = 0;
        for (int step = 0; step < r.Steps; step++)
        {
            x = Math.Clamp(x + random.Next(-12, 13), -340, 340);
            if (step % ReplayRecorder.AimEvery == 0) r.Inputs.Add(new ReplayInput(step, ReplayInputKind.Aim, X: x));
            if (step % 90 == 0) { r.Inputs.Add(new ReplayInput(step, ReplayInputKind.Press)); r.Inputs.Add(ReplayInput.Drop(step, x)); }
            if (step % 90 == 60) r.Inputs.Add(new ReplayInput(step, ReplayInputKind.Save));
        }
        return r;
    }
}
