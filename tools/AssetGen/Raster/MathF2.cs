namespace Vimbledrop.AssetGen.Raster;

/// <summary>Small scalar helpers shared by the shape and shading code.</summary>
public static class MathF2
{
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Hermite smoothstep from <paramref name="e0"/> to <paramref name="e1"/> (either order).</summary>
    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Pixel coverage of a signed distance: a one-pixel ramp, or a wider soft ramp.</summary>
    public static float Coverage(float d, float soft = 1f)
    {
        if (soft <= 1f) return Clamp01(0.5f - d);
        return SmoothStep(soft * 0.5f, -soft * 0.5f, d);
    }
}
