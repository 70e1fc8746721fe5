using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Core;

public class TemplatePrewarmTests
{
    private sealed class Recorder : Component
    {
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
        w.Frames(2);
        Assert.Empty(calls);
        Assert.Equal(roots, SceneManager.ActiveScene.Roots.Count);
        Assert.Equal(buttons, Button.Enabled.Count);

        template.Instantiate();
        w.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Awake", "OnEnable", "Start", "Start", "Update", "Update" }, calls);
        Assert.Equal(buttons + 1, Button.Enabled.Count);
    }
}
