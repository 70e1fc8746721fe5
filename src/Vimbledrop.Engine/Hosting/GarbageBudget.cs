namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// Collects the youngest generation once the process has allocated <see cref="Bytes"/> since the
/// last collection, at the end of a frame. The runtime's own budget on a machine with a large
/// cache lets start-up garbage (scene builds, JSON, decodes) pile up to 20 MB before it collects,
/// and a quiet frame loop allocates nothing, so that memory stayed resident for the session.
/// A young collection with little alive takes well under a millisecond.
/// </summary>
public sealed class GarbageBudget
{
    public const long DefaultBytes = 2L * 1024 * 1024;

    private readonly Func<long> _allocated;
    private readonly Func<int> _collections;
    private readonly Action _collect;
    private long _since;
    private int _seen;
    private int _frames;
    private readonly Action _collectAll;

    /// <summary>
    /// Once, this many frames in (10 s at 60 fps): a full compacting collection. Start-up garbage
    /// promoted by the young collections sits in the older generations, which nothing else
    /// reaches while the loop allocates nothing (8–11 MB; a few milliseconds with ~4 MB alive).
    /// </summary>
    public const int FullCollectionFrame = 600;

    public GarbageBudget(long bytes = DefaultBytes)
        : this(bytes, () => GC.GetTotalAllocatedBytes(false), () => GC.CollectionCount(0), () => GC.Collect(0, GCCollectionMode.Forced, blocking: true), CollectAll)
    {
    }

    private static void CollectAll()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>With the allocation and collection counters and the collection given (tests).</summary>
    public GarbageBudget(long bytes, Func<long> allocated, Func<int> collections, Action collect, Action? collectAll = null)
    {
        _collectAll = collectAll ?? (() => { });
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        Bytes = bytes;
        _allocated = allocated;
        _collections = collections;
        _collect = collect;
        _since = allocated();
        _seen = collections();
    }

    public long Bytes { get; }

    /// <summary>Collections this budget has asked for.</summary>
    public int Collections { get; private set; }

    /// <summary>At the end of a frame: collects when the budget is spent; true when it did.</summary>
    public bool Tick()
    {
        if (++_frames == FullCollectionFrame) _collectAll();
        long now = _allocated();
        int seen = _collections();
        // The runtime collected on its own: count from there.
        if (seen != _seen) { _seen = seen; _since = now; return false; }
        if (now - _since < Bytes) return false;
        _collect();
        Collections++;
        _since = _allocated();
        _seen = _collections();
        return true;
    }
}
