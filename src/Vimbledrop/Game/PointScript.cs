using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>
/// The music-point pop-up: it swells in the middle of the screen, flies to its target and bursts
/// there. The target is read when the flight starts (1.0 s) and on arrival (1.75 s); when it is gone
/// by then (a shop that closed), the menu's music button takes its place (the menu opens to show it),
/// and when that is gone too the pop-up shrinks away where it is.
/// </summary>
public sealed class PointScript : Component
{
    public const float FLY_AT = 1.0f;
    public const float FLY_TIME = 0.75f;
    public const float ARRIVE_AT = FLY_AT + FLY_TIME;

    public Text? m_txtPoint;

    /// <summary>Where the pop-up went (for checks): the target it flew to, null when it stayed put.</summary>
    public Transform? FlewTo { get; private set; }

    public void SetPoints(int points)
    {
        if (m_txtPoint != null) m_txtPoint.text = "+" + points;
    }

    public void PlayPoint(Transform? target)
    {
        var gm = GameManager.Instance;
        var pool = PrefabPool.Instance;
        var t = transform;
        t.localScale = Vector3.Zero;
        var seq = Tweens.Sequence().SetTarget(t);
        seq.InsertCallback(0, () =>
        {
            if (gm != null && pool.m_particles.Count > 1 && pool.m_particles[1] is { } fx) fx.Instantiate(t.position, gm.m_parentObjects);
        });
        seq.Insert(0, t.TweenScale(Vector3.One, 0.85f).SetEase(Ease.OutBack));
        seq.InsertCallback(FLY_AT, () =>
        {
            if (this == null) return;
            var to = Resolve(target);
            FlewTo = to;
            if (to == null) return;
            if (to != target) GameManager.Instance?.PeekMenu(0);
            var end = to.position;
            Tweens.To(() => t.position.X, x => t.position = t.position with { X = x }, end.X, FLY_TIME).SetEase(Ease.InQuad).SetTarget(t);
            Tweens.To(() => t.position.Y, y => t.position = t.position with { Y = y }, end.Y, FLY_TIME).SetEase(Ease.InBack).SetTarget(t);
        });
        seq.InsertCallback(ARRIVE_AT, () =>
        {
            if (this == null) return;
            // A target gone since the flight began: the pop-up bursts where it arrived.
            var at = FlewTo != null ? FlewTo.position : t.position;
            var parent = GameManager.Instance?.m_parentObjects;
            if (parent != null && pool.m_musicParticle is { } burst) burst.Instantiate(at, parent);
            SFXManager.Instance.PlayEffect("Drop", 0);
        });
        seq.Insert(ARRIVE_AT, t.TweenScale(Vector3.Zero, 0.2f).SetEase(Ease.OutQuad));
        seq.OnComplete(() => { if (this != null) Destroy(gameObject); });
    }

    /// <summary>The target if it still exists, else the menu's music button if that does, else none.</summary>
    private static Transform? Resolve(Transform? target)
    {
        if (target != null) return target;
        var fallback = GameManager.Instance?.m_musicTarget;
        return fallback != null ? fallback : null;
    }
}
