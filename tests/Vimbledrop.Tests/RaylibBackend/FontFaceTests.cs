/*
 * Tests how a font file is read and how text is shared out among several faces. The fonts are tiny
 * ones built in memory by TinyFont, so each test knows exactly which characters a face has.
 * FontFaceTests covers the character maps, the line metrics and unusable files. FontSetTests opens
 * its three faces through FontFaceTests.Open and checks which one FontSet.FaceFor picks for a
 * cluster, given the face of the run before it.
 */
using Vimbledrop.Engine.RaylibBackend.Text;

namespace Vimbledrop.Tests.RaylibBackend;

public class FontFaceTests
{
    // 'A'..'Z' by delta (glyphs 1..26), '0'..'2' through the glyph list with '1' missing (0),
    // and the Hangul syllable block start by delta.
    private static readonly byte[] Bmp = TinyFont.WithFormat4(new TinyFont.Segment[]
    {
        new('0', '2', 0, new ushort[] { 40, 0, 42 }),
        new('A', 'Z', (short)(1 - 'A')),
        new(0xAC00, 0xAC02, unchecked((short)(100 - 0xAC00))),
    });

    /// <summary>
    /// Goes through a temporary file because FromFile takes a path. The file is deleted as soon as
    /// the face is open, so the face must not need it later. The caller owns the face; a font that
    /// does not load throws with the reason FromFile gave.
    /// </summary>
    internal static FontFace Open(byte[] data)
    {
        string path = TinyFont.Save(data);
        try { return FontFace.FromFile(path, 0, _ => { }, out var error) ?? throw new InvalidOperationException(error); }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The Hangul delta wraps at 16 bits: 100 - 0xAC00 is -43932, stored as 21604, and 44032 +
    /// 21604 = 65636, which is 100 modulo 65536. So U+AC01 is glyph 101, and U+AC03 lies one past
    /// the segment's end.
    /// </summary>
    [Theory]
    [InlineData('A', true)]
    [InlineData('Z', true)]
    [InlineData('@', false)]      // just before a segment
    [InlineData('[', false)]      // just after it
    [InlineData('0', true)]
    [InlineData('1', false)]      // listed with glyph 0: missing
    [InlineData(0xAC01, true)]
    [InlineData(0xAC03, false)]
    [InlineData(0x1F600, false)]  // beyond what a format 4 map can hold
    public void A_face_covers_what_its_character_map_holds(int codepoint, bool expected)
    {
        using var face = Open(Bmp);
        Assert.Equal(expected, face.Covers(codepoint));
    }

    [Theory]
    [InlineData(0x41, true)]
    [InlineData(0x1F600, true)]
    [InlineData(0x1F602, false)]
    [InlineData(0x10, false)]     // first group starts at glyph 0: .notdef
    public void A_long_character_map_reaches_beyond_the_basic_plane(int codepoint, bool expected)
    {
        // Each group is first character, last character and first glyph. U+1F601 is therefore
        // glyph 51, and U+1F602 is just outside.
        using var face = Open(TinyFont.WithFormat12(new[] { (0x10u, 0x10u, 0u), (0x41u, 0x5Au, 1u), (0x1F600u, 0x1F601u, 50u) }));
        Assert.Equal(expected, face.Covers(codepoint));
    }

    [Fact]
    public void The_line_box_is_ascender_to_descender()
    {
        using var face = Open(TinyFont.WithFormat4(Array.Empty<TinyFont.Segment>(), ascender: 1901, descender: -483, unitsPerEm: 2048));
        Assert.Equal((1901, -483, 2048), (face.Ascender, face.Descender, face.UnitsPerEm));
        // The scale fits the line box, not the em, into the given height: 1901 + 483 = 2384 units,
        // where the em has 2048.
        Assert.Equal(32f / 2384f, face.Scale(32), 6);
        Assert.Equal(1901f / 2384f, face.BaselineRatio, 6);
    }

    public static TheoryData<string, byte[]> Unusable() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not a font", "GIF89a this is a picture"u8.ToArray() },
        { "truncated", Bmp[..40] },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_is_no_font_is_a_reason_not_an_exception(string what, byte[] data)
    {
        string path = TinyFont.Save(data);
        try
        {
            Assert.Null(FontFace.FromFile(path, 0, _ => { }, out var error));
            Assert.False(string.IsNullOrEmpty(error), what);
        }
        finally { File.Delete(path); }
        // The file has just been deleted, so the same path now serves as the missing-file case.
        Assert.Null(FontFace.FromFile(path, 0, _ => { }, out var missing));
        Assert.False(string.IsNullOrEmpty(missing));
    }
}

/// <summary>
/// The three faces overlap on purpose. All have digits, Latin and Arabic have the space, and Ä is
/// in Latin alone, so the choice for a shared character shows the order of preference and not mere
/// coverage.
/// </summary>
public class FontSetTests
{
    private static readonly FontFace Latin = FontFaceTests.Open(TinyFont.WithFormat4(new TinyFont.Segment[] { new(0x20, 0x7E, 1), new(0xC4, 0xC4, 200) }));
    private static readonly FontFace Arabic = FontFaceTests.Open(TinyFont.WithFormat4(new TinyFont.Segment[] { new(0x20, 0x20, 1), new('0', '9', 10), new(0x0600, 0x06FF, 30) }));
    private static readonly FontFace Korean = FontFaceTests.Open(TinyFont.WithFormat4(new TinyFont.Segment[] { new('0', '9', 1), new(0xAC00, 0xD7A3, 10) }));

