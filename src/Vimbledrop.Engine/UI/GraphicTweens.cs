using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Engine.UI;

/// <summary>Tweens of what the UI shows: a group's alpha, a graphic's colour and fade.</summary>
public static class GraphicTweens
{
    public static Tween TweenAlpha(this CanvasGroup g, float end, float duration) =>
        Tweens.To(() => g.alpha, v => g.alpha = v, end, duration).SetTarget(g);

    public static Tween TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.color, v => g.color = v, end, duration).SetTarget(g);

    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.color.a, v => g.color = g.color with { a = v }, alpha, duration).SetTarget(g);
}
