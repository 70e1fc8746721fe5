using Vimbledrop.Engine.Rendering;
using System.Numerics;
using Vimbledrop.Game;
using Vimbledrop.UI;

namespace Vimbledrop.Replays;

/// <summary>
/// Plays a replay's inputs into the play field in place of the player, each in its step, through
/// the same state machine the player's inputs go through. An input the state machine does not
/// take at its step (a drop before a ball is held, a revive beyond the allowed count, a hammer
/// where no ball is) makes the replay impossible: <see cref="Problem"/> says why and nothing more
/// is played.
/// </summary>
public sealed class ReplayPlayback : ITurnSource
{
    private readonly Replay _replay;
    private int _next;

    public ReplayPlayback(Replay replay) => _replay = replay;

    public ulong Seed => _replay.Seed;

    public int MaxRevives => _replay.MaxRevives;

    /// <summary>Why the replay cannot be what it claims; null while it plays as recorded.</summary>
    public string? Problem { get; private set; }

    /// <summary>The step the field has reached, counted from the game's first.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>Every recorded step has been played (or the replay was found impossible).</summary>
    public bool Done => Problem != null || Step + 1 >= _replay.Steps;

    public void ApplyStep(GameManager gm)
    {
        if (Done) return;
        Step = gm.GameStep;
        var inputs = _replay.Inputs;
        while (_next < inputs.Count && inputs[_next].Step <= Step)
        {
            var input = inputs[_next++];
            if (input.Step < Step) { Fail(input, "comes at a step the field had passed"); return; }
            if (!Apply(gm, input)) return;
        }
    }

    public void EndStep(GameManager gm) { }

    /// <summary>The screen size the next step is played at, when the recording changes it there (the host must be given it before the step).</summary>
    public (int width, int height)? SizeBefore(int step)
    {
        for (int i = _next; i < _replay.Inputs.Count && _replay.Inputs[i].Step <= step; i++)
            if (_replay.Inputs[i] is { Kind: ReplayInputKind.Resize } r && r.Step == step) return (r.X, r.Y);
        return null;
    }

    /// <summary>The step the field plays next.</summary>
    public int NextStep => Step + 1;

    private bool Apply(GameManager gm, ReplayInput input)
    {
        switch (input.Kind)
        {
            case ReplayInputKind.Press:
                return gm.PressBox() || Fail(input, "a press the field does not take now");
            case ReplayInputKind.Aim:
                if (Math.Abs(input.X) > GameManager.MOVE_LIMIT) return Fail(input, "aims outside the box");
                return gm.AimTo(input.X) || Fail(input, "aims while no ball can be aimed");
            case ReplayInputKind.Cancel:
                return gm.CancelAim() || Fail(input, "cancels while no ball is held");
            case ReplayInputKind.Drop:
                if (!float.IsFinite(input.DropX) || Math.Abs(input.DropX) > GameManager.MOVE_LIMIT) return Fail(input, "drops outside the box");
                if (gm.m_gameState != GameState.WaitForMouseUp) return Fail(input, "drops before the field allows a drop");
                return gm.ReleaseAt(input.DropX) || Fail(input, "drops outside the box");
            case ReplayInputKind.Revive:
                if (!gm.GrantRevive()) return Fail(input, "a revive the game does not allow");
                // The offer (or the game-over popup) that was up when the video was watched goes.
                foreach (var popup in TXPopup.listPopup.ToArray())
                    if (popup is PopupHammer or PopupLose) popup.Close();
                return true;
            case ReplayInputKind.Hammer:
                return gm.HammerAt(new Vector2(input.X, input.Y)) || Fail(input, "a hammer where no ball can be picked");
            case ReplayInputKind.Resize:
                // The host was given this size before the step (SizeBefore); the field fits to it here.
                return (Screen.width, Screen.height) == (input.X, input.Y) || Fail(input, $"a screen of {input.X}x{input.Y} the field was not given ({Screen.width}x{Screen.height})");
            case ReplayInputKind.FocusLost:
            case ReplayInputKind.FocusBack:
            case ReplayInputKind.Save:
                // Where the player left and came back, and where the board was saved: nothing the field decides on.
                return true;
            default:
                return Fail(input, "an input this version does not know");
        }
    }

    private bool Fail(ReplayInput input, string why)
    {
        Problem = $"step {input.Step}: {input.Kind} {why}";
        return false;
    }
}
