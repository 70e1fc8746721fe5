using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.UI;

/// <summary>
/// What a press does with something drawn over the place it lands: the topmost thing that takes
/// presses gets it, nothing under it does, and a picture (a toast, a coin flying, the focus ring)
/// lets it through to what is under it.
/// </summary>
public class OverlayPressTests
{
    /// <summary>One arrangement of the play field: it sets the scene up and answers the window point to press.</summary>
    internal sealed record Case(string Name, Func<GameWorld, Vector2> Arrange, string Expected);

    private static Vector2 Centre(string handler) =>
        ScriptPlayer.ButtonCentre(handler) ?? throw new InvalidOperationException($"no active button {handler}");

    private static void OpenMenu(GameWorld w)
    {
        Press(w, Centre("OnClickMenuOpen"));
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf, "the menu did not open");
    }

    private static Vector2 Box(GameWorld w) => w.Window(new Vector2(-200, -300));

    // A picture laid over a window point, as a fly-in or a toast is at some moment.
    private static void Over(RectTransform overlay, Vector2 window)
    {
        var world = Camera.main!.ScreenToWorldPoint(new Vector3(window.X, Screen.height - window.Y, 0));
        overlay.position = world with { Z = 0 };
        Assert.True(overlay.ContainsWorldPoint(new Vector2(world.X, world.Y)), $"{overlay.name} is not over {window}");
    }

    public static TheoryData<string> Names => new(Cases.Select(c => c.Name));

    private static readonly Case[] Cases =
    [
        new("a toast over the pause button", w =>
        {
            var at = Centre("OnClickPause");
            Over((RectTransform)Toast.Show("Saved")!.transform, at);
            return at;
        }, "OnClickPause | popup PopupPause | menu closed | ball waiting"),
        new("a toast over a popup's button", w =>
        {
            w.Gm.OnClickArchive();
            w.Seconds(0.5f);
            var at = Centre("OnClickClose");
            Over((RectTransform)Toast.Show("Saved")!.transform, at);
            return at;
        }, "OnClickClose | popup none | menu closed | ball waiting"),
        new("a toast over the box", w =>
        {
            var toast = (RectTransform)Toast.Show("Saved")!.transform;
            w.Frames(20);
            return w.Host.CaptureUi().Texts.First(t => t.Text == "Saved").Rect.Center;
        }, "- | popup none | menu closed | ball dropped"),
        new("a coin flying over the pause button", w =>
        {
            var at = Centre("OnClickPause");
            var coin = PrefabPool.Instance.m_musicPoint!.Instantiate(w.Gm.m_parentPopup.position, w.Gm.m_parentPopup);
            coin.transform.localScale = Vector3.One;
            Over((RectTransform)coin.transform, at);
            return at;
        }, "OnClickPause | popup PopupPause | menu closed | ball waiting"),
        new("a coin flying over the box", w =>
        {
            var at = Box(w);
            var coin = PrefabPool.Instance.m_musicPoint!.Instantiate(w.Gm.m_parentPopup.position, w.Gm.m_parentPopup);
            coin.transform.localScale = Vector3.One;
            Over((RectTransform)coin.transform, at);
            return at;
        }, "- | popup none | menu closed | ball dropped"),
        new("the focus ring's edge beside the menu button", w =>
        {
            FocusOn(w, "OnClickMenuOpen");
            var menu = UiDump.FindButtons("OnClickMenuOpen")[0].rect;
            // Inside the ring (it reaches 11 canvas units past the button), outside the button.
            return new Vector2(menu.X + menu.Width / 2, menu.Bottom + 2);
        }, "- | popup none | menu closed | ball dropped"),
        new("the focused button itself", w =>
        {
            FocusOn(w, "OnClickPause");
            return Centre("OnClickPause");
        }, "OnClickPause | popup PopupPause | menu closed | ball waiting"),
        new("the open side menu over the box", w =>
        {
            OpenMenu(w);
            return Box(w);
        }, "OnClickMenuClose | popup none | menu closed | ball waiting"),
        new("the open side menu over the pause button", w =>
        {
            OpenMenu(w);
            return Centre("OnClickPause");
        }, "OnClickMenuClose | popup none | menu closed | ball waiting"),
        new("an item of the open side menu", w =>
        {
            OpenMenu(w);
            return Centre("OnClickArchive");
        }, "OnClickArchive | popup PopupArchive | menu closed | ball waiting"),
        new("the side menu folding away over the box", w =>
        {
            OpenMenu(w);
            w.Gm.OnClickMenuClose();
            w.Frames(1);
            Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf, "the menu is already gone");
            return Box(w);
        }, "- | popup none | menu closed | ball dropped"),
        new("the open side menu's panel between two items", w =>
        {
            OpenMenu(w);
            var rank = UiDump.FindButtons("OnClickRank")[0].rect;
            var music = UiDump.FindButtons("OnClickMusic")[0].rect;
            return new Vector2(rank.Center.X, (rank.Bottom + music.Y) / 2);
        }, "- | popup none | menu open | ball waiting"),
        new("the open side menu, the window's far corner", w =>
        {
            OpenMenu(w);
            return new Vector2(4, Screen.height - 4);
        }, "OnClickMenuClose | popup none | menu closed | ball waiting"),
    ];

    public static TheoryData<string> PopupNames
    {
        get
        {
            using var w = new GameWorld();
            return new(PrefabPool.Instance.Popups.Select(p => p.Name));
        }
    }

    [Theory]
    [MemberData(nameof(PopupNames))]
    public void A_popup_over_the_open_side_menu_keeps_every_press_on_its_backdrop_from_what_is_under_it(string popupName)
    {
        using var w = new GameWorld(width: 1280, height: 720);
        w.Frames(2);
        OpenMenu(w);
        var under = Button.Enabled.Where(b => b.isActiveAndEnabled).ToArray();
        var points = under.Select(b => UiDump.FindButtons(b.onClick.HandlerNames.First())[0].rect.Center).ToArray();
        var clicked = Watch(under);
        var popup = TXPopup.Create<TXPopup>(PrefabPool.Instance.Popup(popupName)!, w.Gm.m_parentPopup)!;
        w.Frames(30);
        int pressed = 0;
        foreach (var at in points)
        {
            // Where a control of the popup lies, the press is that control's (it may close the popup).
            if (UIRenderer.RaycastTop(at) is { } hit && hit.GetComponentInParent<Button>() is { } own && own.GetComponentInParent<TXPopup>() == popup) continue;
            Press(w, at);
            pressed++;
            Assert.True(clicked.Count == 0, $"{popupName}: a press at {at} reached {string.Join(",", clicked)} under it");
        }
        Assert.True(pressed >= 3, $"{popupName} covers only {pressed} of the controls under it with its backdrop");
        Assert.Same(popup, TXPopup.listPopup.LastOrDefault());
        Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf, "the menu under the popup heard a press");
        Assert.Empty(w.Balls());
    }

    [Fact]
    public void Tab_with_the_side_menu_open_stops_on_its_items_and_not_on_the_area_around_it()
    {
        using var w = new GameWorld();
        w.Frames(2);
        OpenMenu(w);
        var stops = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            w.Host.Input.KeyPress(Key.Tab);
            w.Frames(1);
            stops.Add(FocusNavigator.Focused is Button b ? b.onClick.HandlerNames.First() : "none");
        }
        Assert.Equal(["OnClickArchive", "OnClickMusic", "OnClickRank", "OnClickShare", "OnClickSkin"], stops.Distinct().Order());
        // Enter on an item is a press of it: the menu folds away behind its popup.
        while (FocusNavigator.Focused is not Button { } b || !b.onClick.Has("OnClickArchive"))
        {
            w.Host.Input.KeyPress(Key.Tab);
            w.Frames(1);
        }
        w.Host.Input.KeyPress(Key.Enter);
        w.Seconds(0.5f);
        Assert.IsType<PopupArchive>(Assert.Single(TXPopup.listPopup));
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_the_game_opens_to_show_points_landing_lets_the_next_press_aim_until_the_player_opens_it(bool playerOpensIt)
    {
        using var w = new GameWorld();
        w.Frames(2);
        w.Gm.GetMusicPoint(300, null);
        Assert.True(w.RunUntil(() => w.Gm.m_areaMenu.gameObject.activeSelf && w.Gm.m_cgMenu.alpha >= 1, 3), "the menu never showed the points landing");
        if (playerOpensIt)
        {
            // Now it is the player's menu: the peek's end does not close it, a press outside only closes it.
            Press(w, Centre("OnClickMenuOpen"));
            w.Seconds(3f);
            Assert.True(w.Gm.m_areaMenu.gameObject.activeSelf, "the peek closed the menu the player opened");
        }
        Press(w, Box(w));
        Assert.False(w.Gm.m_areaMenu.gameObject.activeSelf);
        Assert.Equal(playerOpensIt ? 0 : 1, w.Balls().Count);
    }

    private static List<string> Watch(IEnumerable<Button> buttons)
    {
        var clicked = new List<string>();
        foreach (var b in buttons)
        {
            var handler = b.onClick.HandlerNames.FirstOrDefault() ?? b.gameObject.name;
            b.onClick.AddListener(() => clicked.Add(handler), "Watch");
        }
        return clicked;
    }

    private static void FocusOn(GameWorld w, string handler)
    {
        for (int i = 0; i < 40; i++)
        {
            w.Host.Input.KeyPress(Key.Tab);
            w.Frames(1);
            if (FocusNavigator.Focused is Button b && b.onClick.Has(handler)) return;
        }
        throw new InvalidOperationException($"Tab never reached {handler}");
    }

    private static void Press(GameWorld w, Vector2 at)
    {
        w.Host.Input.PointerDown(at.X, at.Y);
        w.Frames(2);
        w.Host.Input.PointerUp(at.X, at.Y);
        w.Seconds(0.6f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_press_goes_to_the_topmost_thing_that_takes_presses_and_to_nothing_under_it(string name)
    {
        var c = Cases.Single(c => c.Name == name);
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (3440, 1440) })
        {
            using var w = new GameWorld(width: width, height: height);
            w.Frames(2);
            var at = c.Arrange(w);
            w.Frames(1);
            var clicked = Watch(Button.Enabled.ToArray());
            Press(w, at);
            var top = TXPopup.listPopup.LastOrDefault();
            var seen = $"{(clicked.Count == 0 ? "-" : string.Join(",", clicked))}"
                + $" | popup {(top is null ? "none" : top.GetType().Name)}"
                + $" | menu {(w.Gm.m_areaMenu.gameObject.activeSelf ? "open" : "closed")}"
                + $" | ball {(w.Balls().Count > 0 ? "dropped" : w.Gm.m_gameState == GameState.WaitForMouseUp ? "aiming" : "waiting")}";
            Assert.True(c.Expected == seen, $"{c.Name} at {width}x{height}: expected {c.Expected}, saw {seen}");
        }
    }
}
