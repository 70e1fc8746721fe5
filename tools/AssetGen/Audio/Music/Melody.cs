using System.Globalization;

namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>
/// Reads a tune written as "E5:2 G5:1 r:1 ...": a pitch (or r for rest) and a length in
/// <c>unit</c> beats (eighth notes by default). A trailing '!' accents a note, '~' plays it softly.
/// </summary>
public static class Melody
{
    public static List<NoteEvent> Parse(string text, double startBeat = 0, double unit = 0.5, float velocity = 0.8f, double gate = 0.92)
    {
        var notes = new List<NoteEvent>();
        var at = startBeat;
        foreach (var token in text.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"missing length in '{token}'");
            var name = token[..colon];
            var lenText = token[(colon + 1)..];
            var vel = velocity;
            if (lenText.EndsWith('!')) { vel = Math.Min(1f, velocity * 1.2f); lenText = lenText[..^1]; }
            else if (lenText.EndsWith('~')) { vel = velocity * 0.7f; lenText = lenText[..^1]; }
            var len = double.Parse(lenText, CultureInfo.InvariantCulture) * unit;
            if (name != "r") notes.Add(new NoteEvent(at, len * gate, Pitch.Parse(name), vel));
            at += len;
        }
        return notes;
    }
}
