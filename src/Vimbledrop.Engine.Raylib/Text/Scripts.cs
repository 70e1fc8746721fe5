namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>The writing systems text is split by to pick a face.</summary>
internal enum Script : byte { Common, Other, Arabic, Hebrew, Devanagari, Thai, Hangul, Kana, Han, Emoji }

/// <summary>Which writing system a character cluster is in, and which fallback faces serve it.</summary>
internal static class Scripts
{
    public static Script Of(int cp) => cp switch
    {
        < 0x80 => cp is >= 'A' and <= 'Z' or >= 'a' and <= 'z' ? Script.Other : Script.Common,
        >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F => Script.Hebrew,
        >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x0870 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => Script.Arabic,
        >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF => Script.Devanagari,
        >= 0x0E00 and <= 0x0E7F => Script.Thai,
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF => Script.Hangul,
        >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F => Script.Kana,
        >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x303F or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF65 or >= 0x20000 and <= 0x3FFFF => Script.Han,
        >= 0x1F000 and <= 0x1FAFF => Script.Emoji,
        0x00A0 or >= 0x2000 and <= 0x206F or 0x00D7 or 0x00F7 => Script.Common,
        _ => Script.Other,
    };

    /// <summary>The script of a cluster: emoji when it is a pictograph or asks for emoji
    /// presentation (U+FE0F, keycaps, flags); else the script of its first character that has one.</summary>
    public static Script Of(ReadOnlySpan<int> cluster)
    {
        foreach (int cp in cluster)
            if (cp is 0xFE0F or 0x20E3 or >= 0x1F1E6 and <= 0x1F1FF || Of(cp) == Script.Emoji) return Script.Emoji;
        foreach (int cp in cluster)
            if (Of(cp) is not Script.Common and var s) return s;
        return Script.Common;
    }

    /// <summary>The fallback roles to try for a script, best first.</summary>
    public static FontRole[] Roles(Script script, bool kanaInLine) => script switch
    {
        Script.Arabic => [FontRole.Arabic],
        Script.Hebrew => [FontRole.Hebrew],
        Script.Devanagari => [FontRole.Devanagari],
        Script.Thai => [FontRole.Thai],
        Script.Hangul => [FontRole.Korean, FontRole.Chinese, FontRole.Japanese],
        Script.Kana => [FontRole.Japanese, FontRole.Korean],
        Script.Han => kanaInLine ? [FontRole.Japanese, FontRole.Chinese, FontRole.Korean] : [FontRole.Chinese, FontRole.Japanese, FontRole.Korean],
        Script.Emoji => [FontRole.Emoji, FontRole.Symbols],
        _ => [],
    };

    /// <summary>Characters a face need not have: joiners and variation selectors shape to nothing.</summary>
    public static bool IsIgnorable(int cp) => cp is 0x200B or 0x200C or 0x200D or 0x2060 or >= 0xFE00 and <= 0xFE0F
        or >= 0xE0000 and <= 0xE0FFF or 0x034F or >= 0x180B and <= 0x180F;

    /// <summary>The first character of a cluster that must be drawn, or −1.</summary>
    public static int FirstVisible(ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
            if (!IsIgnorable(cp) && cp >= 0x20) return cp;
        return -1;
    }
}
