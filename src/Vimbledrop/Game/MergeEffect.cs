/*
 * Builds a short-lived burst of UI images where two balls merge, then removes it. Start reads the
 * colour, size and piece count once, adds a flash, a ring and the pieces as children, and starts
 * their tweens. Nothing is updated per frame: the tweens run by themselves until a delayed call
 * destroys the parent object.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>The pop where two balls merge: a flash, a shock ring and a burst of coloured bits, then it is gone.</summary>
public sealed class MergeEffect : Component
{
    /// <summary>
    /// Must outlast the longest tween below (0.55 s for the pieces), or the burst is cut off while
    /// still visible.
    /// </summary>
    public const float LIFETIME = 0.65f;

    public Color color = Color.White;
    /// <summary>Width of the merged balls in canvas units; the effect scales with it.</summary>
    public float size = 100;
    public int pieces = 10;

    protected override void Start()
    {
        // The cast throws unless the component sits on a UI object.
        var rt = (RectTransform)transform;
        Flash(rt);
        Ring(rt);
        for (int i = 0; i < pieces; i++) Piece(rt, i);
        Tweens.DelayedCall(LIFETIME, () => { if (this != null) Destroy(gameObject); }, false).SetTarget(transform);
    }

    private static Image Add(RectTransform parent, string sprite, float px, Color c, BlendMode blend = BlendMode.Alpha)
    {
        var go = GameObject.CreateUI(sprite, parent);
        var r = (RectTransform)go.transform;
        r.sizeDelta = new Vector2(px, px);
        var img = go.AddComponent<Image>();
        img.sprite = Sprite.Load(sprite);
        img.color = c;
        // Keeps the effect's images from catching pointer input over the field.
        img.raycastTarget = false;
        img.blend = blend;
        return img;
    }

    private void Flash(RectTransform parent)
    {
        var img = Add(parent, "glow", size * 1.6f, Color.Lerp(color, Color.White, 0.6f) with { a = 0.9f }, BlendMode.Additive);
        // At size 100 the glow is 160 units wide, so it grows from 80 to 208.
        img.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        img.transform.TweenScale(new Vector3(1.3f, 1.3f, 1), 0.3f).SetEase(Ease.OutQuad);
        img.TweenFade(0, 0.32f).SetEase(Ease.InQuad);
    }

    private void Ring(RectTransform parent)
    {
        var img = Add(parent, "fx_ring", size, Color.Lerp(color, Color.White, 0.35f) with { a = 0.95f });
        img.transform.localScale = new Vector3(0.45f, 0.45f, 1);
        img.transform.TweenScale(new Vector3(1.75f, 1.75f, 1), 0.42f).SetEase(Ease.OutCubic);
        img.TweenFade(0, 0.42f).SetEase(Ease.InQuad);
    }

    private void Piece(RectTransform parent, int i)
    {
        var star = i % 3 == 0;
        var px = size * (star ? 0.22f : 0.14f) * (0.8f + 0.4f * Rand01());
        var tint = i % 2 == 0 ? color : Color.Lerp(color, Color.White, 0.55f);
        var img = Add(parent, star ? "fx_star" : "fx_circle", px, tint);
        // Each piece has its own slot of the circle and strays at most 0.6 of it: with 10 pieces,
        // up to 21.6° into a 36° slot, so neighbours never share a direction.
        var angle = (i + Rand01() * 0.6f) / pieces * MathF.PI * 2;
        var dist = size * (0.55f + 0.45f * Rand01());
        var end = new Vector3(MathF.Cos(angle) * dist, MathF.Sin(angle) * dist, 0);
        img.transform.TweenLocalPosition(end, 0.5f).SetEase(Ease.OutCubic);
        img.transform.TweenScale(new Vector3(0.2f, 0.2f, 1), 0.55f).SetEase(Ease.InQuad);
        if (star) img.transform.TweenAngle(Rand01() > 0.5f ? 200 : -200, 0.55f).SetEase(Ease.OutQuad);
        img.TweenFade(0, 0.55f).SetEase(Ease.InCubic);
    }

    private static float Rand01() => TXMisc.RandomRange(0, 1000) / 1000f;
}
