namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>One instrument's notes in a piece, with its level and how much goes to echo and reverb.</summary>
public sealed class Part(string name, Instrument instrument)
{
    public string Name { get; } = name;
    public Instrument Instrument { get; } = instrument;
    public List<NoteEvent> Notes { get; } = [];
    public float Gain { get; set; } = 1f;
    public float Reverb { get; set; }
    public float Echo { get; set; }

    /// <summary>How far the part dips under each kick (0 none, 1 silent), for a gentle pumping groove.</summary>
    public float Duck { get; set; }

    public Part Add(IEnumerable<NoteEvent> notes)
    {
        Notes.AddRange(notes);
        return this;
    }
}
