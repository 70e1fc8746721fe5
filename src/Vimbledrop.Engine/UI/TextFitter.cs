using System.Text;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Fits a text into a box: wraps at spaces (Korean too, as its words are spaced) and between kana
/// or ideographs, breaks a word longer than the line between its characters (between Hangul
/// syllables), never before closing punctuation, and shrinks the font only as far as a floor. Widths are
/// the sums of per-piece widths measured once at a reference size, as the backends lay out.
/// </summary>
public static class TextFitter
{
    /// <summary>Distance between the tops of two lines, in font sizes (as the backends draw).</summary>
    public const float LineSpacing = 1.2f;

    private const float ShrinkStep = 0.95f;

    public readonly record struct Result(string Lines, int LineCount, float FontPx);

    /// <summary>Height of a block of lines at a pixel size.</summary>
    public static float BlockHeight(int lines, float px) => lines <= 0 ? 0 : px * (1 + LineSpacing * (lines - 1));

    /// <summary>
    /// The largest size from <paramref name="px"/> down to <paramref name="floorPx"/> at which the text
    /// fits <paramref name="width"/> (and, when it takes more than one line, <paramref name="height"/>).
    /// At the floor it wraps (if allowed) even when the lines overflow the height. A size below the
    /// floor is raised to it.
    /// </summary>
    public static Result Fit(string text, float px, float floorPx, float width, float height, bool bold, bool wrap, bool shrink)
    {
        // Below the floor a text is drawn at the floor.
        px = MathF.Max(px, floorPx);
        if (width <= 0 || (!wrap && !shrink)) return new Result(text, CountLines(text), px);
        var pieces = Pieces(text, bold, px);
        float oneLine = NaturalWidth(pieces);
        bool hasBreak = text.Contains('\n');
        if (!hasBreak && oneLine <= width) return new Result(text, 1, px);
        // The size at which the text fits on one line by shrinking alone.
        float shrinkPx = hasBreak ? 0 : px * width / oneLine;
        if (!shrink) return Lay(pieces, px, px, width, bold);
        if (wrap)
        {
            for (float p = px; p > MathF.Max(shrinkPx, floorPx); p *= ShrinkStep)
            {
                var r = Lay(pieces, px, p, width, bold);
                if (BlockHeight(r.LineCount, p) <= height + 0.5f && MaxLineWidth(r.Lines, p, bold) <= width + 0.5f) return r;
            }
        }
        if (!hasBreak && shrinkPx >= floorPx) return new Result(text, 1, shrinkPx);
        if (hasBreak && !wrap)
        {
            var w = MaxLineWidth(text, px, bold);
            var fitPx = w > width ? MathF.Max(floorPx, px * width / w) : px;
            return new Result(text, CountLines(text), fitPx);
        }
        return wrap ? Lay(pieces, px, floorPx, width, bold) : new Result(text, 1, floorPx);
    }

    /// <summary>Greedy wrapping of a text at a pixel size into lines no wider than <paramref name="width"/>.</summary>
    public static string Wrap(string text, float px, float width, bool bold = false) => Lay(Pieces(text, bold, px), px, px, width, bold).Lines;

    private readonly record struct Piece(string Text, float Width, float TrailingSpace, bool HardBreak);

    // The text cut at every break opportunity, measured at refPx; each piece keeps its trailing spaces.
    private static List<Piece> Pieces(string text, bool bold, float refPx)
    {
        var pieces = new List<Piece>();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            bool end = i == text.Length;
            bool hard = !end && text[i] == '\n';
            bool soft = !end && !hard && i > start && (
                (text[i] != ' ' && text[i - 1] == ' ') ||
                (BreaksAnywhere(text[i - 1]) && BreaksAnywhere(text[i])));
            if (!end && !hard && !soft) continue;
            if (i > start || hard)
            {
                var s = text[start..i];
                var trimmed = s.TrimEnd(' ');
                float w = Measure(trimmed, bold, refPx);
                float space = s.Length > trimmed.Length ? Measure(s, bold, refPx) - w : 0;
                pieces.Add(new Piece(trimmed, w, space, hard));
            }
            start = hard ? i + 1 : i;
        }
        return pieces;
    }

    private static Result Lay(List<Piece> pieces, float refPx, float px, float width, bool bold)
    {
        float k = px / refPx;
        var sb = new StringBuilder();
        int lines = 1;
        float x = 0;
        bool lineEmpty = true;
        void NewLine()
        {
            sb.Append('\n');
            lines++;
            x = 0;
            lineEmpty = true;
        }
        foreach (var p in pieces)
        {
            float w = p.Width * k;
            if (!lineEmpty && x + w > width + 0.5f) NewLine();
            if (w > width + 0.5f)
            {
                // A word longer than the line: cut it between characters.
                foreach (var ch in SplitChars(p.Text))
                {
                    float cw = Measure(ch, bold, refPx) * k;
                    if (!lineEmpty && x + cw > width + 0.5f) NewLine();
                    sb.Append(ch);
                    x += cw;
                    lineEmpty = false;
                }
            }
            else
            {
                sb.Append(p.Text);
                x += w;
                lineEmpty = false;
            }
            if (p.HardBreak) { NewLine(); continue; }
            if (p.TrailingSpace > 0)
            {
                // A space at the end of a line is not drawn; elsewhere it counts.
                sb.Append(' ');
                x += p.TrailingSpace * k;
            }
        }
        var s = TrimLineEnds(sb.ToString());
        return new Result(s, lines, px);
    }

    private static string TrimLineEnds(string s)
    {
        if (!s.Contains(' ')) return s;
        var parts = s.Split('\n');
        for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].TrimEnd(' ');
        return string.Join('\n', parts);
    }

    // The characters of a word, closing punctuation kept with the character before it.
    private static List<string> SplitChars(string s)
    {
        var parts = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            var el = e.GetTextElement();
            if (parts.Count > 0 && el.Length == 1 && ClosesLine(el[0])) parts[^1] += el;
            else parts.Add(el);
        }
        return parts;
    }

    private static bool ClosesLine(char c) => c is '.' or ',' or '!' or '?' or ')' or ']' or ':' or ';' or '。' or '、' or '」' or '~';

    private static float NaturalWidth(List<Piece> pieces)
    {
        float w = 0;
        for (int i = 0; i < pieces.Count; i++) w += pieces[i].Width + (i < pieces.Count - 1 ? pieces[i].TrailingSpace : 0);
        return w;
    }

    private static float MaxLineWidth(string lines, float px, bool bold)
    {
        float w = 0;
        foreach (var line in lines.Split('\n')) w = MathF.Max(w, Graphics.MeasureText(line, px, bold).X);
        return w;
    }

    private static int CountLines(string s)
    {
        int n = 1;
        foreach (var c in s) if (c == '\n') n++;
        return n;
    }

    private static float Measure(string s, bool bold, float px) => s.Length == 0 ? 0 : Graphics.MeasureText(s, px, bold).X;

    /// <summary>Kana and CJK ideographs: a line may break between any two of them.</summary>
    public static bool BreaksAnywhere(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF';
}
