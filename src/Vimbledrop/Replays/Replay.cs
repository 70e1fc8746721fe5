using Vimbledrop.Data;

namespace Vimbledrop.Replays;

/// <summary>Which field a replay was played on.</summary>
public enum ReplayMode : byte
{
    Normal = 0,
    Daily = 1,
}

/// <summary>
/// A recorded game: who it was (seed, mode, the daily drop's date, the board a game resumed from
/// when its earlier play was not recorded), what it claims (score, steps played) and the
/// player's inputs by step. The game is its seed plus these inputs: playing them again reaches
/// the same board and score.
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the simulation the game was played on. A replay of another version may play differently.</summary>
    public const int CurrentSimulationVersion = 1;

    /// <summary>The most steps one replay may take to play: three hours of play.</summary>
    public const int MaxSteps = 3 * 60 * 60 * 60;

    public int SimulationVersion = CurrentSimulationVersion;
    public ReplayMode Mode;
    public ulong Seed;

    /// <summary>The daily drop's date, yyyyMMdd; empty for a normal game.</summary>
    public string DailyDate = "";

    /// <summary>The revives the game was allowed.</summary>
    public int MaxRevives;

    /// <summary>The board the recording starts from (a game resumed without its earlier recording); null for a game recorded from its start.</summary>
    public GameData.SaveData? StartBoard;

    /// <summary>Where the draws of the game stood at <see cref="StartBoard"/> (the saved draws' text, "seed:state:turns"); empty when not known.</summary>
    public string StartDraws = "";

    /// <summary>The score the game ended on, as the player's game saw it.</summary>
    public int ClaimedScore;

    /// <summary>Steps the recording covers (1/60 s each).</summary>
    public int Steps;

    public List<ReplayInput> Inputs = new();

    /// <summary>When the game was played (local time, for the lists of kept replays).</summary>
    public DateTime PlayedAt;

    public double Minutes => Steps / 3600.0;
}