    /// <summary>
    /// Builds a set with Latin as its main face. The Korean role lists a face that cannot be found
    /// first, so the lookup has to move on to the second. The optional callback plays the system's
    /// font search for one code point.
    /// </summary>
    private static FontSet Set(Func<int, FontFace?>? system = null)
    {
        var faces = new Dictionary<FaceRef, FontFace>
        {
            [new FaceRef("arabic", 0)] = Arabic,
            [new FaceRef("korean", 0)] = Korean,
        };
        var roles = new Dictionary<FontRole, IReadOnlyList<FaceRef>>
        {
            [FontRole.Arabic] = [new FaceRef("arabic", 0)],
            [FontRole.Korean] = [new FaceRef("missing", 0), new FaceRef("korean", 0)],
        };
        // The set deals in FaceRefs, so a face found by the system is filed here under a new
        // reference, where the resolver can find it afterwards.
        var systemFaces = new Dictionary<FaceRef, FontFace>();
        return new FontSet(Latin, roles, r => faces.GetValueOrDefault(r) ?? systemFaces.GetValueOrDefault(r), cp =>
        {
            // No callback, or a callback without an answer, both mean that the system has no face.
            if (system?.Invoke(cp) is not { } f) return null;
            var r = new FaceRef("system", cp);
            systemFaces[r] = f;
            return r;
        });
    }

    /// <summary>
    /// Whole code points rather than UTF-16 units, so a character outside the basic plane is one
    /// entry.
    /// </summary>
    private static int[] Cps(string s) => s.EnumerateRunes().Select(r => r.Value).ToArray();

    [Theory]
    [InlineData("A", null, "latin")]
    [InlineData("5", null, "latin")]          // digits alone go to the main face
    [InlineData("5", "arabic", "arabic")]     // ... but stay in the run they sit in
    [InlineData(" ", "arabic", "arabic")]
    [InlineData("ع", null, "arabic")]         // a script's own face comes before the main face
    [InlineData("가", null, "korean")]        // the first installed face of the role
    [InlineData("Ä", "korean", "latin")]      // the run's face does not have it
    [InlineData("あ", null, null)]            // nobody has it: a box
    public void Each_cluster_goes_to_its_scripts_face_then_the_main_face(string cluster, string? previous, string? expected)
    {
        var set = Set();
        FontFace? Named(string? n) => n switch { "latin" => Latin, "arabic" => Arabic, "korean" => Korean, _ => null };
        // Compares by reference: the set must return the very face it was given, or null when none
        // covers the cluster.
        Assert.Same(Named(expected), set.FaceFor(Cps(cluster), kanaInLine: false, Named(previous)));
    }

    [Fact]
    public void A_character_no_listed_face_has_is_asked_of_the_system_once_per_block()
    {
        int asked = 0;
        // Offers the Korean face for あ (U+3042) although that face lacks it, so the set has to
        // check coverage itself before accepting the offer.
        var set = Set(cp => { asked++; return cp == 0x3042 ? Korean : null; });
        Assert.Null(set.FaceFor(Cps("あ"), false, null));   // the system's face has no kana either
        Assert.Null(set.FaceFor(Cps("い"), false, null));
        // い lies in the same block as あ, so the first failed search answers for it too.
        Assert.Equal(1, asked);
    }
}
