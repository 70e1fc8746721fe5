/*
 * Plays one game across several launches that share a data folder, then checks that the kept
 * recording replays to the same score and board. Launch opens a world on the folder, PlayFor runs
 * it, and disposing it stands for quitting; FinishAndQuit plays the last launch to its end and
 * reads the finished game from the library. Crashes are imitated by copying the folder while a
 * launch is still running and going on from the copy. The remaining tests cover kept recordings
 * that do not belong to the saved game, and handmade replays whose resumes are impossible.
 */
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Game;
using Vimbledrop.Replays;
using Vimbledrop.Server.Verification;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Replays;

/// <summary>
/// A game played over several launches on one data folder is one recording: each launch goes on
/// from the kept recording of the saved game, and playing it again reproduces each save it resumed
/// from and ends on the same board and score.
/// </summary>
public class ResumedRecordingTests
{
    /// <summary>
    /// Returns a path without creating the folder. CopyFolder relies on that, since it does not
    /// overwrite files.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "vimbledrop-resume-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>One launch of the game on <paramref name="dir"/>, played by the autoplay bot under a window's uneven clock.</summary>
    private static GameWorld Launch(string dir, int seed, bool pile = true)
    {
        // Each launch gets its own seed for the world, the frame times and the bot, so a resumed
        // game cannot come out right just by repeating the earlier launch.
        var w = new GameWorld(seed, dataDir: dir, ads: "on", frameTimes: ReplayDeterminismTests.Jitter(seed));
        Func<GameManager, Random, float>? column = pile ? (_, r) => -330 + (float)r.NextDouble() * 90 : null;
        w.Host.AddDriver(new AutoplayBot(seed + 1, column));
        return w;
    }

    private static void PlayFor(GameWorld w, double seconds)
    {
        // The end is counted from the world's current time, so repeated calls on one world add up.
        // The loop also stops at the game-over popup, so a call may play for less than asked.
        var end = w.Host.GameSeconds + seconds;
        while (w.Host.GameSeconds < end && TXPopup.FindPopup<PopupLose>() == null) w.Host.RunFrame();
    }

    private static ReplayRecorder Recorder(GameWorld w) => (ReplayRecorder)w.Gm.PlayLog!;

    /// <summary>
    /// Keeps the order of Balls, because AssertSameBoard compares the two lists index by index.
    /// </summary>
    private static List<BallState> Board(GameWorld w) =>
        w.Balls().Select(b => new BallState(b.m_level, b.m_rigidbody.position.X, b.m_rigidbody.position.Y)).ToList();

    /// <summary>Plays the last launch to the game-over popup and quits: the finished game is kept in the library.</summary>
    private static (Replay replay, int score, List<BallState> board) FinishAndQuit(GameWorld w, string dir)
    {
        // 400 seconds is a ceiling: the popup normally ends the loop sooner, and the next line
        // fails if it never came.
        PlayFor(w, 400);
        Assert.NotNull(TXPopup.FindPopup<PopupLose>());
        // Score and board are read before Dispose, while the world still holds them. This method
        // disposes the world it is given, so callers pass it without a using of their own.
        var score = w.Data.NowScore;
        var board = Board(w);
        w.Dispose();
        var library = new ReplayLibrary(dir);
        // Single also checks that the earlier launches left no partial games in the library: the
        // whole run must be one entry.
        var kept = ReplayLibrary.Load(library.LastGamePaths().Single()) ?? throw new InvalidOperationException("no game kept");
        Assert.False(File.Exists(new RecordingInProgress(dir).FilePath), "the finished game's recording is still kept as in progress");
        return (kept, score, board);
    }

    /// <summary>
    /// Replays headless and asks for three things: no problem on the way, the same score, and the
    /// same balls within the tolerance of AssertSameBoard. The score alone could agree while the
    /// boards had drifted apart.
    /// </summary>
    private static void AssertReplaysTo(Replay replay, int score, List<BallState> board)
    {
        var again = ReplayRunner.Play(replay);
        Assert.True(again.Problem is null, again.Problem);
        Assert.Equal(score, again.Score);
        Assert.True(again.Matches);
        ReplayDeterminismTests.AssertSameBoard(board, again.Board);
    }

