using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Keeps its rectangle over the whole of its canvas (the window), wherever its parent sits and
/// however the parent is sized: the catcher behind a drop-down that takes every press outside it,
/// in any window shape. Laid out when it comes up and after each frame's tweens.
/// </summary>
public sealed class CoverCanvas : Component
{
    protected internal override void OnEnable() => Cover();

    protected internal override void LateUpdate() => Cover();

    public void Cover()
    {
        if (transform is not RectTransform rt || rt.parent is null) return;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas is null || canvas.transform is not RectTransform area || area == rt) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        area.GetWorldCorners(corners);
        var parent = rt.parent;
        var a = parent.InverseTransformPoint(corners[0]);
        var b = parent.InverseTransformPoint(corners[2]);
        var scale = rt.localScale;
        var size = new Vector2(MathF.Abs(b.X - a.X) / MathF.Max(scale.X, 1e-6f), MathF.Abs(b.Y - a.Y) / MathF.Max(scale.Y, 1e-6f));
        var middle = new Vector2(0.5f, 0.5f);
        if (rt.anchorMin != middle || rt.anchorMax != middle || rt.pivot != middle)
            rt.anchorMin = rt.anchorMax = rt.pivot = middle;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        var centre = (a + b) / 2;
        var local = rt.localPosition;
        if (new Vector2(local.X, local.Y) != centre) rt.localPosition = new Vector3(centre, local.Z);
    }
}
