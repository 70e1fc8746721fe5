namespace Vimbledrop.Engine.Hosting;

/// <summary>Timing figures of a run: frame CPU times and physics step times.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();

    public int Frames { get; internal set; }
    public int PhysicsSteps { get; internal set; }
    public double PhysicsMsTotal { get; internal set; }
    public double WallSeconds { get; internal set; }

    internal void AddFrame(double ms) => _frameMs.Add(ms);

    public double PhysicsMsPerStep => PhysicsSteps == 0 ? 0 : PhysicsMsTotal / PhysicsSteps;

    /// <summary>The p-th percentile (0–100) of frame CPU time in milliseconds.</summary>
    public double FramePercentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    public void ResetTimings()
    {
        _frameMs.Clear();
        PhysicsSteps = 0;
        PhysicsMsTotal = 0;
    }
}
