using System.Globalization;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>One glyph of a shaped line: its face and glyph index, and its pen position from the
/// line's start on the baseline, in line-box heights (multiply by the font size for pixels; y up).</summary>
internal readonly record struct PlacedGlyph(FontFace Face, uint Glyph, float X, float Y);

/// <summary>A line laid out left to right as it is drawn.</summary>
internal sealed class ShapedLine(PlacedGlyph[] glyphs, float width)
{
    public static readonly ShapedLine Empty = new([], 0f);
    public PlacedGlyph[] Glyphs { get; } = glyphs;
    /// <summary>Advance width in line-box heights.</summary>
    public float Width { get; } = width;
}

/// <summary>
/// Lays out a line of text: splits it into character clusters (what a reader sees as one
/// character), gives each cluster a face, orders right-to-left runs by the bidirectional
/// algorithm, and shapes each run with HarfBuzz (kerning, ligatures, Arabic joining, Indic and
/// Thai marks). Lines are cached by text, so a text is shaped once, not every frame.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private const int CacheLimit = 4096;
    private readonly FontSet _fonts;
    private readonly Dictionary<string, ShapedLine> _cache = new(StringComparer.Ordinal);
    private readonly HbBuffer _buffer = new();
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<int> _cps = new();
    private readonly List<int> _cpStart = new();

    public TextShaper(FontSet fonts) => _fonts = fonts;

    public FontSet Fonts => _fonts;

    public void Dispose() => _buffer.Dispose();

    private readonly record struct Run(int Start, int Length, FontFace? Face, byte Level);

    /// <summary>The shaped line (no line breaks inside).</summary>
    public ShapedLine Shape(ReadOnlySpan<char> line)
    {
        if (line.IsEmpty) return ShapedLine.Empty;
        var lookup = _cache.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(line, out var cached)) return cached;
        if (_cache.Count >= CacheLimit) _cache.Clear();
        string text = line.ToString();
        var shaped = Lay(text);
        _cache[text] = shaped;
        return shaped;
    }

    private ShapedLine Lay(string text)
    {
        // Code points with their UTF-16 offsets; control characters take no room.
        _cps.Clear();
        _cpStart.Clear();
        bool kana = false;
        for (int i = 0; i < text.Length;)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            _cps.Add(cp);
            _cpStart.Add(i);
            kana |= Scripts.Of(cp) == Script.Kana;
            i += cp > 0xFFFF ? 2 : 1;
        }
        var cps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_cps);
        byte[]? levels = Bidi.HasRightToLeft(cps) ? Bidi.Levels(cps) : null;

        // Clusters → runs of one face and one level.
        var runs = new List<Run>();
        FontFace? previous = null;
        int cpIndex = 0;
        for (int i = 0; i < text.Length;)
        {
            int len = StringInfo.GetNextTextElementLength(text, i);
            if (len <= 0) len = 1;
            int firstCp = cpIndex;
            while (cpIndex < _cps.Count && _cpStart[cpIndex] < i + len) cpIndex++;
            var cluster = cps[firstCp..cpIndex];
            bool control = cluster.Length == 1 && (cluster[0] < 0x20 || cluster[0] == 0x7F);
            FontFace? face = control ? previous ?? _fonts.Main : _fonts.FaceFor(cluster, kana, previous);
            byte level = levels is null ? (byte)0 : levels[firstCp];
            if (runs.Count > 0 && runs[^1] is var last && last.Face == face && last.Level == level && face is not null)
                runs[^1] = last with { Length = last.Length + len };
            else
                runs.Add(new Run(i, len, face, level));
            if (face is not null) previous = face;
            i += len;
        }

        var order = Bidi.VisualOrder(runs.Select(r => r.Level).ToArray());
        _glyphs.Clear();
        float x = 0;
        foreach (int r in order)
        {
            var run = runs[r];
            if (run.Face is null)
            {
                // A visible replacement box for each cluster no face has.
                var main = _fonts.Main;
                float advance = main.UnitsPerEm * 0.6f * main.UnitScale;
                for (int i = run.Start; i < run.Start + run.Length; i += Math.Max(1, StringInfo.GetNextTextElementLength(text, i)))
                {
                    _glyphs.Add(new PlacedGlyph(main, GlyphAtlas.BoxGlyph, x, 0));
                    x += advance;
                }
                continue;
            }
            x = ShapeRun(text, run, x);
        }
        return new ShapedLine(_glyphs.ToArray(), x);
    }

    private float ShapeRun(string text, Run run, float x)
    {
        var face = run.Face!;
        float k = face.UnitScale;
        _buffer.ClearContents();
        _buffer.AddUtf16(text, run.Start, run.Length);
        _buffer.Direction = (run.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        face.Font.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            uint glyph = infos[i].Codepoint;
            var p = positions[i];
            int cluster = (int)infos[i].Cluster;
            // Control characters inside a run take no room and draw nothing.
            bool control = cluster < text.Length && (text[cluster] < 0x20 || text[cluster] == 0x7F);
            if (!control)
            {
                _glyphs.Add(glyph == 0
                    ? new PlacedGlyph(face, GlyphAtlas.BoxGlyph, x, 0)
                    : new PlacedGlyph(face, glyph, x + p.XOffset * k, p.YOffset * k));
                x += glyph == 0 ? face.UnitsPerEm * 0.6f * k : p.XAdvance * k;
            }
        }
        return x;
    }
}
