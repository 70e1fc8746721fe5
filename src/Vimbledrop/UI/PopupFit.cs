using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.UI;

/// <summary>
/// Shrinks a popup's panel (with its shadow and title ribbon) so it stays inside the popup canvas,
/// whatever the window's shape: a wide window gives the canvas fewer units of height.
/// </summary>
public sealed class PopupFit : Component
{
    /// <summary>Units kept free between the popup and each edge of the canvas.</summary>
    public const float Margin = 16;

    public RectTransform panel = null!;
    public Transform? shadow;
    /// <summary>The panel's reach from its centre with everything drawn past its edges (the ribbon above).</summary>
    public Vector2 halfExtent;

    public float Scale { get; private set; } = 1;

    public static float ScaleFor(Vector2 canvas, Vector2 halfExtent)
    {
        if (halfExtent.X <= 0 || halfExtent.Y <= 0) return 1;
        var sx = (canvas.X / 2 - Margin) / halfExtent.X;
        var sy = (canvas.Y / 2 - Margin) / halfExtent.Y;
        return Math.Clamp(MathF.Min(sx, sy), 0.1f, 1f);
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (transform is not RectTransform root) return;
        var s = ScaleFor(root.rect.size, halfExtent);
        if (s == Scale && panel.localScale.X == s) return;
        Scale = s;
        panel.localScale = new Vector3(s, s, 1);
        if (shadow != null) shadow.localScale = new Vector3(s, s, 1);
    }
}
