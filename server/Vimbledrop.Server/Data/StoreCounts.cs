namespace Vimbledrop.Server.Data;

/// <summary>Row counts and sums, for the operator and for checking that nothing sent was lost.</summary>
public sealed record StoreCounts(long Players, long ScoredPlayers, long ScoreSum, long ArchiveSum, long Feedback, long PromotionLogs);
