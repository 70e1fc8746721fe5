/*
 * Builds small UI scenes in code and checks the host's dump of texts and buttons, along with
 * script clicks that look a button up by its handler name. Each test makes an EngineWorld, then a
 * canvas, then puts boxes, labels and buttons under it, and runs at least one frame before it
 * reads anything back. Positions go in as canvas units from the parent's centre with y upwards,
 * while the dump answers in window pixels from the top left with y downwards. Expected rectangles
 * are therefore the units times Px, taken from the window's centre at (270, 480).
 */
using System.Numerics;
using System.Text.Json;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.UI;

/// <summary>The UI dump and clicks by handler, on a 540×960 window whose canvas is 900×1600 units (0.6 px a unit).</summary>
public class UiDumpTests
{
    private const float Px = 0.6f;

    private static RectTransform Canvas()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // This is half the visible height, so 1600 units fill the 960 px window and 960 / 1600
        // gives the 0.6 of Px. Change one without the other and the expected rectangles no longer
        // hold.
        cam.orthographicSize = 800;
        var cgo = GameObject.CreateUI("canvas");
        cgo.AddComponent<Canvas>(c => c.worldCamera = cam);
        cgo.AddComponent<CanvasScaler>();
        return (RectTransform)cgo.transform;
    }

    private static RectTransform Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUI(name, parent).transform;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(string name, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize = 40)
    {
        var t = Box(name, parent, pos, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    /// <summary>
    /// The handler string names both the object and the listener. A lambda has no readable method
    /// name of its own, so the name is passed along with it for the dump to report and a script to
    /// click.
    /// </summary>
    private static Button ButtonAt(Transform parent, string handler, Vector2 pos, Vector2 size, Action? onClick = null)
    {
        var rt = Box(handler, parent, pos, size);
        // The image gives the button an area that a press can land on.
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(onClick ?? (() => { }), handler);
        return b;
    }

    [Fact]
    public void Only_drawn_texts_are_listed_with_their_letters_rectangle_and_the_font_size_after_shrinking()
    {
        using var w = new EngineWorld(540, 960);
        var root = Canvas();
        Label("shown", root, "Shown", new Vector2(0, 300), new Vector2(600, 100));
        var longText = Label("long", root, "A sentence far too long for its narrow box", new Vector2(0, 0), new Vector2(300, 80));
        // With wrapping off the sentence stays on one line, and a minimum of 0 lets the font
        // shrink as far as the box asks. The size expected below depends on both.
        longText.wrap = false;
        longText.minFontSize = 0;
        var faded = Box("faded", root, Vector2.Zero, new Vector2(400, 400));
        // An alpha of 0 on the group hides the label beneath it, though that label is itself
        // active and inside the window.
        faded.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0);
        Label("f", faded, "Faded", Vector2.Zero, new Vector2(300, 80));
        Label("off", root, "Off", new Vector2(0, -200), new Vector2(300, 80)).gameObject.SetActive(false);
        // The canvas reaches 450 units to each side, so a label centred at 2000 lies wholly
        // outside the window.
        Label("away", root, "Away", new Vector2(2000, 0), new Vector2(300, 80));
        var mask = Box("mask", root, new Vector2(0, -500), new Vector2(300, 100));
        mask.gameObject.AddComponent<RectMask2D>();
        // The mask reaches 50 units below its centre and this label's top is 260 below it, so
        // nothing of the text is left to draw.
        Label("clipped", mask, "Clipped", new Vector2(0, -300), new Vector2(300, 80));
        w.Frames(1);

        var dump = w.Host.CaptureUi();

        // Two of the six labels remain; the faded, inactive, off-window and clipped ones are left
        // out.
        Assert.Equal(["Shown", longText.text], dump.Texts.Select(t => t.Text));
        var shown = dump.Texts[0];
        Assert.Equal(40 * Px, shown.FontPx, 3);
        // Centred in a 360×60 px box whose centre is 180 px above the window's centre.
        Assert.Equal(new ScreenRect(90, 270, 360, 60), shown.Box);
        // 300 units up is 180 px, and 480 - 180 puts the centre at y 300.
        Assert.Equal(new Vector2(270, 300), shown.Rect.Center);
        Assert.True(shown.Box.Contains(shown.Rect));
        var shrunk = dump.Texts[1];
        // The width the sentence would take at the full 24 px. The box is 300 * 0.6 = 180 px wide,
        // so the font shrinks by 180 / natural: a natural width of 360 px, for instance, would
        // halve it to 12 px.
        var natural = Graphics.MeasureText(longText.text, 40 * Px).X;
        Assert.Equal(40 * Px * (300 * Px / natural), shrunk.FontPx, 2);
        Assert.True(shrunk.Box.Contains(shrunk.Rect, slack: 0.5f));
    }

    [Fact]
    public void Buttons_say_whether_they_take_presses_and_whether_a_press_at_their_centre_reaches_them()
    {
        using var w = new EngineWorld(540, 960);
        var root = Canvas();
        ButtonAt(root, "Open", new Vector2(0, 400), new Vector2(200, 100));
        ButtonAt(root, "Covered", new Vector2(0, 0), new Vector2(200, 100));
        // Made after the button it overlaps and under the same parent, so it is drawn on top and
        // takes the press at the button's centre.
        var cover = Box("cover", root, new Vector2(0, 0), new Vector2(400, 200));
        cover.gameObject.AddComponent<Image>();
        var off = Box("off", root, new Vector2(0, -400), new Vector2(400, 200));
        // The flag is set on the parent group and not on the button, so the test also shows that
        // it is inherited.
        off.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        ButtonAt(off, "Disabled", Vector2.Zero, new Vector2(200, 100));
        w.Frames(1);

        // ToDictionary throws on a repeated key, so the handlers in this scene have to differ.
        var buttons = w.Host.CaptureUi().Buttons.ToDictionary(b => b.Handler);

        // The centre is (270, 480 - 240) and the size 120×60 px, which puts the top left corner at
        // (210, 210).
        Assert.Equal(new ScreenRect(210, 210, 120, 60), buttons["Open"].Rect);
        Assert.Equal((true, true), (buttons["Open"].Interactable, buttons["Open"].Reachable));
        Assert.Equal((true, false), (buttons["Covered"].Interactable, buttons["Covered"].Reachable));
        Assert.Equal((false, false), (buttons["Disabled"].Interactable, buttons["Disabled"].Reachable));
    }

    [Fact]
    public void The_json_names_scene_popups_texts_and_buttons()
    {
        using var w = new EngineWorld(540, 960);
        var root = Canvas();
        var popup = Box("popup", root, Vector2.Zero, new Vector2(600, 600));
        var marker = popup.gameObject.AddComponent<CanvasGroup>();
        Label("title", popup, "Title", new Vector2(0, 200), new Vector2(400, 80));
        ButtonAt(popup, "OnClickClose", new Vector2(0, -200), new Vector2(200, 100));
        Label("hud", root, "Score", new Vector2(0, 700), new Vector2(400, 80));
        // The host asks this delegate for the open popups. The dump names a popup by the type of
        // its component, hence "CanvasGroup" below, and marks the texts under it with that name.
        w.Host.Popups = () => [marker];
        // The folder does not exist yet, so writing the dump has to create it too.
        var file = Path.Combine(Path.GetTempPath(), "vimbledrop-dump-" + Guid.NewGuid().ToString("N"), "ui.json");
        try
        {
            // The request alone writes nothing that can be relied on here; the file is read only
            // after a frame has run.
            w.Host.RequestDump(file);
            w.Frames(1);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var j = doc.RootElement;
            Assert.Equal("Test", j.GetProperty("scene").GetString());
            Assert.Equal(540, j.GetProperty("window").GetProperty("width").GetInt32());
            Assert.Equal(["CanvasGroup"], j.GetProperty("popups").EnumerateArray().Select(p => p.GetString()));
            var texts = j.GetProperty("texts").EnumerateArray().ToList();
            // "Score" was made last but stands higher, at y 700 against 200, and is listed first.
            // The order follows the screen, not the order of creation.
            Assert.Equal(["Score", "Title"], texts.Select(t => t.GetProperty("text").GetString()));
            Assert.Equal(JsonValueKind.Null, texts[0].GetProperty("popup").ValueKind);
            Assert.Equal("CanvasGroup", texts[1].GetProperty("popup").GetString());
            // The sizes are in pixels: font 40 * 0.6 = 24, box width 400 * 0.6 = 240, and button
            // height 100 * 0.6 = 60.
            Assert.Equal(24, texts[1].GetProperty("fontPx").GetDouble(), 1);
            Assert.Equal(240, texts[1].GetProperty("box").GetProperty("w").GetDouble(), 1);
            var button = Assert.Single(j.GetProperty("buttons").EnumerateArray());
            Assert.Equal("OnClickClose", button.GetProperty("handler").GetString());
            Assert.True(button.GetProperty("interactable").GetBoolean());
            Assert.Equal(60, button.GetProperty("rect").GetProperty("h").GetDouble(), 1);
        }
        finally { Directory.Delete(Path.GetDirectoryName(file)!, true); }
    }

    // Three "Pick" buttons made out of reading order: the top row's right one first and set a
    // little higher than its neighbour (still the same row), the lower row's one before both.
    [Theory]
    [InlineData("click Pick", "top-left")]
    [InlineData("click Pick 1", "top-left")]
    [InlineData("click Pick 2", "top-right")]
    [InlineData("click Pick 3", "bottom")]
    [InlineData("click Pick 4", null)]
    public void Click_presses_the_nth_button_with_that_handler_in_reading_order(string action, string? expected)
    {
        using var w = new EngineWorld(540, 960);
        using var log = new LogCapture();
        var root = Canvas();
        var pressed = new List<string>();
        ButtonAt(root, "Pick", new Vector2(-200, -200), new Vector2(200, 100), () => pressed.Add("bottom"));
        // 15 units higher is only 9 px on a button 60 px tall, so both count as one row and the
        // left one comes first. Sorting by exact height would make this button number 1 and fail
        // the test.
        ButtonAt(root, "Pick", new Vector2(200, 215), new Vector2(200, 100), () => pressed.Add("top-right"));
        ButtonAt(root, "Pick", new Vector2(-200, 200), new Vector2(200, 100), () => pressed.Add("top-left"));
        w.Host.AddDriver(ScriptPlayer.Parse($"at 0.1 {action}\n"));
        w.Seconds(0.5f);

        // Without a number the first match is meant. A number past the last match presses nothing
        // and logs a warning with the count that was found.
        Assert.Equal(expected is null ? [] : [expected], pressed);
        if (expected is null) Assert.Contains(log.Warnings, m => m.Contains("'Pick' at position 4 (found 3)"));
    }

    [Fact]
    public void Click_prefers_the_button_a_press_can_reach_over_one_a_popup_covers()
    {
        using var w = new EngineWorld(540, 960);
        var root = Canvas();
        var pressed = new List<string>();
        // In reading order this button comes first, at y 600 against -300. It is passed over
        // because the popup's image, made later and as large as the canvas, covers it.
        ButtonAt(root, "OnClickClose", new Vector2(0, 600), new Vector2(200, 100), () => pressed.Add("under"));
        var popup = Box("popup", root, Vector2.Zero, new Vector2(900, 1600));
        popup.gameObject.AddComponent<Image>();
        ButtonAt(popup, "OnClickClose", new Vector2(0, -300), new Vector2(200, 100), () => pressed.Add("popup"));
        w.Host.AddDriver(ScriptPlayer.Parse("at 0.1 click OnClickClose\n"));
        w.Seconds(0.5f);

        Assert.Equal(["popup"], pressed);
    }

    [Fact]
    public void A_drop_down_is_listed_and_clicked_by_its_handler_name()
    {
        using var w = new EngineWorld(540, 960);
        var root = Canvas();
        var rt = Box("lang", root, Vector2.Zero, new Vector2(300, 80));
        rt.gameObject.AddComponent<Image>();
        var d = rt.gameObject.AddComponent<Dropdown>();
        d.AddOption("One");
        d.AddOption("Two");
        // The second click needs the list that the first one opens, hence the gap between them.
        // The option handlers count from zero, so Choose1 takes "Two" and leaves the value at 1.
        w.Host.AddDriver(ScriptPlayer.Parse("at 0.1 click OnClickDropdown\nat 0.3 click Choose1\n"));
        w.Frames(1);
        // Captured before the first click is due, while the list is still closed.
        Assert.Contains(w.Host.CaptureUi().Buttons, b => b.Handler == "OnClickDropdown" && b.Reachable);
        w.Seconds(0.5f);

        Assert.Equal(1, d.value);
        Assert.False(d.IsOpen);
    }
}
