/*
 * These tests drive AdsManager through VideoFixture, which runs a game with the house video
 * provider in a chosen mode: on, fail or off. A video is loaded first, then shown with a reward
 * and a close callback, then skipped or watched to its end card and closed; closing requests the
 * next one. The tests follow this path through v.Loads, the times of load requests, through logged
 * warnings, and through EventLog or analytics.jsonl. Time is the engine's, so waits are counted in
 * frames.
 */
using System.Text.Json;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Services;

public class AdsManagerTests
{
    /// <summary>
    /// The length of one frame in seconds, used as the tolerance for times that can fall on either
    /// side of a frame.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void Failed_loads_retry_after_2_4_and_8_seconds_and_a_success_starts_the_back_off_again()
    {
        using var v = VideoFixture.Start("fail");
        Assert.True(v.RunUntil(() => v.WarningTimes("OnRewardedAdLoadFailedEvent :: ").Length == 3, 20));
        Assert.Equal(3, v.Ads.rewardedAdsRetryCount);
        // The switch comes while the manager waits out its third delay, so the fourth request is
        // the first to succeed.
        Prefs.SetString(HouseVideoProvider.PrefsKey, "on");
        Assert.True(v.RunUntil(() => v.WarningTimes("OnRewardedAdLoadedEvent").Length == 1, 12));
        Assert.Equal(0, v.Ads.rewardedAdsRetryCount);

        var fails = v.WarningTimes("OnRewardedAdLoadFailedEvent :: ");
        Assert.Equal(4, v.Loads.Count);
        // Request i + 1 must follow failure i by 2, 4 and 8 seconds for i = 0, 1 and 2, give or
        // take a frame or two. The delay runs from the failure, not from the request before it.
        for (int i = 0; i < 3; i++)
            Assert.InRange(v.Loads[i + 1] - fails[i], Math.Pow(2, i + 1) - Frame, Math.Pow(2, i + 1) + 2 * Frame);

        // After the success, the next failure waits 2 seconds again.
        Prefs.SetString(HouseVideoProvider.PrefsKey, "fail");
        var player = v.Show(null, null, "Test");
        v.Seconds(0.5f);
        v.Press(HouseVideoPlayer.SkipHandler);
        // Closing the skipped video makes request 5, which fails under the new setting, and
        // request 6 is its retry. That is why Loads[5] is measured against fails[3], the fourth
        // failure.
        Assert.True(v.RunUntil(() => v.Loads.Count == 6, 6));
        fails = v.WarningTimes("OnRewardedAdLoadFailedEvent :: ");
        Assert.Equal(4, fails.Length);
        Assert.Equal(1, v.Ads.rewardedAdsRetryCount);
        Assert.InRange(v.Loads[5] - fails[3], 2 - Frame, 2 + 2 * Frame);
    }

    [Fact]
    public void A_reward_is_handed_over_as_the_end_card_closes_then_each_callback_runs_once_and_the_next_video_loads()
    {
        using var v = VideoFixture.Start("on");
        var calls = new List<string>();
        var player = v.Show(() => calls.Add("reward"), () => calls.Add("close"), "Revive");
        // Showing uses up the loaded video, so none is ready until the next load completes.
        Assert.False(v.Ads.IsRewardVideoLoaded());
        v.WatchToEnd(player);
        // Earned, but the end card is still up: the game's reward effects would play behind it.
        Assert.True(player.Rewarded);
        Assert.Empty(calls);
        Assert.Single(v.Loads);

        v.Press(HouseVideoPlayer.CloseHandler);
        Assert.Equal(["reward", "close"], calls);
        Assert.False(v.Videos.IsShowing);
        // The second request is made by the closing itself; no frame has to pass for it beyond
        // those of the press.
        Assert.Equal(2, v.Loads.Count);
        Assert.True(v.RunUntil(() => v.Ads.IsRewardVideoLoaded(), 2));
        v.Seconds(1);
        // One more second, with a new video loaded, shows that the old callbacks are not run
        // again.
        Assert.Equal(["reward", "close"], calls);
    }

    [Fact]
    public void Skipping_closes_without_a_reward_and_the_impression_is_still_paid()
    {
        using var v = VideoFixture.Start("on");
        int rewards = 0, closes = 0;
        var player = v.Show(() => rewards++, () => closes++, "MusicPointAds");
        v.Seconds(1.5f);
        v.Press(HouseVideoPlayer.SkipHandler);
        // Waits past the moment when the reward would have been due had the video run on.
        v.Seconds(player.Duration);
        Assert.Equal((0, 1), (rewards, closes));
        Assert.Equal(1, v.Videos.Stats.Skips);
        var names = EventLog.Recent.Select(e => e.name).ToList();
        // The impression was logged although the video was skipped; completion events must be
        // missing from both services.
        Assert.Contains("ad_impression", names);
        Assert.DoesNotContain("RVComplete", names);
        Assert.DoesNotContain("af_rv_complete", names);
        Assert.Contains(v.Warnings, l => l.Message.StartsWith("OnRewardedAdHiddenEvent ", StringComparison.Ordinal));
    }

