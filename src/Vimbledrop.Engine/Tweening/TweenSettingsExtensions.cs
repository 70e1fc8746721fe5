namespace Vimbledrop.Engine.Tweening;

/// <summary>Fluent configuration for every kind of tween. Each method returns the tween it was called on,
/// keeping its type, so <c>runner.Sequence().SetLoops(2).Append(...)</c> works. Callback setters replace
/// any callback set before.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        tween._customEase = null;
        return tween;
    }

    /// <summary>Uses a custom curve: normalised time in, normalised progress out (it should map 0 to 0 and 1 to 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._customEase = curve;
        return tween;
    }

    /// <summary>Seconds to wait before starting, counted from the first runner update after creation.
    /// Inside a sequence it becomes an offset after the insert position; set it before adding the tween.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.ThrowIfNested(nameof(SetDelay));
        tween._delay = float.IsFinite(delay) && delay > 0f ? delay : 0.0;
        return tween;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in total; -1 (any negative) loops forever, 0 counts as 1.
    /// Set it before adding the tween to a sequence.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.ThrowIfNested(nameof(SetLoops));
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled (real) time instead of game time. Ignored inside a sequence.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween._ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Links the tween to an object: <see cref="TweenRunner.Kill"/> finds it by that object, and if the
    /// object is an <see cref="Core.IDestroyable"/> that gets destroyed, the tween is killed without completing.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        tween._destroyableTarget = target as Core.IDestroyable;
        return tween;
    }

    /// <summary>Any key (a string, a number, an object) that <see cref="TweenRunner.Kill"/> can find the tween by.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween._id = id;
        return tween;
    }

    /// <summary>Fires once, when the tween starts (after its delay, after the start value is read).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Fires after every update in which the tween moved.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>Fires every time a loop ends (also the last one).</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStepComplete = callback;
        return tween;
    }

    /// <summary>Fires when the tween reaches its end or is completed. Not fired when it is killed.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>Fires once when the tween leaves the runner for any reason: completed, killed, or its target
    /// was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }
}
