namespace Vimbledrop.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab, Left, Right, Up, Down,
    A, D, S, W, P, R, M, F1, F2, F3, F11, F12,
    PageUp, PageDown, Home, End,
    /// <summary>Either Alt key.</summary>
    Alt,
    /// <summary>The gamepad's d-pad (or left stick) up and down; its left and right come as Left and Right.</summary>
    PadUp, PadDown,
    /// <summary>Either Ctrl key.</summary>
    Control,
    V,
}
