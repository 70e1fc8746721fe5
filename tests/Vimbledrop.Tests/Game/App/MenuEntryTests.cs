/*
 * Runs install-menu-entry.sh on a copy of the packaging folder and checks the desktop entry it
 * writes. Install does the work in a temporary folder and returns the exit code with the entry's
 * text, which the tests compare. It needs sh on the machine.
 */
using System.Diagnostics;

namespace Vimbledrop.Tests.Game.App;

/// <summary>The desktop menu entry the published folder carries, installed by its script.</summary>
public class MenuEntryTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds
    /// packaging/vimbledrop.desktop, so it does not depend on the working directory.
    /// </summary>
    private static string Packaging()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "packaging", "vimbledrop.desktop"))) return Path.Combine(dir.FullName, "packaging");
        throw new InvalidOperationException("no packaging folder above the tests");
    }

    private static (int code, string entry) Install(string folderName)
    {
        var root = Path.Combine(Path.GetTempPath(), "vimbledrop-menu-" + Guid.NewGuid().ToString("N"));
        var game = Path.Combine(root, folderName);
        Directory.CreateDirectory(game);
        try
        {
            foreach (var f in Directory.GetFiles(Packaging())) File.Copy(f, Path.Combine(game, Path.GetFileName(f)));
            var psi = new ProcessStartInfo("sh", [Path.Combine(game, "install-menu-entry.sh")]) { RedirectStandardOutput = true, RedirectStandardError = true };
            // XDG_DATA_HOME is where a user's menu entries live, so the script writes under the
            // temporary root and leaves the real menu alone.
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            var entry = Path.Combine(root, "data", "applications", "vimbledrop.desktop");
            // The random folder path becomes GAME so that the expected lines can be fixed text. A
            // missing entry is returned as an empty string.
            return (p.ExitCode, File.Exists(entry) ? File.ReadAllText(entry).Replace(game, "GAME", StringComparison.Ordinal) : "");
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_entry_starts_the_game_and_shows_its_icon_from_wherever_the_folder_is()
    {
        // The space in the name is deliberate: the Exec line needs quotes around such a path,
        // while Path and Icon take it bare.
        var (code, entry) = Install("Vimble drop");
        Assert.Equal(0, code);
        var lines = entry.Split('\n');
        Assert.Contains("Exec=\"GAME/Vimbledrop\"", lines);
        Assert.Contains("Path=GAME", lines);
        Assert.Contains("Icon=GAME/Assets/Sprites/app_icon.png", lines);
        Assert.Contains("Type=Application", lines);
        Assert.DoesNotContain("@DIR@", entry);
    }

    /// <summary>
    /// The dollar sign and the double quote are special inside a quoted Exec value. The script must
    /// fail and leave no entry behind.
    /// </summary>
    [Theory]
    [InlineData("price$5")]
    [InlineData("say\"hi\"")]
    public void A_folder_whose_path_the_entry_would_have_to_escape_is_refused(string folderName)
    {
        var (code, entry) = Install(folderName);
        Assert.NotEqual(0, code);
        Assert.Equal("", entry);
    }
}
