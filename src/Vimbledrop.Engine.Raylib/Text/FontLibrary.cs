using System.Numerics;
using Raylib_cs;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// Text for the window: finds the font files, shapes lines (<see cref="TextShaper"/>), keeps
/// glyph atlases at a few pixel sizes for the glyphs in use, measures and draws text. Measuring
/// and drawing share one layout. New glyphs are drawn into their atlases before a frame starts; a
/// texture an atlas replaces is unloaded only after the frame that may still use it.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel sizes glyphs are rasterised at; text uses the nearest size at or above its
    /// own and is scaled down a little.</summary>
    internal static ReadOnlySpan<int> PixelSizes => [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly TextShaper? _regular, _bold;
    private readonly List<FontFace> _faces;
    private readonly List<Texture2D> _retired = new();
    private readonly List<(GlyphAtlas Atlas, Rectangle Source, Rectangle Dest)> _placed = new();
    private readonly HashSet<GlyphAtlas> _touched = new();
    private readonly Dictionary<float, IReadOnlyList<Vector2>> _rings = new();
    private bool _inFrame;

    public string Description { get; private set; }

    /// <summary>A Korean face is installed.</summary>
    public bool HasKorean => _regular?.Fonts.Has(FontRole.Korean) ?? false;

    private FontLibrary(TextShaper? regular, TextShaper? bold, List<FontFace> faces, string description)
    {
        _regular = regular;
        _bold = bold;
        _faces = faces;
        Description = description;
    }

    /// <summary>Looks up the fonts (faces open, and atlases fill, only as text needs them).</summary>
    public static FontLibrary Create()
    {
        var found = FontDiscovery.Find();
        var byRef = new Dictionary<FaceRef, FontFace?>();
        var faces = new List<FontFace>();
        float? em = null;
        FontLibrary? library = null;
        void Retire(Texture2D t) => library!.Retire(t);

        FontFace? Open(FaceRef r)
        {
            if (byRef.TryGetValue(r, out var known)) return known;
            var face = FontFace.FromFile(r.Path, r.Index, Retire, out var error);
            if (face is null && File.Exists(r.Path)) Log.Warning($"Font {r.Path} skipped: {error}.");
            if (face is not null)
            {
                faces.Add(face);
                if (em is { } e) face.EmPerLineBox = e;
            }
            byRef[r] = face;
            return face;
        }

        static bool Latin(FontFace f) => f.Covers('A') && f.Covers('0');
        FontFace? Pick(IEnumerable<FaceRef> refs) => refs.Select(Open).FirstOrDefault(f => f is not null && Latin(f));

        var regular = Pick(found.Regular);
        var bold = Pick(found.Bold) ?? regular;
        if (regular is null)
        {
            Log.Warning("No font file found (install fonts-dejavu-core); text is not drawn.");
            return new FontLibrary(null, null, faces, "none");
        }
        em = regular.EmPerLineBox;
        foreach (var f in faces) f.EmPerLineBox = em.Value;
        var regularSet = new FontSet(regular, found.RoleRegular, Open, cp => FontDiscovery.ForCharacter(cp, bold: false));
        var boldSet = new FontSet(bold!, found.RoleBold, Open, cp => FontDiscovery.ForCharacter(cp, bold: true));
        library = new FontLibrary(new TextShaper(regularSet), new TextShaper(boldSet), faces, $"regular {regular.Name}, bold {bold!.Name}");
        var korean = regularSet.Role(FontRole.Korean);
        // Korean is one of the game's languages and common in its rankings: the bold face too is
        // opened now rather than on the frame that first draws a bold Hangul name.
        boldSet.Role(FontRole.Korean);
        library.Description += $", Korean {(korean is null ? "none" : korean.Name)}";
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

    /// <summary>Shapes a text and draws its glyphs into their atlases (uploaded at once outside a
    /// frame). Called for every text of a frame before drawing starts.</summary>
    public void Prepare(string text, float fontSize, bool bold, float outlineWidth = 0f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || Shaper(bold) is not { } shaper) return;
        int px = PixelSizeFor(fontSize);
        _touched.Clear();
        foreach (var line in text.AsSpan().EnumerateLines())
            foreach (var g in shaper.Shape(line).Glyphs)
            {
                var atlas = g.Face.Atlas(px);
                atlas.Get(g.Glyph);
                _touched.Add(atlas);
            }
        if (_inFrame) return;
        foreach (var atlas in _touched)
        {
            // A new outline layer is made with the new glyphs in one upload (its own flush), not after them in a second.
            if (outlineWidth > 0f) atlas.OutlineLayerOffset(outlineWidth * atlas.PixelSize / fontSize, mayBuild: true);
            atlas.Flush();
        }
    }

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        if (Shaper(bold) is not { } shaper) return new Vector2(text.Length * fontSize * 0.55f, fontSize);
        return TextLayout.Measure(text, fontSize, LineWidthFor(shaper, fontSize));
    }

    internal TextShaper? Shaper(bool bold) => bold ? _bold : _regular;

    // One line-width function for all text, pointed at the shaper and size in use, so measuring and
    // drawing allocate nothing per text and frame.
    private TextShaper? _widthShaper;
    private float _widthSize;
    private TextLayout.LineWidth? _lineWidth;

    private TextLayout.LineWidth LineWidthFor(TextShaper shaper, float size)
    {
        _widthShaper = shaper;
        _widthSize = size;
        return _lineWidth ??= line => _widthShaper!.Shape(line).Width * _widthSize;
    }

    private IReadOnlyList<Vector2> RingFor(float width)
    {
        if (!_rings.TryGetValue(width, out var ring)) _rings[width] = ring = TextLayout.OutlineOffsets(width);
        return ring;
    }

    /// <summary>A texture was replaced: unload it now, or after the frame when text drawn earlier
    /// in the frame may still sample it.</summary>
    private void Retire(Texture2D texture)
    {
        if (_inFrame) _retired.Add(texture);
        else Raylib.UnloadTexture(texture);
    }

    public void BeginFrame() => _inFrame = true;

    /// <summary>After the frame was presented: textures replaced during it can go now.</summary>
    public void EndFrame()
    {
        _inFrame = false;
        foreach (var t in _retired) Raylib.UnloadTexture(t);
        _retired.Clear();
    }

    private readonly List<(GlyphAtlas Atlas, Rectangle Source, Rectangle Dest)> _colored = new();

    /// <summary>Draws one text command inside a frame.</summary>
    public void Draw(in DrawCommand c)
    {
        string? text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0 || Shaper(c.Bold) is not { } shaper) return;
        float size = c.FontSize;
        int px = PixelSizeFor(size);
        float k = size / px;
        var block = TextLayout.Measure(text, size, LineWidthFor(shaper, size));
        var rect = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        var origin = TextLayout.BlockOrigin(c.Alignment, rect, block) - rect * 0.5f;
        bool rotated = MathF.Abs(c.Rotation) > 0.001f;
        // Unrotated text sits on whole pixels (sharp glyphs); rotated text is drawn in a frame
        // turned about the rectangle's centre.
        Vector2 start = rotated ? origin : new Vector2(MathF.Round(c.Center.X + origin.X), MathF.Round(c.Center.Y + origin.Y));

        _placed.Clear();
        _colored.Clear();
        // Every face sits on the main face's baseline.
        float baseline = shaper.Fonts.Main.BaselineRatio * size;
        int lineIndex = 0;
        foreach (var span in text.AsSpan().EnumerateLines())
        {
            var line = shaper.Shape(span);
            float x = start.X + TextLayout.LineOffset(c.Alignment, block.X, line.Width * size);
            float y = start.Y + lineIndex * size * TextLayout.LineSpacing + baseline;
            if (!rotated) { x = MathF.Round(x); y = MathF.Round(y); }
            foreach (var g in line.Glyphs)
            {
                var atlas = g.Face.Atlas(px);
                if (!atlas.TryGet(g.Glyph, out var glyph) || glyph.IsEmpty) continue;
                float gx = x + g.X * size + glyph.OffsetX * k, gy = y - g.Y * size + glyph.OffsetY * k;
                if (!rotated) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
                var placed = (atlas, glyph.Source, new Rectangle(gx, gy, glyph.Width * k, glyph.Height * k));
                (atlas.Color ? _colored : _placed).Add(placed);
            }
            lineIndex++;
        }
        if (_placed.Count == 0 && _colored.Count == 0) return;

        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(c.Center.X, c.Center.Y, 0f);
            Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
        }
        if (c.OutlineWidth > 0f && c.OutlineColor.a > 0f && _placed.Count > 0)
        {
            var outline = RaylibConvert.ToRaylib(c.OutlineColor);
            // Grown glyphs under the text when the outline fits the glyph padding (one pass);
            // otherwise a ring of shifted copies.
            if (!EmitGrown(c.OutlineWidth, size, outline))
                foreach (var o in RingFor(c.OutlineWidth))
                    Emit(_placed, o, outline);
        }
        var tint = RaylibConvert.ToRaylib(c.Color);
        Emit(_placed, Vector2.Zero, tint);
        // Colour glyphs keep their own colours; only the text's fade reaches them.
        if (_colored.Count > 0) Emit(_colored, Vector2.Zero, new RlColor((byte)255, (byte)255, (byte)255, tint.A));
        if (rotated) Rlgl.PopMatrix();
    }

    private static void Emit(List<(GlyphAtlas Atlas, Rectangle Source, Rectangle Dest)> placed, Vector2 offset, RlColor tint)
    {
        foreach (var (atlas, source, dest) in placed)
            if (atlas.Texture is { } texture)
                Raylib.DrawTexturePro(texture, source, new Rectangle(dest.X + offset.X, dest.Y + offset.Y, dest.Width, dest.Height), Vector2.Zero, 0f, tint);
    }

    private bool EmitGrown(float outlineWidth, float fontSize, RlColor tint)
    {
        foreach (var (atlas, _, _) in _placed)
            if (atlas.OutlineLayerOffset(outlineWidth * atlas.PixelSize / fontSize, mayBuild: false) is null) return false;
        foreach (var (atlas, source, dest) in _placed)
        {
            float offset = atlas.OutlineLayerOffset(outlineWidth * atlas.PixelSize / fontSize, mayBuild: false)!.Value;
            Raylib.DrawTexturePro(atlas.Texture!.Value, new Rectangle(source.X, source.Y + offset, source.Width, source.Height), dest, Vector2.Zero, 0f, tint);
        }
        return true;
    }

    public void Dispose()
    {
        EndFrame();
        _regular?.Dispose();
        _bold?.Dispose();
        foreach (var face in _faces) face.Dispose();
        _faces.Clear();
    }
}
