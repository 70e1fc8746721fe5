using System.Diagnostics;

namespace Vimbledrop.Tests.Support;

/// <summary>
/// The one way a test waits for work on other threads (a server, a reply, a file): a condition
/// polled until it holds, with a deadline generous enough for a loaded machine. A test waits for
/// what it needs, never for a fixed time.
/// </summary>
internal static class WaitFor
{
    /// <summary>How long a condition may take before the test fails.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Polls <paramref name="condition"/>, running <paramref name="between"/> (e.g. one frame)
    /// before each further look; true once it holds, false when the deadline passed first.
    /// </summary>
    public static bool Until(Func<bool> condition, Action? between = null, TimeSpan? deadline = null)
    {
        var clock = Stopwatch.StartNew();
        var max = deadline ?? Deadline;
        while (!condition())
        {
            if (clock.Elapsed >= max) return false;
            between?.Invoke();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary><see cref="Until"/>, failing the test with <paramref name="what"/> when the deadline passes.</summary>
    public static void That(Func<bool> condition, string what, Action? between = null, TimeSpan? deadline = null) =>
        Assert.True(Until(condition, between, deadline), $"waited {(deadline ?? Deadline).TotalSeconds:0.#} s in vain: {what}");
}
