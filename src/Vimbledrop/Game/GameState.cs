namespace Vimbledrop.Game;

/// <summary>The play field's state. WaitForRevive, Revive and Lose count as game over.</summary>
public enum GameState
{
    WaitForStart = 0,
    WaitForMouseDown = 1,
    WaitForMouseUp = 2,
    WaitForDrop = 3,
    WaitForNext = 4,
    WaitForRevive = 5,
    Revive = 6,
    WaitForHammer = 7,
    Lose = 8,
}
