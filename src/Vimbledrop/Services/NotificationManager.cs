using System.Collections.Immutable;
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.UI;

namespace Vimbledrop.Services;

/// <summary>
/// The reminders that bring the player back. Its start cancels every reminder scheduled before and
/// schedules a fresh set from now: up to two the same day (between 10 and 21 o'clock) and nine over
/// the next 60 days. While the game runs it shows the reminders that fall due.
/// </summary>
public sealed class NotificationManager : TXSingleton<NotificationManager>
{
    public const string CHANNEL_ID = "Local";
    /// <summary>
    /// The icon the desktop shows with a reminder: the theme's name once the menu entry's script
    /// has installed it into the icon theme, else the absolute path of the shipped picture.
    /// </summary>
    public static string SmallIcon() =>
        SmallIcon(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("XDG_DATA_DIRS"));

    /// <summary>The shipped picture of the icon, by its absolute path (sent as the reminder's image).</summary>
    public static string ImagePath() => Path.GetFullPath(AssetPaths.Combine("Sprites", Define.APP_ICON));

    /// <summary>As <see cref="SmallIcon()"/>, with the data folders the icon theme is looked for in.</summary>
    public static string SmallIcon(string? dataHome, string? dataDirs)
    {
        var home = dataHome is { Length: > 0 } ? dataHome : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        var dirs = (dataDirs is { Length: > 0 } ? dataDirs : "/usr/local/share:/usr/share").Split(':');
        bool themed = dirs.Prepend(home).Where(dir => dir.Length > 0 && Path.IsPathRooted(dir))
            .Any(dir => File.Exists(Path.Combine(dir, "icons", "hicolor", "256x256", "apps", Define.APP_ICON_THEME_NAME + ".png")));
        return themed ? Define.APP_ICON_THEME_NAME : ImagePath();
    }

    /// <summary>Importance "high" of the platform.</summary>
    public const int IMPORTANCE_HIGH = 4;

    /// <summary>How often, in real seconds, a running game looks for due reminders.</summary>
    public const float DELIVERY_INTERVAL = 30f;

    public static readonly ImmutableArray<TimeSpan> SameDayDelays = [TimeSpan.FromHours(2), TimeSpan.FromHours(6)];
    public static readonly ImmutableArray<int> LaterDays = [1, 3, 5, 7, 14, 21, 28, 45, 60];

    /// <summary>The local clock of the schedule (tests set it).</summary>


    public string channelId = CHANNEL_ID;
    public int apiLevel;

    private float _nextDelivery;

    /// <summary>The latest showing of what fell due (null before the first).</summary>
    public Task? Delivery { get; private set; }

    protected override void Start()
    {
        InitAndroidLocalNotification();
        PushMessaging.TokenReceived += OnTokenReceived;
        // What fell due while the game was closed is shown before the old schedule goes.
        Delivery = DesktopNotificationCenter.DeliverDue();
        ClearAllNotifications();
        SetLocalNotifications();
        _nextDelivery = Time.unscaledTime + DELIVERY_INTERVAL;
    }

    /// <summary>
    /// Opens the notification centre and reads the system level. The desktop has no API level and
    /// no notification permission (the session bus asks nobody), and its centre always keeps
    /// channels, so the channel is registered whatever the level reads.
    /// </summary>
    public void InitAndroidLocalNotification()
    {
        DesktopNotificationCenter.Initialize();
        apiLevel = ReadApiLevel(System.Runtime.InteropServices.RuntimeInformation.OSDescription) ?? 0;
        DesktopNotificationCenter.RegisterChannel(new NotificationChannel(CHANNEL_ID, CHANNEL_ID, CHANNEL_ID, IMPORTANCE_HIGH));
    }

    /// <summary>The two digits after the first "-" of a system description ("API-33" gives 33); null when unreadable.</summary>
    public static int? ReadApiLevel(string? description)
    {
        if (string.IsNullOrEmpty(description)) return null;
        int dash = description.IndexOf('-');
        if (dash < 0 || dash + 3 > description.Length) return null;
        return int.TryParse(description.AsSpan(dash + 1, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;
    }

    private void SetLocalNotifications()
    {
        var texts = new List<string>
        {
            Localization.GetTranslation(Terms.Push_Text_4),
            Localization.GetTranslation(Terms.Awesome),
            Localization.GetTranslation(Terms.Thank_You),
        };
        var now = GameClock.Now;
        foreach (var delay in SameDayDelays)
        {
            var hour = (now + delay).Hour;
            if (hour >= 10 && hour <= 21) ScheduleLocalNotification(delay, Pick(texts));
        }
        foreach (var days in LaterDays) ScheduleLocalNotification(TimeSpan.FromDays(days), Pick(texts));
    }

    private static string Pick(List<string> texts) => texts[TXMisc.RandomRange(0, texts.Count)];

    /// <summary>Schedules one reminder with the app's name as its title, due <paramref name="delay"/> from now.</summary>
    public void ScheduleLocalNotification(TimeSpan delay, string message)
    {
        var now = GameClock.Now;
        var fire = now + delay;
        var offset = TimeZoneInfo.Local.GetUtcOffset(fire);
        DesktopNotificationCenter.SendNotification(new ScheduledNotification
        {
            Title = Localization.GetTranslation(Terms.AppName),
            Text = message,
            SmallIcon = SmallIcon(),
            ImagePath = ImagePath(),
            FireTime = new DateTimeOffset(DateTime.SpecifyKind(fire, DateTimeKind.Unspecified), offset),
        }, channelId);
    }

    private static void ClearAllNotifications() => DesktopNotificationCenter.CancelAllNotifications();

    private void OnTokenReceived(object? sender, string token) => Log.Info("Received a push registration token");

    protected override void Update()
    {
        if (Time.unscaledTime < _nextDelivery) return;
        _nextDelivery = Time.unscaledTime + DELIVERY_INTERVAL;
        Delivery = DesktopNotificationCenter.DeliverDue();
    }

    protected override void OnDestroy() => PushMessaging.TokenReceived -= OnTokenReceived;
}
