using Raylib_cs;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>A raylib font: one face rasterised at one pixel size for a set of code points.</summary>
internal sealed unsafe class GlyphAtlas
{
    private readonly Dictionary<int, Glyph> _glyphs;
    private readonly List<int> _layerKeys = new();
    private readonly List<byte[]> _layers = new();
    private byte[]? _coverage;
    private Texture2D? _layered;
    private readonly Glyph _missing;

    public Font Font { get; }
    /// <summary>Pixel height the glyphs were rasterised at (the line box height).</summary>
    public int PixelSize { get; }
    /// <summary>The face's code point set version this atlas was built from.</summary>
    public int Version { get; }
    /// <summary>False for raylib's built-in font, which must never be unloaded.</summary>
    public bool Owned { get; }

    private GlyphAtlas(Font font, int version, bool owned)
    {
        Font = font;
        PixelSize = font.BaseSize;
        Version = version;
        Owned = owned;
        _glyphs = new Dictionary<int, Glyph>(font.GlyphCount);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            var glyph = new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                // Same rule as raylib's own text drawing: a glyph without an advance moves by its width.
                info.AdvanceX != 0 ? info.AdvanceX : rec.Width);
            _glyphs[info.Value] = glyph;
        }
        _missing = _glyphs.TryGetValue('?', out var q) ? q : default;
    }

    /// <summary>Rasterises the code points from TTF/OTF bytes; null when raylib cannot load them.</summary>
    public static GlyphAtlas? Load(byte[] fontData, string fileType, int pixelSize, int[] codepoints, int version)
    {
        Font font = Raylib.LoadFontFromMemory(fileType, fontData, pixelSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GlyphAtlas(font, version, owned: true);
    }

    /// <summary>raylib's small built-in bitmap font, used only when no font file can be found.</summary>
    public static GlyphAtlas BuiltIn() => new(Raylib.GetFontDefault(), 0, owned: false);

    /// <summary>The glyph for a code point, or the '?' glyph when the atlas does not have it.</summary>
    public Glyph Get(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _missing;

    public bool Contains(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>
    /// The texture glyphs are drawn from. Once outlines are asked for it is a strip of layers:
    /// the atlas itself on top, then a copy per outline radius with every glyph grown by it, so
    /// text and its outline come from one texture (no texture switch between them).
    /// </summary>
    public Texture2D Texture => _layered ?? Font.Texture;

    /// <summary>
    /// Vertical offset (texture pixels) of the layer holding glyphs grown by <paramref name="radius"/>
    /// atlas pixels; null when the radius does not fit in the glyph padding, or when the layer is
    /// missing and may not be built now (the caller then draws shifted copies instead).
    /// </summary>
    public float? OutlineLayerOffset(float radius, bool mayBuild)
    {
        if (!Owned || radius <= 0f || radius > OutlineMask.MaxRadius(Font.GlyphPadding)) return null;
        int key = Math.Max(1, (int)MathF.Round(radius * 4f));
        int layer = _layerKeys.IndexOf(key);
        if (layer < 0)
        {
            if (!mayBuild || !AddLayer(key)) return null;
            layer = _layerKeys.Count - 1;
        }
        return (layer + 1) * Font.Texture.Height;
    }

    private bool AddLayer(int key)
    {
        int w = Font.Texture.Width, h = Font.Texture.Height;
        if (_coverage is null)
        {
            Image atlas = Raylib.LoadImageFromTexture(Font.Texture);
            if (!Raylib.IsImageValid(atlas)) return false;
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            var src = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
            _coverage = new byte[w * h];
            for (int i = 0; i < _coverage.Length; i++) _coverage[i] = src[i * 2 + 1];
            Raylib.UnloadImage(atlas);
        }
        int pad = Font.GlyphPadding;
        var regions = new List<(int, int, int, int)>(Font.GlyphCount);
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            Rectangle r = Font.Recs[i];
            regions.Add(((int)r.X - pad, (int)r.Y - pad, (int)r.Width + 2 * pad, (int)r.Height + 2 * pad));
        }
        var grown = new byte[w * h];
        OutlineMask.Dilate(_coverage, grown, w, h, key / 4f, regions);
        _layers.Add(grown);
        _layerKeys.Add(key);

        int count = 1 + _layers.Count;
        Image strip = Raylib.GenImageColor(w, h * count, new Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref strip, PixelFormat.UncompressedGrayAlpha);
        var dst = new Span<byte>(strip.Data, w * h * count * 2);
        for (int layer = 0; layer < count; layer++)
        {
            var cov = layer == 0 ? _coverage : _layers[layer - 1];
            int baseIndex = layer * w * h;
            for (int i = 0; i < cov.Length; i++) { dst[(baseIndex + i) * 2] = 255; dst[(baseIndex + i) * 2 + 1] = cov[i]; }
        }
        Texture2D texture = Raylib.LoadTextureFromImage(strip);
        Raylib.UnloadImage(strip);
        if (!Raylib.IsTextureValid(texture))
        {
            _layers.RemoveAt(_layers.Count - 1);
            _layerKeys.RemoveAt(_layerKeys.Count - 1);
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Only ever replaced outside a frame (mayBuild), so nothing queued still samples it.
        if (_layered is { } old) Raylib.UnloadTexture(old);
        _layered = texture;
        return true;
    }

    /// <summary>Frees the atlas and its outline copies (never raylib's built-in font).</summary>
    public void Unload()
    {
        if (!Owned) return;
        if (_layered is { } t) Raylib.UnloadTexture(t);
        _layered = null;
        Raylib.UnloadFont(Font);
    }
}
