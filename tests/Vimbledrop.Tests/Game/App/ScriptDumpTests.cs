/*
 * Checks the UI dump on the real game by two routes: a script's dump command in a running
 * GameWorld, and the --dump option of a whole GameRunner run. Both read the JSON file back and
 * look at the scene, the popups and whether buttons can be reached.
 */
using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.App;

public class ScriptDumpTests
{
    [Fact]
    public void A_script_opens_the_pause_popup_by_handler_and_dumps_what_it_shows()
    {
        using var w = new GameWorld();
        var file = Path.Combine(w.DataDir, "dumps", "pause.json");
        // Script times count from the start of the game clock, which may already have moved on, so
        // both commands are set relative to now.
        var t = w.Host.GameSeconds;
        // Invariant formatting keeps the decimal point in the times under any system language. The
        // second between the commands gives the popup time to open before it is dumped.
        w.Host.AddDriver(ScriptPlayer.Parse(FormattableString.Invariant($"at {t + 0.5} click OnClickPause\nat {t + 1.5} dump {file}\n")));
        w.Seconds(2);

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var j = doc.RootElement;
        Assert.Equal("Game", j.GetProperty("scene").GetString());
        Assert.Equal(["PopupPause"], j.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
        var texts = j.GetProperty("texts").EnumerateArray().ToList();
        var title = Assert.Single(texts, x => x.GetProperty("text").GetString() == "Paused");
        Assert.Equal("PopupPause", title.GetProperty("popup").GetString());
        Assert.True(title.GetProperty("fontPx").GetDouble() > 10);
        // Throws if two buttons share a handler, so each name below stands for one button.
        var buttons = j.GetProperty("buttons").EnumerateArray().ToDictionary(b => b.GetProperty("handler").GetString()!);
        // The popup's buttons take presses; the pause button lies under the popup's shade.
        Assert.True(buttons["OnClickResume"].GetProperty("reachable").GetBoolean());
        Assert.Equal("PopupPause", buttons["OnClickResume"].GetProperty("popup").GetString());
        Assert.False(buttons["OnClickPause"].GetProperty("reachable").GetBoolean());
    }

    [Fact]
    public void The_dump_option_writes_the_screen_at_the_end_of_a_headless_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-dump-run-" + Guid.NewGuid().ToString("N"));
        // The run is started with --offline, which affects a static flag; the earlier value is
        // kept here and put back in the finally block.
        var offline = Network.ForceOffline;
        try
        {
            var file = Path.Combine(dir, "end.json");
            // Skipping the splash lets 60 frames be enough to reach the game scene, and the dump
            // shows the state after the last of them.
            Assert.Equal(0, GameRunner.Run(CommandLine.Parse(["--headless", "--offline", "--skip-splash", "--seed", "4", "--frames", "60", "--data-dir", dir, "--dump", file])));
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var j = doc.RootElement;
            Assert.Equal("Game", j.GetProperty("scene").GetString());
            Assert.Empty(j.GetProperty("popups").EnumerateArray());
            Assert.Contains(j.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("handler").GetString() == "OnClickPause" && b.GetProperty("reachable").GetBoolean());
        }
        finally
        {
            Network.ForceOffline = offline;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
