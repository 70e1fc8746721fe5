namespace Vimbledrop.Services;

/// <summary>A video bid asked of the header-bidding partner: its slot and the video size.</summary>
public sealed record BidRequest(string SlotId, int Width, int Height);
