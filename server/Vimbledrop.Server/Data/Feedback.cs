namespace Vimbledrop.Server.Data;

/// <summary>A message from the review form, as the game sent it.</summary>
public sealed record Feedback(string Game, string Version, int Score, string Body);
