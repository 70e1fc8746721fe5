/*
 * Checks that FileProbe.TryRead reads regular files up to a size limit and reports anything else
 * without blocking. Cases pairs each opener with each situation; the test builds that situation at
 * one path, then runs the read on a pool thread against a five-second limit. It compares the
 * outcome, the bytes and whether a reason was given. Situations that need a live object, such as a
 * listening socket, keep it in _open until Dispose.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Platform.Native;

namespace Vimbledrop.Tests.Engine.Storage;

/// <summary>
/// Whatever sits at the path, the read returns at once: with the platform's non-blocking opener and
/// with the managed look at the file's type used when none is installed.
/// </summary>
public sealed class FileProbeTests : IDisposable
{
    /// <summary>
    /// Small on purpose: 65 bytes are enough to go over the limit.
    /// </summary>
    private const long Max = 64;
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Disposed before the folder is removed, so the socket is closed by the time its path goes.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        foreach (var d in _open) d.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The null entry makes TryRead fall back to its managed check.
    /// </summary>
    private static readonly Dictionary<string, IFileOpener?> Openers = new()
    {
        ["platform"] = NonBlockingFileOpener.Instance,
        ["managed"] = null,
    };

    /// <summary>
    /// These strings must match the switch labels in the test exactly. One without a label would
    /// leave the path empty while still expecting Refused.
    /// </summary>
    private static readonly string[] Situations =
    [
        "a regular file", "an empty file", "a link to a regular file", "nothing", "a file where a folder should be",
        "a dangling link", "a folder", "a FIFO", "a link to a FIFO", "a device", "a socket", "a file over the limit",
    ];

    /// <summary>
    /// Two openers times twelve situations gives 24 cases. Names are passed and not opener objects;
    /// the test looks the opener up.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var opener in Openers.Keys)
            foreach (var situation in Situations) data.Add(opener, situation);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Reads_only_a_regular_file_and_never_waits(string opener, string situation)
    {
        string path = _dir.File("prefs.json");
        byte[] content = [];
        // The starting value serves the folder, FIFO, device and socket cases, which do not set
        // their own.
        var expected = FileProbe.Outcome.Refused;
        switch (situation)
        {
            case "a regular file":
                content = "{\"ints\":{}}"u8.ToArray();
                File.WriteAllBytes(path, content);
                expected = FileProbe.Outcome.Read;
                break;
            case "an empty file":
                File.WriteAllBytes(path, content);
                expected = FileProbe.Outcome.Read;
                break;
            case "a link to a regular file":
                content = "{}"u8.ToArray();
                File.WriteAllBytes(_dir.File("real.json"), content);
                File.CreateSymbolicLink(path, _dir.File("real.json"));
                expected = FileProbe.Outcome.Read;
                break;
            case "nothing":
                expected = FileProbe.Outcome.Missing;
                break;
            case "a file where a folder should be":
                File.WriteAllText(_dir.File("data"), "");
                // The parent here is a regular file, so the path cannot exist; that counts as
                // Missing, not Refused.
                path = Path.Combine(_dir.File("data"), "prefs.json");
                expected = FileProbe.Outcome.Missing;
                break;
            case "a dangling link":
                File.CreateSymbolicLink(path, _dir.File("gone.json"));
                expected = FileProbe.Outcome.Missing;
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a FIFO":
                MakeFifo(path);
                break;
            case "a link to a FIFO":
                MakeFifo(_dir.File("pipe"));
                File.CreateSymbolicLink(path, _dir.File("pipe"));
                break;
            case "a device":
                // Reading this device never reaches an end, so a reader that trusted end of file
                // would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                _open.Add(socket);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen();
                break;
            case "a file over the limit":
                File.WriteAllBytes(path, new byte[Max + 1]);
                expected = FileProbe.Outcome.TooLarge;
                break;
        }

        string? why = null;
        byte[] bytes = [];
        // The lambda writes bytes and why from a pool thread; they are read only after the task
        // has been awaited.
        var reading = Task.Run(() => FileProbe.TryRead(path, Max, Openers[opener], out bytes, out why));
        if (await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(5))) != reading)
        {
            // Opening the write end of a FIFO releases a reader stuck in open, so the pool thread
            // is not left blocked after the failure.
            using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"reading {situation} hung");
        }
        Assert.Equal(expected, await reading);
        // Outside the Read cases content is still empty, so a refused or oversized file must hand
        // back no bytes, not a partial read.
        Assert.Equal(content, bytes);
        // Missing is an ordinary state and carries no reason; Refused and TooLarge must explain
        // themselves.
        Assert.Equal(expected is FileProbe.Outcome.Refused or FileProbe.Outcome.TooLarge, why is not null);
    }

    /// <summary>
    /// Runs the mkfifo command. Checking its exit code makes a failed setup show up here and not as
    /// a puzzling outcome later.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }
}
