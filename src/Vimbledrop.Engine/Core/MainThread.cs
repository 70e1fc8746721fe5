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

    internal static void Clear() => Queue.Clear();
}
