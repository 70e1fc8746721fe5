using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>Scales a canvas with the screen against a reference resolution, blending width and height fits.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution { get; set; } = new(900, 1600);

    /// <summary>0 fits the width, 1 the height; between, a logarithmic blend.</summary>
    public float matchWidthOrHeight { get; set; }

    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        var a = MathF.Log2(screenWidth / referenceResolution.X);
        var b = MathF.Log2(screenHeight / referenceResolution.Y);
        var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, a + (b - a) * m);
    }
}
