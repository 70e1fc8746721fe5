namespace Vimbledrop.Server.Data;

/// <summary>
/// One player of a bulk load (<see cref="SqlStore.ImportPlayersAsync"/>): <paramref name="Line"/> is
/// its line in the file (later lines of one device win; equal values rank in file order), a null
/// <paramref name="Name"/> keeps the stored name ("GUEST" for a new device).
/// </summary>
public sealed record ImportedPlayer(long Line, string DeviceId, string? Name, long Score, long Archive);
