/*
 * Checks that warming up a Template builds a copy which never wakes and stays out of the scene,
 * yet learns which texts and pictures the real copy will need. The tests warm a template, run
 * frames or inspect its notes, and then compare with a real copy, the draw list or the requests
 * that reached the backend. A list shared by the Recorder components shows whether any copy woke.
 * Counts taken beforehand serve as baselines, so objects already in the scene do not matter.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Core;

public class TemplatePrewarmTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared between copies and set through the AddComponent callback, which must run before
        /// Awake, since Awake already writes to it.
        /// </summary>
        public List<string>? Calls;
        protected internal override void Awake() => Calls!.Add("Awake");
        protected internal override void OnEnable() => Calls!.Add("OnEnable");
        protected internal override void Start() => Calls!.Add("Start");
        protected internal override void Update() => Calls!.Add("Update");
        protected internal override void OnDestroy() => Calls!.Add("OnDestroy");
    }

    [Fact]
    public void A_warm_up_copy_never_wakes_leaves_nothing_behind_and_the_real_copy_still_does()
    {
        using var w = new EngineWorld();
        var calls = new List<string>();
        var template = new Template("Popup", go =>
        {
            go.AddComponent<Recorder>(r => r.Calls = calls);
            var child = new GameObject("Button", go.transform, rect: true);
            child.AddComponent<Button>();
            child.AddComponent<Recorder>(r => r.Calls = calls);
        });
        int roots = SceneManager.ActiveScene.Roots.Count;
        int buttons = Button.Enabled.Count;

        template.Prewarm();
        // Gives a copy left in the scene the chance to wake or start, which would show up in
        // calls.
        w.Frames(2);
        Assert.Empty(calls);
        Assert.Equal(roots, SceneManager.ActiveScene.Roots.Count);
        Assert.Equal(buttons, Button.Enabled.Count);

        template.Instantiate();
        w.Frames(1);
        // The parent wakes and enables before its child; the two Start calls follow in the frame,
        // before either Update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Awake", "OnEnable", "Start", "Start", "Update", "Update" }, calls);
        Assert.Equal(buttons + 1, Button.Enabled.Count);
    }

    [Fact]
    public void A_warm_up_copy_built_where_copies_go_notes_its_texts_as_the_real_copy_draws_them()
    {
        using var w = new EngineWorld(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 800;
        var cgo = GameObject.CreateUI("canvas");
        cgo.AddComponent<Canvas>(c => c.worldCamera = cam);
        cgo.AddComponent<CanvasScaler>();
        var parent = (RectTransform)GameObject.CreateUI("popups", cgo.transform).transform;
        parent.sizeDelta = new Vector2(700, 1200);
        // Sizes the box before the text is added, and sets text and font size in the callback.
        static Text Label(Transform under, string name, Vector2 size, string text, float fontSize)
        {
            var rt = (RectTransform)GameObject.CreateUI(name, under).transform;
            rt.sizeDelta = size;
            return rt.gameObject.AddComponent<Text>(t => { t.text = text; t.fontSize = fontSize; });
        }
        var template = new Template("Popup", go =>
        {
            // Stretches the popup over its whole parent, so the labels are measured in a 700 by
            // 1200 area.
            var rt = (RectTransform)go.transform;
            (rt.anchorMin, rt.anchorMax, rt.sizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
            // Outlined and shadowed; bold; one that wraps and shrinks in a box that fills its parent; one shown later.
            var title = Label(go.transform, "title", new Vector2(500, 80), "Ranking", 56);
            (title.outlineColor, title.outlineWidth, title.shadowColor) = (Color.Black, 4, Color.Black);
            Label(go.transform, "score", new Vector2(300, 60), "12345", 40).bold = true;
            // With no size of its own, the caption spans its anchors: 0.4 of 700 by 0.1 of 1200,
            // or 280 by 120. At font size 34 the sentence cannot fit on one line.
            var caption = Label(go.transform, "caption", Vector2.Zero, "Finish two games to see your chart and your best day.", 34);
            (caption.rectTransform.anchorMin, caption.rectTransform.anchorMax, caption.rectTransform.sizeDelta) = (new Vector2(0.3f, 0.45f), new Vector2(0.7f, 0.55f), Vector2.Zero);
            Label(go.transform, "later", new Vector2(300, 60), "Pending", 30).gameObject.SetActive(false);
        });

        // The canvas is laid out (scaled to the window) before the warm-up, as in a running game.
        w.Frames(1);
        template.Prewarm();
        // Without a parent nothing is noted about texts. The call below must therefore do its work
        // even though the template was warmed once.
        Assert.Empty(template.Texts);

        template.Prewarm(parent);
        // The warm-up copy is built under the parent but must be gone again afterwards.
        Assert.Empty(parent.Children);
        template.Instantiate(parent.position, parent);
        w.Frames(1);
        // An outline with zero alpha counts as width 0, whatever width is set.
        var drawn = w.Host.LastDrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Text)
            .Select(c => new ShownText(c.Text!, c.FontSize, c.Bold, c.OutlineColor.a > 0 ? c.OutlineWidth : 0)).ToList();
        // Three labels are shown but four text items are expected, so a label can draw more than
        // one.
        Assert.Equal(4, drawn.Count);
        Assert.Contains(drawn, t => t.Lines.Contains('\n'));
        // Goes one way only: each drawn text needs a note with equal lines and weight and sizes
        // within 0.01 pixel, while notes may hold more than was drawn.
        Assert.All(drawn, t => Assert.True(template.Texts.Any(n => n.Lines == t.Lines && n.Bold == t.Bold
            && MathF.Abs(n.FontPx - t.FontPx) < 0.01f && MathF.Abs(n.OutlinePx - t.OutlinePx) < 0.01f), $"{t} drawn; noted: {string.Join("; ", template.Texts)}"));
        // The hidden label is not drawn, but it is noted for when it is shown.
        Assert.Contains(template.Texts, n => n.Lines == "Pending");
    }

    [Fact]
    public void A_warm_up_copy_only_notes_its_pictures_and_a_prefetch_asks_for_each_one_once()
    {
        using var w = new EngineWorld();
        var log = new PrefetchLog(w.Backend);
        // Set before the sprites load, so requests from here on pass through the log.
        Graphics.Backend = log;
        var close = Sprite.Load("icon_close");
        var star = Sprite.Load("star");
        var calls = new List<string>();
        int builds = 0;
        Template Popup(string name) => new(name, go =>
        {
            // Counts how often the template's builder runs, which shows whether a step made a new
            // copy.
            builds++;
            go.AddComponent<Recorder>(r => r.Calls = calls);
            go.AddComponent<Image>(i => i.sprite = close);
            var row = new GameObject("Row", go.transform, rect: true);
            row.AddComponent<Image>(i => i.sprite = star);
            // A part shown later (a tick, a lock) counts too; a repeated picture is asked for once.
            var hidden = new GameObject("Tick", go.transform, rect: true);
            hidden.AddComponent<Image>(i => i.sprite = star);
            hidden.SetActive(false);
            // An image without a sprite must add nothing to the requests.
            new GameObject("Blank", go.transform, rect: true).AddComponent<Image>();
        });

        var warmed = Popup("Warmed");
        Assert.False(warmed.IsPrewarmed);
        warmed.Prewarm();
        Assert.True(warmed.IsPrewarmed);
        Assert.Empty(log.Asked);
        warmed.PrefetchPictures();
        // Four images give two requests: close, then star once for its two uses, and none for the
        // blank one.
        Assert.Equal(new[] { close.texture.Id, star.texture.Id }, log.Asked);
        // The prefetch worked from the notes of the warm-up and built no second copy.
        Assert.Equal(1, builds);

        // Asked before any warm-up: one copy is built to learn the pictures, and it never wakes.
        log.Asked.Clear();
        var cold = Popup("Cold");
        cold.PrefetchPictures();
        w.Frames(2);
        Assert.Equal(new[] { close.texture.Id, star.texture.Id }, log.Asked);
        // The cold template needed exactly one build, the second in total.
        Assert.Equal(2, builds);
        Assert.True(cold.IsPrewarmed);
        Assert.Empty(calls);
    }
}
