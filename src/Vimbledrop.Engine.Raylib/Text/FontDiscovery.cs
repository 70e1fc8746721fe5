/*
 * Builds ordered lists of font paths for each text role by asking fontconfig's command-line tools
 * first and appending fixed paths for several systems. Run turns a missing or failing tool into
 * null and Combine drops it, so without fontconfig only the fixed paths remain. No path is checked
 * or opened here: FontLibrary.Create walks each list and takes the first existing file that covers
 * the characters it needs, so order decides the choice.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>Font files for the text renderer: asked of fontconfig, with well-known paths after.</summary>
internal static class FontDiscovery
{
    /// <summary>Files to try, best first, for one role.</summary>
    public sealed record Candidates(IReadOnlyList<string> Regular, IReadOnlyList<string> Bold, IReadOnlyList<string> KoreanRegular, IReadOnlyList<string> KoreanBold);

    private static readonly string[] LatinFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private static readonly string[] LatinBoldFallbacks =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private static readonly string[] KoreanFallbacks =
    {
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        @"C:\Windows\Fonts\malgun.ttf",
    };

    private static readonly string[] KoreanBoldFallbacks =
    {
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        @"C:\Windows\Fonts\malgunbd.ttf",
    };

    public static Candidates Find()
    {
        var regular = Combine(Run("fc-match", "-f", "%{file}", "sans"), LatinFallbacks);
        var bold = Combine(Run("fc-match", "-f", "%{file}", "sans:bold"), LatinBoldFallbacks);
        var korean = new List<string>();
        var koreanBold = new List<string>();
        // fc-match always names some file; only a non-empty list of Korean fonts makes it meaningful.
        string? koList = Run("fc-list", ":lang=ko", "file");
        // Each line of the list ends in a colon and perhaps a space; the split trims the space
        // first so that TrimEnd can reach the colon.
        if (!string.IsNullOrWhiteSpace(koList))
        {
            // The rest is left empty because the fixed paths must come after the installed files
            // added below.
            korean.AddRange(Combine(Run("fc-match", "-f", "%{file}", "sans:lang=ko"), Array.Empty<string>()));
            koreanBold.AddRange(Combine(Run("fc-match", "-f", "%{file}", "sans:bold:lang=ko"), Array.Empty<string>()));
            // Any other Korean file, in case the matched one is a collection we cannot read.
            foreach (var line in koList.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                korean.Add(line.TrimEnd(':'));
        }
        korean.AddRange(KoreanFallbacks);
        koreanBold.AddRange(KoreanBoldFallbacks);
        // A matched file can appear again in the fc-list output; Distinct keeps one entry for it.
        return new Candidates(regular, bold, korean.Distinct().ToList(), koreanBold.Distinct().ToList());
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
