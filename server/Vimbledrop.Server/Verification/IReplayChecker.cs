namespace Vimbledrop.Server.Verification;

/// <summary>Where a submitted replay stands.</summary>
public enum ReplayStatus
{
    /// <summary>Waiting to be played, or of a simulation this service does not play.</summary>
    Pending = 0,

    /// <summary>Played again: it reached exactly the score it claims.</summary>
    Verified = 1,

    /// <summary>Played again: it did not reach the claimed score, or its inputs are impossible.</summary>
    Rejected = 2,
}

/// <summary>
/// What a quick read of a replay's header found; <see cref="Problem"/> set when it is no replay at
/// all. <see cref="Daily"/> for a daily drop, with its <see cref="DailyDate"/> (yyyyMMdd).
/// </summary>
public readonly record struct ReplayHeader(string? Problem, int SimulationVersion, int ClaimedScore, bool Daily = false, string? DailyDate = null);

/// <summary>What playing a replay again came to: the status, the score reached, and why when it is not verified.</summary>
public sealed record ReplayVerdict(ReplayStatus Status, int? Reached, string? Reason);

/// <summary>
/// Plays a submitted replay again. The service holds no simulation of its own: the game supplies
/// the real checker (it plays the replay headless on the game's own play field) to the service it
/// hosts; a service started without one keeps every replay pending.
/// </summary>
public interface IReplayChecker
{
    /// <summary>The simulation version this checker plays; a replay of another stays pending.</summary>
    int SimulationVersion { get; }

    /// <summary>Reads the replay's header (cheap, bounded): enough to refuse garbage at the request.</summary>
    ReplayHeader Read(ReadOnlySpan<byte> replay);

    /// <summary>Plays the replay to its end (at most three hours of play) and compares with <paramref name="claimedScore"/>. Never throws for bad input.</summary>
    ReplayVerdict Check(ReadOnlySpan<byte> replay, int claimedScore);
}
