namespace Vimbledrop.Game.Rules;

/// <summary>What a step of the <see cref="Turn"/> makes due; the play field acts on each.</summary>
[Flags]
public enum TurnEvent
{
    None = 0,

    /// <summary>The dropped ball had no contact in time: the next ball comes in now.</summary>
    NextBall = 1,

    /// <summary>The box has shaken after the game ended.</summary>
    FieldShaken = 2,

    /// <summary>The pause after the shake is over: the revive offer or the game-over popup opens.</summary>
    LoseOffer = 4,

    /// <summary>The hammer lands on the picked ball.</summary>
    HammerHit = 8,
}
