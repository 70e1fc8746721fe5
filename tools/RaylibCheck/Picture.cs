/*
 * Decodes a saved screenshot to RGBA bytes and answers questions about its pixels. Load is the way
 * in, as the constructor is private; At then reads one pixel, and Ink and Count scan a rectangle
 * through it with a test from the caller. Alpha is ignored throughout.
 */
using StbImageSharp;

namespace Vimbledrop.RaylibCheck;

/// <summary>A screenshot read back for pixel checks.</summary>
internal sealed class Picture
{
    /// <summary>
    /// Four bytes per pixel, row after row from the top, with no padding.
    /// </summary>
    private readonly byte[] _rgba;
    public int Width { get; }
    public int Height { get; }

    private Picture(byte[] rgba, int w, int h) { _rgba = rgba; Width = w; Height = h; }

    public static Picture? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var img = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Data, img.Width, img.Height);
    }

    public (int r, int g, int b) At(int x, int y)
    {
        // Coordinates outside the picture read the nearest edge pixel. At width 540, (5, 2) gives
        // (2 * 540 + 5) * 4 = 4340.
        int i = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>
    /// Compares channel by channel with the limit included: at tolerance 3, 252 matches 255 but 251
    /// does not.
    /// </summary>
    public static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>Bounding box (x0, y0, x1, y1 inclusive) of pixels in a region that match a test;
    /// null when none do.</summary>
    public (int x0, int y0, int x1, int y1)? Ink(int x, int y, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        // The box starts inside out so the first match sets all four sides; x1 still at -1 means
        // no match.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
            {
                if (!match(At(xx, yy))) continue;
                x0 = Math.Min(x0, xx); y0 = Math.Min(y0, yy); x1 = Math.Max(x1, xx); y1 = Math.Max(y1, yy);
            }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    public int Count(int x, int y, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        // The region is cut to the picture, otherwise At would repeat edge pixels and they would
        // be counted again.
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++)
                if (match(At(xx, yy))) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one int, so (1, 2, 3) becomes 0x010203.
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }
}
