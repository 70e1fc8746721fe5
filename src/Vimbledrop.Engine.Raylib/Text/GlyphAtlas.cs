using System.Runtime.CompilerServices;
using Raylib_cs;
using StbImageSharp;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// The glyphs of one face at one pixel size, by glyph index, packed in rows into one texture.
/// Glyphs are drawn into the atlas's memory when text first needs them; the texture is uploaded
/// only outside a frame (<see cref="Flush"/>), new glyphs in place; a texture it replaces is handed
/// to the library to unload after the frame. For outlines the texture is a strip of layers: the
/// glyphs on top, then a copy per outline radius with every glyph grown by it, so text and its
/// outline come from one texture (no texture switch between them). A colour face's atlas holds
/// RGBA pictures instead and has no outline layers.
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>Empty pixels around every glyph (room for outlines and filtering).</summary>
    public const int Padding = 4;
    private const int MaxHeight = 4096;

    /// <summary>The stand-in glyph index for a character no face has: a hollow box.</summary>
    public const uint BoxGlyph = uint.MaxValue;

    private readonly FontFace _face;
    private readonly Action<Texture2D> _retire;
    private readonly Dictionary<uint, Glyph> _glyphs = new();
    private readonly List<(int x, int y, int w, int h)> _regions = new();
    private readonly List<int> _layerKeys = new();
    private readonly List<byte[]> _layers = new();
    private readonly int _width;
    private int _height;
    private byte[] _pixels;
    private int _shelfX, _shelfY, _shelfH;
    private bool _dirty;
    private readonly List<(int x, int y, int w, int h)> _pending = new();
    private Texture2D? _texture;
    private int _uploadedHeight, _uploadedLayers;
    private readonly GlyphPath _path = new();

    public int PixelSize { get; }
    public bool Color { get; }
    private int BytesPerPixel => Color ? 4 : 1;

    public GlyphAtlas(FontFace face, int pixelSize, Action<Texture2D> retire)
    {
        _face = face;
        _retire = retire;
        PixelSize = pixelSize;
        Color = face.IsColor;
        _width = Math.Clamp(pixelSize * 16, 256, 2048);
        _height = Math.Clamp(pixelSize * 4, 64, MaxHeight);
        _pixels = new byte[_width * _height * BytesPerPixel];
    }

    /// <summary>The glyph, drawn into the atlas the first time it is asked for.</summary>
    public Glyph Get(uint glyph)
    {
        if (_glyphs.TryGetValue(glyph, out var g)) return g;
        g = Color ? DrawColor(glyph) : DrawOutline(glyph);
        _glyphs[glyph] = g;
        return g;
    }

    /// <summary>A glyph already in the atlas (drawing never adds one: the texture may not hold it yet).</summary>
    public bool TryGet(uint glyph, out Glyph g) => _glyphs.TryGetValue(glyph, out g) && g.Source.Y + g.Source.Height <= _uploadedHeight;

    /// <summary>The texture to draw from (the glyphs, then the outline layers below them); null until the first <see cref="Flush"/>.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>
    /// Uploads what was drawn since the last upload (outside a frame only). New glyphs are grown
    /// into the outline layers and written into the texture in place; the texture is made anew
    /// only when the atlas grew or gained a layer.
    /// </summary>
    public void Flush()
    {
        if (!_dirty) return;
        int layers = Color ? 1 : 1 + _layers.Count;
        if (_texture is null || _uploadedHeight != _height || _uploadedLayers != layers)
        {
            for (int i = 0; i < _layers.Count; i++) OutlineMask.Dilate(_pixels, _layers[i], _width, _height, _layerKeys[i] / 4f, _regions);
            Replace(UploadStrip(layers));
        }
        else
        {
            for (int i = 0; i < _layers.Count; i++) OutlineMask.Dilate(_pixels, _layers[i], _width, _height, _layerKeys[i] / 4f, _pending, clear: false);
            foreach (var region in _pending)
                for (int layer = 0; layer < layers; layer++) UpdateRegion(layer, region);
        }
        _uploadedHeight = _texture is null ? 0 : _height;
        _uploadedLayers = _texture is null ? 0 : layers;
        _pending.Clear();
        _dirty = false;
    }

    private void Replace(Texture2D texture)
    {
        if (_texture is { } old) _retire(old);
        _texture = Raylib.IsTextureValid(texture) ? texture : null;
    }

    // The whole atlas as one texture: RGBA for colour glyphs; else a strip of layers, each white
    // whose alpha is the coverage (tinted when drawn), the glyphs on top and each outline below.
    private unsafe Texture2D UploadStrip(int layers)
    {
        byte[] data;
        if (Color) data = _pixels;
        else
        {
            // Written in place, layer by layer (a large atlas with an outline is megabytes).
            data = GC.AllocateUninitializedArray<byte>(_width * _height * layers * 2);
            int layerBytes = _width * _height * 2;
            for (int layer = 0; layer < layers; layer++)
                ToGrayAlpha(layer == 0 ? _pixels : _layers[layer - 1], (0, 0, _width, _height), data.AsSpan(layer * layerBytes, layerBytes));
        }
        fixed (byte* p = data)
        {
            var image = new Image { Data = p, Width = _width, Height = _height * layers, Mipmaps = 1, Format = Color ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            if (Raylib.IsTextureValid(texture)) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private unsafe void UpdateRegion(int layer, (int x, int y, int w, int h) r)
    {
        byte[] data;
        if (Color)
        {
            data = new byte[r.w * r.h * 4];
            for (int y = 0; y < r.h; y++) Buffer.BlockCopy(_pixels, ((r.y + y) * _width + r.x) * 4, data, y * r.w * 4, r.w * 4);
        }
        else ToGrayAlpha(layer == 0 ? _pixels : _layers[layer - 1], r, data = new byte[r.w * r.h * 2]);
        fixed (byte* p = data) Raylib.UpdateTextureRec(_texture!.Value, new Rectangle(r.x, r.y + layer * _height, r.w, r.h), p);
    }

    // Optimised at once (compiled ahead by the warm-up thread): as quick code its loops would be
    // compiled again, optimised, on the frame that first runs them long enough.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ToGrayAlpha(byte[] coverage, (int x, int y, int w, int h) r, Span<byte> into)
    {
        // Each pixel is white (255) then the coverage as alpha: one 16-bit write.
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(into);
        int white = BitConverter.IsLittleEndian ? 0xFF : 0xFF00, shift = BitConverter.IsLittleEndian ? 8 : 0;
        for (int y = 0; y < r.h; y++)
        {
            var from = coverage.AsSpan((r.y + y) * _width + r.x, r.w);
            var to = pixels.Slice(y * r.w, r.w);
            for (int x = 0; x < from.Length; x++) to[x] = (ushort)(white | (from[x] << shift));
        }
    }

    /// <summary>
    /// Vertical offset (texture pixels) of the layer holding glyphs grown by <paramref name="radius"/>
    /// atlas pixels; null when the radius does not fit the padding, the atlas is in colour, or the
    /// layer is not uploaded yet. A missing layer is made only when <paramref name="mayBuild"/>
    /// (outside a frame); the frame asking draws shifted copies until then.
    /// </summary>
    public float? OutlineLayerOffset(float radius, bool mayBuild)
    {
        if (Color || radius <= 0f || radius > OutlineMask.MaxRadius(Padding)) return null;
        int key = Math.Max(1, (int)MathF.Round(radius * 4f));
        int layer = _layerKeys.IndexOf(key);
        if (layer < 0)
        {
            if (!mayBuild) return null;
            _layerKeys.Add(key);
            _layers.Add(new byte[_pixels.Length]);
            layer = _layers.Count - 1;
            _dirty = true;
            Flush();
        }
        if (_texture is null || _uploadedLayers < layer + 2) return null;
        return (layer + 1) * _uploadedHeight;
    }

    private Glyph DrawOutline(uint glyph)
    {
        _path.Clear();
        float scale = _face.Scale(PixelSize);
        if (glyph == BoxGlyph) Box(_path, _face.UnitsPerEm);
        else
        {
            _path.Tolerance = 0.2f / scale;
            HarfBuzzNative.DrawGlyph(_face.Font, glyph, _path);
        }
        if (_path.IsEmpty) return default;
        int left = (int)MathF.Floor(_path.MinX * scale) - Padding;
        int right = (int)MathF.Ceiling(_path.MaxX * scale) + Padding;
        int top = (int)MathF.Floor(-_path.MaxY * scale) - Padding;     // y down from the baseline
        int bottom = (int)MathF.Ceiling(-_path.MinY * scale) + Padding;
        int w = right - left, h = bottom - top;
        var coverage = GlyphRasterizer.Rasterize(_path, scale, left, -top, w, h);
        return Place(coverage, w, h, left, top);
    }

    private Glyph DrawColor(uint glyph)
    {
        var png = glyph == BoxGlyph ? null : HarfBuzzNative.GlyphPng(_face.Font, glyph);
        if (png is null || !_face.Font.TryGetGlyphExtents(glyph, out var ext) || ext.Width <= 0) return default;
        ImageResult picture;
        try { picture = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return default;
        }
        float scale = _face.Scale(PixelSize);
        int w = Math.Max(1, (int)MathF.Round(ext.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(-ext.Height * scale));
        var scaled = ColorPicture.Resize(picture.Data, picture.Width, picture.Height, w, h);
        // The picture with a clear border, so neighbours never bleed in when it is filtered.
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        var padded = new byte[pw * ph * 4];
        for (int y = 0; y < h; y++) Buffer.BlockCopy(scaled, y * w * 4, padded, ((y + Padding) * pw + Padding) * 4, w * 4);
        int left = (int)MathF.Round(ext.XBearing * scale) - Padding;
        int top = (int)MathF.Round(-ext.YBearing * scale) - Padding;
        return Place(padded, pw, ph, left, top);
    }

    // A hollow box half an em wide, standing on the baseline.
    private static void Box(GlyphPath path, int unitsPerEm)
    {
        float u = unitsPerEm, stroke = u * 0.06f;
        float x0 = u * 0.08f, x1 = u * 0.52f, y0 = 0, y1 = u * 0.7f;
        path.Rectangle(x0, y0, x1, y1, clockwise: true);
        path.Rectangle(x0 + stroke, y0 + stroke, x1 - stroke, y1 - stroke, clockwise: false);
    }

    private Glyph Place(byte[] image, int w, int h, int left, int top)
    {
        if (w > _width) return default;
        if (_shelfX + w > _width) { _shelfY += _shelfH; _shelfX = 0; _shelfH = 0; }
        while (_shelfY + h > _height)
        {
            if (_height >= MaxHeight) return default;
            Grow();
        }
        int bpp = BytesPerPixel;
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(image, y * w * bpp, _pixels, ((_shelfY + y) * _width + _shelfX) * bpp, w * bpp);
        var glyph = new Glyph(new Rectangle(_shelfX, _shelfY, w, h), left, top, w, h);
        _regions.Add((_shelfX, _shelfY, w, h));
        _pending.Add((_shelfX, _shelfY, w, h));
        _shelfX += w;
        _shelfH = Math.Max(_shelfH, h);
        _dirty = true;
        return glyph;
    }

    private void Grow()
    {
        int height = Math.Min(MaxHeight, _height * 2);
        var pixels = new byte[_width * height * BytesPerPixel];
        Buffer.BlockCopy(_pixels, 0, pixels, 0, _pixels.Length);
        _pixels = pixels;
        _height = height;
        for (int i = 0; i < _layers.Count; i++) _layers[i] = new byte[_pixels.Length];
    }

    /// <summary>Frees the texture (the glyphs' memory goes with the atlas).</summary>
    public void Unload()
    {
        if (_texture is { } t) Raylib.UnloadTexture(t);
        _texture = null;
    }
}
