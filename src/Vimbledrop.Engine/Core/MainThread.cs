using System.Collections.Concurrent;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// Work finished on other threads is handed back here and run once per frame on the host's thread.
/// Each host has its own queue; work started from a host's frame or flow posts to that host.
/// </summary>
public static class MainThread
{
    private static readonly HostLocal<ConcurrentQueue<Action>> Queues = new(() => new ConcurrentQueue<Action>());
    private static ConcurrentQueue<Action> Queue => Queues.Value;

    /// <summary>Runs <paramref name="action"/> in the current host's next frame.</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> in <paramref name="host"/>'s next frame (from a thread that is not the host's).</summary>
    public static void Post(HostState host, Action action) => Queues[host].Enqueue(action);

    public static int Pending => Queue.Count;

    internal static void Drain()
    {
        var queue = Queue;
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a)) Safe.Run(a, "main-thread queue");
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
}
