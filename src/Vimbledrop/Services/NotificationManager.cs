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
    public const string SMALL_ICON = "icon_0";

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

    protected override void Start()
    {
        InitAndroidLocalNotification();
        PushMessaging.TokenReceived += OnTokenReceived;
        // What fell due while the game was closed is shown before the old schedule goes.
        _ = DesktopNotificationCenter.DeliverDue();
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
            SmallIcon = SMALL_ICON,
            FireTime = new DateTimeOffset(DateTime.SpecifyKind(fire, DateTimeKind.Unspecified), offset),
        }, channelId);
    }

    private static void ClearAllNotifications() => DesktopNotificationCenter.CancelAllNotifications();

    private void OnTokenReceived(object? sender, string token) => Log.Info("Received a push registration token");

    protected override void Update()
    {
        if (Time.unscaledTime < _nextDelivery) return;
        _nextDelivery = Time.unscaledTime + DELIVERY_INTERVAL;
        _ = DesktopNotificationCenter.DeliverDue();
    }

    protected override void OnDestroy() => PushMessaging.TokenReceived -= OnTokenReceived;
}
