/*
 * Gives code without a runner at hand a static way to create, find and stop tweens. Every call
 * reads Runner afresh and forwards its arguments unchanged, so a tween belongs to whichever runner
 * the current host had at that moment. Assign a host's runner before creating tweens: Kill,
 * IsTweening and ActiveCount ask only the present runner, and tweens made on an earlier one stay
 * there.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Tweening;

/// <summary>Shortcut to the current host's <see cref="TweenRunner"/>. A game host assigns <see cref="Runner"/>
/// when it is made (until then a runner of its own is used, which nothing updates unless someone calls its Update).</summary>
public static class Tweens
{
    /// <summary>
    /// Held per host rather than in a plain static, so hosts do not share tweens; the lambda
    /// supplies the fallback runner.
    /// </summary>
    private static readonly HostLocal<TweenRunner> Host = new(() => new TweenRunner());

    public static TweenRunner Runner
    {
        get => Host.Value;
        // Null is refused at the assignment, so the mistake shows here and not in a later tween
        // call.
        set => Host.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The getter supplies the start and endValue the goal; the type of the value picks the
    /// overload.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Runner.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Runner.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Runner.To(getter, setter, endValue, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Runner.To(getter, setter, endValue, duration);

    /// <summary>
    /// The reverse of To: fromValue is the start and the getter's value the end. With a volume of
    /// 0.8 and a fromValue of 0, it runs from 0 up to 0.8.
    /// </summary>
    public static Tween From(Func<float> getter, Action<float> setter, float fromValue, float duration) => Runner.From(getter, setter, fromValue, duration);
    public static Tween From(Func<Vector2> getter, Action<Vector2> setter, Vector2 fromValue, float duration) => Runner.From(getter, setter, fromValue, duration);
    public static Tween From(Func<Vector3> getter, Action<Vector3> setter, Vector3 fromValue, float duration) => Runner.From(getter, setter, fromValue, duration);
    public static Tween From(Func<Color> getter, Action<Color> setter, Color fromValue, float duration) => Runner.From(getter, setter, fromValue, duration);

    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Runner.Punch(getter, setter, punch, duration, vibrato, elasticity);

    /// <summary>
    /// A null random is passed on for the runner to deal with. As mode comes before random, a
    /// caller that skips mode must name random, as ShakePosition does.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomnessMode mode = ShakeRandomnessMode.Full, Random? random = null)
        => Runner.Shake(getter, setter, duration, strength, vibrato, randomness, snapping, fadeOut, mode, random);

    /// <summary>
    /// Takes no getter, since both ends are given.
    /// </summary>
    public static Tween Count(int from, int to, float duration, Action<int> setter) => Runner.Count(from, to, duration, setter);

    public static Sequence Sequence() => Runner.Sequence();

    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) => Runner.DelayedCall(delay, callback, ignoreTimeScale);

    /// <summary>
    /// Matches the object given to SetTarget, such as the transform that a shortcut was called on.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);
    public static bool IsTweening(object targetOrId) => Runner.IsTweening(targetOrId);
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);
    public static int ActiveCount => Runner.ActiveCount;
}