    [Fact]
    public void Showing_with_no_video_ready_logs_it_runs_only_the_close_callback_and_requests_nothing()
    {
        using var v = VideoFixture.Start("on");
        // The first request is already under way but unfinished. Showing now must neither wait for
        // it nor start another, so the count is still one at the end.
        Assert.Single(v.Loads);
        Assert.False(v.Ads.IsRewardVideoLoaded());
        int rewards = 0, closes = 0;
        v.Ads.ShowRewardVideo(() => rewards++, () => closes++, "Skin_3");
        Assert.Equal((0, 1), (rewards, closes));
        Assert.Contains(v.Warnings, l => l.Message == "RewardedAd is Not Ready");
        v.Seconds(2);
        Assert.False(v.Videos.IsShowing);
        Assert.True(v.Ads.IsRewardVideoLoaded());
        Assert.Single(v.Loads);
        Assert.Equal((0, 1), (rewards, closes));
    }

    [Fact]
    public void The_events_of_a_watched_video_reach_the_log_in_order_with_their_values()
    {
        using var v = VideoFixture.Start("on");
        var w = v.World;
        // Filled from inside the reward callback. Finding RVStart there shows that the game gets
        // its reward before the view and completion events are logged.
        string? lastBeforeReward = null;
        var player = v.Show(() => lastBeforeReward = EventLog.Recent[^1].name, null, "Revive");
        v.Seconds(1);
        v.Press(HouseVideoPlayer.VideoHandler);
        // A second press on the same video must add nothing: the list below has a single
        // af_ad_click.
        v.Press(HouseVideoPlayer.VideoHandler);
        v.WatchToEnd(player);
        v.Press(HouseVideoPlayer.CloseHandler);
        Assert.Equal("RVStart", lastBeforeReward);

        // The whole file is read and compared, one JSON object per line, so an extra event fails
        // the test as surely as a missing one.
        var lines = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (service: e.GetProperty("service").GetString(), name: e.GetProperty("name").GetString(), p: e.GetProperty("params")))
            .ToList();
        Assert.Equal(
        [
            ("analytics", "ad_impression"), ("attribution", "ad_revenue"),
            ("attribution", "af_ad_click"), ("analytics", "RVStart"),
            ("attribution", "af_ad_view"), ("attribution", "af_rv_complete"), ("analytics", "RVComplete"),
        ], lines.Select(l => (l.service, l.name)));

