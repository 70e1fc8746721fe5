namespace Vimbledrop.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it before it first runs; once the runner
/// has advanced it (or it has been put inside another sequence) its layout is fixed.
/// </summary>
/// <remarks>
/// <para>A tween added to a sequence leaves the runner and is played by the sequence. Its delay becomes an
/// offset after its insert position; configure its delay and loops before adding it (infinite loops are not
/// allowed inside a sequence). Its start value is read when the playhead first reaches it, and on later loops
/// of the sequence it replays from that same start.</para>
/// <para>The default ease of a sequence is Linear. Another ease remaps the sequence's time (clamped to its
/// length), so an overshooting ease moves the playhead back and forth.</para>
/// <para>Callbacks fire when the playhead crosses them: exactly once per pass for a playhead that only moves
/// forward, however large the step, and in time order with the other events of the sequence (children
/// reaching their start or end, loop ends, callbacks of nested Linear sequences). A backward (yoyo) pass
/// fires the callbacks it crosses on the way back. Restart loops rewind the children silently and fire the
/// callbacks again on every loop.</para>
/// </remarks>
public sealed class Sequence : Tween
{
    /// <summary>How far before zero a playhead sits when it is before everything (and after the end when after).</summary>
    private const double EdgeMargin = 1e-6;

    private readonly List<Entry> _entries = new();
    private readonly List<double> _breakpoints = new();
    private readonly List<double> _scratch = new();
    private double _length;
    private double _lastAppendAt;
    private double _playhead = -EdgeMargin;

    private readonly record struct Entry(double Position, Tween? Tween, Action? Callback)
    {
        /// <summary>When the child's delay is over and it starts moving.</summary>
        public double Start => Tween is null ? Position : Position + Tween._delay;

        public double End => Tween is null ? Position : Start + Tween.TotalDuration;
    }

    internal Sequence(TweenRunner runner) : base(runner, 0f)
    {
        _ease = Ease.Linear;
    }

    internal override double LoopDuration => _length;

