using System.Numerics;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>How big the corners of a nine-slice panel are drawn.</summary>
internal static class NineSlice
{
    /// <summary>
    /// Window pixels per source pixel for the borders: the requested scale, lowered just enough
    /// that the borders of each axis fit in the destination (corners keep their shape).
    /// </summary>
    /// <param name="border">Left, bottom, right, top in source pixels.</param>
    public static float BorderScale(Vector4 border, float requested, Vector2 destination)
    {
        float scale = requested > 0f ? requested : 1f;
        float across = border.X + border.Z, down = border.Y + border.W;
        float w = MathF.Abs(destination.X), h = MathF.Abs(destination.Y);
        if (across > 0f) scale = MathF.Min(scale, w / across);
        if (down > 0f) scale = MathF.Min(scale, h / down);
        return MathF.Max(scale, 0f);
    }
}
