using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Tweening;

internal delegate T LerpFunc<T>(T from, T to, float t);

/// <summary>Unclamped interpolation (overshooting eases and incremental loops go past the ends).
/// Written as <c>a*(1-t) + b*t</c> so that t = 0 and t = 1 give the ends exactly.</summary>
internal static class TweenLerp
{
    public static readonly LerpFunc<float> Float = (a, b, t) => a * (1f - t) + b * t;
    public static readonly LerpFunc<Vector2> Vector2 = (a, b, t) => a * (1f - t) + b * t;
    public static readonly LerpFunc<Vector3> Vector3 = (a, b, t) => a * (1f - t) + b * t;

    public static readonly LerpFunc<Color> Color = (a, b, t) =>
    {
        float s = 1f - t;
        return new Color(a.r * s + b.r * t, a.g * s + b.g * t, a.b * s + b.b * t, a.a * s + b.a * t);
    };
}
