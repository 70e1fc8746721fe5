/*
 * One scripted session is played from launch to the review popup, and every line of
 * analytics.jsonl is then compared with a fixed table. The stored values are prepared so that each
 * step causes known events: an install date one day back, a best just under 1000 and enough music
 * points to buy a track. The steps must keep their order, because the table lists the events in
 * the order they are written. Line turns each JSON object into text that can be compared.
 */
using System.Globalization;
using System.Text.Json;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Services;
using Vimbledrop.Tests.Game.Launch;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Services;

public class AnalyticsSessionTests
{
    /// <summary>A line of analytics.jsonl without its time: service, name, then each parameter with its JSON kind.</summary>
    private static string Line(JsonElement e)
    {
        // Strings are kept with their value, but numbers become <number>, so the table checks that
        // ad_impression sends value as a number and ad_revenue sends it too, without fixing the
        // amount. Any other kind shows by name and fails the comparison.
        var ps = e.GetProperty("params").EnumerateObject().Select(p => p.Value.ValueKind switch
        {
            JsonValueKind.String => $"{p.Name}=\"{p.Value.GetString()}\"",
            JsonValueKind.Number => $"{p.Name}=<number>",
            var k => $"{p.Name}=<{k}>",
        });
        // An event without parameters would end in a space, which TrimEnd takes off.
        return $"{e.GetProperty("service").GetString()} {e.GetProperty("name").GetString()} {string.Join(" ", ps)}".TrimEnd();
    }

