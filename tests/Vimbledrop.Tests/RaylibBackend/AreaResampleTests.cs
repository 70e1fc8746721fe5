using Vimbledrop.Engine.RaylibBackend;

namespace Vimbledrop.Tests.RaylibBackend;

public class AreaResampleTests
{
    private static byte[] Greys(params byte[] grey) => grey.SelectMany(g => new[] { g, g, g, (byte)255 }).ToArray();
    private static byte[] Pixels(params (byte r, byte g, byte b, byte a)[] px) => px.SelectMany(p => new[] { p.r, p.g, p.b, p.a }).ToArray();

    private static byte[] Shrink(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        AreaResample.Into(src, sw, sh, dst, dw, dh);
        return dst;
    }

    public static TheoryData<byte[], int, int, int, int, byte[]> OpaqueCases => new()
    {
        // 4x2 to 2x1: each output the average of its 2x2 block.
        { Greys(0, 100, 200, 40, 60, 80, 10, 30), 4, 2, 2, 1, Greys(60, 70) },
        // 3 to 2: the middle pixel is shared half and half. (0 + 45) / 1.5 = 30, (45 + 180) / 1.5 = 150.
        { Greys(0, 90, 180), 3, 1, 2, 1, Greys(30, 150) },
        // The same along a column.
        { Greys(0, 90, 180), 1, 3, 1, 2, Greys(30, 150) },
        // A hard edge on an output boundary stays hard: nothing leaks across it.
        { Greys(0, 0, 0, 0, 255, 255, 255, 255), 8, 1, 4, 1, Greys(0, 0, 255, 255) },
        { Greys(0, 0, 0, 0, 255, 255, 255, 255), 8, 1, 2, 1, Greys(0, 255) },
        // Down to one pixel: the mean of all.
        { Greys(10, 20, 30, 40, 50, 60), 3, 2, 1, 1, Greys(35) },
        // Its own size: unchanged.
        { Greys(7, 99, 250, 3), 2, 2, 2, 2, Greys(7, 99, 250, 3) },
    };

    [Theory]
    [MemberData(nameof(OpaqueCases))]
    public void Each_output_pixel_averages_the_area_it_covers(byte[] src, int sw, int sh, int dw, int dh, byte[] expected)
    {
        Assert.Equal(expected, Shrink(src, sw, sh, dw, dh));
    }

    public static TheoryData<byte[], byte[]> AlphaCases => new()
    {
        // An invisible black neighbour halves the alpha but never darkens the red.
        { Pixels((200, 0, 0, 255), (0, 0, 0, 0)), Pixels((200, 0, 0, 128)) },
        // Colours weigh by their alpha: opaque red and a third-visible blue.
        // r = 255·255 / 340 = 191, b = 255·85 / 340 = 64, a = 340 / 2 = 170.
        { Pixels((255, 0, 0, 255), (0, 0, 255, 85)), Pixels((191, 0, 64, 170)) },
        // Nothing visible: transparent, colour 0 (left to the bleed).
        { Pixels((90, 90, 90, 0), (10, 200, 10, 0)), Pixels((0, 0, 0, 0)) },
    };

    [Theory]
    [MemberData(nameof(AlphaCases))]
    public void Transparent_pixels_add_coverage_not_colour(byte[] src, byte[] expected)
    {
        Assert.Equal(expected, Shrink(src, 2, 1, 1, 1));
    }

    [Theory]
    [InlineData(7, 5, 3, 2)]
    [InlineData(10, 10, 10, 3)]
    [InlineData(13, 1, 4, 1)]
    [InlineData(9, 16, 5, 9)]
    [InlineData(31, 17, 30, 16)]
    public void Agrees_with_the_covered_areas_worked_out_pixel_by_pixel(int sw, int sh, int dw, int dh)
    {
        var random = new Random(sw * 100 + dw);
        var src = new byte[sw * sh * 4];
        random.NextBytes(src);
        // Some fully transparent pixels, as at a sprite's edge.
        for (int i = 3; i < src.Length; i += 4) if (random.Next(4) == 0) src[i] = 0;
        var actual = Shrink(src, sw, sh, dw, dh);

        double Overlap(int o, int x, int source, int output) =>
            Math.Max(0, Math.Min((o + 1) * (double)source / output, x + 1) - Math.Max(o * (double)source / output, x));
        for (int oy = 0; oy < dh; oy++)
            for (int ox = 0; ox < dw; ox++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                for (int y = 0; y < sh; y++)
                    for (int x = 0; x < sw; x++)
                    {
                        double w = Overlap(ox, x, sw, dw) * Overlap(oy, y, sh, dh);
                        if (w == 0) continue;
                        int i = (y * sw + x) * 4;
                        double al = src[i + 3];
                        r += w * al * src[i]; g += w * al * src[i + 1]; b += w * al * src[i + 2]; a += w * al;
                        area += w;
                    }
                int o = (oy * dw + ox) * 4;
                Assert.InRange(actual[o + 3], (int)Math.Round(a / area) - 1, (int)Math.Round(a / area) + 1);
                if (a == 0) continue;
                Assert.InRange(actual[o], (int)Math.Round(r / a) - 1, (int)Math.Round(r / a) + 1);
                Assert.InRange(actual[o + 1], (int)Math.Round(g / a) - 1, (int)Math.Round(g / a) + 1);
                Assert.InRange(actual[o + 2], (int)Math.Round(b / a) - 1, (int)Math.Round(b / a) + 1);
            }
    }

    [Theory]
    [InlineData(2, 2, 3, 2)]
    [InlineData(2, 2, 2, 0)]
    public void Only_shrinks(int sw, int sh, int dw, int dh)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AreaResample.Into(new byte[sw * sh * 4], sw, sh, new byte[Math.Max(1, dw * dh * 4)], dw, dh));
    }

    [Fact]
    public void Shrunk_art_bleeds_its_edge_colour_into_what_became_transparent()
    {
        // 4x1: two opaque reds, two invisible blacks. Halved, the second pixel is invisible but red,
        // so bilinear filtering at the sprite's edge fades red out instead of through dark grey.
        var src = Pixels((220, 40, 30, 255), (220, 40, 30, 255), (0, 0, 0, 0), (0, 0, 0, 0));
        var dst = new byte[2 * 4];
        DecodedImage.ShrinkInto(src, 4, 1, dst, 2, 1);
        Assert.Equal(Pixels((220, 40, 30, 255), (220, 40, 30, 0)), dst);
    }
}
