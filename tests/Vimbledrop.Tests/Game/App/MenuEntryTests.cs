/*
 * Runs the packaged install script with sh against a throwaway copy of the game folder and
 * inspects what it leaves behind. Install builds that folder under a fresh temp root, points the
 * script's data and config homes into it, and returns a snapshot taken before the root is deleted.
 * The tests then compare the snapshot's menu entry, icons, systemd units and recorded systemctl
 * calls. Nothing is installed into the real user's folders.
 */
using System.Diagnostics;
using Vimbledrop.Data;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.App;

/// <summary>The desktop menu entry the published folder carries, installed by its script.</summary>
[Collection(ProcessWide.Name)]
public class MenuEntryTests
{
    /// <summary>
    /// Climbs from the test binaries towards the root and takes the first folder holding
    /// packaging/vimbledrop.desktop, so it does not depend on how deep the build output lies.
    /// </summary>
    private static string Packaging()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "packaging", "vimbledrop.desktop"))) return Path.Combine(dir.FullName, "packaging");
        throw new InvalidOperationException("no packaging folder above the tests");
    }

    private static readonly string Sprites = Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites");

    /// <summary>
    /// Entry is the installed menu entry with the game folder's path replaced by GAME, or empty if
    /// none was written. Files is keyed by path relative to the temp root, such as
    /// data/applications/vimbledrop.desktop. Systemctl has one element per call, holding its
    /// arguments.
    /// </summary>
    private sealed record Installed(int Code, string Entry, string Output, Dictionary<string, byte[]> Files, List<string> Systemctl);

    // Runs the script from a copy of the published folder's parts, with its own data and config
    // folders and a stand-in systemctl that only records what it is asked.
    private static Installed Install(string folderName, params string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "vimbledrop-menu-" + Guid.NewGuid().ToString("N"));
        var game = Path.Combine(root, folderName);
        var bin = Path.Combine(root, "bin");
        Directory.CreateDirectory(Path.Combine(game, "Assets", "Sprites"));
        Directory.CreateDirectory(bin);
        try
        {
            foreach (var f in Directory.GetFiles(Packaging())) File.Copy(f, Path.Combine(game, Path.GetFileName(f)));
            foreach (var icon in Define.APP_ICON_FILES) File.Copy(Path.Combine(Sprites, icon), Path.Combine(game, "Assets", "Sprites", icon));
            var calls = Path.Combine(root, "systemctl.calls");
            File.WriteAllText(Path.Combine(bin, "systemctl"), $"#!/bin/sh\necho \"$*\" >> '{calls}'\n");
            // The shell finds a command through PATH only if it is executable, so without this bit
            // the recorder would be passed over.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, "systemctl"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var psi = new ProcessStartInfo("sh", [Path.Combine(game, "install-menu-entry.sh"), .. args]) { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
            // The recorder's folder comes first, so it hides the machine's own systemctl, while
            // the script still finds the ordinary tools in the other two.
            psi.Environment["PATH"] = bin + ":/usr/bin:/bin";
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit(10_000);
            var entry = Path.Combine(root, "data", "applications", "vimbledrop.desktop");
            // Listing a missing folder throws, so a home the script never created is dropped
            // first. The contents are read here because the finally block deletes the root.
            var files = new[] { "data", "config" }.Select(d => Path.Combine(root, d)).Where(Directory.Exists)
                .SelectMany(d => Directory.GetFiles(d, "*", SearchOption.AllDirectories))
                .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
            // The temp path differs in each run; replacing it with GAME lets the tests compare
            // whole lines. A missing call record means systemctl was not run and gives an empty
            // list.
            return new Installed(p.ExitCode, File.Exists(entry) ? File.ReadAllText(entry).Replace(game, "GAME", StringComparison.Ordinal) : "", output, files,
                File.Exists(calls) ? [.. File.ReadAllLines(calls)] : []);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_entry_starts_the_game_from_wherever_the_folder_is_and_its_icon_goes_into_the_icon_theme()
    {
        // The space in the folder name is deliberate: Exec has to quote the path, while Path takes
        // it bare.
        var installed = Install("Vimble drop");
        Assert.True(installed.Code == 0, installed.Output);
        var lines = installed.Entry.Split('\n');
        Assert.Contains("Exec=\"GAME/Vimbledrop\"", lines);
        Assert.Contains("Path=GAME", lines);
        Assert.Contains("Icon=" + Define.APP_ICON_THEME_NAME, lines);
        Assert.Contains("Type=Application", lines);
        // A version the common validators know (desktop-file-validate 0.26 refuses 1.5).
        Assert.Contains("Version=1.4", lines);
        Assert.DoesNotContain("@DIR@", installed.Entry);
        // Each picture must land byte for byte in the hicolor folder of its own size, under the
        // one name the entry's Icon line refers to.
        foreach (var (size, file) in new[] { ("16x16", "app_icon_16.png"), ("24x24", "app_icon_24.png"), ("32x32", "app_icon_32.png"), ("256x256", "app_icon.png") })
            Assert.Equal(File.ReadAllBytes(Path.Combine(Sprites, file)), installed.Files[Path.Combine("data", "icons", "hicolor", size, "apps", "vimbledrop.png")]);
        // Without --reminders no timer is written or turned on.
        Assert.Empty(installed.Systemctl);
        Assert.DoesNotContain(installed.Files.Keys, f => f.StartsWith("config", StringComparison.Ordinal));
    }

    [Fact]
    public void With_reminders_the_script_writes_and_enables_a_timer_that_runs_the_installed_binary()
    {
        var installed = Install("Vimble drop", "--reminders");
        Assert.True(installed.Code == 0, installed.Output);
        var units = Path.Combine("config", "systemd", "user");
        var service = System.Text.Encoding.UTF8.GetString(installed.Files[Path.Combine(units, "vimbledrop-reminders.service")]);
        var timer = System.Text.Encoding.UTF8.GetString(installed.Files[Path.Combine(units, "vimbledrop-reminders.timer")]);
        // Under (?m) the anchors match at line ends, so the whole ExecStart line is checked. The
        // unit text is not rewritten to GAME, hence the .* for the temp root.
        Assert.Matches("(?m)^ExecStart=\".*/Vimble drop/Vimbledrop\" --deliver-notifications$", service);
        Assert.DoesNotContain("play", service);
        // Fires at minutes 0, 15, 30 and 45 of each hour.
        Assert.Contains("OnCalendar=*:0/15", timer);
        Assert.Contains("WantedBy=timers.target", timer);
        // The order matters: systemd has to reload before it can enable a unit file that was just
        // written.
        Assert.Equal(["--user daemon-reload", "--user enable --now vimbledrop-reminders.timer"], installed.Systemctl);
    }

    /// <summary>
    /// Both names hold characters with a special meaning inside a quoted Exec value. The script
    /// must fail and also leave no entry behind.
    /// </summary>
    [Theory]
    [InlineData("price$5")]
    [InlineData("say\"hi\"")]
    public void A_folder_whose_path_the_entry_would_have_to_escape_is_refused(string folderName)
    {
        var installed = Install(folderName);
        Assert.NotEqual(0, installed.Code);
        Assert.Equal("", installed.Entry);
    }
}
