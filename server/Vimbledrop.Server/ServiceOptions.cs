using System.Globalization;

namespace Vimbledrop.Server;

/// <summary>How one instance of the service runs: its database and the rate limits.</summary>
public sealed record ServiceOptions
{
    /// <summary>The environment variable that may hold the database (so a password stays off the command line).</summary>
    public const string DatabaseVariable = "VIMBLEDROP_DB";

    /// <summary>Largest --db-file read (a connection string, not a database).</summary>
    public const long MaxDatabaseFileBytes = 64 * 1024;

    /// <summary>"sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
    public string Database { get; init; } = "sqlite:" + DefaultSqlitePath();


    /// <summary>
    /// Reverse proxies whose X-Forwarded-For is believed: for their requests the client's address is
    /// the one they forwarded. Everyone else's header is ignored.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>New players one address may add per <see cref="NewPlayerPeriod"/> (0 for no cap).</summary>
    public int NewPlayersPerHour { get; init; } = 60;

    /// <summary>The period new players are counted over (an hour; tests shorten or lengthen it).</summary>
    public TimeSpan NewPlayerPeriod { get; init; } = TimeSpan.FromHours(1);

    /// <summary>Where to listen, one or more addresses separated by ';'.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5080";

    /// <summary>Requests a second one device may make, and the burst it may save up (0 turns the limit off).</summary>
    public int DevicePerSecond { get; init; } = 20;
    public int DeviceBurst { get; init; } = 60;

    /// <summary>Requests a second from one network address, and its burst (0 turns the limit off).</summary>
    public int AddressPerSecond { get; init; } = 200;
    public int AddressBurst { get; init; } = 600;

    /// <summary>
    /// How long a ranking's leading hundred are reused between requests (the asking player's own
    /// row is always read fresh, and a list that disagrees with it is read again).
    /// </summary>
    public TimeSpan TopListReuse { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>The period the rates above are counted over (one second; tests lengthen it).</summary>
    public TimeSpan RatePeriod { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The public top lists show verified scores only (a player's own row still shows their own).</summary>
    public bool VerifiedOnly { get; init; }

    /// <summary>Threads that play submitted replays again (cores − 1 by default).</summary>
    public int VerifyWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>Replays one instance keeps waiting for a worker; past it a score with a replay is answered "try later".</summary>
    public int VerifyQueue { get; init; } = 256;

    /// <summary>What plays a replay again (the game supplies it); without one replays are kept pending.</summary>
    public Verification.IReplayChecker? ReplayChecker { get; init; }

    /// <summary>The service's clock: today's date for the daily drop's requests (tests set it).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Days of daily drop lists kept, today's included; older days and their replays are let go.</summary>
    public int DailyDaysKept { get; init; } = 30;

    /// <summary>Write request lines to the console (off in the game and in tests).</summary>
    public bool Quiet { get; init; }

    public static string DefaultSqlitePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vimbledrop-server", "server.db");
    }

    /// <summary>
    /// Takes --urls, --db, --db-file PATH, --device-rate N[/BURST], --address-rate N[/BURST],
    /// --new-players N, --trust-proxy ADDR, --verified-only, --verify-workers N and --quiet out of <paramref name="args"/>; what is left is
    /// a command and its arguments. The database is --db, else the contents of --db-file, else
    /// <see cref="DatabaseVariable"/>, else the default. Throws <see cref="ArgumentException"/> on
    /// bad values and unknown options before a command.
    /// </summary>
    public static (ServiceOptions Options, List<string> Command) Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        var o = new ServiceOptions();
        var rest = new List<string>();
        string? db = null, dbFile = null;
        var proxies = new List<System.Net.IPAddress>();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--db": db = Value(); break;
                case "--db-file": dbFile = Value(); break;
                case "--trust-proxy":
                    var proxy = Value();
                    proxies.Add(System.Net.IPAddress.TryParse(proxy, out var ip) ? ip : throw new ArgumentException($"--trust-proxy takes an IP address, not '{proxy}'"));
                    break;
                case "--new-players":
                    var np = Value();
                    o = o with { NewPlayersPerHour = int.TryParse(np, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException($"--new-players takes a whole number, not '{np}'") };
                    break;
                case "--urls": o = o with { Urls = Value() }; break;
                case "--device-rate":
                    var (dr, dburst) = Rate(Value(), "--device-rate");
                    o = o with { DevicePerSecond = dr, DeviceBurst = dburst };
                    break;
                case "--address-rate":
                    var (ar, ab) = Rate(Value(), "--address-rate");
                    o = o with { AddressPerSecond = ar, AddressBurst = ab };
                    break;
                case "--quiet": o = o with { Quiet = true }; break;
                case "--verified-only": o = o with { VerifiedOnly = true }; break;
                case "--verify-workers":
                    var vw = Value();
                    o = o with { VerifyWorkers = int.TryParse(vw, NumberStyles.None, CultureInfo.InvariantCulture, out var nw) && nw >= 1 && nw <= 256 ? nw : throw new ArgumentException($"--verify-workers takes a whole number from 1 to 256, not '{vw}'") };
                    break;
                default:
                    if (rest.Count == 0 && args[i].StartsWith('-')) throw new ArgumentException($"unknown option '{args[i]}'");
                    rest.Add(args[i]);
                    break;
            }
        }
        db ??= dbFile is not null ? ReadDatabaseFile(dbFile) : (environment ?? Environment.GetEnvironmentVariable)(DatabaseVariable) is { Length: > 0 } v ? v.Trim() : null;
        if (db is not null) o = o with { Database = db };
        if (proxies.Count > 0) o = o with { TrustedProxies = proxies.Select(p => p.IsIPv4MappedToIPv6 ? p.MapToIPv4() : p).ToList() };
        return (o, rest);
    }

    // The connection string from a file the operator keeps private: a regular file, small, one line.
    private static string ReadDatabaseFile(string path)
    {
        var text = SmallFile.ReadText(path, MaxDatabaseFileBytes, "--db-file").Trim();
        if (text.Length == 0) throw new ArgumentException($"--db-file: '{path}' is empty");
        if (text.Contains('\n') || text.Contains('\r')) throw new ArgumentException($"--db-file: '{path}' must hold one line");
        return text;
    }

    private static (int, int) Rate(string v, string what)
    {
        var parts = v.Split('/');
        if (parts.Length > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var rate))
            throw new ArgumentException($"{what} takes N or N/BURST (whole numbers), not '{v}'");
        int burst = rate * 3;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out burst))
            throw new ArgumentException($"{what} takes N or N/BURST (whole numbers), not '{v}'");
        return (rate, Math.Max(burst, rate));
    }
}
