using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class ShareToastTests
{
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
        Assert.Null(toast.Popup);
        Assert.True(toast.FontPx >= 14f, $"{toast.FontPx} px");
        Assert.True(toast.Rect.X >= 0 && toast.Rect.Right <= 540, $"{toast.Rect}");
        // Drawn after (over) the game-over popup, and gone a few seconds later.
        Assert.Equal(w.Gm.m_parentPopup.childCount - 1, Toast.Current!.transform.GetSiblingIndex());
        w.Seconds(Toast.Seconds + 0.5f);
        Assert.Null(Toast.Current);
    }

    [Fact]
    public void The_menu_share_says_the_link_was_copied()
    {
        using var w = new GameWorld();
        w.Gm.OnClickShare();
        w.Frames(3);
        Assert.Contains(w.Host.CaptureUi().Texts, t => t.Text == "Link copied");
    }
}
