/*
 * Records messages from the static Log by subscribing to its Written event for as long as the
 * object lives, and restores the earlier standard error setting on Dispose. One lock guards the
 * list for writers and readers.
 */
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Engine.Storage;

/// <summary>Collects log lines while alive and keeps them off standard error. Lines may come from any thread.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _previousToStdErr;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture()
    {
        _previousToStdErr = Log.ToStandardError;
        Log.ToStandardError = false;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy made under the lock, so a caller can walk it while other threads keep
        // logging.
        get { lock (_lines) return _lines.ToList(); }
    }

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    private List<string> Of(LogLevel level)
    {
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    private void OnWritten(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToStandardError = _previousToStdErr;
    }
}
