using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vimbledrop.App;

namespace Vimbledrop.Bench;

/// <summary>
/// Several games in one process: N headless autoplay games with different seeds, each on a thread
/// of its own, for N = 1, 2, 4, 8 (<c>--max</c> changes the largest N). Each game is the real game
/// as <c>Vimbledrop --headless --autoplay --seed S --frames F --stats</c> runs it; its final STATS
/// must equal the same command run alone in a process of its own (the game's executable as a child
/// process). Prints games per second for each N and its ratio to N = 1. The games run offline:
/// with the embedded service (<c>--online</c>) a reply arrives at a moment of wall time, so what a
/// game does with it can differ between a cold process and a warm one.
/// </summary>
public static class ParallelBench
{
    /// <summary>The figures of STATS that say what was played (the rest are timings and memory).</summary>
    public static readonly string[] PlayFigures = ["score", "drops", "merges", "balls", "turns", "games_over", "max_level"];

    public static int Run(string[] args)
    {
        int frames = GameBench.IntArg(args, "--frames", 3600), max = GameBench.IntArg(args, "--max", 8), seed0 = GameBench.IntArg(args, "--seed", 100);
        int rounds = GameBench.IntArg(args, "--rounds", 3);
        bool offline = !args.Contains("--online");
        var counts = new List<int>();
        for (int n = 1; n <= max; n *= 2) counts.Add(n);
        if (counts[^1] != max) counts.Add(max);

        Console.WriteLine($"{max} games alone, each in its own process ({frames} frames = {frames / 60.0:F0} s of play, seeds {seed0}-{seed0 + max - 1}{(offline ? ", offline" : ", with the embedded service")}):");
        var alone = new Dictionary<int, Dictionary<string, string>>();
        for (int i = 0; i < max; i++)
        {
            alone[seed0 + i] = Figures(InFreshFolder(dir => RunChild(GameArgs(seed0 + i, frames, offline, dir))));
            Console.WriteLine($"  seed {seed0 + i}: {Describe(alone[seed0 + i])}");
        }

        // The games' own log lines (the console is the process's) stay out of the table.
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null);
        // A warm-up round first: the runtime compiles the game's code once.
        RunTogether(Math.Min(2, max), seed0, frames, offline);
        Console.WriteLine($"games together in one process, one thread each ({Environment.ProcessorCount} processors seen), best of {rounds}:");
        double single = 0;
        int mismatches = 0;
        foreach (var n in counts)
        {
            double best = double.MaxValue;
            List<Dictionary<string, string>> results = [];
            for (int r = 0; r < rounds; r++)
            {
                var (wall, stats) = RunTogether(n, seed0, frames, offline);
                if (wall < best) { best = wall; results = stats; }
                for (int i = 0; i < n; i++)
                {
                    var want = alone[seed0 + i];
                    var got = stats[i];
                    if (PlayFigures.Any(f => want.GetValueOrDefault(f) != got.GetValueOrDefault(f)))
                    {
                        mismatches++;
                        Console.WriteLine($"  MISMATCH N={n} seed {seed0 + i}: alone {Describe(want)}, together {Describe(got)}");
                    }
                }
            }
            double perSecond = n / best;
            if (n == 1) single = perSecond;
            Console.WriteLine(Line($"  N={n,2}: {best,7:F3} s wall, {perSecond,6:F2} games/s, {perSecond / single,5:F2}x N=1, {frames * n / 60.0 / best,7:F0}x real time in all"));
        }
        Console.SetError(stderr);
        Console.WriteLine(mismatches == 0 ? "every game together equals its game alone" : $"{mismatches} games together differ from their game alone");
        return mismatches == 0 ? 0 : 1;
    }

    /// <summary>The command line of one game: the real game headless with the autoplay bot, in a fresh data folder.</summary>
    public static string[] GameArgs(int seed, int frames, bool offline, string? dataDir)
    {
        var a = new List<string> { "--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats" };
        if (offline) a.Add("--offline");
        if (dataDir is not null) a.AddRange(["--data-dir", dataDir]);
        return a.ToArray();
    }

    /// <summary>Runs one game in this process (on the calling thread); returns its output.</summary>
    public static string RunHere(string[] gameArgs)
    {
        var output = new StringWriter();
        int code = GameRunner.Run(CommandLine.Parse(gameArgs), output);
        if (code != 0) throw new InvalidOperationException($"the game ended with {code}");
        return output.ToString();
    }

    /// <summary>Runs <paramref name="n"/> games at once, one thread each; the wall time from the first start to the last end, and each game's figures.</summary>
    public static (double Wall, List<Dictionary<string, string>> Stats) RunTogether(int n, int seed0, int frames, bool offline)
    {
        var outputs = new string[n];
        var errors = new Exception?[n];
        using var go = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, n).Select(i => new Thread(() =>
        {
            go.Wait();
            try { outputs[i] = InFreshFolder(dir => RunHere(GameArgs(seed0 + i, frames, offline, dir))); }
            catch (Exception e) { errors[i] = e; }
        }, 16 << 20)
        { Name = $"game {i}" }).ToList();
        foreach (var t in threads) t.Start();
        var clock = Stopwatch.StartNew();
        go.Set();
        foreach (var t in threads) t.Join();
        double wall = clock.Elapsed.TotalSeconds;
        if (errors.FirstOrDefault(e => e is not null) is { } failed) throw new InvalidOperationException("a game failed: " + failed, failed);
        return (wall, outputs.Select(Figures).ToList());
    }

    /// <summary>Runs the game's executable as a child process with <paramref name="gameArgs"/>; returns what it printed.</summary>
    public static string RunChild(string[] gameArgs)
    {
        var dll = typeof(GameRunner).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in gameArgs) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game ended with {p.ExitCode}: {stderr.Result}");
        return stdout;
    }

    /// <summary>Runs <paramref name="run"/> on a new data folder and deletes the folder afterwards.</summary>
    public static T InFreshFolder<T>(Func<string, T> run)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-parallel-" + Guid.NewGuid().ToString("N"));
        try { return run(dir); }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>The play figures of the last STATS line of a game's output.</summary>
    public static Dictionary<string, string> Figures(string output)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("STATS ", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("no STATS line in: " + output);
        using var doc = JsonDocument.Parse(line["STATS ".Length..]);
        return PlayFigures.ToDictionary(f => f, f => doc.RootElement.TryGetProperty(f, out var v) ? v.ToString() : "");
    }

    private static string Describe(Dictionary<string, string> f) => string.Join(", ", PlayFigures.Select(k => $"{k} {f.GetValueOrDefault(k)}"));

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
