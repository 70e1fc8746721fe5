/*
 * Tests the data folder lock from three sides: between separate game processes, through GameRunner
 * on an unusable folder, and directly through DataFolderLock.TryTake. The process test starts an
 * endless game, waits until the lock can no longer be taken, and then expects a second game to
 * exit as busy. It kills the first game and expects a third to run to a normal end. StartGame
 * launches each process and Finish collects the exit code and error text of those that should end.
 */
using System.Diagnostics;
using Vimbledrop.App;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.App;

/// <summary>One game per data folder, with real processes: the second is refused at once, and a killed game never keeps the next one out.</summary>
[Collection(ProcessWide.Name)]
public class DataFolderLockTests
{
    /// <summary>
    /// Starts a headless game that plays itself for the given number of frames. Both output streams
    /// are redirected, so the caller must read them.
    /// </summary>
    private static Process StartGame(string dataDir, int seed, int frames)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vimbledrop.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", "--skip-splash", "--offline", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Code, string Error) Finish(Process p)
    {
        // Both streams are drained while waiting, since a child blocks once a redirected pipe is
        // full and would then never exit.
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        return (p.ExitCode, error.Result);
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_is_refused_and_a_killed_game_leaves_it_free()
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // Probing the lock holds it for a moment: a game that starts in that very moment is refused
        // as busy, and is started again (a game that ends any other way fails the test).
        var first = StartGame(dir.Path, 16, 2_000_000_000);
        Task<string> firstError = Task.FromResult("");
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                // The lambda below captures this per-attempt variable, because first is reassigned
                // when the game is started again.
                var started = first;
                firstError = started.StandardError.ReadToEndAsync();
                _ = started.StandardOutput.ReadToEndAsync();
                // The first game holds the folder once its lock cannot be taken here.
                WaitFor.Until(() =>
                {
                    if (started.HasExited) return true;
                    // A successful probe takes the lock itself, so it is disposed on return to let
                    // the game have it before the next poll.
                    using var probe = DataFolderLock.TryTake(dir.Path);
                    return probe is null;
                }, deadline: TimeSpan.FromSeconds(60));
                // Only a busy exit leads to another start, and the fifth attempt is the last. A
                // running game or any other exit code leaves the loop.
                if (!started.HasExited || started.ExitCode != DataFolderLock.ExitCodeBusy || attempt == 5) break;
                started.Dispose();
                first = StartGame(dir.Path, 16, 2_000_000_000);
            }
            if (first.HasExited) Assert.Fail($"the first game ended by itself (exit code {first.ExitCode}): {await firstError}");

            using var second = StartGame(dir.Path, 15, 200_000);
            var (code, error) = Finish(second);
            Assert.Equal(DataFolderLock.ExitCodeBusy, code);
            Assert.Contains("another game is already running on the data folder", error, StringComparison.Ordinal);
            Assert.False(first.HasExited, "the refused game stopped the running one");

            // Kill gives the game no chance to release the lock itself, so the third game can only
            // start if the lock ends with its owner.
            first.Kill();
            first.WaitForExit();
            using var third = StartGame(dir.Path, 15, 30);
            Assert.Equal(0, Finish(third).Code);
        }
        finally
        {
            // The first game has two billion frames to run, so a failed assertion must not leave
            // it behind.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.Dispose();
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_clear_error_at_once()
    {
        using var dir = new TempFolder();
        string notAFolder = dir.File("data");
        File.WriteAllText(notAFolder, "a file");
        var error = new StringWriter();
        var was = Console.Error;
        // Console.Error is shared by the whole process, so the writer is swapped only around the
        // run and put back in the finally.
        Console.SetError(error);
        int code;
        try { code = GameRunner.Run(CommandLine.Parse(["--headless", "--offline", "--skip-splash", "--frames", "30", "--data-dir", notAFolder])); }
        finally { Console.SetError(was); }
        Assert.Equal(2, code);
        Assert.Contains($"the data folder '{notAFolder}' cannot be one", error.ToString(), StringComparison.Ordinal);
        // The refusal must leave the user's file as it was.
        Assert.Equal("a file", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void The_lock_is_taken_once_and_free_again_when_let_go()
    {
        using var dir = new TempFolder();
        using (var held = DataFolderLock.TryTake(dir.Path))
        {
            Assert.NotNull(held);
            // The lock also excludes a second take within the same process, which yields null
            // instead of throwing.
            Assert.Null(DataFolderLock.TryTake(dir.Path));
        }
        using var again = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(again);
        // The lock file exists while the lock is held, and taking it twice leaves no temporary
        // files beside it.
        Assert.True(File.Exists(dir.File(DataFolderLock.FileName)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + AtomicFile.TempSuffix));
    }
}
