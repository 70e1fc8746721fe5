namespace Vimbledrop.Server.Data;

/// <summary>
/// One promoted app: its package, store link (with "id="), attribution link, content code and the
/// stored files (ids in the file table, or null) that the list points to.
/// </summary>
public sealed record Promotion(string Code, string Package, string Link, string OneLink, string? VideoFile, string? PictureFile);
