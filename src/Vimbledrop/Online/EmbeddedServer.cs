using System.Net.Sockets;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Server;

namespace Vimbledrop.Online;

/// <summary>
/// The online service hosted inside the game: our own server on 127.0.0.1 at a free port, with its
/// SQLite database in the data folder. The socket is bound at once (so the address is known and
/// early requests wait in its backlog); the service itself starts at once on a thread of its own,
/// and nothing in the launch waits for it: a request sent before it is up is answered once it is.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    /// <summary>The database file in the data folder.</summary>
    public const string DatabaseFile = "server.db";

    /// <summary>The settings key of a shared service's address (in prefs.json's strings).</summary>
    public const string KEY_SERVER_URL = "server_url";

    private readonly Task<ServiceHost?> _start;

    private EmbeddedServer(string baseUrl, Task<ServiceHost?> start)
    {
        BaseUrl = baseUrl;
        _start = start;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    /// <summary>Completes with true once the service answers, false if it could not start.</summary>
    public Task<bool> Ready => _start.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is not null, TaskScheduler.Default);

    /// <summary>
    /// Points the game at its online service: <paramref name="server"/> (--server), else the
    /// <see cref="KEY_SERVER_URL"/> setting, else a service of its own (none when offline).
    /// Returns the embedded service to dispose at the end of the run, or null.
    /// </summary>
    public static EmbeddedServer? Configure(string? server, bool offline, string dataDir, Server.Verification.IReplayChecker? checker = null, TimeProvider? clock = null)
    {
        var url = server ?? SharedServerSetting();
        if (url is not null)
        {
            Define.ServerUrl = url.EndsWith('/') ? url : url + "/";
            return null;
        }
        if (offline) return null;
        var embedded = Start(Path.Combine(dataDir, DatabaseFile), checker, clock);
        if (embedded is null) return null;
        Define.ServerUrl = embedded.BaseUrl;
        Network.ServiceIsLocal = true;
        return embedded;
    }

    /// <summary>
    /// Starts the service on <paramref name="databasePath"/> (replays checked by <paramref name="checker"/>;
    /// today's date, for the daily drop's results, by the game's <paramref name="clock"/>); null when no loopback socket can be had.
    /// </summary>
    public static EmbeddedServer? Start(string databasePath, Server.Verification.IReplayChecker? checker = null, TimeProvider? clock = null)
    {
        Socket socket;
        try { socket = LoopbackSocket.Bind(); }
        catch (SocketException e)
        {
            Log.Warning($"The online service cannot listen on 127.0.0.1 ({e.SocketErrorCode}); rankings stay empty");
            return null;
        }
        var url = $"http://127.0.0.1:{LoopbackSocket.Port(socket)}/";
        // Started at once on a thread of lower priority: its loading and compiling run beside the
        // launch's first frames instead of before them.
        var started = new TaskCompletionSource<ServiceHost?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => started.SetResult(Host(socket, databasePath, checker, clock ?? TimeProvider.System).GetAwaiter().GetResult()))
        {
            IsBackground = true,
            Name = "online service start",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return new EmbeddedServer(url, started.Task);
    }

    private static async Task<ServiceHost?> Host(Socket socket, string databasePath, Server.Verification.IReplayChecker? checker, TimeProvider clock)
    {
        try
        {
            // A damaged database would keep the rankings empty at every start: it is set aside
            // (as prefs.json is) and a fresh one made.
            if (Server.Data.DamagedDatabase.Problem(databasePath) is { } problem)
            {
                Server.Data.DamagedDatabase.SetAside(databasePath);
                MainThread.Post(() => Log.ForPlayer(LogLevel.Warning, $"The online service's database '{databasePath}' is damaged ({problem}); it is kept as '{databasePath}{Server.Data.DamagedDatabase.BadSuffix}' and a fresh one is started"));
            }
            // The only client is this game on 127.0.0.1: no rate limits, and one worker plays its replays again.
            var options = new ServiceOptions
            {
                Database = "sqlite:" + databasePath,
                Quiet = true,
                AddressPerSecond = 0,
                DevicePerSecond = 0,
                NewPlayersPerHour = 0,
                ReplayChecker = checker,
                VerifyWorkers = 1,
                Clock = clock,
            };
            return await ServiceHost.StartOnSocketAsync(options, socket).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            MainThread.Post(() => Log.Warning($"The online service could not start: {e.GetType().Name}: {e.Message}"));
            return null;
        }
    }

    private static string? SharedServerSetting()
    {
        var url = Prefs.GetString(KEY_SERVER_URL).Trim();
        if (url.Length == 0) return null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)) return url;
        Log.Warning($"The {KEY_SERVER_URL} setting is not an http or https address; the game hosts its own service");
        return null;
    }

    /// <summary>Stops the service (waiting a few seconds at most), so the database closes cleanly.</summary>
    public void Dispose()
    {
        try
        {
            if (_start.Wait(TimeSpan.FromSeconds(5)) && _start.Result is { } host)
                host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException) { }
        finally { Network.ServiceIsLocal = false; }
    }
}
