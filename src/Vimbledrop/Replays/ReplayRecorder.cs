using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Game;
using Vimbledrop.Services;

namespace Vimbledrop.Replays;

/// <summary>
/// Writes down every game played on a field as a replay: the header when the game begins, each
/// input in the step it took effect, the score and the steps when it ends. A game that ends is
/// handed to <see cref="Finished"/> (the data folder's library keeps it).
/// </summary>
public sealed class ReplayRecorder : IPlayLog
{
    private int _base;

    /// <summary>The recording of the game in play; null between games.</summary>
    public Replay? Current { get; private set; }

    /// <summary>Receives each recording when its game ends (or the run ends with the game over).</summary>
    public Action<Replay>? Finished { get; set; }

    private int Step => Time.frameCount - _base;

    public void Began(GameManager gm, bool resumed)
    {
        var daily = gm.m_daily;
        _base = gm.GameStartStep;
        Current = new Replay
        {
            Mode = daily != null ? ReplayMode.Daily : ReplayMode.Normal,
            Seed = gm.GameSeed,
            DailyDate = daily?.DateKey ?? "",
            MaxRevives = daily != null ? 0 : ConfigManager.Instance.MAX_HAMMER_USE,
            PlayedAt = DateTime.Now,
        };
        // Until a resumed game finds its earlier recording, it starts from the board it was given.
        if (resumed) Current.StartBoard = CopyBoard(GameData.Instance.m_saveData);
    }

    public void Ended(GameManager gm)
    {
        var replay = Current;
        if (replay is null) return;
        Current = null;
        // Outside a step the frame count is the steps run; inside one (a new game asked for) the step has not counted yet.
        replay.Steps = Math.Max(Step, replay.Inputs.Count > 0 ? replay.Inputs[^1].Step + 1 : 0);
        replay.ClaimedScore = GameData.Instance.NowScore;
        Finished?.Invoke(replay);
    }

    private void Add(ReplayInput input) => Current?.Inputs.Add(input);

    public void Pressed() => Add(new(Step, ReplayInputKind.Press));

    public void Aimed(int x) => Add(new(Step, ReplayInputKind.Aim, X: x));

    public void Cancelled() => Add(new(Step, ReplayInputKind.Cancel));

    public void Dropped(float x) => Add(ReplayInput.Drop(Step, x));

    public void Revived() => Add(new(Step, ReplayInputKind.Revive));

    public void Hammered(Vector2 canvas) => Add(new(Step, ReplayInputKind.Hammer, X: (int)canvas.X, Y: (int)canvas.Y));

    public void Focus(bool hasFocus) => Add(new(Step, hasFocus ? ReplayInputKind.FocusBack : ReplayInputKind.FocusLost));

    public void Saved() => Add(new(Step, ReplayInputKind.Save));

    private static GameData.SaveData CopyBoard(GameData.SaveData d) => new()
    {
        lv = new(d.lv),
        pos = new(d.pos),
        vel = new(d.vel),
        nxtLv = d.nxtLv,
        curLv = d.curLv,
        maxLv = d.maxLv,
        score = d.score,
        useItem = d.useItem,
        hammerUsed = d.hammerUsed,
    };
}
