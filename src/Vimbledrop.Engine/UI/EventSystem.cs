using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Turns the pointer into UI events: a press goes to the handler under it, a release on the same
/// object is a click.
/// </summary>
public static class EventSystem
{
    private static readonly HostLocal<GameObject?> Pressed = new();
    private static ref GameObject? _pressed => ref Pressed.Ref;

    /// <summary>The object that took the current press, while the pointer is held.</summary>
    public static GameObject? PressedObject => _pressed;

    public static void Process(InputSystem input)
    {
        if (!input.PointerPressed && !input.PointerReleased) return;
        var window = input.PointerPosition;
        var data = new PointerEventData { position = new Vector2(window.X, Screen.height - window.Y) };
        if (input.PointerPressed)
        {
            _pressed = HandlerObject(UIRenderer.RaycastTop(window));
            if (_pressed is not null)
                foreach (var c in _pressed.Components.ToArray())
                    if (c is IPointerDownHandler down && c.isActiveAndEnabled) down.OnPointerDown(data);
        }
        if (input.PointerReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is null || pressed.IsDestroyed) return;
            foreach (var c in pressed.Components.ToArray())
                if (c is IPointerUpHandler up) up.OnPointerUp(data);
            var over = HandlerObject(UIRenderer.RaycastTop(window));
            if (over != pressed || !pressed.activeInHierarchy) return;
            foreach (var c in pressed.Components.ToArray())
                if (c is IPointerClickHandler click && c.isActiveAndEnabled) click.OnPointerClick(data);
        }
    }

    // The nearest object at or above the hit graphic that handles pointer events.
    private static GameObject? HandlerObject(Graphic? hit)
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler) return t.gameObject;
        return null;
    }

}
