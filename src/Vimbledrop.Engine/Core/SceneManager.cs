namespace Vimbledrop.Engine.Core;

/// <summary>
/// Loads scenes by name from registered builders, keeps the objects that survive scene loads,
/// and carries out destruction at the end of each phase of the frame.
/// </summary>
public static class SceneManager
{
    // One host's scenes, builders and destroy queue.
    private sealed class State
    {
        public readonly Dictionary<string, Action<Scene>> Builders = new();
        public readonly List<EngineObject> DestroyQueue = new();
        public List<EngineObject>? SpareBatch;
        public long DestroyedCount;
        public string? PendingLoad;
        public Scene ActiveScene = new("Untitled");
        public Scene Persistent = new("DontDestroyOnLoad");
    }

    private static readonly HostLocal<State> Host = new(() => new State());
    private static State S => Host.Value;

    /// <summary>Objects and components destroyed so far (benchmarks tell quiet frames by it).</summary>
    internal static long DestroyedCount => S.DestroyedCount;

    public static Scene ActiveScene => S.ActiveScene;

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public static Scene Persistent => S.Persistent;

    public static void Register(string sceneName, Action<Scene> build) => S.Builders[sceneName] = build;

    /// <summary>Asks for a scene; it is loaded at the end of the current frame.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!S.Builders.ContainsKey(sceneName)) { Log.Error($"Scene '{sceneName}' is not registered"); return; }
        S.PendingLoad = sceneName;
    }

    /// <summary>Loads a scene now: every object that does not survive scene loads is destroyed.</summary>
    public static Scene LoadSceneNow(string sceneName)
    {
        var s = S;
        s.PendingLoad = null;
        var build = s.Builders[sceneName];
        var old = s.ActiveScene;
        old.DestroyAll();
        FlushDestroyed();
        var scene = s.ActiveScene = new Scene(sceneName);
        build(scene);
        return scene;
    }

    internal static bool ApplyPendingLoad()
    {
        if (S.PendingLoad is not { } pending) return false;
        LoadSceneNow(pending);
        return true;
    }

    internal static void MoveToPersistent(GameObject go)
    {
        var persistent = S.Persistent;
        if (go.Scene == persistent) return;
        go.Scene?.RemoveRoot(go);
        go.transform.MoveToScene(persistent);
        persistent.AddRoot(go);
    }

    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            var s = S;
            yield return s.ActiveScene;
            yield return s.Persistent;
        }
    }

    /// <summary>Destroy calls waiting for <see cref="FlushDestroyed"/> (physics skips those objects).</summary>
    internal static int PendingDestroyCount => S.DestroyQueue.Count;

    /// <summary>The destroy calls waiting, as a list whose count a caller may watch over many reads (the contact report does).</summary>
    internal static IReadOnlyList<EngineObject> PendingDestroys => S.DestroyQueue;

    internal static void QueueDestroy(EngineObject obj)
    {
        var queue = S.DestroyQueue;
        if (!queue.Contains(obj)) queue.Add(obj);
    }

    /// <summary>Destroys what was marked since the last call.</summary>
    public static void FlushDestroyed()
    {
        var s = S;
        var queue = s.DestroyQueue;
        while (queue.Count > 0)
        {
            // A spare list rather than a copy each time; a nested flush takes a fresh one.
            var batch = s.SpareBatch ?? new List<EngineObject>();
            s.SpareBatch = null;
            batch.AddRange(queue);
            queue.Clear();
            s.DestroyedCount += batch.Count;
            foreach (var o in batch)
            {
                if (o is GameObject go) go.DestroyNow();
                else if (o is Component c) c.DestroyNow();
            }
            batch.Clear();
            s.SpareBatch = batch;
        }
    }

    internal static T? FindFirst<T>() where T : class
    {
        foreach (var s in LoadedScenes)
            foreach (var c in s.ActiveComponents)
                if (c is T t && !c.IsDestroyed && c.gameObject.activeInHierarchy) return t;
        return null;
    }

    internal static GameObject? FindByName(string name)
    {
        foreach (var s in LoadedScenes)
            foreach (var root in s.Roots)
                if (FindIn(root, name) is { } found) return found;
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.Children)
            if (FindIn(c.gameObject, name) is { } f) return f;
        return null;
    }

    internal static void ForEachScene(Action<Scene> action)
    {
        var s = S;
        action(s.ActiveScene);
        action(s.Persistent);
    }
}
