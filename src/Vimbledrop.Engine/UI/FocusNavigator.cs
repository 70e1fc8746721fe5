using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Moves a focus between the buttons a press can reach, for the keyboard and the gamepad: Tab
/// goes to the next one in reading order; while a modal layer is open (a popup), the arrows and the
/// gamepad's up and down go to the nearest button that way, Enter or Space (the gamepad's A)
/// presses the focused one; with no modal layer only Enter does. The focused button wears a ring
/// in front of it; a pointer press or move hides it.
/// </summary>
public static class FocusNavigator
{
    // One host's focus and its ring.
    private sealed class State
    {
        public Component? Focused;
        public GameObject? Ring;
        public Vector2 LastPointer = new(float.NaN);
        public Func<bool>? IsModal;
        public Sprite? RingSprite;
        public Color RingOuter = new(0.24f, 0.14f, 0.19f, 0.9f);
        public Color RingInner = new(1f, 0.84f, 0.3f, 1f);
    }

    private static readonly HostLocal<State> Host = new(() => new State());
    private static ref Component? _focused => ref Host.Value.Focused;
    private static ref GameObject? _ring => ref Host.Value.Ring;
    private static ref Vector2 _lastPointer => ref Host.Value.LastPointer;

    /// <summary>Whether a modal layer (a popup) is open: the game's answer; none when unset.</summary>
    public static Func<bool>? IsModal { get => Host.Value.IsModal; set => Host.Value.IsModal = value; }

    /// <summary>The ring's picture (nine-sliced) and its two tints, outer and inner.</summary>
    public static Sprite? RingSprite { get => Host.Value.RingSprite; set => Host.Value.RingSprite = value; }
    public static Color RingOuter { get => Host.Value.RingOuter; set => Host.Value.RingOuter = value; }
    public static Color RingInner { get => Host.Value.RingInner; set => Host.Value.RingInner = value; }

    /// <summary>The focused button (or drop-down), or null while no focus is shown.</summary>
    public static Component? Focused => _focused != null && !_focused.IsDestroyed ? _focused : null;

    public static void Process(InputSystem input)
    {
        var pointer = input.PointerPosition;
        bool pointerUsed = input.PointerPressed || (!float.IsNaN(_lastPointer.X) && Vector2.DistanceSquared(pointer, _lastPointer) > 0.25f);
        _lastPointer = pointer;
        if (pointerUsed) { SetFocus(null); return; }

        bool modal = IsModal?.Invoke() ?? false;
        var focused = Focused;
        if (focused is not null && !IsCandidate(focused)) SetFocus(focused = null);

        if (input.GetKeyDown(Key.Tab)) { Step(focused); return; }
        if (modal)
        {
            Vector2? dir = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadUp) ? new Vector2(0, -1)
                : input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDown) ? new Vector2(0, 1)
                : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0)
                : input.GetKeyDown(Key.Right) ? new Vector2(1, 0)
                : null;
            if (dir is Vector2 d) { Move(focused, d); return; }
        }
        bool activate = (input.GetKeyDown(Key.Enter) && !input.GetKey(Key.Alt)) || (modal && input.GetKeyDown(Key.Space));
        if (!activate) return;
        if (focused is null)
        {
            // The first press under a popup shows where the focus is rather than pressing.
            if (modal) Step(null);
            return;
        }
        Press(focused);
    }

    // Apart from Process: a lambda there capturing its local would cost an allocation every frame.
    private static bool IsCandidate(Component button)
    {
        foreach (var (candidate, _) in Candidates())
            if (candidate == button) return true;
        return false;
    }

    // The buttons a press can reach now, in reading order.
    private static List<(Component button, ScreenRect rect)> Candidates()
    {
        var list = new List<(Component, ScreenRect)>();
        foreach (var b in UiDump.Capture().Buttons)
            if (b.Interactable && b.Reachable && b.Source is not Button { focusable: false }) list.Add((b.Source, b.Rect));
        return list;
    }

    private static void Step(Component? from)
    {
        var all = Candidates();
        if (all.Count == 0) { SetFocus(null); return; }
        int i = from is null ? -1 : all.FindIndex(c => c.button == from);
        SetFocus(all[(i + 1) % all.Count].button);
    }

    // The next button that way: the nearest of those in line with this one (their spans overlap
    // across the move), else the nearest by distance.
    private static void Move(Component? from, Vector2 dir)
    {
        var all = Candidates();
        if (all.Count == 0) return;
        var current = all.FindIndex(c => c.button == from);
        if (current < 0) { SetFocus(all[0].button); return; }
        var here = all[current].rect;
        var origin = here.Center;
        bool vertical = dir.X == 0;
        Component? best = null;
        (bool inLine, float distance) bestScore = (false, float.MaxValue);
        foreach (var (button, rect) in all)
        {
            if (button == from) continue;
            var delta = rect.Center - origin;
            float along = Vector2.Dot(delta, dir);
            if (along <= 1f) continue;
            bool inLine = vertical
                ? rect.X < here.Right && here.X < rect.Right
                : rect.Y < here.Bottom && here.Y < rect.Bottom;
            float distance = inLine ? along : delta.Length();
            if ((inLine && !bestScore.inLine) || (inLine == bestScore.inLine && distance < bestScore.distance))
                (best, bestScore) = (button, (inLine, distance));
        }
        if (best is not null) SetFocus(best);
    }

    private static void Press(Component target)
    {
        var data = new PointerEventData();
        foreach (var c in target.gameObject.Components.ToArray())
            if (c is IPointerClickHandler click && c.isActiveAndEnabled) click.OnPointerClick(data);
    }

    private static void SetFocus(Component? target)
    {
        if (target == _focused && (target is null || _ring != null)) return;
        if (_ring != null && !_ring.IsDestroyed) EngineObject.Destroy(_ring);
        _ring = null;
        _focused = target;
        if (target is null || target.transform is not RectTransform) return;
        _ring = GameObject.CreateUI("FocusRing", target.transform);
        ((RectTransform)_ring.transform).Stretch();
        Ring(_ring.transform, "Outer", 22, RingOuter);
        Ring(_ring.transform, "Inner", 12, RingInner);
    }

    private static void Ring(Transform parent, string name, float grow, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(grow, grow);
        var img = go.AddComponent<Image>();
        img.sprite = RingSprite;
        img.type = RingSprite is { border: var b } && b != Vector4.Zero ? Image.ImageType.Sliced : Image.ImageType.Simple;
        img.color = RingSprite is null ? color with { a = color.a * 0.35f } : color;
        img.raycastTarget = false;
    }
}
