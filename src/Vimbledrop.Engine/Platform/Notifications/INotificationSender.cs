namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>Shows a notification on the desktop now.</summary>
public interface INotificationSender
{
    /// <summary>
    /// True when the notification was shown; false when there is no one to show it (no session bus,
    /// no notification service). Never throws.
    /// </summary>
    Task<bool> ShowAsync(ScheduledNotification notification, string appName);
}
