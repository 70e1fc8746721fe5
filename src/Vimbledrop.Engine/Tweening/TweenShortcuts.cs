/*
 * Lets a transform, a rectangle or an audio source start a tween of one of its own properties in a
 * single call. Each shortcut wraps the property in a getter and a setter lambda and hands them to
 * Tweens, which passes them on to the current host's runner. The object itself is then set as the
 * tween's target, which is how Tweens.Kill and IsTweening find it later. Nothing is stored here,
 * and the property is not read by the shortcut itself, only through the getter.
 */
using System.Numerics;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Tweening;

/// <summary>Tweens of the engine's own properties, each targeting the object it changes (so Kill(target) stops it).</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Button also writes localScale on press and release, so a scale tween running on a pressed
    /// button competes with it for the same property.
    /// </summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// Uniform scale, Z included: an end of 1.2 becomes (1.2, 1.2, 1.2). The target is set by the
    /// overload this calls.
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    /// <summary>
    /// The angle goes through the float overload as a plain number; no wrapping is applied here.
    /// </summary>
    public static Tween TweenAngle(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localAngle, v => t.localAngle = v, end, duration).SetTarget(t);

    public static Tween TweenSizeDelta(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(() => t.sizeDelta, v => t.sizeDelta = v, end, duration).SetTarget(t);

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration) =>
        Tweens.To(() => t.anchoredPosition, v => t.anchoredPosition = v, end, duration).SetTarget(t);

    /// <summary>
    /// The target is the audio source, so pass the source, not its transform, to Kill.
    /// </summary>
    public static Tween TweenVolume(this AudioSource s, float end, float duration) =>
        Tweens.To(() => s.volume, v => s.volume = v, end, duration).SetTarget(s);

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Works on localPosition, so the punch is in the parent's space, unlike TweenPosition, which
    /// drives the world position.
    /// </summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Shakes the local position (canvas units) and comes back to where it started; <paramref name="random"/> (else the runner's) draws the path.</summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90,
        bool snapping = false, bool fadeOut = true, Random? random = null) =>
        Tweens.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut, random: random).SetTarget(t);
}
