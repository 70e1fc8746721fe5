/*
 * Plays real pointer and key input through the host to see which element takes it when several lie
 * on top of each other. The first two tests put a finished video over the field and check the
 * press on its close button and the stops of the Tab key. The last opens the side menu, brings up
 * a popup in one of several ways and follows the menu's fade through to the popup's close. Input
 * is queued on w.Host.Input and takes effect as frames run, so each press is followed by at least
 * one frame.
 */
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Game.Services;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.UI;

/// <summary>A press is taken by the topmost thing under it, and only by it.</summary>
public class TopmostPressTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void The_videos_close_button_over_the_menu_button_never_opens_the_menu(int width, int height)
    {
        using var v = VideoFixture.Start("on");
        var w = v.World;
        w.Backend.SetWindowSize(width, height);
        // A frame at the new size lets the layout settle before button positions are read.
        v.Frame();
        int closes = 0;
        var player = v.Show(null, () => closes++, "Revive");
        v.WatchToEnd(player);
        var close = ScriptPlayer.ButtonCentre(HouseVideoPlayer.CloseHandler) ?? throw new InvalidOperationException("no close button");
        // The close button sits where the menu button is (the top right corner).
        var menu = Assert.Single(UiDump.FindButtons("OnClickMenuOpen")).rect;
        // Screen Y grows downward, so the top right corner means X above half the width and Y
        // below half the height. Without this overlap the press below would prove nothing.
        Assert.True(menu.Center.X > width / 2f && menu.Center.Y < height / 2f, $"menu at {menu}");

        // Through the pointer, frame by frame, as a player presses: down, a few frames held, up.
        w.Host.Input.PointerDown(close.X, close.Y);
        v.Frame();
        v.Frame();
        w.Host.Input.PointerUp(close.X, close.Y);
        // Gives a wrongly opened menu time to show itself before the checks.
        for (int i = 0; i < 30; i++) v.Frame();

        Assert.Equal(1, closes);
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf, "the side menu opened under the video");
        Assert.Empty(TXPopup.listPopup);
        // A second press where the close button was now reaches what is really there.
        Assert.Contains(w.Host.CaptureUi().Buttons, b => b.Handler == "OnClickMenuOpen" && b.Reachable);
    }

    [Fact]
    public void Tab_over_the_video_stops_on_its_buttons_not_on_the_picture_that_fills_the_window()
    {
        using var v = VideoFixture.Start("on");
        var w = v.World;
        var player = v.Show(null, null, "Revive");
        v.WatchToEnd(player);
        var stops = new HashSet<string>();
        // Eight presses let the focus go round the few stops more than once; the set drops the
        // repeats.
        for (int i = 0; i < 8; i++)
        {
            w.Host.Input.KeyPress(Vimbledrop.Engine.Input.Key.Tab);
            v.Frame();
            if (FocusNavigator.Focused is Button b) stops.Add(b.onClick.HandlerNames.First());
        }
        Assert.DoesNotContain(HouseVideoPlayer.VideoHandler, stops);
        Assert.Contains(HouseVideoPlayer.CloseHandler, stops);
    }

    /// <summary>
    /// Presses a button at its centre, with one frame between down and up so that each is seen in a
    /// frame of its own. Throws when no such button is active, so a missing button does not pass as
    /// a press without effect.
    /// </summary>
    private static void Click(GameWorld w, string handler)
    {
        var c = ScriptPlayer.ButtonCentre(handler) ?? throw new InvalidOperationException($"no active button {handler}");
        w.Host.Input.PointerDown(c.X, c.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(c.X, c.Y);
        w.Frames(1);
    }

    /// <summary>
    /// The first value is a button's handler name, except "Escape" and "game over", which the test
    /// turns into a key press and a call to SetLose. The second is the class name of the popup
    /// expected.
    /// </summary>
    public static TheoryData<string, string> WaysToOpenAPopup => new()
    {
        { "OnClickRank", nameof(PopupRanking) },
        { "OnClickMusic", nameof(PopupMusic) },
        { "OnClickArchive", nameof(PopupArchive) },
        { "OnClickSkin", nameof(PopupSkin) },
        { "Escape", nameof(PopupPause) },
        // Not from the menu: the game ends while it is open.
        { "game over", nameof(PopupLose) },
    };

    [Theory]
    [MemberData(nameof(WaysToOpenAPopup))]
    public void Opening_a_popup_closes_the_side_menu_with_its_fade_and_closing_the_popup_leaves_it_closed(string press, string popup)
    {
        using var w = new GameWorld(ads: "off");
        w.Frames(2);
        Click(w, "OnClickMenuOpen");
        // Long enough for the menu to finish opening; the fade out is measured from full alpha.
        w.Seconds(0.4f);
        Assert.Equal(1f, w.Gm.m_cgMenu.alpha, 3);
        if (press == "Escape") w.Host.Input.KeyPress(Key.Escape);
        else if (press == "game over") w.Gm.SetLose();
        else Click(w, press);
        Assert.True(w.RunUntil(() => TXPopup.GetPopupCount() > 0, 5), "no popup came up");
        // Checked in the first frame that has a popup: the menu must still be nearly opaque, so it
        // is the popup's arrival that starts the close and not the button press.
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf && w.Gm.m_cgMenu.alpha > 0.8f, $"the menu was closing before the popup came (alpha {w.Gm.m_cgMenu.alpha})");
        // Two frames put the menu in the middle of its close, where alpha and height lie strictly
        // between their end values. A menu switched off at once would fail the range below.
        w.Frames(2);
        Assert.Equal(popup, Assert.Single(TXPopup.listPopup).GetType().Name);
        // On its way out as the menu's close has it: fading and folding, then gone.
        Assert.InRange(w.Gm.m_cgMenu.alpha, 0.05f, 0.99f);
        Assert.True(w.Gm.m_areaMenu.sizeDelta.Y < w.Gm.m_menuOpenSize.Y && w.Gm.m_areaMenu.sizeDelta.Y > w.Gm.m_menuCloseSize.Y, $"size {w.Gm.m_areaMenu.sizeDelta}");
        w.Seconds(0.4f);
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf, "the menu is still open behind the popup");
        Assert.Equal(w.Gm.m_menuCloseSize, w.Gm.m_areaMenu.sizeDelta);

        // Iterates over a copy, because closing a popup may take it out of listPopup during the
        // loop.
        foreach (var open in TXPopup.listPopup.ToArray()) open.Close();
        w.Seconds(0.6f);
        Assert.Empty(TXPopup.listPopup);
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf, "the menu came back with the popup's close");
        // The presses on menu and popup left no ball in the play field behind them.
        Assert.Empty(w.Balls());
    }
}
