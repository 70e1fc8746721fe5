using HarfBuzzSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// One face of a font file (a collection such as the CJK fonts holds several), opened through
/// HarfBuzz: its character map, metrics and shaping tables, its glyphs' outlines (or, for a colour
/// emoji font, their PNG bitmaps), and its glyph atlases by pixel size. The file is mapped, not
/// read (<see cref="MappedFont"/>), so a face holds only the pages text has touched.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private readonly MappedFont _file;
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    private readonly Action<Raylib_cs.Texture2D> _retire;

    public string Name { get; }
    public HbFont Font { get; }
    public int UnitsPerEm { get; }
    /// <summary>Ascender and descender (negative) in font units: the line box.</summary>
    public int Ascender { get; }
    public int Descender { get; }
    /// <summary>Glyphs are colour PNGs (an emoji font's CBDT table), drawn untinted.</summary>
    public bool IsColor { get; }

    private FontFace(string name, MappedFont file, Blob blob, Face face, Action<Raylib_cs.Texture2D> retire)
    {
        Name = name;
        _file = file;
        _blob = blob;
        _face = face;
        _retire = retire;
        Font = new HbFont(face);
        Font.SetFunctionsOpenType();
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        if (Font.TryGetHorizontalFontExtents(out var ext) && ext.Ascender - ext.Descender > 0)
        {
            Ascender = ext.Ascender;
            Descender = ext.Descender;
        }
        else
        {
            Ascender = (int)(UnitsPerEm * 0.8f);
            Descender = -(int)(UnitsPerEm * 0.2f);
        }
        IsColor = face.HasColorPng;
        EmPerLineBox = UnitsPerEm / (float)(Ascender - Descender);
    }

    /// <summary>Face <paramref name="index"/> of a font file; null (with the reason) when it cannot be used.</summary>
    public static FontFace? FromFile(string path, int index, Action<Raylib_cs.Texture2D> retire, out string? error)
    {
        error = null;
        MappedFont? file = null;
        Blob? blob = null;
        try
        {
            if (!File.Exists(path)) { error = "no such file"; return null; }
            file = MappedFont.Open(path);
            if (file is null) { error = "empty or unreadable"; return null; }
            blob = file.Blob();
            if (index < 0 || index >= Math.Max(1, blob.FaceCount)) { error = $"has no face {index}"; blob.Dispose(); file.Dispose(); return null; }
            var face = new Face(blob, index);
            if (face.GlyphCount == 0) { error = "holds no glyphs"; face.Dispose(); blob.Dispose(); file.Dispose(); return null; }
            string name = Path.GetFileName(path) + (index > 0 ? $"#{index}" : "");
            return new FontFace(name, file, blob, face, retire);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            blob?.Dispose();
            file?.Dispose();
            error = e.Message;
            return null;
        }
    }

    /// <summary>Whether the face maps the code point to a glyph.</summary>
    public bool Covers(int codepoint) => Font.TryGetNominalGlyph((uint)codepoint, out uint glyph) && glyph != 0;

    /// <summary>
    /// The em's share of a line box: the main face's own, given to every face, so fallback faces
    /// (whose line boxes are often taller, for marks and tall scripts) draw at the main face's em.
    /// </summary>
    public float EmPerLineBox { get; set; }

    /// <summary>Line-box heights per font unit.</summary>
    public float UnitScale => EmPerLineBox / UnitsPerEm;

    /// <summary>Pixels per font unit when the line box is <paramref name="pixelSize"/> pixels tall.</summary>
    public float Scale(float pixelSize) => pixelSize * UnitScale;

    /// <summary>Line-box top to baseline, in line-box heights.</summary>
    public float BaselineRatio => Ascender / (float)(Ascender - Descender);

    /// <summary>The atlas of this face at a pixel size (made on first use).</summary>
    public GlyphAtlas Atlas(int pixelSize)
    {
        if (!_atlases.TryGetValue(pixelSize, out var atlas)) _atlases[pixelSize] = atlas = new GlyphAtlas(this, pixelSize, _retire);
        return atlas;
    }

    public IEnumerable<GlyphAtlas> Atlases => _atlases.Values;

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Unload();
        _atlases.Clear();
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
        _file.Dispose();
    }
}
