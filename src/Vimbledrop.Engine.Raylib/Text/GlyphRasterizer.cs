using System.Runtime.CompilerServices;
namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// Turns a glyph outline into anti-aliased coverage: every line segment adds the signed area it
/// covers to an accumulation buffer, and a running sum along each row gives the coverage (the
/// non-zero rule, as fonts are drawn). Exact area coverage, no supersampling.
/// </summary>
internal static class GlyphRasterizer
{
    /// <summary>
    /// Coverage of <paramref name="path"/> scaled by <paramref name="scale"/> (pixels per font unit),
    /// into a <paramref name="width"/> × <paramref name="height"/> bitmap whose top-left pixel
    /// corner is at (<paramref name="left"/>, <paramref name="top"/>) in pixels, y down.
    /// </summary>
    // Optimised at once (compiled ahead by the warm-up thread): as quick code its loops would be
    // compiled again, optimised, on the frame that first runs them long enough.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Rasterize(GlyphPath path, float scale, float left, float top, int width, int height)
    {
        var result = new byte[width * height];
        if (width <= 0 || height <= 0 || path.IsEmpty) return result;
        // One spare cell a row and a spare row: a segment's area may spill one cell to the right.
        int stride = width + 2;
        var acc = new float[stride * (height + 1)];
        foreach (var (x0, y0, x1, y1) in path.Lines)
            Line(acc, stride, height, x0 * scale - left, top - y0 * scale, x1 * scale - left, top - y1 * scale);
        for (int y = 0; y < height; y++)
        {
            float sum = 0;
            int row = y * stride;
            for (int x = 0; x < width; x++)
            {
                sum += acc[row + x];
                float a = MathF.Min(1f, MathF.Abs(sum));
                result[y * width + x] = (byte)(a * 255f + 0.5f);
            }
        }
        return result;
    }

    private static void Line(float[] acc, int stride, int height, float ax, float ay, float bx, float by)
    {
        if (MathF.Abs(ay - by) <= float.Epsilon) return;
        float dir;
        if (ay < by) dir = 1f;
        else { dir = -1f; (ax, ay, bx, by) = (bx, by, ax, ay); }
        float dxdy = (bx - ax) / (by - ay);
        float x = ax;
        if (ay < 0) { x -= ay * dxdy; ay = 0; }
        int yEnd = Math.Min(height, (int)MathF.Ceiling(by));
        int maxX = stride - 1;
        for (int y = (int)ay; y < yEnd; y++)
        {
            int line = y * stride;
            float dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            float x0 = MathF.Min(x, xnext), x1 = MathF.Max(x, xnext);
            x0 = Math.Clamp(x0, 0f, maxX - 1);
            x1 = Math.Clamp(x1, 0f, maxX - 1);
            float x0floor = MathF.Floor(x0);
            int x0i = (int)x0floor;
            float x1ceil = MathF.Ceiling(x1);
            int x1i = (int)x1ceil;
            if (x1i <= x0i + 1)
            {
                float xmf = 0.5f * (x0 + x1) - x0floor;
                acc[line + x0i] += d - d * xmf;
                acc[line + x0i + 1] += d * xmf;
            }
            else
            {
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = x1 - x1ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                acc[line + x0i] += d * a0;
                if (x1i == x0i + 2) acc[line + x0i + 1] += d * (1 - a0 - am);
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[line + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) acc[line + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    acc[line + x1i - 1] += d * (1 - a2 - am);
                }
                acc[line + x1i] += d * am;
            }
            x = xnext;
        }
    }
}
