using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>
/// The hammer's animation: it rises, swings down onto the ball, holds a moment and fades. The
/// impact comes when the turn lands the hit (<see cref="Rules.Turn.HAMMER_FALL"/> after its first
/// frame); <see cref="HammerScript.OnEnd"/> is called at the end.
/// </summary>
public sealed class HammerSwing : Component
{
    public const float RAISE = 0.25f, SWING = Rules.Turn.HAMMER_FALL - RAISE, HOLD = 0.3f, FADE = 0.25f;

    public HammerScript hammer = null!;
    public Transform arm = null!;
    public Image? burst;
    public CanvasGroup? group;

    protected override void Start()
    {
        arm.localAngle = 15;
        arm.localScale = new Vector3(0.6f, 0.6f, 1);
        if (burst != null) burst.color = burst.color with { a = 0 };
        var seq = Tweens.Sequence().SetTarget(transform);
        seq.Append(arm.TweenScale(Vector3.One, RAISE).SetEase(Ease.OutBack));
        seq.Join(arm.TweenAngle(55, RAISE).SetEase(Ease.OutQuad));
        seq.Append(arm.TweenAngle(-12, SWING).SetEase(Ease.InCubic));
        seq.AppendCallback(() =>
        {
            if (burst != null)
            {
                burst.color = burst.color with { a = 1 };
                burst.transform.localScale = new Vector3(0.4f, 0.4f, 1);
                burst.transform.TweenScale(new Vector3(1.6f, 1.6f, 1), 0.35f).SetEase(Ease.OutCubic);
                burst.TweenFade(0, 0.4f).SetEase(Ease.InQuad);
            }
            arm.PunchScale(new Vector3(0.12f, -0.12f, 0), 0.25f, 8, 1);
        });
        seq.AppendInterval(HOLD);
        if (group != null) seq.Append(group.TweenAlpha(0, FADE));
        else seq.AppendInterval(FADE);
        seq.OnComplete(() => { if (this != null) hammer.OnEnd(); });
    }
}
