using System.Globalization;
using Vimbledrop.Engine.Platform.Ads;

namespace Vimbledrop.App;

/// <summary>The command line of the game: window or headless, automation and where data lives.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>Whether --size was given (it wins over the remembered window).</summary>
    public bool SizeGiven { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Autoplay { get; init; }
    public string? Script { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Where the UI dump (JSON) is written at the end of the run.</summary>
    public string? Dump { get; init; }
    public bool Stats { get; init; }

    /// <summary>Plays a replay file: watched in the window, or checked headless (REPLAY line, exit 0/1/2).</summary>
    public string? Replay { get; init; }

    /// <summary>Also prints the statistics line every this many seconds of game time while the run goes on.</summary>
    public double? StatsEvery { get; init; }
    public string? Link { get; init; }
    public bool Offline { get; init; }
    public string? Server { get; init; }

    /// <summary>Shows the frame-rate overlay from the start (F3 toggles it in any run).</summary>
    public bool Fps { get; init; }

    /// <summary>The launch without the logo and its waits: the next scene opens on the first frame.</summary>
    public bool SkipSplash { get; init; }

    /// <summary>Every log line on the console too (it always goes to the log file in the data folder).</summary>
    public bool Verbose { get; init; }

    /// <summary>Shows the reminders that are due and exits (for a user timer).</summary>
    public bool DeliverNotifications { get; init; }

    /// <summary>The house video: on, off (never ready) or fail (every load fails); null keeps the stored setting.</summary>
    public HouseVideoMode? Ads { get; init; }

    public const string Usage =
        "usage: Vimbledrop [--headless] [--frames N] [--seed S] [--data-dir DIR] [--size WxH] [--autoplay]\n" +
        "                  [--script FILE] [--screenshot FILE] [--dump FILE] [--stats] [--stats-every SECONDS] [--link URL] [--offline] [--server URL]\n" +
        "                  [--ads on|off|fail] [--replay FILE] [--skip-splash] [--deliver-notifications] [--fps] [--verbose]\n" +
        "       Vimbledrop --service [the service's options] [COMMAND]   (the online service, playing replays again; README)";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
                return args[++i];
            }
            int Int(string v, string what)
            {
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
                // A whole number too large for the game says so, instead of being called no number.
                if (System.Numerics.BigInteger.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var big))
                    throw new ArgumentException(big.Sign > 0
                        ? $"{what}: '{v}' is out of range (at most {int.MaxValue})"
                        : $"{what}: '{v}' is out of range (at least {int.MinValue})");
                throw new ArgumentException($"{what}: '{v}' is not a whole number");
            }
            switch (args[i])
            {
                case "--headless": c = c with { Headless = true }; break;
                case "--frames":
                    var f = Int(Value(), "--frames");
                    if (f < 0) throw new ArgumentException("--frames must not be negative");
                    c = c with { Frames = f };
                    break;
                case "--seed": c = c with { Seed = Int(Value(), "--seed") }; break;
                case "--data-dir": c = c with { DataDir = Value() }; break;
                case "--size":
                    var parts = Value().Split('x', 'X');
                    if (parts.Length != 2) throw new ArgumentException("--size takes WIDTHxHEIGHT, e.g. 540x960");
                    var (w, h) = (Int(parts[0], "--size width"), Int(parts[1], "--size height"));
                    if (w < 64 || h < 64 || w > 8192 || h > 8192) throw new ArgumentException("--size must be between 64 and 8192 pixels each way");
                    c = c with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--autoplay": c = c with { Autoplay = true }; break;
                case "--script": c = c with { Script = Value() }; break;
                case "--screenshot": c = c with { Screenshot = Value() }; break;
                case "--dump": c = c with { Dump = Value() }; break;
                case "--replay": c = c with { Replay = Value() }; break;
                case "--stats": c = c with { Stats = true }; break;
                case "--stats-every":
                    var every = Value();
                    if (!double.TryParse(every, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !double.IsFinite(sec) || sec <= 0)
                        throw new ArgumentException($"--stats-every takes a number of seconds above 0, not '{every}'");
                    c = c with { StatsEvery = sec };
                    break;
                case "--link": c = c with { Link = Value() }; break;
                case "--offline": c = c with { Offline = true }; break;
                case "--fps": c = c with { Fps = true }; break;
                case "--verbose": c = c with { Verbose = true }; break;
                case "--skip-splash": c = c with { SkipSplash = true }; break;
                case "--deliver-notifications": c = c with { DeliverNotifications = true }; break;
                case "--server":
                    var server = Value();
                    if (!Uri.TryCreate(server, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        throw new ArgumentException($"--server takes an http or https address, not '{server}'");
                    c = c with { Server = server };
                    break;
                case "--ads":
                    var ads = Value();
                    c = c with { Ads = HouseVideoProvider.ParseMode(ads) ?? throw new ArgumentException($"--ads takes on, off or fail, not '{ads}'") };
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return c;
    }

    /// <summary>
    /// The data folder: --data-dir, else $XDG_DATA_HOME/vimbledrop, else ~/.local/share/vimbledrop.
    /// A headless run without --data-dir works in a fresh temporary folder, so automation never
    /// touches the player's own progress.
    /// </summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        if (Headless) return Path.Combine(Path.GetTempPath(), "vimbledrop-headless-" + Guid.NewGuid().ToString("N")[..12]);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vimbledrop");
    }
}
