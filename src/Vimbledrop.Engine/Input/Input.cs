using Vimbledrop.Engine.Core;
using System.Numerics;

namespace Vimbledrop.Engine.Input;

/// <summary>
/// Input as scripts read it. The pointer is mouse button 0 (the first touch on a phone). While a
/// full-screen overlay holds the input (<see cref="Capture"/>), scripts see no buttons and no keys;
/// the UI event system and the overlay itself still read <see cref="System"/> directly.
/// </summary>
public static class Input
{
    // One host's input and who holds it.
    private sealed class State
    {
        public InputSystem System = new();
        public object? CapturedBy;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    public static InputSystem System { get => Host.Value.System; internal set => Host.Value.System = value; }

    /// <summary>Whether an overlay holds the input now.</summary>
    public static bool IsCaptured => Host.Value.CapturedBy is not null;

    /// <summary>Takes the input for <paramref name="owner"/> until it calls <see cref="Release"/>.</summary>
    public static void Capture(object owner) => Host.Value.CapturedBy = owner;

    /// <summary>Gives the input back if <paramref name="owner"/> holds it.</summary>
    public static void Release(object owner)
    {
        var s = Host.Value;
        if (ReferenceEquals(s.CapturedBy, owner)) s.CapturedBy = null;
    }

    /// <summary>Pointer position in pixels from the bottom-left of the window.</summary>
    public static Vector3 mousePosition => new(System.PointerPosition.X, Rendering.Screen.height - System.PointerPosition.Y, 0);

    public static bool GetMouseButton(int button) => button == 0 && !IsCaptured && System.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && !IsCaptured && System.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && !IsCaptured && System.PointerReleased;
    public static bool GetKey(Key key) => !IsCaptured && System.GetKey(key);
    public static bool GetKeyDown(Key key) => !IsCaptured && System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => !IsCaptured && System.GetKeyUp(key);
}
