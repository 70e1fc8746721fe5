namespace Vimbledrop.Server.Data;

/// <summary>One player in a ranking: the stored name and the ranked value.</summary>
public readonly record struct RankRow(string Name, long Value);
