/*
 * Static lookup data that RaylibWindow walks in full: once in its constructor, to mark each listed
 * key as not held, and again on each PollInput, to turn raylib's key state into engine key events.
 */
using System.Collections.Immutable;
using Raylib_cs;
using Vimbledrop.Engine.Input;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>The raylib keys behind each game key (Enter also answers to the keypad's).</summary>
internal static class KeyMap
{
    /// <summary>
    /// Give each Key one row only, with its alternatives in the array. PollInput ORs them into one
    /// state, so letting go of left Alt while right Alt is down sends no KeyUp. Split over two
    /// rows, the row whose key is up would release what the other had just pressed, as both share
    /// one held flag.
    /// </summary>
    public static readonly ImmutableArray<(Key Key, KeyboardKey[] Keys)> All =
    [
        (Key.Escape, new[] { KeyboardKey.Escape }),
        (Key.Space, new[] { KeyboardKey.Space }),
        (Key.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
        (Key.Backspace, new[] { KeyboardKey.Backspace }),
        (Key.Tab, new[] { KeyboardKey.Tab }),
        (Key.Left, new[] { KeyboardKey.Left }),
        (Key.Right, new[] { KeyboardKey.Right }),
        (Key.Up, new[] { KeyboardKey.Up }),
        (Key.Down, new[] { KeyboardKey.Down }),
        (Key.A, new[] { KeyboardKey.A }),
        (Key.D, new[] { KeyboardKey.D }),
        (Key.S, new[] { KeyboardKey.S }),
        (Key.W, new[] { KeyboardKey.W }),
        (Key.P, new[] { KeyboardKey.P }),
        (Key.R, new[] { KeyboardKey.R }),
        (Key.M, new[] { KeyboardKey.M }),
        (Key.F1, new[] { KeyboardKey.F1 }),
        (Key.F2, new[] { KeyboardKey.F2 }),
        (Key.F3, new[] { KeyboardKey.F3 }),
        (Key.F11, new[] { KeyboardKey.F11 }),
        (Key.F12, new[] { KeyboardKey.F12 }),
        (Key.PageUp, new[] { KeyboardKey.PageUp }),
        (Key.PageDown, new[] { KeyboardKey.PageDown }),
        (Key.Home, new[] { KeyboardKey.Home }),
        (Key.End, new[] { KeyboardKey.End }),
        (Key.Alt, new[] { KeyboardKey.LeftAlt, KeyboardKey.RightAlt }),
        (Key.Control, new[] { KeyboardKey.LeftControl, KeyboardKey.RightControl }),
        (Key.V, new[] { KeyboardKey.V }),
    ];
}
