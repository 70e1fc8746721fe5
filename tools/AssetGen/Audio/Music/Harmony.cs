namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>A chord that lasts from one beat to another.</summary>
public sealed record ChordSpan(double Start, double Length, Chord Chord);

/// <summary>The chord progression of a piece, looked up by beat.</summary>
public sealed class Harmony
{
    private readonly List<ChordSpan> _spans;

    public IReadOnlyList<ChordSpan> Spans => _spans;

    private Harmony(List<ChordSpan> spans) => _spans = spans;

    /// <summary>
    /// Reads bars separated by '|'; the chords inside a bar share it equally, and a chord written as
    /// "G:3" takes that many beats of its bar.
    /// </summary>
    public static Harmony Parse(string text, int beatsPerBar)
    {
        var spans = new List<ChordSpan>();
        var bar = 0;
        foreach (var barText in text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var items = barText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var fixedBeats = 0.0;
            var free = 0;
            foreach (var it in items)
            {
                if (it.Contains(':')) fixedBeats += double.Parse(it[(it.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                else free++;
            }
            var each = free > 0 ? (beatsPerBar - fixedBeats) / free : 0;
            var at = (double)bar * beatsPerBar;
            foreach (var it in items)
            {
                var colon = it.IndexOf(':');
                var len = colon >= 0 ? double.Parse(it[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) : each;
                spans.Add(new ChordSpan(at, len, Chord.Parse(colon >= 0 ? it[..colon] : it)));
                at += len;
            }
            bar++;
        }
        return new Harmony(spans);
    }

    /// <summary>The chord sounding at a beat (wrapping around the end of the piece).</summary>
    public ChordSpan At(double beat)
    {
        var total = _spans[^1].Start + _spans[^1].Length;
        beat = ((beat % total) + total) % total;
        foreach (var s in _spans)
            if (beat >= s.Start - 1e-9 && beat < s.Start + s.Length - 1e-9) return s;
        return _spans[^1];
    }

    /// <summary>The chord after the one sounding at <paramref name="beat"/>.</summary>
    public ChordSpan After(double beat)
    {
        var s = At(beat);
        var i = _spans.IndexOf(s);
        return _spans[(i + 1) % _spans.Count];
    }
}
