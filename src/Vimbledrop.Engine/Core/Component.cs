using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. Override the lifecycle methods you need;
/// the engine calls only those a type overrides.
/// </summary>
// The frame loop asks each component's type which lifecycle methods it overrides (LifecycleCache):
// a trimmed build keeps those methods' metadata on every component type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken, Started, EnabledCalled;

    /// <summary>Destroy was asked for and waits for the end of the phase.</summary>
    internal bool PendingDestroy;
    internal int Order;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>Disabled components get no Update calls and no OnEnable until enabled again.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || IsDestroyed) return;
            if (value) gameObject.Scene?.Activate(this);
            else gameObject.Scene?.Deactivate(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called when the object's transform got a new parent (UI and physics listen).</summary>
    protected internal virtual void OnTransformParentChanged() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Runs a routine that yields null (next frame), <see cref="WaitForSeconds"/> or another routine.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    internal void MarkForDestroy()
    {
        if (IsDestroyed) return;
        if (this is Transform) { gameObject.MarkForDestroy(); return; }
        PendingDestroy = true;
        SceneManager.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (EnabledCalled) gameObject.Scene?.Deactivate(this, callDisable: true);
        if (Awoken) Safe.Run(OnDestroy, this);
        IsDestroyed = true;
        Coroutines.StopAll(this);
        gameObject.RemoveComponent(this);
    }

    // Which lifecycle methods a type overrides, so the scene calls only those.
    internal LifecycleFlags Flags => LifecycleCache.Get(GetType());
}

[Flags]
internal enum LifecycleFlags { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Focus = 8, Quit = 16 }

internal static class LifecycleCache
{
    private static readonly Dictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags Get([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var f)) return f;
            f = LifecycleFlags.None;
            if (Overrides(t, nameof(Component.Update))) f |= LifecycleFlags.Update;
            if (Overrides(t, nameof(Component.FixedUpdate))) f |= LifecycleFlags.FixedUpdate;
            if (Overrides(t, nameof(Component.LateUpdate))) f |= LifecycleFlags.LateUpdate;
            if (Overrides(t, nameof(Component.OnApplicationFocus))) f |= LifecycleFlags.Focus;
            if (Overrides(t, nameof(Component.OnApplicationQuit))) f |= LifecycleFlags.Quit;
            return Cache[t] = f;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Runs game callbacks so that one failing script cannot stop the frame.</summary>
internal static class Safe
{
    public static void Run(Action action, object? context)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{context}: {e}"); }
    }
}
