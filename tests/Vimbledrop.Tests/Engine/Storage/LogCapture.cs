using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Engine.Storage;

/// <summary>Collects log lines while alive and keeps them off standard error.</summary>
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

    public IReadOnlyList<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    private void OnWritten(LogLevel level, string message) => _lines.Add((level, message));

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToStandardError = _previousToStdErr;
    }
}
