using System.Globalization;

namespace Vimbledrop.Server;

/// <summary>How one instance of the service runs: its database and the rate limits.</summary>
public sealed record ServiceOptions
{
    /// <summary>"sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
    public string Database { get; init; } = "sqlite:" + DefaultSqlitePath();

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

    /// <summary>Write request lines to the console (off in the game and in tests).</summary>
    public bool Quiet { get; init; }

    public static string DefaultSqlitePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vimbledrop-server", "server.db");
    }

    /// <summary>
    /// Takes --urls, --db, --device-rate N[/BURST], --address-rate N[/BURST] and --quiet out of
    /// <paramref name="args"/>; what is left is a command and its arguments. Throws
    /// <see cref="ArgumentException"/> on bad values and unknown options before a command.
    /// </summary>
    public static (ServiceOptions Options, List<string> Command) Parse(IReadOnlyList<string> args)
    {
        var o = new ServiceOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--db": o = o with { Database = Value() }; break;
                case "--urls": o = o with { Urls = Value() }; break;
                case "--device-rate":
                    var (dr, db) = Rate(Value(), "--device-rate");
                    o = o with { DevicePerSecond = dr, DeviceBurst = db };
                    break;
                case "--address-rate":
                    var (ar, ab) = Rate(Value(), "--address-rate");
                    o = o with { AddressPerSecond = ar, AddressBurst = ab };
                    break;
                case "--quiet": o = o with { Quiet = true }; break;
                default:
                    if (rest.Count == 0 && args[i].StartsWith('-')) throw new ArgumentException($"unknown option '{args[i]}'");
                    rest.Add(args[i]);
                    break;
            }
        }
        return (o, rest);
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
