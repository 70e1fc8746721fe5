namespace Vimbledrop.Server.Data;

/// <summary>A promotion file kept in the database, so every instance serves the same bytes.</summary>
public sealed record StoredFile(string Id, string ContentType, byte[] Data);