        // Keeps the parameters in written order, so order is checked too. Numbers are formatted
        // with the invariant culture, or 0.0125 would get a comma on some machines.
        static List<(string, string)> Params(JsonElement p) =>
            p.EnumerateObject().Select(x => (x.Name, x.Value.ValueKind == JsonValueKind.Number ? x.Value.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture) : x.Value.GetString()!)).ToList();
        Assert.Equal(
        [
            ("ad_platform", "HouseMediation"), ("ad_source", "HouseVideo"), ("ad_unit_name", Define.REWARDED_AD_UNIT_ID),
            ("ad_format", "REWARDED"), ("value", "0.0125"), ("currency", "USD"),
        ], Params(lines[0].p));
        Assert.Equal(
        [
            ("monetization_network", "HouseVideo"), ("mediation_network", "HouseMediation"), ("currency", "USD"), ("revenue", "0.0125"),
            ("ad_unit", Define.REWARDED_AD_UNIT_ID), ("ad_type", "REWARDED"), ("placement", "Revive"),
        ], Params(lines[1].p));
        foreach (var i in new[] { 2, 4, 5 }) Assert.Equal([("af_adrev_ad_type", "Reward")], Params(lines[i].p));
        foreach (var i in new[] { 3, 6 }) Assert.Equal([("Placement", "Revive")], Params(lines[i].p));
    }

    [Fact]
    public void A_disabled_manager_hears_no_provider_events_until_it_is_enabled_again()
    {
        using var v = VideoFixture.Start("on");
        v.Ads.enabled = false;
        // The provider finishes its load regardless of the disabled manager, so the missing
        // warning below means the event was not heard, not that it never happened.
        Assert.True(v.RunUntil(() => v.Videos.IsReady(Define.REWARDED_AD_UNIT_ID), 3));
        v.Seconds(0.5f);
        Assert.Empty(v.WarningTimes("OnRewardedAdLoadedEvent"));
        v.Ads.enabled = true;
        int closes = 0;
        // The video loaded in the meantime can be shown, and its hidden event arrives once. A
        // manager that subscribed twice would log two.
        v.Show(null, () => closes++, "Test");
        v.Press(HouseVideoPlayer.SkipHandler);
        Assert.Equal(1, closes);
        Assert.Single(v.WarningTimes("OnRewardedAdHiddenEvent "));
    }

    [Fact]
    public void Offline_no_video_is_requested_not_even_after_a_closed_show()
    {
        // The connection check is replaced before the game starts, so that even the first request
        // sees it as offline.
        using var v = VideoFixture.Start(_ => AdsManager.IsOnline = () => false);
        v.Seconds(4);
        Assert.Empty(v.Loads);
        Assert.False(v.Ads.IsRewardVideoLoaded());
        // The flag stays set because no first request was made. Coming back online does not start
        // one by itself within the next four seconds.
        Assert.True(v.Ads.isFirstLoadRV);
        AdsManager.IsOnline = () => true;
        v.Seconds(4);
        Assert.Empty(v.Loads);
    }

    /// <summary>
    /// In "fail" mode the provider initialises and requests go out, but no video becomes ready. In
    /// "off" mode it does not initialise and nothing is requested. The first-load flag is cleared
    /// in all three modes.
    /// </summary>
    [Theory]
    [InlineData("on", "True", true)]
    [InlineData("fail", "True", false)]
    [InlineData("off", "False", false)]
    public void The_provider_setting_decides_whether_videos_become_ready(string mode, string initialised, bool ready)
    {
        using var v = VideoFixture.Start(mode);
        v.Seconds(4);
        Assert.Contains(v.Warnings, l => l.Message == "OnAdsSdkInitializedEvent : " + initialised);
        Assert.Equal(ready, v.Ads.IsRewardVideoLoaded());
        Assert.Equal(mode != "off", v.Loads.Count > 0);
        Assert.False(v.Ads.isFirstLoadRV);
    }

    [Fact]
    public void The_command_line_setting_wins_over_the_stored_one()
    {
        using var v = VideoFixture.Start(s =>
        {
            // The two settings contradict each other on purpose: a video can become ready only if
            // the override is the one obeyed.
            s.SetString(HouseVideoProvider.PrefsKey, "fail");
            ((HouseVideoProvider)RewardedVideos.Provider).ModeOverride = HouseVideoMode.On;
        });
        Assert.True(v.RunUntil(() => v.Ads.IsRewardVideoLoaded(), 3));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(7.5)]
    [InlineData(60)]
    public void Regaining_focus_reports_the_seconds_away_on_the_engines_clock(double seconds)
    {
        double? away = null;
        using var w = new GameWorld(prepare: _ =>
        {
            AdsManager.OnReturnToApp = s => away = s;
        });
        w.Host.Input.Focus(false);
        w.Frames(1);
        // Losing focus alone reports nothing; the time away is handed over on return.
        Assert.Null(away);
        w.Seconds((float)seconds);
        w.Host.Input.Focus(true);
        w.Frames(1);
        // Focus changes take effect on frames, so the measured time may be off by up to one and a
        // half of them.
        Assert.Equal(seconds, away!.Value, 1.5 / 60);
    }

    [Fact]
    public void While_a_video_plays_the_play_field_takes_no_input_and_a_tap_counts_as_a_click_once()
    {
        using var v = VideoFixture.Start("on");
        var w = v.World;
        // Waits until the ball on the line is nearly full size, when a tap would normally drop it.
        // Otherwise the missing drops below could be due to an unready ball.
        w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForMouseDown && w.Gm.m_curObject != null && w.Gm.m_curObject.transform.localScale.X > 0.99f, 3);
        var player = v.Show(null, null, "Test");
        for (int i = 0; i < 2; i++)
        {
            w.Press(new System.Numerics.Vector2(100, 0));
            v.Frame();
            w.Release(new System.Numerics.Vector2(100, 0));
            v.Seconds(0.5f);
        }
        Assert.Equal(0, w.Gm.DropCount);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        Assert.Equal(1, v.Videos.Stats.Clicks);
        Assert.Single(EventLog.Recent, e => e.name == "RVStart");
        v.WatchToEnd(player);
        v.Press(HouseVideoPlayer.CloseHandler);
        // The same spot drops a ball once the video is closed, so it was the video that held the
        // input back.
        w.DropAt(100);
        Assert.Equal(1, w.Gm.DropCount);
    }
}
