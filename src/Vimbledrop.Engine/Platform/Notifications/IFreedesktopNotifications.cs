using Tmds.DBus;

namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>The freedesktop notification service on the session bus (the calls the game uses).</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface IFreedesktopNotifications : IDBusObject
{
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body,
        string[] actions, IDictionary<string, object> hints, int expireTimeout);

    Task CloseNotificationAsync(uint id);
}
