/*
 * Tests the store directly and through the operator's commands, with a fresh ServiceWorld
 * supplying store, options, folder and HTTP access for each test. The first two tests run once per
 * database engine that ServiceWorld lists, the others on its default. Command tests call
 * AdminCommands.RunAsync with the world's options, then look at the same data through the store or
 * over HTTP, so a command's effect is judged by what others would see and not by its exit code
 * alone.
 */
using Vimbledrop.Server;
using Vimbledrop.Server.Admin;
using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>The data layer itself: its schema steps, concurrent writes, the reused leading list and the operator's commands.</summary>
[Collection(ProcessWide.Name)]
public class StoreTests
{
    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Concurrent_writes_of_one_device_are_all_counted_and_the_best_score_wins(string engine)
    {
        using var w = new ServiceWorld(engine);
        // All 400 writes are started before any is awaited, so they compete for the same player
        // row, which may not even exist yet.
        var tasks = new List<Task>();
        for (int i = 0; i < 200; i++)
        {
            tasks.Add(w.Store.AddArchiveAsync("busy", "Busy"));
            tasks.Add(w.Store.SetRankAsync("busy", "Busy", i * 7 % 1000));
        }
        await Task.WhenAll(tasks);
        var row = (await w.Store.PlayersAsync())["busy"];
        // The best score is 994, from i = 142. The last one sent is 199 * 7 % 1000 = 393, so a
        // store that kept the latest write instead of the highest would fail here. An archive
        // count below 200 would mean lost updates.
        Assert.Equal(("Busy", (long)Enumerable.Range(0, 200).Max(i => i * 7 % 1000), 200L), (row.Name, row.Score, row.Archive));
        // A null name is accepted, and the call returns the count after its own addition.
        Assert.Equal(201, await w.Store.AddArchiveAsync("busy", null));
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Starting_again_keeps_the_data_and_a_newer_schema_is_refused(string engine)
    {
        using var w = new ServiceWorld(engine);
        await w.Store.SetRankAsync("a", "Ann", 5);
        // The store has already taken a write, so its tables exist: running the schema steps again
        // must neither fail nor clear them.
        await w.Store.MigrateAsync();
        Assert.Equal(5L, (await w.Store.PlayersAsync())["a"].Score);

        // A later version of the server has been here.
        w.ExecRaw("INSERT INTO schema_version (version) VALUES (99)");
        // The message has to name the version found, so that the operator can tell why the start
        // was refused.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => w.Store.MigrateAsync());
        Assert.Contains("99", e.Message);
    }

    [Fact]
    public async Task A_reused_leading_list_never_contradicts_the_asking_players_own_row()
    {
        // Five minutes is far longer than the test takes, so a changed list further down cannot be
        // explained by the reused one expiring.
        using var w = new ServiceWorld(options: new ServiceOptions { DevicePerSecond = 0, AddressPerSecond = 0, NewPlayersPerHour = 0, TopListReuse = TimeSpan.FromMinutes(5) });
        await w.Store.SetRankAsync("a", "Ann", 100);
        await w.Store.SetRankAsync("b", "Bob", 50);
        // Takes the list while Ann still leads; this is the one that later requests could reuse.
        var first = await w.Store.GetRankingAsync(RankingKind.Score, "a", null);
        Assert.Equal([new RankRow("Ann", 100), new RankRow("Bob", 50)], first.Top);

        // Bob overtakes Ann; Ann's own view stays the reused list where it agrees with her row...
        await w.Store.SetRankAsync("b", "Bob", 500);
        // ...but Bob, whose row moved, gets a list that shows it.
        var bob = await w.Store.GetRankingAsync(RankingKind.Score, "b", null);
        // The reused list would still show Bob second with 50, contradicting the place and value
        // returned beside it.
        Assert.Equal((1L, 500L), (bob.MyRank, bob.MyValue));
        Assert.Equal(new RankRow("Bob", 500), bob.Top[0]);
        // Ann's score is unchanged, but her place has gone from first to second, and the list she
        // now gets agrees with that.
        Assert.Equal([new RankRow("Bob", 500), new RankRow("Ann", 100)], (await w.Store.GetRankingAsync(RankingKind.Score, "a", null)).Top);
    }

    /// <summary>
    /// Pairs a command line with a fragment its error must contain. PIC, VIDEO and the FIFO, ZERO,
    /// HUGE and DIR names are placeholders that the test swaps for real paths. The rest of a promo
    /// command is kept plausible so that the intended fault is the one reported: the javascript:
    /// link, for example, does carry an id=.
    /// </summary>
    public static TheoryData<string[], string> BadCommands => new()
    {
        { ["config", "set", "[1,2]"], "JSON object" },
        { ["config", "set", "{nope"], "not JSON" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/app", "--onelink", "https://go.example", "--code", "c", "--picture", "PIC"], "id=" },
        { ["promo", "add", "--package", "com.x", "--link", "javascript:alert(1)?id=x", "--onelink", "https://go.example", "--code", "c", "--picture", "PIC"], "http or https" },
        { ["promo", "add", "--package", "../x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c", "--picture", "PIC"], "package name" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c", "--picture", "VIDEO"], "expected .png or .jpg" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c"], "--video or --picture" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x\nFORGED LINE", "--onelink", "https://go.example", "--code", "c", "--picture", "PIC"], "one-line http or https" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example/a b", "--code", "c", "--picture", "PIC"], "one-line http or https" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://user:pw@go.example/", "--code", "c", "--picture", "PIC"], "one-line http or https" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c", "--video", "FIFO.mp4"], "not a regular file" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c", "--video", "ZERO.mp4"], "not a regular file" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c", "--video", "HUGE.mp4"], "larger than 32 MiB" },
        { ["promo", "add", "--package", "com.x", "--link", "https://s.example/?id=x", "--onelink", "https://go.example", "--code", "c", "--picture", "DIR.png"], "is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public async Task The_operators_commands_refuse_bad_values_and_change_nothing(string[] args, string message)
    {
        using var w = new ServiceWorld();
        // Files that are not what they seem: a FIFO, a link to /dev/zero, a sparse file over the cap, a folder.
        string Odd(string name)
        {
            // Creates the odd file only for the case that names it, inside the world's folder, and
            // returns the full path to put in the arguments.
            var path = Path.Combine(w.Folder, name);
            switch (name)
            {
                case "FIFO.mp4": using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit(); break;
                case "ZERO.mp4": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // SetLength makes the file one byte too large without writing any content, so the
                // case stays quick.
                case "HUGE.mp4": using (var f = File.Create(path)) f.SetLength(AdminCommands.MaxFileBytes + 1); break;
                case "DIR.png": Directory.CreateDirectory(path); break;
            }
            return path;
        }
        // ToList is needed because Select is lazy: each further pass over the arguments would call
        // Odd again and try to create a link or FIFO that already exists.
        var resolved = args.Select(a => a == "PIC" ? PromotionClip.Picture : a == "VIDEO" ? PromotionClip.Video
            : a is "FIFO.mp4" or "ZERO.mp4" or "HUGE.mp4" or "DIR.png" ? Odd(a) : a).ToList();
        var errors = new StringWriter();
        var previous = Console.Error;
        // Refusals are written to Console.Error and not to the writer passed to RunAsync, so the
        // process-wide stream is captured here and restored in the finally block.
        Console.SetError(errors);
        try
        {
            var run = AdminCommands.RunAsync(w.Options, resolved, TextWriter.Null);
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) != run)
            {
                // Opening the write end frees a command stuck on reading the FIFO. The check comes
                // first because FileMode.Open throws when the file is absent, which would hide the
                // real failure.
                if (resolved.Contains(Path.Combine(w.Folder, "FIFO.mp4"))) using (new FileStream(Path.Combine(w.Folder, "FIFO.mp4"), FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("the command hung");
            }
            // Exit code 2 marks a refused command, where success gives 0.
            Assert.Equal(2, await run);
        }
        finally { Console.SetError(previous); }
        Assert.Contains(message, errors.ToString());
        // A new world has neither a remote configuration nor promotions, so finding both still
        // empty shows that the refused command stored nothing before it gave up.
        Assert.Null(await w.Store.GetSettingAsync(SqlStore.RemoteConfigKey));
        Assert.Empty((await w.Store.GetPromotionsAsync()).Items);
    }

    [Fact]
    public async Task An_added_promotion_is_listed_with_its_files_which_are_served_as_stored()
    {
        using var w = new ServiceWorld();
        Assert.Equal(0, await AdminCommands.RunAsync(w.Options, ["promo", "add", "--package", "com.vimbledrop.game",
            "--link", "https://vimbledrop.example/store?id=com.vimbledrop.game", "--onelink", "https://vimbledrop.example/s/invite",
            "--code", "spring", "--video", PromotionClip.Video, "--picture", PromotionClip.Picture], TextWriter.Null));
        // Reads the list over HTTP, the way a client gets it, so the test covers the path from the
        // command through the database to the reply.
        var (status, body) = w.Post("JSON/GetCPI/com.vimbledrop.game/linux/en", "null");
        Assert.Equal(200, status);
        var list = System.Text.Json.JsonDocument.Parse(body).RootElement;
        // The list's version is 1 after the first addition and 2 after the removal below, so it
        // counts changes and not entries.
        Assert.Equal(("VD", "1"), (list.GetProperty("PR_CODE").GetString(), list.GetProperty("PR_VERSION").GetString()));
        var item = Assert.Single(list.GetProperty("DATA").EnumerateArray().ToList());
        // The addresses are requested just as the list gives them, so a listed address that the
        // service cannot serve fails here.
        var video = w.Get(item.GetProperty("VIDEO").GetString()!);
        Assert.Equal((200, "video/mp4"), (video.Status, video.Type));
        // Compared byte for byte with the source files, so any change made while storing or
        // serving them would show.
        Assert.Equal(await File.ReadAllBytesAsync(PromotionClip.Video), video.Body);
        Assert.Equal(await File.ReadAllBytesAsync(PromotionClip.Picture), w.Get(item.GetProperty("BANNER").GetString()!).Body);

        // Removing it moves the list on and takes its files away.
        Assert.Equal(0, await AdminCommands.RunAsync(w.Options, ["promo", "remove", "spring"], TextWriter.Null));
        Assert.Equal("2", (await w.Store.GetPromotionsAsync()).Version);
        // Uses the address taken from the earlier list, as a client still holding that list would.
        Assert.Equal(404, w.Get(item.GetProperty("VIDEO").GetString()!).Status);
    }
}
