using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween, a punch, a shake, a delayed call or a sequence.
/// Created through <see cref="TweenRunner"/> (or the <see cref="Tweens"/> facade) and configured with the
/// fluent methods in <see cref="TweenSettingsExtensions"/>. A tween starts on the first runner update after
/// it is created; it is removed from the runner once it completes or is killed.
/// </summary>
/// <remarks>
/// Time model: the position runs from 0 to <c>Duration * Loops</c> (the delay comes before it). A tween
/// inside a <see cref="Sequence"/> is driven by that sequence instead of the runner; its delay becomes an
/// offset within the sequence and its own pause and time-scale settings do not apply.
/// </remarks>
public abstract class Tween
{
    /// <summary>Tolerance for comparing positions built from sums of durations.</summary>
    private protected const double TimeTolerance = 1e-9;

    // Configuration (the fluent extension methods write these).
    internal Ease _ease = Ease.OutQuad;
    internal Func<float, float>? _customEase;
    internal double _delay;
    internal int _loops = 1;
    internal LoopType _loopType = LoopType.Restart;
    internal bool _ignoreTimeScale;
    internal object? _target;
    internal IDestroyable? _destroyableTarget;
    internal object? _id;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    private readonly double _duration;

    // Playback state.
    private bool _killed;
    private bool _completed;
    private bool _paused;
    private bool _started;
    private bool _sampled;
    private bool _zeroAtEnd;
    private bool _completeRequested;
    private Outside _outside;
    private int _busy;
    private double _delayElapsed;
    private double _position;
    private long _passIndex;
    private double _passLocal;
    private long _completedLoops;

    private protected Tween(TweenRunner runner, float duration)
    {
        ArgumentNullException.ThrowIfNull(runner);
        Runner = runner;
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0.0;
        runner.Register(this);
    }

    /// <summary>The runner that owns this tween.</summary>
    public TweenRunner Runner { get; }

    /// <summary>The sequence playing this tween, or null when the runner plays it directly.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => !_killed;

    /// <summary>True while the tween is active and not paused (nor inside a paused sequence).</summary>
    public bool IsPlaying => !_killed && !_paused && (Parent is null || Parent.IsPlaying);

    /// <summary>True when the tween reached its end (or was completed) rather than being killed.</summary>
    public bool IsComplete => _completed;

    /// <summary>Time played so far, across all loops, not counting the delay.</summary>
    public float Elapsed => (float)_position;

    /// <summary>The length of one loop, not counting the delay.</summary>
    public float Duration => (float)LoopDuration;

    public float Delay => (float)_delay;

    /// <summary>Number of loops; -1 means forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    /// <summary>How many loops have played to their end.</summary>
    public int CompletedLoops => (int)Math.Min(_completedLoops, int.MaxValue);

    public object? Target => _target;

    public object? Id => _id;

