/*
 * Returns a new, tightly packed buffer by one of three paths: a copy for equal sizes, AreaResample
 * when neither side grows, else the bilinear loop, which also handles growing one side while
 * shrinking the other.
 */
namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>Resizes an emoji's straight-alpha RGBA picture: an area filter to shrink, bilinear to grow.</summary>
internal static class ColorPicture
{
    public static byte[] Resize(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        // A source shorter than the picture leaves the remaining bytes zero.
        if (sw == dw && sh == dh) { Buffer.BlockCopy(src, 0, dst, 0, Math.Min(src.Length, dst.Length)); return dst; }
        if (dw <= sw && dh <= sh) { AreaResample.Into(src, sw, sh, dst, dw, dh); return dst; }
        for (int y = 0; y < dh; y++)
        {
            // Lines up pixel centres: from 2 rows to 4, y = 0 gives -0.25, clamped to 0, and y = 1
            // gives 0.25.
            float fy = Math.Clamp((y + 0.5f) * sh / dh - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(sh - 1, y0 + 1);
            float ty = fy - y0;
            for (int x = 0; x < dw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sw / dw - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(sw - 1, x0 + 1);
                float tx = fx - x0;
                // Colours weighted by their alpha, so clear pixels do not darken the edge.
                float a00 = src[(y0 * sw + x0) * 4 + 3], a10 = src[(y0 * sw + x1) * 4 + 3], a01 = src[(y1 * sw + x0) * 4 + 3], a11 = src[(y1 * sw + x1) * 4 + 3];
                float w00 = (1 - tx) * (1 - ty) * a00, w10 = tx * (1 - ty) * a10, w01 = (1 - tx) * ty * a01, w11 = tx * ty * a11;
                float alpha = w00 + w10 + w01 + w11;
                int o = (y * dw + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    // Dividing by the blended alpha restores straight colour: halfway between
                    // opaque 200 and a clear pixel stays 200, with alpha 128. Zero alpha gives
                    // black, avoiding 0/0.
                    float v = alpha <= 0 ? 0 : (src[(y0 * sw + x0) * 4 + c] * w00 + src[(y0 * sw + x1) * 4 + c] * w10
                        + src[(y1 * sw + x0) * 4 + c] * w01 + src[(y1 * sw + x1) * 4 + c] * w11) / alpha;
                    dst[o + c] = (byte)Math.Clamp(v + 0.5f, 0, 255);
                }
                dst[o + 3] = (byte)Math.Clamp(alpha + 0.5f, 0, 255);
            }
        }
        return dst;
    }
}
