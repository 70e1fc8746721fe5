namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>A channel notifications are sent on; <see cref="Importance"/> 4 is "high".</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
