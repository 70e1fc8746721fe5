/*
 * Pins down the life of components: the order of their callbacks, when destruction takes effect,
 * what lookups return, and how scenes, focus, failing scripts and routines treat them. Each test
 * first opens an EngineWorld, builds objects in it and moves time on with Frames or Seconds. Small
 * private components note what the engine calls on them, and the tests compare those notes. Where
 * whole lists are compared, an extra call fails the test just as a missing one does.
 */
using System.Collections;
using Vimbledrop.Engine.Core;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Core;

public class LifecycleTests
{
    /// <summary>
    /// Notes each callback by name in the order it arrives; the two focus states get names of their
    /// own.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        protected internal override void OnApplicationFocus(bool focus) => Calls.Add(focus ? "Focus" : "Blur");
    }

    /// <summary>
    /// Looks for a Recorder while waking. If it is added before the Recorder, it sees one only when
    /// waking waits until all components are in place.
    /// </summary>
    private sealed class SeesSibling : Component
    {
        public bool SawSibling;
        protected internal override void Awake() => SawSibling = GetComponent<Recorder>() != null;
    }

    [Fact]
    public void A_component_wakes_enables_starts_then_runs_each_phase_in_order()
    {
        using var w = new EngineWorld();
        var r = new GameObject("r").AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        w.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Deactivating_disables_and_reactivating_enables_without_waking_again()
    {
        using var w = new EngineWorld();
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        w.Frames(1);
        // Forgets the first wake and frame, so the final list holds only what the two SetActive
        // calls and the frame between them cause.
        r.Calls.Clear();
        go.SetActive(false);
        w.Frames(1);
        go.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_wakes_only_when_the_parent_is_shown()
    {
        using var w = new EngineWorld();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.transform).AddComponent<Recorder>();
        // Adding to a child that is itself active still wakes nothing, because its parent is
        // hidden.
        Assert.Empty(child.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, child.Calls);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_phase_and_a_destroyed_object_equals_null()
    {
        using var w = new EngineWorld();
        var go = new GameObject("r");
        var r = go.AddComponent<Recorder>();
        var child = new GameObject("c", go.transform).AddComponent<Recorder>();
        // Shown again once, as a popup or a ball is: every component is enabled, the transforms too.
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        // Destroy only marks the object; until the phase ends it still compares as alive.
        Assert.True(go != null);
        w.Frames(1);
        Assert.True(go == null);
        // The equality with null is the engine's own: the C# object still exists, so its list can
        // be read after destruction.
        var calls = r.Calls;
        Assert.True(r == null);
        Assert.Contains("OnDestroy", child.Calls);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, calls.TakeLast(2));
        // Destroyed in the frame's first phases, the component never got as far as Update.
        Assert.DoesNotContain("Update", calls);
        // The scene lets go of every part of them, their transforms too (it held each destroyed object for good).
        Assert.DoesNotContain(SceneManager.ActiveScene.ActiveComponents, c => c.IsDestroyed || c.gameObject.IsDestroyed);
    }

    [Fact]
    public void GetComponent_follows_components_as_they_come_and_go()
    {
        using var w = new EngineWorld();
        var go = new GameObject("g");
        // Asked before there is one, and for another type in between: each answer is the object's own.
        Assert.Null(go.GetComponent<Recorder>());
        var first = go.AddComponent<Recorder>();
        Assert.Same(first, go.GetComponent<Recorder>());
        // A miss for another type must not disturb the answer for Recorder, which is asked for
        // again on the next line.
        Assert.Null(go.GetComponent<SeesSibling>());
        Assert.Same(first, go.GetComponent<Recorder>());
        // Asking for the base type gives the first component on the object, its transform.
        Assert.Same(go.transform, go.GetComponent<Component>());
        Assert.Same(first, go.GetComponent<Recorder>());

        var second = go.AddComponent<Recorder>();
        Assert.Same(first, go.GetComponent<Recorder>());
        // Takes effect at once, so the lookup moves on to the second Recorder without a frame in
        // between.
        EngineObject.DestroyImmediate(first);
        Assert.Same(second, go.GetComponent<Recorder>());
        // Destroyed but not yet taken off the object: no longer an answer.
        EngineObject.Destroy(second);
        w.Frames(1);
        Assert.Null(go.GetComponent<Recorder>());
        var last = go.AddComponent<SeesSibling>();
        Assert.Same(last, go.GetComponent<SeesSibling>());
        // An object destroyed at once keeps its components listed, each marked destroyed.
        EngineObject.DestroyImmediate(go);
        Assert.Null(go.GetComponent<SeesSibling>());
    }

    [Fact]
    public void A_template_copy_wakes_only_when_complete()
    {
        using var w = new EngineWorld();
        // SeesSibling is added first on purpose: woken on being added, it would find no Recorder
        // yet.
        var t = new Template("t", go => { go.AddComponent<SeesSibling>(); go.AddComponent<Recorder>(); });
        var made = t.Instantiate(new System.Numerics.Vector3(5, 6, 0));
        Assert.True(made.GetComponent<SeesSibling>()!.SawSibling);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), made.transform.position);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_scene_load_and_others_do_not()
    {
        using var w = new EngineWorld();
        // An empty scene is enough, as only the fate of the objects already there matters.
        SceneManager.Register("Other", _ => { });
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("drop");
        SceneManager.LoadScene("Other");
        w.Frames(1);
        Assert.True(keep != null);
        Assert.True(drop == null);
        Assert.Equal("Other", SceneManager.ActiveScene.name);
    }

    [Fact]
    public void Focus_changes_reach_components()
    {
        using var w = new EngineWorld();
        var r = new GameObject("r").AddComponent<Recorder>();
        w.Host.Input.Focus(false);
        w.Frames(1);
        w.Host.Input.Focus(true);
        w.Frames(1);
        // The frames also add their own callbacks, so only the focus notes are compared.
        Assert.Equal(new[] { "Blur", "Focus" }, r.Calls.Where(c => c is "Blur" or "Focus"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_script_does_not_stop_the_others()
    {
        using var w = new EngineWorld();
        using var log = new Storage.LogCapture();
        // Throws in both frames; the Recorder must still count two updates.
        new GameObject("bad").AddComponent<Thrower>();
        var r = new GameObject("r").AddComponent<Recorder>();
        w.Frames(2);
        Assert.Equal(2, r.Calls.Count(c => c == "Update"));
    }

    private sealed class Waiter : Component
    {
        public readonly List<float> Times = new();
        /// <summary>
        /// Notes the time at the start, after half a second of game time and after one more frame.
        /// </summary>
        public IEnumerator Run()
        {
            Times.Add(Time.time);
            yield return new WaitForSeconds(0.5f);
            Times.Add(Time.time);
            yield return null;
            Times.Add(Time.time);
        }
    }

    [Fact]
    public void Routines_wait_game_time_and_stop_with_their_object()
    {
        using var w = new EngineWorld();
        var c = new GameObject("w").AddComponent<Waiter>();
        c.StartCoroutine(c.Run());
        w.Seconds(1);
        Assert.Equal(3, c.Times.Count);
        // A routine resumes on a frame, so the wait may miss 0.5 slightly.
        Assert.InRange(c.Times[1] - c.Times[0], 0.49f, 0.52f);

        var d = new GameObject("w2").AddComponent<Waiter>();
        d.StartCoroutine(d.Run());
        EngineObject.Destroy(d.gameObject);
        w.Seconds(1);
        // The single entry comes from before the first yield. The half-second wait would have
        // ended within this second, so a second entry would mean the routine outlived its object.
        Assert.Single(d.Times);
    }
}
