using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Game;
using Vimbledrop.UI;

namespace Vimbledrop.Replays;

/// <summary>
/// Plays a replay's inputs into the play field in place of the player, each in its step, through
/// the same state machine the player's inputs go through. An input the state machine does not
/// take at its step (a drop before a ball is held, a revive beyond the allowed count, a hammer
/// where no ball is) makes the replay impossible: <see cref="Problem"/> says why and nothing more
/// is played.
/// A game played over several launches goes on from its saves: at the end of a step with a
/// <see cref="ReplayInputKind.Save"/> that a later <see cref="ReplayInputKind.Resume"/> names, the
/// field saves as the game did; before the Resume's step the field is built again from that save,
/// as a launch builds it (a fresh play field and physics world, the saved game loaded from the
/// stored record and draws), and play goes on there.
/// </summary>
public sealed class ReplayPlayback : ITurnSource
{
    private readonly Replay _replay;
    private readonly HashSet<int> _resumedSaves;
    private int _next;

    // The replay's step at which the field in play began (0, or the step of the last Resume).
    private int _offset;

    // The last save taken that a Resume names, as the game stored it.
    private (int step, string record, string draws, bool made)? _save;

    // The field is being built again for the Resume that comes next; the field that was left.
    private bool _rebuilding;
    private GameManager? _left;

    public ReplayPlayback(Replay replay)
    {
        _replay = replay;
        _resumedSaves = replay.Inputs.Where(i => i.Kind == ReplayInputKind.Resume).Select(i => i.Value).ToHashSet();
    }

    public ulong Seed => _replay.Seed;

    public int MaxRevives => _replay.MaxRevives;

    /// <summary>Why the replay cannot be what it claims; null while it plays as recorded.</summary>
    public string? Problem { get; private set; }

    /// <summary>The step the field has reached, counted from the game's first.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>Every recorded step has been played (or the replay was found impossible).</summary>
    public bool Done => Problem != null || Step + 1 >= _replay.Steps;

    /// <summary>Plays into <paramref name="gm"/> (a field built again for a Resume takes it here, before its first step).</summary>
    public void Adopt(GameManager? gm)
    {
        if (gm is null || gm.Playback == this) return;
        gm.PlayLog = null;
        gm.Playback = this;
    }

    public void ApplyStep(GameManager gm)
    {
        if (Done) return;
        Step = gm.GameStep + _offset;
        var inputs = _replay.Inputs;
        while (_next < inputs.Count && inputs[_next].Step <= Step)
        {
            var input = inputs[_next];
            // A save is of the board as the step leaves it (EndStep).
            if (input.Kind == ReplayInputKind.Save && input.Step == Step) return;
            _next++;
            if (input.Step < Step) { Fail(input, "comes at a step the field had passed"); return; }
            if (!Apply(gm, input)) return;
        }
    }

    public void EndStep(GameManager gm)
    {
        if (Problem != null || Step < 0) return;
        var inputs = _replay.Inputs;
        while (_next < inputs.Count && inputs[_next] is { Kind: ReplayInputKind.Save } save && save.Step == Step)
        {
            _next++;
            // Only a save a later launch goes on from needs taking: no other changes the game.
            if (!_resumedSaves.Contains(Step)) continue;
            bool made = gm.SavesBoard && GameData.Instance.NowScore > 0;
            if (made) gm.CaptureSave(lastWholeStep: false);
            var (record, draws) = GameData.SavedGameText();
            _save = (Step, record, draws, made);
        }
        if (_next < inputs.Count && inputs[_next] is { Kind: ReplayInputKind.Resume } resume && resume.Step == Step + 1) Rebuild(gm, resume);
    }

    // As a launch does: the saved game is what the store holds, and the play field is built again from it.
    private void Rebuild(GameManager gm, ReplayInput resume)
    {
        if (_replay.Mode != ReplayMode.Normal) { Fail(resume, "resumes a daily drop, which keeps no saved game"); return; }
        if (_save is not { } save || save.step != resume.Value) { Fail(resume, $"resumes from step {resume.Value}, where the replay made no save"); return; }
        if (save.step != Step) { Fail(resume, $"does not come right after the save of step {save.step} it resumes from"); return; }
        if (!save.made) { Fail(resume, $"resumes from a save at step {save.step} that the game could not have made there"); return; }
        GameData.StoreSavedGameText(save.record, save.draws);
        _rebuilding = true;
        _left = gm;
        _offset = resume.Step;
        SceneManager.LoadScene(Define.SCENE_GAME);
    }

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
            case ReplayInputKind.Resume:
                // The field was built again before this step (EndStep), unless the Resume follows no save it could go on from.
                if (!_rebuilding) return Fail(input, "does not follow the save it resumes from");
                _rebuilding = false;
                return gm != _left || Fail(input, "the play field was not built again");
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
