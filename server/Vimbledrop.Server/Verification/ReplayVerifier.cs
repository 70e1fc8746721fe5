using System.Threading.Channels;
using Vimbledrop.Server.Data;

namespace Vimbledrop.Server.Verification;

/// <summary>
/// The verification queue: submitted replays wait in a bounded queue and a pool of worker threads
/// plays them again (off the request path). A request whose replay finds the queue full is
/// answered "try later" before anything is stored, so no accepted score is ever dropped. Each
/// replay is claimed in the database before it is played, so several instances on one database
/// never check the same replay twice; pending replays left by a stopped instance (or put back by
/// the operator) are picked up by a sweep.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    private readonly SqlStore _store;
    private readonly IReplayChecker? _checker;
    private readonly Channel<long> _queue = Channel.CreateUnbounded<long>();
    private readonly List<Thread> _workers = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly string _instance = Environment.MachineName + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
    private readonly Thread? _sweeper;
    private int _waiting;

    /// <summary>Starts <paramref name="workers"/> workers over <paramref name="store"/>; with no checker replays stay pending and nothing runs.</summary>
    public ReplayVerifier(SqlStore store, IReplayChecker? checker, int workers, int capacity, TimeSpan? sweepEvery = null)
    {
        _store = store;
        _checker = checker;
        Capacity = Math.Max(1, capacity);
        if (checker is null) return;
        for (int i = 0; i < Math.Max(1, workers); i++)
        {
            var t = new Thread(Work, 16 << 20) { IsBackground = true, Name = $"replay check {i + 1}" };
            _workers.Add(t);
            t.Start();
        }
        var every = sweepEvery ?? TimeSpan.FromSeconds(30);
        _sweeper = new Thread(() => Sweep(every)) { IsBackground = true, Name = "replay sweep" };
        _sweeper.Start();
    }

    /// <summary>The most replays waiting in this instance's queue.</summary>
    public int Capacity { get; }

    /// <summary>Replays queued here and not yet finished.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The checker's simulation version, or null when this service plays no replays.</summary>
    public IReplayChecker? Checker => _checker;

    /// <summary>Raised after each replay is checked (tests wait on it).</summary>
    public event Action<long, ReplayVerdict>? Checked;

    /// <summary>Takes a place in the queue; false when it is full (the request is answered "try later").</summary>
    public bool TryReserve()
    {
        if (_checker is null) return true;
        while (true)
        {
            int n = Volatile.Read(ref _waiting);
            if (n >= Capacity) return false;
            if (Interlocked.CompareExchange(ref _waiting, n + 1, n) == n) return true;
        }
    }

    /// <summary>Gives back a place taken by <see cref="TryReserve"/> that was not used.</summary>
    public void Release()
    {
        if (_checker is not null) Interlocked.Decrement(ref _waiting);
    }

    /// <summary>Queues a stored replay on a place taken by <see cref="TryReserve"/>.</summary>
    public void Enqueue(long id)
    {
        if (_checker is null) return;
        if (!_queue.Writer.TryWrite(id)) Release();
    }

    private void Work()
    {
        // Requests come first: a replay is played on time no request wants.
        BackgroundPriority.Lower();
        var reader = _queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult())
                while (reader.TryRead(out var id))
                {
                    try { CheckClaimed(id); }
                    finally { Interlocked.Decrement(ref _waiting); }
                }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Claims and checks one replay here; false when another instance holds it or it is no longer pending.</summary>
    public bool CheckNow(long id) => _checker is not null && CheckClaimed(id);

    private bool CheckClaimed(long id)
    {
        var verdict = CheckOne(_store, _checker!, id, _instance);
        if (verdict is null) return false;
        Checked?.Invoke(id, verdict);
        return true;
    }

    /// <summary>
    /// Claims replay <paramref name="id"/> for <paramref name="worker"/>, plays it and records the
    /// verdict; null when another instance holds it, it is no longer pending, or the database cannot be reached.
    /// </summary>
    public static ReplayVerdict? CheckOne(SqlStore store, IReplayChecker checker, long id, string worker)
    {
        try
        {
            if (!store.ClaimReplayAsync(id, worker).GetAwaiter().GetResult()) return null;
            if (store.ReplayDataAsync(id).GetAwaiter().GetResult() is not { } stored) return null;
            ReplayVerdict verdict;
            try { verdict = checker.Check(stored.Data, stored.Claimed); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault of the checker is not the player's: the replay waits for the operator.
                verdict = new ReplayVerdict(ReplayStatus.Pending, null, $"the check failed: {e.GetType().Name}: {e.Message}");
            }
            store.FinishReplayAsync(id, verdict).GetAwaiter().GetResult();
            return verdict;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            // The database went away (or the service is stopping): the claim lapses and a sweep takes it up again.
            return null;
        }
    }

    private void Sweep(TimeSpan every)
    {
        try
        {
            do
            {
                int room = Capacity - Waiting;
                if (room <= 0) continue;
                List<long> ids;
                try { ids = _store.UnclaimedReplaysAsync(room).GetAwaiter().GetResult(); }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException) { continue; }
                foreach (var id in ids)
                    if (TryReserve()) Enqueue(id);
            }
            while (!_stop.Token.WaitHandle.WaitOne(every));
        }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _stop.Cancel();
        foreach (var t in _workers) t.Join(TimeSpan.FromSeconds(10));
        _sweeper?.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