    /// <summary>Stops the tween and removes it. With <paramref name="complete"/> it first jumps to its end
    /// (applying the end values and firing the callbacks it passes, including OnComplete). OnKill fires either way.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        else KillNow();
    }

    /// <summary>Jumps to the end, fires OnComplete and removes the tween. A tween that loops forever ends at
    /// the end of its current loop. Called from one of the tween's own callbacks, the jump happens as soon as
    /// the current step of that tween has finished.</summary>
    public void Complete()
    {
        if (_killed) return;
        if (_busy > 0)
        {
            _completeRequested = true;
            return;
        }
        CompleteNow();
    }

    /// <summary>Holds the tween where it is (its delay does not run down either).</summary>
    public void Pause()
    {
        if (WarnIfNested(nameof(Pause))) return;
        _paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (WarnIfNested(nameof(Play))) return;
        _paused = false;
    }

    public override string ToString()
    {
        var name = GetType().Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}(id: {_id ?? "-"}, target: {_target?.GetType().Name ?? "-"})";
    }

    // ---- What subclasses provide ----

    /// <summary>Length of one loop in seconds.</summary>
    internal virtual double LoopDuration => _duration;

    /// <summary>True when every loop boundary must be visited in order (sequences with callbacks).</summary>
    private protected virtual bool SamplesEveryPass => false;

    /// <summary>Reads whatever the tween starts from (getters). Runs once, when the tween starts.</summary>
    private protected virtual void CaptureStartValues() { }

    /// <summary>Shows the tween at normalised progress <paramref name="t"/> (0..1, already mirrored for
    /// backward yoyo loops, not eased) within loop <paramref name="iteration"/>.</summary>
    private protected abstract void Render(long iteration, double t, bool silent);

    /// <summary>Called before the first sample of a loop that is entered from one of its ends.</summary>
    private protected virtual void PassBegins(long iteration, bool forward, bool silent) { }

    /// <summary>For a tween inside a sequence whose playhead has moved past one of its ends (after the
    /// tween has been moved to that end): sequences park their own playhead just outside their timeline so
    /// callbacks on the edge fire again when the playhead comes back in.</summary>
    private protected virtual void MovePlayheadOutside(bool afterEnd, bool silent) { }

    /// <summary>Work to do when the end is reached, before OnComplete.</summary>
    private protected virtual void ReachedEnd() { }

    /// <summary>Kills the tweens this one owns.</summary>
    private protected virtual void KillChildren() { }

    /// <summary>Adds the times (in the parent's clock, where this tween's delay ends at
    /// <paramref name="origin"/>) at which something happens to this tween — start, loop ends, end —
    /// that lie strictly between <paramref name="lo"/> and <paramref name="hi"/>.</summary>
    internal virtual void CollectBreakpoints(double origin, double lo, double hi, List<double> into)
    {
        double total = TotalDuration;
        double end = origin + total;
        if (origin >= hi || end <= lo) return;
        if (origin > lo) into.Add(origin);
        if (end < hi && total > 0) into.Add(end);

        double d = LoopDuration;
        if (_loops <= 1 || d <= 0) return;
        long k0 = Math.Max(1, (long)Math.Ceiling((lo - origin) / d));
        long k1 = Math.Min(_loops - 1, (long)Math.Floor((hi - origin) / d));
        for (long k = k0; k <= k1; k++)
        {
            double p = origin + k * d;
            if (p > lo && p < hi) into.Add(p);
        }
    }

    // ---- Shared helpers ----

    internal bool IsInfinite => _loops < 0 && LoopDuration > 0;

    internal double TotalDuration
    {
        get
        {
            double d = LoopDuration;
            if (d <= 0) return 0;
            return _loops < 0 ? double.PositiveInfinity : d * _loops;
        }
    }

    internal bool HasStarted => _started;

    private enum Outside : byte { None, Before, After }

    /// <summary>True once the runner has advanced this tween; its layout can no longer change.</summary>
    internal bool HasRun { get; private set; }

    internal bool Matches(object key) => Equals(_target, key) || Equals(_id, key);

    private protected bool IsTargetGone => _destroyableTarget is { IsDestroyed: true };

    private protected float EaseValue(float t) => _customEase is { } curve ? curve(t) : EaseFunctions.Evaluate(_ease, t);

    private protected bool UsesLinearTime => _customEase is null && _ease == Ease.Linear;

    internal void ThrowIfNested(string what)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{what} cannot change on a tween that is already inside a sequence ({this}).");
    }

    private bool WarnIfNested(string what)
    {
        if (Parent is null) return false;
        Log.Warning($"Tween.{what} ignored on {this}: it plays inside a sequence; control the sequence instead.");
        return true;
    }

    /// <summary>Runs a user callback; an exception is logged and kills this tween.</summary>
    private protected void Invoke(Action? callback, string name)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Error($"Tween {this}: {name} threw; the tween is killed. {ex}");
            KillNow();
        }
    }

    // ---- Playback ----

    /// <summary>One runner step for a top-level tween.</summary>
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_killed || _paused) return;
        if (IsTargetGone)
        {
            KillNow();
            return;
        }
        HasRun = true;

        float dt = _ignoreTimeScale ? unscaledDeltaTime : deltaTime;
        double step = dt > 0f ? dt : 0.0; // also turns NaN into 0

        if (!_started)
        {
            _delayElapsed += step;
            if (_delayElapsed < _delay) return;
            step = _delayElapsed - _delay;
            Start(silent: false);
            if (_killed) return;
        }

        MoveTo(_position + step, towardEnd: true, silent: false);
        if (!_killed && IsAtEnd) Finish();
    }

    /// <summary>Drives a tween inside a sequence. <paramref name="localTime"/> is the sequence time minus the
    /// moment this tween's delay ends: negative means the sequence playhead is before it, beyond its total
    /// duration means after it.</summary>
    internal void DriveFromParent(double localTime, bool silent)
    {
        if (_killed) return;
        if (IsTargetGone)
        {
            KillNow();
            return;
        }

        if (localTime < 0)
        {
            if (!_started || _outside == Outside.Before) return;
            MoveTo(0, towardEnd: false, silent);
            if (_killed) return;
            MovePlayheadOutside(afterEnd: false, silent);
            _outside = Outside.Before;
            // Back before its start: the next forward move plays the start again as if for the first time.
            _sampled = false;
            return;
        }

        if (!_started)
        {
            Start(silent);
            if (_killed) return;
        }
        double total = TotalDuration;
        bool beyond = localTime > total + TimeTolerance;
        if (beyond && _outside == Outside.After) return;
        _outside = Outside.None;
        double to = localTime >= total - TimeTolerance ? total : localTime;
        if (LoopDuration <= 0 || !_sampled || to != _position) MoveTo(to, towardEnd: true, silent);
        if (_killed || !beyond) return;
        MovePlayheadOutside(afterEnd: true, silent);
        _outside = Outside.After;
    }

    private void Start(bool silent)
    {
        _started = true;
        try
        {
            CaptureStartValues();
        }
        catch (Exception ex)
        {
            Log.Error($"Tween {this}: reading the start value threw; the tween is killed. {ex}");
            KillNow();
            return;
        }
        if (!silent) Invoke(_onStart, "OnStart");
    }

    private bool IsAtEnd => _sampled && (LoopDuration <= 0 ? _zeroAtEnd : !IsInfinite && _position >= TotalDuration);

    private void MoveTo(double to, bool towardEnd, bool silent)
    {
        if (_killed) return;
        _busy++;
        try
        {
            if (LoopDuration > 0) MoveCore(to, silent);
            else MoveZeroLength(towardEnd, silent);
        }
        catch (Exception ex)
        {
            Log.Error($"Tween {this} threw while updating; the tween is killed. {ex}");
            KillNow();
        }
        finally
        {
            _busy--;
        }

        if (_busy == 0 && _completeRequested && !_killed)
        {
            _completeRequested = false;
            CompleteNow();
        }
    }

    private void MoveZeroLength(bool atEnd, bool silent)
    {
        if (_sampled && _zeroAtEnd == atEnd) return;
        _sampled = true;
        _zeroAtEnd = atEnd;
        _position = 0;
        if (IsTargetGone)
        {
            KillNow();
            return;
        }
        Render(0, atEnd ? 1.0 : 0.0, silent);
        if (_killed || !atEnd) return;

        _completedLoops = 1;
        if (silent) return;
        Invoke(_onStepComplete, "OnStepComplete");
        if (_killed) return;
        Invoke(_onUpdate, "OnUpdate");
        if (_killed) return;
        ArriveAtEnd();
    }

    private void MoveCore(double to, bool silent)
    {
        double d = LoopDuration;
        double total = TotalDuration;
        if (to < 0) to = 0;
        if (to > total) to = total;

        bool first = !_sampled;
        double from = _position;
        if (!first && to == from) return;
        bool wasAtEnd = !first && from >= total;
        _sampled = true;

        bool perPass = SamplesEveryPass || (_onStepComplete is not null && !silent);
        if (!perPass)
        {
            bool forward = to >= from;
            long iteration = forward ? PassEndingAt(to) : PassStartingAt(to);
            _position = to;
            _completedLoops = LoopsCompletedAt(to);
            Sample(iteration, Math.Clamp(to - iteration * d, 0, d), silent);
        }
        else if (to >= from)
        {
            long it = first ? 0 : _passIndex;
            long last = Math.Max(it, PassEndingAt(to));
            for (long i = it; ; i++)
            {
                double segStart = i == it ? (first ? 0 : _passLocal) : 0;
                if (i > it)
                {
                    PassBegins(i, forward: true, silent);
                    if (_killed) return;
                }
                bool lastPass = i >= last;
                double segEnd = lastPass ? Math.Clamp(to - i * d, 0, d) : d;
                _position = lastPass ? to : (i + 1) * d;
                Sample(i, segEnd, silent);
                if (_killed) return;
                if (segEnd >= d && segStart < d)
                {
                    _completedLoops = i + 1;
                    if (!silent)
                    {
                        Invoke(_onStepComplete, "OnStepComplete");
                        if (_killed) return;
                    }
                }
                if (lastPass) break;
            }
        }
        else
        {
            long it = _passIndex;
            long last = Math.Min(it, PassStartingAt(to));
            for (long i = it; ; i--)
            {
                if (i < it)
                {
                    PassBegins(i, forward: false, silent);
                    if (_killed) return;
                }
                bool lastPass = i <= last;
                double segEnd = lastPass ? Math.Clamp(to - i * d, 0, d) : 0;
                _position = lastPass ? to : i * d;
                Sample(i, segEnd, silent);
                if (_killed) return;
                if (lastPass) break;
            }
            _completedLoops = LoopsCompletedAt(to);
        }

        if (silent) return;
        Invoke(_onUpdate, "OnUpdate");
        if (_killed) return;
        if (!wasAtEnd && !IsInfinite && _position >= total) ArriveAtEnd();
    }

    private void Sample(long iteration, double local, bool silent)
    {
        if (IsTargetGone)
        {
            KillNow();
            return;
        }
        _passIndex = iteration;
        _passLocal = local;
        double t = local / LoopDuration;
        if (_loopType == LoopType.Yoyo && (iteration & 1) == 1) t = 1 - t;
        Render(iteration, t, silent);
    }

    private void ArriveAtEnd()
    {
        ReachedEnd();
        if (_killed) return;
        Invoke(_onComplete, "OnComplete");
    }

    /// <summary>Loop index for a position reached moving forward: a position exactly on a loop boundary
    /// belongs to the loop that just ended.</summary>
    private long PassEndingAt(double position)
    {
        double q = SnapToWhole(position / LoopDuration);
        long i = q <= 0 ? 0 : (long)Math.Ceiling(q) - 1;
        return ClampPass(i);
    }

    /// <summary>Loop index for a position reached moving backward: a boundary belongs to the loop it starts.</summary>
    private long PassStartingAt(double position)
    {
        double q = SnapToWhole(position / LoopDuration);
        long i = q <= 0 ? 0 : (long)Math.Floor(q);
        return ClampPass(i);
    }

    private long LoopsCompletedAt(double position)
    {
        if (!IsInfinite && position >= TotalDuration) return _loops;
        double q = SnapToWhole(position / LoopDuration);
        return q <= 0 ? 0 : (long)Math.Floor(q);
    }

    private long ClampPass(long i) => _loops < 0 ? Math.Max(i, 0) : Math.Clamp(i, 0, Math.Max(_loops - 1, 0));

    private static double SnapToWhole(double q)
    {
        double r = Math.Round(q);
        return Math.Abs(q - r) < TimeTolerance ? r : q;
    }

    private void CompleteNow()
    {
        if (_killed) return;
        try
        {
            if (!_started)
            {
                Start(silent: false);
                if (_killed) return;
            }
            if (IsInfinite)
            {
                double d = LoopDuration;
                MoveTo((PassEndingAt(_position) + (_sampled && _passLocal >= d ? 0 : 1)) * d, towardEnd: true, silent: false);
                if (_killed) return;
                ArriveAtEnd();
            }
            else
            {
                MoveTo(TotalDuration, towardEnd: true, silent: false);
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Tween {this} threw while completing; the tween is killed. {ex}");
            KillNow();
            return;
        }
        if (!_killed) Finish();
    }

    private void Finish()
    {
        _completed = true;
        KillNow();
    }

    /// <summary>Marks the tween dead, kills what it owns and fires OnKill. Safe to call more than once.</summary>
    internal void KillNow()
    {
        if (_killed) return;
        _killed = true;
        KillChildren();
        if (_onKill is null) return;
        try
        {
            _onKill();
        }
        catch (Exception ex)
        {
            Log.Error($"Tween {this}: OnKill threw. {ex}");
        }
    }
}
