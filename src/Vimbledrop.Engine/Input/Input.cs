using System.Numerics;

namespace Vimbledrop.Engine.Input;

/// <summary>
/// Input as scripts read it. The pointer is mouse button 0 (the first touch on a phone). While a
/// full-screen overlay holds the input (<see cref="Capture"/>), scripts see no buttons and no keys;
/// the UI event system and the overlay itself still read <see cref="System"/> directly.
/// </summary>
public static class Input
{
    private static object? _capturedBy;

    public static InputSystem System { get; internal set; } = new();

    /// <summary>Whether an overlay holds the input now.</summary>
    public static bool IsCaptured => _capturedBy is not null;

    /// <summary>Takes the input for <paramref name="owner"/> until it calls <see cref="Release"/>.</summary>
    public static void Capture(object owner) => _capturedBy = owner;

    /// <summary>Gives the input back if <paramref name="owner"/> holds it.</summary>
    public static void Release(object owner)
    {
        if (ReferenceEquals(_capturedBy, owner)) _capturedBy = null;
    }

    internal static void ResetCapture() => _capturedBy = null;

    /// <summary>Pointer position in pixels from the bottom-left of the window.</summary>
    public static Vector3 mousePosition => new(System.PointerPosition.X, Rendering.Screen.height - System.PointerPosition.Y, 0);

    public static bool GetMouseButton(int button) => button == 0 && !IsCaptured && System.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && !IsCaptured && System.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && !IsCaptured && System.PointerReleased;
    public static bool GetKey(Key key) => !IsCaptured && System.GetKey(key);
    public static bool GetKeyDown(Key key) => !IsCaptured && System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => !IsCaptured && System.GetKeyUp(key);
}
