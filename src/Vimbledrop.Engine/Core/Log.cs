namespace Vimbledrop.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's log. Lines go to standard error and to any listeners (tests listen).</summary>
public static class Log
{
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line at or above <see cref="MinimumLevel"/>.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When false, lines are only handed to listeners (quiet test runs).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        if (ToStandardError) Console.Error.WriteLine($"[{level}] {message}");
        Written?.Invoke(level, message);
    }
}
