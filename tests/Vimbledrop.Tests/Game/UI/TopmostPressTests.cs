using Vimbledrop.Engine.Hosting;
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
        v.Frame();
        int closes = 0;
        var player = v.Show(null, () => closes++, "Revive");
        v.WatchToEnd(player);
        var close = ScriptPlayer.ButtonCentre(HouseVideoPlayer.CloseHandler) ?? throw new InvalidOperationException("no close button");
        // The close button sits where the menu button is (the top right corner).
        var menu = Assert.Single(UiDump.FindButtons("OnClickMenuOpen")).rect;
        Assert.True(menu.Center.X > width / 2f && menu.Center.Y < height / 2f, $"menu at {menu}");

        // Through the pointer, frame by frame, as a player presses: down, a few frames held, up.
        w.Host.Input.PointerDown(close.X, close.Y);
        v.Frame();
        v.Frame();
        w.Host.Input.PointerUp(close.X, close.Y);
        for (int i = 0; i < 30; i++) v.Frame();

        Assert.Equal(1, closes);
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf, "the side menu opened under the video");
        Assert.Empty(TXPopup.listPopup);
        // A second press where the close button was now reaches what is really there.
        Assert.Contains(w.Host.CaptureUi().Buttons, b => b.Handler == "OnClickMenuOpen" && b.Reachable);
    }

    private static void Click(GameWorld w, string handler)
    {
        var c = ScriptPlayer.ButtonCentre(handler) ?? throw new InvalidOperationException($"no active button {handler}");
        w.Host.Input.PointerDown(c.X, c.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(c.X, c.Y);
        w.Seconds(0.6f);
    }

    [Fact]
    public void The_side_menu_stays_open_under_a_popup_it_opened_and_closes_on_a_press_outside_it()
    {
        using var w = new GameWorld();
        w.Frames(2);
        Click(w, "OnClickMenuOpen");
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf);
        Click(w, "OnClickArchive");
        Assert.Single(TXPopup.listPopup);
        // The press on the popup's close button is the popup's alone: the menu's close area under it hears nothing.
        Click(w, "OnClickClose");
        Assert.Empty(TXPopup.listPopup);
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf, "the menu closed with its popup");
        Assert.True(w.Gm.m_cgMenu.alpha >= 1);
        // A press anywhere outside it (here: over the box) closes it.
        var p = w.Window(new System.Numerics.Vector2(-200, -300));
        w.Host.Input.PointerDown(p.X, p.Y);
        w.Frames(1);
        w.Host.Input.PointerUp(p.X, p.Y);
        w.Seconds(0.6f);
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf);
    }
}
