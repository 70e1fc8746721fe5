/*
 * Checks the toast that answers a share or a video button with nothing to play, along with the
 * file names and messages used for shared pictures. The name and message tests call plain
 * functions. The others start a game world, trigger the toast through a handler or a pointer
 * press, let game time pass, and then compare rectangles from the captured UI: the toast's "Back"
 * pill against its text, the window, the ball row or the buttons.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class ShareToastTests
{
    /// <summary>
    /// Each refused character becomes one underscore, so the length stays the same: the six after
    /// "what" give six underscores. Spaces and Korean letters are kept.
    /// </summary>
    [Theory]
    [InlineData("save_screenshot_11:43:23", "save_screenshot_11_43_23")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("what?*<>|\"", "what______")]
    [InlineData("점수 1234", "점수 1234")]
    public void Saved_names_hold_no_character_a_desktop_refuses(string name, string safe) => Assert.Equal(safe, FileNames.Safe(name));

    [Fact]
    public void A_shared_picture_is_named_by_its_time_without_colons_and_the_toast_says_where_it_went()
    {
        Assert.Equal("save_screenshot_2026-12-24_11-43-23", TXNative.ScreenshotName(new DateTime(2026, 12, 24, 11, 43, 23)));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var file = Path.Combine(home, ".local", "share", "vimbledrop", "shared", "save_screenshot_2026-12-24_11-43-23.jpg");
        // The user's home folder is shortened to "~". An empty path means that no picture was
        // saved, and the message then speaks of the link only.
        Assert.Equal("Saved to ~/.local/share/vimbledrop/shared/save_screenshot_2026-12-24_11-43-23.jpg, link copied", PopupLose.ShareMessage(file));
        Assert.Equal("Link copied", PopupLose.ShareMessage(""));
    }

    [Fact]
    public void Sharing_from_the_game_over_popup_shows_a_readable_toast_over_it_that_goes_away()
    {
        using var w = new GameWorld(ads: "off");
        GameOverTests.LoseNow(w, 321);
        TXPopup.FindPopup<PopupLose>()!.OnClickShare();
        w.Frames(3);

        Assert.Single(ShareSheet.History);
        // Without a renderer the picture has no pixels, so only the link is shared.
        var toast = Assert.Single(w.Host.CaptureUi().Texts, t => t.Text == "Link copied");
        // The text belongs to no popup, although its object sits under the popup parent, as the
        // sibling check below shows.
        Assert.Null(toast.Popup);
        Assert.True(toast.FontPx >= 14f, $"{toast.FontPx} px");
        Assert.True(toast.Rect.X >= 0 && toast.Rect.Right <= 540, $"{toast.Rect}");
        // Drawn after (over) the game-over popup, and gone a few seconds later.
        Assert.Equal(w.Gm.m_parentPopup.childCount - 1, Toast.Current!.transform.GetSiblingIndex());
        w.Seconds(Toast.Seconds + 0.5f);
        Assert.Null(Toast.Current);
    }

    /// <summary>
    /// Run in a portrait and a landscape window, since the toast must stay clear of the ball row in
    /// both.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_menu_share_says_the_link_was_copied_in_a_small_pill_clear_of_the_ball_row(int width, int height)
    {
        using var w = new GameWorld(width: width, height: height);
        w.Gm.OnClickShare();
        w.Seconds(0.5f);
        var text = Assert.Single(w.Host.CaptureUi().Texts, t => t.Text == "Link copied");
        var back = UiDump.WindowRect(Toast.Current!.transform.Find("Back")!)!.Value;
        var row = UiDump.WindowRect(w.Gm.m_layout!.menuBalls)!.Value;
        Assert.False(back.Intersects(row), $"toast {back} over the ball row {row}");
        // Hugs its one line: not a wide band.
        Assert.True(back.Height < text.Rect.Height * 3 && back.Width < text.Rect.Width * 3, $"toast {back} round text {text.Rect}");
        Assert.True(back.X >= 0 && back.Right <= width && back.Bottom <= height);
    }

    /// <summary>
    /// The cases press different video buttons, so the toast is tested against buttons at different
    /// places and in windows of different shapes.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 3)]
    [InlineData(540, 960, 1)]
    [InlineData(1280, 720, 3)]
    [InlineData(1024, 768, 4)]
    public void A_toast_moves_off_the_buttons_a_press_can_reach_such_as_the_one_it_answers(int width, int height, int unlock)
    {
        using var w = new GameWorld(width: width, height: height, ads: "off");
        w.Frames(2);
        w.Gm.OnClickSkin();
        // The popup gets time to open before the button's centre is read, because the press goes
        // to a fixed point on the screen.
        w.Seconds(0.6f);
        // The n-th video button of the skins, pressed as a player presses it: no video, so a toast says so.
        var at = Vimbledrop.Engine.Hosting.ScriptPlayer.ButtonCentre("OnClickAds", unlock)!.Value;
        // Down and up each get a frame of their own, so that the game sees a press and then a
        // release.
        w.Host.Input.PointerDown(at.X, at.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(at.X, at.Y);
        w.Frames(2);
        Assert.NotNull(Toast.Current);
        var back = UiDump.WindowRect(Toast.Current!.transform.Find("Back")!)!.Value;
        // Only buttons a press can reach count. The toast may cover one that is already blocked,
        // for instance by the open popup.
        var hidden = w.Host.CaptureUi().Buttons.Where(b => b.Reachable && b.Rect.Intersects(back)).Select(b => $"{b.Handler} {b.Rect}").ToList();
        Assert.True(hidden.Count == 0, $"the toast {back} hides {string.Join("; ", hidden)}");
        Assert.True(back.Y >= 0 && back.Bottom <= height && back.X >= 0 && back.Right <= width, $"toast {back} leaves the window");
    }

    [Fact]
    public void A_long_toast_wraps_inside_its_pill()
    {
        using var w = new GameWorld();
        // A long path makes the message too wide for one line.
        var message = PopupLose.ShareMessage("/home/player/.local/share/vimbledrop/shared/save_screenshot_2026-12-24_11-43-23.jpg");
        Toast.Show(message);
        w.Seconds(0.5f);
        // The wrapped text is still captured as one entry, so it can be found by the whole
        // message; its line count shows the wrapping.
        var text = Assert.Single(w.Host.CaptureUi().Texts, t => t.Text == message);
        var back = UiDump.WindowRect(Toast.Current!.transform.Find("Back")!)!.Value;
        Assert.True(text.Lines >= 2, $"{text.Lines} lines");
        Assert.True(text.Rect.X >= back.X && text.Rect.Right <= back.Right && text.Rect.Y >= back.Y && text.Rect.Bottom <= back.Bottom, $"text {text.Rect} outside {back}");
    }
}