    private protected override bool SamplesEveryPass => true;

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        double span = Adopt(tween);
        double at = _length;
        Add(new Entry(at, tween, null));
        _lastAppendAt = at;
        _length = at + span;
        return this;
    }

    /// <summary>Adds a tween starting together with the most recently appended one (at 0 if none was).</summary>
    public Sequence Join(Tween tween)
    {
        double span = Adopt(tween);
        Add(new Entry(_lastAppendAt, tween, null));
        _length = Math.Max(_length, _lastAppendAt + span);
        return this;
    }

    /// <summary>Adds a tween starting at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        double span = Adopt(tween);
        double at = ValidTime(atTime, nameof(atTime));
        Add(new Entry(at, tween, null));
        _length = Math.Max(_length, at + span);
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureEditable();
        _length += ValidTime(interval, nameof(interval));
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything already added later.</summary>
    public Sequence PrependInterval(float interval)
    {
        EnsureEditable();
        double shift = ValidTime(interval, nameof(interval));
        if (shift == 0) return this;
        for (int i = 0; i < _entries.Count; i++)
            _entries[i] = _entries[i] with { Position = _entries[i].Position + shift };
        _lastAppendAt += shift;
        _length += shift;
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Entry(_length, null, callback));
        return this;
    }

    /// <summary>Adds a callback at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        double at = ValidTime(atTime, nameof(atTime));
        Add(new Entry(at, null, callback));
        _length = Math.Max(_length, at);
        return this;
    }

    // ---- Building ----

    private void EnsureEditable()
    {
        if (!IsActive) throw new InvalidOperationException($"Sequence {this} has been killed.");
        if (HasRun || HasStarted) throw new InvalidOperationException($"Sequence {this} is already playing; build it before its first update.");
        if (Parent is not null) throw new InvalidOperationException($"Sequence {this} is inside another sequence and can no longer change.");
    }

    private static double ValidTime(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Must be a finite number of seconds.");
        return Math.Max(0.0, value);
    }

    /// <summary>Takes a tween over from the runner; returns the time it spans (delay plus all loops).</summary>
    private double Adopt(Tween tween)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Runner != Runner) throw new ArgumentException("The tween belongs to another runner.", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException($"{tween} is already inside a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException($"{tween} has been killed.");
        if (tween.HasRun || tween.HasStarted) throw new InvalidOperationException($"{tween} is already playing; add tweens to a sequence right after creating them.");
        if (tween.Loops < 0) throw new ArgumentException($"{tween} loops forever, which a sequence cannot contain.", nameof(tween));
        tween.Parent = this;
        return tween._delay + tween.TotalDuration;
    }

    /// <summary>Keeps entries ordered by position; equal positions keep the order they were added in.</summary>
    private void Add(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Position > entry.Position) i--;
        _entries.Insert(i, entry);
    }

    // ---- Playback ----

    private protected override void PassBegins(long iteration, bool forward, bool silent)
    {
        if (_loopType == LoopType.Yoyo) return;
        // Restart: the previous pass ended at the other end of the timeline. Jump there without firing
        // anything, so the children are rewound (or wound on), then the pass plays normally from the edge.
        MoveLocal(_playhead, forward ? -EdgeMargin : _length + EdgeMargin, silent: true);
    }

    private protected override void MovePlayheadOutside(bool afterEnd, bool silent)
        => MoveLocal(_playhead, afterEnd ? _length + EdgeMargin : -EdgeMargin, silent);

    private protected override void Render(long iteration, double t, bool silent)
    {
        double target;
        if (_length <= 0) target = t >= 1 ? 0 : -EdgeMargin;
        else if (UsesLinearTime) target = t * _length;
        else target = Math.Clamp(EaseValue((float)t), 0f, 1f) * _length;
        MoveLocal(_playhead, target, silent);
    }

    /// <summary>Moves the playhead from <paramref name="from"/> to <paramref name="to"/>, stopping at every
    /// event in between so everything happens in time order.</summary>
    private void MoveLocal(double from, double to, bool silent)
    {
        if (from == to) return;
        bool forward = to > from;
        double lo = Math.Min(from, to), hi = Math.Max(from, to);

        var points = _breakpoints;
        points.Clear();
        CollectLocalPoints(lo, hi, points);
        if (points.Count > 1) points.Sort();

        double at = from;
        int n = points.Count;
        for (int k = 0; k < n; k++)
        {
            double p = points[forward ? k : n - 1 - k];
            if (forward ? p <= at : p >= at) continue;
            _playhead = p;
            Step(at, p, forward, silent);
            if (!IsActive) return;
            at = p;
        }
        _playhead = to;
        Step(at, to, forward, silent);
    }

    /// <summary>Applies the playhead moving from a to b with no event strictly between them.</summary>
    private void Step(double a, double b, bool forward, bool silent)
    {
        int n = _entries.Count;
        for (int k = 0; k < n; k++)
        {
            var e = _entries[forward ? k : n - 1 - k];
            if (e.Tween is { } child)
            {
                child.DriveFromParent(b - e.Start, silent);
            }
            else if (!silent)
            {
                double p = e.Position;
                bool crossed = forward ? p > a && p <= b : p < a && p >= b;
                if (crossed) Invoke(e.Callback, "sequence callback");
            }
            if (!IsActive) return;
        }
    }

    /// <summary>Event times of this sequence's own timeline that lie strictly between lo and hi.</summary>
    private void CollectLocalPoints(double lo, double hi, List<double> into)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Tween is { } child)
            {
                if (child.IsActive) child.CollectBreakpoints(e.Start, lo, hi, into);
            }
            else if (e.Position > lo && e.Position < hi)
            {
                into.Add(e.Position);
            }
        }
    }

    internal override void CollectBreakpoints(double origin, double lo, double hi, List<double> into)
    {
        base.CollectBreakpoints(origin, lo, hi, into);
        double d = _length;
        if (d <= 0 || !UsesLinearTime) return;

        double total = TotalDuration;
        if (origin >= hi || origin + total <= lo) return;
        long first = Math.Max(0, (long)Math.Floor((lo - origin) / d));
        long last = Math.Min(Math.Max(_loops, 1) - 1, (long)Math.Floor((hi - origin) / d));
        for (long i = first; i <= last; i++)
        {
            double passStart = origin + i * d;
            bool mirrored = _loopType == LoopType.Yoyo && (i & 1) == 1;
            double localLo = lo - passStart, localHi = hi - passStart;
            if (mirrored) (localLo, localHi) = (d - localHi, d - localLo);

            _scratch.Clear();
            CollectLocalPoints(localLo, localHi, _scratch);
            for (int k = 0; k < _scratch.Count; k++)
            {
                double x = _scratch[k];
                double p = passStart + (mirrored ? d - x : x);
                if (p > lo && p < hi) into.Add(p);
            }
        }
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++)
            _entries[i].Tween?.KillNow();
    }

    /// <summary>Kills children (at any depth) whose target or id is <paramref name="key"/>.</summary>
    internal int KillNested(object key, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is not { IsActive: true } child) continue;
            if (child.Matches(key))
            {
                count++;
                child.Kill(complete);
            }
            else if (child is Sequence nested)
            {
                count += nested.KillNested(key, complete);
            }
        }
        return count;
    }

    internal bool HasNested(object key)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is not { IsActive: true } child) continue;
            if (child.Matches(key)) return true;
            if (child is Sequence nested && nested.HasNested(key)) return true;
        }
        return false;
    }
}
