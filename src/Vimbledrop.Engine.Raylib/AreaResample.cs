using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// Shrinks an RGBA8 picture with an area (box) filter: every output pixel is the average of the
/// source pixels it covers, each weighted by how much of it lies under the output pixel. Colours
/// are weighted by their alpha, so invisible pixels never tint a visible edge; output pixels
/// left fully transparent get colour 0 (bleed them afterwards). Fed one source row at a time
/// (<see cref="AddRow"/>), so a picture can be shrunk while it is read, with only a few output
/// rows of scratch memory.
/// </summary>
/// <remarks>Runs once per picture, on a worker: its loops go straight to optimised code (the
/// runtime's first, unoptimised tier takes several times as long over a background's rows).</remarks>
internal sealed class AreaResample
{
    private readonly int _sw, _sh, _dw, _dh;
    private readonly int[] _colTo, _rowTo;
    private readonly float[] _colShare, _rowShare;
    // Premultiplied sums, (r·a, g·a, b·a, a): of the current source row, and of the output row
    // being filled and the one after it.
    private readonly Vector4[] _line;
    private Vector4[] _acc, _carry;
    private readonly float _perArea;
    private int _y;

    /// <summary>A shrinker from <paramref name="sw"/> × <paramref name="sh"/> to <paramref name="dw"/> × <paramref name="dh"/>, each side at most the source's.</summary>
    public AreaResample(int sw, int sh, int dw, int dh)
    {
        if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0 || dw > sw || dh > sh) throw new ArgumentOutOfRangeException(nameof(dw), $"{sw}x{sh} cannot shrink to {dw}x{dh}");
        (_sw, _sh, _dw, _dh) = (sw, sh, dw, dh);
        (_colTo, _colShare) = Shares(sw, dw);
        (_rowTo, _rowShare) = Shares(sh, dh);
        _line = new Vector4[dw];
        _acc = new Vector4[dw];
        _carry = new Vector4[dw];
        // One output pixel covers (sw / dw) × (sh / dh) source pixels.
        _perArea = (float)((double)dw * dh / ((double)sw * sh));
    }

    /// <summary>Shrinks a whole picture.</summary>
    /// <param name="src">Straight (not premultiplied) RGBA8, <paramref name="sw"/> × <paramref name="sh"/>.</param>
    /// <param name="dst">Receives <paramref name="dw"/> × <paramref name="dh"/> straight RGBA8.</param>
    public static void Into(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        var shrink = new AreaResample(sw, sh, dw, dh);
        if (src.Length < sw * sh * 4 || dst.Length < dw * dh * 4) throw new ArgumentException("Buffer smaller than its picture");
        for (int y = 0; y < sh; y++) shrink.AddRow(src.Slice(y * sw * 4, sw * 4), dst);
    }

    /// <summary>The next source row (top to bottom); output rows are written to
    /// <paramref name="dst"/> (the whole output picture) as they are completed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddRow(ReadOnlySpan<byte> row, Span<byte> dst)
    {
        if (_y >= _sh) throw new InvalidOperationException("All rows are in");
        if (row.Length < _sw * 4 || dst.Length < _dw * _dh * 4) throw new ArgumentException("Buffer smaller than its picture");
        var line = _line.AsSpan();
        line.Clear();
        var colTo = _colTo.AsSpan(0, _sw);
        var colShare = _colShare.AsSpan(0, _sw);
        for (int x = 0; x < colTo.Length; x++)
        {
            int a = row[x * 4 + 3];
            if (a == 0) continue;
            var p = new Vector4(row[x * 4] * a, row[x * 4 + 1] * a, row[x * 4 + 2] * a, a);
            int o = colTo[x];
            float f = colShare[x];
            line[o] += p * f;
            if (f < 1f) line[o + 1] += p * (1f - f);
        }
        int y = _y++;
        int oy = _rowTo[y];
        float g = _rowShare[y];
        Add(_acc, line, g);
        if (g < 1f) Add(_carry, line, 1f - g);
        if (y + 1 < _sh && _rowTo[y + 1] == oy) return;
        Write(_acc, dst.Slice(oy * _dw * 4, _dw * 4), _perArea);
        (_acc, _carry) = (_carry, _acc);
        Array.Clear(_carry);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(Vector4[] sums, ReadOnlySpan<Vector4> line, float share)
    {
        var to = sums.AsSpan();
        var from = line[..to.Length];
        for (int o = 0; o < to.Length; o++) to[o] += from[o] * share;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
