/*
 * Checks that AtomicFile replaces a file as a whole or not at all. One test lets two writers and a
 * reader work on the same path at once, one makes a write fail halfway, and one looks at the
 * temporary names that keep writers apart. Afterwards no temporary file may be left in the folder.
 */
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Engine.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Two_writers_at_once_leave_a_whole_version_at_every_moment()
    {
        string path = _dir.File("prefs.json");
        // Large enough that a write shared by two writers would show as a mix or a cut.
        byte[] Version(byte b) => Enumerable.Repeat(b, 256 * 1024).ToArray();
        AtomicFile.Write(path, Version(0));
        using var stop = new CancellationTokenSource();
        int torn = 0, reads = 0;
        // The writers start once the reader is reading: on a busy machine they could be done first.
        var reading = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var bytes = File.ReadAllBytes(path);
                reads++;
                // The loop comes here on every round, and only the first call has an effect; the
                // Try form accepts the repeats.
                reading.TrySetResult();
                // A whole version has the full length and one byte value throughout, so a shorter
                // or mixed one is torn.
                if (bytes.Length != 256 * 1024 || bytes.Any(b => b != bytes[0])) torn++;
            }
        });
        await reading.Task;
        var writers = Enumerable.Range(1, 2).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++) AtomicFile.Write(path, Version((byte)w));
        })).ToArray();
        await Task.WhenAll(writers);
        // The reader is stopped only after both writers have finished, so it reads during all
        // their writes.
        await stop.CancelAsync();
        await reader;

        Assert.Equal(0, torn);
        Assert.True(reads > 0);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_no_temporary_one()
    {
        string path = _dir.File("window.json");
        AtomicFile.Write(path, "old"u8.ToArray());
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // The callback has already written bytes when it throws, and the exception must reach
            // the caller.
            s.Write("half of the new"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Each_write_has_a_temporary_name_of_its_own()
    {
        string path = _dir.File("prefs.json");
        var names = Enumerable.Range(0, 50).Select(_ => AtomicFile.TempPath(path)).ToHashSet();
        Assert.Equal(50, names.Count);
        Assert.All(names, n => Assert.Matches(@"prefs\.json\.[0-9a-f]{12}\.tmp$", n));
    }
}
