using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Game.App;

/// <summary>Several games in one process: each plays on its own host exactly as it plays alone.</summary>
public class ParallelGamesTests
{
    private static readonly string[] Figures = ["score", "drops", "merges", "balls", "turns", "games_over", "max_level"];

    // The real game as `--headless --autoplay --seed S --frames F --stats --offline` runs it; the figures of its STATS line.
    private static string Play(int seed, int frames)
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        int code = GameRunner.Run(CommandLine.Parse(["--headless", "--autoplay", "--offline", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--data-dir", dir.Path]), output);
        Assert.Equal(0, code);
        var line = output.ToString().Split('\n').Last(l => l.StartsWith("STATS ", StringComparison.Ordinal));
        using var stats = JsonDocument.Parse(line["STATS ".Length..]);
        return string.Join(", ", Figures.Select(f => $"{f} {stats.RootElement.GetProperty(f)}"));
    }

    [Fact]
    public void Four_seeded_games_on_four_threads_end_as_each_ends_played_alone()
    {
        int[] seeds = [31, 32, 33, 34];
        const int frames = 2400;
        var alone = seeds.Select(s => Play(s, frames)).ToArray();
        Assert.Equal(seeds.Length, alone.Distinct().Count()); // four different games, or the comparison proves little

        var together = new string?[seeds.Length];
        var failures = new Exception?[seeds.Length];
        using var go = new Barrier(seeds.Length);
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            go.SignalAndWait();
            try { together[i] = Play(seed, frames); }
            catch (Exception e) { failures[i] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(failures, f => Assert.Null(f));
        Assert.Equal(alone, together);
    }
}
