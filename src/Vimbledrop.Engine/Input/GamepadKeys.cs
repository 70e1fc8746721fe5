namespace Vimbledrop.Engine.Input;

/// <summary>
/// What a gamepad means to the game, as keys: the left stick or the d-pad aims (Left, Right) and
/// moves the focus (PadUp, PadDown), A drops and presses (Space), B is the back key and Start
/// pauses (both Escape, which does either). A stick counts once pushed past the dead zone.
/// </summary>
public static class GamepadKeys
{
    public const float DeadZone = 0.5f;

    public readonly record struct Pad(bool A, bool B, bool Start, bool Left, bool Right, bool Up, bool Down, float StickX, float StickY);

    /// <summary>The keys held for a gamepad's state (stick y grows downwards).</summary>
    public static IReadOnlySet<Key> Held(in Pad p)
    {
        var keys = new HashSet<Key>();
        if (p.A) keys.Add(Key.Space);
        if (p.B || p.Start) keys.Add(Key.Escape);
        if (p.Left || p.StickX <= -DeadZone) keys.Add(Key.Left);
        if (p.Right || p.StickX >= DeadZone) keys.Add(Key.Right);
        if (p.Up || p.StickY <= -DeadZone) keys.Add(Key.PadUp);
        if (p.Down || p.StickY >= DeadZone) keys.Add(Key.PadDown);
        return keys;
    }

    /// <summary>Sends the changes from <paramref name="before"/> to <paramref name="now"/> as key events.</summary>
    public static void Send(InputSystem input, IReadOnlySet<Key> before, IReadOnlySet<Key> now)
    {
        foreach (var k in before)
            if (!now.Contains(k)) input.KeyUp(k);
        foreach (var k in now)
            if (!before.Contains(k)) input.KeyDown(k);
    }
}
