/*
 * Drives the house video provider through load, show, countdown and close on a simulated engine
 * clock, using a view that only records what it is told. ReadyProvider brings the provider to the
 * point where a video is loaded; the tests then call Show and advance time through EngineWorld.
 * The buttons are clicked by invoking their onClick, with a frame run afterwards before the
 * outcome is checked.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Platform.Ads;

/// <summary>The player keeps the clock and the reward; the view the game supplies only draws what it is told.</summary>
public class HouseVideoPlayerTests
{
    private sealed class RecordingView : IHouseVideoView
    {
        public RecordingView(RectTransform root)
        {
            Backdrop = Make("Backdrop", root);
            Skip = Make("Skip", root);
            Close = Make("Close", root);
            // Close starts out inactive. Invoking onClick directly, as the test does, involves no
            // pointer or hit test.
            Close.gameObject.SetActive(false);
        }

        private static Button Make(string name, RectTransform root) => GameObject.CreateUI(name, root).AddComponent<Button>();

        public Vector2 Size => new(900, 1600);
        public Button Backdrop { get; }
        public Button Skip { get; }
        public Button Close { get; }
        public List<float> Progress { get; } = new();
        public List<int> SecondsLeft { get; } = new();
        public int Rewarded { get; private set; }

        public void Show(float seconds, float progress) => Progress.Add(progress);
        public void ShowSecondsLeft(int seconds) => SecondsLeft.Add(seconds);
        public void ShowRewarded() => Rewarded++;
    }

    private static HouseVideoProvider ReadyProvider(EngineWorld w, HouseVideoViewFactory? view)
    {
        // A fixed seed, a forced mode and a three-second video keep the run short and repeatable.
        var p = new HouseVideoProvider(new Random(1)) { ModeOverride = HouseVideoMode.On, VideoSeconds = 3, View = view };
        p.Initialize();
        p.Load("unit");
        // Loading is given two seconds of engine time to finish; the check after it stops a test
        // from going on with a provider that is not ready.
        w.Seconds(2);
        Assert.True(p.IsReady("unit"));
        return p;
    }

    [Fact]
    public void The_player_counts_down_through_the_view_and_rewards_once_when_the_end_card_closes()
    {
        using var w = new EngineWorld();
        RecordingView? view = null;
        // The factory keeps hold of the view it makes, so the test can read the record afterwards.
        var p = ReadyProvider(w, (root, duration) => view = new RecordingView(root));
        int rewards = 0;
        p.RewardReceived += (_, _, _) => rewards++;
        p.Show("unit", "test");
        Assert.NotNull(view);
        // Four seconds outlast the three-second video, so the countdown reaches 0 and the end card
        // is due.
        w.Seconds(4);
        Assert.Equal([3, 2, 1, 0], view!.SecondsLeft);
        Assert.Equal(1, view.Rewarded);
        // The view has already been told of the reward, but the game is not: RewardReceived waits
        // for the close.
        Assert.Equal(0, rewards);
        view.Close.onClick.Invoke();
        w.Frames(1);
        // A second click on the same button must not pay out again.
        view.Close.onClick.Invoke();
        w.Frames(1);
        Assert.Equal(1, rewards);
        Assert.Equal(0f, view.Progress[0]);
        Assert.Equal(1f, view.Progress[^1]);
        // Pairs each value with the one after it: 0, 0.5, 1 gives (0, 0.5) and (0.5, 1). Equal
        // neighbours are allowed.
        Assert.True(view.Progress.Zip(view.Progress.Skip(1)).All(pair => pair.First <= pair.Second), "progress never goes back");
    }

    [Fact]
    public void Without_a_view_from_the_game_a_ready_video_fails_to_show_and_stays_ready()
    {
        using var w = new EngineWorld();
        var p = ReadyProvider(w, view: null);
        AdError? failed = null;
        p.DisplayFailed += (_, e, _) => failed = e;
        p.Show("unit", "test");
        w.Frames(1);
        // The code is NotReady although the video is loaded, since there is nothing to draw it
        // with. The failed attempt must not use the video up.
        Assert.Equal(AdError.NotReady, failed?.Code);
        Assert.False(p.IsShowing);
        Assert.True(p.IsReady("unit"));
    }
}
