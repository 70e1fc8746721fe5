using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Online;
using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Game.App;

/// <summary>Headless runs of the whole game against the service it hosts for itself.</summary>
public class HeadlessServiceRunTests
{
    // The ranking opened at 3 s of simulated time; the screen dumped half a second later and at the run's end (100 s).
    private static string Script(string early) => $"at 2 click OnClickMenuOpen\nat 3 click OnClickRank\nat 3.5 dump {early}\n";

    private static readonly (string Device, string Name, int Score)[] Players =
        [("d-ana", "Ana", 4100), ("d-bo", "Bo", 2900), ("d-cy", "Cy", 1700)];

    [Fact]
    public async Task A_script_opening_the_ranking_shows_the_services_rows_and_two_runs_dump_the_same()
    {
        using var dir = new TempFolder();
        var database = dir.File("ranked.db");
        using (var store = new SqliteStore(database))
        {
            await store.MigrateAsync();
            foreach (var (device, name, score) in Players) await store.SetRankAsync(device, name, score);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var dumps = new List<string>();
        for (int run = 1; run <= 2; run++)
        {
            var data = Path.Combine(dir.Path, "run" + run);
            Directory.CreateDirectory(data);
            // The same service database in both runs (a copy: each run writes to its own).
            File.Copy(database, Path.Combine(data, EmbeddedServer.DatabaseFile));
            var dump = Path.Combine(data, "end.json");
            var early = Path.Combine(data, "early.json");
            var script = Path.Combine(data, "rank.txt");
            File.WriteAllText(script, Script(early));
            Assert.Equal(0, GameRunner.Run(CommandLine.Parse(["--headless", "--skip-splash", "--seed", "5", "--frames", "6000",
                "--data-dir", data, "--script", script, "--dump", dump])));
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dumps.Add(File.ReadAllText(early));
            dumps.Add(File.ReadAllText(dump));
        }

        // Half a second after the press (and at the end) the rows are shown, and both runs saw the same.
        foreach (var shown in dumps.Take(2)) AssertShowsThePlayers(shown);
        Assert.Equal(dumps[0], dumps[2]);
        Assert.Equal(dumps[1], dumps[3]);
    }

    private static void AssertShowsThePlayers(string dump)
    {
        using var doc = JsonDocument.Parse(dump);
        Assert.Equal(["PopupRanking"], doc.RootElement.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        var shown = doc.RootElement.GetProperty("texts").EnumerateArray()
            .Where(t => t.TryGetProperty("popup", out var p) && p.GetString() == "PopupRanking")
            .Select(t => t.GetProperty("text").GetString()).ToList();
        foreach (var (_, name, score) in Players)
        {
            Assert.Contains(name, shown);
            Assert.Contains(score.ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        }
    }
}
