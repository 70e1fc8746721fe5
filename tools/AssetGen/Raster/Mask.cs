namespace Vimbledrop.AssetGen.Raster;

/// <summary>A single-channel coverage image, used for shadows, glows and clipping.</summary>
public sealed class Mask
{
    public int Width { get; }
    public int Height { get; }
    public float[] V { get; }

    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        V = new float[width * height];
    }

    public float this[int x, int y] => x < 0 || y < 0 || x >= Width || y >= Height ? 0f : V[y * Width + x];

    /// <summary>The coverage of a shape, sampled at pixel centres.</summary>
    public static Mask FromShape(int width, int height, Sdf shape, float soft = 1f)
    {
        var m = new Mask(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                m.V[y * width + x] = MathF2.Coverage(shape(x + 0.5f, y + 0.5f), soft);
        return m;
    }

    /// <summary>A gaussian blur with standard deviation <paramref name="sigma"/> pixels, in place.</summary>
    public Mask Blur(float sigma)
    {
        Gaussian.Blur(V, Width, Height, 1, sigma);
        return this;
    }

    /// <summary>Moves the contents by a whole number of pixels; what is uncovered becomes empty.</summary>
    public Mask Shifted(int dx, int dy)
    {
        var m = new Mask(Width, Height);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                m.V[y * Width + x] = this[x - dx, y - dy];
        return m;
    }

    /// <summary>Multiplies each value by the matching value of <paramref name="other"/> (same size).</summary>
    public Mask Times(Mask other)
    {
        for (var i = 0; i < V.Length; i++) V[i] *= other.V[i];
        return this;
    }
}
