namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>
/// Scripted animation by the clock: each track maps its window of time to progress 0…1 and applies
/// it. A frame that jumps past a whole window still applies its end, in the order tracks were added.
/// </summary>
public sealed class Timeline
{
    private sealed class Track(float start, float duration, Action<float> apply)
    {
        public readonly float Start = start, Duration = duration;
        public readonly Action<float> Apply = apply;
        public bool Done;
    }

    private readonly List<Track> _tracks = new();

    public float End { get; private set; }

    /// <summary>Applies progress over [<paramref name="start"/>, start + <paramref name="duration"/>].</summary>
    public void Add(float start, float duration, Action<float> apply)
    {
        _tracks.Add(new Track(start, Math.Max(0, duration), apply));
        End = Math.Max(End, start + duration);
    }

    /// <summary>Runs once when the clock reaches <paramref name="at"/>.</summary>
    public void At(float at, Action action) => Add(at, 0, _ => action());

    public void Evaluate(float t)
    {
        foreach (var tr in _tracks)
        {
            if (tr.Done || t < tr.Start) continue;
            var u = tr.Duration <= 0 ? 1f : Math.Clamp((t - tr.Start) / tr.Duration, 0f, 1f);
            tr.Apply(u);
            if (u >= 1f) tr.Done = true;
        }
    }
}
