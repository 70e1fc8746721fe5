namespace Vimbledrop.Server.Data;

/// <summary>
/// The rankings of players: best scores, counts of level-11 merges, and best verified scores (a
/// score whose replay the service played again to exactly that score; the public score list of a
/// service started with --verified-only).
/// </summary>
public enum RankingKind
{
    Score,
    Archive,
    Verified,
}
