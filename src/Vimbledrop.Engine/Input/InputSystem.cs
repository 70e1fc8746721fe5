using System.Numerics;

namespace Vimbledrop.Engine.Input;

public enum InputEventKind : byte { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, Focus, Text, Wheel }

/// <summary>One input event: window pixels with the origin at the top-left.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, bool Flag = false, char Char = '\0', float Amount = 0);

/// <summary>
/// Input as the game sees it, built each frame from the events of that frame. Backends, the script
/// player and the autoplay bot all feed the same event queue, so they use the same path.
/// </summary>
public sealed class InputSystem
{
    private readonly Queue<InputEvent> _queue = new();
    private readonly HashSet<Key> _held = new(), _down = new(), _up = new();
    private readonly List<char> _text = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>Set for the frame in which focus changed.</summary>
    public bool? FocusChanged { get; private set; }
    public IReadOnlyList<char> TextTyped => _text;
    /// <summary>Mouse-wheel notches turned this frame: positive away from the player (scroll up).</summary>
    public float WheelDelta { get; private set; }

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);
    public void PointerDown(float x, float y) => Enqueue(new(InputEventKind.PointerDown, new Vector2(x, y)));
    public void PointerUp(float x, float y) => Enqueue(new(InputEventKind.PointerUp, new Vector2(x, y)));
    public void PointerMove(float x, float y) => Enqueue(new(InputEventKind.PointerMove, new Vector2(x, y)));
    public void KeyDown(Key k) => Enqueue(new(InputEventKind.KeyDown, Key: k));
    public void KeyUp(Key k) => Enqueue(new(InputEventKind.KeyUp, Key: k));
    public void KeyPress(Key k) { KeyDown(k); KeyUp(k); }
    public void Focus(bool focused) => Enqueue(new(InputEventKind.Focus, Flag: focused));
    public void Wheel(float notches) => Enqueue(new(InputEventKind.Wheel, Amount: notches));

    /// <summary>How many times the queued events have been taken (once a step).</summary>
    public long Taken { get; private set; }

    /// <summary>Presses of <paramref name="key"/> waiting for the next step (a driver that acts between steps reads them).</summary>
    public int QueuedKeyDowns(Key key)
    {
        int n = 0;
        foreach (var e in _queue)
            if (e.Kind == InputEventKind.KeyDown && e.Key == key) n++;
        return n;
    }

    /// <summary>Clears the per-frame flags and applies the queued events.</summary>
    public void BeginFrame()
    {
        Taken++;
        PointerPressed = PointerReleased = false;
        WheelDelta = 0;
        FocusChanged = null;
        _down.Clear(); _up.Clear(); _text.Clear();
        while (_queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    if (!PointerHeld) { PointerHeld = true; PointerPressed = true; }
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    if (PointerHeld) { PointerHeld = false; PointerReleased = true; }
                    break;
                case InputEventKind.PointerMove: PointerPosition = e.Position; break;
                case InputEventKind.KeyDown: if (_held.Add(e.Key)) _down.Add(e.Key); break;
                case InputEventKind.KeyUp: if (_held.Remove(e.Key)) _up.Add(e.Key); break;
                case InputEventKind.Focus:
                    if (HasFocus != e.Flag) { HasFocus = e.Flag; FocusChanged = e.Flag; }
                    break;
                case InputEventKind.Text: _text.Add(e.Char); break;
                case InputEventKind.Wheel: WheelDelta += e.Amount; break;
            }
        }
    }

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _down.Contains(k);
    public bool GetKeyUp(Key k) => _up.Contains(k);
}
