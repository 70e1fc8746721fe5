namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>Chooses chord voicings that move as little as possible from the previous chord.</summary>
public static class Voicing
{
    /// <summary>
    /// A close voicing of <paramref name="count"/> notes between <paramref name="lo"/> and <paramref name="hi"/>
    /// (MIDI), picked so the voices move least from <paramref name="previous"/>, or centred when there is none.
    /// </summary>
    public static int[] Lead(int[]? previous, Chord chord, int lo, int hi, int count)
    {
        var pcs = chord.Intervals.Select(i => (chord.Root + i) % 12).Distinct().ToList();
        // With more tones than voices, leave out the fifth first (it adds the least colour).
        while (pcs.Count > count && pcs.Count > 3) pcs.RemoveAt(2);
        if (pcs.Count > count) pcs.RemoveAt(pcs.Count - 1);
        int[]? best = null;
        var bestCost = double.MaxValue;
        var centre = (lo + hi) / 2.0;
        for (var inv = 0; inv < pcs.Count; inv++)
        {
            for (var start = lo; start < lo + 12; start++)
            {
                if (start % 12 != pcs[inv]) continue;
                var notes = new int[count];
                notes[0] = start;
                for (var j = 1; j < count; j++)
                    notes[j] = Chord.Above(pcs[(inv + j) % pcs.Count], notes[j - 1] + 1);
                for (var shift = 0; notes[^1] + shift <= hi; shift += 12)
                {
                    var cand = notes.Select(n => n + shift).ToArray();
                    if (cand[0] < lo) continue;
                    double cost;
                    if (previous is { Length: > 0 })
                    {
                        cost = 0;
                        for (var j = 0; j < count; j++) cost += Math.Abs(cand[j] - previous[Math.Min(j, previous.Length - 1)]);
                    }
                    else cost = Math.Abs(cand.Average() - centre);
                    // A gentle pull towards the middle of the range stops voicings drifting to an edge.
                    cost += Math.Abs(cand.Average() - centre) * 0.15;
                    if (cost < bestCost)
                    {
                        bestCost = cost;
                        best = cand;
                    }
                }
            }
        }
        return best ?? throw new InvalidOperationException($"no voicing fits {lo}..{hi}");
    }
}
