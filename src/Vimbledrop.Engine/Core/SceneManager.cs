namespace Vimbledrop.Engine.Core;

/// <summary>
/// Loads scenes by name from registered builders, keeps the objects that survive scene loads,
/// and carries out destruction at the end of each phase of the frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static List<EngineObject>? _spareBatch;

    /// <summary>Objects and components destroyed so far (benchmarks tell quiet frames by it).</summary>
    internal static long DestroyedCount { get; private set; }
    private static string? _pendingLoad;

    public static Scene ActiveScene { get; private set; } = new("Untitled");

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public static Scene Persistent { get; private set; } = new("DontDestroyOnLoad");

    public static event Action<Scene>? SceneLoaded;

    public static void Register(string sceneName, Action<Scene> build) => Builders[sceneName] = build;
    public static bool IsRegistered(string sceneName) => Builders.ContainsKey(sceneName);

    /// <summary>Asks for a scene; it is loaded at the end of the current frame.</summary>
    public static void LoadScene(string sceneName)
    {
        if (!Builders.ContainsKey(sceneName)) { Log.Error($"Scene '{sceneName}' is not registered"); return; }
        _pendingLoad = sceneName;
    }

    /// <summary>Loads a scene now: every object that does not survive scene loads is destroyed.</summary>
    public static Scene LoadSceneNow(string sceneName)
    {
        _pendingLoad = null;
        var build = Builders[sceneName];
        var old = ActiveScene;
        old.DestroyAll();
        FlushDestroyed();
        ActiveScene = new Scene(sceneName);
        build(ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
        return ActiveScene;
    }

    internal static bool ApplyPendingLoad()
    {
        if (_pendingLoad is null) return false;
        LoadSceneNow(_pendingLoad);
        return true;
    }

    internal static void MoveToPersistent(GameObject go)
    {
        if (go.Scene == Persistent) return;
        go.Scene?.RemoveRoot(go);
        go.transform.MoveToScene(Persistent);
        Persistent.AddRoot(go);
    }

    public static IEnumerable<Scene> LoadedScenes
    {
        get { yield return ActiveScene; yield return Persistent; }
    }

    /// <summary>Destroy calls waiting for <see cref="FlushDestroyed"/> (physics skips those objects).</summary>
    internal static int PendingDestroyCount => DestroyQueue.Count;

    internal static void QueueDestroy(EngineObject obj)
    {
        if (!DestroyQueue.Contains(obj)) DestroyQueue.Add(obj);
    }

    /// <summary>Destroys what was marked since the last call.</summary>
    public static void FlushDestroyed()
    {
        while (DestroyQueue.Count > 0)
        {
            // A spare list rather than a copy each time; a nested flush takes a fresh one.
            var batch = _spareBatch ?? new List<EngineObject>();
            _spareBatch = null;
            batch.AddRange(DestroyQueue);
            DestroyQueue.Clear();
            DestroyedCount += batch.Count;
            foreach (var o in batch)
            {
                if (o is GameObject go) go.DestroyNow();
                else if (o is Component c) c.DestroyNow();
            }
            batch.Clear();
            _spareBatch = batch;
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

    /// <summary>Forgets every scene and object (a fresh engine, for tests and restarts).</summary>
    public static void Reset()
    {
        ActiveScene.DestroyAll();
        Persistent.DestroyAll();
        DestroyQueue.Clear();
        _pendingLoad = null;
        ActiveScene = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
        SceneLoaded = null;
    }

    internal static void ForEachScene(Action<Scene> action)
    {
        action(ActiveScene);
        action(Persistent);
    }
}
