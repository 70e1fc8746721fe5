namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// Keeps a window session's managed heap small, at the end of frames:
/// <list type="bullet">
/// <item>The youngest generation is collected once the process has allocated <see cref="Bytes"/>
/// since the last collection. The runtime's own budget on a machine with a large cache lets
/// start-up garbage (scene builds, JSON, decodes) pile up to 20 MB before it collects, and a quiet
/// frame loop allocates nothing, so that memory stayed resident for the session. A young
/// collection with little alive takes well under a millisecond.</item>
/// <item>Whatever young collections promote and later lets go (the splash's and the popups' start-up
/// objects, saves and merges during play) sits in the older generations, which the runtime leaves
/// alone while the loop allocates little. Once the heap left after a collection has grown by
/// <see cref="GrowthBytes"/> since the last full one (or is that big at the first), the whole heap is compacted and its free
/// memory given back (a few milliseconds with ~5 MB alive; during start-up a few times, in play
/// seldom).</item>
/// </list>
/// </summary>
public sealed class GarbageBudget
{
    public const long DefaultBytes = 2L * 1024 * 1024;
    public const long DefaultGrowthBytes = 3L * 1024 * 1024;

    private readonly Func<long> _allocated;
    private readonly Func<int> _collections;
    private readonly Func<long> _heapSize;
    private readonly Action _collect;
    private readonly Action _collectAll;
    private long _since;
    private int _seen;
    private long _afterFull;

    public GarbageBudget(long bytes = DefaultBytes, long growthBytes = DefaultGrowthBytes)
        : this(bytes, growthBytes, () => GC.GetTotalAllocatedBytes(false), () => GC.CollectionCount(0), () => GC.GetTotalMemory(false),
            () => GC.Collect(0, GCCollectionMode.Forced, blocking: true), CollectAll)
    {
    }

    private static void CollectAll()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>With the counters and collections given (tests): bytes allocated so far, young
    /// collections so far, the heap's size, a young and a full collection.</summary>
    public GarbageBudget(long bytes, long growthBytes, Func<long> allocated, Func<int> collections, Func<long> heapSize, Action collect, Action collectAll)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(growthBytes);
        Bytes = bytes;
        GrowthBytes = growthBytes;
        _allocated = allocated;
        _collections = collections;
        _heapSize = heapSize;
        _collect = collect;
        _collectAll = collectAll;
        _since = allocated();
        _seen = collections();
        // Counted from nothing: whatever the start left behind goes at the first young collection.
        _afterFull = 0;
    }

    public long Bytes { get; }
    public long GrowthBytes { get; }

    /// <summary>Young collections this budget has asked for.</summary>
    public int Collections { get; private set; }

    /// <summary>Full collections this budget has asked for.</summary>
    public int FullCollections { get; private set; }

    /// <summary>At the end of a frame: collects when the budget is spent (and compacts the whole
    /// heap when what is left has grown too much); true when it collected.</summary>
    public bool Tick()
    {
        long now = _allocated();
        int seen = _collections();
        if (seen != _seen)
        {
            // The runtime collected on its own: count from there.
            _seen = seen;
            _since = now;
            CompactIfGrown();
            return false;
        }
        if (now - _since < Bytes) return false;
        _collect();
        Collections++;
        CompactIfGrown();
        _since = _allocated();
        _seen = _collections();
        return true;
    }

    // Right after a young collection the heap's size is what the older generations hold.
    private void CompactIfGrown()
    {
        if (_heapSize() - _afterFull < GrowthBytes) return;
        _collectAll();
        FullCollections++;
        _afterFull = _heapSize();
    }
}
