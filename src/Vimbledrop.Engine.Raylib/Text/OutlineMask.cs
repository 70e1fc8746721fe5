using System.Runtime.CompilerServices;
namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// Grows glyph coverage by a radius (a round, anti-aliased dilation) so an outline is one extra
/// draw of the grown glyphs under the text instead of many shifted copies.
/// </summary>
internal static class OutlineMask
{
    /// <summary>Largest radius (atlas pixels) that stays inside the glyph padding of
    /// <paramref name="padding"/> pixels, edge softness included.</summary>
    public static float MaxRadius(int padding) => padding - 0.5f;

    /// <summary>
    /// Writes into <paramref name="output"/> the coverage of <paramref name="input"/> grown by
    /// <paramref name="radius"/>, only inside the given rectangles (glyph boxes with padding);
    /// everything else stays 0 (or, with <paramref name="clear"/> false, as it was: for growing a few
    /// new glyphs into a layer that holds the others already).
    /// </summary>
    // Optimised at once (compiled ahead by the warm-up thread): as quick code its loops would be
    // compiled again, optimised, on the frame that first runs them long enough.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Dilate(ReadOnlySpan<byte> input, Span<byte> output, int width, int height, float radius,
        IEnumerable<(int x, int y, int w, int h)> regions, bool clear = true)
    {
        if (clear) output.Clear();
        int reach = (int)MathF.Ceiling(radius + 0.5f);
        // Each neighbour's weight: 1 within the radius, fading over the last pixel.
        var taps = new List<(int dx, int dy, int weight)>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float w = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0f) taps.Add((dx, dy, (int)MathF.Round(w * 256f)));
            }
        int[] best = Array.Empty<int>();
        foreach (var (rx, ry, rw, rh) in regions)
        {
            int x0 = Math.Max(0, rx), y0 = Math.Max(0, ry), x1 = Math.Min(width, rx + rw), y1 = Math.Min(height, ry + rh);
            int bw = x1 - x0, bh = y1 - y0;
            if (bw <= 0 || bh <= 0) continue;
            if (best.Length < bw * bh) best = new int[bw * bh];
            var box = best.AsSpan(0, bw * bh);
            box.Clear();
            // One neighbour offset at a time over the whole box: plain row loops instead of a
            // bounds test per tap and pixel. Only coverage from inside the same box counts, so
            // neighbours' glyphs stay out.
            foreach (var (dx, dy, weight) in taps)
            {
                int ya = Math.Max(y0, y0 - dy), yb = Math.Min(y1, y1 - dy);
                int xa = Math.Max(x0, x0 - dx), xb = Math.Min(x1, x1 - dx);
                if (xa >= xb) continue;
                for (int y = ya; y < yb; y++)
                {
                    var src = input.Slice((y + dy) * width + xa + dx, xb - xa);
                    var dst = box.Slice((y - y0) * bw + xa - x0, xb - xa);
                    for (int i = 0; i < src.Length; i++)
                    {
                        int v = src[i] * weight;
                        if (v > dst[i]) dst[i] = v;
                    }
                }
            }
            for (int y = 0; y < bh; y++)
            {
                var row = output.Slice((y0 + y) * width + x0, bw);
                var from = box.Slice(y * bw, bw);
                for (int i = 0; i < bw; i++) row[i] = (byte)Math.Min(255, (from[i] + 128) >> 8);
            }
        }
    }
}
