/*
 * Starts a dbus-daemon of its own in a temporary folder, so notification code can be tested
 * without the desktop's bus. The SessionBus constructor returns once the daemon has printed its
 * address, which clients then use to connect. ExportNotificationService is an optional second step
 * that puts a RecordingNotifications object on the bus, where calls to it are kept for the test to
 * inspect. Disposing closes the service's connection, stops the daemon and removes the folder, in
 * that order.
 */
using System.Diagnostics;
using Tmds.DBus;
using Vimbledrop.Engine.Platform.Notifications;

namespace Vimbledrop.Tests.Support;

/// <summary>
/// A private session bus: a real dbus-daemon started for the test (.ci/run installs it), optionally with a small notification service exported on it that records what it
/// was asked to show.
/// </summary>
internal sealed class SessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _dir;
    private Connection? _serviceConnection;

    public string Address { get; }
    /// <summary>
    /// Null until ExportNotificationService has run.
    /// </summary>
    public RecordingNotifications? Service { get; private set; }

    public SessionBus()
    {
        var daemon = Which("dbus-daemon") ?? throw new InvalidOperationException("dbus-daemon is missing: .ci/run installs it (apt-get install dbus-daemon)");
        _dir = Path.Combine(Path.GetTempPath(), "vimbledrop-bus-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_dir);
        var config = Path.Combine(_dir, "bus.conf");
        // With unix:dir the daemon creates its socket inside the temporary folder, which keeps
        // buses of parallel tests apart. The open policy lets the exported service own its name
        // and lets other connections call it.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={_dir}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // The address goes to descriptor 1, the redirected standard output. Without --nofork the
        // daemon could detach, and Dispose would kill only the process that launched it.
        _daemon = Process.Start(new ProcessStartInfo(daemon, $"--config-file={config} --print-address=1 --nofork --nopidfile")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Blocks until the address arrives, which also serves as the wait for startup. A daemon
        // that exits early closes the stream and gives null, and its error output then goes into
        // the exception.
        var line = _daemon.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line))
            throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
        Address = line.Trim();
    }

    /// <summary>Exports the recording notification service under its well-known name.</summary>
    public RecordingNotifications ExportNotificationService()
    {
        var c = new Connection(Address);
        c.ConnectAsync().GetAwaiter().GetResult();
        var service = new RecordingNotifications();
        // The object is registered before the name is claimed, so a client that finds the name
        // also finds something to answer it.
        c.RegisterObjectAsync(service).GetAwaiter().GetResult();
        c.RegisterServiceAsync(FreedesktopNotificationSender.ServiceName).GetAwaiter().GetResult();
        _serviceConnection = c;
        return Service = service;
    }

    /// <summary>
    /// Takes the first PATH folder that holds the file, or null when none does.
    /// </summary>
    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        _serviceConnection?.Dispose();
        // Waits up to five seconds for the exit, so the daemon is normally gone before its folder
        // is deleted.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

/// <summary>The freedesktop notification service on the session bus, as the recording service exports it.</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface IFreedesktopNotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body,
        string[] actions, IDictionary<string, object> hints, int expireTimeout);

    Task CloseNotificationAsync(uint id);
}

/// <summary>A notification service that keeps what it is asked to show.</summary>
public sealed class RecordingNotifications : IFreedesktopNotifications
{
    /// <summary>
    /// Calls can arrive on another thread than the test's; the lock also keeps Shown and Hints in
    /// step, so index i means the same notification in both.
    /// </summary>
    private readonly object _gate = new();
    private uint _next;

    public ObjectPath ObjectPath => new(FreedesktopNotificationSender.ServicePath);

    public List<(string App, string Icon, string Summary, string Body)> Shown { get; } = new();

    /// <summary>The hints of each shown notification, in the same order.</summary>
    public List<IDictionary<string, object>> Hints { get; } = new();

    public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body,
        string[] actions, IDictionary<string, object> hints, int expireTimeout)
    {
        lock (_gate)
        {
            Shown.Add((appName, appIcon, summary, body));
            Hints.Add(hints);
            // Incrementing first makes the ids 1, 2, 3 and so on, never starting at 0. replacesId
            // is not consulted, so a replacement is recorded as a further entry with a new id.
            return Task.FromResult(++_next);
        }
    }

    /// <summary>
    /// Closing leaves the recorded entry in place, so Count does not drop.
    /// </summary>
    public Task CloseNotificationAsync(uint id) => Task.CompletedTask;

    public int Count { get { lock (_gate) return Shown.Count; } }
}
