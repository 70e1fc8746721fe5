using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// Reads a PNG one row at a time as RGBA8, so large art can be shrunk as it is read without
/// the whole picture in memory (and with the runtime's zlib, faster than raylib's decoder).
/// Only what our art is: 8 bits per channel, RGBA or RGB, not interlaced; <see cref="Open"/>
/// gives null for anything else, which raylib then decodes.
/// </summary>
internal sealed class PngRows : IDisposable
{
    public int Width { get; }
    public int Height { get; }

    private readonly Stream _file;
    private readonly ZLibStream _data;
    private readonly int _channels;
    private byte[] _row, _previous; // filter byte + the row's bytes as stored
    private int _read;

    private PngRows(Stream file, int width, int height, int channels)
    {
        _file = file;
        Width = width;
        Height = height;
        _channels = channels;
        _data = new ZLibStream(new PngChunkData(file), CompressionMode.Decompress);
        _row = new byte[1 + width * channels];
        _previous = new byte[_row.Length];
    }

    /// <summary>The file opened at its first row; null when it is not a PNG this reads.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static PngRows? Open(string path) => Open(File.OpenRead(path));

    /// <summary>As <see cref="Open(string)"/>, over a stream it then owns.</summary>
    public static PngRows? Open(Stream file)
    {
        try
        {
            Span<byte> head = stackalloc byte[33];
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) { file.Dispose(); return null; }
            ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            bool ihdr = head[..8].SequenceEqual(signature) && BinaryPrimitives.ReadUInt32BigEndian(head[8..]) == 13;
            byte depth = head[24], colour = head[25], compression = head[26], filter = head[27], interlace = head[28];
            int channels = colour switch { 6 => 4, 2 => 3, _ => 0 };
            if (!ihdr || PngHeader.Size(head) is not (int w, int h) || depth != 8 || channels == 0 || compression != 0 || filter != 0 || interlace != 0)
            {
                file.Dispose();
                return null;
            }
            return new PngRows(file, w, h, channels);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The next row, top to bottom, as RGBA8 (opaque for an RGB file).</summary>
    /// <exception cref="InvalidDataException">The data is damaged.</exception>
    /// <exception cref="EndOfStreamException">The file ends early.</exception>
    public void ReadRow(Span<byte> rgba)
    {
        if (_read >= Height) throw new InvalidOperationException("No rows left");
        if (rgba.Length < Width * 4) throw new ArgumentException("Row buffer too small", nameof(rgba));
        (_row, _previous) = (_previous, _row);
        _data.ReadExactly(_row);
        Unfilter(_row[0], _row.AsSpan(1), _previous.AsSpan(1), _channels);
        _read++;
        var stored = _row.AsSpan(1);
        if (_channels == 4) { stored.CopyTo(rgba); return; }
        for (int x = 0, n = Width; x < n; x++)
        {
            rgba[x * 4] = stored[x * 3];
            rgba[x * 4 + 1] = stored[x * 3 + 1];
            rgba[x * 4 + 2] = stored[x * 3 + 2];
            rgba[x * 4 + 3] = 255;
        }
    }

    /// <summary>Undoes a row's filter in place (<paramref name="above"/> is the row above, unfiltered; zeros for the first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0: return;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return;
            case 2:
            {
                int i = 0;
                if (Vector.IsHardwareAccelerated)
                    for (; i + Vector<byte>.Count <= row.Length; i += Vector<byte>.Count)
                        (new Vector<byte>(row[i..]) + new Vector<byte>(above[i..])).CopyTo(row[i..]);
                for (; i < row.Length; i++) row[i] += above[i];
                return;
            }
            case 3:
                for (int i = 0; i < bpp; i++) row[i] += (byte)(above[i] >> 1);
                for (int i = bpp; i < row.Length; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                return;
            case 4:
                for (int i = 0; i < bpp; i++) row[i] += above[i];
                for (int i = bpp; i < row.Length; i++) row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                return;
            default: throw new InvalidDataException($"Unknown PNG row filter {filter}");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Paeth(int left, int up, int upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
        return (byte)(pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft);
    }

    public void Dispose()
    {
        _data.Dispose();
        _file.Dispose();
    }
}
