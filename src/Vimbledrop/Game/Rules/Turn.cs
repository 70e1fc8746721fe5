namespace Vimbledrop.Game.Rules;

/// <summary>
/// The turn's state machine: aiming, the drop, the next ball coming onto the line, the end of the
/// game, the revive and the hammer. It changes state only on the events it is told of and on the
/// steps it is given (<see cref="Step"/>); every wait of the turn (the next ball's fallback, the
/// exchange on the line, the shake and the pause before the offer, the hammer's fall, the hammer's
/// protection) is counted here, and the play field's tweens only show what it decided.
/// </summary>
public sealed class Turn
{
    /// <summary>Without a contact the next ball comes in this long after the release.</summary>
    public const float NEXT_DELAY = 0.33f;

    /// <summary>The former preview shrinks away this long before it appears on the line.</summary>
    public const float EXCHANGE_SECONDS = 0.2f;

    /// <summary>How long the box shakes when the game ends.</summary>
    public const float SHAKE_SECONDS = 0.8f;

    /// <summary>The pause between the end of the shake and the revive offer (or the game-over popup).</summary>
    public const float LOSE_OFFER_DELAY = 1.2f;

    /// <summary>From its first frame the hammer takes this long to land.</summary>
    public const float HAMMER_FALL = 0.47f;

    /// <summary>After the hammer's hit, a ball at rest above the line does not end the game for this long.</summary>
    public const float HAMMER_PROTECT = 3f;

    private readonly StepTimer _next = new(), _exchange = new(), _shake = new(), _offer = new(), _hammer = new();
    private long _steps;

    public GameState State { get; internal set; }

    /// <summary>Seconds left during which the game cannot end (after a hammer hit).</summary>
    public float HammerProtect { get; internal set; }

    /// <summary>Game over: popups, pausing and saving are refused.</summary>
    public bool IsRefusing => State is GameState.WaitForRevive or GameState.Revive or GameState.Lose;

    /// <summary>Steps given so far.</summary>
    public long Steps => _steps;

    /// <summary>The board is being cleared: nothing is due any more.</summary>
    public void Reset()
    {
        State = GameState.WaitForStart;
        _next.Stop();
        _exchange.Stop();
        _shake.Stop();
        _offer.Stop();
        _hammer.Stop();
    }

    /// <summary>A fresh or resumed game is on the field.</summary>
    public void Begin() => State = GameState.WaitForMouseDown;

    /// <summary>A press in the box starts aiming (only while a ball waits for it).</summary>
    public bool StartAim()
    {
        if (State != GameState.WaitForMouseDown) return false;
        State = GameState.WaitForMouseUp;
        return true;
    }

    /// <summary>A popup opened while aiming: the aim is given up, nothing is dropped.</summary>
    public void CancelAim()
    {
        if (State == GameState.WaitForMouseUp) State = GameState.WaitForMouseDown;
    }

    /// <summary>The ball was let go: the next one comes at its first contact or after <see cref="NEXT_DELAY"/>.</summary>
    public void Release()
    {
        State = GameState.WaitForDrop;
        _next.Start(NEXT_DELAY, _steps);
    }

    /// <summary>No ball waits on the line (it is missing or already in the box): the next one is due now.</summary>
    public void LineEmpty() => State = GameState.WaitForDrop;

    /// <summary>
    /// The next ball comes in, if one is due (the first of the contact and the fallback acts, the
    /// other finds the state changed). With <paramref name="exchange"/> the line is ready after
    /// <see cref="EXCHANGE_SECONDS"/>, else at once.
    /// </summary>
    public bool BringNext(bool exchange)
    {
        if (State != GameState.WaitForDrop) return false;
        _next.Stop();
        if (exchange)
        {
            State = GameState.WaitForNext;
            _exchange.Start(EXCHANGE_SECONDS, _steps);
        }
        else State = GameState.WaitForMouseDown;
        return true;
    }

    /// <summary>A ball rests above the line. False (nothing happens) under the hammer's protection, or when the game is already over or the hammer is falling.</summary>
    public bool Lose()
    {
        if (HammerProtect > 0 || IsRefusing || State == GameState.WaitForHammer) return false;
        State = GameState.WaitForRevive;
        _next.Stop();
        _exchange.Stop();
        _shake.Start(SHAKE_SECONDS, _steps);
        return true;
    }

    /// <summary>The revive video was watched: the player picks a ball for the hammer.</summary>
    public void Revive() => State = GameState.Revive;

    /// <summary>The revive was given up.</summary>
    public void GiveUp() => State = GameState.Lose;

    /// <summary>The game ended another way (the daily drop's last ball has settled).</summary>
    public void End() => State = GameState.Lose;

    /// <summary>
    /// A ball was picked: the hammer is made now and starts to swing in the next frame, so it lands
    /// <see cref="HAMMER_FALL"/> after that (<see cref="TurnEvent.HammerHit"/>). Without a hammer to show, call <see cref="Hit"/> at once.
    /// </summary>
    public bool PickBall()
    {
        if (State != GameState.Revive) return false;
        State = GameState.WaitForHammer;
        _hammer.Start(HAMMER_FALL, _steps, waitSteps: 1);
        return true;
    }

    /// <summary>The hammer landed: play goes on, protected for <see cref="HAMMER_PROTECT"/>.</summary>
    public void Hit()
    {
        _hammer.Stop();
        HammerProtect = HAMMER_PROTECT;
        State = GameState.WaitForMouseDown;
    }

    /// <summary>Advances the turn by one step of <paramref name="dt"/> seconds and returns what fell due in it.</summary>
    public TurnEvent Step(float dt)
    {
        long step = ++_steps;
        if (HammerProtect > 0)
        {
            HammerProtect -= dt;
            if (HammerProtect <= 0) HammerProtect = 0;
        }
        var due = TurnEvent.None;
        if (_next.Tick(step, dt) && State == GameState.WaitForDrop) due |= TurnEvent.NextBall;
        if (_exchange.Tick(step, dt) && State == GameState.WaitForNext) State = GameState.WaitForMouseDown;
        if (_shake.Tick(step, dt))
        {
            due |= TurnEvent.FieldShaken;
            _offer.Start(LOSE_OFFER_DELAY, _steps);
        }
        if (_offer.Tick(step, dt)) due |= TurnEvent.LoseOffer;
        if (_hammer.Tick(step, dt) && State == GameState.WaitForHammer)
        {
            Hit();
            due |= TurnEvent.HammerHit;
        }
        return due;
    }
}
