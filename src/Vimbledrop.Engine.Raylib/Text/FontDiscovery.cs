using System.Collections.Immutable;
using System.Collections.Frozen;
using System.ComponentModel;
using System.Diagnostics;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>A face of a font file: its path and its index inside a collection (0 for a plain file).</summary>
internal readonly record struct FaceRef(string Path, int Index);

/// <summary>The fallback faces text can need beside the main face, by writing system.</summary>
internal enum FontRole { Arabic, Hebrew, Devanagari, Thai, Korean, Japanese, Chinese, Emoji, Symbols }

/// <summary>
/// Font files for the text renderer, asked of fontconfig once at start: the main faces from
/// fc-match, every other installed face from one fc-list, ranked per writing system (the Noto
/// faces first where installed); well-known paths come after.
/// </summary>
internal static class FontDiscovery
{
    /// <summary>Faces to try, best first, for the main text and for each fallback role.</summary>
    public sealed record Candidates(IReadOnlyList<FaceRef> Regular, IReadOnlyList<FaceRef> Bold,
        IReadOnlyDictionary<FontRole, IReadOnlyList<FaceRef>> RoleRegular, IReadOnlyDictionary<FontRole, IReadOnlyList<FaceRef>> RoleBold);

    /// <summary>One line of fc-list.</summary>
    public sealed record Installed(string File, int Index, string Family, string Style, bool Color, IReadOnlySet<string> Languages)
    {
        public bool IsBold => Style.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !Style.Contains("Semi", StringComparison.OrdinalIgnoreCase);
        public bool IsPlain => Style is "Regular" or "Book" or "Normal" or "Roman" or "Medium";
    }

    private static readonly ImmutableArray<string> LatinFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly ImmutableArray<string> LatinBoldFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    // Per role: the families wanted, best first, then the fontconfig language that any face
    // covering it must claim.
    private static readonly FrozenDictionary<FontRole, (string[] Families, string? Language)> Wanted = new Dictionary<FontRole, (string[] Families, string? Language)>
    {
        [FontRole.Arabic] = (["Noto Sans Arabic", "Noto Sans Arabic UI", "Noto Naskh Arabic"], "ar"),
        [FontRole.Hebrew] = (["Noto Sans Hebrew"], "he"),
        [FontRole.Devanagari] = (["Noto Sans Devanagari", "Noto Sans Devanagari UI"], "hi"),
        [FontRole.Thai] = (["Noto Sans Thai", "Noto Sans Thai Looped"], "th"),
        [FontRole.Korean] = (["NanumGothic", "Noto Sans CJK KR", "Malgun Gothic"], "ko"),
        [FontRole.Japanese] = (["Noto Sans CJK JP", "Noto Sans JP"], "ja"),
        [FontRole.Chinese] = (["Noto Sans CJK SC", "Noto Sans SC"], "zh-cn"),
        [FontRole.Emoji] = (["Noto Color Emoji", "Symbola"], null),
        [FontRole.Symbols] = (["Symbola", "DejaVu Sans"], null),
    }.ToFrozenDictionary();

    private static readonly FrozenDictionary<FontRole, string[]> WellKnown = new Dictionary<FontRole, string[]>
    {
        [FontRole.Korean] = ["/usr/share/fonts/truetype/nanum/NanumGothic.ttf", @"C:\Windows\Fonts\malgun.ttf"],
    }.ToFrozenDictionary();

    private static readonly FrozenDictionary<FontRole, string[]> WellKnownBold = new Dictionary<FontRole, string[]>
    {
        [FontRole.Korean] = ["/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf", @"C:\Windows\Fonts\malgunbd.ttf"],
    }.ToFrozenDictionary();

