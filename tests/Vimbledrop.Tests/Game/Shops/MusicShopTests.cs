/*
 * Checks the music shop, from previewing, buying and selecting tracks to earning points with
 * videos, and the flying pop-up that carries an award to its target. The tests open the shop in a
 * game world, call its button handlers directly and read the stored data, the visible buttons and
 * the list of tracks the headless audio was told to start. Rewards are given by invoking the ad
 * manager's callback, so no video has to play. Awards run over a few seconds of game time, and the
 * waits between the checks follow their stages.
 */
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Game;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Shops;

public class MusicShopTests
{
    /// <summary>
    /// Goes through the menu button's own handler, so the popup is opened the way the game opens
    /// it.
    /// </summary>
    private static PopupMusic OpenShop(GameWorld w) => w.OpenPopup<PopupMusic>(w.Gm.OnClickMusic);

    /// <summary>
    /// A missing object counts as hidden. Only the object's own flag is read, so a hidden parent
    /// does not show here.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    /// <summary>
    /// The newest entry is the track playing now. It throws if no music was ever started.
    /// </summary>
    private static string LastTrack(GameWorld w) => w.Backend.HeadlessAudio.MusicStarted[^1];

    [Fact]
    public void Buying_a_track_costs_3000_logs_it_and_shows_select_which_stores_and_keeps_playing_it()
    {
        using var w = new GameWorld(prepare: s => s.SetInt(Define.KEY_MUSIC_POINT, 3200));
        var shop = OpenShop(w);
        // A row for every track, row i for track i.
        Assert.Equal(Enumerable.Range(0, SFXManager.Instance.musicClips.Length), shop.m_areaMusics.Select(r => r.m_musicIdx));
        // A tap previews the track before it is bought, and the tapped row alone loses its dark
        // cover.
        shop.m_areaMusics[2].OnClickMusic();
        Assert.Equal("bgm_2", LastTrack(w));
        Assert.True(Shown(shop.m_areaBuy) && Shown(shop.m_btnBuy) && !Shown(shop.m_btnGray) && !Shown(shop.m_areaSelect));
        Assert.Equal([true, true, false, true, true, true], shop.m_areaMusics.Select(r => Shown(r.m_areaBlack)));

        shop.OnClickBuy();
        Assert.Equal(200, w.Data.MusicPoint);
        // Track 0 is owned from the beginning.
        Assert.Equal([0, 2], w.Data.OwnedMusic);
        Assert.Single(EventLog.Recent, e => e.name == "Buy BGM_2");
        Assert.True(Shown(shop.m_areaSelect) && !Shown(shop.m_areaBuy));
        Assert.Equal("200", shop.m_txtMusicPoint!.text);
        // Buying does not select: the stored track stays 0 until the select button is pressed.
        Assert.Equal(0, w.Data.CurrentMusic);

        // Bought already: a second press changes nothing.
        w.Data.MusicPoint = 3200;
        shop.OnClickBuy();
        Assert.Equal(3200, w.Data.MusicPoint);

        // The track is already playing as a preview, so selecting it must not start it again. An
        // unchanged count proves that, which the last track's name alone could not.
        var started = w.Backend.HeadlessAudio.MusicStarted.Count;
        shop.OnClickSelect();
        Assert.Equal(2, w.Data.CurrentMusic);
        Assert.Equal(started, w.Backend.HeadlessAudio.MusicStarted.Count);
        Assert.Equal("bgm_2", LastTrack(w));
    }

    /// <summary>
    /// The two cases sit on either side of the price of 3000.
    /// </summary>
    [Theory]
    [InlineData(2999, false)]
    [InlineData(3000, true)]
    public void A_locked_track_offers_the_buy_button_only_with_enough_points(int points, bool canBuy)
    {
        using var w = new GameWorld(prepare: s => s.SetInt(Define.KEY_MUSIC_POINT, points));
        var shop = OpenShop(w);
        shop.m_areaMusics[4].OnClickMusic();
        Assert.Equal(canBuy, Shown(shop.m_btnBuy));
        Assert.Equal(!canBuy, Shown(shop.m_btnGray));
        // Called even when the buy button is hidden, so the handler itself has to refuse: with
        // 2999 points nothing is bought and nothing is paid.
        shop.OnClickBuy();
        Assert.Equal(canBuy, w.Data.OwnedMusic.Contains(4));
        Assert.Equal(canBuy ? 0 : points, w.Data.MusicPoint);
    }

    [Fact]
    public void Closing_after_a_preview_brings_the_stored_track_back_and_a_tap_on_the_highlighted_row_does_nothing()
    {
        using var w = new GameWorld();
        var shop = OpenShop(w);
        var started = w.Backend.HeadlessAudio.MusicStarted.Count;
        // Row 0 holds the stored track and is highlighted when the shop opens, so tapping it must
        // not restart the music.
        shop.m_areaMusics[0].OnClickMusic();
        Assert.Equal(started, w.Backend.HeadlessAudio.MusicStarted.Count);
        shop.m_areaMusics[3].OnClickMusic();
        Assert.Equal("bgm_3", LastTrack(w));
        // A preview is never stored, so closing starts track 0 again.
        shop.OnBackButtonPressed();
        Assert.Equal("bgm_0", LastTrack(w));
        Assert.Equal(0, w.Data.CurrentMusic);
    }

