using System.Numerics;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// A recipe for an object: scene code describes it once, and <see cref="Instantiate"/> makes a
/// fully built copy. The copy wakes only after it is complete, as a copy of a stored object would.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public string Name { get; }
    public bool IsUI { get; }

    public Template(string name, Action<GameObject> build, bool ui = true)
    {
        Name = name;
        _build = build;
        IsUI = ui;
    }

    /// <summary>Makes a copy under <paramref name="parent"/> at its local origin.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = new GameObject(Name, parent, IsUI);
        go.SetActive(false);
        _build(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>Makes a copy under <paramref name="parent"/> at a world position.</summary>
    public GameObject Instantiate(Vector3 worldPosition, Transform? parent = null)
    {
        var go = new GameObject(Name, parent, IsUI);
        go.SetActive(false);
        _build(go);
        go.transform.position = worldPosition;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Builds a copy that never wakes and throws it away at once: no component runs, nothing is
    /// registered. The first real copy then finds its code compiled and its types loaded, and
    /// the backend is told about its pictures so it can get them ready.
    /// </summary>
    public void Prewarm()
    {
        var holder = new GameObject(Name + " (warm-up)", null, IsUI);
        holder.SetActive(false);
        var go = new GameObject(Name, holder.transform, IsUI);
        _build(go);
        if (Rendering.Graphics.Backend is { } backend)
            foreach (var image in go.GetComponentsInChildren<UI.Image>(includeInactive: true))
                if (image.sprite?.texture is { Id: > 0 } texture) backend.PrefetchTexture(texture.Id);
        EngineObject.DestroyImmediate(holder);
    }

    public T Instantiate<T>(Vector3 worldPosition, Transform? parent = null) where T : class =>
        Instantiate(worldPosition, parent).GetComponent<T>() ?? throw new InvalidOperationException($"{Name} carries no {typeof(T).Name}");
}
