/*
 * Assembles font files in memory, byte by byte, so that a test decides exactly which code points
 * map to which glyph ids. A public builder encodes its mapping as a cmap subtable through Format4
 * or Format12, and Build wraps that in the remaining tables and a table directory. Save puts the
 * bytes on disk for readers that need a path. Numbers go through W16 and W32, because the format
 * is big-endian.
 */
using System.Buffers.Binary;

namespace Vimbledrop.Tests.RaylibBackend;

/// <summary>Builds minimal TrueType files (cmap, head, hhea, maxp) for the font tests: a character map and metrics, no outlines.</summary>
internal static class TinyFont
{
    /// <summary>A format 4 segment: a run of code points mapped by delta, or by a glyph id list.</summary>
    public sealed record Segment(int Start, int End, short Delta = 0, ushort[]? Glyphs = null);

    public static byte[] WithFormat4(IReadOnlyList<Segment> segments, short ascender = 800, short descender = -200, ushort unitsPerEm = 1000) =>
        Build(Format4(segments), 3, 1, ascender, descender, unitsPerEm);

    /// <summary>
    /// Platform 3 with encoding 10 marks a full Unicode map, so code points above 0xFFFF fit; the
    /// 3, 1 pair used for format 4 covers 16-bit ones.
    /// </summary>
    public static byte[] WithFormat12(IReadOnlyList<(uint start, uint end, uint glyph)> groups) =>
        Build(Format12(groups), 3, 10, 800, -200, 1000);

    /// <summary>A font whose only character map is of a platform the reader must ignore.</summary>
    public static byte[] WithMacRomanOnly(IReadOnlyList<Segment> segments) => Build(Format4(segments), 1, 0, 800, -200, 1000);

    /// <summary>
    /// The GUID keeps tests running in parallel from sharing a file. Deleting it is left to the
    /// caller.
    /// </summary>
    public static string Save(byte[] data)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tinyfont-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, data);
        return path;
    }

    private static byte[] Format4(IReadOnlyList<Segment> given)
    {
        // Format 4 must end with a segment for 0xFFFF. Its delta of 1 wraps 0xFFFF to glyph 0, the
        // missing glyph. Segments are written as given, so pass them in ascending order.
        var segs = given.Append(new Segment(0xFFFF, 0xFFFF, 1)).ToList();
        int n = segs.Count;
        var glyphArray = new List<ushort>();
        var rangeOffsets = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            // Offset 0 tells the reader to use the delta alone. Otherwise, with n = 3, i = 1 and
            // four ids already stored, the offset is 4 + 8 = 12 bytes.
            if (segs[i].Glyphs is not { } g) continue;
            // From this idRangeOffset entry to the segment's first glyph id.
            rangeOffsets[i] = (ushort)((n - i) * 2 + glyphArray.Count * 2);
            glyphArray.AddRange(g);
        }
        int length = 16 + n * 8 + glyphArray.Count * 2;
        var b = new byte[length];
        W16(b, 0, 4); W16(b, 2, length); W16(b, 6, n * 2);
        // The extra 2 bytes after the end codes are a reserved field. For n = 2 the arrays start
        // at 14, 20, 24, 28 and 32.
        int ends = 14, starts = ends + n * 2 + 2, deltas = starts + n * 2, ranges = deltas + n * 2, glyphs = ranges + n * 2;
        for (int i = 0; i < n; i++)
        {
            W16(b, ends + i * 2, segs[i].End);
            W16(b, starts + i * 2, segs[i].Start);
            // A negative delta becomes its 16-bit two's complement, which works because glyph ids
            // are added modulo 65536.
            W16(b, deltas + i * 2, (ushort)segs[i].Delta);
            W16(b, ranges + i * 2, rangeOffsets[i]);
        }
        for (int i = 0; i < glyphArray.Count; i++) W16(b, glyphs + i * 2, glyphArray[i]);
        return b;
    }

    private static byte[] Format12(IReadOnlyList<(uint start, uint end, uint glyph)> groups)
    {
        int length = 16 + groups.Count * 12;
        var b = new byte[length];
        W16(b, 0, 12); W32(b, 4, (uint)length); W32(b, 12, (uint)groups.Count);
        for (int i = 0; i < groups.Count; i++)
        {
            W32(b, 16 + i * 12, groups[i].start);
            W32(b, 20 + i * 12, groups[i].end);
            W32(b, 24 + i * 12, groups[i].glyph);
        }
        return b;
    }

    private static byte[] Build(byte[] subtable, int platform, int encoding, short ascender, short descender, ushort unitsPerEm)
    {
        var head = new byte[54];
        W32(head, 0, 0x00010000);
        W32(head, 12, 0x5F0F3CF5);
        W16(head, 18, unitsPerEm);
        // The short maxp holds just a version and the glyph count, set to the maximum so that
        // mapped ids stay below it.
        var maxp = new byte[6];
        W32(maxp, 0, 0x00005000);
        W16(maxp, 4, 0xFFFF);
        var hhea = new byte[36];
        W32(hhea, 0, 0x00010000);
        W16(hhea, 4, (ushort)ascender);
        W16(hhea, 6, (ushort)descender);
        var cmap = new byte[12 + subtable.Length];
        W16(cmap, 2, 1);
        W16(cmap, 4, platform); W16(cmap, 6, encoding); W32(cmap, 8, 12);
        subtable.CopyTo(cmap, 12);

        // Directory records must be sorted by tag, so keep this order when adding a table.
        var tables = new (string tag, byte[] data)[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("maxp", maxp) };
        int offset = 12 + tables.Length * 16;
        using var ms = new MemoryStream();
        var dir = new byte[offset];
        W32(dir, 0, 0x00010000);
        W16(dir, 4, tables.Length);
        var bodies = new List<byte[]>();
        for (int i = 0; i < tables.Length; i++)
        {
            int rec = 12 + i * 16;
            for (int c = 0; c < 4; c++) dir[rec + c] = (byte)tables[i].tag[c];
            W32(dir, rec + 8, (uint)offset);
            // The record holds the unpadded length, while the next offset moves on by the padded
            // one: head is 54 bytes but takes up 56, keeping tables 4-byte aligned.
            W32(dir, rec + 12, (uint)tables[i].data.Length);
            var padded = new byte[(tables[i].data.Length + 3) & ~3];
            tables[i].data.CopyTo(padded, 0);
            bodies.Add(padded);
            offset += padded.Length;
        }
        ms.Write(dir);
        foreach (var body in bodies) ms.Write(body);
        return ms.ToArray();
    }

    private static void W16(byte[] b, int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);
    private static void W32(byte[] b, int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), v);
}
