/*
 * Keeps the enabled components in one list per frame phase and runs their lifecycle calls.
 * Activate wakes a component, registers it, calls OnEnable and queues its Start; Deactivate undoes
 * the registration and calls OnDisable. RunStarts and the other Run methods work on copies, so
 * callbacks may change the lists. EnabledCalled, set and cleared here, is checked again before
 * each of those calls.
 */
namespace Vimbledrop.Engine.Core;

/// <summary>A loaded scene: its root objects and the components that take part in the frame.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _update = new(), _fixed = new(), _late = new(), _focus = new(), _quit = new(), _all = new();
    private readonly List<Component> _startQueue = new();

    public string name { get; }
    public IReadOnlyList<GameObject> Roots => _roots;
    internal IReadOnlyList<Component> ActiveComponents => _all;

    public Scene(string name) { this.name = name; }

    /// <summary>
    /// The check keeps a root from being listed twice when it is added again.
    /// </summary>
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    /// <summary>Wakes (once) and enables a component whose object is active in the hierarchy.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed || c.EnabledCalled) return;
        if (!c.Awoken)
        {
            // Set before the call, so activating the component again from inside Awake does not
            // run Awake twice.
            c.Awoken = true;
            Safe.Run(c.Awake, c);
            // Awake may have destroyed, disabled or deactivated its own component. It then stays
            // unregistered, and a later Activate goes straight to OnEnable.
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) return;
        }
        // Awake may have moved the object to another scene (e.g. to survive scene loads).
        var scene = c.gameObject.Scene ?? this;
        // Set before OnEnable, so a component that switches itself off there is properly
        // unregistered and gets OnDisable; the test below then keeps it out of the start queue.
        c.EnabledCalled = true;
        scene.Register(c);
        Safe.Run(c.OnEnable, c);
        if (!c.Started && c.EnabledCalled && !scene._startQueue.Contains(c)) scene._startQueue.Add(c);
    }

    internal void Deactivate(Component c, bool callDisable = true)
    {
        var was = c.EnabledCalled;
        // Cleared before OnDisable, so a nested Deactivate finds it false and does not call
        // OnDisable again.
        c.EnabledCalled = false;
        Unregister(c);
        if (was && callDisable) Safe.Run(c.OnDisable, c);
    }

    internal void Register(Component c)
    {
        // Unregister reads the same flags, so they must not change while the component is
        // registered, or an entry stays behind.
        var f = c.Flags;
        _all.Add(c);
        if ((f & LifecycleFlags.Update) != 0) _update.Add(c);
        if ((f & LifecycleFlags.FixedUpdate) != 0) _fixed.Add(c);
        if ((f & LifecycleFlags.LateUpdate) != 0) _late.Add(c);
        if ((f & LifecycleFlags.Focus) != 0) _focus.Add(c);
        if ((f & LifecycleFlags.Quit) != 0) _quit.Add(c);
    }

    internal void Unregister(Component c)
    {
        var f = c.Flags;
        _all.Remove(c);
        if ((f & LifecycleFlags.Update) != 0) _update.Remove(c);
        if ((f & LifecycleFlags.FixedUpdate) != 0) _fixed.Remove(c);
        if ((f & LifecycleFlags.LateUpdate) != 0) _late.Remove(c);
        if ((f & LifecycleFlags.Focus) != 0) _focus.Remove(c);
        if ((f & LifecycleFlags.Quit) != 0) _quit.Remove(c);
        _startQueue.Remove(c);
    }

    /// <summary>Runs Start on components that became active since the last call.</summary>
    internal void RunStarts()
    {
        // A Start may activate further components; they land in the emptied queue and are started
        // in this same call.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                // An earlier Start in the batch may have disabled or destroyed this one. If
                // disabled, it is queued again on its next activation, as Started is still false.
                if (c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
                c.Started = true;
                Safe.Run(c.Start, c);
            }
        }
    }

    internal void RunUpdate() => Each(_update, static c => c.Update());
    internal void RunFixedUpdate() => Each(_fixed, static c => c.FixedUpdate());
    internal void RunLateUpdate() => Each(_late, static c => c.LateUpdate());
    internal void RunFocus(bool focus) => Each(_focus, c => c.OnApplicationFocus(focus));
    internal void RunQuit() => Each(_quit, static c => c.OnApplicationQuit());

    private static void Each(List<Component> list, Action<Component> call)
    {
        if (list.Count == 0) return;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(list.Count);
        // A rented array can be longer than asked for, say 16 slots for 5 components, so the loop
        // is bounded by n and not by its length.
        var n = list.Count;
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (!c.EnabledCalled || c.IsDestroyed) continue;
                // Catches components activated after the last RunStarts, so Start still comes
                // before their first phase call.
                if (!c.Started) { c.Started = true; Safe.Run(c.Start, c); if (!c.EnabledCalled || c.IsDestroyed) continue; }
                try { call(c); }
                catch (Exception e) { Log.Error($"{c}: {e}"); }
            }
        }
        finally
        {
            // Without clearing, the shared pool would keep references to these components.
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    internal void DestroyAll()
    {
        // DestroyNow removes each object from _roots, so the loop needs a copy.
        foreach (var go in _roots.ToArray()) go.DestroyNow();
        _roots.Clear();
    }
}
