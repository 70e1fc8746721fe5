using Process = System.Diagnostics.Process;
using System.Text;
using Vimbledrop.App;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Engine.Platform.RemoteConfig;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Game.App;

/// <summary>
/// Every small file the game keeps in its data folder against what a disk, a user or another
/// program can leave there: the game's use of the file returns at once, reads a bounded amount,
/// never writes outside the folder, and what it writes afterwards reads back.
/// </summary>
public sealed class StoredFileFaultTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly TempFolder _outside = new();
    private readonly LogCapture _log = new();
    private readonly List<IDisposable> _held = new();

    public void Dispose()
    {
        foreach (var h in _held) h.Dispose();
        _log.Dispose();
        _dir.Dispose();
        _outside.Dispose();
    }

    public static readonly string[] Files =
        [WindowPlacement.FileName, "analytics.jsonl", NotificationSchedule.FileName, "remote_config.json", DeviceIdentity.FallbackFileName];

    public static readonly string[] Faults =
        ["a FIFO", "a 4 GiB sparse file", "a link to /dev/zero", "a link to a file outside", "a lone surrogate", "a held lock"];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var fault in Faults) data.Add(file, fault);
        return data;
    }

    private const string VictimText = "the player's own file, not the game's\n";

    // What a lone surrogate looks like in each file: a JSON escape in the JSON files, the raw bytes
    // of one (not valid UTF-8) in the device seed.
    private static byte[] LoneSurrogate(string file) => file switch
    {
        WindowPlacement.FileName => "{\"width\":600,\"height\":800,\"x\":0,\"y\":0,\"fullscreen\":false,\"title\":\"\\ud800\"}"u8.ToArray(),
        NotificationSchedule.FileName => """{"next_id":2,"channels":[],"pending":[{"id":1,"channel":"Local","title":"Vimbledrop","text":"\ud800","small_icon":"icon_0","fire_time":"2030-01-01T10:00:00+00:00"}]}"""u8.ToArray(),
        "remote_config.json" => "{\"MAX_HAMMER_USE\":3,\"USE_TITLE_SCENE\":true,\"DEFAULT_SKIN\":\"\\ud800\"}"u8.ToArray(),
        "analytics.jsonl" => "{\"name\":\"\\ud800\"}\n"u8.ToArray(),
        _ => [0xED, 0xA0, 0x80, (byte)'\n'],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_game_uses_each_file_whatever_sits_there(string file, string fault)
    {
        string path = _dir.File(file);
        string victim = _outside.File("victim.txt");
        File.WriteAllText(victim, VictimText);
        switch (fault)
        {
            case "a FIFO": MakeFifo(path); break;
            case "a 4 GiB sparse file":
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(4L << 30);
                break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a file outside": File.CreateSymbolicLink(path, victim); break;
            case "a lone surrogate": File.WriteAllBytes(path, LoneSurrogate(file)); break;
            case "a held lock":
                File.WriteAllBytes(path, file == DeviceIdentity.FallbackFileName ? Encoding.ASCII.GetBytes(new string('a', 32) + "\n") : "{}"u8.ToArray());
                // Another process's flock, on the file itself and on the schedule's lock file.
                _held.Add(new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None));
                _held.Add(new FileStream(_dir.File(NotificationSchedule.FileName + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
                break;
        }

        long allocated = 0;
        var use = Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var result = Use(file);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return result;
        });
        if (await Task.WhenAny(use, Task.Delay(TimeSpan.FromSeconds(20))) != use)
        {
            if (fault == "a FIFO") using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
            Assert.Fail($"{file} as {fault} hung the game");
        }
        var readBack = await use;

        Assert.True(allocated < 64L << 20, $"{file} as {fault}: {allocated} bytes allocated");
        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.Equal(0, new FileInfo("/dev/zero").Length);
        if (fault == "a held lock" && file == NotificationSchedule.FileName)
        {
            // Skipped at once while another process holds the schedule, said once, done at the next check.
            Assert.Null(readBack);
            Assert.Contains(_log.Warnings, w => w.Contains("another process is changing", StringComparison.Ordinal));
            foreach (var h in _held) h.Dispose();
            _held.Clear();
            readBack = Use(file);
        }
        Assert.Equal(Expected(file, fault), readBack);
        if (fault == "a lone surrogate" && file == NotificationSchedule.FileName)
            Assert.True(File.Exists(path + NotificationSchedule.BadSuffix));
    }

    // The game's use of the file: what it reads, then what it writes (where it writes the file),
    // then what a second reading finds. Null when nothing could be kept.
    private string? Use(string file)
    {
        string dir = _dir.Path;
        switch (file)
        {
            case WindowPlacement.FileName:
                WindowPlacement.Load(dir);
                new WindowPlacement(600, 800, 10, 20, false).Save(dir);
                return WindowPlacement.Load(dir)?.ToString();
            case "analytics.jsonl":
                EventLog.FilePath = Path.Combine(dir, file);
                EventLog.Write("analytics", "Splash", [new("Splash", "Splash")]);
                EventLog.Write("analytics", "Odd", [new("text", "\ud800")]);
                return LastLine(EventLog.FilePath) is { } last ? last.Split("\"name\":")[1].Split(',')[0] : null;
            case NotificationSchedule.FileName:
                DesktopNotificationCenter.FilePath = Path.Combine(dir, file);
                DesktopNotificationCenter.CancelAllNotifications();
                int id = DesktopNotificationCenter.SendNotification(new ScheduledNotification { Title = "Vimbledrop", Text = "later", FireTime = DateTimeOffset.Now.AddDays(1) }, "Local");
                return id == 0 ? null : string.Join(",", DesktopNotificationCenter.Read().Pending.Select(p => p.Text));
            case "remote_config.json":
                using (var config = new RemoteConfigService(null, Path.Combine(dir, file)))
                    return config.PeekFileBool("USE_TITLE_SCENE")?.ToString() ?? "none";
            default:
                var first = DeviceIdentity.Compute([], dir);
                var second = DeviceIdentity.Compute([], dir);
                FileProbe.TryReadText(Path.Combine(dir, file), 100, out var seed, out _);
                seed = seed.Trim();
                return first == second && DeviceIdentity.Hash(seed) == first && new FileInfo(Path.Combine(dir, file)).LinkTarget is null ? "stable" : null;
        }
    }

    private static string? Expected(string file, string fault) => file switch
    {
        WindowPlacement.FileName => new WindowPlacement(600, 800, 10, 20, false).ToString(),
        // A FIFO cannot take events without a reader: they are dropped (and that is said once).
        "analytics.jsonl" => fault == "a FIFO" ? null : "\"Odd\"",
        NotificationSchedule.FileName => "later",
        // The one readable document: its other values still count.
        "remote_config.json" => fault == "a lone surrogate" ? "True" : "none",
        _ => "stable",
    };

    // The last line of a regular file (which may be 4 GiB), read from its end; null for anything else.
    private static string? LastLine(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || FileProbe.TryRead(path, 0, out _, out _) == FileProbe.Outcome.Refused) return null;
        // Past any lock the test itself holds on the file.
        using var f = new FileStream(Vimbledrop.Platform.Native.NonBlockingFileOpener.Instance.OpenRead(path, out _)!, FileAccess.Read);
        long start = Math.Max(0, f.Length - 4096);
        f.Position = start;
        var tail = new byte[f.Length - start];
        f.ReadExactly(tail);
        var lines = Encoding.UTF8.GetString(tail).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length > 0 ? lines[^1] : null;
    }

    private static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }
}
