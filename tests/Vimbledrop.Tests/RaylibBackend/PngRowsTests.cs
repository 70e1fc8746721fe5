/*
 * Tests PngRows, which reads a PNG one row at a time into RGBA bytes. HandMade encodes a picture
 * with chosen row filters and header fields, so the tests can reach each filter, unsupported kinds
 * and damaged data; another test reads files from the image library's writer. Picture supplies
 * repeatable pixels and ReadAll collects the rows in order. Open answers null for input it does
 * not handle, while damage found later surfaces as an exception from ReadRow.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageWriteSharp;
using Vimbledrop.Engine.RaylibBackend;

namespace Vimbledrop.Tests.RaylibBackend;

public class PngRowsTests
{
    // A PNG made by hand: every row stored with the given filter, the data split over two IDAT
    // chunks with a chunk this reader does not know between them.
    private static MemoryStream HandMade(byte[] rgba, int w, int h, byte[] filters, byte depth = 8, byte colour = 6, byte interlace = 0)
    {
        int stride = w * 4;
        var raw = new MemoryStream();
        // Starts as zeros because PNG filters treat the row above the first one as all zero.
        var above = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            raw.WriteByte(filters[y]);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are four bytes apart, so each channel is predicted from the same
                // channel of the pixel to the left. The first pixel has none and uses 0.
                int left = i >= 4 ? row[i - 4] : 0, up = above[i], upLeft = i >= 4 ? above[i - 4] : 0;
                // Paeth picks the neighbour closest to left + up - upLeft. With left 10, up 20 and
                // upLeft 15, p is 15, the distances are 5, 5 and 0, and upLeft wins. Ties go to
                // left, then up, and the reader must break them the same way.
                int p = left + up - upLeft, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
                int predicted = filters[y] switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    _ => pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft,
                };
                // The cast wraps modulo 256: 5 - 250 is stored as 11, and the reader's 11 + 250
                // wraps back to 5.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            // Predictions use the true pixels, not the filtered bytes, so the unfiltered row is
            // what gets carried over.
            row.CopyTo(above);
        }
        var packed = new MemoryStream();
        // Disposing the ZLibStream writes out its last block and checksum, so this must happen
        // before packed is copied.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var data = packed.ToArray();

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth;
        ihdr[9] = colour;
        ihdr[12] = interlace;
        Chunk(png, "IHDR", ihdr);
        // The cut falls anywhere in the compressed stream, so the reader has to join the chunks
        // before inflating.
        int half = data.Length / 2;
        Chunk(png, "IDAT", data[..half]);
        Chunk(png, "tEXt", "Comment\0made by hand"u8.ToArray());
        Chunk(png, "IDAT", data[half..]);
        Chunk(png, "IEND", []);
        png.Position = 0;
        return png;
    }

    // Checksums are left zero: the reader does not look at them.
    private static void Chunk(Stream png, string type, byte[] body)
    {
        // The length covers the body alone, without the type or the checksum.
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(body);
        png.Write(new byte[4]);
    }

    private static byte[] Picture(int w, int h, int seed)
    {
        // Gradients with noise and a few invisible pixels: every filter has work to do.
        var random = new Random(seed);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Runs from 0 in the first column to 255 in the last. Max keeps a picture one
                // pixel wide from dividing by zero.
                px[i] = (byte)(x * 255 / Math.Max(1, w - 1));
                px[i + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
                px[i + 2] = (byte)random.Next(256);
                // About one pixel in five is invisible, the others have an alpha from 200 to 255.
                px[i + 3] = random.Next(5) == 0 ? (byte)0 : (byte)(200 + random.Next(56));
            }
        return px;
    }

    private static byte[] ReadAll(PngRows png)
    {
        var all = new byte[png.Width * png.Height * 4];
        // ReadRow moves on by one row per call, so rows must be asked for from top to bottom.
        for (int y = 0; y < png.Height; y++) png.ReadRow(all.AsSpan(y * png.Width * 4, png.Width * 4));
        return all;
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 1, 1, 1, 1 })]
    [InlineData(new byte[] { 2, 2, 2, 2, 2 })]
    [InlineData(new byte[] { 3, 3, 3, 3, 3 })]
    [InlineData(new byte[] { 4, 4, 4, 4, 4 })]
    [InlineData(new byte[] { 4, 2, 3, 1, 0 })]   // mixed, as a real writer picks per row
    public void Every_row_filter_is_undone(byte[] filters)
    {
        // 37 px wide: the row is not a whole number of vector widths.
        var px = Picture(37, 5, filters.Sum(f => f));
        using var png = PngRows.Open(HandMade(px, 37, 5, filters))!;
        Assert.Equal((37, 5), (png.Width, png.Height));
        Assert.Equal(px, ReadAll(png));
    }

    [Theory]
    [InlineData(ColorComponents.RedGreenBlueAlpha)]
    [InlineData(ColorComponents.RedGreenBlue)]
    public void Reads_what_our_asset_writer_writes(ColorComponents components)
    {
        const int w = 61, h = 23;
        var px = Picture(w, h, 9);
        int channels = components == ColorComponents.RedGreenBlue ? 3 : 4;
        // For RGB the alpha is dropped before writing, so the reader is expected to fill in 255.
        var stored = new byte[w * h * channels];
        for (int i = 0; i < w * h; i++)
            for (int k = 0; k < channels; k++) stored[i * channels + k] = px[i * 4 + k];
        var file = new MemoryStream();
        new ImageWriter().WritePng(stored, w, h, components, file);
        file.Position = 0;
        using var png = PngRows.Open(file)!;
        var expected = px.ToArray();
        if (channels == 3)
            for (int i = 3; i < expected.Length; i += 4) expected[i] = 255;
        Assert.Equal(expected, ReadAll(png));
    }

    [Theory]
    [InlineData(16, 6, 0)]   // 16 bits a channel
    [InlineData(8, 3, 0)]    // a palette
    [InlineData(8, 0, 0)]    // grey
    [InlineData(8, 6, 1)]    // interlaced
    public void Leaves_other_kinds_of_PNG_to_raylib(byte depth, byte colour, byte interlace)
    {
        Assert.Null(PngRows.Open(HandMade(new byte[4 * 4 * 4], 4, 4, new byte[4], depth, colour, interlace)));
    }

    [Fact]
    public void Something_else_than_a_PNG_is_not_read()
    {
        // The first input is long enough but has the wrong signature; the second begins correctly
        // and ends after three bytes.
        Assert.Null(PngRows.Open(new MemoryStream("GIF89a, not a PNG at all, but long enough"u8.ToArray())));
        Assert.Null(PngRows.Open(new MemoryStream([0x89, (byte)'P', (byte)'N'])));
    }

    [Fact]
    public void Damaged_data_fails_as_damaged()
    {
        // A filter type that does not exist.
        using (var png = PngRows.Open(HandMade(Picture(4, 2, 1), 4, 2, [0, 7]))!)
        {
            // The first row uses filter 0 and must still read well, as the bad type 7 is only met
            // on the second.
            png.ReadRow(new byte[16]);
            Assert.Throws<InvalidDataException>(() => png.ReadRow(new byte[16]));
        }
        // Cut short in its data: the last rows never come.
        var whole = HandMade(Picture(40, 40, 2), 40, 40, new byte[40]).ToArray();
        // Two thirds of the file still holds the whole header, so Open succeeds and the failure
        // comes while reading rows. ThrowsAny accepts subclasses of IOException such as
        // EndOfStreamException.
        using var cut = PngRows.Open(new MemoryStream(whole[..(whole.Length * 2 / 3)]))!;
        var row = new byte[160];
        Assert.ThrowsAny<IOException>(() => { for (int y = 0; y < 40; y++) cut.ReadRow(row); });
    }
}
