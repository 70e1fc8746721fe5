namespace Vimbledrop.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine's log. Each host has its own sinks: lines go to standard error and to any listeners
/// (tests listen). A host's sinks start as a copy of those of the host it was made under (a test's
/// listeners hear the world it builds). A line written off any host (a thread that belongs to none)
/// goes to standard error from <see cref="LogLevel.Info"/> up.
/// </summary>
public static class Log
{
    private sealed class Sinks
    {
        public LogLevel MinimumLevel = LogLevel.Info;
        public bool ToStandardError = true;
        public bool ConsoleShowsAll = true;
        public Action<LogLevel, string>? Written;

        public Sinks Copy() => (Sinks)MemberwiseClone();
    }

    private static readonly HostLocal<Sinks> Host = new(host => host.Parent is { } parent ? Host![parent].Copy() : new Sinks());

    public static LogLevel MinimumLevel { get => Host.Value.MinimumLevel; set => Host.Value.MinimumLevel = value; }

    /// <summary>Raised for every line at or above <see cref="MinimumLevel"/>.</summary>
    public static event Action<LogLevel, string>? Written
    {
        add => Host.Value.Written += value;
        remove => Host.Value.Written -= value;
    }

    /// <summary>When false, lines are only handed to listeners (quiet test runs).</summary>
    public static bool ToStandardError { get => Host.Value.ToStandardError; set => Host.Value.ToStandardError = value; }

    /// <summary>
    /// When false, standard error gets only the lines meant for the player (<see cref="ForPlayer"/>:
    /// what a player can act on); listeners still hear every line.
    /// </summary>
    public static bool ConsoleShowsAll { get => Host.Value.ConsoleShowsAll; set => Host.Value.ConsoleShowsAll = value; }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A line the player can act on (no sound device, a file set aside): shown on the console even when it is quiet.</summary>
    public static void ForPlayer(LogLevel level, string message) => Write(level, message, forPlayer: true);

    public static void Write(LogLevel level, string message) => Write(level, message, forPlayer: false);

    private static void Write(LogLevel level, string message, bool forPlayer)
    {
        if (HostState.CurrentOrNull is not { } host)
        {
            // Off every host (a thread of its own): only what is meant for the player, or a failure.
            if (forPlayer || level >= LogLevel.Error) Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        var sinks = Host[host];
        if (level < sinks.MinimumLevel) return;
        if (sinks.ToStandardError && (sinks.ConsoleShowsAll || forPlayer)) Console.Error.WriteLine($"[{level}] {message}");
        sinks.Written?.Invoke(level, message);
    }
}
