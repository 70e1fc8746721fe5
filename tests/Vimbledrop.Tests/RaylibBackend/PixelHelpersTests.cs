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

    [Theory]
    [InlineData(1.25f)]
    [InlineData(2f)]
    [InlineData(2.5f)]
    [InlineData(3.5f)]
    public void Agrees_with_the_rule_read_pixel_by_pixel(float radius)
    {
        // Random ink in boxes of several sizes, one of them hanging over the image's edges.
        const int w = 40, h = 30;
        var random = new Random(5);
        var input = new byte[w * h];
        for (int i = 0; i < input.Length; i++) input[i] = random.Next(4) == 0 ? (byte)random.Next(256) : (byte)0;
        var boxes = new[] { (0, 0, 9, 12), (9, 0, 14, 7), (25, 3, 1, 1), (30, 20, 15, 15), (-3, 14, 10, 20), (12, 12, 0, 5) };
        var output = new byte[w * h];
        OutlineMask.Dilate(input, output, w, h, radius, boxes);

        var expected = new byte[w * h];
        int reach = (int)MathF.Ceiling(radius + 0.5f);
        foreach (var (bx, by, bw, bh) in boxes)
        {
            int x0 = Math.Max(0, bx), y0 = Math.Max(0, by), x1 = Math.Min(w, bx + bw), y1 = Math.Min(h, by + bh);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int best = 0;
                    for (int dy = -reach; dy <= reach; dy++)
                        for (int dx = -reach; dx <= reach; dx++)
                        {
                            int sx = x + dx, sy = y + dy;
                            if (sx < x0 || sy < y0 || sx >= x1 || sy >= y1) continue;
                            int weight = (int)MathF.Round(Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f) * 256f);
                            best = Math.Max(best, input[sy * w + sx] * weight);
                        }
                    expected[y * w + x] = (byte)Math.Min(255, (best + 128) >> 8);
                }
        }
        Assert.Equal(expected, output);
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

public class DecodedImageTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(300, 7, 9)]   // the longer side decides; the short one stays at 1
    [InlineData(1, 5, 3)]
    public void The_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        var image = DecodedImage.FromRgba(new byte[width * height * 4], width, height);
        Assert.Equal(levels, image.Levels);
        long bytes = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, image.Pixels.Length);
    }

    [Fact]
    public void Each_level_averages_the_block_above_and_repeats_an_odd_edge()
    {
        // 3x2 opaque: greys 0, 100, 200 on top; 40, 60, 80 below. Level 1 is 1x1.
        byte[] px = Pixels(0, 100, 200, 40, 60, 80);
        var image = DecodedImage.FromRgba(px, 3, 2);
        Assert.Equal(px, image.Pixels[..24]);
        // The 2x2 block top-left: (0 + 100 + 40 + 60) / 4 = 50, alpha stays 255.
        Assert.Equal(new byte[] { 50, 50, 50, 255 }, image.Pixels[24..28]);

        // A 1-wide image: the missing second column of each block is the first one again.
        var narrow = DecodedImage.FromRgba(Pixels(10, 30), 1, 2);
        Assert.Equal(new byte[] { 20, 20, 20, 255 }, narrow.Pixels[8..12]);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_visible_ones_before_the_levels_are_made()
    {
        // Red visible, its neighbour invisible black: the smaller level must not darken the red.
        var px = new byte[] { 200, 0, 0, 255, 0, 0, 0, 0 };
        var image = DecodedImage.FromRgba(px, 2, 1);
        Assert.Equal(new byte[] { 200, 0, 0, 255, 200, 0, 0, 0 }, image.Pixels[..8]);
        Assert.Equal(new byte[] { 200, 0, 0, 128 }, image.Pixels[8..12]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, px[4..8]); // the caller's pixels are copied, not changed
    }

    private static byte[] Pixels(params byte[] grey) => grey.SelectMany(g => new[] { g, g, g, (byte)255 }).ToArray();
}
