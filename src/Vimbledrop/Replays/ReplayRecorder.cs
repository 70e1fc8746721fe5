using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Game;
using Vimbledrop.Library;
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

    /// <summary>The kept replays to watch (null: nothing is kept, nothing can be watched).</summary>
    public ReplayLibrary? Library { get; set; }

    /// <summary>Opens a replay file to be watched; false when it cannot. Null: nothing opens.</summary>
    public Func<string, bool>? Opener { get; set; }

    /// <summary>The file of the game that ended last in this run.</summary>
    public string? LastKept { get; set; }

    private string? PathOf(WatchChoice which) => which == WatchChoice.BestGame ? Library?.BestPath : LastKept;

    public bool CanWatch(WatchChoice which) => PathOf(which) is { } path && File.Exists(path);

    public bool Watch(WatchChoice which) => PathOf(which) is { } path && File.Exists(path) && Opener is { } open && open(path);

    public bool WatchFetched(byte[] replayFile) =>
        Opener is { } open && Library?.KeepWatched(replayFile, GameClock.Now) is { } path && open(path);

    /// <summary>Where the recording of the game in progress is kept between launches (null: it is not kept, and a resumed game starts a recording of its own).</summary>
    public RecordingInProgress? InProgress { get; set; }

    // The ties of the saves written down (see RecordingInProgress), oldest first.
    private readonly List<ulong> _ties = new();

    private int Step => Time.frameCount - _base;

    public void Began(GameManager gm, bool resumed)
    {
        var daily = gm.m_daily;
        _base = gm.GameStartStep;
        _pendingAim = null;
        _lastAimStep = int.MinValue / 2;
        _ties.Clear();
        if (resumed && daily == null && Continue(gm)) return;
        Current = new Replay
        {
            Mode = daily != null ? ReplayMode.Daily : ReplayMode.Normal,
            Seed = gm.GameSeed,
            DailyDate = daily?.DateKey ?? "",
            MaxRevives = daily != null ? 0 : ConfigManager.Instance.MAX_HAMMER_USE,
            PlayedAt = GameClock.Now,
        };
        // A resumed game whose earlier recording is not kept starts from the board it was given.
        if (resumed)
        {
            Current.StartBoard = CopyBoard(GameData.Instance.m_saveData);
            var draws = GameData.SavedGameText().draws;
            Current.StartDraws = GameData.TryParseSavedDraws(draws, out _) ? draws : "";
        }
        // A new game on the normal field: the recording of an earlier one is no longer in progress.
        else if (daily == null) InProgress?.Delete();
        // The screen's shape sets the scale the balls move at: it is where a replay starts.
        Resized(Screen.width, Screen.height);
    }

    // Goes on with the kept recording of the saved game: what was played after its save goes (the
    // board went back to it), a Resume names the save, and the steps go on from the one after it.
    private bool Continue(GameManager gm)
    {
        if (InProgress?.Load() is not { } kept) return false;
        var (record, draws) = GameData.SavedGameText();
        if (RecordingInProgress.CutAtSave(kept, record, draws, out int saveStep, out string why) is not { } cut)
        {
            Log.Info($"Replays: the kept recording is not of the saved game ({why}); the game is recorded from the board it resumes");
            return false;
        }
        Current = cut.Replay;
        _ties.AddRange(cut.Ties);
        int resumeStep = saveStep + 1;
        _base = gm.GameStartStep - resumeStep;
        // The revives allowed may have grown since the last launch.
        Current.MaxRevives = Math.Max(Current.MaxRevives, ConfigManager.Instance.MAX_HAMMER_USE);
        Current.Inputs.Add(new ReplayInput(resumeStep, ReplayInputKind.Resume, Value: saveStep));
        Resized(Screen.width, Screen.height);
        return true;
    }

    public void Ended(GameManager gm)
    {
        var replay = Current;
        if (replay is null) return;
        FlushAim();
        Current = null;
        if (replay.Mode == ReplayMode.Normal) InProgress?.Delete();
        // Outside a step the frame count is the steps run; inside one (a new game asked for) the step has not counted yet.
        replay.Steps = Math.Max(Step, replay.Inputs.Count > 0 ? replay.Inputs[^1].Step + 1 : 0);
        replay.ClaimedScore = GameData.Instance.NowScore;
        Finished?.Invoke(replay);
    }

    /// <summary>The drop line is written down at most every this many steps (the drop itself carries its exact x).</summary>
    public const int AimEvery = 3;

    private int _lastAimStep = int.MinValue / 2;
    private (int step, int x)? _pendingAim;

    private void Add(ReplayInput input)
    {
        FlushAim();
        Current?.Inputs.Add(input);
    }

    // The line's last move not yet written, before anything else is.
    private void FlushAim()
    {
        if (_pendingAim is not { } aim) return;
        _pendingAim = null;
        _lastAimStep = aim.step;
        Current?.Inputs.Add(new ReplayInput(aim.step, ReplayInputKind.Aim, X: aim.x));
    }

    public void Pressed() => Add(new(Step, ReplayInputKind.Press));

    public void Aimed(int x)
    {
        if (Step - _lastAimStep >= AimEvery)
        {
            _pendingAim = null;
            Add(new(Step, ReplayInputKind.Aim, X: x));
            _lastAimStep = Step;
        }
        else _pendingAim = (Step, x);
    }

    public void Cancelled() => Add(new(Step, ReplayInputKind.Cancel));

    public void Dropped(float x) => Add(ReplayInput.Drop(Step, x));

    public void Revived() => Add(new(Step, ReplayInputKind.Revive));

    public void Hammered(Vector2 canvas) => Add(new(Step, ReplayInputKind.Hammer, X: (int)canvas.X, Y: (int)canvas.Y));

    public void Focus(bool hasFocus) => Add(new(Step, hasFocus ? ReplayInputKind.FocusBack : ReplayInputKind.FocusLost));

    public void Saved(bool lastWholeStep)
    {
        if (Current is not { } replay) return;
        FlushAim();
        int step = lastWholeStep ? Step - 1 : Step;
        var inputs = replay.Inputs;
        // Not before an input already written down (nothing the game does saves there; a replay could not take it there).
        if (inputs.Count > 0 && inputs[^1].Step > step) return;
        var (record, draws) = GameData.SavedGameText();
        ulong tie = RecordingInProgress.TieOf(record, draws);
        // Two saves at one step are of one board: the later one stands for both.
        if (inputs.Count > 0 && inputs[^1] is { Kind: ReplayInputKind.Save } last && last.Step == step && _ties.Count > 0) _ties[^1] = tie;
        else
        {
            inputs.Add(new(step, ReplayInputKind.Save));
            _ties.Add(tie);
            if (_ties.Count > RecordingInProgress.KeptTies) _ties.RemoveAt(0);
        }
        if (InProgress is null || replay.Mode != ReplayMode.Normal) return;
        replay.Steps = step + 1;
        replay.ClaimedScore = GameData.Instance.NowScore;
        InProgress.Write(replay, _ties);
    }

    public void SaveDeleted() => InProgress?.Delete();

    public void Resized(int width, int height)
    {
        if (Current != null) Add(new(Step, ReplayInputKind.Resize, X: width, Y: height));
    }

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
