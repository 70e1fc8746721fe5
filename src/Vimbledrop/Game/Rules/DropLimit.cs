namespace Vimbledrop.Game.Rules;

/// <summary>
/// The daily drop's end: a game lasts <see cref="DROP_LIMIT"/> drops, or until a ball tops the box.
/// After the last drop the balls get <see cref="SETTLE_SECONDS"/> to fall and merge, then the game
/// ends; the result is due <see cref="RESULT_DELAY"/> after that. Counted in the steps it is given.
/// </summary>
public sealed class DropLimit
{
    public const int DROP_LIMIT = 50;

    /// <summary>After the last drop the balls get this long to fall and merge before the end.</summary>
    public const float SETTLE_SECONDS = 2.5f;

    /// <summary>The pause between the end and the result.</summary>
    public const float RESULT_DELAY = 0.8f;

    /// <summary>What a step made due.</summary>
    public enum Due { Nothing, Settled, Result }

    private readonly StepTimer _settle = new(), _result = new();
    private long _steps;

    public int Drops { get; private set; }
    public int DropsLeft => Math.Max(0, DROP_LIMIT - Drops);
    public bool IsOver { get; private set; }
    public DailyEnd? End { get; private set; }

    /// <summary>A fresh game: no drops, nothing due.</summary>
    public void Begin()
    {
        Drops = 0;
        IsOver = false;
        End = null;
        _settle.Stop();
        _result.Stop();
    }

    /// <summary>A ball was dropped; true for the last one, after which the balls settle.</summary>
    public bool Dropped()
    {
        Drops++;
        if (DropsLeft > 0) return false;
        _settle.Start(SETTLE_SECONDS, _steps);
        return true;
    }

    /// <summary>Ends the game (once); false when it is over already.</summary>
    public bool Finish(DailyEnd end)
    {
        if (IsOver) return false;
        IsOver = true;
        End = end;
        _settle.Stop();
        return true;
    }

    /// <summary>
    /// Advances by one step. When the settling is over (and the game did not end otherwise) it ends
    /// the game with <see cref="DailyEnd.DropsUsed"/> and reports <see cref="Due.Settled"/>; the
    /// result is due <see cref="RESULT_DELAY"/> later.
    /// </summary>
    public Due Step(float dt)
    {
        long step = ++_steps;
        if (_settle.Tick(step, dt) && Finish(DailyEnd.DropsUsed))
        {
            _result.Start(RESULT_DELAY, _steps);
            return Due.Settled;
        }
        return _result.Tick(step, dt) ? Due.Result : Due.Nothing;
    }
}
