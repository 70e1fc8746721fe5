using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>The handlers of a button, each with a name (the method's, unless given).</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<(Action action, string name)> _listeners = new();

    public void AddListener(Action action, string? name = null) => _listeners.Add((action, name ?? action.Method.Name));
    public void RemoveAllListeners() => _listeners.Clear();
    public IEnumerable<string> HandlerNames => _listeners.Select(l => l.name);
    public bool Has(string name) => _listeners.Any(l => l.name == name);

    public void Invoke()
    {
        foreach (var (action, name) in _listeners.ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Button handler {name}: {e}"); }
        }
    }
}

/// <summary>A pressable control: a click (press and release on it) runs its handlers.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // The enabled buttons of each host.
    private static readonly HostLocal<List<Button>> EnabledOnHost = new(() => new List<Button>());
    private static List<Button> All => EnabledOnHost.Value;
    private Vector3 _restScale = Vector3.One;
    private bool _pressed;

    public bool interactable { get; set; } = true;
    public ButtonClickedEvent onClick { get; } = new();

    /// <summary>Whether Tab and the arrows stop on it; a catch-all area (behind a drop-down menu) is no place to stop.</summary>
    public bool focusable { get; set; } = true;

    /// <summary>Scale while held down, for a little squash on press.</summary>
    public float pressedScale { get; set; } = 0.93f;

    public static IReadOnlyList<Button> Enabled => All;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable()
    {
        All.Remove(this);
        Release();
    }

    /// <summary>Interactable here and in every enclosing group.</summary>
    public bool IsInteractable()
    {
        return interactable && GroupsAllow(transform);
    }

    /// <summary>No group at or above <paramref name="t"/> turns input off.</summary>
    public static bool GroupsAllow(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
            if (at.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressedScale;
    }

    public void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        if (!IsDestroyed) transform.localScale = _restScale;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }

    /// <summary>The first enabled, interactable button with a handler of that name.</summary>
    public static Button? FindByHandler(string handlerName)
    {
        for (int i = All.Count - 1; i >= 0; i--)
            if (All[i].isActiveAndEnabled && All[i].IsInteractable() && All[i].onClick.Has(handlerName)) return All[i];
        return null;
    }
}
