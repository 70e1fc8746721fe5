namespace Vimbledrop.Server.Data;

/// <summary>The promotions on offer, with the list's code and version (the version changes with every edit).</summary>
public sealed record PromotionList(string Code, string Version, IReadOnlyList<Promotion> Items);
