namespace Vimbledrop.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so <c>if (ball != null)</c> also asks "is it still alive?".
/// </summary>
public abstract class EngineObject : IDestroyable
{
    // Numbers the objects of each host.
    private sealed class Ids
    {
        public int Last;
    }

    private static readonly HostLocal<Ids> Made = new(() => new Ids());

    public string name { get; set; } = "";
    public int InstanceId { get; } = ++Made.Value.Last;

    /// <summary>Objects the current host made so far (benchmarks tell frames that made some from those that did not).</summary>
    internal static int MadeCount => Made.Value.Last;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys a game object (with its children) or a single component at the end of the current phase.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.MarkForDestroy(); break;
            case Component c: c.MarkForDestroy(); break;
        }
    }

    /// <summary>Destroys at once, running OnDisable/OnDestroy now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a.IsDestroyed, bDead = b is null || b.IsDestroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{name} ({GetType().Name})";
}
