/*
 * Blurs in place: Blur builds one normalised kernel, then Pass runs it along rows into a scratch
 * array and down columns back into the caller's array, so the cost per value grows with the
 * radius, not its square.
 */
namespace Vimbledrop.AssetGen.Raster;

/// <summary>A separable gaussian blur over interleaved float channels; edges read as empty.</summary>
public static class Gaussian
{
    public static void Blur(float[] data, int width, int height, int channels, float sigma)
    {
        // Leaves the data untouched, and keeps a zero sigma from dividing by zero in the kernel.
        if (sigma <= 0.01f) return;
        // Reaches three sigmas each way: sigma 6 gives radius 18 and 37 weights.
        var radius = (int)MathF.Ceiling(sigma * 3f);
        var kernel = new float[radius * 2 + 1];
        var sum = 0f;
        for (var i = -radius; i <= radius; i++)
        {
            kernel[i + radius] = MathF.Exp(-(i * i) / (2f * sigma * sigma));
            sum += kernel[i + radius];
        }
        for (var i = 0; i < kernel.Length; i++) kernel[i] /= sum;

        var tmp = new float[data.Length];
        Pass(data, tmp, width, height, channels, kernel, radius, horizontal: true);
        Pass(tmp, data, width, height, channels, kernel, radius, horizontal: false);
    }

    private static void Pass(float[] src, float[] dst, int w, int h, int ch, float[] k, int radius, bool horizontal)
    {
        // Rows can run in parallel because each writes only its own part of dst; src must be a
        // different array, since neighbouring rows still read it.
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++)
            {
                for (var c = 0; c < ch; c++)
                {
                    var acc = 0f;
                    for (var i = -radius; i <= radius; i++)
                    {
                        int sx = horizontal ? x + i : x, sy = horizontal ? y : y + i;
                        // Skipped samples still count in the kernel's sum, so values fade near the
                        // border: an all-ones image drops to roughly half along an edge.
                        if (sx < 0 || sy < 0 || sx >= w || sy >= h) continue;
                        acc += src[(sy * w + sx) * ch + c] * k[i + radius];
                    }
                    dst[(y * w + x) * ch + c] = acc;
                }
            }
        });
    }
}
