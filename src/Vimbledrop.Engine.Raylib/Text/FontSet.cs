using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// The faces of one weight: the main face, and the fallback faces by writing system, each opened
/// the first time text needs it. Picks the face for each character cluster: the writing system's
/// own face first (Noto Arabic for Arabic, the CJK face for kana), then the main face, then any
/// face fontconfig names for that character; a cluster no face has gets none (drawn as a box).
/// </summary>
internal sealed class FontSet
{
    private readonly Func<FaceRef, FontFace?> _open;
    private readonly IReadOnlyDictionary<FontRole, IReadOnlyList<FaceRef>> _candidates;
    private readonly Dictionary<FontRole, FontFace?> _roles = new();
    private readonly Dictionary<int, FontFace?> _byBlock = new();
    private readonly Func<int, FaceRef?> _systemChoice;

    public FontFace Main { get; }

    public FontSet(FontFace main, IReadOnlyDictionary<FontRole, IReadOnlyList<FaceRef>> candidates, Func<FaceRef, FontFace?> open, Func<int, FaceRef?> systemChoice)
    {
        Main = main;
        _candidates = candidates;
        _open = open;
        _systemChoice = systemChoice;
    }

    /// <summary>The face of a role, opened on first use; null when none is installed.</summary>
    public FontFace? Role(FontRole role)
    {
        if (_roles.TryGetValue(role, out var face)) return face;
        face = null;
        foreach (var r in _candidates.GetValueOrDefault(role, []))
            if ((face = _open(r)) is not null) break;
        _roles[role] = face;
        return face;
    }

    /// <summary>Whether a role's face is installed (opens it).</summary>
    public bool Has(FontRole role) => Role(role) is not null;

    /// <summary>
    /// The face for the cluster <paramref name="cps"/>; <paramref name="previous"/> (the face of
    /// the cluster before) keeps spaces and punctuation in the run they sit in. Null: no face has it.
    /// </summary>
    public FontFace? FaceFor(ReadOnlySpan<int> cps, bool kanaInLine, FontFace? previous)
    {
        var script = Scripts.Of(cps);
        // (Not an emoji face: its spaces and digits are emoji-wide.)
        if (script == Script.Common && previous is { IsColor: false } && CoversAll(previous, cps)) return previous;
        foreach (var role in Scripts.Roles(script, kanaInLine))
            if (Role(role) is { } f && CoversAll(f, cps)) return f;
        if (script != Script.Emoji && CoversAll(Main, cps)) return Main;
        if (Role(FontRole.Symbols) is { } symbols && CoversAll(symbols, cps)) return symbols;
        foreach (var role in Enum.GetValues<FontRole>())
            if (_roles.GetValueOrDefault(role) is { } f && CoversAll(f, cps)) return f;
        // Last: whatever face the system has for this block of characters.
        int first = Scripts.FirstVisible(cps);
        if (first < 0) return previous ?? Main;
        int block = first >> 7;
        if (!_byBlock.TryGetValue(block, out var found))
        {
            found = _systemChoice(first) is { } r ? _open(r) : null;
            _byBlock[block] = found;
            if (found is null) Log.Info($"Text: no font has U+{first:X4}; it is drawn as a box.");
        }
        return found is not null && CoversAll(found, cps) ? found : null;
    }

    private static bool CoversAll(FontFace face, ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
            if (!Scripts.IsIgnorable(cp) && !face.Covers(cp)) return false;
        return true;
    }
}
