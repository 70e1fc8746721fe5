namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>Note names to MIDI numbers: "C4" is 60, sharps with '#', flats with 'b'.</summary>
public static class Pitch
{
    public static int PitchClass(char letter) => letter switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => throw new FormatException($"not a note letter: {letter}"),
    };

    /// <summary>Reads a pitch class with an optional accidental from the start of a text; returns how many characters it used.</summary>
    public static int ReadClass(ReadOnlySpan<char> s, out int used)
    {
        var pc = PitchClass(s[0]);
        used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    public static int Parse(string name)
    {
        var acc = 0;
        var used = 1;
        if (name.Length > 1 && name[1] == '#') { acc = 1; used = 2; }
        else if (name.Length > 1 && name[1] == 'b') { acc = -1; used = 2; }
        var octave = int.Parse(name.AsSpan(used), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + PitchClass(name[0]) + acc;
    }
}
