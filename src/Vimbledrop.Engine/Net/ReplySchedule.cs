using System.Diagnostics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Net;

/// <summary>
/// When replies reach the game. In a window a reply is handed over in the first step after it
/// arrives. A headless run's clock is simulated and runs far faster than the wall's, so there each
/// request's reply is due a fixed <see cref="DelaySteps"/> after the step that sent it: the host,
/// before that step's main-thread queue runs, waits (in real time) for every reply due by then, and
/// hands them over in the order they were sent. A reply that is not in after <see cref="Timeout"/>
/// of real time is handed over as the request's failure. A headless script thus sees the same
/// replies at the same simulated time on any machine.
/// </summary>
public static class ReplySchedule
{
    /// <summary>Steps from a request to its reply in a headless run (0.1 s of simulated time).</summary>
    public const int DelaySteps = 6;

    /// <summary>Real time a headless step waits for a reply that is due before it takes it as failed.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private abstract class Pending(long dueStep, long sentAt, CancellationTokenSource cancel)
    {
        public long DueStep { get; } = dueStep;
        public long SentAt { get; } = sentAt;
        public CancellationTokenSource Cancel { get; } = cancel;
        public abstract Task Reply { get; }
        public abstract void HandOver(bool inTime);
    }

    private sealed class Pending<T>(long dueStep, long sentAt, CancellationTokenSource cancel, Task<T> reply, T failure)
        : Pending(dueStep, sentAt, cancel)
    {
        private readonly TaskCompletionSource<T> _late = new();
        public Task<T> Late => _late.Task;
        public override Task Reply => reply;

        public override void HandOver(bool inTime) =>
            _late.SetResult(inTime && reply.IsCompletedSuccessfully ? reply.Result : failure);
    }

    // One host's requests in flight, oldest first.
    private sealed class State
    {
        public bool Held;
        public TimeSpan Timeout = DefaultTimeout;
        public readonly List<Pending> InFlight = new();
        public long HandedOver, TimedOut;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>Whether this host's replies keep the schedule (the host sets it for a headless run).</summary>
    public static bool Held { get => Host.Value.Held; set => Host.Value.Held = value; }

    /// <summary>See <see cref="DefaultTimeout"/>.</summary>
    public static TimeSpan Timeout { get => Host.Value.Timeout; set => Host.Value.Timeout = value; }

    /// <summary>Replies handed over on schedule so far (failures included).</summary>
    public static long HandedOver => Host.Value.HandedOver;

    /// <summary>Of those, replies that did not come within <see cref="Timeout"/>.</summary>
    public static long TimedOut => Host.Value.TimedOut;

    /// <summary>Requests whose reply is not handed over yet.</summary>
    public static int InFlight { get { var s = Host.Value; lock (s.InFlight) return s.InFlight.Count; } }

    /// <summary>
    /// Starts a request with <paramref name="send"/>. Off schedule its task is returned as it is.
    /// On schedule the returned task completes on the host's thread in the step the reply is due,
    /// with the reply, or with <paramref name="failure"/> when it did not come in time (the request
    /// is then cancelled).
    /// </summary>
    public static Task<T> Send<T>(Func<CancellationToken, Task<T>> send, T failure)
    {
        var state = HostState.CurrentOrNull is null ? null : Host.Value;
        if (state is not { Held: true }) return send(CancellationToken.None);
        var cancel = new CancellationTokenSource();
        Task<T> reply;
        try { reply = send(cancel.Token); }
        catch (Exception e) { reply = Task.FromException<T>(e); }
        var pending = new Pending<T>(Time.frameCount + DelaySteps, Stopwatch.GetTimestamp(), cancel, reply, failure);
        lock (state.InFlight) state.InFlight.Add(pending);
        return pending.Late;
    }

    /// <summary>
    /// Hands over, in the order they were sent, the replies due by <paramref name="step"/>, waiting
    /// for each until its time-out. The host calls it in each step before the main-thread queue runs.
    /// </summary>
    internal static void HandOverDue(long step)
    {
        var state = Host.Value;
        while (true)
        {
            Pending? next = null;
            lock (state.InFlight)
            {
                foreach (var p in state.InFlight)
                {
                    if (p.DueStep > step) continue;
                    next = p;
                    break;
                }
                if (next is null) return;
                state.InFlight.Remove(next);
            }
            var left = state.Timeout - Stopwatch.GetElapsedTime(next.SentAt);
            bool inTime = next.Reply.IsCompleted || (left > TimeSpan.Zero && WaitQuietly(next.Reply, left));
            if (!inTime)
            {
                next.Cancel.Cancel();
                state.TimedOut++;
                Log.Warning($"A request got no reply within {state.Timeout.TotalSeconds:0.#} s; it is taken as failed");
            }
            next.Cancel.Dispose();
            state.HandedOver++;
            next.HandOver(inTime);
        }
    }

    private static bool WaitQuietly(Task task, TimeSpan max)
    {
        try { return task.Wait(max); }
        catch (AggregateException) { return true; }
    }
}
