/*
 * Checks which finished games the replay library keeps on disk, and which recording is sent along
 * with a best score. Most tests pass small made-up replays to Keep and read them back through
 * Best, Daily and LastGamePaths. The last test lets a real game world fill the folder and replays
 * what it kept. Each test case works in a temporary folder of its own, which Dispose deletes.
 */
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Replays;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Replays;

public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vimbledrop-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Fills in just what the library sorts by and is never simulated. A non-empty daily key
    /// switches the mode to Daily and takes the seed from that date; otherwise the seed is 1.
    /// </summary>
    private static Replay Game(int score, DateTime at, string daily = "") => new()
    {
        ClaimedScore = score,
        PlayedAt = at,
        Steps = 10,
        Mode = daily.Length > 0 ? ReplayMode.Daily : ReplayMode.Normal,
        DailyDate = daily,
        Seed = daily.Length > 0 ? (ulong)Vimbledrop.Game.DailyDrop.SeedOf(daily) : 1,
    };

    [Fact]
    public void A_score_is_sent_with_the_recording_of_the_game_that_made_it_and_only_that()
    {
        var day = new DateTime(2026, 12, 20, 9, 0, 0);
        Assert.Null(GameComposition.BestReplayOf(_dir, 900));                  // nothing kept yet
        new ReplayLibrary(_dir).Keep(Game(900, day), day);
        var sent = GameComposition.BestReplayOf(_dir, 900);
        Assert.NotNull(sent);
        var replay = ReplayFile.Decode(Convert.FromBase64String(sent!), out var refusal);
        Assert.Null(refusal);
        Assert.Equal(900, replay!.ClaimedScore);
        // The kept game scored 900, so it cannot stand as proof for 950 and nothing is sent.
        Assert.Null(GameComposition.BestReplayOf(_dir, 950));                  // a best the kept game did not reach
        var resumed = Game(1000, day.AddMinutes(1));
        resumed.StartBoard = new Vimbledrop.Data.GameData.SaveData { score = 400 };
        // At 1000 this game beats the 900 and its score equals the one asked for, so the start
        // board is what keeps it from being sent.
        new ReplayLibrary(_dir).Keep(resumed, day);
        Assert.Null(GameComposition.BestReplayOf(_dir, 1000));                 // a game from a board of its own: the service could not check it
    }

    [Fact]
    public void It_keeps_the_best_game_the_last_ten_and_a_week_of_daily_bests()
    {
        var library = new ReplayLibrary(_dir);
        var day = new DateTime(2026, 12, 20, 9, 0, 0);
        // Twelve games a minute apart. The 900 is second, so it falls outside the last ten (100 to
        // 90) and can survive only as the best game.
        int[] scores = [300, 900, 100, 500, 700, 200, 800, 50, 60, 70, 80, 90];
        for (int i = 0; i < scores.Length; i++) library.Keep(Game(scores[i], day.AddMinutes(i)), day);
        Assert.Equal(900, library.Best()!.ClaimedScore);
        var last = library.LastGamePaths();
        Assert.Equal(10, last.Count);
        // The paths run from newest to oldest, so the first is the game that scored 90.
        Assert.Equal(90, ReplayLibrary.Load(last[0])!.ClaimedScore);
        // Nine days, 20 to 28 December, are two more than the week kept, so the files for the 20th
        // and 21st must be gone.
        for (int d = 0; d < 9; d++)
        {
            var date = day.AddDays(d);
            var key = date.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
            library.Keep(Game(100 + d, date, key), date);
            // A later but lower score on the same day must not replace that day's best. On the
            // 28th d is 8, so the 108 has to remain.
            library.Keep(Game(50, date.AddMinutes(1), key), date);
        }
        var kept = Directory.GetFiles(library.Folder, "daily-*.vdr").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(7, kept.Length);
        Assert.Equal("daily-20261222.vdr", kept[0]);
        Assert.Equal(108, library.Daily("20261228")!.ClaimedScore);
        Assert.Equal(900, library.Best()!.ClaimedScore);
    }

    [Fact]
    public void A_damaged_best_game_is_set_aside_and_the_next_game_takes_its_place()
    {
        var library = new ReplayLibrary(_dir);
        Directory.CreateDirectory(library.Folder);
        File.WriteAllText(library.BestPath, "not a replay");
        Assert.Null(library.Best());
        // Reading the damaged file is what moves it to .bad, which frees the path for the next
        // best game.
        Assert.True(File.Exists(library.BestPath + ".bad"));
        // With no readable best left, even a score of 10 takes the place.
        library.Keep(Game(10, DateTime.Now), DateTime.Now);
        Assert.Equal(10, library.Best()!.ClaimedScore);
    }

    [Fact]
    public void Every_game_of_a_run_is_kept_and_each_replays_to_its_score()
    {
        // Three games one after the other on one field: each later game starts in a world that saw the earlier ones.
        using (var w = new GameWorld(4, dataDir: _dir, start: false))
        {
            w.Host.Start(Vimbledrop.Scenes.GameScene.Name);
            w.Host.AddDriver(new AutoplayBot(5, (_, r) => -330 + (float)r.NextDouble() * 90));
            // Two replays means two games are over, and waiting for the next mouse-down means the
            // third is ready to play. The world is disposed before the library is read.
            w.RunUntil(() => w.Gm.Replays >= 2 && w.Gm.m_gameState == Vimbledrop.Game.GameState.WaitForMouseDown, 900);
        }
        var kept = new ReplayLibrary(_dir).LastGamePaths();
        // This guards the loop below, which would pass without checking anything if no games were
        // kept.
        Assert.True(kept.Count >= 2, $"{kept.Count} games kept");
        foreach (var path in kept)
        {
            var replay = ReplayLibrary.Load(path)!;
            var again = ReplayRunner.Play(replay);
            Assert.True(again.Matches, $"{Path.GetFileName(path)}: {again.Score} of {again.ClaimedScore}, {again.Problem}");
        }
    }
}
