namespace Vimbledrop.Server.Data;

/// <summary>The two rankings: best scores and counts of level-11 merges.</summary>
public enum RankingKind
{
    Score,
    Archive,
}
