/*
 * Checks that a template can be built ahead of use without its components waking or staying
 * registered, and that the build teaches it which pictures to prefetch. The templates' builders
 * write to lists and counters held by the test, so copies made at different moments report to the
 * same place. Frames are stepped after warming to expose callbacks that arrive late.
 */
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
        /// Must be set by the AddComponent initialiser, since Awake already uses it.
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
        // Counts are taken before warming, so the checks measure change and do not depend on what
        // the world starts with.
        int roots = SceneManager.ActiveScene.Roots.Count;
        int buttons = Button.Enabled.Count;

        template.Prewarm();
        w.Frames(2);
        Assert.Empty(calls);
        Assert.Equal(roots, SceneManager.ActiveScene.Roots.Count);
        Assert.Equal(buttons, Button.Enabled.Count);

        template.Instantiate();
        w.Frames(1);
        // The root wakes and enables before its child does the same; then both start, and then
        // both update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Awake", "OnEnable", "Start", "Start", "Update", "Update" }, calls);
        Assert.Equal(buttons + 1, Button.Enabled.Count);
    }

    [Fact]
    public void A_warm_up_copy_only_notes_its_pictures_and_a_prefetch_asks_for_each_one_once()
    {
        using var w = new EngineWorld();
        var log = new PrefetchLog(w.Backend);
        // Replaces the backend so that picture requests are collected in log.Asked.
        Graphics.Backend = log;
        var close = Sprite.Load("icon_close");
        var star = Sprite.Load("star");
        var calls = new List<string>();
        int builds = 0;
        Template Popup(string name) => new(name, go =>
        {
            builds++;
            go.AddComponent<Recorder>(r => r.Calls = calls);
            go.AddComponent<Image>(i => i.sprite = close);
            var row = new GameObject("Row", go.transform, rect: true);
            row.AddComponent<Image>(i => i.sprite = star);
            // A part shown later (a tick, a lock) counts too; a repeated picture is asked for once.
            var hidden = new GameObject("Tick", go.transform, rect: true);
            hidden.AddComponent<Image>(i => i.sprite = star);
            hidden.SetActive(false);
            new GameObject("Blank", go.transform, rect: true).AddComponent<Image>();
        });

        var warmed = Popup("Warmed");
        Assert.False(warmed.IsPrewarmed);
        warmed.Prewarm();
        Assert.True(warmed.IsPrewarmed);
        // Warming notes the pictures but requests none.
        Assert.Empty(log.Asked);
        warmed.PrefetchPictures();
        // Four Image components give two requests: close, then star once for its two uses. The
        // blank one has no sprite and adds nothing.
        Assert.Equal(new[] { close.texture.Id, star.texture.Id }, log.Asked);
        // Still one build, so the prefetch used what the warm-up had noted.
        Assert.Equal(1, builds);

        // Asked before any warm-up: one copy is built to learn the pictures, and it never wakes.
        log.Asked.Clear();
        var cold = Popup("Cold");
        cold.PrefetchPictures();
        w.Frames(2);
        Assert.Equal(new[] { close.texture.Id, star.texture.Id }, log.Asked);
        // The counter is shared by both templates: one build for Warmed plus one for Cold.
        Assert.Equal(2, builds);
        Assert.True(cold.IsPrewarmed);
        Assert.Empty(calls);
    }
}
