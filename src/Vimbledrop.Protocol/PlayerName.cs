using System.Globalization;
using System.Text;

namespace Vimbledrop.Protocol;

/// <summary>
/// The one rule for a player's ranking name, kept alike by the game's name field and by the
/// service: surrounding blanks trimmed, then 1 to <see cref="MaxClusters"/> characters as the
/// player sees them (grapheme clusters) and at most <see cref="MaxUnits"/> UTF-16 units, with no
/// control, format or separator character (the plain space aside) and no broken surrogate pair.
/// Format characters cover the bidi overrides and isolates and the zero-width characters; the
/// zero-width joiner stands only between two pictographs, where it makes one emoji of them.
/// </summary>
public static class PlayerName
{
    public const int MaxClusters = 20;
    public const int MaxUnits = 64;

    /// <summary>Names are shown cut to this many grapheme clusters.</summary>
    public const int DisplayClusters = 14;

    /// <summary>Checks a typed or received name; <paramref name="name"/> is it trimmed.</summary>
    public static NameProblem Check(string? typed, out string name)
    {
        name = (typed ?? "").Trim();
        if (name.Length == 0) return NameProblem.Empty;
        if (!HasOnlyAllowedCharacters(name)) return NameProblem.ForbiddenCharacter;
        if (name.Length > MaxUnits || ClustersUpTo(name, MaxClusters + 1) > MaxClusters) return NameProblem.TooLong;
        return NameProblem.None;
    }

    public static bool IsValid(string? name) => Check(name, out var trimmed) == NameProblem.None && trimmed.Length == name!.Length;

    /// <summary>
    /// Makes a name that follows the rule from stored text: forbidden characters dropped, blanks
    /// trimmed and the rest cut to the limits at a cluster boundary; null when nothing is left.
    /// </summary>
    public static string? Clean(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        var kept = new StringBuilder(Math.Min(stored.Length, MaxUnits * 2));
        for (int i = 0; i < stored.Length;)
        {
            var status = Rune.DecodeFromUtf16(stored.AsSpan(i), out var rune, out int used);
            if (status == System.Buffers.OperationStatus.Done && (IsAllowed(rune) || rune.Value == ZeroWidthJoiner && JoinsPictographs(stored, i)))
                kept.Append(stored, i, used);
            i += Math.Max(used, 1);
        }
        var name = CutAt(kept.ToString().Trim(), MaxClusters, MaxUnits).TrimEnd();
        return name.Length == 0 ? null : name;
    }

    /// <summary>A name as shown in a list: cut to <see cref="DisplayClusters"/> clusters plus "..." when longer.</summary>
    public static string ForDisplay(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var cut = CutAt(name, DisplayClusters, int.MaxValue);
        return cut.Length == name.Length ? name : cut + "...";
    }

    /// <summary>The leading whole grapheme clusters of <paramref name="s"/>: at most <paramref name="clusters"/> of them and <paramref name="units"/> UTF-16 units.</summary>
    public static string CutAt(string s, int clusters, int units)
    {
        int end = 0, count = 0;
        while (end < s.Length && count < clusters)
        {
            int next = end + StringInfo.GetNextTextElementLength(s, end);
            if (next > units) break;
            end = next;
            count++;
        }
        return end == s.Length ? s : s[..end];
    }

    private static int ClustersUpTo(string s, int limit)
    {
        int count = 0;
        for (int i = 0; i < s.Length && count < limit; i += StringInfo.GetNextTextElementLength(s, i)) count++;
        return count;
    }

    private static bool HasOnlyAllowedCharacters(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (Rune.DecodeFromUtf16(s.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done) return false;
            if (!IsAllowed(rune) && !(rune.Value == ZeroWidthJoiner && JoinsPictographs(s, i))) return false;
            i += used - 1;
        }
        return true;
    }

    private const int ZeroWidthJoiner = 0x200D;

    // The joiner is part of what is seen only inside an emoji sequence (👨‍👩‍👧): a pictograph,
    // perhaps with its variation selector or skin tone, before it and a pictograph after it.
    private static bool JoinsPictographs(string s, int at)
    {
        if (at == 0 || at + 1 >= s.Length) return false;
        if (!Rune.TryGetRuneAt(s, at + 1, out var next) || Rune.GetUnicodeCategory(next) != UnicodeCategory.OtherSymbol) return false;
        int before = at - 1;
        if (char.IsLowSurrogate(s[before]) && before > 0) before--;
        if (!Rune.TryGetRuneAt(s, before, out var prev)) return false;
        return Rune.GetUnicodeCategory(prev) is UnicodeCategory.OtherSymbol or UnicodeCategory.ModifierSymbol
            || prev.Value == 0xFE0F;
    }

    private static bool IsAllowed(Rune rune)
    {
        if (rune.Value == ' ') return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator => false,
            _ => true,
        };
    }
}
