namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>One notification of the schedule: what it shows, on which channel, and when.</summary>
public sealed record ScheduledNotification
{
    public int Id { get; init; }
    public string ChannelId { get; init; } = "";
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    public string SmallIcon { get; init; } = "";
    /// <summary>A picture file shown with it (the "image-path" hint); empty: the icon is sent instead.</summary>
    public string ImagePath { get; init; } = "";

    /// <summary>The moment it is due, with the local offset it was scheduled in.</summary>
    public DateTimeOffset FireTime { get; init; }

    /// <summary>When a process took it to show it; others leave it alone until that claim is old.</summary>
    public DateTimeOffset? ClaimedAt { get; init; }
}
