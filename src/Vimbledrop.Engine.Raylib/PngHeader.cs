using System.Buffers.Binary;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>A PNG's width and height from its header, without decoding it.</summary>
internal static class PngHeader
{
    public static (int Width, int Height)? Size(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return null;
            // Signature, then the IHDR chunk: length, "IHDR", width, height.
            if (head[0] != 0x89 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G' || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return null;
            int w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]), h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
            return w > 0 && h > 0 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
