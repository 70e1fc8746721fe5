using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Tweening;

/// <summary>
/// Owns and plays tweens. The game host keeps one and calls <see cref="Update"/> once per frame.
/// </summary>
/// <remarks>
/// A tween created before an update is advanced by that update (its delay counts from there, and the
/// first update already applies a value). Tweens created during an update, for instance from a callback,
/// wait for the next one. Callbacks may create, kill and complete tweens freely; an exception from a
/// callback, getter or setter is logged and kills only the tween it came from.
/// </remarks>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _pending = new();
    private bool _updating;

    /// <summary>The random source of shakes. Seed it (assign a new <see cref="System.Random"/>) for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens that are still alive and played by the runner directly (tweens inside sequences are not counted).</summary>
    public int ActiveCount => CountActive(_active) + CountActive(_pending);

    /// <summary>Advances every tween: by <paramref name="deltaTime"/> (game time), or by
    /// <paramref name="unscaledDeltaTime"/> (real time) for tweens set to ignore the time scale.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating)
        {
            Log.Warning("TweenRunner.Update was called from inside an update; the nested call is ignored.");
            return;
        }
        _updating = true;
        try
        {
            if (_pending.Count > 0)
            {
                _active.AddRange(_pending);
                _pending.Clear();
            }

            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _active[i];
                if (!tween.IsActive || tween.Parent is not null) continue;
                try
                {
                    tween.Advance(deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Error($"Tween {tween} threw during update; the tween is killed. {ex}");
                    tween.KillNow();
                }
            }

            int kept = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                var tween = _active[i];
                if (tween.IsActive && tween.Parent is null) _active[kept++] = tween;
            }
            _active.RemoveRange(kept, _active.Count - kept);
        }
        finally
        {
            _updating = false;
        }
    }

    // ---- Creating tweens ----

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => new ValueTween<float>(this, getter, setter, endValue, isFrom: false, duration, TweenLerp.Float);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => new ValueTween<Vector2>(this, getter, setter, endValue, isFrom: false, duration, TweenLerp.Vector2);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => new ValueTween<Vector3>(this, getter, setter, endValue, isFrom: false, duration, TweenLerp.Vector3);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => new ValueTween<Color>(this, getter, setter, endValue, isFrom: false, duration, TweenLerp.Color);

    /// <summary>Tweens from <paramref name="fromValue"/> to the value the getter returns when the tween starts.</summary>
    public Tween From(Func<float> getter, Action<float> setter, float fromValue, float duration)
        => new ValueTween<float>(this, getter, setter, fromValue, isFrom: true, duration, TweenLerp.Float);

    public Tween From(Func<Vector2> getter, Action<Vector2> setter, Vector2 fromValue, float duration)
        => new ValueTween<Vector2>(this, getter, setter, fromValue, isFrom: true, duration, TweenLerp.Vector2);

    public Tween From(Func<Vector3> getter, Action<Vector3> setter, Vector3 fromValue, float duration)
        => new ValueTween<Vector3>(this, getter, setter, fromValue, isFrom: true, duration, TweenLerp.Vector3);

    public Tween From(Func<Color> getter, Action<Color> setter, Color fromValue, float duration)
        => new ValueTween<Color>(this, getter, setter, fromValue, isFrom: true, duration, TweenLerp.Color);

    /// <summary>Knocks the value towards <c>start + punch</c> and springs back around the start
    /// <paramref name="vibrato"/> times with a fading amplitude; <paramref name="elasticity"/> (0..1) is how far
    /// the swings go past the start on the other side. Ends exactly on the start value.</summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => new PunchTween(this, getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>Shakes x and y (z is kept) by up to <paramref name="strength"/>, changing direction
    /// <paramref name="vibrato"/> times per second within ±<paramref name="randomness"/> degrees of a reversal.
    /// Uses <paramref name="random"/>, else <see cref="Random"/>; ends exactly on the start value. <paramref name="snapping"/> rounds x and y
    /// to whole numbers while shaking.</summary>
    public Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomnessMode mode = ShakeRandomnessMode.Full, Random? random = null)
        => new ShakeTween(this, getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut, mode, random);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, calling the setter only when the
    /// rounded number changes (the first update always calls it; the last call is <paramref name="to"/>).</summary>
    public Tween Count(int from, int to, float duration, Action<int> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        bool any = false;
        int last = 0;
        return new ValueTween<float>(this, () => from, value =>
        {
            int n = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
            if (any && n == last) return;
            any = true;
            last = n;
            setter(n);
        }, to, isFrom: false, duration, TweenLerp.Float);
    }

    /// <summary>An empty sequence to build on.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds: a tween of that duration whose
    /// completion runs the call. Real (unscaled) time by default. Killing it cancels the call; killing it with
    /// complete runs the call at once.</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
        => new DelayedCallTween(this, delay, callback).SetUpdate(ignoreTimeScale);

    // ---- Finding and killing ----

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>, including sequences and
    /// tweens inside sequences (a matching sequence is killed whole). Returns how many were killed.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return KillIn(_active, targetOrId, complete) + KillIn(_pending, targetOrId, complete);
    }

    /// <summary>True if any live tween (top-level or inside a sequence) has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return AnyIn(_active, targetOrId) || AnyIn(_pending, targetOrId);
    }

    /// <summary>Kills every tween; returns how many top-level tweens were killed.</summary>
    public int KillAll(bool complete = false)
    {
        int count = 0;
        count += KillAllIn(_active, complete);
        count += KillAllIn(_pending, complete);
        return count;
    }

    /// <summary>Tweens made so far.</summary>
    internal long MadeCount { get; private set; }

    internal void Register(Tween tween)
    {
        MadeCount++;
        _pending.Add(tween);
    }

    private static int CountActive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && t.Parent is null) n++;
        }
        return n;
    }

    private static int KillIn(List<Tween> list, object key, bool complete)
    {
        int killed = 0;
        int count = list.Count; // tweens created by completion callbacks are left alone
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.Parent is not null) continue;
            if (t.Matches(key))
            {
                killed++;
                t.Kill(complete);
            }
            else if (t is Sequence sequence)
            {
                killed += sequence.KillNested(key, complete);
            }
        }
        return killed;
    }

    private static bool AnyIn(List<Tween> list, object key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.Parent is not null) continue;
            if (t.Matches(key)) return true;
            if (t is Sequence sequence && sequence.HasNested(key)) return true;
        }
        return false;
    }

    private static int KillAllIn(List<Tween> list, bool complete)
    {
        int killed = 0;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive || t.Parent is not null) continue;
            killed++;
            t.Kill(complete);
        }
        return killed;
    }
}
