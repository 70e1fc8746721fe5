using Vimbledrop.Replays;
using Vimbledrop.Server.Verification;

namespace Vimbledrop.App;

/// <summary>
/// The service's replay check on the game's own play field: reads a submitted replay
/// (<see cref="ReplayFile"/>) and plays it again headless (<see cref="ReplayRunner"/>). The game
/// hands it to the service it hosts; the server project knows only <see cref="IReplayChecker"/>.
/// </summary>
public sealed class GameReplayChecker : IReplayChecker
{
    public int SimulationVersion => Replay.CurrentSimulationVersion;

    public ReplayHeader Read(ReadOnlySpan<byte> replay)
    {
        var r = ReplayFile.Decode(replay, out var refusal);
        if (r is null) return new ReplayHeader(refusal?.Reason ?? "it cannot be read", 0, 0);
        return r.Mode == ReplayMode.Daily
            ? new ReplayHeader(null, r.SimulationVersion, r.ClaimedScore, Daily: true, DailyDate: r.DailyDate)
            : new ReplayHeader(null, r.SimulationVersion, r.ClaimedScore);
    }

    public ReplayVerdict Check(ReadOnlySpan<byte> replay, int claimedScore)
    {
        var r = ReplayFile.Decode(replay, out var refusal);
        if (r is null) return new ReplayVerdict(ReplayStatus.Rejected, null, refusal?.Reason ?? "it cannot be read");
        if (r.SimulationVersion != SimulationVersion)
            return new ReplayVerdict(ReplayStatus.Pending, null, $"simulation version {r.SimulationVersion}; this service plays version {SimulationVersion}");
        // A board the recording starts from came from the player's own files: no score built on it can be checked.
        if (r.StartBoard is not null)
            return new ReplayVerdict(ReplayStatus.Rejected, null, "it starts from a board of its own (a game resumed without its earlier recording), not from its seed");
        if (r.ClaimedScore != claimedScore)
            return new ReplayVerdict(ReplayStatus.Rejected, null, $"the replay claims {r.ClaimedScore} points, the score sent was {claimedScore}");
        var result = ReplayRunner.Play(r);
        if (result.Problem is { } problem) return new ReplayVerdict(ReplayStatus.Rejected, result.Score, problem);
        return result.Score == claimedScore
            ? new ReplayVerdict(ReplayStatus.Verified, result.Score, null)
            : new ReplayVerdict(ReplayStatus.Rejected, result.Score, $"the replay reaches {result.Score} points, not the {claimedScore} claimed");
    }
}
