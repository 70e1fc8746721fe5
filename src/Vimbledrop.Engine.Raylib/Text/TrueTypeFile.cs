using System.Buffers.Binary;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// The few facts the text renderer needs from a TrueType/OpenType file: which characters it has
/// (from its character map) and its vertical metrics (from 'hhea'), read without any native code.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] _data; // the character map subtable
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;

    /// <summary>Font units above the baseline ('hhea' ascender).</summary>
    public int Ascender { get; }
    /// <summary>Font units below the baseline, negative ('hhea' descender).</summary>
    public int Descender { get; }
    public int UnitsPerEm { get; }

    private TrueTypeFile(byte[] data, int cmapOffset, int cmapFormat, int ascender, int descender, int unitsPerEm)
    {
        _data = data;
        _cmapOffset = cmapOffset;
        _cmapFormat = cmapFormat;
        Ascender = ascender;
        Descender = descender;
        UnitsPerEm = unitsPerEm;
    }

    /// <summary>Reads a font file's table directory, 'head', 'hhea' and its character map, not the
    /// glyphs (a Korean face is megabytes of outlines); null with a reason when it is not one we
    /// can use (collections, truncated files, no Unicode character map) or cannot be read.</summary>
    public static TrueTypeFile? TryRead(string path, out string? error)
    {
        try
        {
            using var file = File.OpenHandle(path);
            long length = RandomAccess.GetLength(file);
            return Parse(length, (offset, count) =>
            {
                if (offset < 0 || count < 0 || offset + count > length) throw new ArgumentOutOfRangeException(nameof(offset));
                var bytes = new byte[count];
                ArgumentOutOfRangeException.ThrowIfNotEqual(RandomAccess.Read(file, bytes, offset), count);
                return bytes;
            }, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>As <see cref="TryRead"/>, from a whole file in memory.</summary>
    public static TrueTypeFile? TryParse(byte[] data, out string? error) =>
        Parse(data.Length, (offset, count) => data.AsSpan(checked((int)offset), count).ToArray(), out error);

    // read(offset, count): exactly those bytes of the file; throws ArgumentOutOfRangeException past its end.
    private static TrueTypeFile? Parse(long length, Func<long, int, byte[]> read, out string? error)
    {
        error = null;
        try
        {
            if (length < 12) { error = "file too short"; return null; }
            var header = read(0, 12);
            uint version = U32(header, 0);
            if (version == 0x74746366) { error = "font collection (.ttc) files are not supported"; return null; }
            if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) { error = "not a TrueType/OpenType font"; return null; }
            int numTables = U16(header, 4);
            var directory = read(12, numTables * 16);
            long head = -1, hhea = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = i * 16;
                uint tag = U32(directory, rec);
                long offset = U32(directory, rec + 8);
                if (tag == 0x68656164) head = offset;       // 'head'
                else if (tag == 0x68686561) hhea = offset;  // 'hhea'
                else if (tag == 0x636D6170) cmap = offset;  // 'cmap'
            }
            if (head < 0 || hhea < 0 || cmap < 0) { error = "missing head, hhea or cmap table"; return null; }
            int unitsPerEm = U16(read(head + 18, 2), 0);
            var metrics = read(hhea + 4, 4);
            int ascender = S16(metrics, 0);
            int descender = S16(metrics, 2);
            if (ascender - descender <= 0) { error = "bad vertical metrics"; return null; }

            var (sub, format) = PickCharacterMap(read, cmap);
            if (sub < 0) { error = "no Unicode character map"; return null; }
            // Only the character map is kept, not the whole file.
            long mapLength = format == 12 ? U32(read(sub + 4, 4), 0) : U16(read(sub + 2, 2), 0);
            var map = read(sub, checked((int)Math.Min(mapLength, length - sub)));
            return new TrueTypeFile(map, 0, format, ascender, descender, unitsPerEm);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            error = "truncated or damaged font file";
            return null;
        }
    }

    /// <summary>Whether the file maps the code point to a real glyph (not the missing-glyph box).</summary>
    public bool HasGlyph(int codepoint)
    {
        if (codepoint < 0) return false;
        try
        {
            return _cmapFormat == 12 ? GlyphFormat12(codepoint) != 0 : GlyphFormat4(codepoint) != 0;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Distance from the top of the line box to the baseline at a pixel height, rounded
    /// the way the glyph rasteriser rounds it (so glyphs of two fonts share one baseline).</summary>
    public int BaselineAt(int pixelHeight) => (int)(Ascender * (pixelHeight / (float)(Ascender - Descender)));

    // The best Unicode subtable of the 'cmap' table at cmap: its place in the file and format.
    private static (long offset, int format) PickCharacterMap(Func<long, int, byte[]> read, long cmap)
    {
        int count = U16(read(cmap + 2, 2), 0);
        var records = read(cmap + 4, count * 8);
        long best = -1;
        int bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = i * 8;
            int platform = U16(records, rec), encoding = U16(records, rec + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            long sub = cmap + U32(records, rec + 4);
            int format = U16(read(sub, 2), 0);
            if (format != 4 && format != 12) continue;
            // Full-range maps first, then the Basic Multilingual Plane ones.
            int rank = format == 12 ? 0 : 1;
            if (rank < bestRank) { best = sub; bestFormat = format; bestRank = rank; }
        }
        return (best, bestFormat);
    }

    private int GlyphFormat4(int c)
    {
        if (c > 0xFFFF) return 0;
        var d = _data;
        int segCount = U16(d, _cmapOffset + 6) / 2;
        int ends = _cmapOffset + 14;
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int rangeOffsets = deltas + segCount * 2;
        // Segments are sorted by end code: binary search for the first end >= c.
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(d, ends + mid * 2) < c) lo = mid + 1; else hi = mid;
        }
        if (lo >= segCount || U16(d, ends + lo * 2) < c) return 0;
        int start = U16(d, starts + lo * 2);
        if (c < start) return 0;
        int delta = S16(d, deltas + lo * 2);
        int rangeOffsetPos = rangeOffsets + lo * 2;
        int rangeOffset = U16(d, rangeOffsetPos);
        if (rangeOffset == 0) return (c + delta) & 0xFFFF;
        int glyph = U16(d, rangeOffsetPos + rangeOffset + 2 * (c - start));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int GlyphFormat12(int c)
    {
        var d = _data;
        long groups = U32(d, _cmapOffset + 12);
        int first = _cmapOffset + 16;
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = first + (int)mid * 12;
            uint start = U32(d, g), end = U32(d, g + 4);
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(d, g + 8) + ((uint)c - start));
        }
        return 0;
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
