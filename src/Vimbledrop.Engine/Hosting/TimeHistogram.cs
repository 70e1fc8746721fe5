namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// Durations in milliseconds counted in buckets 2 % wide from 1 µs to 100 s: percentiles of any
/// number of frames in fixed memory, nothing allocated per sample.
/// </summary>
public sealed class TimeHistogram
{
    private const double Lowest = 0.001, Growth = 1.02;
    private static readonly double LogGrowth = Math.Log(Growth);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(1e5 / Lowest) / LogGrowth) + 1;

    private readonly int[] _counts = new int[BucketCount];
    private double _max;

    public int Count { get; private set; }

    public void Add(double ms)
    {
        if (double.IsNaN(ms)) return;
        int i = ms <= Lowest ? 0 : Math.Min(BucketCount - 1, (int)Math.Ceiling(Math.Log(ms / Lowest) / LogGrowth));
        _counts[i]++;
        Count++;
        if (ms > _max) _max = ms;
    }

    /// <summary>The p-th percentile (0–100): the upper edge of its bucket, at most the largest sample; 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Min(_max, Lowest * Math.Pow(Growth, i));
        }
        return _max;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        _max = 0;
    }
}
