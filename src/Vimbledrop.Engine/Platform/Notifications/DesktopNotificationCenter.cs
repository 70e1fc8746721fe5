using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>
/// The desktop's local notifications. The schedule lives in <see cref="NotificationSchedule.FileName"/>
/// in the data folder, which is the one truth: every change reads it, changes it and writes it back,
/// so the running game and a timer that runs <c>--deliver-notifications</c> see the same schedule.
/// Due notifications are shown through <see cref="Sender"/> (the session bus), each once; when no one
/// can show them they stay pending, and that is logged once.
/// </summary>
public static class DesktopNotificationCenter
{
    // One host's values.
    private sealed class State
    {
        public string? FilePath;
        public INotificationSender Sender = new FreedesktopNotificationSender();
        public bool IsInitialized;
        public int ShownCount;
        public readonly HashSet<int> InFlight = new();
        public bool WarnedNoService;
        public string? AppName;
        public bool WarnedBusy;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    private static HashSet<int> InFlight => Host.Value.InFlight;
    private static ref bool _warnedNoService => ref Host.Value.WarnedNoService;

    /// <summary>The schedule file; null keeps nothing (notifications are then dropped).</summary>
    public static string? FilePath { get => Host.Value.FilePath; set => Host.Value.FilePath = value; }

    private static ref string? _appName => ref Host.Value.AppName;

    /// <summary>The application name the notification service shows (by default the product's name).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string AppName
    {
        get => _appName ?? AppInfo.ProductName;
        set => _appName = value;
    }

    public static INotificationSender Sender { get => Host.Value.Sender; set => Host.Value.Sender = value; }


    public static bool IsInitialized { get => Host.Value.IsInitialized; private set => Host.Value.IsInitialized = value; }

    /// <summary>Notifications shown by this process (for statistics and tests).</summary>
    public static int ShownCount { get => Host.Value.ShownCount; private set => Host.Value.ShownCount = value; }

    public static void Initialize() => IsInitialized = true;

    public static NotificationSchedule Read() => FilePath is null ? new NotificationSchedule() : NotificationSchedule.Load(FilePath);

    /// <summary>A claim older than this is taken to belong to a process that ended before it could show the reminder.</summary>
    public static readonly TimeSpan ClaimTimeout = TimeSpan.FromMinutes(2);

    private static ref bool _warnedBusy => ref Host.Value.WarnedBusy;

    // Read, change and write back under a lock file, so the game and a timer's delivery never
    // change the schedule at the same moment.
    private static void Change(Action<NotificationSchedule> change) => Change(s =>
    {
        change(s);
        return true;
    });

    /// <summary>
    /// As <see cref="Change(Action{NotificationSchedule})"/>; the file is written only when <paramref name="change"/> says it changed something.
    /// While another process holds the lock the change is skipped at once (never waited for): what
    /// it was to do happens at the next check or the next launch.
    /// </summary>
    private static void Change(Func<NotificationSchedule, bool> change)
    {
        if (FilePath is null) return;
        using var held = Lock(FilePath + ".lock", out bool busy);
        if (busy)
        {
            if (!_warnedBusy) Log.Warning($"Notifications: another process is changing '{FilePath}'; this change is skipped until the next check");
            _warnedBusy = true;
            return;
        }
        var s = NotificationSchedule.Load(FilePath);
        if (change(s) && !s.Save(FilePath)) Log.Warning($"Notifications: '{FilePath}' cannot be written");
    }

    // One try: a lock held elsewhere is reported as busy; a lock file that cannot be made at all
    // (a folder that cannot be written) lets the change go on without one.
    private static FileStream? Lock(string path, out bool busy)
    {
        busy = false;
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            busy = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Notifications: no lock on '{path}' ({e.GetType().Name}); changing the schedule without it");
            return null;
        }
    }

    // What FileShare.None reports when another process holds the file's lock (flock on Unix).
    private const int SharingViolation = unchecked((int)0x80070020);

    private static bool IsHeldElsewhere(IOException e) => e.HResult == SharingViolation || e.HResult == 11 /* EAGAIN */;

    public static void RegisterChannel(NotificationChannel channel) => Change(s =>
    {
        s.Channels.RemoveAll(c => c.Id == channel.Id);
        s.Channels.Add(channel);
    });

    /// <summary>Adds a notification to the schedule; returns its id (0 when nothing can be kept).</summary>
    public static int SendNotification(ScheduledNotification notification, string channelId)
    {
        int id = 0;
        Change(s =>
        {
            id = s.NextId++;
            s.Pending.Add(notification with { Id = id, ChannelId = channelId });
        });
        return id;
    }

    public static void CancelAllNotifications() => Change(s => s.Pending.Clear());

    /// <summary>
    /// Shows the pending notification that fell due last and takes it off the schedule; older ones
    /// due with it (reminders that fell due while nothing ran) are dropped, so a player coming back
    /// gets one reminder, not a pile of them.
    /// Sending runs off the main thread; the schedule is changed on the main thread when each
    /// answer comes back. The task ends when every answer has been applied; it reports how many
    /// were shown.
    /// </summary>
    public static Task<int> DeliverDue()
    {
        var now = Time.Clock.GetLocalNow();
        // Each due reminder is claimed in the file before it is sent, so another process (the game
        // and a timer) does not show it too.
        var due = new List<ScheduledNotification>();
        Change(s =>
        {
            for (int i = 0; i < s.Pending.Count; i++)
            {
                var p = s.Pending[i];
                if (p.FireTime > now || InFlight.Contains(p.Id)) continue;
                if (p.ClaimedAt is { } claimed && now - claimed < ClaimTimeout && claimed <= now) continue;
                s.Pending[i] = p with { ClaimedAt = now };
                due.Add(p);
            }
            if (due.Count > 1)
            {
                var latest = due.MaxBy(p => p.FireTime)!;
                var stale = due.Where(p => p.Id != latest.Id).Select(p => p.Id).ToHashSet();
                s.Pending.RemoveAll(p => stale.Contains(p.Id));
                due.Clear();
                due.Add(latest);
            }
            return due.Count > 0;
        });
        if (due.Count == 0) return Task.FromResult(0);
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int left = due.Count, shown = 0;
        var sender = Sender;
        foreach (var n in due)
        {
            InFlight.Add(n.Id);
            var appName = AppName;
            Task.Run(() => sender.ShowAsync(n, appName)).ContinueWith(t =>
            {
                bool ok = t.IsCompletedSuccessfully && t.Result;
                MainThread.Post(() =>
                {
                    InFlight.Remove(n.Id);
                    if (ok)
                    {
                        shown++;
                        ShownCount++;
                        Change(s => s.Pending.RemoveAll(p => p.Id == n.Id));
                    }
                    else
                    {
                        Change(s =>
                        {
                            int i = s.Pending.FindIndex(p => p.Id == n.Id);
                            if (i >= 0) s.Pending[i] = s.Pending[i] with { ClaimedAt = null };
                        });
                        if (!_warnedNoService)
                        {
                            _warnedNoService = true;
                            Log.Warning("Notifications: no notification service on the session bus; due reminders stay pending");
                        }
                    }
                    if (--left == 0) done.TrySetResult(shown);
                });
            }, TaskScheduler.Default);
        }
        return done.Task;
    }
}
