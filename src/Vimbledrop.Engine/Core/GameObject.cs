using System.Runtime.CompilerServices;

namespace Vimbledrop.Engine.Core;

/// <summary>A node of a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Set once the object is queued; until the flush it stays in its scene and IsDestroyed stays
    /// false.
    /// </summary>
    internal bool PendingDestroy;

    /// <summary>Bumped whenever a component is added or removed (physics caches who gets collision calls).</summary>
    internal int ComponentsVersion;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool rect = false)
    {
        this.name = name;
        transform = rect ? new RectTransform() : new Transform();
        transform.gameObject = this;
        _components.Add(transform);
        // Only an object without a parent enters the scene's root list; a child takes its parent's
        // scene and is reached through the transform tree.
        if (parent is not null) { Scene = parent.gameObject.Scene; transform.SetParentInternal(parent); }
        else { Scene = SceneManager.ActiveScene; Scene.AddRoot(this); }
    }

    /// <summary>Creates a UI object: its transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, rect: true);

    public bool activeSelf => _activeSelf;

    /// <summary>Destroy was called and the object goes at the end of this phase.</summary>
    public bool IsBeingDestroyed => PendingDestroy || IsDestroyed;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            // One switched-off ancestor is enough: with A on, B off and C on in a chain, C reports
            // false although its own flag is true.
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        _activeSelf = value;
        // Under an inactive parent only the flag changes. The components follow when that ancestor
        // is switched on and ActivateTree comes down to this object.
        if (!parentActive) return;
        if (value) ActivateTree(this);
        else DeactivateTree(this);
    }

    private static void ActivateTree(GameObject go)
    {
        if (!go._activeSelf || go.IsDestroyed) return;
        // Awake and OnEnable run inside this loop and may add or remove components, so it walks a
        // copy.
        foreach (var c in go._components.ToArray())
            if (c.enabled && !c.IsDestroyed) go.Scene?.Activate(c);
        foreach (var child in go.transform.ChildrenSnapshot()) ActivateTree(child.gameObject);
    }

    private static void DeactivateTree(GameObject go)
    {
        // Tests EnabledCalled rather than enabled, so OnDisable goes only to components whose
        // enabling was carried out.
        foreach (var c in go._components.ToArray())
            if (c.EnabledCalled) go.Scene?.Deactivate(c, callDisable: true);
        foreach (var child in go.transform.ChildrenSnapshot())
            if (child.gameObject._activeSelf) DeactivateTree(child.gameObject);
    }

    /// <summary>
    /// Leaves _activeSelf alone: the object's own flag did not change, only what it inherits from
    /// its ancestors.
    /// </summary>
    internal void SetActiveFromHierarchyChange(bool nowActive)
    {
        if (nowActive) ActivateTree(this);
        else DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.gameObject = this;
        c.name = name;
        _components.Add(c);
        ComponentsVersion++;
        // On an active object Awake and OnEnable run before this method returns, so later
        // assignments by the caller come too late for them.
        if (activeInHierarchy && c.enabled) Scene?.Activate(c);
        return c;
    }

    /// <summary>Adds a component and sets it up before it wakes (fields a template would carry).</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T { gameObject = this, name = name };
        // Runs before the component joins the list: setup can use its gameObject, but GetComponent
        // does not find it yet.
        setup(c);
        return (T)AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // The last answer holds while no component came or went and the one found lives: a
        // collision handler asks the other ball for its script at every contact of every step.
        if (ReferenceEquals(_askedFor, typeof(T)) && _askedAtVersion == ComponentsVersion && (_answer is null || !_answer.IsDestroyed))
            return Unsafe.As<T>(_answer);
        Component? found = null;
        foreach (var c in _components)
            if (c is T && !c.IsDestroyed) { found = c; break; }
        _askedFor = typeof(T);
        _askedAtVersion = ComponentsVersion;
        _answer = found;
        return Unsafe.As<T>(found);
    }

    private Type? _askedFor;
    private int _askedAtVersion;
    private Component? _answer;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        // Depth first: the object's own components come before its children's, and a whole branch
        // is searched before the next sibling.
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in transform.Children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go._components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.transform.Children) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not at its parent, and ignores active flags.
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    internal void MarkForDestroy()
    {
        if (IsDestroyed || PendingDestroy) return;
        // Set before queueing, so a second Destroy in the same phase returns early. Children are
        // not marked; DestroyNow reaches them through the tree.
        PendingDestroy = true;
        SceneManager.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in transform.ChildrenSnapshot()) child.gameObject.DestroyNow();
        var wasActive = activeInHierarchy;
        foreach (var c in _components.ToArray())
        {
            if (c is Transform) continue;
            if (wasActive && c.EnabledCalled) Scene?.Deactivate(c, callDisable: true);
            if (c.Awoken) Safe.Run(c.OnDestroy, c);
            c.IsDestroyed = true;
            Coroutines.StopAll(c);
        }
        // The transform is enabled with the rest when the object is shown; the scene lets go of it too.
        if (transform.EnabledCalled) Scene?.Deactivate(transform, callDisable: false);
        transform.DetachFromParentForDestroy();
        Scene?.RemoveRoot(this);
        transform.IsDestroyed = true;
        IsDestroyed = true;
    }

    /// <summary>Finds the first active component of a type in the loaded scenes.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => SceneManager.FindFirst<T>();

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindByName(name);
}
