using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Engine.Tweening;

/// <summary>Something to tween, with a count of setter calls.</summary>
internal sealed class Box
{
    public float Value;
    public int Writes;

    public float Get() => Value;

    public void Set(float v)
    {
        Value = v;
        Writes++;
    }
}

/// <summary>A tween target the test can destroy.</summary>
internal sealed class Probe : IDestroyable
{
    public bool IsDestroyed { get; set; }
    public float Value;
    public int Writes;

    public void Set(float v)
    {
        if (IsDestroyed) throw new InvalidOperationException("Written after being destroyed.");
        Value = v;
        Writes++;
    }
}

/// <summary>Collects log lines for the duration of a test, keeping standard error quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    // Made while the test has no host yet (a field of the test class), it enters a fresh one for the test.
    private readonly HostState.Scope _entered = HostState.CurrentOrNull is null ? HostState.EnterNew() : default;
    private readonly bool _wasToStdErr = Log.ToStandardError;
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public LogCapture()
    {
        Log.ToStandardError = false;
        Log.Written += OnWritten;
    }

    public int Errors => Lines.Count(l => l.Level == LogLevel.Error);

    private void OnWritten(LogLevel level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ToStandardError = _wasToStdErr;
        _entered.Dispose();
    }
}

internal static class RunnerExtensions
{
    /// <summary>Runs <paramref name="steps"/> updates of <paramref name="dt"/> game and real time.</summary>
    public static void Run(this Vimbledrop.Engine.Tweening.TweenRunner runner, float dt, int steps)
    {
        for (int i = 0; i < steps; i++) runner.Update(dt, dt);
    }
}
