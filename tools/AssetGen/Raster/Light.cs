namespace Vimbledrop.AssetGen.Raster;

/// <summary>A unit vector used for surface normals and light directions.</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static Vec3 Norm(float x, float y, float z)
    {
        var l = MathF.Sqrt(x * x + y * y + z * z);
        return new Vec3(x / l, y / l, z / l);
    }

    public float Dot(Vec3 o) => X * o.X + Y * o.Y + Z * o.Z;
}

/// <summary>Cartoon lighting from the top left, and normals for shapes with rounded edges.</summary>
public static class Light
{
    /// <summary>The direction towards the key light: up, left and in front (y grows down).</summary>
    public static readonly Vec3 Key = Vec3.Norm(-0.45f, -0.62f, 0.65f);

    /// <summary>
    /// The normal of a surface that rises from the shape's edge like a quarter circle over
    /// <paramref name="radius"/> pixels and is flat further in.
    /// </summary>
    public static Vec3 BevelNormal(Sdf shape, float x, float y, float radius)
    {
        var inside = -shape(x, y);
        if (inside >= radius) return new Vec3(0, 0, 1);
        const float e = 0.5f;
        var gx = (shape(x + e, y) - shape(x - e, y)) / (2 * e);
        var gy = (shape(x, y + e) - shape(x, y - e)) / (2 * e);
        var gl = MathF.Sqrt(gx * gx + gy * gy);
        if (gl < 1e-5f) return new Vec3(0, 0, 1);
        gx /= gl;
        gy /= gl;
        var u = 1f - MathF2.Clamp01(inside / radius);
        var nz = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        return new Vec3(gx * u, gy * u, nz);
    }

    /// <summary>Diffuse term wrapped so the shadow side stays soft (0..1).</summary>
    public static float Diffuse(Vec3 n, float wrap = 0.5f) => MathF2.Clamp01((n.Dot(Key) + wrap) / (1f + wrap));

    /// <summary>A Blinn highlight for a viewer looking straight at the picture.</summary>
    public static float Shine(Vec3 n, float power)
    {
        var h = Vec3.Norm(Key.X, Key.Y, Key.Z + 1f);
        return MathF.Pow(MathF.Max(0f, n.Dot(h)), power);
    }
}
