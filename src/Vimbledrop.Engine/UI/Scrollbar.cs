using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// A vertical scrollbar: a track (this object's rectangle) and a handle that slides in it.
/// <see cref="value"/> 1 puts the handle at the top, 0 at the bottom; <see cref="size"/> is the
/// handle's share of the track. Dragging the handle, or pressing the track, moves the value.
/// </summary>
public sealed class Scrollbar : Component, IPointerDownHandler
{
    private float _value = 1f, _size = 1f;
    private bool _dragging;
    private float _grab;

    public RectTransform? handleRect { get; set; }

    /// <summary>The handle never gets shorter than this, in canvas units, so it stays easy to grab.</summary>
    public float minHandleLength { get; set; } = 40f;

    public bool interactable { get; set; } = true;

    /// <summary>Raised whenever <see cref="value"/> changes, from code or from the pointer.</summary>
    public event Action<float>? onValueChanged;

    public bool IsDragging => _dragging;

    public float value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            UpdateHandle();
            onValueChanged?.Invoke(v);
        }
    }

    public float size
    {
        get => _size;
        set
        {
            _size = float.IsNaN(value) || float.IsInfinity(value) ? 1f : Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    private RectTransform Track => (RectTransform)transform;

    private float HandleLength
    {
        get
        {
            var track = Track.rect.height;
            return Math.Min(track, Math.Max(minHandleLength, track * _size));
        }
    }

    /// <summary>Places the handle for the current value and size.</summary>
    public void UpdateHandle()
    {
        if (handleRect is null || transform is not RectTransform) return;
        var track = Track.rect.height;
        var len = HandleLength;
        handleRect.anchorMin = new Vector2(0, 1);
        handleRect.anchorMax = new Vector2(1, 1);
        handleRect.pivot = new Vector2(0.5f, 1);
        handleRect.sizeDelta = new Vector2(0, len);
        handleRect.anchoredPosition = new Vector2(0, -(1f - _value) * (track - len));
    }

    protected internal override void Start() => UpdateHandle();

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        var y = PointerFromTop();
        if (y is null) return;
        var len = HandleLength;
        var top = (1f - _value) * (Track.rect.height - len);
        // On the handle: keep the grab point under the pointer; on the track: centre the handle there.
        _grab = y.Value >= top && y.Value <= top + len ? y.Value - top : len / 2;
        _dragging = true;
        DragTo(y.Value);
    }

    protected internal override void Update()
    {
        if (!_dragging) return;
        if (!Engine.Input.Input.System.PointerHeld) { _dragging = false; return; }
        if (PointerFromTop() is float y) DragTo(y);
    }

    protected internal override void OnDisable() => _dragging = false;

    private void DragTo(float fromTop)
    {
        var free = Track.rect.height - HandleLength;
        value = free <= 0 ? 1f : 1f - Math.Clamp((fromTop - _grab) / free, 0f, 1f);
    }

    // The pointer's distance below the track's top edge, in the track's units.
    private float? PointerFromTop()
    {
        var cam = GetComponentInParent<Canvas>()?.Camera;
        if (cam is null) return null;
        var world = cam.ScreenToWorldPoint(Engine.Input.Input.mousePosition);
        var local = Track.InverseTransformPoint(new Vector2(world.X, world.Y));
        return Track.rect.yMax - local.Y;
    }
}
