/*
 * Drives keyboard and gamepad focus through a running game and checks which control holds it. Keys
 * go through the host's input one frame at a time, and the focused control is recognised by the
 * name of its handler, so the tests depend on the layout and on the handlers' names. They cover
 * the pause popup, the plain game screen without a popup, and the translation of a gamepad's state
 * into keys.
 */
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// Gives null when nothing is focused or the control is of another type. A focused button
    /// without a handler makes First throw, which fails the test.
    /// </summary>
    private static string? FocusedHandler() => FocusNavigator.Focused switch
    {
        Button b => b.onClick.HandlerNames.First(),
        Dropdown d => d.handlerName,
        _ => null,
    };

    /// <summary>
    /// Each press gets its own frame, so one key is handled before the next arrives.
    /// </summary>
    private static void Press(GameWorld w, Key key)
    {
        w.Host.Input.KeyPress(key);
        w.Frames(1);
    }

    [Fact]
    public void Tab_and_the_arrows_walk_the_pause_popup_and_Enter_presses_the_focused_button()
    {
        using var w = new GameWorld();
        Press(w, Key.Escape);
        // Gives the popup time to open before keys are sent to it.
        w.Seconds(0.5f);
        Assert.NotNull(TXPopup.FindPopup<PopupPause>());

        Press(w, Key.Tab);
        Assert.Equal("OnToggleMusic", FocusedHandler());
        // The ring is drawn in front of the focused button.
        var ring = FocusNavigator.Focused!.transform.Children[^1];
        Assert.Equal("FocusRing", ring.gameObject.name);
        // The ring must enclose the button and be wider than it, otherwise it would be hidden by
        // the button's edge or lie on it.
        var around = UiDump.WindowRect(ring.Children[0])!.Value;
        Assert.True(around.Contains(UiDump.WindowRect(FocusNavigator.Focused)!.Value) && around.Width > UiDump.WindowRect(FocusNavigator.Focused)!.Value.Width);
        Press(w, Key.Tab);
        Assert.Equal("OnToggleSound", FocusedHandler());
        Press(w, Key.Down);
        Assert.Equal("OnToggleHaptic", FocusedHandler());
        Press(w, Key.PadDown);
        Assert.Equal("OnClickDropdown", FocusedHandler());
        Press(w, Key.PadDown);
        Assert.Equal("OnClickResume", FocusedHandler());
        Press(w, Key.Down);
        // Exit and Replay sit side by side below Resume: Right ends on one and Left goes to the
        // other.
        Press(w, Key.Right);
        Assert.Equal("OnClickExit", FocusedHandler());
        Press(w, Key.Left);
        Assert.Equal("OnClickReplay", FocusedHandler());
        Press(w, Key.Up);
        Assert.Equal("OnClickResume", FocusedHandler());

        // Resume has the focus here, so Enter must close the popup.
        Press(w, Key.Enter);
        w.Seconds(0.5f);
        Assert.Null(TXPopup.FindPopup<PopupPause>());
    }

    [Fact]
    public void A_gamepad_opens_the_pause_with_Start_shows_the_focus_with_A_then_presses_and_B_goes_back()
    {
        using var w = new GameWorld();
        var music = w.Data.MusicVolumn;
        // Start and B arrive as the back key, A as Space.
        foreach (var k in GamepadKeys.Held(new GamepadKeys.Pad(A: false, B: false, Start: true, false, false, false, false, 0, 0))) Press(w, k);
        w.Seconds(0.5f);
        Assert.NotNull(TXPopup.FindPopup<PopupPause>());

        // The first press only shows the focus and the second one activates it, so the music
        // setting is compared after the second.
        Press(w, Key.Space);
        Assert.Equal("OnToggleMusic", FocusedHandler());
        Press(w, Key.Space);
        Assert.NotEqual(music, w.Data.MusicVolumn);

        Press(w, Key.Escape);
        w.Seconds(0.5f);
        Assert.Null(TXPopup.FindPopup<PopupPause>());
        // Closing the popup also clears the focus, so no control behind it is left focused.
        Assert.Null(FocusNavigator.Focused);
    }

    [Fact]
    public void A_pointer_hides_the_focus_and_without_a_popup_only_Tab_and_Enter_move_it()
    {
        using var w = new GameWorld();
        Press(w, Key.Tab);
        Assert.Equal("OnClickPause", FocusedHandler());
        // Arrows aim the drop line here, they do not move the focus.
        Press(w, Key.Right);
        Assert.Equal("OnClickPause", FocusedHandler());
        // Moving the pointer is enough to hide the focus; no click is needed.
        w.Host.Input.PointerMove(100, 500);
        w.Frames(1);
        Assert.Null(FocusNavigator.Focused);
        Press(w, Key.Tab);
        Press(w, Key.Tab);
        Assert.Equal("OnClickMenuOpen", FocusedHandler());
        Press(w, Key.Enter);
        w.Seconds(0.5f);
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf);
    }

    /// <summary>
    /// A tilt of 0.4 is ignored, while 0.6 counts on the side of its sign. The axes are judged
    /// separately, so 0.9 and 0.7 give right and down together; down arrives as PadDown and not as
    /// the Down arrow.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, false, false)]
    [InlineData(-0.6f, 0f, true, false, false)]
    [InlineData(0.4f, 0f, false, false, false)]
    [InlineData(0.9f, 0.7f, false, true, true)]
    public void The_left_stick_counts_past_its_dead_zone(float x, float y, bool left, bool right, bool down)
    {
        var held = GamepadKeys.Held(new GamepadKeys.Pad(false, false, false, false, false, false, false, x, y));
        Assert.Equal((left, right, down), (held.Contains(Key.Left), held.Contains(Key.Right), held.Contains(Key.PadDown)));
    }
}
