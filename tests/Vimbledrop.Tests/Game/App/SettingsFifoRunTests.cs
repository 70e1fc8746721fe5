/*
 * Puts a named pipe where the game expects a regular file, once as its settings and once as its
 * script, and checks that the run does not hang. Opening a pipe for reading normally blocks until
 * a writer appears, so each run goes on a worker task raced against a 60 second delay. The
 * settings pipe is tolerated with a warning, while the script pipe ends the run with exit code 2.
 */
using System.Diagnostics;
using Vimbledrop.App;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Game.App;

public class SettingsFifoRunTests
{
    [Fact]
    public async Task A_run_whose_settings_file_is_a_FIFO_plays_on_defaults_and_leaves_it_there()
    {
        using var dir = new TempFolder();
        var prefs = dir.File(PrefsStore.FileName);
        using (var mk = Process.Start("mkfifo", prefs)) mk.WaitForExit();
        using var log = new LogCapture();
        try
        {
            var run = Task.Run(() => GameRunner.Run(CommandLine.Parse(["--headless", "--offline", "--skip-splash", "--frames", "30", "--data-dir", dir.Path])));
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) != run)
            {
                // Opening the write end and closing it releases a reader blocked on the pipe, so
                // the stuck run does not linger after the failure.
                using (new FileStream(prefs, FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("the run hung on the settings file");
            }
            Assert.Equal(0, await run);
            Assert.Contains(log.Warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
            // Probing the path again after the run shows that the pipe is still there and was not
            // replaced by a saved settings file.
            Assert.Equal(FileProbe.Outcome.Refused, FileProbe.TryRead(prefs, PrefsStore.MaxFileBytes, null, out _, out var why));
            Assert.Equal("it is not a regular file", why);
        }
        finally
        {
            // The offline switch is static state that outlives the run, so it is put back for the
            // tests that follow.
            Vimbledrop.Engine.Net.Network.ForceOffline = false;
        }
    }

    [Fact]
    public async Task A_script_that_is_a_FIFO_is_refused_at_once()
    {
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        using (var mk = Process.Start("mkfifo", script)) mk.WaitForExit();
        var error = new StringWriter();
        var was = Console.Error;
        // Console.Error is shared by the whole process, so the earlier writer is kept and restored
        // in the finally block.
        Console.SetError(error);
        try
        {
            var run = Task.Run(() => GameRunner.Run(CommandLine.Parse(["--headless", "--offline", "--skip-splash", "--frames", "30", "--data-dir", dir.File("data"), "--script", script])));
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) != run)
            {
                using (new FileStream(script, FileMode.Open, FileAccess.Write)) { }
                Assert.Fail("the run hung on the script");
            }
            Assert.Equal(2, await run);
            Assert.Contains("it is not a regular file", error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(was);
            Vimbledrop.Engine.Net.Network.ForceOffline = false;
        }
    }
}
