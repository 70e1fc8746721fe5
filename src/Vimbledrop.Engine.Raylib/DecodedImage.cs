using Raylib_cs;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// An image file decoded into memory, ready to upload: RGBA8 with its colours bled into the
/// transparent pixels and either the whole mipmap chain (each level the 2×2 average of the one
/// above) or, for large art, one level at the size it is drawn at. Everything here is plain
/// memory work, so it can run on any thread; only <see cref="Upload"/> needs the window's thread.
/// </summary>
internal sealed unsafe class DecodedImage
{
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    /// <summary>The levels one after the other, largest first (empty for a picture held in
    /// raylib's memory, see <see cref="ReadAt"/>).</summary>
    public byte[] Pixels { get; }

    // Large art stays in the C heap: freed the moment it is uploaded, where a managed copy would
    // sit in the large-object heap until a full collection.
    private Image _native;

    private DecodedImage(int width, int height, int levels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Pixels = pixels;
    }

    private DecodedImage(Image native)
    {
        Width = native.Width;
        Height = native.Height;
        Levels = 1;
        Pixels = [];
        _native = native;
    }

    /// <summary>
    /// Reads an image file at a size no larger than its own (each side clamped to it), shrunk
    /// with an area filter, transparent pixels bled at that size, no mipmaps; null when it cannot
    /// be decoded. Our art's kind of PNG is shrunk row by row as it is read (the full-size
    /// picture is never in memory); anything else is decoded by raylib first.
    /// </summary>
    public static DecodedImage? ReadAt(string path, int width, int height)
    {
        using var png = PngRows.Open(path);
        if (png is null) return ReadAtWithRaylib(path, width, height);
        width = Math.Clamp(width, 1, png.Width);
        height = Math.Clamp(height, 1, png.Height);
        var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8, Data = Raylib.MemAlloc((uint)(width * height * 4)) };
        var pixels = new Span<byte>(image.Data, width * height * 4);
        try
        {
            if (width == png.Width && height == png.Height)
                for (int y = 0; y < height; y++) png.ReadRow(pixels.Slice(y * width * 4, width * 4));
            else
            {
                var shrink = new AreaResample(png.Width, png.Height, width, height);
                var row = new byte[png.Width * 4];
                for (int y = 0; y < png.Height; y++)
                {
                    png.ReadRow(row);
                    shrink.AddRow(row, pixels);
                }
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            Raylib.UnloadImage(image);
            return null;
        }
        AlphaBleed.Apply(pixels, width, height);
        return new DecodedImage(image);
    }

    private static DecodedImage? ReadAtWithRaylib(string path, int width, int height)
    {
        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        width = Math.Clamp(width, 1, image.Width);
        height = Math.Clamp(height, 1, image.Height);
        if (width != image.Width || height != image.Height)
        {
            var small = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8, Data = Raylib.MemAlloc((uint)(width * height * 4)) };
            ShrinkInto(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, new Span<byte>(small.Data, width * height * 4), width, height);
            Raylib.UnloadImage(image);
            return new DecodedImage(small);
        }
        AlphaBleed.Apply(new Span<byte>(image.Data, width * height * 4), width, height);
        return new DecodedImage(image);
    }

    /// <summary>Area-filters RGBA8 down to a smaller size and bleeds colour into the pixels left
    /// transparent there (bleeding after shrinking costs a fraction and sees the final edges).</summary>
    public static void ShrinkInto(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        AreaResample.Into(src, sw, sh, dst, dw, dh);
        AlphaBleed.Apply(dst[..(dw * dh * 4)], dw, dh);
    }

    /// <summary>Reads and prepares an image file; null when it cannot be decoded.</summary>
    public static DecodedImage? Read(string path)
    {
        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var top = new ReadOnlySpan<byte>(image.Data, w * h * 4);
        var result = FromRgba(top, w, h);
        Raylib.UnloadImage(image);
        return result;
    }

    /// <summary>Bleeds and builds the chain from RGBA8 pixels (copied).</summary>
    public static DecodedImage FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int levels = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var pixels = new byte[total];
        rgba[..(width * height * 4)].CopyTo(pixels);
        AlphaBleed.Apply(pixels.AsSpan(0, width * height * 4), width, height);
        int offset = 0;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var src = pixels.AsSpan(offset, w * h * 4);
            var dst = pixels.AsSpan(offset + w * h * 4, nw * nh * 4);
            HalveInto(src, w, h, dst, nw, nh);
            offset += w * h * 4;
            w = nw;
            h = nh;
        }
        return new DecodedImage(width, height, levels, pixels);
    }

    /// <summary>Levels down to 1×1, as the GPU's own mipmap generation makes them.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s /= 2) levels++;
        return levels;
    }

    /// <summary>One level down: each pixel the average of the 2×2 block above it (an odd last
    /// column or row is repeated).</summary>
    public static void HalveInto(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }

    /// <summary>Uploads every level (window thread only; the caller sets the filter); null when the
    /// GPU refused it. Once only for a picture in raylib's memory, which is freed here.</summary>
    public Texture2D? Upload()
    {
        Texture2D tex;
        if (_native.Data is not null)
        {
            tex = Raylib.LoadTextureFromImage(_native);
            Raylib.UnloadImage(_native);
            _native = default;
        }
        else fixed (byte* data = Pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (!Raylib.IsTextureValid(tex)) return null;
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
