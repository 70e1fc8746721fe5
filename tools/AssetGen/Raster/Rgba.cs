using System.Globalization;

namespace Vimbledrop.AssetGen.Raster;

/// <summary>A straight-alpha colour with float channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From a text such as "#FFB38A"; the alpha is given apart.</summary>
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        float P(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(P(0), P(2), P(4), alpha);
    }

    public static Rgba Grey(float v, float alpha = 1f) => new(v, v, v, alpha);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Multiplies the colour channels (not alpha) by <paramref name="k"/>.</summary>
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t);
    }

    /// <summary>Mixes towards white by <paramref name="t"/>, keeping alpha.</summary>
    public Rgba Lighten(float t) => Lerp(this, new Rgba(1, 1, 1, A), t);
}
