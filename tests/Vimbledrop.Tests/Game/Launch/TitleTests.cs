/*
 * Covers the title scene, which the launch opens when the remote file switches it on. The first
 * test runs the whole program from a command line and judges it by the JSON dumps its script
 * writes. The second drives a world frame by frame and checks how the back key, the settings popup
 * and the play button affect each other.
 */
using Vimbledrop.Launch;
using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Net;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Launch;

public class TitleTests
{
    private static string Scene => SceneManager.ActiveScene.name;

    [Fact]
    public void With_the_title_switched_on_a_headless_launch_shows_the_best_score_and_the_drop_button_starts_the_daily_drop()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-title-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Define.REMOTE_CONFIG_FILE), """{"USE_TITLE_SCENE":true}""");
        // The score is planted as a stored preference, and the title must show it as the text
        // 4820.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"ints":{"highscore_17":4820}}""");
        // The setting is static and the run is started with --offline, so its value is kept here
        // and put back in the finally block for other tests.
        var offline = Network.ForceOffline;
        try
        {
            var title = Path.Combine(dir, "title.json");
            var drop = Path.Combine(dir, "drop.json");
            // With remote values on disk the launch takes a little over 2 s, so the title is up by
            // the dump at 3.0. The click follows at 3.1, and 0.4 s later the second dump must show
            // the new scene. The 240 frames have to reach past 3.5 s, or the second file is not
            // written and reading it fails.
            File.WriteAllText(Path.Combine(dir, "script.txt"), $"at 3.0 dump {title}\nat 3.1 click OnClickDrop\nat 3.5 dump {drop}\n");
            Assert.Equal(0, GameRunner.Run(CommandLine.Parse(["--headless", "--offline", "--frames", "240", "--data-dir", dir, "--script", Path.Combine(dir, "script.txt")])));

            using (var doc = JsonDocument.Parse(File.ReadAllText(title)))
            {
                var j = doc.RootElement;
                Assert.Equal(Define.SCENE_TITLE, j.GetProperty("scene").GetString());
                Assert.Contains(j.GetProperty("texts").EnumerateArray(), t => t.GetProperty("text").GetString() == "4820");
                // Only reachable buttons are kept. The names are sorted before comparing, so their
                // order in the dump does not matter, but an extra or repeated handler fails the
                // test.
                var handlers = j.GetProperty("buttons").EnumerateArray().Where(b => b.GetProperty("reachable").GetBoolean())
                    .Select(b => b.GetProperty("handler").GetString()).ToList();
                Assert.Equal(["OnClickDrop", "OnClickPlay", "OnClickSetting"], handlers.Order());
            }
            using (var doc = JsonDocument.Parse(File.ReadAllText(drop)))
                Assert.Equal(Define.SCENE_DROP_GAME, doc.RootElement.GetProperty("scene").GetString());
        }
        finally
        {
            Network.ForceOffline = offline;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void On_the_title_the_back_key_closes_the_settings_and_otherwise_does_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-title-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Define.REMOTE_CONFIG_FILE), """{"USE_TITLE_SCENE":true}""");
        try
        {
            using var w = LaunchTests.Launch(dir, skipSplash: true);
            w.Frames(2);
            Assert.Equal(Define.SCENE_TITLE, Scene);
            var title = GameObject.FindFirstObjectByType<Vimbledrop.Launch.TitleScene>()!;

            // With no popup open, the key must neither leave the title nor open anything, hence
            // the check of scene and popup count together.
            w.Host.Input.KeyPress(Key.Escape);
            w.Frames(20);
            Assert.Equal((Define.SCENE_TITLE, 0), (Scene, TXPopup.GetPopupCount()));

            title.OnClickSetting();
            w.Frames(20);
            // Exactly one popup may be open, and it has to hang under the title's own popup
            // parent.
            var settings = Assert.IsType<PopupPause>(Assert.Single(TXPopup.listPopup));
            Assert.True(settings.transform.IsChildOf(title.popupParent));
            // No game behind it: no replay and no quit; the first visit's music points are added at once.
            w.Frames(20);
            Assert.Null(ScriptPlayer.ButtonCentre("OnClickReplay"));
            Assert.Null(ScriptPlayer.ButtonCentre("OnClickExit"));
            Assert.NotNull(ScriptPlayer.ButtonCentre("OnClickResume"));
            // The points are already in the total on the next line, before another frame runs.
            settings.OnClickYoutube();
            Assert.Equal(PopupPause.SOCIAL_POINTS, GameData.Instance.MusicPoint);
            // With no fly-in on the title, a toast above the popup tells the player.
            Assert.NotNull(Vimbledrop.UI.Toast.Current);
            Assert.True(Vimbledrop.UI.Toast.Current!.transform.IsChildOf(title.popupParent));
            Assert.Equal("+300 Music Points", Vimbledrop.UI.Toast.Current.label.text);
            // While it is open the title's buttons do nothing.
            TitleScene.OnClickPlay();
            w.Frames(2);
            Assert.Equal(Define.SCENE_TITLE, Scene);

            // Now the key has a popup to close: the count returns to 0 and the title stays.
            w.Host.Input.KeyPress(Key.Escape);
            w.Frames(30);
            Assert.Equal((Define.SCENE_TITLE, 0), (Scene, TXPopup.GetPopupCount()));

            TitleScene.OnClickPlay();
            w.Frames(2);
            Assert.Equal(Define.SCENE_GAME, Scene);
        }
        finally { Directory.Delete(dir, true); }
    }
}
