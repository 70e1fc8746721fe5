/*
 * Checks how canvas units reach window pixels and how pointer input and scripts reach buttons.
 * Most tests open an EngineWorld of a given window size, build a camera and canvas with the shared
 * helper, and run a frame so the canvas takes its size. They then queue pointer events or add a
 * script driver and run further frames for the clicks to be delivered. Scale factors, script
 * parsing and the input system's frame state are checked without a canvas.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.UI;

public class CanvasAndPointerTests
{
    /// <summary>
    /// Call it once the EngineWorld exists, as the tests here do. The orthographic size is half the
    /// visible height, so 800 shows 1600 units; a 540 × 960 window then gets a 900 × 1600 canvas at
    /// 0.6 px per unit. Sizes are read only after a frame has run.
    /// </summary>
    private static (Camera cam, RectTransform root) Canvas(float match = 0)
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 800;
        var cgo = GameObject.CreateUI("canvas");
        cgo.AddComponent<Canvas>(c => c.worldCamera = cam);
        cgo.AddComponent<CanvasScaler>(s => s.matchWidthOrHeight = match);
        return (cam, (RectTransform)cgo.transform);
    }

    [Theory]
    [InlineData(900, 1600, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.6f)]
    [InlineData(1080, 1920, 0.5f, 1.2f)]
    [InlineData(1536, 2048, 1f, 1.28f)]
    [InlineData(1536, 2048, 0f, 1.70667f)]
    public void The_scaler_blends_width_and_height_fits(int w, int h, float match, float expected)
    {
        // The width fit is w / 900 and the height fit h / 1600; match 0 takes the first and 1 the
        // second. For 1536 × 2048 these are 1.70667 and 1.28. At 1080 × 1920 both are 1.2, so the
        // blend changes nothing.
        var s = new GameObject("s").AddComponent<CanvasScaler>();
        s.matchWidthOrHeight = match;
        Assert.Equal(expected, s.ScaleFactorFor(w, h), 4);
    }

    [Fact]
    public void Canvas_units_map_onto_the_window()
    {
        using var w = new EngineWorld(540, 960);
        var (cam, root) = Canvas();
        w.Frames(1);
        Assert.Equal(900f, root.sizeDelta.X, 2);
        Assert.Equal(1600f, root.sizeDelta.Y, 2);
        // The canvas' top edge is the window's top row, its centre the window's centre.
        Assert.Equal(new Vector2(270, 0), cam.WorldToWindow(root.TransformPoint(new Vector2(0, 800))));
        // A round trip through screen space; the negative y would reveal a flip applied in one
        // direction only.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(new Vector3(123, -45, 0)));
        Assert.Equal(123f, back.X, 3);
        Assert.Equal(-45f, back.Y, 3);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var w = new EngineWorld(540, 960);
        var (_, root) = Canvas();
        int clicks = 0;
        var go = GameObject.CreateUI("b", root);
        ((RectTransform)go.transform).sizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        w.Frames(1);
        var input = w.Host.Input;
        // Both events arrive before the same frame and must still make one click. The button is
        // 200 × 0.6 = 120 px wide around the window's centre, (270, 480).
        input.PointerDown(270, 480); input.PointerUp(270, 480);
        w.Frames(1);
        Assert.Equal(1, clicks);
        input.PointerDown(270, 480);
        w.Frames(1);
        // The press began on the button in an earlier frame, but (10, 10) lies outside it, so the
        // count stays at 1.
        input.PointerUp(10, 10);
        w.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_blocks_nothing_lets_presses_through_and_a_non_interactable_button_ignores_them()
    {
        using var w = new EngineWorld(540, 960);
        var (_, root) = Canvas();
        int under = 0, over = 0;
        // Both buttons are the same size and centred, so they overlap fully; the one created later
        // lies on top.
        Button Make(string name, Action a)
        {
            var go = GameObject.CreateUI(name, root);
            ((RectTransform)go.transform).sizeDelta = new Vector2(300, 300);
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.onClick.AddListener(a);
            return b;
        }
        Make("under", () => under++);
        var top = Make("over", () => over++);
        top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        w.Frames(1);
        w.Host.Input.PointerDown(270, 480); w.Host.Input.PointerUp(270, 480);
        w.Frames(1);
        // With blocksRaycasts off, the press passes through the upper button and clicks the lower
        // one.
        Assert.Equal((1, 0), (under, over));

        top.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        top.interactable = false;
        w.Host.Input.PointerDown(270, 480); w.Host.Input.PointerUp(270, 480);
        w.Frames(1);
        // Blocking again but not interactable, the upper button takes the press without clicking
        // and keeps it from the lower one.
        Assert.Equal((1, 0), (under, over));
    }

    [Fact]
    public void A_script_clicks_a_button_by_its_handler_name()
    {
        using var w = new EngineWorld(540, 960);
        var (_, root) = Canvas();
        var target = new Counter();
        var go = GameObject.CreateUI("b", root);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(100, 100);
        rt.anchoredPosition = new Vector2(300, -500);
        go.AddComponent<Image>();
        // A method is passed and not a lambda, because the script finds the button by the name of
        // its handler.
        go.AddComponent<Button>().onClick.AddListener(target.OnClickThing);
        w.Host.AddDriver(ScriptPlayer.Parse("# a comment\nat 0.1 click OnClickThing\n"));
        // Runs well past the script's 0.1 s mark so the driver has time to click.
        w.Seconds(0.5f);
        Assert.Equal(1, target.Count);
    }

    private sealed class Counter
    {
        public int Count;
        /// <summary>
        /// The name must match the one in the script text; rename both together.
        /// </summary>
        public void OnClickThing() => Count++;
    }

    [Theory]
    [InlineData("at x down 1 2")]
    [InlineData("down 1 2")]
    [InlineData("at 1")]
    [InlineData("at NaN key Space")]
    [InlineData("at Infinity key Space")]
    [InlineData("at -Infinity key Space")]
    public void Malformed_script_lines_are_refused_with_their_line_number(string line)
    {
        // The rows cover a time that is no number, a missing "at", a missing command, and NaN and
        // the infinities, which float parsing accepts and which therefore need their own refusal.
        // The valid first line shows that line numbers count from 1.
        var e = Assert.Throws<FormatException>(() => ScriptPlayer.Parse("at 0.5 key Space\n" + line));
        Assert.Contains("line 2", e.Message);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_are_both_seen()
    {
        var input = new Vimbledrop.Engine.Input.InputSystem();
        input.PointerDown(5, 5);
        input.PointerUp(5, 5);
        // Events wait until BeginFrame publishes them. Pressed and released both show for this
        // frame, while held is false because the pointer ended up; the next BeginFrame clears the
        // press.
        input.BeginFrame();
        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        input.BeginFrame();
        Assert.False(input.PointerPressed);
    }
}
