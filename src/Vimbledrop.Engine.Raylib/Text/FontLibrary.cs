using System.Numerics;
using Raylib_cs;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// Text for the window: finds the font files, keeps glyph atlases at a few pixel sizes for the
/// characters in use, measures and draws text lines. Atlases grow when text brings new
/// characters; a replaced atlas is unloaded only after the frame that may still use it.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes glyphs are rasterised at; text uses the nearest size at or above its
    /// own and is scaled down a little.</summary>
    internal static readonly int[] PixelSizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };

    private readonly FontChain _regular, _bold;
    private readonly List<GlyphAtlas> _retired = new();
    private readonly List<(GlyphAtlas Atlas, Rectangle Source, Rectangle Dest)> _placed = new();
    private readonly List<int> _scratch = new();
    private bool _inFrame;

    public string Description { get; }
    /// <summary>A Korean face is in the chains.</summary>
    public bool HasKorean { get; }

    private FontLibrary(FontChain regular, FontChain bold, string description, bool hasKorean)
    {
        _regular = regular;
        _bold = bold;
        Description = description;
        HasKorean = hasKorean;
    }

    /// <summary>Looks up the fonts (no atlas is built until text needs one).</summary>
    public static FontLibrary Create()
    {
        var found = FontDiscovery.Find();
        var byPath = new Dictionary<string, FontFace>();
        FontLibrary? library = null;
        void Retire(GlyphAtlas a) => library!.Retire(a);

        FontFace? Pick(IEnumerable<string> paths, Func<FontFace, bool> accept)
        {
            foreach (var path in paths)
            {
                if (!File.Exists(path)) continue;
                if (byPath.TryGetValue(path, out var known)) { if (accept(known)) return known; continue; }
                var face = FontFace.FromFile(path, Retire, out var error);
                if (face is null) { Log.Warning($"Font {path} skipped: {error}."); continue; }
                if (!accept(face)) continue;
                byPath[path] = face;
                return face;
            }
            return null;
        }

        static bool Latin(FontFace f) => f.Covers('A') && f.Covers('0');
        static bool Hangul(FontFace f) => f.Covers(0xAC00) && f.Covers(0xD7A3);

        var regular = Pick(found.Regular, Latin);
        var bold = Pick(found.Bold, Latin) ?? regular;
        if (regular is null)
        {
            Log.Warning("No font file found (install fonts-dejavu-core); text uses raylib's small built-in font.");
            regular = bold = FontFace.BuiltIn(Retire);
        }
        var korean = Pick(found.KoreanRegular, Hangul);
        var koreanBold = Pick(found.KoreanBold, Hangul) ?? korean;

        var regularFaces = new List<FontFace> { regular };
        var boldFaces = new List<FontFace> { bold! };
        if (korean is not null) { regularFaces.Add(korean); boldFaces.Add(koreanBold!); }
        string description = $"regular {regular.Name}, bold {bold!.Name}, Korean {(korean is null ? "none" : $"{korean.Name} / {koreanBold!.Name}")}";
        library = new FontLibrary(new FontChain(regularFaces), new FontChain(boldFaces), description, korean is not null);
        return library;
    }

    /// <summary>Atlas pixel size for a font size.</summary>
    internal static int PixelSizeFor(float fontSize)
    {
        foreach (int s in PixelSizes)
            if (s >= fontSize - 0.01f) return s;
        // Large titles: rasterise near their size rather than blow up a small atlas.
        return Math.Min(256, (int)MathF.Ceiling(fontSize / 32f) * 32);
    }

    /// <summary>Registers the characters of a text and makes sure the atlases it needs exist.
    /// Called for every text of a frame before drawing starts.</summary>
    public void Prepare(string text, float fontSize, bool bold, float outlineWidth = 0f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var chain = bold ? _bold : _regular;
        _scratch.Clear();
        TextLayout.CollectCodepoints(text, _scratch);
        ulong used = 1; // the main face always (for '?')
        foreach (int cp in _scratch) used |= 1UL << Math.Min(chain.Resolve(cp), 63);
        int px = PixelSizeFor(fontSize);
        for (int f = 0; f < chain.Faces.Count; f++)
        {
            if ((used & (1UL << f)) == 0) continue;
            var atlas = chain.Faces[f].Atlas(px);
            if (atlas is not null && outlineWidth > 0f) atlas.OutlineLayerOffset(outlineWidth * atlas.PixelSize / fontSize, mayBuild: !_inFrame);
        }
    }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        Prepare(text, fontSize, bold);
        var chain = bold ? _bold : _regular;
        int px = PixelSizeFor(fontSize);
        return TextLayout.Measure(text, fontSize, UseFont(chain, px, fontSize));
    }

    // One advance function for all text, pointed at the font in use, so measuring and drawing
    // allocate nothing per text.
    private FontChain? _useChain;
    private int _usePixelSize;
    private float _useFontSize;
    private Func<int, float>? _advance;
    private readonly Dictionary<float, IReadOnlyList<Vector2>> _rings = new();

    private Func<int, float> UseFont(FontChain chain, int px, float fontSize)
    {
        _useChain = chain;
        _usePixelSize = px;
        _useFontSize = fontSize;
        return _advance ??= cp => Advance(_useChain!, cp, _usePixelSize, _useFontSize);
    }

    private IReadOnlyList<Vector2> RingFor(float width)
    {
        if (!_rings.TryGetValue(width, out var ring)) _rings[width] = ring = TextLayout.OutlineOffsets(width);
        return ring;
    }

    private static float Advance(FontChain chain, int cp, int px, float fontSize)
    {
        // Control characters (a stray tab or bell) take no room and draw nothing.
        if (cp < 0x20 || cp == 0x7F) return 0f;
        var atlas = chain.Faces[chain.Resolve(cp)].Atlas(px) ?? chain.Faces[0].Atlas(px);
        return atlas is null ? 0f : atlas.Get(cp).Advance * (fontSize / atlas.PixelSize);
    }

    /// <summary>An atlas was replaced: unload it now, or after the frame when text drawn
    /// earlier in the frame may still sample it (unloading then would turn it into boxes).</summary>
    private void Retire(GlyphAtlas atlas)
    {
        if (!atlas.Owned) return;
        if (_inFrame) _retired.Add(atlas);
        else atlas.Unload();
    }

    public void BeginFrame() => _inFrame = true;

    /// <summary>After the frame was presented: atlases replaced during it can go now.</summary>
    public void EndFrame()
    {
        _inFrame = false;
        foreach (var a in _retired) a.Unload();
        _retired.Clear();
    }

    /// <summary>Draws one text command inside a frame.</summary>
    public void Draw(in DrawCommand c)
    {
        string? text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0) return;
        var chain = c.Bold ? _bold : _regular;
        float size = c.FontSize;
        int px = PixelSizeFor(size);
        var advance = UseFont(chain, px, size);
        var block = TextLayout.Measure(text, size, advance);
        var rect = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        var origin = TextLayout.BlockOrigin(c.Alignment, rect, block) - rect * 0.5f;
        bool rotated = MathF.Abs(c.Rotation) > 0.001f;
        // Unrotated text sits on whole pixels (sharp glyphs); rotated text is drawn in a frame
        // turned about the rectangle's centre.
        Vector2 start = rotated ? origin : new Vector2(MathF.Round(c.Center.X + origin.X), MathF.Round(c.Center.Y + origin.Y));

        _placed.Clear();
        int mainBaseline = chain.Faces[0].Baseline(px);
        int line = 0;
        foreach (var span in text.AsSpan().EnumerateLines())
        {
            float lineWidth = TextLayout.LineWidth(span, advance);
            float x = start.X + TextLayout.LineOffset(c.Alignment, block.X, lineWidth);
            float y = start.Y + line * size * TextLayout.LineSpacing;
            if (!rotated) { x = MathF.Round(x); y = MathF.Round(y); }
            foreach (var rune in span.EnumerateRunes())
            {
                int cp = rune.Value;
                int faceIndex = chain.Resolve(cp);
                var face = chain.Faces[faceIndex];
                var atlas = face.Atlas(px) ?? chain.Faces[0].Atlas(px);
                if (atlas is null) continue;
                float k = size / atlas.PixelSize;
                var g = atlas.Get(cp);
                if (g.Width > 0 && g.Height > 0 && !System.Text.Rune.IsWhiteSpace(rune) && !System.Text.Rune.IsControl(rune))
                {
                    // Fallback faces are moved onto the main face's baseline.
                    float shift = faceIndex == 0 ? 0 : mainBaseline - face.Baseline(px);
                    float gx = x + g.OffsetX * k, gy = y + (g.OffsetY + shift) * k;
                    if (!rotated) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                    _placed.Add((atlas, g.Source, new Rectangle(gx, gy, g.Width * k, g.Height * k)));
                }
                x += g.Advance * k;
            }
            line++;
        }
        if (_placed.Count == 0) return;

        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Center.X, c.Center.Y, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
        }
        if (c.OutlineWidth > 0f && c.OutlineColor.a > 0f)
        {
            var outline = RaylibConvert.ToRaylib(c.OutlineColor);
            // Grown glyphs under the text when the outline fits the glyph padding (one pass);
            // otherwise a ring of shifted copies.
            if (!EmitGrown(c.OutlineWidth, size, outline))
                foreach (var o in RingFor(c.OutlineWidth))
                    Emit(o, outline);
        }
        Emit(Vector2.Zero, RaylibConvert.ToRaylib(c.Color));
        if (rotated) Rlgl.PopMatrix();
    }

    private void Emit(Vector2 offset, RlColor tint)
    {
        foreach (var (atlas, source, dest) in _placed)
            Raylib.DrawTexturePro(atlas.Texture, source, new Rectangle(dest.X + offset.X, dest.Y + offset.Y, dest.Width, dest.Height), Vector2.Zero, 0f, tint);
    }

    private bool EmitGrown(float outlineWidth, float fontSize, RlColor tint)
    {
        foreach (var (atlas, _, _) in _placed)
            if (atlas.OutlineLayerOffset(outlineWidth * atlas.PixelSize / fontSize, mayBuild: false) is null) return false;
        foreach (var (atlas, source, dest) in _placed)
        {
            float offset = atlas.OutlineLayerOffset(outlineWidth * atlas.PixelSize / fontSize, mayBuild: false)!.Value;
            Raylib.DrawTexturePro(atlas.Texture, new Rectangle(source.X, source.Y + offset, source.Width, source.Height), dest, Vector2.Zero, 0f, tint);
        }
        return true;
    }

    public void Dispose()
    {
        EndFrame();
        var seen = new HashSet<FontFace>();
        foreach (var face in _regular.Faces.Concat(_bold.Faces))
        {
            if (!seen.Add(face)) continue;
            foreach (var a in face.Atlases) a.Unload();
            face.ForgetAtlases();
        }
    }
}
