/*
 * Pins down the arithmetic of TextLayout: the size of a text block, its position in a box, the
 * offset of a line inside the block and the pixel offsets of an outline. No font is loaded, since
 * Measure takes a width function and the tests hand it Width. The other methods get plain numbers,
 * so the tests share no state and run in any order.
 */
using System.Numerics;
using Vimbledrop.Engine.RaylibBackend.Text;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Tests.RaylibBackend;

public class TextLayoutTests
{
    // Every character 10 px wide, 'W' 20, so widths are easy to read.
    private static float Width(ReadOnlySpan<char> line)
    {
        float w = 0;
        foreach (var c in line) w += c == 'W' ? 20f : 10f;
        return w;
    }

    /// <summary>
    /// Height is 32 for the first line plus 32 × 1.2 = 38.4 for each further one, so three lines
    /// give 108.8; empty text has no height. A \r\n is one break and adds no width.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f)]
    [InlineData("abc", 30f, 32f)]
    [InlineData("aW", 30f, 32f)]
    [InlineData("ab\nabcd", 40f, 32f + 32f * 1.2f)]
    [InlineData("ab\r\nabcd\nx", 40f, 32f + 2 * 32f * 1.2f)]
    [InlineData("a\n", 10f, 32f + 32f * 1.2f)]  // a trailing break starts an empty line
    public void Measures_the_widest_line_by_the_block_height(string text, float width, float height)
    {
        var size = TextLayout.Measure(text, 32f, Width);
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 40f, 0f)]
    [InlineData(TextAnchor.UpperRight, 80f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 20f)]
    [InlineData(TextAnchor.MiddleRight, 80f, 20f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 40f)]
    [InlineData(TextAnchor.LowerCenter, 40f, 40f)]
    [InlineData(TextAnchor.LowerRight, 80f, 40f)]
    public void Places_the_block_by_anchor(TextAnchor anchor, float x, float y)
    {
        // The free room is 200 - 120 = 80 across and 80 - 40 = 40 down; the anchor takes none,
        // half or all of it per axis.
        Assert.Equal(new Vector2(x, y), TextLayout.BlockOrigin(anchor, new Vector2(200, 80), new Vector2(120, 40)));
    }

    [Theory]
    [InlineData(TextAnchor.LowerLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 15f)]
    [InlineData(TextAnchor.UpperRight, 30f)]
    public void Aligns_short_lines_inside_the_block(TextAnchor anchor, float offset)
    {
        // Only the horizontal part of the anchor matters: of 50 - 20 = 30 px free, it takes 0, 15
        // or 30.
        Assert.Equal(offset, TextLayout.LineOffset(anchor, 50f, 20f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3.5f)]
    [InlineData(6f)]
    public void Outline_ring_surrounds_the_glyphs_without_gaps(float width)
    {
        var offsets = TextLayout.OutlineOffsets(width);
        Assert.DoesNotContain(Vector2.Zero, offsets);
        Assert.Equal(offsets.Count, offsets.Distinct().Count());
        // Whole pixels can lie past the width: at 3.5 the side offset rounds to 4, still under
        // 4.25.
        Assert.All(offsets, o => Assert.True(o.Length() <= width + 0.75f, $"{o} is further than {width}"));
        Assert.All(offsets, o => Assert.Equal(o, new Vector2(MathF.Round(o.X), MathF.Round(o.Y))));
        // All four sides are reached at the full width.
        int r = (int)MathF.Round(width);
        foreach (var side in new[] { new Vector2(r, 0), new Vector2(-r, 0), new Vector2(0, r), new Vector2(0, -r) })
            Assert.Contains(side, offsets);
        // No direction is left open: every 1/16 turn has an offset close by.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var want = new Vector2(MathF.Cos(a), MathF.Sin(a)) * width;
            Assert.Contains(offsets, o => Vector2.Distance(o, want) <= 1.5f);
        }
    }

    [Fact]
    public void No_outline_for_zero_width() => Assert.Empty(TextLayout.OutlineOffsets(0f));
}
