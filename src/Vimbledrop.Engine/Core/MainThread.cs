using System.Collections.Concurrent;

namespace Vimbledrop.Engine.Core;

/// <summary>Work finished on other threads is handed back here and run once per frame on the main thread.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    public static int Pending => Queue.Count;

    internal static void Drain()
    {
        var n = Queue.Count;
        while (n-- > 0 && Queue.TryDequeue(out var a)) Safe.Run(a, "main-thread queue");
    }

    /// <summary>
    /// Runs the queue until <paramref name="done"/> holds or <paramref name="max"/> of real time has
    /// passed. A headless run, whose frames take no real time, uses it to wait for outside work
    /// (a network reply) within one frame, so how many frames a wait takes does not depend on the
    /// speed of the machine or of the network.
    /// </summary>
    public static bool PumpUntil(Func<bool> done, TimeSpan max)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed >= max) return false;
            Drain();
            if (done()) break;
            Thread.Sleep(1);
        }
        return true;
    }

    internal static void Clear() => Queue.Clear();
}
