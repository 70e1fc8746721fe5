namespace Vimbledrop.Engine.Hosting;

/// <summary>Timing figures of a run: frame CPU times and physics step times.</summary>
public sealed class FrameStats
{
    private readonly TimeHistogram _frameMs = new();
    private readonly TimeHistogram _renderMs = new();
    private readonly TimeHistogram _wallMs = new();

    public int Frames { get; private set; }
    public int PhysicsSteps { get; internal set; }
    public double PhysicsMsTotal { get; internal set; }
    public double WallSeconds { get; internal set; }

    /// <summary>When the first frame was presented (UTC), or null before it.</summary>
    public DateTime? FirstFrameUtc { get; private set; }

    /// <param name="ms">CPU time of the main thread for the frame (update and render).</param>
    /// <param name="renderMs">CPU time of building and submitting the draw list.</param>
    /// <param name="wallMs">Wall time of the frame, waits included (before pacing).</param>
    internal void AddFrame(double ms, double renderMs, double wallMs)
    {
        FirstFrameUtc ??= DateTime.UtcNow;
        Frames++;
        _frameMs.Add(ms);
        _renderMs.Add(renderMs);
        _wallMs.Add(wallMs);
    }

    /// <summary>The p-th percentile of the frame's wall time (waits for the rasteriser included).</summary>
    public double WallPercentile(double p) => _wallMs.Percentile(p);

    public double PhysicsMsPerStep => PhysicsSteps == 0 ? 0 : PhysicsMsTotal / PhysicsSteps;

    /// <summary>The p-th percentile (0–100) of frame CPU time in milliseconds (within 2 %).</summary>
    public double FramePercentile(double p) => _frameMs.Percentile(p);

    /// <summary>The p-th percentile of the time spent building and submitting the draw list.</summary>
    public double RenderPercentile(double p) => _renderMs.Percentile(p);

    public void ResetTimings()
    {
        _frameMs.Clear();
        _renderMs.Clear();
        _wallMs.Clear();
        PhysicsSteps = 0;
        PhysicsMsTotal = 0;
    }
}
