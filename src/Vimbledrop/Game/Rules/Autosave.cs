namespace Vimbledrop.Game.Rules;

/// <summary>
/// When the board is written. A save asked for by the turn writes at once when every ball is calm,
/// and is otherwise put off by <see cref="SAVE_DELAY"/> and asked again; after a write, requests
/// within <see cref="SAVE_DELAY"/> are dropped. Besides, a board in play that changed is written at
/// least every <see cref="SAVE_DELAY"/> of play, however fast its balls still fall (the record
/// carries their velocities), so a crash loses at most that much play.
/// </summary>
public sealed class Autosave
{
    public const float SAVE_DELAY = 2.0f;

    /// <summary>A ball faster than this (speed squared, m²/s²) puts a requested save off.</summary>
    public const float FAST_SPEED_SQUARED = 20f;

    public enum Decision { Dropped, Deferred, Write }

    private readonly StepTimer _gate = new();
    private bool _retry;
    private long _steps;
    private double _clock, _lastBoardSave;
    private (int drops, int merges, int score) _lastFigures;

    /// <summary>A requested save may write (false for <see cref="SAVE_DELAY"/> after a write or a deferral).</summary>
    public bool Ready { get; internal set; } = true;

    /// <summary>The turn asks for a save; <paramref name="anyBallFast"/>: some ball is faster than <see cref="FAST_SPEED_SQUARED"/>.</summary>
    public Decision Request(bool anyBallFast)
    {
        if (!Ready) return Decision.Dropped;
        Ready = false;
        _retry = anyBallFast;
        _gate.Start(SAVE_DELAY, _steps);
        return anyBallFast ? Decision.Deferred : Decision.Write;
    }

    /// <summary>Advances by one step; true when a put-off save is due again (the caller skips it once the game is over).</summary>
    public bool Step(float dt)
    {
        long step = ++_steps;
        _clock += dt > 0f ? dt : 0.0;
        if (!_gate.Tick(step, dt)) return false;
        Ready = true;
        bool retry = _retry;
        _retry = false;
        return retry;
    }

    /// <summary>
    /// Whether the board in play is due for its regular write, given this game's drops, merges and
    /// score and whether any ball still moves (asked only when the figures are unchanged). A board
    /// with nothing new, or a game not yet scored, only restarts the wait.
    /// </summary>
    public bool BoardDue(int drops, int merges, int score, Func<bool> anyBallMoving)
    {
        if (_clock - _lastBoardSave < SAVE_DELAY) return false;
        bool changed = (drops, merges, score) != _lastFigures || anyBallMoving();
        if (!changed || score == 0)
        {
            _lastBoardSave = _clock;
            return false;
        }
        return true;
    }

    /// <summary>The board was written (by any save): the regular wait starts again from here.</summary>
    public void Written(int drops, int merges, int score)
    {
        _lastBoardSave = _clock;
        _lastFigures = (drops, merges, score);
    }
}
