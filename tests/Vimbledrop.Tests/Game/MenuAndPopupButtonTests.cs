/*
 * Presses the buttons and keys around the play field and checks which popups open, how the menu
 * fades, what a launch link does and how the keyboard aims. Tests that only count popups replace
 * the prefabs in the pool with a plain test template, and the others use what GameWorld sets up.
 * Input is queued on the host or sent straight to the game manager, and takes effect as frames are
 * stepped, so each check comes after Frames or Seconds.
 */
using Vimbledrop.Engine.Input;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class MenuAndPopupButtonTests
{
    /// <summary>
    /// The five pool fields share one template, so a test can count the popups but not tell by type
    /// which button opened one. The caller must dispose the returned world.
    /// </summary>
    private static GameWorld WithPopupTemplates()
    {
        var w = new GameWorld();
        var pool = PrefabPool.Instance;
        pool.m_popupPause = pool.m_popupRanking = pool.m_popupMusic = pool.m_popupArchive = pool.m_popupSkin = TestPopup.Template();
        return w;
    }

    /// <summary>
    /// The last value says whether the button is refused after a game over. It is false for the
    /// skin button alone.
    /// </summary>
    public static TheoryData<string, Action<GameManager>, bool> Buttons => new()
    {
        { "pause", g => g.OnClickPause(), true },
        { "rank", g => g.OnClickRank(), true },
        { "music", g => g.OnClickMusic(), true },
        { "archive", g => g.OnClickArchive(), true },
        { "skin", g => g.OnClickSkin(), false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Popup_buttons_are_refused_from_game_over_until_a_ball_is_picked(string name, Action<GameManager> press, bool refused)
    {
        foreach (var state in new[] { GameState.WaitForRevive, GameState.Revive, GameState.Lose, GameState.WaitForHammer })
        {
            // Disposed at the end of each pass, so a popup opened in one state is not counted in
            // the next.
            using var w = WithPopupTemplates();
            w.Gm.m_gameState = state;
            press(w.Gm);
            w.Frames(1);
            // For example, "pause" in Lose is refused, so the count must not be 1, while "pause"
            // in WaitForHammer and "skin" in Lose must each open one popup.
            bool expectOpen = !refused || state == GameState.WaitForHammer;
            Assert.True(expectOpen == (TXPopup.GetPopupCount() == 1), $"{name} in {state}");
        }
    }

    [Fact]
    public void Escape_on_the_play_field_opens_the_pause_popup_and_on_a_popup_closes_only_the_top_one()
    {
        using var w = WithPopupTemplates();
        w.Host.Input.KeyPress(Key.Escape);
        w.Frames(2);
        Assert.Equal(1, TXPopup.GetPopupCount());
        // Laid over the pause popup by hand. The lower one stays at index 0 of the list, which the
        // last check relies on.
        TXPopup.Create<TestPopup>(TestPopup.Template(), w.Gm.m_parentPopup);
        w.Frames(2);
        Assert.Equal(2, TXPopup.GetPopupCount());
        var lower = TXPopup.listPopup[0];
        w.Host.Input.KeyPress(Key.Escape);
        // A closing popup stays in the list for a while, so the count is read after half a second.
        w.Seconds(0.5f);
        Assert.Equal(1, TXPopup.GetPopupCount());
        Assert.Same(lower, TXPopup.listPopup[0]);
    }

    [Fact]
    public void The_menu_opens_and_closes_with_its_fade()
    {
        using var w = new GameWorld();
        w.Gm.OnClickMenuOpen();
        // Long enough for the fade to finish, so that the final alpha and size can be compared.
        w.Seconds(0.4f);
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf);
        Assert.Equal(1f, w.Gm.m_cgMenu.alpha, 3);
        Assert.Equal(w.Gm.m_menuOpenSize, w.Gm.m_areaMenu.sizeDelta);
        w.Gm.OnClickMenuClose();
        w.Seconds(0.4f);
        // The menu object must be switched off after the fade, not just left transparent.
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf);
        Assert.Equal(0f, w.Gm.m_cgMenu.alpha, 3);
    }

    [Fact]
    public void Starting_to_aim_with_the_keys_closes_the_menu()
    {
        using var w = new GameWorld();
        w.Gm.OnClickMenuOpen();
        w.Seconds(0.4f);
        // The key is held down, because it is the start of aiming that closes the menu and not a
        // drop.
        w.Host.Input.KeyDown(Key.Right);
        w.Frames(2);
        Assert.Equal(GameState.WaitForMouseUp, w.Gm.m_gameState);
        w.Host.Input.KeyUp(Key.Right);
        w.Seconds(0.4f);
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf);
    }

    [Fact]
    public void A_launch_link_with_the_summer_code_opens_the_ranking_once_per_process()
    {
        // Made without starting, so that the launch link is in place before the scene first
        // enables the game manager.
        var w = new GameWorld(start: false);
        try
        {
            GameManager.LaunchUrl = "vimbledrop://open?event=summer2024";
            w.Host.Start(Vimbledrop.Scenes.GameScene.Name);
            w.Frames(1);
            // The launch link opened the ranking at the first enable.
            Assert.Equal(GameManager.LaunchUrl, GameManager.absoluteURL);
            Assert.NotNull(TXPopup.FindPopup<Vimbledrop.UI.PopupRanking>());
            // Enabling again runs the same start path. A count that stays at 1 shows that the link
            // is not acted on twice.
            w.Gm.enabled = false;
            w.Gm.enabled = true;
            w.Frames(1);
            Assert.Equal(1, TXPopup.GetPopupCount());
            TXPopup.listPopup[0].Close();
            w.Frames(30);
            Assert.Equal(0, TXPopup.GetPopupCount());
            // Swapped only now, because the first half looks for the real PopupRanking.
            PrefabPool.Instance.m_popupRanking = TestPopup.Template();
            // The scheme and host differ from the launch link, so the code in the address is what
            // opens the popup. The next link lacks it and adds nothing.
            GameManager.RaiseDeepLink("https://x.example/summer2024");
            w.Frames(1);
            Assert.Equal(1, TXPopup.GetPopupCount());
            GameManager.RaiseDeepLink("https://x.example/other");
            w.Frames(1);
            Assert.Equal(1, TXPopup.GetPopupCount());
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void The_keyboard_aims_and_drops()
    {
        using var w = new GameWorld();
        w.Host.Input.KeyDown(Key.Right);
        w.Seconds(0.25f);
        w.Host.Input.KeyUp(Key.Right);
        w.Frames(1);
        Assert.Equal(GameState.WaitForMouseUp, w.Gm.m_gameState);
        var x = w.Gm.m_dropLine.anchoredPosition.X;
        // A range, since the distance covered in a quarter of a second depends on how the time
        // falls into frames.
        Assert.InRange(x, 150, 230);
        w.Host.Input.KeyPress(Key.Space);
        w.Frames(2);
        Assert.Single(w.Balls());
        // Precision 0 compares the two positions rounded to whole units.
        Assert.Equal(x, w.Balls()[0].m_transform.anchoredPosition.X, 0);
    }
}