    public static Candidates Find()
    {
        var regular = Combine(Run("fc-match", "-f", "%{file}", "sans"), LatinFallbacks);
        var bold = Combine(Run("fc-match", "-f", "%{file}", "sans:bold"), LatinBoldFallbacks);
        var installed = Parse(Run("fc-list", "--format", "%{file}\t%{index}\t%{family[0]}\t%{style[0]}\t%{color}\t%{lang}\n") ?? "");
        var roleRegular = new Dictionary<FontRole, IReadOnlyList<FaceRef>>();
        var roleBold = new Dictionary<FontRole, IReadOnlyList<FaceRef>>();
        foreach (var role in Enum.GetValues<FontRole>())
        {
            var plain = Rank(installed, role, bold: false);
            var heavy = Rank(installed, role, bold: true);
            plain.AddRange(WellKnown.GetValueOrDefault(role, []).Select(p => new FaceRef(p, 0)));
            heavy.AddRange(WellKnownBold.GetValueOrDefault(role, []).Select(p => new FaceRef(p, 0)));
            heavy.AddRange(plain);
            roleRegular[role] = plain.Distinct().ToList();
            roleBold[role] = heavy.Distinct().ToList();
        }
        return new Candidates(regular.Select(p => new FaceRef(p, 0)).ToList(), bold.Select(p => new FaceRef(p, 0)).ToList(), roleRegular, roleBold);
    }

    /// <summary>The faces of fc-list's lines (file, index, family, style, colour, languages).</summary>
    public static List<Installed> Parse(string list)
    {
        var result = new List<Installed>();
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            if (f.Length < 6 || f[0].Length == 0) continue;
            int.TryParse(f[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index);
            var languages = f[5].Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.OrdinalIgnoreCase);
            result.Add(new Installed(f[0], index, f[2], f[3], f[4].Equals("True", StringComparison.OrdinalIgnoreCase), languages));
        }
        return result;
    }

    /// <summary>The installed faces for a role, best first: the wanted families in their order, then
    /// any face claiming the role's language (sans before serif), each at the wanted weight first.</summary>
    public static List<FaceRef> Rank(IReadOnlyList<Installed> installed, FontRole role, bool bold)
    {
        var (families, language) = Wanted[role];
        bool Weight(Installed i) => bold ? i.IsBold : i.IsPlain;
        var ranked = new List<Installed>();
        foreach (var family in families)
        {
            var same = installed.Where(i => i.Family.Equals(family, StringComparison.OrdinalIgnoreCase)).ToList();
            ranked.AddRange(same.Where(Weight));
            if (!bold) ranked.AddRange(same.Where(i => !i.IsBold));
        }
        if (role == FontRole.Emoji) ranked.AddRange(installed.Where(i => i.Color));
        if (language is not null)
        {
            var speaking = installed.Where(i => i.Languages.Contains(language)).OrderBy(i => i.Family.Contains("Serif", StringComparison.OrdinalIgnoreCase))
                .ThenBy(i => i.Family.Contains("Mono", StringComparison.OrdinalIgnoreCase)).ToList();
            ranked.AddRange(speaking.Where(Weight));
            if (!bold) ranked.AddRange(speaking.Where(i => !i.IsBold));
        }
        return ranked.Select(i => new FaceRef(i.File, i.Index)).Distinct().ToList();
    }

    /// <summary>Some installed face that has a glyph for the code point (fontconfig's own choice), or null.</summary>
    public static FaceRef? ForCharacter(int codepoint, bool bold)
    {
        var pattern = $":charset={codepoint:x}" + (bold ? ":bold" : "");
        var found = Run("fc-match", "-f", "%{file}\t%{index}", pattern);
        if (string.IsNullOrWhiteSpace(found)) return null;
        var parts = found.Split('\t');
        int.TryParse(parts.ElementAtOrDefault(1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index);
        return new FaceRef(parts[0].Trim(), index);
    }

    private static List<string> Combine(string? first, IEnumerable<string> rest)
    {
        var list = new List<string>();
        // Null or blank output adds nothing, leaving just the fallbacks.
        if (!string.IsNullOrWhiteSpace(first)) list.Add(first.Trim());
        list.AddRange(rest);
        return list.Distinct().ToList();
    }

    /// <summary>Standard output of a short command, or null when it is missing or fails.</summary>
    private static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reading starts before the wait, since a child that fills the output pipe would block
            // and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            // After three seconds the command counts as failed; Kill can throw if it exits just
            // before the call.
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when the program is not installed.
            return null;
        }
    }
}
