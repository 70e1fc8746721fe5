using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>The music-point pop-up: it swells in the middle of the screen, flies to its target and bursts there.</summary>
public sealed class PointScript : Component
{
    public Text? m_txtPoint;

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
        if (target != null)
        {
            var end = target.position;
            seq.Insert(1.0f, Tweens.To(() => t.position.X, x => t.position = t.position with { X = x }, end.X, 0.75f).SetEase(Ease.InQuad));
            seq.Insert(1.0f, Tweens.To(() => t.position.Y, y => t.position = t.position with { Y = y }, end.Y, 0.75f).SetEase(Ease.InBack));
        }
        seq.InsertCallback(1.75f, () =>
        {
            if (gm != null && target != null && pool.m_musicParticle is { } burst) burst.Instantiate(target.position, gm.m_parentObjects);
            SFXManager.Instance.PlayEffect("Drop", 0);
        });
        seq.Insert(1.75f, t.TweenScale(Vector3.Zero, 0.2f).SetEase(Ease.OutQuad));
        seq.OnComplete(() => { if (this != null) Destroy(gameObject); });
    }
}
