/*
 * Drives the operator's "players import" command with CSV text and checks the stored players and
 * their places afterwards. Import writes the text to a file in the service's folder, runs the
 * command in this process and returns its exit code, output and errors. The tests seed players
 * through the store first, so that they can tell an update from an insert and see that a refused
 * file leaves the old rows as they were.
 */
using Vimbledrop.Server.Admin;
using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>The operator's bulk load of players: what it adds and updates, the ranking after it, and the files it refuses whole.</summary>
[Collection(ProcessWide.Name)]
public class PlayerImportTests
{
    private static async Task<(int Code, string Output, string Errors)> Import(ServiceWorld w, string csv)
    {
        var file = Path.Combine(w.Folder, "players.csv");
        await File.WriteAllTextAsync(file, csv);
        var output = new StringWriter();
        var errors = new StringWriter();
        var previous = Console.Error;
        // The command's errors are read from Console.Error, which the whole process shares, so it
        // is swapped for the run and put back even when the run throws. The tuple below is
        // evaluated left to right: the run is awaited before either writer is read.
        Console.SetError(errors);
        try { return (await AdminCommands.RunAsync(w.Options, ["players", "import", file], output), output.ToString(), errors.ToString()); }
        finally { Console.SetError(previous); }
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task A_file_adds_new_players_updates_known_ones_and_ranks_them(string engine)
    {
        using var w = new ServiceWorld(engine);
        await w.Store.SetRankAsync("known", "Old", 500);
        await w.Store.SetRankAsync("better", "Keeps", 9_000);
        for (int i = 0; i < 3; i++) await w.Store.AddArchiveAsync("better", null);

        // Four quotes open the literal because the CSV itself holds three in a row, at the end of
        // the "Say" field.
        var (code, output, errors) = await Import(w, """"
            device_id,name,score,archive
            known,"Smith, Jo",700,2
            better,,100,1
            fresh,"Say ""hi""",700,0
            twice,First,50,0

            twice,Second,60,4
            """");
        Assert.True(code == 0, errors);
        // Five data rows name four devices: "fresh" and "twice" are new, "known" and "better"
        // exist. The second "twice" row does not count as another player.
        Assert.Contains("2 player(s) added, 2 updated", output);

        var players = await w.Store.PlayersAsync();
        Assert.Equal(("Smith, Jo", 700L, 2L), players["known"]);
        // A blank name keeps the stored one; a lower score or count does not replace a better one.
        Assert.Equal(("Keeps", 9_000L, 3L), players["better"]);
        Assert.Equal(("Say \"hi\"", 700L, 0L), players["fresh"]);
        Assert.Equal(("Second", 60L, 4L), players["twice"]);

        // Equal scores rank in the file's order; the counts by value agree with the list.
        var ranking = await w.Store.GetRankingAsync(RankingKind.Score, "fresh", null);
        Assert.Equal([new RankRow("Keeps", 9_000), new RankRow("Smith, Jo", 700), new RankRow("Say \"hi\"", 700), new RankRow("Second", 60)], ranking.Top);
        Assert.Equal(3L, ranking.MyRank);
        // The merge counts are now Second 4, Keeps 3 and Smith, Jo 2, which puts "better" second.
        Assert.Equal(2L, (await w.Store.GetRankingAsync(RankingKind.Archive, "better", null)).MyRank);
        // Players who merged nothing are not in the merge ranking.
        Assert.Equal(0L, (await w.Store.GetRankingAsync(RankingKind.Archive, "fresh", null)).MyRank);

        // The service's own writes after the load go on from there.
        await w.Store.SetRankAsync("late", "Late", 700);
        // One player has 9,000 and two reached 700 earlier, so a later 700 is fourth.
        Assert.Equal(4L, (await w.Store.GetRankingAsync(RankingKind.Score, "late", null)).MyRank);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "id,name,score\na,A,1\n", "first line must be" },
        { "device_id,name,score,archive\nok,A,1,0\nbad id!,B,2,0\n", "line 3: the device id" },
        { "device_id,name,score,archive\nok,A,1,0\nc,\"B\u0007\",2,0\n", "line 3: the name breaks the name rule" },
        { "device_id,name,score,archive\nok,A,1,0\nc,ABCDEFGHIJKLMNOPQRSTUVWXYZ,2,0\n", "line 3: the name breaks the name rule (TooLong)" },
        { "device_id,name,score,archive\nok,A,-1,0\nc,C,2147483648,0\n", "line 3: the score" },
        { "device_id,name,score,archive\nok,A,1,x\n", "line 2: the archive count" },
        { "device_id,name,score,archive\nok,\"A,1,0\n", "line 2: a quoted field is not closed" },
        { "device_id,name,score,archive\nok,A,1\n", "line 2: 3 fields, expected 4" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_with_a_bad_line_is_refused_whole(string csv, string message)
    {
        using var w = new ServiceWorld();
        await w.Store.SetRankAsync("known", "Old", 500);
        var (code, _, errors) = await Import(w, csv);
        Assert.Equal(1, code);
        Assert.Contains(message, errors);
        // Several of the files hold a good "ok" row before the bad line; finding just "known"
        // shows that row was not stored either.
        Assert.Equal(["known"], (await w.Store.PlayersAsync()).Keys);
        Assert.Equal(("Old", 500L, 0L), (await w.Store.PlayersAsync())["known"]);
    }
}
