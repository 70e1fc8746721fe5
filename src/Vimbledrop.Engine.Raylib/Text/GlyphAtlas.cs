using Raylib_cs;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>A raylib font: one face rasterised at one pixel size for a set of code points.</summary>
internal sealed unsafe class GlyphAtlas
{
    private readonly Dictionary<int, Glyph> _glyphs;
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
}
