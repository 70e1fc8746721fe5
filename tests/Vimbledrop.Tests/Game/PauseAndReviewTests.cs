/*
 * Runs the pause and review popups inside a running GameWorld and checks what they leave behind. A
 * test opens a popup, calls its handlers or feeds pointer, key and focus input to the host, lets
 * frames or seconds pass, and then reads the popup, the saved data, Prefs, EventLog or UrlOpener.
 * OpenPause goes through the game's own pause handler, while OpenReview creates its popup straight
 * from the prefab pool. Time has to be advanced between steps, because popups close, animate and
 * react to input over several frames.
 */
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Data;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class PauseAndReviewTests
{
    private static PopupPause OpenPause(GameWorld w) => w.OpenPopup<PopupPause>(w.Gm.OnClickPause);

    [Fact]
    public void A_fresh_install_shows_everything_on_and_both_badges()
    {
        using var w = new GameWorld();
        var p = OpenPause(w);
        var pool = SpritePool.Instance;
        Assert.Same(pool.m_buttonOn, p.m_btnMusic.sprite);
        Assert.Same(pool.m_buttonOn, p.m_btnSound.sprite);
        Assert.Same(pool.m_buttonOn, p.m_btnHaptic.sprite);
        Assert.True(p.m_youtubeMusicPoint!.activeSelf && p.m_facebookMusicPoint!.activeSelf);
        // The drop-down's value is an index into LanguageCodes, so its options must keep the order
        // of that list.
        Assert.Equal(Localization.LanguageCodes.ToList().IndexOf(Localization.CurrentLanguageCode), p.m_dropLang.value);
        Assert.StartsWith("v", p.m_txtVersion.text);
    }

    [Fact]
    public void Escape_with_the_language_list_open_closes_the_list_and_then_the_popup()
    {
        using var w = new GameWorld();
        var p = OpenPause(w);
        // The list is opened by real pointer input at the button's centre; press and release each
        // get a frame of their own so that the host handles one before the other arrives.
        var centre = ScriptPlayer.ButtonCentre("OnClickDropdown")!.Value;
        w.Host.Input.PointerDown(centre.X, centre.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(centre.X, centre.Y);
        w.Frames(1);
        Assert.True(p.m_dropLang.IsOpen);

        // The open list must use up the first Escape: if the key also reached the popup, isClosing
        // would be set or the popup would have left listPopup.
        w.Host.Input.KeyPress(Key.Escape);
        w.Frames(2);
        Assert.False(p.m_dropLang.IsOpen);
        Assert.False(p.isClosing);
        Assert.Contains(p, TXPopup.listPopup);

        w.Host.Input.KeyPress(Key.Escape);
        w.Seconds(0.5f);
        // Half a second may or may not be enough for the closing to finish, so a popup still
        // closing and one already destroyed both count.
        Assert.True(p.isClosing || p.IsDestroyed);
    }

    [Fact]
    public void Switches_flip_the_settings_and_their_pictures()
    {
        using var w = new GameWorld();
        var p = OpenPause(w);
        p.OnToggleMusic();
        p.OnToggleSound();
        p.OnToggleHaptic();
        // The volumes are whole numbers, 0 for off and 100 for on, as the second music toggle
        // below shows; haptics is a plain flag.
        Assert.Equal((0, 0, false), (w.Data.MusicVolumn, w.Data.SoundFxVolumn, w.Data.IsHapticOn));
        Assert.Same(SpritePool.Instance.m_buttonOff, p.m_btnMusic.sprite);
        Assert.Same(SpritePool.Instance.m_iconSoundOff, p.m_iconSound.sprite);
        p.OnToggleMusic();
        Assert.Equal(100, w.Data.MusicVolumn);
    }

    [Fact]
    public void The_video_page_pays_once_and_logs_every_visit()
    {
        using var w = new GameWorld();
        var p = OpenPause(w);
        p.OnClickYoutube();
        w.Seconds(1.1f);
        p.OnClickYoutube();
        w.Seconds(1.1f);
        // Read after both visits and their waits: a second payment would have raised the total
        // above 300.
        Assert.Equal(300, w.Data.MusicPoint);
        Assert.Equal(2, EventLog.Recent.Count(e => e.name == "Click Youtube"));
        Assert.Single(EventLog.Recent, e => e.name == "Click Youtube Rewarded");
        Assert.False(p.m_youtubeMusicPoint!.activeSelf);
        Assert.Equal(2, UrlOpener.Requested.Count(u => u == Define.YoutubeUrl));
    }

    [Fact]
    public void Replay_from_the_pause_popup_leaves_no_saved_game()
    {
        using var w = new GameWorld();
        w.DropAt(0);
        // The drop has to play out until the next turn opens before the game is saved.
        Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForMouseDown, 2));
        w.Gm.SaveNow();
        // Proves that a save exists, so the same key being empty after the replay is the replay's
        // doing.
        Assert.NotEqual("", Prefs.GetString(Define.KEY_SAVED_DATA));
        OpenPause(w).OnClickReplay();
        w.Seconds(0.5f);
        Assert.Equal("", Prefs.GetString(Define.KEY_SAVED_DATA));
        Assert.Empty(w.Balls());
        Assert.Equal(0, TXPopup.GetPopupCount());
    }

    [Fact]
    public void Changing_the_language_retranslates_the_labels()
    {
        using var w = new GameWorld();
        var p = OpenPause(w);
        var ko = Localization.LanguageCodes.ToList().IndexOf("ko");
        // IndexOf gives -1 for a missing code; stopping here keeps that from being passed to
        // Choose.
        Assert.True(ko >= 0);
        p.m_dropLang.Choose(ko);
        Assert.Equal("ko", Localization.CurrentLanguageCode);
        // This label belongs to the play field, not to the popup, and no frame runs after Choose,
        // so texts already on screen must be retranslated within that call.
        Assert.Equal(Localization.GetTranslation(Terms.Next, "ko"), w.Gm.m_parentNext.parent!.Find("NextLabel")!.GetComponent<Vimbledrop.Engine.UI.Text>()!.text);
        // The current language is static and outlives this world, so English is put back for
        // whatever runs next.
        p.m_dropLang.Choose(Localization.LanguageCodes.ToList().IndexOf("en"));
    }

    /// <summary>
    /// Columns: seconds away, another popup open, turns played, game state, pause expected. The
    /// first row pauses; each of the next four changes one value of it, and that alone is enough to
    /// prevent the pause. The last row shows that waiting for the hammer still counts as a game in
    /// progress.
    /// </summary>
    public static TheoryData<double, bool, int, GameState, bool> ReturnCases => new()
    {
        { 5, false, 3, GameState.WaitForMouseDown, true },
        { 0.5, false, 3, GameState.WaitForMouseDown, false },
        { 5, true, 3, GameState.WaitForMouseDown, false },
        { 5, false, 0, GameState.WaitForMouseDown, false },
        { 5, false, 3, GameState.WaitForRevive, false },
        { 5, false, 3, GameState.WaitForHammer, true },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void Coming_back_to_the_app_pauses_only_a_game_in_progress(double away, bool popupOpen, int turns, GameState state, bool opens)
    {
        using var w = new GameWorld();
        if (popupOpen) { TXPopup.Create<TestPopup>(TestPopup.Template(), w.Gm.m_parentPopup); w.Frames(1); }
        w.Data.TurnCountVimble = turns;
        w.Gm.m_gameState = state;
        // Hands over the seconds away directly, without any focus events; the scripted test below
        // covers the way from the events to the popup.
        PopupPause.CheckOnReturn(away);
        w.Frames(2);
        Assert.Equal(opens, TXPopup.FindPopup<PopupPause>() != null);
    }

    [Theory]
    [InlineData(5.0, true)]
    [InlineData(0.5, false)]
    public void A_scripted_return_after_some_seconds_away_pauses_the_game(double away, bool opens)
    {
        using var w = new GameWorld();
        // The drop gives the game a turn, since with zero turns no pause would open.
        w.DropAt(100);
        // Script times are on the host's clock, which the drop has already moved on. With 5
        // seconds away, focus goes at 0.5 and returns at 5.5 seconds from now, and the run of 6
        // seconds leaves half a second for the popup.
        double lost = w.Host.GameSeconds + 0.5;
        // The invariant culture keeps a decimal point in the script's numbers on machines whose
        // locale writes a comma.
        w.Host.AddDriver(Vimbledrop.Engine.Hosting.ScriptPlayer.Parse(
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"at {lost} focus lost\nat {lost + away} focus gained\n")));
        w.Seconds((float)(0.5 + away + 0.5));
        Assert.Equal(opens, TXPopup.FindPopup<PopupPause>() != null);
    }

    private static PopupReview OpenReview(GameWorld w)
    {
        var popup = TXPopup.Create<PopupReview>(PrefabPool.Instance.m_popupReview!, w.Gm.m_parentPopup)!;
        w.Frames(2);
        return popup;
    }

    [Fact]
    public void A_low_rating_with_a_message_is_sent_and_never_asked_again()
    {
        // The fixture supplies the world here, because the test also has to read the request
        // posted to the feedback endpoint.
        using var f = new Online.GameToServerTests.Fixture();
        var w = f.World;
        var r = OpenReview(w);
        r.OnClickLowScore(2);
        // The message view takes over after the score is chosen and must accept input before the
        // text is sent.
        w.Seconds(0.6f);
        Assert.True(r.m_cgMessage.interactable);
        r.m_txtMessage.text = "more levels please";
        r.OnClickSendMail();
        Assert.Equal(2, r.m_score);
        Assert.True(w.Data.isReview);
        Assert.Contains(EventLog.Recent, e => e.name == "ReviewLow");
        Assert.Contains("\"body\":\"more levels please\"", Wire.ParamsJson(f.WaitFor("POST/Feedback")));
    }

    [Fact]
    public void An_empty_message_sends_nothing_but_counts_as_rated()
    {
        using var w = new GameWorld();
        var r = OpenReview(w);
        r.OnClickLowScore(1);
        w.Seconds(0.6f);
        r.OnClickSendMail();
        Assert.True(w.Data.isReview);
        // The missing event stands for the unsent message; isReview is set all the same, so an
        // empty message still ends the asking.
        Assert.DoesNotContain(EventLog.Recent, e => e.name == "ReviewLow");
    }

    [Fact]
    public void The_back_key_on_the_message_view_postpones_without_rating()
    {
        using var w = new GameWorld();
        var r = OpenReview(w);
        r.OnClickLowScore(3);
        w.Seconds(0.6f);
        w.Host.Input.KeyPress(Key.Escape);
        w.Frames(1);
        // Postponing is kept in isReviewLater, apart from isReview, which must stay false or the
        // player would count as having rated.
        Assert.Equal(3, w.Data.isReviewLater);
        Assert.False(w.Data.isReview);
    }

    [Fact]
    public void A_high_rating_opens_the_store_page()
    {
        using var w = new GameWorld();
        OpenReview(w).OnClickHighScore();
        // No frame runs after the click, so the flag, the store link and the event must all be set
        // by the handler itself.
        Assert.True(w.Data.isReview);
        Assert.Contains(Define.ReviewUrl, UrlOpener.Requested);
        Assert.Contains(EventLog.Recent, e => e.name == "ReviewHigh");
    }
}
