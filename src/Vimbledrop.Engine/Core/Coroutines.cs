/*
 * Runs iterator routines for components, with a separate list per host. Start lists a routine and
 * runs it to its first yield; Step later resumes each one whose wait is over. Both go through
 * Advance, which turns the yielded value into a clock and a due time. Stopping only sets Done, and
 * Step drops finished entries after its pass.
 */
using System.Collections;

namespace Vimbledrop.Engine.Core;

/// <summary>Waits game time (scaled) inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits real time (unscaled) inside a routine.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal float WaitUntil;
    internal bool Realtime, Done;

    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }

    public bool IsDone => Done;
    public void Stop() => Done = true;
}

/// <summary>Steps routines once per frame, after Update.</summary>
public static class Coroutines
{
    private static readonly HostLocal<List<Coroutine>> Host = new(() => new List<Coroutine>());
    private static List<Coroutine> Running => Host.Value;

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        Running.Add(co);
        Advance(co); // runs to its first yield at once
        return co;
    }

    internal static void StopAll(Component owner)
    {
        // The cast compares references; EngineObject's own == would also match other destroyed
        // owners once this one is destroyed.
        foreach (var co in Running)
            if (co.Owner == (object)owner) co.Done = true;
    }

    public static int Count => Running.Count;

    internal static void Step()
    {
        var running = Running;
        // Routines started during the pass have already run to their first yield, so this count
        // leaves them for the next Step.
        var n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var co = running[i];
            if (co.Done) continue;
            var now = co.Realtime ? Time.unscaledTime : Time.time;
            if (now + 1e-6f < co.WaitUntil) continue;
            Advance(co);
        }
        running.RemoveAll(c => c.Done);
    }

    private static void Advance(Coroutine co)
    {
        while (!co.Done)
        {
            // An inactive object ends the routine for good, but only if still inactive when the
            // routine is due; disabling just the component does not.
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy) { co.Done = true; return; }
            if (co.Stack.Count == 0) { co.Done = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Log.Error($"Routine on {co.Owner}: {e}"); co.Done = true; return; }
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitForSeconds w: co.Realtime = false; co.WaitUntil = Time.time + w.Seconds; return;
                case WaitForSecondsRealtime r: co.Realtime = true; co.WaitUntil = Time.unscaledTime + r.Seconds; return;
                // The nested routine starts at once, and when it ends its parent resumes within
                // the same call.
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: co.Realtime = false; co.WaitUntil = 0; return; // null: next frame
            }
        }
    }
}