    [Fact]
    public void A_scripted_session_writes_the_events_of_the_table_with_their_names_parameters_and_types()
    {
        var today = LaunchTests.FirstOpen.Date;
        // One day between install and first open is what makes the launch log StrictRetentionDay1.
        var install = today.AddDays(-1);
        // An empty board with score 995 and a level-4 ball on the line. The score is not zero, so
        // the record is resumed.
        var save = """{"lv":[],"pos":[],"vel":[],"nxtLv":1,"curLv":4,"maxLv":4,"score":995,"useItem":false,"hammerUsed":0}""";
        using var w = LaunchTests.Launch(prepare: s =>
        {
            s.SetString(Define.KEY_FIRST_INSTALL, install.Ticks.ToString(CultureInfo.InvariantCulture));
            s.SetString(Define.KEY_SAVED_DATA, save);
            s.SetInt(Define.KEY_HIGHSCORE, 995);
            // Agrees with the best of 995, which holds four whole steps of 200.
            s.SetInt(Define.KEY_HIGHSCORE_200, 4);
            s.SetInt(Define.KEY_MUSIC_POINT, 3000);
            s.SetString(HouseVideoProvider.PrefsKey, "on");
        });
        Assert.True(w.RunUntil(() => SceneManager.ActiveScene.name == Define.SCENE_GAME, 10));
        w.Frames(5);
        Assert.Equal(995, w.Data.NowScore);

        // A drop of the level-4 ball (8 points) lifts the first best past 1000.
        w.DropAt(-200);
        w.Seconds(1);

        // The studio's pages from the pause popup: the first tap on each is rewarded.
        w.Gm.OnClickPause();
        w.Frames(20);
        var pause = TXPopup.FindPopup<PopupPause>()!;
        pause.OnClickYoutube();
        // The second tap logs a click but no second "Rewarded" line, as the table shows.
        pause.OnClickYoutube();
        pause.OnClickFacebook();
        pause.OnClickResume();
        w.Seconds(2);

        // The music shop: buy track 1, then a video for music points, tapped while it plays and watched.
        w.Gm.OnClickMusic();
        w.Frames(20);
        var shop = TXPopup.FindPopup<PopupMusic>()!;
        shop.OnClickMusic(shop.m_areaMusics.First(m => m.m_musicIdx == 1));
        shop.OnClickBuy();
        // The video loads in the background, and tapping the offer before it is ready would log
        // none of the video events.
        Assert.True(w.RunUntil(() => AdsManager.Instance.IsRewardVideoLoaded(), 5));
        shop.OnClickPointAds();
        w.Frames(2);
        var player = w.Videos.Player!;
        Press(w, HouseVideoPlayer.VideoHandler);
        // The video must run until the reward is earned before the close button is pressed; a skip
        // would leave out the completion events.
        Assert.True(w.RunUntil(() => player.Rewarded, player.Duration + 1));
        w.Seconds(0.5f);
        Press(w, HouseVideoPlayer.CloseHandler);
        w.Seconds(1);
        shop.OnClickClose();
        w.Seconds(1);

        // The review request: the rate button.
        var review = TXPopup.Create<PopupReview>(PrefabPool.Instance.m_popupReview!, w.Gm.m_parentPopup)!;
        w.Frames(20);
        review.OnClickHighScore();
        w.Frames(20);

        var lines = File.ReadAllLines(Path.Combine(w.DataDir, "analytics.jsonl"))
            .Select(l => { using var d = JsonDocument.Parse(l); return Line(d.RootElement); }).ToList();
        // Language and country depend on the machine, so the expected values are read from the
        // running program instead of being written into the table.
        string language = Vimbledrop.Engine.Localization.Localization.DeviceLanguage;
        string locale = TXNative.UserLocaleCountryCode;
        string[] table =
        [
            "analytics user_property name=\"LaunchCount\" value=\"1\"",
            $"analytics user_property name=\"Language\" value=\"{language}\"",
            $"analytics user_property name=\"Locale\" value=\"{locale}\"",
            "analytics user_property name=\"FirstOpenDate\" value=\"" + LaunchTests.FirstOpen.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + "\"",
            "analytics StrictRetentionDay1",
            "analytics screen_view Splash=\"Splash\"",
            "attribution af_score_1000 af_score=\"1000\"",
            "analytics Click Youtube",
            "analytics Click Youtube Rewarded",
            "analytics Click Youtube",
            "analytics Click Facebook",
            "analytics Click Facebook Rewarded",
            "analytics Buy BGM_1",
            $"analytics ad_impression ad_platform=\"{w.Videos.MediationName}\" ad_source=\"{HouseVideoProvider.NetworkName}\" ad_unit_name=\"{Define.REWARDED_AD_UNIT_ID}\" ad_format=\"REWARDED\" value=<number> currency=\"USD\"",
            $"attribution ad_revenue monetization_network=\"{HouseVideoProvider.NetworkName}\" mediation_network=\"{w.Videos.MediationName}\" currency=\"USD\" revenue=<number> ad_unit=\"{Define.REWARDED_AD_UNIT_ID}\" ad_type=\"REWARDED\" placement=\"MusicPointAds\"",
            "attribution af_ad_click af_adrev_ad_type=\"Reward\"",
            "analytics RVStart Placement=\"MusicPointAds\"",
            "attribution af_ad_view af_adrev_ad_type=\"Reward\"",
            "attribution af_rv_complete af_adrev_ad_type=\"Reward\"",
            "analytics RVComplete Placement=\"MusicPointAds\"",
            "analytics ReviewHigh",
        ];
        // The lists must be equal in length and order, so any new event in one of these steps
        // needs its row in the table.
        Assert.Equal(table, lines);
    }

    /// <summary>
    /// Taps the centre of the button with this handler name. If none is active it throws, so a
    /// wrong step fails here and not later as a missing event. Press and release fall in separate
    /// frames so that each is seen, and two more frames let the tap take effect.
    /// </summary>
    private static void Press(Support.GameWorld w, string handler)
    {
        var c = Vimbledrop.Engine.Hosting.ScriptPlayer.ButtonCentre(handler) ?? throw new InvalidOperationException($"no active button {handler}");
        w.Host.Input.PointerDown(c.X, c.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(c.X, c.Y);
        w.Frames(2);
    }
}
