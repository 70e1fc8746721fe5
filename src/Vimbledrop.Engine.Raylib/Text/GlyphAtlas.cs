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
    /// atlas pixels; null when the radius does not fit in the glyph padding, or while the layer is
    /// missing (the caller then draws shifted copies instead). A missing layer is grown on a worker
    /// thread, started and taken in only when <paramref name="mayBuild"/> (outside a frame), so the
    /// frame that first shows an outline never waits for it.
    /// </summary>
    public float? OutlineLayerOffset(float radius, bool mayBuild)
    {
        if (!Owned || radius <= 0f || radius > OutlineMask.MaxRadius(Font.GlyphPadding)) return null;
        int key = Math.Max(1, (int)MathF.Round(radius * 4f));
        int layer = _layerKeys.IndexOf(key);
        if (layer < 0)
        {
            if (!mayBuild) return null;
            if (_growing is { } job)
            {
                if (!job.IsCompleted) return null;
                _growing = null;
                if (job.IsCompletedSuccessfully) TakeLayer(job.Result);
                layer = _layerKeys.IndexOf(key);
            }
            if (layer < 0)
            {
                // One layer grows at a time: each strip holds every layer before it.
                if (_growing is null) StartLayer(key);
                return null;
            }
        }
        return (layer + 1) * Font.Texture.Height;
    }

    /// <summary>True while an outline layer is being grown (tests and benchmarks wait on it).</summary>
    public bool IsGrowing => _growing is { IsCompleted: false };

    private Task<GrownLayer>? _growing;

    private sealed record GrownLayer(int Key, byte[] Coverage, byte[] Grown, byte[] Strip, int Layers);

    private void StartLayer(int key)
    {
        int w = Font.Texture.Width, h = Font.Texture.Height;
        byte[]? grayAlpha = null;
        if (_coverage is null)
        {
            // Read back on this thread (it owns the GL context); the rest happens on the worker.
            Image atlas = Raylib.LoadImageFromTexture(Font.Texture);
            if (!Raylib.IsImageValid(atlas)) return;
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
            grayAlpha = new ReadOnlySpan<byte>(atlas.Data, w * h * 2).ToArray();
            Raylib.UnloadImage(atlas);
        }
        int pad = Font.GlyphPadding;
        var regions = new (int, int, int, int)[Font.GlyphCount];
        for (int i = 0; i < Font.GlyphCount; i++)
        {
            Rectangle r = Font.Recs[i];
            regions[i] = ((int)r.X - pad, (int)r.Y - pad, (int)r.Width + 2 * pad, (int)r.Height + 2 * pad);
        }
        var coverage = _coverage;
        var layers = _layers.ToArray();
        _growing = Task.Run(() =>
        {
            if (coverage is null)
            {
                coverage = new byte[w * h];
                for (int i = 0; i < coverage.Length; i++) coverage[i] = grayAlpha![i * 2 + 1];
            }
            var grown = new byte[w * h];
            OutlineMask.Dilate(coverage, grown, w, h, key / 4f, regions);
            int count = 2 + layers.Length;
            var strip = new byte[w * h * count * 2];
            for (int layer = 0; layer < count; layer++)
            {
                var cov = layer == 0 ? coverage : layer <= layers.Length ? layers[layer - 1] : grown;
                int baseIndex = layer * w * h;
                for (int i = 0; i < cov.Length; i++) { strip[(baseIndex + i) * 2] = 255; strip[(baseIndex + i) * 2 + 1] = cov[i]; }
            }
            return new GrownLayer(key, coverage, grown, strip, count);
        });
    }

    private void TakeLayer(GrownLayer g)
    {
        int w = Font.Texture.Width, h = Font.Texture.Height;
        if (g.Layers != 2 + _layers.Count) return;
        Texture2D texture;
        fixed (byte* data = g.Strip)
        {
            var image = new Image { Data = data, Width = w, Height = h * g.Layers, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (!Raylib.IsTextureValid(texture)) return;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _coverage = g.Coverage;
        _layers.Add(g.Grown);
        _layerKeys.Add(g.Key);
        // Only ever replaced outside a frame (mayBuild), so nothing queued still samples it.
        if (_layered is { } old) Raylib.UnloadTexture(old);
        _layered = texture;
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
