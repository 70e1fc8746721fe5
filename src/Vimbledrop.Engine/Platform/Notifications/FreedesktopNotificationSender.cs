using Tmds.DBus.Protocol;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>
/// Shows notifications through <c>org.freedesktop.Notifications</c> on the session bus (the address
/// in DBUS_SESSION_BUS_ADDRESS). One connection is opened on first use and kept; a broken one is
/// dropped and opened again next time.
/// </summary>
public sealed class FreedesktopNotificationSender : INotificationSender, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ServicePath = "/org/freedesktop/Notifications";

    /// <summary>How long one call may take before it counts as no service.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? _address;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DBusConnection? _connection;

    /// <param name="address">A bus address; null uses the session bus.</param>
    public FreedesktopNotificationSender(string? address = null) => _address = address;

    public async Task<bool> ShowAsync(ScheduledNotification n, string appName)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            var connection = await ConnectionAsync().ConfigureAwait(false);
            if (connection is null) return false;
            var call = connection.CallMethodAsync(Notify(connection, n, appName), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
            if (await Task.WhenAny(call, Task.Delay(CallTimeout)).ConfigureAwait(false) != call) throw new TimeoutException("no answer");
            await call.ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusConnectionException or DBusErrorReplyException or DBusMessageException or DBusReadException or TimeoutException
            or IOException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            Log.Info($"Notification service: {e.GetType().Name}: {e.Message}");
            Drop();
            return false;
        }
        finally { _gate.Release(); }
    }

    /// <summary>
    /// The hints sent with a notification: its category and urgency, the app's desktop entry (the
    /// daemon finds the app's name and icon through it), and the icon again as "image-path", which
    /// daemons prefer to the icon: the notification's picture file, else the icon itself. The icon
    /// is a theme name or an absolute path; the picture an absolute path, found also by a daemon
    /// that read the icon theme before the icon was installed into it.
    /// </summary>
    public static Dictionary<string, object> Hints(ScheduledNotification n)
    {
        var app = AppInfo.ProductName.ToLowerInvariant();
        var hints = new Dictionary<string, object>
        {
            ["category"] = "x-" + app + "." + n.ChannelId,
            ["urgency"] = (byte)1,
            ["desktop-entry"] = app,
        };
        var image = n.ImagePath.Length > 0 ? n.ImagePath : n.SmallIcon;
        if (image.Length > 0) hints["image-path"] = image;
        return hints;
    }

    // Notify(app_name s, replaces_id u, app_icon s, summary s, body s, actions as, hints a{sv}, expire_timeout i) → id u
    private static MessageBuffer Notify(DBusConnection connection, ScheduledNotification n, string appName)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ServicePath, @interface: ServiceName,
            signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(n.SmallIcon);
        writer.WriteString(n.Title);
        writer.WriteString(n.Text);
        writer.WriteArray(Array.Empty<string>());
        var hints = new Dictionary<string, VariantValue>();
        foreach (var (key, value) in Hints(n))
            hints[key] = value switch
            {
                byte b => VariantValue.Byte(b),
                string text => VariantValue.String(text),
                _ => throw new ArgumentException($"hint {key} has no D-Bus type"),
            };
        writer.WriteDictionary(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection?> ConnectionAsync()
    {
        if (_connection is not null) return _connection;
        // The session address is read here each time (not once per process).
        var address = _address ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address)) return null;
        var connection = new DBusConnection(address);
        var connect = connection.ConnectAsync().AsTask();
        if (await Task.WhenAny(connect, Task.Delay(CallTimeout)).ConfigureAwait(false) != connect)
        {
            connection.Dispose();
            throw new TimeoutException("the session bus does not answer");
        }
        await connect.ConfigureAwait(false);
        _connection = connection;
        return connection;
    }

    private void Drop()
    {
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        Drop();
        _gate.Dispose();
    }
}
