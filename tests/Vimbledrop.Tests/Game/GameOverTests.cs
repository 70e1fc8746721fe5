/*
 * Tests what happens from the moment a game is lost: the revive offer or game over popup, the
 * picture it shows, replay, review prompt, score log, sharing and revival. Most tests call
 * LoseNow, which brings about a real loss and returns once the popup can be used, and then press
 * the popup's handlers and let time run. With ads off, or with the revive used up, the game over
 * popup comes directly; otherwise the hammer offer comes first. The picture is a captured texture
 * owned by the popup, so several tests count the live captures.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class GameOverTests
{
    /// <summary>Ends the game with a ball at rest above the line and waits for the popup that follows.</summary>
    internal static void LoseNow(GameWorld w, int score = 0)
    {
        if (score > 0) w.Gm.AddScore(score);
        float width = Vimbledrop.Game.ObjectScript.LevelWidths[0];
        // Half the ball's width plus 5 puts its lower edge just above the line. Without gravity
        // and speed it stays there, which is what makes the game count as lost.
        var ball = w.Spawn(1, new Vector2(0, w.Gm.m_topLine.anchoredPosition.Y + width / 2 + 5));
        ball.m_rigidbody.gravityScale = 0;
        ball.m_rigidbody.velocity = Vector2.Zero;
        // A popup without a CanvasGroup counts as faded in too, since the pattern only rejects a
        // group whose alpha is below 1. The two waits are separate because the state changes
        // before the popup appears.
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForRevive, 1));
        // The popup is there and done fading in.
        Assert.True(w.RunUntil(() => TXPopup.GetPopupCount() > 0 && TXPopup.listPopup[^1].GetComponent<Vimbledrop.Engine.UI.CanvasGroup>() is not { alpha: < 1f }, 4));
    }

    [Fact]
    public void Without_a_video_the_game_over_popup_opens_with_the_counted_score_and_logs_the_game()
    {
        using var w = new GameWorld(ads: "off");
        LoseNow(w, 1234);
        var lose = TXPopup.FindPopup<PopupLose>();
        Assert.NotNull(lose);
        Assert.Equal(GameState.WaitForRevive, w.Gm.m_gameState);
        Assert.NotNull(lose!.m_texture);
        Assert.Equal((750, 1100), (lose.m_texture!.width, lose.m_texture.height));
        // The score counts up on the label, so the final number can be read only after the count
        // has ended.
        w.Seconds(1.3f);
        Assert.Equal("1234", lose.m_nowScore.text);
        Assert.Equal(1234, w.Data.DailyLogs[0].score);
        lose.OnClickShare();
        w.Frames(1);
        Assert.Equal("Score: 1234!!\n" + Define.ShareLink, ShareSheet.History[^1].text);
    }

    [Fact]
    public void The_first_replay_asks_for_a_review_and_the_next_one_starts_a_game()
    {
        using var w = new GameWorld(ads: "off");
        LoseNow(w, 10);
        var lose = TXPopup.FindPopup<PopupLose>()!;
        lose.OnClickReplay();
        w.Frames(2);
        // The counter starts at 1 on a fresh install and each replay takes one off. Reaching 0
        // opens the review prompt instead of a new game, and the lost game stays as it is behind
        // it.
        Assert.Equal(0, w.Data.isReviewLater);
        var review = TXPopup.FindPopup<PopupReview>();
        Assert.NotNull(review);
        Assert.Equal(GameState.WaitForRevive, w.Gm.m_gameState);
        review!.OnClickLater();
        Assert.Equal(3, w.Data.isReviewLater);
        w.Seconds(0.5f);
        lose.OnClickReplay();
        lose.OnClickReplay();
        w.Seconds(0.5f);
        // "Later" set the counter to 3. The two quick clicks count as one replay, so it drops to 2
        // and not to 1, and only one game starts.
        Assert.Equal(2, w.Data.isReviewLater);
        Assert.Equal(1, w.Gm.Replays);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        Assert.Empty(w.Balls());
        Assert.Equal(0, TXPopup.GetPopupCount());
    }

    [Fact]
    public void Two_games_finished_on_one_day_give_the_record_book_two_rows_and_a_chart()
    {
        using var w = new GameWorld(ads: "off");
        w.Data.isReviewLater = 100; // replay starts a game at once
        foreach (var score in new[] { 1200, 900 })
        {
            LoseNow(w, score);
            TXPopup.FindPopup<PopupLose>()!.OnClickReplay();
            w.Seconds(0.5f);
        }
        w.Gm.OnClickArchive();
        w.Seconds(0.5f);
        var book = TXPopup.FindPopup<PopupArchive>()!;
        var today = GameClock.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.CurrentCulture);
        // The log is newest first and the chart is oldest first, so the same two scores appear in
        // opposite order.
        Assert.Equal(new[] { (today, 900), (today, 1200) }, w.Data.DailyLogs.Select(l => (l.date, l.score)));
        Assert.Equal(new[] { 1200, 900 }, book.m_chart!.Scores);
        Assert.False(book.m_chart.m_hint!.activeSelf);
        var ui = w.Host.CaptureUi();
        Assert.Contains(ui.Texts, t => t.Text == "900" && t.Popup == "PopupArchive");
        Assert.Contains(ui.Texts, t => t.Text == "1200" && t.Popup == "PopupArchive");
    }

    [Fact]
    public void Each_game_over_picture_goes_with_its_popup()
    {
        using var w = new GameWorld(ads: "off");
        w.Data.isReviewLater = 100; // replay starts a game at once
        for (int game = 0; game < 3; game++)
        {
            LoseNow(w, 10);
            var lose = TXPopup.FindPopup<PopupLose>()!;
            Assert.True(lose.m_texture!.IsAlive);
            // Three rounds show whether captures pile up: there must be exactly one during each
            // game over and none after the replay. The popup may either drop its reference or keep
            // a dead texture.
            Assert.Equal(1, w.Backend.LiveCaptures);
            lose.OnClickReplay();
            w.Seconds(0.5f);
            Assert.False(lose.m_texture?.IsAlive ?? false);
            Assert.Equal(0, w.Backend.LiveCaptures);
        }
    }

    [Fact]
    public void The_best_score_is_what_the_game_over_submits_not_the_last_game()
    {
        // The stored best of 5000 is in place before the world starts, so the 800 of this game
        // can't replace it.
        using var f = new Online.GameToServerTests.Fixture(p => p.SetInt(Define.KEY_HIGHSCORE, 5000));
        var w = f.World;
        LoseNow(w, 800);
        Assert.Equal(5000, w.Data.Highscore);
        Assert.Equal(800, w.Data.NowScore);
        Assert.Contains("\"score\":5000", Wire.ParamsJson(f.WaitFor("ZembraRank/setRank")));
    }

    [Fact]
    public void Menu_shares_pay_music_points_three_times_a_day()
    {
        using var w = new GameWorld();
        // Each of the first three shares pays 250 points, 750 in all. The fourth still opens the
        // share sheet but neither counts nor pays, and the points badge is hidden. The wait lets
        // the coins of one share fly before the next.
        for (int i = 0; i < 4; i++)
        {
            w.Gm.OnClickShare();
            w.Seconds(1.2f);
        }
        Assert.Equal(3, w.Data.InviteCount);
        Assert.Equal(750, w.Data.MusicPoint);
        Assert.False(w.Gm.m_shareMusicPoint!.activeSelf);
        Assert.StartsWith("Vimbledrop!!\n", ShareSheet.History[^1].text);
    }

    [Fact]
    public void The_points_of_a_share_are_kept_when_the_game_ends_before_their_coins_fly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-share-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new GameWorld(dataDir: dir))
            {
                // The points are credited when the share succeeds, not when the coins arrive. The
                // first world is closed before a second one opens on the same folder, so the 250
                // must have come from disk.
                w.Gm.OnClickShare();
                w.Frames(2); // the coins fly after a second: quit before
                Assert.Equal(250, w.Data.MusicPoint);
            }
            using var again = new GameWorld(dataDir: dir);
            Assert.Equal(250, again.Data.MusicPoint);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_cancelled_share_neither_counts_nor_pays()
    {
        using var w = new GameWorld();
        // The forced result is static, so it has to be cleared again or later tests would see
        // their shares refused.
        ShareSheet.ForcedResult = ShareResult.NotShared;
        try
        {
            w.Gm.OnClickShare();
            w.Seconds(1.2f);
            Assert.Equal((0, 0), (w.Data.InviteCount, w.Data.MusicPoint));
        }
        finally { ShareSheet.ForcedResult = null; }
    }
}

/// <summary>
/// Covers the hammer offer, which comes before the game over popup while a revive is left, and who
/// owns the picture when that offer closes.
/// </summary>
public class ReviveTests
{
    private static void ClickHandler(GameWorld w, string handler)
    {
        // Press and release fall in separate frames, so that the UI sees a full click. A missing
        // button throws here, which names the handler instead of failing later on a state check.
        var at = Vimbledrop.Engine.Hosting.ScriptPlayer.ButtonCentre(handler) ?? throw new InvalidOperationException($"no {handler} button");
        w.Host.Input.PointerDown(at.X, at.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(at.X, at.Y);
        w.Frames(1);
    }

    [Fact]
    public void A_watched_video_revives_and_the_hammer_smashes_the_picked_ball()
    {
        using var w = new GameWorld();
        GameOverTests.LoseNow(w, 50);
        var offer = TXPopup.FindPopup<PopupHammer>();
        Assert.NotNull(offer);
        // With a single revive allowed there is nothing to count, so the counter is hidden and the
        // text sits at height 0.
        Assert.False(offer!.m_hammerCount.gameObject.activeSelf);
        Assert.Equal(0f, offer.m_txtRevive.anchoredPosition.Y);
        offer.OnClickRevive();
        // The close button appears only after the video has played for a while, so the test waits
        // for it before clicking.
        Assert.True(w.RunUntil(() => Vimbledrop.Engine.UI.Button.FindByHandler(Vimbledrop.Engine.Platform.Ads.HouseVideoPlayer.CloseHandler) != null, 10));
        w.Seconds(1);
        ClickHandler(w, Vimbledrop.Engine.Platform.Ads.HouseVideoPlayer.CloseHandler);
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.Revive, 2));
        Assert.Equal((1, 300), (w.Data.hammerUsed, w.Data.MusicPoint));
        Assert.Contains(EventLog.Recent, e => e.name == "RVComplete" && e.parameters.Single().Value as string == "Revive");
        w.Seconds(1);
        var before = w.Balls().Count;
        var ball = w.Balls()[0];
        // Input takes window coordinates, while the ball's position is in world units.
        var at = w.Gm.m_mainCam.WorldToWindow(new Vector2(ball.transform.position.X, ball.transform.position.Y));
        w.Host.Input.PointerDown(at.X, at.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(at.X, at.Y);
        Assert.Equal(GameState.WaitForHammer, w.Gm.m_gameState);
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForMouseDown, 3));
        Assert.True(w.Gm.m_hammerProtect > 2);
        w.Frames(1);
        // The balls are counted a frame after the state has returned to normal, so that the
        // smashed one is gone from the list.
        Assert.Equal(before - 1, w.Balls().Count);
    }

    [Fact]
    public void With_three_revives_allowed_and_one_used_the_counter_shows_two_of_three()
    {
        using var w = new GameWorld();
        // The limit lives on a shared instance, so it is set back to 1 at the end. With one revive
        // used, 3 - 1 = 2 are left, shown as "2 / 3".
        ConfigManager.Instance.MAX_HAMMER_USE = 3;
        try
        {
            w.Data.hammerUsed = 1;
            var popup = TXPopup.Create<PopupHammer>(PrefabPool.Instance.m_popupHammer!, w.Gm.m_parentPopup)!;
            w.Frames(1);
            Assert.Equal("2 / 3", popup.m_hammerCount.text);
            Assert.True(popup.m_hammerCount.gameObject.activeSelf);
        }
        finally { ConfigManager.Instance.MAX_HAMMER_USE = 1; }
    }

    [Fact]
    public void The_back_key_on_the_offer_gives_up_and_shows_the_same_picture()
    {
        using var w = new GameWorld();
        GameOverTests.LoseNow(w, 5);
        var offer = TXPopup.FindPopup<PopupHammer>()!;
        var picture = offer.m_texture;
        w.Host.Input.KeyPress(Vimbledrop.Engine.Input.Key.Escape);
        w.Frames(2);
        Assert.Equal(GameState.Lose, w.Gm.m_gameState);
        Assert.True(w.RunUntil(() => TXPopup.FindPopup<PopupLose>() != null, 1));
        // Giving up hands the same texture over to the next popup instead of capturing again. From
        // then on the closing offer must not free it, which is why it is checked once more after
        // the offer has gone.
        Assert.Same(picture, TXPopup.FindPopup<PopupLose>()!.m_texture);
        w.Seconds(0.5f); // the offer is gone; the picture it handed over stays
        Assert.True(picture!.IsAlive);
        Assert.Equal(1, w.Backend.LiveCaptures);
    }

    [Fact]
    public void A_revive_frees_the_picture_of_the_offer()
    {
        using var w = new GameWorld();
        GameOverTests.LoseNow(w, 5);
        var offer = TXPopup.FindPopup<PopupHammer>()!;
        var picture = offer.m_texture!;
        offer.Close(); // what a watched video does after the revive
        w.Gm.SetRevive();
        w.Seconds(0.5f);
        // Here no popup takes the picture over, so the closing offer has to free it itself.
        Assert.False(picture.IsAlive);
        Assert.Equal(0, w.Backend.LiveCaptures);
    }

    [Fact]
    public void After_the_one_revive_the_next_game_over_goes_straight_to_the_game_over_popup()
    {
        using var w = new GameWorld();
        // One used revive already reaches the default limit of 1, so no offer is made even though
        // ads are on.
        w.Data.hammerUsed = 1;
        GameOverTests.LoseNow(w, 5);
        Assert.NotNull(TXPopup.FindPopup<PopupLose>());
        Assert.Null(TXPopup.FindPopup<PopupHammer>());
    }
}
