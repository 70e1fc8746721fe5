namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// Faces tried in order for each character: the main face first, then fallbacks (Korean).
/// Remembers which face each code point was given to.
/// </summary>
internal sealed class FontChain
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, int> _faceOf = new();

    public FontChain(IEnumerable<FontFace> faces)
    {
        _faces = faces.ToArray();
        if (_faces.Length == 0) throw new ArgumentException("A font chain needs at least one face.", nameof(faces));
    }

    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>Index of the face that draws the code point, adding the code point to that face
    /// the first time it is seen. Characters no face has go to the main face (drawn as '?').</summary>
    public int Resolve(int codepoint)
    {
        if (_faceOf.TryGetValue(codepoint, out int i)) return i;
        i = 0;
        for (int f = 0; f < _faces.Length; f++)
            if (_faces[f].Covers(codepoint)) { i = f; break; }
        _faces[i].Add(codepoint);
        _faceOf[codepoint] = i;
        return i;
    }
}
