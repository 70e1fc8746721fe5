/*
 * Drives rewarded videos with scripts and the autoplay bot rather than by calling the player.
 * VideoFixture.Show waits for a loaded video and returns its player; a driver added to the host
 * then acts while Seconds steps the frames. The two counters raised by the callbacks tell the
 * outcomes apart: a watched video gives one reward and one close, a skipped one only a close.
 */
using System.Globalization;
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Game;
using Vimbledrop.Tests.Game;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Services;

public class VideoAutomationTests
{
    /// <summary>
    /// Builds one script line, ended by a newline so that lines can be joined. At(2.5, "click X")
    /// gives "at 2.5 click X", with a point in any culture.
    /// </summary>
    private static string At(double seconds, string action) => string.Format(CultureInfo.InvariantCulture, "at {0:0.###} {1}\n", seconds, action);

    [Fact]
    public void A_script_clicks_the_close_button_by_its_handler_once_the_reward_is_in()
    {
        using var v = VideoFixture.Start("on");
        int rewards = 0, closes = 0;
        var player = v.Show(() => rewards++, () => closes++, "Revive");
        // Script times count from the start of the host's game clock, not from the opening of the
        // video, so this offset goes into both.
        var shownAt = v.World.Host.GameSeconds;
        // Too early: the close button is not there yet, so the press finds nothing and the video goes on.
        v.World.Host.AddDriver(ScriptPlayer.Parse(
            At(shownAt + 1, "click " + HouseVideoPlayer.CloseHandler) +
            At(shownAt + player.Duration + 0.8, "click " + HouseVideoPlayer.CloseHandler)));
        v.Seconds(2);
        Assert.True(v.Videos.IsShowing);
        Assert.Contains(v.Warnings, l => l.Message.Contains("no active button with handler 'OnClickCloseVideo'"));
        // Together with the 2 seconds above this passes the second click, due 0.8 s after the
        // video's end.
        v.Seconds(player.Duration);
        Assert.False(v.Videos.IsShowing);
        Assert.Equal((1, 1), (rewards, closes));
        Assert.Equal(0, v.Videos.Stats.Clicks);
    }

    [Fact]
    public void A_script_skips_by_its_handler_and_escape_skips_without_reaching_the_play_field()
    {
        using var v = VideoFixture.Start("on");
        int rewards = 0, closes = 0;
        v.Show(() => rewards++, () => closes++, "Skin_2");
        v.World.Host.AddDriver(ScriptPlayer.Parse(At(v.World.Host.GameSeconds + 1, "click " + HouseVideoPlayer.SkipHandler)));
        v.Seconds(1.5f);
        Assert.Equal((0, 1), (rewards, closes));

        Assert.True(v.RunUntil(() => v.Ads.IsRewardVideoLoaded(), 3));
        v.Show(() => rewards++, () => closes++, "Skin_2");
        // With a pause popup available, an Escape that reached the play field could open one,
        // which gives the popup count of zero below its meaning.
        PrefabPool.Instance.m_popupPause = TestPopup.Template();
        v.Seconds(0.5f);
        v.World.Host.Input.KeyPress(Key.Escape);
        v.Seconds(0.5f);
        Assert.Equal((0, 2), (rewards, closes));
        Assert.Equal(0, TXPopup.GetPopupCount());
        Assert.Equal(2, v.Videos.Stats.Skips);
    }

    [Fact]
    public void The_autoplay_bot_watches_a_video_to_the_end_and_closes_it()
    {
        using var v = VideoFixture.Start("on");
        int rewards = 0, closes = 0;
        var player = v.Show(() => rewards++, () => closes++, "Revive");
        v.World.Host.AddDriver(new AutoplayBot(3));
        v.Seconds(player.Duration - 0.5f);
        Assert.Equal((0, 0), (rewards, closes));
        // This runs to 1.5 s past the end, which leaves the bot time to find the close button and
        // press it.
        v.Seconds(2);
        Assert.Equal((1, 1), (rewards, closes));
        Assert.Equal(0, v.Videos.Stats.Clicks);
        Assert.False(v.Videos.IsShowing);
    }
}
