namespace Vimbledrop.Engine.Hosting;

/// <summary>Timing figures of a run: frame CPU times and physics step times.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _renderMs = new();

    public int Frames { get; internal set; }
    public int PhysicsSteps { get; internal set; }
    public double PhysicsMsTotal { get; internal set; }
    public double WallSeconds { get; internal set; }

    internal void AddFrame(double ms, double renderMs)
    {
        _frameMs.Add(ms);
        _renderMs.Add(renderMs);
    }

    public double PhysicsMsPerStep => PhysicsSteps == 0 ? 0 : PhysicsMsTotal / PhysicsSteps;

    /// <summary>The p-th percentile (0–100) of frame CPU time in milliseconds.</summary>
    public double FramePercentile(double p) => Percentile(_frameMs, p);

    /// <summary>The p-th percentile of the time spent building and submitting the draw list.</summary>
    public double RenderPercentile(double p) => Percentile(_renderMs, p);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    public void ResetTimings()
    {
        _frameMs.Clear();
        _renderMs.Clear();
        PhysicsSteps = 0;
        PhysicsMsTotal = 0;
    }
}
