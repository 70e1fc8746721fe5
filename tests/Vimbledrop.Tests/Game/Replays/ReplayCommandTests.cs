/*
 * Runs the game's command line with --headless --replay in-process and checks the exit code
 * against the JSON on the REPLAY line. Played makes a real recording with the autoplay bot, the
 * tests write it or a bad file into a private temporary folder, and Run feeds that path to
 * GameRunner. The codes checked are 0 for a match, 1 for a mismatch and 2 for a file that cannot
 * be read.
 */
using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Replays;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Replays;

/// <summary>--replay FILE headless: the REPLAY line and its exit codes, for an honest game, a forged score and files it cannot read.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vimbledrop-replay-cmd-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private static (int code, JsonElement line) Run(string file)
    {
        // The output goes to a string instead of the console. Single throws unless exactly one
        // line starts with "REPLAY ", so a missing or repeated report fails the test too.
        var output = new StringWriter();
        int code = GameRunner.Run(CommandLine.Parse(["--headless", "--replay", file]), output);
        var text = output.ToString().Split('\n').Single(l => l.StartsWith("REPLAY ", StringComparison.Ordinal));
        // Clone detaches the element from its JsonDocument, so callers can read it without holding
        // the document.
        return (code, JsonDocument.Parse(text["REPLAY ".Length..]).RootElement.Clone());
    }

    /// <summary>A real game: the autoplay bot piles balls up until the game is over.</summary>
    private Replay Played()
    {
        Replay? finished = null;
        using (var w = new GameWorld(9, start: false))
        {
            w.Host.Start(Vimbledrop.Scenes.GameScene.Name);
            // The recording arrives through this callback, not as a return value, so the variable
            // stays null until the recorder hands over a game.
            var recorder = new ReplayRecorder { Finished = r => finished = r };
            w.Gm.PlayLog = recorder;
            // Balls drop at x from -330 up to just under -240, a narrow strip that piles up
            // quickly.
            w.Host.AddDriver(new AutoplayBot(10, (_, r) => -330 + (float)r.NextDouble() * 90));
            w.RunUntil(() => w.Gm.IsRefusing, 200);
            // The reset comes before finished is read, because the recorder has to close the game
            // and hand it over first.
            w.Gm.ResetGame();
        }
        return finished!;
    }

    [Fact]
    public void An_honest_game_matches_and_a_forged_score_does_not()
    {
        var honest = Played();
        Assert.True(honest.ClaimedScore > 0);
        var file = Path.Combine(_dir, "honest.vdr");
        File.WriteAllBytes(file, ReplayFile.Encode(honest));
        var (code, line) = Run(file);
        Assert.Equal(0, code);
        Assert.True(line.GetProperty("match").GetBoolean());
        Assert.Equal(honest.ClaimedScore, line.GetProperty("score").GetInt32());

        // Only the claim changes and the inputs stay the same, so the simulation still reaches the
        // honest score and the two numbers must differ.
        honest.ClaimedScore = 999_999;
        File.WriteAllBytes(file, ReplayFile.Encode(honest));
        (code, line) = Run(file);
        Assert.Equal(1, code);
        Assert.False(line.GetProperty("match").GetBoolean());
        Assert.Equal(999_999, line.GetProperty("claimed").GetInt32());
        Assert.NotEqual(999_999, line.GetProperty("score").GetInt32());
    }

    [Fact]
    public void An_impossible_input_is_a_mismatch_that_says_where()
    {
        // A drop on the very first step, before any ball was picked up.
        var replay = new Replay { Seed = 4, MaxRevives = 1, Steps = 120, ClaimedScore = 1 };
        replay.Inputs.Add(ReplayInput.Drop(0, 0));
        var file = Path.Combine(_dir, "impossible.vdr");
        File.WriteAllBytes(file, ReplayFile.Encode(replay));
        var (code, line) = Run(file);
        Assert.Equal(1, code);
        Assert.Contains("step 0: Drop", line.GetProperty("problem").GetString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void A_file_it_cannot_read_exits_2_with_a_reason(string what)
    {
        var file = Path.Combine(_dir, what + ".vdr");
        // The "missing" case writes nothing, so its path names no file.
        if (what == "garbage") File.WriteAllText(file, "no replay here");
        var (code, line) = Run(file);
        Assert.Equal(2, code);
        Assert.False(string.IsNullOrEmpty(line.GetProperty("error").GetString()));
    }
}
