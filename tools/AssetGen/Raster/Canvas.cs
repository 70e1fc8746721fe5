/*
 * Holds an image as premultiplied floats and offers drawing steps that change it in place and
 * return the same canvas, so calls can be chained. Paints and colours come in with straight alpha;
 * Set and Over multiply them by alpha on the way in, and Get and ToRgba8 divide it out again.
 * Shapes and masks are blended per pixel through Over, while DrawImage resamples another canvas
 * through Sample. Export runs ToRgba8, which quantises and then lets Bleed fill the colour of
 * invisible pixels, and ToPng wraps that result.
 */
using StbImageWriteSharp;

namespace Vimbledrop.AssetGen.Raster;

/// <summary>
/// A float RGBA image kept premultiplied while drawing; written out as 8-bit straight alpha.
/// Coordinates are pixels with y growing down; pixel (x, y) is sampled at its centre.
/// </summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, four floats per pixel, row by row.</summary>
    public float[] Px { get; }

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Px = new float[width * height * 4];
    }

    /// <summary>Covers the whole canvas with a paint (replacing what was there).</summary>
    public Canvas Flood(Paint paint)
    {
        // Goes through Set rather than Over, so a transparent paint erases the old content instead
        // of leaving it visible.
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                Set(x, y, paint(x + 0.5f, y + 0.5f));
        return this;
    }

    /// <summary>Draws a shape with a paint over what is there.</summary>
    public Canvas Fill(Sdf shape, Paint paint, float soft = 1f, float opacity = 1f)
    {
        // Rows run in parallel and each pixel is written by one row only, so no locking is needed
        // here. The shape and paint delegates are called from several threads at once and must not
        // change shared state.
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                var cov = MathF2.Coverage(shape(fx, fy), soft) * opacity;
                if (cov <= 0f) continue;
                Over(x, y, paint(fx, fy), cov);
            }
        });
        return this;
    }

    public Canvas Fill(Sdf shape, Rgba color, float soft = 1f, float opacity = 1f) =>
        Fill(shape, (_, _) => color, soft, opacity);

    /// <summary>Draws a paint through a coverage mask of the same size.</summary>
    public Canvas FillMask(Mask mask, Paint paint, float opacity = 1f)
    {
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                // The mask is indexed with this canvas's width, so a mask of another width would
                // be read skewed.
                var cov = mask.V[y * Width + x] * opacity;
                if (cov <= 0f) continue;
                Over(x, y, paint(x + 0.5f, y + 0.5f), cov);
            }
        });
        return this;
    }

    public Canvas FillMask(Mask mask, Rgba color, float opacity = 1f) => FillMask(mask, (_, _) => color, opacity);

    /// <summary>Puts a same-sized layer over this one.</summary>
    public Canvas Composite(Canvas layer, float opacity = 1f)
    {
        var p = Px;
        var q = layer.Px;
        for (var i = 0; i < p.Length; i += 4)
        {
            // Premultiplied source-over: the layer's colour already contains its alpha, so it is
            // scaled by opacity alone and not by a.
            var a = q[i + 3] * opacity;
            if (a <= 0f) continue;
            var k = 1f - a;
            p[i] = q[i] * opacity + p[i] * k;
            p[i + 1] = q[i + 1] * opacity + p[i + 1] * k;
            p[i + 2] = q[i + 2] * opacity + p[i + 2] * k;
            p[i + 3] = a + p[i + 3] * k;
        }
        return this;
    }

    /// <summary>Keeps only what the mask covers.</summary>
    public Canvas ClipTo(Mask mask)
    {
        // Colour is scaled along with alpha, because in premultiplied form lowering alpha alone
        // would make the remaining pixels too bright.
        for (var i = 0; i < mask.V.Length; i++)
        {
            var m = mask.V[i];
            Px[i * 4] *= m;
            Px[i * 4 + 1] *= m;
            Px[i * 4 + 2] *= m;
            Px[i * 4 + 3] *= m;
        }
        return this;
    }

    /// <summary>Straight-alpha colour at a pixel.</summary>
    public Rgba Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = Px[i + 3];
        // Avoids dividing by an alpha of nearly zero; such a pixel reads as clear.
        if (a <= 1e-6f) return Rgba.Clear;
        return new Rgba(Px[i] / a, Px[i + 1] / a, Px[i + 2] / a, a);
    }

    public void Set(int x, int y, Rgba c)
    {
        var i = (y * Width + x) * 4;
        Px[i] = c.R * c.A;
        Px[i + 1] = c.G * c.A;
        Px[i + 2] = c.B * c.A;
        Px[i + 3] = c.A;
    }

    /// <summary>
    /// Source-over for a straight-alpha colour. Example: red 1 with alpha 0.5 and coverage 0.5
    /// gives a = 0.25, so over opaque black the pixel becomes red 0.25 and alpha 0.25 + 0.75 = 1.
    /// </summary>
    private void Over(int x, int y, Rgba c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * coverage;
        var k = 1f - a;
        Px[i] = c.R * a + Px[i] * k;
        Px[i + 1] = c.G * a + Px[i + 1] * k;
        Px[i + 2] = c.B * a + Px[i + 2] * k;
        Px[i + 3] = a + Px[i + 3] * k;
    }

    /// <summary>Bilinear premultiplied sample at a point in pixel units (outside reads as empty).</summary>
    public (float R, float G, float B, float A) Sample(float fx, float fy)
    {
        // Pixel centres lie at half units, so the shift makes whole numbers fall on centres: fx =
        // 2.5 becomes 2, and pixel 2 gets all the horizontal weight.
        fx -= 0.5f;
        fy -= 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float r = 0, g = 0, b = 0, a = 0;
        for (var j = 0; j < 2; j++)
            for (var i = 0; i < 2; i++)
            {
                int x = x0 + i, y = y0 + j;
                // Skipped neighbours keep their share of the weight as empty, so the image fades
                // out across its border.
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                var w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                var k = (y * Width + x) * 4;
                r += Px[k] * w;
                g += Px[k + 1] * w;
                b += Px[k + 2] * w;
                a += Px[k + 3] * w;
            }
        return (r, g, b, a);
    }

    /// <summary>
    /// Draws another canvas scaled into the rectangle at (x, y) of width <paramref name="w"/>,
    /// multiplied by <paramref name="tint"/> the way a game tints a texture.
    /// </summary>
    public Canvas DrawImage(Canvas src, float x, float y, float w, Rgba tint) =>
        DrawImage(src, 0, 0, src.Width, src.Height, x, y, w, src.Height * w / src.Width, tint);

    /// <summary>Draws a part of another canvas into a rectangle, tinted; area-averaged when shrinking.</summary>
    public Canvas DrawImage(Canvas src, float sx, float sy, float sw, float sh, float x, float y, float w, float h, Rgba tint)
    {
        if (w <= 0 || h <= 0) return this;
        float kx = sw / w, ky = sh / h;
        // Sub-samples per axis follow the stronger shrink factor: shrinking by 4 takes 4 x 4
        // samples per pixel, enlarging takes one. The cap of 8 bounds the cost at 64 samples, so
        // stronger shrinking skips source pixels.
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Max(kx, ky)), 1, 8);
        int x0 = Math.Max(0, (int)x), y0 = Math.Max(0, (int)y);
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + w)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var iy = 0; iy < steps; iy++)
                    for (var ix = 0; ix < steps; ix++)
                    {
                        var dx = px + (ix + 0.5f) / steps - x;
                        var dy = py + (iy + 0.5f) / steps - y;
                        // Sub-samples outside the target rectangle add nothing but still count in
                        // the divisor below, which gives fractional edges their partial coverage.
                        if (dx < 0 || dy < 0 || dx > w || dy > h) continue;
                        // Staying half a pixel inside the source part stops the bilinear sample
                        // from mixing in pixels beyond it, such as the next slice. The part must
                        // be at least one pixel wide and high, since Math.Clamp throws when its
                        // minimum exceeds its maximum.
                        var u = Math.Clamp(sx + dx * kx, sx + 0.5f, sx + sw - 0.5f);
                        var v = Math.Clamp(sy + dy * ky, sy + 0.5f, sy + sh - 0.5f);
                        var s = src.Sample(u, v);
                        r += s.R; g += s.G; b += s.B; a += s.A;
                    }
                var n = 1f / (steps * steps);
                // Each tint channel scales only its own channel, and tint.A does not dim the
                // colour. A plain half fade is therefore a tint of 0.5 in all four channels.
                r *= n * tint.R; g *= n * tint.G; b *= n * tint.B; a *= n * tint.A;
                if (a <= 0f) continue;
                var i = (py * Width + px) * 4;
                var k = 1f - a;
                Px[i] = r + Px[i] * k;
                Px[i + 1] = g + Px[i + 1] * k;
                Px[i + 2] = b + Px[i + 2] * k;
                Px[i + 3] = a + Px[i + 3] * k;
            }
        return this;
    }

    /// <summary>Draws a nine-slice image stretched over a rectangle, keeping a border of <paramref name="b"/> source pixels.</summary>
    public Canvas DrawNineSlice(Canvas src, float b, float x, float y, float w, float h, Rgba tint, float scale = 1f)
    {
        // Four cut positions per axis make three columns and three rows. With a 48 pixel source, b
        // = 16, w = 100 and scale 1, the source columns 16, 16, 16 land on widths 16, 68, 16, so
        // only the middle stretches. A target narrower than two borders gives a negative middle
        // width, which DrawImage ignores.
        float[] sxs = [0, b, src.Width - b, src.Width], sys = [0, b, src.Height - b, src.Height];
        float[] dxs = [x, x + b * scale, x + w - b * scale, x + w], dys = [y, y + b * scale, y + h - b * scale, y + h];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                DrawImage(src, sxs[i], sys[j], sxs[i + 1] - sxs[i], sys[j + 1] - sys[j],
                    dxs[i], dys[j], dxs[i + 1] - dxs[i], dys[j + 1] - dys[j], tint);
        return this;
    }

    /// <summary>
    /// 8-bit straight RGBA. Soft gradients get a fixed-seed sub-step dither against banding, and fully
    /// transparent pixels take the colour of their visible neighbours so filtering shows no dark fringes.
    /// </summary>
    public byte[] ToRgba8(bool dither = true)
    {
        var outp = new byte[Width * Height * 4];
        // The seed depends only on the size, so equal images give equal bytes. Values are drawn in
        // pixel order, so running this loop in parallel or changing the number of draws would
        // alter the output.
        var rng = new Rng(0xC0FFEEUL + (ulong)(Width * 7919 + Height));
        for (var i = 0; i < Width * Height; i++)
        {
            var a = Math.Clamp(Px[i * 4 + 3], 0f, 1f);
            var noise = dither ? rng.Next() - 0.5f : 0f;
            var a8 = Quantize(a, noise, dither);
            outp[i * 4 + 3] = a8;
            // Colour stays at zero here and is filled in by Bleed.
            if (a <= 1e-6f) continue;
            for (var c = 0; c < 3; c++)
            {
                var v = Math.Clamp(Px[i * 4 + c] / a, 0f, 1f);
                outp[i * 4 + c] = Quantize(v, dither ? rng.Next() - 0.5f : 0f, dither);
            }
        }
        Bleed(outp, Width, Height);
        return outp;
    }

    private static byte Quantize(float v, float noise, bool dither)
    {
        // Exact ends bypass the noise, so fully opaque and fully empty areas stay uniform. In
        // between, noise decides the rounding: 100.3 becomes 100 with noise 0 and 101 with noise
        // 0.3.
        if (v <= 0f) return 0;
        if (v >= 1f) return 255;
        var s = v * 255f + (dither ? noise : 0f);
        return (byte)Math.Clamp((int)MathF.Round(s), 0, 255);
    }

    /// <summary>
    /// Changes only the colour of pixels whose 8-bit alpha is 0; alpha itself is left alone.
    /// </summary>
    private static void Bleed(byte[] img, int w, int h)
    {
        var known = new bool[w * h];
        var any = false;
        for (var i = 0; i < known.Length; i++)
        {
            known[i] = img[i * 4 + 3] > 0;
            any |= known[i];
        }
        // With nothing visible there is no colour to spread, and the average further down would
        // divide by zero.
        if (!any) return;
        var fresh = new List<int>();
        // Each pass grows the coloured area by one pixel in all eight directions, so colour
        // reaches at most 24 pixels out.
        for (var pass = 0; pass < 24; pass++)
        {
            fresh.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            var j = ny * w + nx;
                            if (!known[j]) continue;
                            r += img[j * 4]; g += img[j * 4 + 1]; b += img[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    img[i * 4] = (byte)(r / n);
                    img[i * 4 + 1] = (byte)(g / n);
                    img[i * 4 + 2] = (byte)(b / n);
                    // New pixels are marked known only after the whole pass. Marking them at once
                    // would let colour run along the scan direction within a single pass.
                    fresh.Add(i);
                }
            if (fresh.Count == 0) break;
            foreach (var i in fresh) known[i] = true;
        }
        // Far from anything visible: one flat colour keeps the file small.
        long sr = 0, sg = 0, sb = 0, cnt = 0;
        // The average covers the visible pixels and those filled by the passes. The sums are long
        // because an int could overflow beyond about 8.4 million bright pixels.
        for (var i = 0; i < known.Length; i++)
        {
            if (!known[i]) continue;
            sr += img[i * 4]; sg += img[i * 4 + 1]; sb += img[i * 4 + 2]; cnt++;
        }
        for (var i = 0; i < known.Length; i++)
        {
            if (known[i]) continue;
            img[i * 4] = (byte)(sr / cnt);
            img[i * 4 + 1] = (byte)(sg / cnt);
            img[i * 4 + 2] = (byte)(sb / cnt);
        }
    }

    public byte[] ToPng(bool dither = true)
    {
        // PNG stores straight alpha, which is why the premultiplied floats go through ToRgba8
        // first.
        var data = ToRgba8(dither);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, Width, Height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
