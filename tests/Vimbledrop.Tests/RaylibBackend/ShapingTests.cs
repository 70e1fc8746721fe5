using HarfBuzzSharp;
using Vimbledrop.Engine.RaylibBackend.Text;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Vimbledrop.Tests.RaylibBackend;

/// <summary>Lines shaped with the system's fonts (./play and .ci/run install the Noto faces).</summary>
public sealed class ShapingTests : IDisposable
{
    private readonly FontLibrary _fonts = FontLibrary.Create();
    private TextShaper Shaper => _fonts.Shaper(bold: false) ?? throw new InvalidOperationException("no font installed");

    public void Dispose() => _fonts.Dispose();

    private FontFace Role(FontRole role) => Shaper.Fonts.Role(role)
        ?? throw new InvalidOperationException($"no {role} face: install fonts-noto-core, fonts-noto-cjk and fonts-noto-color-emoji (./play does)");

    // HarfBuzz's own glyphs for a text in one face, left to right as drawn.
    private static (uint Glyph, int Advance)[] HarfBuzz(FontFace face, string text, Direction direction)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        buffer.Direction = direction;
        buffer.GuessSegmentProperties();
        face.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan().ToArray();
        var positions = buffer.GetGlyphPositionSpan().ToArray();
        return infos.Select((g, i) => (g.Codepoint, positions[i].XAdvance)).ToArray();
    }

    [Theory]
    [InlineData("علي", true)]          // Arabic: joined forms, right to left
    [InlineData("عبد الله", true)]
    [InlineData("अर्जुन", false)]       // Devanagari: conjunct and vowel signs
    [InlineData("कि", false)]           // the i sign is drawn before the consonant
    [InlineData("สมชาย ใจดี", false)]   // Thai marks
    [InlineData("AVATAR Wave", false)]  // Latin kerning
    public void A_line_in_one_script_has_the_glyphs_and_advances_harfbuzz_gives(string text, bool rtl)
    {
        var line = Shaper.Shape(text);
        var face = line.Glyphs[0].Face;
        Assert.All(line.Glyphs, g => Assert.Same(face, g.Face));
        var expected = HarfBuzz(face, text, rtl ? Direction.RightToLeft : Direction.LeftToRight);
        Assert.Equal(expected.Select(e => e.Glyph), line.Glyphs.Select(g => g.Glyph));
        // Advances: each pen position is the sum of HarfBuzz's advances before it.
        float x = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(x, line.Glyphs[i].X - OffsetOf(face, text, rtl, i), 3);
            x += expected[i].Advance * face.UnitScale;
        }
        Assert.Equal(x, line.Width, 3);
    }

    private static float OffsetOf(FontFace face, string text, bool rtl, int i)
    {
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        face.Font.Shape(buffer);
        return buffer.GetGlyphPositionSpan()[i].XOffset * face.UnitScale;
    }

    [Fact]
    public void Arabic_letters_take_their_joining_forms()
    {
        var arabic = Role(FontRole.Arabic);
        Assert.Same(arabic, Shaper.Shape("ع").Glyphs[0].Face);
        uint alone = Shaper.Shape("ع").Glyphs[0].Glyph;
        // Drawn left to right: the final form first, the initial form last.
        var word = Shaper.Shape("ععع").Glyphs.Select(g => g.Glyph).ToArray();
        Assert.Equal(3, word.Length);
        Assert.Equal(4, word.Append(alone).Distinct().Count());
    }

    [Fact]
    public void Kerning_pulls_a_pair_together()
    {
        float pair = Shaper.Shape("AV").Width;
        float apart = Shaper.Shape("A").Width + Shaper.Shape("V").Width;
        Assert.True(pair < apart, $"AV {pair} against A + V {apart}");
    }

    [Theory]
    [InlineData("👨‍👩‍👧")]    // a family: one ligature
    [InlineData("🇰🇷")]        // a flag: two regional indicators
    [InlineData("😀")]
    public void An_emoji_is_one_colour_glyph(string emoji)
    {
        var line = Shaper.Shape(emoji);
        var glyph = Assert.Single(line.Glyphs);
        Assert.Same(Role(FontRole.Emoji), glyph.Face);
        Assert.True(glyph.Face.IsColor);
        Assert.NotEqual(GlyphAtlas.BoxGlyph, glyph.Glyph);
    }

    [Fact]
    public void Scripts_go_to_their_own_faces_and_what_no_font_has_is_a_box()
    {
        var line = Shaper.Shape("Aع가あ\uE000");
        Assert.Equal(
            new[] { Shaper.Fonts.Main, Role(FontRole.Arabic), Role(FontRole.Korean), Role(FontRole.Japanese) },
            line.Glyphs.Take(4).Select(g => g.Face));
        Assert.Equal(GlyphAtlas.BoxGlyph, line.Glyphs[^1].Glyph);
        Assert.True(line.Glyphs[^1].X > line.Glyphs[^2].X);
    }

    [Fact]
    public void A_space_after_an_emoji_is_the_texts_own_space()
    {
        var line = Shaper.Shape("😀 A");
        Assert.Same(Shaper.Fonts.Main, line.Glyphs[^1].Face);
        float space = Shaper.Shape("A A").Width - 2 * Shaper.Shape("A").Width;
        Assert.Equal(Shaper.Shape("😀").Width + space + Shaper.Shape("A").Width, line.Width, 3);
    }

    [Fact]
    public void A_line_is_shaped_once()
    {
        Assert.Same(Shaper.Shape("Cached line"), Shaper.Shape("Cached line".AsSpan()));
    }
}

public class BidiTests
{
    // The characters of a line in the order they are drawn, left to right.
    private static string Visual(string logical)
    {
        var cps = logical.EnumerateRunes().Select(r => r.Value).ToArray();
        var order = Bidi.VisualOrder(Bidi.Levels(cps));
        return string.Concat(order.Select(i => char.ConvertFromUtf32(cps[i])));
    }

    [Theory]
    [InlineData("abc 123", "abc 123")]
    [InlineData("שלום", "םולש")]
    [InlineData("ab אב cd", "ab בא cd")]
    [InlineData("Ali علي 7", "Ali 7 يلع")]          // digits after Arabic letters are Arabic digits: right of the space, left of the word
    [InlineData("שלום 123", "123 םולש")]            // numbers keep their own order inside right-to-left text
    [InlineData("אב 12-34 גד", "דג 12-34 בא")]
    [InlineData("(שלום)", "(םולש)")]                 // neutrals at the edges take the paragraph's direction
    [InlineData("אב  ", "בא  ")]                      // trailing spaces stay at the end
    public void Right_to_left_runs_are_ordered_as_their_author_wrote_them(string logical, string visual)
    {
        Assert.Equal(visual, Visual(logical));
    }

    [Theory]
    [InlineData('a', "L")]
    [InlineData('5', "EN")]
    [InlineData(0x05D0, "R")]
    [InlineData(0x0639, "AL")]
    [InlineData(0x0663, "AN")]
    [InlineData(0x064E, "NSM")]
    [InlineData(' ', "WS")]
    [InlineData('!', "ON")]
    [InlineData(0x0915, "L")]
    public void Characters_have_their_bidirectional_class(int cp, string expected) => Assert.Equal(expected, Bidi.ClassOf(cp).ToString());
}
