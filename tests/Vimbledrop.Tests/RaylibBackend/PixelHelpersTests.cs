using System.Numerics;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.RaylibBackend.Text;

namespace Vimbledrop.Tests.RaylibBackend;

public class NineSliceTests
{
    [Theory]
    // Room enough: the requested scale.
    [InlineData(16, 16, 16, 16, 2f, 300, 140, 2f)]
    // Too narrow for 2x borders (64 px of border in 40): shrink to fit, both axes alike.
    [InlineData(16, 16, 16, 16, 2f, 40, 200, 1.25f)]
    // Too short: the vertical borders decide.
    [InlineData(16, 8, 16, 24, 1f, 100, 16, 0.5f)]
    // Uneven borders shrink together, keeping their proportion.
    [InlineData(30, 0, 10, 0, 1f, 20, 50, 0.5f)]
    // No border on an axis puts no limit on it.
    [InlineData(0, 0, 0, 0, 3f, 1, 1, 3f)]
    // A missing scale means one window pixel per source pixel.
    [InlineData(8, 8, 8, 8, 0f, 100, 100, 1f)]
    // Mirrored (negative) sizes count by their length.
    [InlineData(16, 16, 16, 16, 2f, -40, 200, 1.25f)]
    public void Border_scale_fits_the_destination(float l, float b, float r, float t, float requested, float w, float h, float expected)
    {
        Assert.Equal(expected, NineSlice.BorderScale(new Vector4(l, b, r, t), requested, new Vector2(w, h)), 4);
    }
}

public class AlphaBleedTests
{
    private static byte[] Image(params (byte r, byte g, byte b, byte a)[] px) => px.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();

    [Fact]
    public void Transparent_neighbours_take_the_visible_colour_and_stay_transparent()
    {
        // 4x1: red, invisible black, invisible black, invisible black; spread one pixel per pass.
        var img = Image((200, 10, 10, 255), (0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0));
        AlphaBleed.Apply(img, 4, 1, passes: 2);
        Assert.Equal(new byte[] { 200, 10, 10, 255, 200, 10, 10, 0, 200, 10, 10, 0, 200, 10, 10, 0 }, img);
    }

    [Fact]
    public void Mixes_the_colours_around_and_fills_the_rest_with_the_average()
    {
        // 5x1: red, gap, blue, gap, gap. With one pass the first gap averages its two visible
        // neighbours and the far pixel (two away) gets the image's average colour.
        var img = Image((250, 0, 0, 255), (0, 0, 0, 0), (0, 0, 250, 128), (0, 0, 0, 0), (0, 0, 0, 0));
        AlphaBleed.Apply(img, 5, 1, passes: 1);
        Assert.Equal((125, 0, 125, 0), (img[4], img[5], img[6], img[7]));
        Assert.Equal((0, 0, 250, 0), (img[12], img[13], img[14], img[15]));
        Assert.Equal((125, 0, 125, 0), (img[16], img[17], img[18], img[19]));
        Assert.Equal((250, 0, 0, 255), (img[0], img[1], img[2], img[3]));
        Assert.Equal((0, 0, 250, 128), (img[8], img[9], img[10], img[11]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(255)]
    public void Leaves_uniform_images_alone(byte alpha)
    {
        var img = Image((1, 2, 3, alpha), (4, 5, 6, alpha), (7, 8, 9, alpha), (10, 11, 12, alpha));
        var copy = img.ToArray();
        AlphaBleed.Apply(img, 2, 2);
        Assert.Equal(copy, img);
    }
}

public class OutlineMaskTests
{
    [Fact]
    public void Grows_coverage_roundly_within_the_radius()
    {
        const int w = 9, h = 9;
        var input = new byte[w * h];
        input[4 * w + 4] = 255;
        var output = new byte[w * h];
        OutlineMask.Dilate(input, output, w, h, 2f, new[] { (0, 0, w, h) });
        byte At(int x, int y) => output[y * w + x];
        Assert.Equal(255, At(4, 4));
        Assert.Equal(255, At(5, 4));            // 1 px: inside
        Assert.Equal(255, At(5, 5));            // diagonal 1.41: inside
        Assert.InRange(At(6, 4), 120, 136);     // exactly on the radius: half covered
        Assert.InRange(At(6, 5), 40, 100);      // 2.24 px: fading out
        Assert.Equal(0, At(6, 6));              // 2.83 px: outside
        Assert.Equal(0, At(7, 4));
        Assert.Equal(0, At(0, 0));
    }

    [Fact]
    public void Never_reaches_across_glyph_boxes()
    {
        // Two boxes side by side; only the left one has ink, at its right edge.
        const int w = 8, h = 3;
        var input = new byte[w * h];
        input[1 * w + 3] = 255;
        var output = new byte[w * h];
        OutlineMask.Dilate(input, output, w, h, 2f, new[] { (0, 0, 4, 3), (4, 0, 4, 3) });
        Assert.Equal(255, output[1 * w + 2]);
        Assert.InRange(output[1 * w + 1], 120, 136);
        for (int x = 4; x < w; x++)
            for (int y = 0; y < h; y++)
                Assert.Equal(0, output[y * w + x]);
    }

    [Fact]
    public void Largest_radius_leaves_room_for_the_soft_edge() => Assert.Equal(3.5f, OutlineMask.MaxRadius(4));
}

public class FontSizeTests
{
    [Theory]
    [InlineData(10f, 12)]
    [InlineData(12f, 12)]
    [InlineData(12.3f, 16)]
    [InlineData(31.999f, 32)]
    [InlineData(33f, 40)]
    [InlineData(128f, 128)]
    [InlineData(130f, 160)]   // past the table: multiples of 32
    [InlineData(400f, 256)]   // capped
    public void Picks_the_nearest_atlas_size_at_or_above(float fontSize, int atlas)
    {
        Assert.Equal(atlas, FontLibrary.PixelSizeFor(fontSize));
    }
}
