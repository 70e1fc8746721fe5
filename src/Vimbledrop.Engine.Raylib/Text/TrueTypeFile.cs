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

    /// <summary>Reads a single-font file; null with a reason when it is not one we can use
    /// (collections, truncated files, no Unicode character map).</summary>
    public static TrueTypeFile? TryParse(byte[] data, out string? error)
    {
        error = null;
        try
        {
            if (data.Length < 12) { error = "file too short"; return null; }
            uint version = U32(data, 0);
            if (version == 0x74746366) { error = "font collection (.ttc) files are not supported"; return null; }
            if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) { error = "not a TrueType/OpenType font"; return null; }
            int numTables = U16(data, 4);
            int head = -1, hhea = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                uint tag = U32(data, rec);
                int offset = checked((int)U32(data, rec + 8));
                if (tag == 0x68656164) head = offset;       // 'head'
                else if (tag == 0x68686561) hhea = offset;  // 'hhea'
                else if (tag == 0x636D6170) cmap = offset;  // 'cmap'
            }
            if (head < 0 || hhea < 0 || cmap < 0) { error = "missing head, hhea or cmap table"; return null; }
            int unitsPerEm = U16(data, head + 18);
            int ascender = S16(data, hhea + 4);
            int descender = S16(data, hhea + 6);
            if (ascender - descender <= 0) { error = "bad vertical metrics"; return null; }

            var (sub, format) = PickCharacterMap(data, cmap);
            if (sub < 0) { error = "no Unicode character map"; return null; }
            // Only the character map is kept, not the whole file.
            long length = format == 12 ? U32(data, sub + 4) : U16(data, sub + 2);
            var map = data.AsSpan(sub, (int)Math.Min(length, data.Length - sub)).ToArray();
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

    private static (int offset, int format) PickCharacterMap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + checked((int)U32(d, rec + 4));
            int format = U16(d, sub);
            if (format != 4 && format != 12) continue;
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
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
