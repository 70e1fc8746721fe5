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

    // Texture ids of the pictures a warm-up copy showed; null until one was built.
    private int[]? _pictures;
    private ShownText[] _texts = [];

    /// <summary>True once a warm-up copy was built (<see cref="Prewarm"/>).</summary>
    public bool IsPrewarmed => _pictures is not null;

    /// <summary>The texture ids of the pictures the warm-up copy showed (builds one when none was).</summary>
    public IReadOnlyList<int> Pictures
    {
        get
        {
            if (_pictures is null) Prewarm();
            return _pictures!;
        }
    }

    /// <summary>
    /// The texts the warm-up copy showed, placed as under the parent it was built in (none when it
    /// was built under no parent, or before a warm-up copy was built).
    /// </summary>
    public IReadOnlyList<ShownText> Texts => _texts;

    /// <summary>
    /// Builds a copy that never wakes and throws it away at once: no component runs, nothing is
    /// registered. The first real copy then finds its code compiled and its types loaded. The
    /// pictures the copy shows (<see cref="IShowsPicture"/>) are noted in <see cref="Pictures"/>;
    /// nothing is loaded. Built under <paramref name="parent"/> (where real copies go, filling it
    /// as they do), the copy's texts are also noted as they would be drawn there (<see cref="Texts"/>).
    /// </summary>
    public void Prewarm(Transform? parent = null)
    {
        var holder = new GameObject(Name + " (warm-up)", parent, IsUI);
        holder.SetActive(false);
        if (holder.transform is RectTransform filling)
        {
            filling.anchorMin = Vector2.Zero;
            filling.anchorMax = Vector2.One;
            filling.sizeDelta = Vector2.Zero;
        }
        var go = new GameObject(Name, holder.transform, IsUI);
        _build(go);
        var pictures = new List<int>();
        foreach (var shown in go.GetComponentsInChildren<IShowsPicture>(includeInactive: true))
            if (shown.PictureId is > 0 and var id && !pictures.Contains(id)) pictures.Add(id);
        _pictures = [.. pictures];
        if (parent is not null)
        {
            var texts = new List<ShownText>();
            foreach (var shown in go.GetComponentsInChildren<IShowsText>(includeInactive: true)) shown.NoteShown(texts);
            _texts = [.. texts.Distinct()];
        }
        EngineObject.DestroyImmediate(holder);
    }

    public T Instantiate<T>(Vector3 worldPosition, Transform? parent = null) where T : class =>
        Instantiate(worldPosition, parent).GetComponent<T>() ?? throw new InvalidOperationException($"{Name} carries no {typeof(T).Name}");
}
