using System.Numerics;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// Shrinks an RGBA8 picture with an area (box) filter: every output pixel is the average of the
/// source pixels it covers, each weighted by how much of it lies under the output pixel. Colours
/// are weighted by their alpha, so invisible pixels never tint a visible edge; output pixels
/// left fully transparent get colour 0 (bleed them afterwards). One source row at a time, so it
/// needs only a few output rows of scratch memory.
/// </summary>
internal static class AreaResample
{
    /// <param name="src">Straight (not premultiplied) RGBA8, <paramref name="sw"/> × <paramref name="sh"/>.</param>
    /// <param name="dst">Receives <paramref name="dw"/> × <paramref name="dh"/> straight RGBA8; each side at most the source's.</param>
    public static void Into(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0 || dw > sw || dh > sh) throw new ArgumentOutOfRangeException(nameof(dw), $"{sw}x{sh} cannot shrink to {dw}x{dh}");
        if (src.Length < sw * sh * 4 || dst.Length < dw * dh * 4) throw new ArgumentException("Buffer smaller than its picture");
        var (colTo, colShare) = Shares(sw, dw);
        var (rowTo, rowShare) = Shares(sh, dh);
        // Premultiplied sums: (r·a, g·a, b·a, a) per output pixel.
        var line = new Vector4[dw];
        var acc = new Vector4[dw];
        var carry = new Vector4[dw];
        // One output pixel covers (sw / dw) × (sh / dh) source pixels.
        float perArea = (float)((double)dw * dh / ((double)sw * sh));
        for (int y = 0; y < sh; y++)
        {
            Array.Clear(line);
            var row = src.Slice(y * sw * 4, sw * 4);
            for (int x = 0; x < sw; x++)
            {
                int a = row[x * 4 + 3];
                if (a == 0) continue;
                var p = new Vector4(row[x * 4] * a, row[x * 4 + 1] * a, row[x * 4 + 2] * a, a);
                int o = colTo[x];
                float f = colShare[x];
                line[o] += p * f;
                if (f < 1f) line[o + 1] += p * (1f - f);
            }
            int oy = rowTo[y];
            float g = rowShare[y];
            for (int o = 0; o < dw; o++) acc[o] += line[o] * g;
            if (g < 1f)
                for (int o = 0; o < dw; o++) carry[o] += line[o] * (1f - g);
            if (y + 1 < sh && rowTo[y + 1] == oy) continue;
            Write(acc, dst.Slice(oy * dw * 4, dw * 4), perArea);
            (acc, carry) = (carry, acc);
            Array.Clear(carry);
        }
    }

    private static void Write(Vector4[] sums, Span<byte> row, float perArea)
    {
        for (int o = 0; o < sums.Length; o++)
        {
            var s = sums[o];
            int i = o * 4;
            if (s.W <= 0f) { row[i] = row[i + 1] = row[i + 2] = row[i + 3] = 0; continue; }
            row[i] = ToByte(s.X / s.W);
            row[i + 1] = ToByte(s.Y / s.W);
            row[i + 2] = ToByte(s.Z / s.W);
            row[i + 3] = ToByte(s.W * perArea);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);

    /// <summary>
    /// For each of <paramref name="source"/> pixels along one axis: the output pixel it starts in and
    /// the share of it that falls there (the rest falls in the next one; a source pixel is never
    /// wider than an output pixel, so it touches at most two).
    /// </summary>
    internal static (int[] To, float[] Share) Shares(int source, int output)
    {
        var to = new int[source];
        var share = new float[source];
        for (int x = 0; x < source; x++)
        {
            // Output pixel o covers [o·source/output, (o+1)·source/output) in source pixels; exact in integers.
            int o = (int)((long)x * output / source);
            long end = (long)(o + 1) * source; // the end of o, times output
            long pixelEnd = (long)(x + 1) * output;
            to[x] = o;
            share[x] = end >= pixelEnd ? 1f : (float)((double)(end - (long)x * output) / output);
        }
        return (to, share);
    }
}
