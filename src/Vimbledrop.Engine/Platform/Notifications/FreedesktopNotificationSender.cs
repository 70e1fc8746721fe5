using Tmds.DBus;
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
    public static readonly ObjectPath ServicePath = new("/org/freedesktop/Notifications");

    /// <summary>How long one call may take before it counts as no service.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? _address;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private Connection? _connection;
    private IFreedesktopNotifications? _proxy;

    /// <param name="address">A bus address; null uses the session bus.</param>
    public FreedesktopNotificationSender(string? address = null) => _address = address;

    public async Task<bool> ShowAsync(ScheduledNotification n, string appName)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            var proxy = await ProxyAsync().ConfigureAwait(false);
            if (proxy is null) return false;
            var hints = Hints(n);
            var call = proxy.NotifyAsync(appName, 0, n.SmallIcon, n.Title, n.Text, [], hints, -1);
            if (await Task.WhenAny(call, Task.Delay(CallTimeout)).ConfigureAwait(false) != call) throw new TimeoutException("no answer");
            await call.ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or TimeoutException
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

    private async Task<IFreedesktopNotifications?> ProxyAsync()
    {
        if (_proxy is not null) return _proxy;
        // Tmds.DBus keeps the first session address it reads; the variable is read here each time.
        var address = _address ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS") ?? Address.Session;
        if (string.IsNullOrEmpty(address)) return null;
        var connection = new Connection(address);
        var connect = connection.ConnectAsync();
        if (await Task.WhenAny(connect, Task.Delay(CallTimeout)).ConfigureAwait(false) != connect)
        {
            connection.Dispose();
            throw new TimeoutException("the session bus does not answer");
        }
        await connect.ConfigureAwait(false);
        _connection = connection;
        _proxy = connection.CreateProxy<IFreedesktopNotifications>(ServiceName, ServicePath);
        return _proxy;
    }

    private void Drop()
    {
        _proxy = null;
        _connection?.Dispose();
        _connection = null;
    }

    public void Dispose()
    {
        Drop();
        _gate.Dispose();
    }
}
