namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>A chord: its root pitch class, intervals above the root, and the bass pitch class (slash chords).</summary>
public sealed record Chord(int Root, int[] Intervals, int Bass)
{
    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    [
        ("maj9", [0, 4, 7, 11, 14]), ("maj7", [0, 4, 7, 11]), ("m7b5", [0, 3, 6, 10]), ("m9", [0, 3, 7, 10, 14]),
        ("m7", [0, 3, 7, 10]), ("m6", [0, 3, 7, 9]), ("7sus4", [0, 5, 7, 10]), ("sus4", [0, 5, 7]),
        ("sus2", [0, 2, 7]), ("add9", [0, 4, 7, 14]), ("dim", [0, 3, 6]), ("9", [0, 4, 7, 10, 14]),
        ("7", [0, 4, 7, 10]), ("6", [0, 4, 7, 9]), ("m", [0, 3, 7]), ("", [0, 4, 7]),
    ];

    /// <summary>Reads a symbol such as "C", "Am7", "Bbmaj7", "G7sus4" or "C/E".</summary>
    public static Chord Parse(string symbol)
    {
        var parts = symbol.Split('/');
        var root = Pitch.ReadClass(parts[0], out var used);
        var rest = parts[0][used..];
        foreach (var (suffix, iv) in Qualities)
        {
            if (rest != suffix) continue;
            var bass = parts.Length > 1 ? Pitch.ReadClass(parts[1], out _) : root;
            return new Chord(root, iv, bass);
        }
        throw new FormatException($"unknown chord quality in {symbol}");
    }

    /// <summary>
    /// The chord tone for a degree counted in chord tones: 0 root, 1 third, 2 fifth, 3 seventh or
    /// added tone; past the end it wraps up an octave. Returned as semitones above the root.
    /// </summary>
    public int Tone(int degree)
    {
        var n = Intervals.Length;
        var oct = Math.DivRem(degree, n, out var k);
        if (k < 0) { k += n; oct--; }
        return Intervals[k] + 12 * oct;
    }

    /// <summary>The MIDI note of this pitch class nearest above or at <paramref name="floor"/>.</summary>
    public static int Above(int pitchClass, int floor) => floor + ((pitchClass - floor) % 12 + 12) % 12;
}
