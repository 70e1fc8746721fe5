using System.Globalization;
using System.Text;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// The Unicode bidirectional algorithm for one line of a left-to-right paragraph, as names and UI
/// texts need it: the weak and neutral rules (W1–W7, N1–N2), implicit levels (I1–I2), trailing
/// spaces at the paragraph level (L1) and reordering (L2). Explicit embeddings, overrides and
/// isolates are not followed: names cannot hold them, and the game's texts have none.
/// </summary>
internal static class Bidi
{
    public enum Class : byte { L, R, AL, EN, AN, ES, ET, CS, NSM, WS, ON }

    /// <summary>The bidirectional class of a code point (from its block and general category).</summary>
    public static Class ClassOf(int cp)
    {
        if (cp is >= '0' and <= '9') return Class.EN;
        if (cp is '+' or '-') return Class.ES;
        if (cp is '#' or '$' or '%' or 0xA2 or 0xA3 or 0xA4 or 0xA5 or 0xB0 or 0xB1 or 0x20AC or 0x2030 or 0x2031 or 0x2032 or 0x2033) return Class.ET;
        if (cp is ',' or '.' or '/' or ':' or 0xA0) return Class.CS;
        if (cp is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605) return Class.AN;
        if (cp is >= 0x06F0 and <= 0x06F9) return Class.EN;
        var rune = Rune.IsValid(cp) ? new Rune(cp) : Rune.ReplacementChar;
        var cat = Rune.GetUnicodeCategory(rune);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Class.NSM;
        if (cat is UnicodeCategory.SpaceSeparator) return Class.WS;
        // Right-to-left blocks: Hebrew and its neighbours are R; Arabic, Syriac, Thaana and their
        // presentation forms are AL.
        if (cp is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EDFF)
            return IsLetterLike(cat) ? Class.R : Class.ON;
        if (cp is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x1EE00 and <= 0x1EEFF)
            return IsLetterLike(cat) ? Class.AL : Class.ON;
        if (cat is UnicodeCategory.DecimalDigitNumber) return Class.L; // other scripts' digits are strong
        return IsLetterLike(cat) ? Class.L : Class.ON;
    }

    private static bool IsLetterLike(UnicodeCategory c) => c is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
        or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;

    /// <summary>True when any code point is strongly right-to-left (the only case with work to do).</summary>
    public static bool HasRightToLeft(ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
            if (cp >= 0x0590 && ClassOf(cp) is Class.R or Class.AL or Class.AN) return true;
        return false;
    }

    /// <summary>The embedding level of every code point of a line in a left-to-right paragraph.</summary>
    public static byte[] Levels(ReadOnlySpan<int> cps)
    {
        int n = cps.Length;
        var t = new Class[n];
        for (int i = 0; i < n; i++) t[i] = ClassOf(cps[i]);
        // W1: a mark takes the class of what it sits on.
        for (int i = 0; i < n; i++)
            if (t[i] == Class.NSM) t[i] = i == 0 ? Class.L : t[i - 1];
        // W2: European digits after Arabic letters are Arabic digits. W3: AL is R.
        var lastStrong = Class.L;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Class.L or Class.R or Class.AL) lastStrong = t[i];
            else if (t[i] == Class.EN && lastStrong == Class.AL) t[i] = Class.AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == Class.AL) t[i] = Class.R;
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i] == Class.ES && t[i - 1] == Class.EN && t[i + 1] == Class.EN) t[i] = Class.EN;
            else if (t[i] == Class.CS && t[i - 1] == t[i + 1] && t[i - 1] is Class.EN or Class.AN) t[i] = t[i - 1];
        }
        // W5: terminators next to European numbers belong to them.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Class.ET) continue;
            int end = i;
            while (end < n && t[end] == Class.ET) end++;
            bool joins = (i > 0 && t[i - 1] == Class.EN) || (end < n && t[end] == Class.EN);
            if (joins) for (int k = i; k < end; k++) t[k] = Class.EN;
            i = end - 1;
        }
        // W6: what is left of separators and terminators is neutral.
        for (int i = 0; i < n; i++) if (t[i] is Class.ES or Class.ET or Class.CS) t[i] = Class.ON;
        // W7: European numbers in left-to-right context are L.
        lastStrong = Class.L;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Class.L or Class.R) lastStrong = t[i];
            else if (t[i] == Class.EN && lastStrong == Class.L) t[i] = Class.L;
        }
        // N1/N2: neutrals between two of the same direction take it (numbers count as R);
        // others take the paragraph's (L).
        for (int i = 0; i < n; i++)
        {
            if (t[i] is not (Class.WS or Class.ON)) continue;
            int end = i;
            while (end < n && t[end] is Class.WS or Class.ON) end++;
            var before = i == 0 ? Class.L : Direction(t[i - 1]);
            var after = end == n ? Class.L : Direction(t[end]);
            var resolved = before == after ? before : Class.L;
            for (int k = i; k < end; k++) t[k] = resolved;
            i = end - 1;
        }
        // I1: on the even paragraph level, R goes up one, numbers two.
        var levels = new byte[n];
        for (int i = 0; i < n; i++) levels[i] = t[i] switch { Class.R => 1, Class.AN or Class.EN => 2, _ => 0 };
        // L1: spaces at the end of the line go back to the paragraph level.
        for (int i = n - 1; i >= 0 && ClassOf(cps[i]) == Class.WS; i--) levels[i] = 0;
        return levels;
    }

    private static Class Direction(Class c) => c is Class.R or Class.AN or Class.EN ? Class.R : Class.L;

    /// <summary>
    /// L2: the visual order of items given their levels (index into the logical order, left to
    /// right): from the highest level down to the lowest odd one, every run at that level or
    /// above is reversed.
    /// </summary>
    public static int[] VisualOrder(ReadOnlySpan<byte> levels)
    {
        int n = levels.Length;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (byte l in levels)
        {
            highest = Math.Max(highest, l);
            if ((l & 1) == 1) lowestOdd = Math.Min(lowestOdd, l);
        }
        if (highest == 0) return order;
        if (lowestOdd == byte.MaxValue) lowestOdd = 1;
        var lv = levels.ToArray();
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (lv[i] < level) continue;
                int end = i;
                while (end < n && lv[end] >= level) end++;
                Array.Reverse(order, i, end - i);
                Array.Reverse(lv, i, end - i);
                i = end;
            }
        }
        return order;
    }
}