    [Fact]
    public void Videos_pay_500_points_into_the_shop_three_times_a_day()
    {
        // The daily limit goes by this clock, which the test moves itself. Frames advance the
        // game's animations.
        var clock = TestClock.AtLocal(new DateTime(2026, 6, 1, 15, 0, 0));
        using var w = new GameWorld(ads: "off", options: o => o with { Clock = clock });
        var shop = OpenShop(w);
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(Shown(shop.m_btnAds));
            shop.OnClickPointAds();
            // Stands for a finished video. The daily count rises at once, while the points are
            // checked 1.1 seconds later.
            AdsManager.Instance.onRewardAdsRewarded!();
            Assert.Equal(i, w.Data.PointAdsCount);
            w.Seconds(1.1f);
            Assert.Equal(500 * i, w.Data.MusicPoint);
            // The newest pop-up is the last child. The reference is kept so that its target can be
            // read after the flight.
            var flying = PopupPoints(w).Last();
            w.Seconds(1.8f);
            Assert.Same(shop.m_pointTarget, flying.FlewTo);
            Assert.Equal((500 * i).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.m_txtMusicPoint!.text);
        }
        Assert.False(Shown(shop.m_btnAds));

        // The next day the button is back.
        clock.Advance(TimeSpan.FromDays(1));
        // The shop is closed and opened again because the new day is checked on a freshly opened
        // popup.
        shop.OnClickClose();
        w.Seconds(0.5f);
        Assert.True(Shown(OpenShop(w).m_btnAds));
        Assert.Equal(0, w.Data.PointAdsCount);
    }

    [Theory]
    [InlineData("music")]
    [InlineData("skin")]
    public void A_video_button_with_no_video_ready_says_so_and_changes_nothing(string shop)
    {
        using var w = new GameWorld(ads: "off");
        // The precondition for both shops: with ads off, no video is ready.
        Assert.False(AdsManager.Instance.IsRewardVideoLoaded());
        if (shop == "music") OpenShop(w).OnClickPointAds();
        else
        {
            w.Gm.OnClickSkin();
            w.Frames(2);
            TXPopup.FindPopup<PopupSkin>()!.OnClickAds(4);
        }
        w.Frames(2);
        Assert.Equal("No video right now. Please try again in a moment.", Toast.Current?.label.text);
        Assert.Equal((0, 0), (w.Data.MusicPoint, w.Data.PointAdsCount));
        Assert.DoesNotContain(4, w.Data.OwnSkin);
    }

    /// <summary>
    /// Looks at the direct children of the popup parent only, in sibling order, so a later pop-up
    /// comes after an earlier one.
    /// </summary>
    private static List<PointScript> PopupPoints(GameWorld w)
    {
        var list = new List<PointScript>();
        for (int i = 0; i < w.Gm.m_parentPopup.childCount; i++)
            if (w.Gm.m_parentPopup.GetChild(i).GetComponent<PointScript>() is { } p) list.Add(p);
        return list;
    }

    /// <summary>
    /// The shop closes at three different moments of the award. Each case then runs to four seconds
    /// in total, by which time the points are paid and the pop-up is gone.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.4f)]
    public void An_award_whose_shop_closed_meanwhile_still_pays_and_lands_on_the_music_button(float closeAfter)
    {
        using var w = new GameWorld(ads: "off");
        var shop = OpenShop(w);
        shop.OnClickPointAds();
        AdsManager.Instance.onRewardAdsRewarded!();
        w.Seconds(closeAfter);
        shop.OnClickClose();
        w.Seconds(4f - closeAfter);
        Assert.Equal(500, w.Data.MusicPoint);
        Assert.Null(TXPopup.FindPopup<PopupMusic>());
        Assert.Empty(PopupPoints(w));
    }

    /// <summary>
    /// With no target given, the music button in the menu is used, and it has to be visible for the
    /// flight. A closed menu is still closed after 0.7 seconds, open at 1.1 and closed again by
    /// 3.4; an open one stays open throughout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_award_without_a_target_shows_the_menu_for_it_and_flies_to_the_music_button(bool menuOpen)
    {
        using var w = new GameWorld();
        if (menuOpen) { w.Gm.OnClickMenuOpen(); w.Seconds(0.5f); }
        w.Gm.GetMusicPoint(300, null);
        // The points are added at once; only the display takes time.
        Assert.Equal(300, w.Data.MusicPoint);
        w.Seconds(0.7f);
        Assert.Equal(menuOpen, w.Gm.m_areaMenu.gameObject.activeSelf);
        w.Seconds(0.4f);
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf);
        Assert.Same(w.Gm.m_musicTarget, PopupPoints(w).Single().FlewTo);
        w.Seconds(2.3f);
        Assert.Equal(menuOpen, w.Gm.m_areaMenu.gameObject.activeSelf);
    }

    [Fact]
    public void A_pop_up_with_no_target_left_at_all_stays_put_and_goes_away()
    {
        using var w = new GameWorld();
        var template = PrefabPool.Instance.m_musicPoint!;
        var target = new GameObject("Target").transform;
        var pop = template.Instantiate(System.Numerics.Vector3.Zero, w.Gm.m_parentPopup).GetComponent<PointScript>()!;
        pop.PlayPoint(target);
        // Both the given target and the music button it would fall back to are destroyed after
        // PlayPoint but before the flight. The pop-up must cope with targets that vanish while it
        // waits.
        EngineObject.Destroy(target.gameObject);
        EngineObject.Destroy(w.Gm.m_musicTarget!.gameObject);
        w.Seconds(1.2f);
        // By now a pop-up with a target would have begun its flight, as the 1.1 second checks
        // above show. This one has chosen none and has not moved, and a second later it is gone.
        Assert.Null(pop.FlewTo);
        Assert.Equal(System.Numerics.Vector3.Zero, pop.transform.position);
        w.Seconds(1f);
        Assert.Empty(PopupPoints(w));
    }
}
