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
    /// everything else stays 0.
    /// </summary>
    public static void Dilate(ReadOnlySpan<byte> input, Span<byte> output, int width, int height, float radius,
        IEnumerable<(int x, int y, int w, int h)> regions)
    {
        output.Clear();
        int reach = (int)MathF.Ceiling(radius + 0.5f);
        // Each neighbour's weight: 1 within the radius, fading over the last pixel.
        var taps = new List<(int dx, int dy, int weight)>();
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                float w = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0f) taps.Add((dx, dy, (int)MathF.Round(w * 256f)));
            }
        foreach (var (rx, ry, rw, rh) in regions)
        {
            int x0 = Math.Max(0, rx), y0 = Math.Max(0, ry), x1 = Math.Min(width, rx + rw), y1 = Math.Min(height, ry + rh);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int best = 0;
                    foreach (var (dx, dy, weight) in taps)
                    {
                        int sx = x + dx, sy = y + dy;
                        // Only coverage from inside the same box counts: neighbours' glyphs stay out.
                        if (sx < x0 || sy < y0 || sx >= x1 || sy >= y1) continue;
                        int v = input[sy * width + sx] * weight;
                        if (v > best) best = v;
                    }
                    output[y * width + x] = (byte)Math.Min(255, (best + 128) >> 8);
                }
        }
    }
}
