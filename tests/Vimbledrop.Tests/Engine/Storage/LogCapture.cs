using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Engine.Storage;

/// <summary>
/// Collects the current host's log lines while alive (and those of the hosts made under it) and
/// keeps them off standard error. Lines may come from any thread. Made while the test has no host
/// yet (as a field of the test class), it enters a fresh one for the test.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly HostState.Scope _entered = HostState.CurrentOrNull is null ? HostState.EnterNew() : default;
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
        _entered.Dispose();
    }
}
