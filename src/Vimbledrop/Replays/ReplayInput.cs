namespace Vimbledrop.Replays;

/// <summary>What a player did in one step of a recorded game.</summary>
public enum ReplayInputKind : byte
{
    /// <summary>A press in the box: the waiting ball picked up (or the next one called in).</summary>
    Press = 0,

    /// <summary>The drop line moved: <see cref="ReplayInput.X"/> in whole canvas units, before the walls clamp it.</summary>
    Aim = 1,

    /// <summary>A popup came up over the held ball.</summary>
    Cancel = 2,

    /// <summary>The ball let go; <see cref="ReplayInput.Value"/> holds the drop line's x (the bits of a float).</summary>
    Drop = 3,

    /// <summary>A revive granted.</summary>
    Revive = 4,

    /// <summary>The hammer brought down at canvas (<see cref="ReplayInput.X"/>, <see cref="ReplayInput.Y"/>).</summary>
    Hammer = 5,

    FocusLost = 6,
    FocusBack = 7,

    /// <summary>The board was saved at the end of this step.</summary>
    Save = 8,

    /// <summary>
    /// The game went on in a later launch from the board saved at step <see cref="ReplayInput.Value"/>:
    /// the field is built again from that save, as the launch did, and play goes on.
    /// </summary>
    Resume = 9,

    /// <summary>The field was fitted to a screen of <see cref="ReplayInput.X"/> × <see cref="ReplayInput.Y"/> pixels (its shape sets the scale the balls move at).</summary>
    Resize = 10,
}

/// <summary>One input of a recorded game: its step (from the game's first), its kind and its values.</summary>
public readonly record struct ReplayInput(int Step, ReplayInputKind Kind, int X = 0, int Y = 0, int Value = 0)
{
    /// <summary>The drop line's x of a <see cref="ReplayInputKind.Drop"/>.</summary>
    public float DropX => BitConverter.Int32BitsToSingle(Value);

    public static ReplayInput Drop(int step, float x) => new(step, ReplayInputKind.Drop, Value: BitConverter.SingleToInt32Bits(x));
}
