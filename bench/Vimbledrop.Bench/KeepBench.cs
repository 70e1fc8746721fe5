using System.Diagnostics;
using System.IO.Compression;
using Vimbledrop.Replays;

namespace Vimbledrop.Bench;

/// <summary>
/// What keeping the recording in progress costs a save: the recording so far packed (as the game keeps
/// it at each save, zlib's default level, against the smallest packing the library uses) and written as
/// <c>replays/current.vdr</c> (atomically, flushed to disk), for recordings of 1, 10 and 30 minutes
/// with the line moving all the time. Rounds interleave the packings and the write; prints medians.
/// </summary>
public static class KeepBench
{
    public static int Run(string[] args)
    {
        int rounds = GameBench.IntArg(args, "--rounds", 40);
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
            return 0;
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
