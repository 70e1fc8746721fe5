using System.Numerics;

namespace Vimbledrop.Engine.Input;

/// <summary>Input as scripts read it. The pointer is mouse button 0 (the first touch on a phone).</summary>
public static class Input
{
    public static InputSystem System { get; internal set; } = new();

    /// <summary>Pointer position in pixels from the bottom-left of the window.</summary>
    public static Vector3 mousePosition => new(System.PointerPosition.X, Rendering.Screen.height - System.PointerPosition.Y, 0);

    public static bool GetMouseButton(int button) => button == 0 && System.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && System.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && System.PointerReleased;
    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
}
