namespace Vimbledrop.Server.Data;

/// <summary>
/// The leading players, best first, and the asking player's own place (1 for the first; 0 while the
/// player has no value in this ranking), name and value; <see cref="MyReplay"/> is where the replay
/// behind the own best score stands (null when none was sent with it).
/// </summary>
public sealed record Ranking(IReadOnlyList<RankRow> Top, long MyRank, string MyName, long MyValue, Verification.ReplayStatus? MyReplay = null);
