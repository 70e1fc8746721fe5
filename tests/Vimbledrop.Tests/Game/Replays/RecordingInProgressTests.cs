using Vimbledrop.Automation;
using Vimbledrop.Replays;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Replays;

public class RecordingInProgressTests
{
    // Three saves, at steps 8, 15 and 20, of the boards "board 1" … "board 3".
    private static RecordingInProgress.Kept Kept(int ties = 3) => new(new Replay
    {
        Steps = 21,
        Inputs =
        [
            new(0, ReplayInputKind.Resize, X: 540, Y: 960), new(3, ReplayInputKind.Press), ReplayInput.Drop(5, 10f), new(8, ReplayInputKind.Save),
            new(10, ReplayInputKind.Press), ReplayInput.Drop(12, -4f), new(15, ReplayInputKind.Save), new(17, ReplayInputKind.Press), new(20, ReplayInputKind.Save),
        ],
    }, Enumerable.Range(4 - ties, ties).Select(i => RecordingInProgress.TieOf($"board {i}", "1:2:3")).ToList());

    [Theory]
    [InlineData("board 3", 3, 20, 9)]
    [InlineData("board 2", 3, 15, 7)]
    [InlineData("board 1", 3, 8, 4)]
    [InlineData("board 1", 2, -1, 0)] // its tie is no longer kept
    [InlineData("board 4", 3, -1, 0)] // a save the recording does not know
    public void A_recording_goes_on_only_from_a_save_it_is_tied_to(string saved, int ties, int cutAt, int inputsLeft)
    {
        var cut = RecordingInProgress.CutAtSave(Kept(ties), saved, "1:2:3", out int step, out var why);
        if (cutAt < 0)
        {
            Assert.Null(cut);
            Assert.NotEmpty(why);
            return;
        }
        Assert.NotNull(cut);
        Assert.Equal((cutAt, cutAt + 1, inputsLeft), (step, cut.Replay.Steps, cut.Replay.Inputs.Count));
        Assert.Equal(ReplayInputKind.Save, cut.Replay.Inputs[^1].Kind);
        // The ties left end with the save gone on from.
        Assert.Equal(RecordingInProgress.TieOf(saved, "1:2:3"), cut.Ties[^1]);
    }

    [Fact]
    public void The_draws_are_part_of_the_tie()
    {
        Assert.Null(RecordingInProgress.CutAtSave(Kept(), "board 3", "1:2:4", out _, out _));
    }

    [Fact]
    public void A_kept_file_reads_back_and_a_damaged_one_is_set_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-in-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = new RecordingInProgress(dir);
            var kept = Kept();
            Assert.True(file.Write(kept.Replay, kept.Ties));
            var back = file.Load()!;
            Assert.Equal(kept.Replay.Inputs, back.Replay.Inputs);
            Assert.Equal(kept.Ties, back.Ties);

            // More ties than saves: the file is not what the game writes.
            var bytes = File.ReadAllBytes(file.FilePath);
            Assert.Null(RecordingInProgress.Decode(Retied(bytes, 4), out var refusal));
            Assert.Contains("ties", refusal!.Reason);
            File.WriteAllBytes(file.FilePath, bytes[..^12]);
            Assert.Null(file.Load());
            Assert.False(File.Exists(file.FilePath));
            Assert.True(File.Exists(file.FilePath + ".bad"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // The same file claiming another count of ties (the ties' bytes as they are, so the recording shifts under them).
    private static byte[] Retied(byte[] file, int count)
    {
        var copy = new List<byte>(file);
        copy[5] = (byte)count;
        copy.InsertRange(6, new byte[8 * (count - file[5])]);
        return copy.ToArray();
    }

    // A run that keeps nothing (the benchmarks' games) once wrote its recordings into the system's
    // temporary folder, one file shared by every such game, synced to disk at every save.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_run_with_a_data_folder_keeps_its_recording_on_disk(bool folder)
    {
        using var w = new GameWorld(5, options: o => folder ? o : o with { DataDir = null });
        w.Host.AddDriver(new AutoplayBot(6));
        w.Seconds(20);
        var recorder = (ReplayRecorder)w.Gm.PlayLog!;
        Assert.NotNull(recorder.Current);
        Assert.True(w.Gm.SaveCount > 0);
        if (folder)
        {
            Assert.StartsWith(w.DataDir, recorder.InProgress!.FilePath);
            Assert.True(File.Exists(recorder.InProgress.FilePath));
            Assert.StartsWith(w.DataDir, recorder.Library!.Folder);
        }
        else
        {
            Assert.Null(recorder.InProgress);
            Assert.Null(recorder.Library);
        }
    }
}
