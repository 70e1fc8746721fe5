using System.Globalization;

namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>
/// Builders that turn short rhythm texts into notes over a range of bars, following the harmony.
/// Rhythm texts use one character per step (sixteenth notes unless stated).
/// </summary>
public static class Patterns
{
    /// <summary>
    /// Drum hits from a step text: 'X' accent, 'x' normal, 'o' ghost, '.' rest. A text longer than one
    /// bar spans several bars and repeats. Bars are counted from 0; <paramref name="toBar"/> is exclusive.
    /// </summary>
    public static void Drums(Arrangement a, Drum drum, string steps, int fromBar, int toBar, float velocity = 0.85f,
        int stepsPerBeat = 4, Rng? humanize = null)
    {
        steps = steps.Replace(" ", "", StringComparison.Ordinal);
        var perBar = a.BeatsPerBar * stepsPerBeat;
        var startBeat = a.Bar(fromBar);
        var count = (toBar - fromBar) * perBar;
        for (var i = 0; i < count; i++)
        {
            var ch = steps[i % steps.Length];
            var v = ch switch { 'X' => 1f, 'x' => 0.78f, 'o' => 0.42f, _ => 0f };
            if (v == 0f) continue;
            if (humanize is not null) v *= 0.9f + 0.2f * humanize.Next();
            a.Drums.Hits.Add(new DrumHit(startBeat + (double)i / stepsPerBeat, drum, v * velocity));
        }
    }

    /// <summary>
    /// Chord hits: 'x' starts a hit, '-' holds it, '.' rests. Each hit voices the chord sounding at that
    /// moment with <paramref name="voices"/> notes between <paramref name="lo"/> and <paramref name="hi"/>,
    /// moving smoothly from the previous voicing.
    /// </summary>
    public static void Comp(Arrangement a, Part part, Harmony h, string rhythm, int fromBar, int toBar,
        int lo, int hi, int voices, float velocity, int stepsPerBeat = 4, double gate = 0.9)
    {
        rhythm = rhythm.Replace(" ", "", StringComparison.Ordinal);
        var perBar = a.BeatsPerBar * stepsPerBeat;
        var count = (toBar - fromBar) * perBar;
        int[]? prev = null;
        for (var i = 0; i < count; i++)
        {
            if (rhythm[i % rhythm.Length] != 'x') continue;
            var len = 1;
            while (i + len < count && rhythm[(i + len) % rhythm.Length] == '-') len++;
            var beat = a.Bar(fromBar) + (double)i / stepsPerBeat;
            var chord = h.At(beat).Chord;
            prev = Voicing.Lead(prev, chord, lo, hi, voices);
            // Accent the downbeat a little.
            var v = velocity * ((i % perBar) == 0 ? 1f : 0.86f);
            foreach (var m in prev) part.Notes.Add(new NoteEvent(beat, len / (double)stepsPerBeat * gate, m, v));
        }
    }

    /// <summary>Holds every chord of the bars for its full length (pads), voiced smoothly.</summary>
    public static void Sustain(Arrangement a, Part part, Harmony h, int fromBar, int toBar, int lo, int hi, int voices,
        float velocity, double overlap = 0.05)
    {
        int[]? prev = null;
        foreach (var span in h.Spans)
        {
            if (span.Start < a.Bar(fromBar) - 1e-9 || span.Start >= a.Bar(toBar) - 1e-9) continue;
            prev = Voicing.Lead(prev, span.Chord, lo, hi, voices);
            foreach (var m in prev) part.Notes.Add(new NoteEvent(span.Start, span.Length + overlap, m, velocity));
        }
    }

    /// <summary>
    /// A bass line from tokens "DEG:LEN" repeated for as long as the tokens last (LEN in eighths): DEG
    /// is R (the chord's bass note), 3, 7 (chord tones above the root), 5 (the fifth, kept in the same
    /// octave band as the roots), 8 (the bass note an octave up), a (a step leading into the next
    /// chord's bass) or r for a rest; a trailing '!' accents, '~' softens. Roots sit in the octave starting at <paramref name="floor"/>.
    /// </summary>
    public static void Bass(Arrangement a, Part part, Harmony h, string tokens, int fromBar, int toBar, int floor,
        float velocity, double gate = 0.85)
    {
        var items = tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t =>
        {
            var c = t.IndexOf(':');
            var gain = t.EndsWith('!') ? 1.1f : t.EndsWith('~') ? 0.7f : 1f;
            return (Deg: t[..c], Len: double.Parse(t[(c + 1)..].TrimEnd('!', '~'), CultureInfo.InvariantCulture) * 0.5, Gain: gain);
        }).ToList();
        var perPattern = items.Sum(i => i.Len);
        for (var at = a.Bar(fromBar); at < a.Bar(toBar) - 1e-9; at += perPattern)
        {
            var t = at;
            foreach (var (deg, len, gain) in items)
            {
                var chord = h.At(t).Chord;
                var root = Chord.Above(chord.Bass, floor);
                var rootOfChord = Chord.Above(chord.Root, floor);
                int? m = deg switch
                {
                    "R" => root,
                    "8" => root + 12,
                    "3" => rootOfChord + chord.Tone(1),
                    "5" => Chord.Above((chord.Root + chord.Tone(2)) % 12, floor),
                    "7" => rootOfChord + chord.Tone(3),
                    "a" => Approach(h, t, floor),
                    "r" => null,
                    _ => throw new FormatException($"unknown bass degree {deg}"),
                };
                if (m is int note)
                    part.Notes.Add(new NoteEvent(t, len * gate, note, velocity * gain));
                t += len;
            }
        }
    }

    private static int Approach(Harmony h, double beat, int floor)
    {
        var next = h.After(beat).Chord;
        var target = Chord.Above(next.Bass, floor);
        var current = Chord.Above(h.At(beat).Chord.Bass, floor);
        // Come from below when the next root is higher, from above otherwise.
        return target >= current ? target - 1 : target + 2;
    }

    /// <summary>
    /// An arpeggio: each step is a digit naming a chord tone counted upward from the chord's root at or
    /// above <paramref name="floor"/> (0 root, 1 third, 2 fifth, 3 next tone or octave...), or '.' for a rest.
    /// </summary>
    public static void Arp(Arrangement a, Part part, Harmony h, string steps, int fromBar, int toBar, int floor,
        float velocity, int stepsPerBeat = 4, double gate = 0.9)
    {
        steps = steps.Replace(" ", "", StringComparison.Ordinal);
        var perBar = a.BeatsPerBar * stepsPerBeat;
        var count = (toBar - fromBar) * perBar;
        for (var i = 0; i < count; i++)
        {
            var ch = steps[i % steps.Length];
            if (!char.IsAsciiDigit(ch)) continue;
            var beat = a.Bar(fromBar) + (double)i / stepsPerBeat;
            var chord = h.At(beat).Chord;
            var triad = new Chord(chord.Root, chord.Intervals.Where(x => x < 12).ToArray(), chord.Bass);
            var m = Chord.Above(chord.Root, floor) + triad.Tone(ch - '0');
            var v = velocity * ((i % stepsPerBeat) == 0 ? 1f : 0.82f);
            part.Notes.Add(new NoteEvent(beat, gate / stepsPerBeat, m, v));
        }
    }
}
