using System.Buffers.Binary;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>A PNG's width and height from its header, without decoding it.</summary>
internal static class PngHeader
{
    /// <summary>Bytes from the file's start through the IHDR chunk's width and height.</summary>
    public const int SizeBytes = 24;

    public static (int Width, int Height)? Size(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[SizeBytes];
            if (f.ReadAtLeast(head, SizeBytes, throwOnEndOfStream: false) < SizeBytes) return null;
            return Size(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The size in a file's first <see cref="SizeBytes"/> bytes: the signature, then the
    /// IHDR chunk's length, "IHDR", width and height; null when they are not a PNG's.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> head)
    {
        if (head.Length < SizeBytes || head[0] != 0x89 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G' || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]), h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? (w, h) : null;
    }
}
