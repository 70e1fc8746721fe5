using Vimbledrop.Engine.RaylibBackend.Text;

namespace Vimbledrop.Tests.RaylibBackend;

public class TrueTypeFileTests
{
    // 'A'..'Z' by delta (glyphs 1..26), '0'..'2' through the glyph list with '1' missing (0),
    // and the Hangul syllable block start by delta.
    private static readonly byte[] Bmp = TinyFont.WithFormat4(new TinyFont.Segment[]
    {
        new('0', '2', 0, new ushort[] { 40, 0, 42 }),
        new('A', 'Z', (short)(1 - 'A')),
        new(0xAC00, 0xAC02, unchecked((short)(100 - 0xAC00))),
    });

    [Theory]
    [InlineData('A', true)]
    [InlineData('Z', true)]
    [InlineData('M', true)]
    [InlineData('@', false)]      // just before a segment
    [InlineData('[', false)]      // just after it
    [InlineData('0', true)]
    [InlineData('1', false)]      // listed with glyph 0: missing
    [InlineData('2', true)]
    [InlineData(0xAC01, true)]
    [InlineData(0xAC03, false)]
    [InlineData(0xFFFF, false)]   // the closing segment maps to .notdef
    [InlineData(0x1F600, false)]  // beyond what a format 4 map can hold
    public void The_format_4_character_map_finds_the_glyphs_it_holds(int codepoint, bool expected)
    {
        var font = TrueTypeFile.TryParse(Bmp, out var error);
        Assert.NotNull(font);
        Assert.Null(error);
        Assert.Equal(expected, font!.HasGlyph(codepoint));
    }

    [Theory]
    [InlineData(0x41, true)]
    [InlineData(0x1F600, true)]
    [InlineData(0x1F601, true)]
    [InlineData(0x1F602, false)]
    [InlineData(0x40, false)]
    [InlineData(0x10, false)]     // first group starts at glyph 0: .notdef
    public void The_format_12_character_map_finds_the_glyphs_it_holds(int codepoint, bool expected)
    {
        var font = TrueTypeFile.TryParse(TinyFont.WithFormat12(new[] { (0x10u, 0x10u, 0u), (0x41u, 0x5Au, 1u), (0x1F600u, 0x1F601u, 50u) }), out _);
        Assert.NotNull(font);
        Assert.Equal(expected, font!.HasGlyph(codepoint));
    }

    [Fact]
    public void Reads_vertical_metrics_and_places_the_baseline()
    {
        var font = TrueTypeFile.TryParse(TinyFont.WithFormat4(Array.Empty<TinyFont.Segment>(), ascender: 1901, descender: -483, unitsPerEm: 2048), out _)!;
        Assert.Equal((1901, -483, 2048), (font.Ascender, font.Descender, font.UnitsPerEm));
        // The line box is ascender to descender: 32 px puts the baseline 25 px down (25.5 cut).
        Assert.Equal(25, font.BaselineAt(32));
        Assert.Equal(0, font.BaselineAt(0));
    }

    public static TheoryData<string, byte[]> Unusable() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "collection", "ttcf"u8.ToArray().Concat(new byte[40]).ToArray() },
        { "not a font", "GIF89a this is a picture"u8.ToArray() },
        { "truncated", Bmp[..40] },
        { "no Unicode map", TinyFont.WithMacRomanOnly(new TinyFont.Segment[] { new('A', 'Z', 1) }) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Rejects_files_it_cannot_use(string what, byte[] data)
    {
        Assert.Null(TrueTypeFile.TryParse(data, out var error));
        Assert.False(string.IsNullOrEmpty(error), what);
        string path = TinyFont.Save(data);
        try
        {
            Assert.Null(TrueTypeFile.TryRead(path, out var fromFile));
            Assert.Equal(error, fromFile);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_missing_file_is_a_reason_not_an_exception()
    {
        Assert.Null(TrueTypeFile.TryRead(Path.Combine(Path.GetTempPath(), $"no-font-{Guid.NewGuid():N}.ttf"), out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    // Reading the few tables from the file finds what parsing the whole file finds: on the small
    // fonts here and on the system's own (a Latin face and, where installed, a Korean one).
    [Fact]
    public void Reading_from_the_file_gives_what_the_whole_file_gives()
    {
        var fonts = new List<byte[]> { Bmp, TinyFont.WithFormat12(new[] { (0x41u, 0x5Au, 1u), (0x1F600u, 0x1F601u, 50u) }) };
        foreach (var system in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/nanum/NanumGothic.ttf" })
            if (File.Exists(system)) fonts.Add(File.ReadAllBytes(system));
        int[] probes = ['A', 'z', '0', '1', '@', 0xC4, 0x3042, 0xAC00, 0xAC01, 0xD7A3, 0x1F600, 0x1F602];
        foreach (var data in fonts)
        {
            var whole = TrueTypeFile.TryParse(data, out _)!;
            string path = TinyFont.Save(data);
            try
            {
                var read = TrueTypeFile.TryRead(path, out var error);
                Assert.Null(error);
                Assert.Equal((whole.Ascender, whole.Descender, whole.UnitsPerEm), (read!.Ascender, read.Descender, read.UnitsPerEm));
                Assert.Equal(probes.Select(whole.HasGlyph), probes.Select(read.HasGlyph));
            }
            finally { File.Delete(path); }
        }
    }
}