    [Fact]
    public void A_game_played_over_three_launches_is_one_replay_that_plays_to_its_end()
    {
        var dir = NewFolder();
        try
        {
            using (var first = Launch(dir, 11)) PlayFor(first, 12);
            using (var second = Launch(dir, 12))
            {
                // No start board means the launch went on with the kept recording; a recording
                // begun anew from the saved game would carry one.
                Assert.Null(Recorder(second).Current!.StartBoard);
                PlayFor(second, 12);
            }
            var (replay, score, board) = FinishAndQuit(Launch(dir, 13), dir);
            Assert.Null(replay.StartBoard);
            var resumes = replay.Inputs.Where(i => i.Kind == ReplayInputKind.Resume).ToList();
            // Three launches make two resumes, since the first one starts the game.
            Assert.Equal(2, resumes.Count);
            // Each goes on from the save just before it.
            foreach (var resume in resumes)
            {
                var before = replay.Inputs[replay.Inputs.IndexOf(resume) - 1];
                // A resume names its save by step in Value and stands one step after it: a save at
                // step 700 is followed by a resume at 701 with Value 700.
                Assert.Equal((ReplayInputKind.Save, resume.Value, resume.Value + 1), (before.Kind, before.Step, resume.Step));
            }
            Assert.Equal(score, replay.ClaimedScore);
            AssertReplaysTo(replay, score, board);
            // The service checks it as any other game.
            var verdict = new GameReplayChecker().Check(ReplayFile.Encode(replay), score);
            Assert.Equal(ReplayStatus.Verified, verdict.Status);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Play_after_the_last_save_is_dropped_and_the_game_goes_on_from_the_save()
    {
        var dir = NewFolder();
        try
        {
            using (var first = Launch(dir, 21)) PlayFor(first, 10);
            using (var second = Launch(dir, 22))
            {
                PlayFor(second, 6);
                // Quit just after a drop, while the ball falls: the quit saves nothing, so the drop is lost.
                Assert.True(second.RunUntil(() => second.Gm.m_gameState == GameState.WaitForDrop, 20));
                // Makes sure there is something to lose: if the last input were a save, the quit
                // would drop nothing and the test would prove nothing.
                Assert.NotEqual(ReplayInputKind.Save, Recorder(second).Current!.Inputs[^1].Kind);
            }
            var (replay, score, board) = FinishAndQuit(Launch(dir, 23), dir);
            // The drop that was lost leaves no trace in the count: the second and third launches
            // add one resume each.
            Assert.Equal(2, replay.Inputs.Count(i => i.Kind == ReplayInputKind.Resume));
            AssertReplaysTo(replay, score, board);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_launch_after_a_crash_goes_on_from_the_save_that_reached_the_disk()
    {
        var dir = NewFolder();
        var crashed = NewFolder();
        try
        {
            using (var first = Launch(dir, 31)) PlayFor(first, 10);
            using (var second = Launch(dir, 32))
            {
                // The process dies here: what is on disk now is all the next launch has.
                PlayFor(second, 9.3);
                // The copy is taken before the using block disposes the world, so nothing written
                // on quitting can reach the folder the next launch uses.
                CopyFolder(dir, crashed);
            }
            var (replay, score, board) = FinishAndQuit(Launch(crashed, 33), crashed);
            // One resume is from the second launch, which never quit as far as the copy knows, so
            // its recording must have been on disk before the copy was made.
            Assert.Equal(2, replay.Inputs.Count(i => i.Kind == ReplayInputKind.Resume));
            AssertReplaysTo(replay, score, board);
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(crashed, true);
        }
    }

    [Fact]
    public void A_save_on_leaving_the_window_is_of_the_last_whole_step_and_a_launch_goes_on_from_it()
    {
        var dir = NewFolder();
        var crashed = NewFolder();
        int leftAt;
        try
        {
            using (var first = Launch(dir, 51))
            {
                PlayFor(first, 8);
                // WaitForMouseUp is the state with the ball held, so the window is left in the
                // middle of an aim.
                Assert.True(first.RunUntil(() => first.Gm.m_gameState == GameState.WaitForMouseUp, 10));
                // The focus change is only queued here; the frame that follows handles it and
                // makes the save.
                first.Host.Input.Focus(false);
                first.Host.RunFrame();
                // The window is left with the ball held and the pile still moving; the process dies here.
                var inputs = Recorder(first).Current!.Inputs;
                Assert.Equal((ReplayInputKind.Save, ReplayInputKind.FocusLost), (inputs[^2].Kind, inputs[^1].Kind));
                // The save belongs to the last step that was completed and the focus change to the
                // one after it, so a launch can go on from a whole step.
                Assert.Equal(inputs[^1].Step - 1, inputs[^2].Step);
                leftAt = inputs[^2].Step;
                CopyFolder(dir, crashed);
            }
            // Seed 52 resumes from the copy, which ends at the save made on leaving the window.
            var (replay, score, board) = FinishAndQuit(Launch(crashed, 52), crashed);
            // The focus change after the save went with the rest of that launch.
            Assert.Equal(leftAt, replay.Inputs.Single(i => i.Kind == ReplayInputKind.Resume).Value);
            AssertReplaysTo(replay, score, board);
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(crashed, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Keeps the layout below the folder and creates subfolders as needed. File.Copy without
        // overwrite throws if a target exists, so the destination has to be fresh.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static TheoryData<string> KeptRecordingsOfAnotherBoard => new() { "damaged", "another game", "an earlier save", "none" };

    [Theory]
    [MemberData(nameof(KeptRecordingsOfAnotherBoard))]
    public void A_kept_recording_that_is_not_of_the_saved_game_is_not_continued(string kept)
    {
        var dir = NewFolder();
        var other = NewFolder();
        try
        {
            var path = new RecordingInProgress(dir).FilePath;
            byte[]? earlier = null;
            using (var first = Launch(dir, 41))
            {
                PlayFor(first, 5);
                // Taken after 5 seconds and before 6 more, so these bytes are a valid recording of
                // the same game whose last save is older than the saved board. Reading fails if no
                // save has been written by then.
                earlier = File.ReadAllBytes(path);
                PlayFor(first, 6);
            }
            switch (kept)
            {
                case "damaged":
                    var bytes = File.ReadAllBytes(path);
                    // XOR with a non-zero mask always changes the byte, so the file is damaged
                    // whatever it held.
                    bytes[1] ^= 0x5A;
                    File.WriteAllBytes(path, bytes);
                    break;
                case "another game":
                    using (var game = Launch(other, 42)) PlayFor(game, 8);
                    // This recording is intact but its saves are of another board, so only the tie
                    // to the saved game can give it away.
                    File.Copy(new RecordingInProgress(other).FilePath, path, overwrite: true);
                    break;
                case "an earlier save":
                    File.WriteAllBytes(path, earlier);
                    break;
                case "none":
                    File.Delete(path);
                    break;
            }
            // There is no using here because FinishAndQuit disposes this world.
            var second = Launch(dir, 43);
            var recording = Recorder(second).Current!;
            // Recorded from the board it resumed, as a game with no earlier recording is.
            Assert.NotNull(recording.StartBoard);
            // A resume needs a save earlier in the same recording, and this one begins at the
            // resumed board, so it must have none.
            Assert.DoesNotContain(recording.Inputs, i => i.Kind == ReplayInputKind.Resume);
            if (kept == "damaged") Assert.True(File.Exists(path + ".bad"), "the damaged recording was not set aside");
            // It plays from that board and its draws to the same end; the service cannot take a board of the player's for a checked one.
            var (replay, score, board) = FinishAndQuit(second, dir);
            // The replay still runs true on its own terms, while the service below refuses it
            // because its start board cannot be checked.
            AssertReplaysTo(replay, score, board);
            var verdict = new GameReplayChecker().Check(ReplayFile.Encode(replay), score);
            Assert.Equal(ReplayStatus.Rejected, verdict.Status);
            Assert.Contains("board", verdict.Reason);
        }
        finally
        {
            Directory.Delete(dir, true);
            // The second folder is created in the "another game" case alone, and deleting a folder
            // that does not exist would throw.
            if (Directory.Exists(other)) Directory.Delete(other, true);
        }
    }

    /// <summary>A replay of a few steps on the normal field, its inputs made by hand.</summary>
    private static Replay HandMade(params ReplayInput[] inputs) => new()
    {
        Seed = 5,
        MaxRevives = 1,
        Steps = inputs.Max(i => i.Step) + 30,
        Inputs = [new ReplayInput(0, ReplayInputKind.Resize, X: 540, Y: 960), .. inputs],
    };

    /// <summary>
    /// Each row breaks one rule and names the words expected in the problem. The third row has its
    /// resume in the right place, one step after the save, so what is refused is the save itself.
    /// In the row with too many resumes, resume k stands at step 2k and names step 2k - 1, where
    /// there is no save either; the expected text is about the count, so that has to be reported
    /// first.
    /// </summary>
    public static TheoryData<string, Replay, string> ImpossibleResumes => new()
    {
        { "no save at all", HandMade(new ReplayInput(40, ReplayInputKind.Resume, Value: 39)), "made no save" },
        { "a step with no save", HandMade(new ReplayInput(20, ReplayInputKind.Save), new ReplayInput(40, ReplayInputKind.Resume, Value: 30)), "made no save" },
        { "a save the game could not make (nothing scored yet)", HandMade(new ReplayInput(20, ReplayInputKind.Save), new ReplayInput(21, ReplayInputKind.Resume, Value: 20)), "could not have made" },
        { "a resume long after its save", HandMade(new ReplayInput(20, ReplayInputKind.Save), new ReplayInput(40, ReplayInputKind.Resume, Value: 20)), "right after" },
        { "more resumes than any game has launches", HandMade(Enumerable.Range(1, ReplayRunner.MaxResumes + 1).Select(k => new ReplayInput(k * 2, ReplayInputKind.Resume, Value: k * 2 - 1)).ToArray()), "more than the" },
        { "a resume after other inputs of its step", HandMade(new ReplayInput(20, ReplayInputKind.Save), new ReplayInput(21, ReplayInputKind.Press), new ReplayInput(21, ReplayInputKind.Resume, Value: 20)), "does not follow" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleResumes))]
    public void A_resume_from_no_save_the_replay_made_is_refused(string what, Replay replay, string reason)
    {
        var result = ReplayRunner.Play(replay);
        Assert.False(result.Matches, what);
        Assert.Contains(reason, result.Problem ?? "");
        // It survives the file as it is.
        var back = ReplayFile.Decode(ReplayFile.Encode(replay), out _)!;
        // Encoding must not lose or reorder what makes the replay impossible: the decoded copy has
        // to fail with the very same problem text.
        Assert.Equal(result.Problem, ReplayRunner.Play(back).Problem);
    }
}
