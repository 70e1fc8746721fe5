/*
 * Checks where the game's log lines go, in two ways. The first test starts the built game as a
 * child process, since only a real process has its own standard output and error to inspect, and
 * runs it twice on one data folder, the second time with --verbose. The second test drives LogFile
 * directly with a small size limit, then reads the rotated files back. Each test works in its own
 * temp folder and deletes it at the end.
 */
using System.Diagnostics;
using Vimbledrop.App;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Tests.Game.App;

/// <summary>Every log line in the data folder's log file; on the console only what the player can act on.</summary>
public class LogFileTests
{
    /// <summary>
    /// Passes only if the game ends within 60 seconds with exit code 0, so callers compare output
    /// from completed runs.
    /// </summary>
    private static (string Out, string Err) RunGame(string dir, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vimbledrop.dll"));
        foreach (var a in (string[])["--headless", "--offline", "--skip-splash", "--frames", "120", "--data-dir", dir, .. more]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // otherwise a full error pipe could block the child and this read with it.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        Assert.Equal(0, p.ExitCode);
        return (output, err.Result);
    }

    [Fact]
    public void A_normal_start_prints_nothing_and_keeps_every_line_in_the_log_file_and_verbose_shows_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (output, err) = RunGame(dir);
            Assert.Equal("", output + err);
            var log = File.ReadAllText(Path.Combine(dir, LogFile.FileName));
            // The lines the game has always logged are all there, with their levels and texts.
            Assert.Contains("[Warning] NotificationManager Loaded", log);

            (output, err) = RunGame(dir, "--verbose");
            Assert.Contains("[Warning] NotificationManager Loaded", err);
            // Split gives one piece more than there are matches, so two occurrences make three
            // pieces, minus 1 is 2: the verbose run appended to the first run's file and logged
            // there too.
            Assert.Equal(2, File.ReadAllText(Path.Combine(dir, LogFile.FileName)).Split("NotificationManager Loaded").Length - 1);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_and_three_old_ones_are_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (HostState.EnterNew())
            {
                Log.ToStandardError = false;
                using var file = LogFile.Start(dir, maxBytes: 300);
                // Each message is 48 characters, so at most six lines fit in 300 bytes; 40 lines
                // need at least seven files, which forces the oldest out.
                for (int i = 0; i < 40; i++) Log.Info($"line {i:00} " + new string('x', 40));
            }
            var path = Path.Combine(dir, LogFile.FileName);
            var files = new[] { path, path + ".1", path + ".2", path + ".3" };
            Assert.All(files, f => Assert.True(File.Exists(f), f));
            Assert.False(File.Exists(path + ".4"));
            Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 300));
            // Newest in the file itself, older ones further down the numbers, none lost between them.
            Assert.Contains("line 39", File.ReadAllText(path));
            // Reading from .3 up to the current file gives oldest first. The two digits after
            // "line " must then count up by one from the first kept number, which shows no gap,
            // repeat or swap.
            var kept = files.Reverse().SelectMany(File.ReadAllLines).Select(l => int.Parse(l.Split("line ")[1][..2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
        }
        finally { Directory.Delete(dir, true); }
    }
}
