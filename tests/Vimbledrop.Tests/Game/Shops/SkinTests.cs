/*
 * Covers the ball skins: the skin popup, unlocking by video, and the redraw when another skin is
 * used. Skin 2 is the number skin, one shared sprite tinted by level with the number on top; skins
 * 0, 1, 3, 4 and 5 have a picture for each of the levels 1 to 11. OnClickUse changes the active
 * skin, and balls then show what SpritePool.GetBallSkin returns for their level. Owned skins are
 * stored in the preferences as a list such as [0,2,4].
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Shops;

public class SkinTests
{
    private static PopupSkin OpenSkins(GameWorld w) => w.OpenPopup<PopupSkin>(w.Gm.OnClickSkin);

    private static bool Shown(GameObject? go) => go != null && go.activeSelf;

    [Fact]
    public void First_launch_marks_the_number_skin_and_offers_use_on_fruits_and_videos_on_the_rest()
    {
        using var w = new GameWorld();
        var popup = OpenSkins(w);
        Assert.Equal(2, popup.activeSkin);
        // Each row shows one of three things: a check on the active skin 2, a use button on skin
        // 0, which is owned, and a video button on the rest.
        Assert.Equal([false, false, true, false, false, false], popup.checks.Select(Shown));
        Assert.Equal([true, false, false, false, false, false], popup.btnUse.Select(Shown));
        Assert.Equal([false, true, false, true, true, true], Enumerable.Range(0, 6).Select(i => Shown(popup.btnAds[i])));
    }

    [Fact]
    public void A_video_unlocks_a_skin_once_and_leaves_the_active_one_alone()
    {
        using var w = new GameWorld(ads: "off");
        var popup = OpenSkins(w);
        popup.OnClickAds(4);
        // Held in a local so that the same callback can run twice; the second run must not add
        // skin 4 again.
        var reward = AdsManager.Instance.onRewardAdsRewarded!;
        reward();
        reward();
        Assert.Equal([0, 2, 4], w.Data.OwnSkin);
        Assert.Equal("[0,2,4]", Prefs.GetString(Define.KEY_OWN_SKIN, ""));
        Assert.True(Shown(popup.btnUse[4]));
        Assert.False(Shown(popup.btnAds[4]));
        Assert.Equal(2, w.Data.ActiveSkin);
    }

    [Fact]
    public void Saving_the_owned_skins_before_any_read_keeps_what_is_stored()
    {
        // With start: false no game code has asked for the owned skins yet. Saving has to load the
        // stored list first, or it would overwrite it with one that lacks skin 4.
        using var w = new GameWorld(prepare: s => s.SetString(Define.KEY_OWN_SKIN, "[0,2,4]"), start: false);
        GameData.Instance.SaveOwnSkin();
        Assert.Equal("[0,2,4]", Prefs.GetString(Define.KEY_OWN_SKIN, ""));
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(5, false, true)]
    [InlineData(0, false, false)]
    public void Using_a_skin_redraws_every_ball_and_switches_the_seasonal_backgrounds(int skin, bool winter, bool halloween)
    {
        using var w = new GameWorld();
        var balls = new[] { w.Spawn(1, new Vector2(-200, -400)), w.Spawn(4, new Vector2(0, -400)), w.Spawn(7, new Vector2(200, -300)) };
        var popup = OpenSkins(w);
        // Uses another seasonal skin first, so the next call has a background to switch off. For
        // skin 0 that is the winter one, and neither may be left on.
        popup.OnClickUse(skin == 1 ? 5 : 1);
        popup.OnClickUse(skin);
        var pool = SpritePool.Instance;
        Assert.Equal(skin, w.Data.ActiveSkin);
        foreach (var ball in balls)
        {
            Assert.Same(pool.GetBallSkin(skin, ball.m_level), ball.m_image.sprite);
            // Pictures are drawn with a white tint, so no colour from the number skin may remain
            // on the ball.
            Assert.Equal(Color.White, ball.m_image.color);
            Assert.False(ball.txtNumber!.gameObject.activeSelf);
        }
        foreach (var menuBall in w.Gm.uiBalls) Assert.Same(pool.GetBallSkin(skin, menuBall.lv), menuBall.imgSkin!.sprite);
        Assert.Equal(winter, w.Gm.bgWinter!.activeSelf);
        Assert.Equal(halloween, w.Gm.bgHalloween!.activeSelf);
        // A ball made afterwards takes the active skin too.
        Assert.Same(pool.GetBallSkin(skin, 2), w.Spawn(2, new Vector2(0, -100)).m_image.sprite);
    }

    [Fact]
    public void Under_the_number_skin_a_level_three_ball_shows_its_number_the_single_sprite_and_the_third_colour()
    {
        // Starting on skin 0 gives the ball a picture and no number, so using skin 2 has to change
        // all three things checked below.
        using var w = new GameWorld(prepare: s => s.SetInt(Define.KEY_ACTIVE_SKIN, 0));
        var ball = w.Spawn(3, new Vector2(0, -400));
        OpenSkins(w).OnClickUse(2);
        var pool = SpritePool.Instance;
        Assert.Same(pool.skinNumber, ball.m_image.sprite);
        // The colour list counts from 0 and levels from 1, hence index 2 for level 3.
        Assert.Equal(pool.ballColors[2], ball.m_image.color);
        Assert.True(ball.txtNumber!.gameObject.activeSelf);
    }

    [Fact]
    public void Every_skin_gives_eleven_distinct_pictures_and_other_ids_give_none()
    {
        using var w = new GameWorld();
        var pool = SpritePool.Instance;
        foreach (var skin in new[] { 0, 1, 3, 4, 5 })
        {
            var sprites = Enumerable.Range(1, 11).Select(lv => pool.GetBallSkin(skin, lv)).ToList();
            // The pattern also fails on null, so the names can be read safely on the next line.
            Assert.All(sprites, s => Assert.True(s is { texture.width: > 0 }, $"skin {skin}: a picture did not load"));
            Assert.Equal(11, sprites.Select(s => s!.name).Distinct().Count());
            Assert.Null(pool.GetBallSkin(skin, 12));
        }
        Assert.All(Enumerable.Range(1, 11), lv => Assert.Same(pool.skinNumber, pool.GetBallSkin(2, lv)));
        Assert.Null(pool.GetBallSkin(6, 1));
        Assert.Null(pool.GetBallSkin(-1, 1));
        Assert.Equal(pool.infColor, pool.GetBallColor(999));
        // Past the end of the list, level Count + 1 takes index 1. Wrapping level minus one, the
        // rule for levels within the list, would give index 0 instead.
        Assert.Equal(pool.ballColors[1], pool.GetBallColor(pool.ballColors.Count + 1));
    }
}
