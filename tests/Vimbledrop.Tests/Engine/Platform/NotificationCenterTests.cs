/*
 * Checks how scheduled reminders are stored, delivered over a D-Bus session bus and kept when
 * delivery is impossible. Each test gets a fresh host, a temporary folder for the schedule file
 * and a clock stopped at Now, all set up by the constructor. Reminders enter through
 * SendNotification or a schedule saved by hand. Deliver then runs one delivery, and the test
 * compares what the bus service received with what is still pending in the file.
 */
using Microsoft.Extensions.Time.Testing;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Platform;

public sealed class NotificationCenterTests : IDisposable
{
    /// <summary>
    /// The offset of one hour is deliberate input: the reload test checks that it comes back from
    /// the file and is not turned into UTC.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 10, 12, 0, 0, TimeSpan.FromHours(1));
    /// <summary>
    /// Field initialisers run before the constructor's body, so the settings made there are made
    /// after the new host has been entered.
    /// </summary>
    private readonly HostState.Scope _host = HostState.EnterNew();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vimbledrop-notify-" + Guid.NewGuid().ToString("N"));

    public NotificationCenterTests()
    {
        Log.ToStandardError = false;
        Directory.CreateDirectory(_dir);
        DesktopNotificationCenter.FilePath = Path.Combine(_dir, NotificationSchedule.FileName);
        Time.Clock = new FakeTimeProvider(Now);
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The time is relative to the stopped clock: negative means overdue, zero due at this moment,
    /// positive still to come.
    /// </summary>
    private static ScheduledNotification At(TimeSpan fromNow, string text) =>
        new() { Title = "Vimbledrop", Text = text, SmallIcon = "icon_0", FireTime = Now + fromNow };

    /// <summary>
    /// Runs one delivery and returns how many reminders it showed. The main thread's queue is
    /// pumped while waiting, so work posted to it can run; the result is read only once the task
    /// has completed, and a delivery that takes over 20 seconds fails the test.
    /// </summary>
    private static int Deliver()
    {
        var task = DesktopNotificationCenter.DeliverDue();
        Assert.True(MainThread.PumpUntil(() => task.IsCompleted, TimeSpan.FromSeconds(20)), "delivery did not finish");
        return task.Result;
    }

    [Fact]
    public void Of_the_reminders_due_at_once_the_latest_is_shown_once_on_the_session_bus_and_the_older_leave_the_schedule()
    {
        using var bus = new SessionBus();
        var service = bus.ExportNotificationService();
        DesktopNotificationCenter.Sender = new FreedesktopNotificationSender(bus.Address);
        DesktopNotificationCenter.AppName = "Vimbledrop";
        DesktopNotificationCenter.SendNotification(At(TimeSpan.FromMinutes(-5), "due"), "Local");
        // A fire time equal to the current time counts as due, and being the latest of the due
        // ones this is the reminder to show.
        DesktopNotificationCenter.SendNotification(At(TimeSpan.Zero, "due now"), "Local");
        DesktopNotificationCenter.SendNotification(At(TimeSpan.FromMinutes(5), "later"), "Local");

        // Two are due but one is shown. The second delivery finds nothing, because the older one
        // was dropped too and not kept for later.
        Assert.Equal(1, Deliver());
        Assert.Equal(0, Deliver());

        var shown = Assert.Single(service.Shown);
        Assert.Equal(("Vimbledrop", "icon_0", "Vimbledrop", "due now"), shown);
        // The daemon finds the app through its desktop entry, and the icon also as the image.
        var hints = Assert.Single(service.Hints);
        Assert.Equal(Vimbledrop.Engine.Platform.AppInfo.ProductName.ToLowerInvariant(), hints["desktop-entry"]);
        Assert.Equal("icon_0", hints["image-path"]);
        Assert.Equal(["later"], DesktopNotificationCenter.Read().Pending.Select(p => p.Text));
    }

    /// <summary>
    /// A claim of 10 seconds still holds, one of 300 has lapsed. A negative number puts the claim
    /// in the future, as after a clock was set back, and such a claim does not hold the reminder
    /// either.
    /// </summary>
    public static TheoryData<int?, bool> Claims => new()
    {
        // Seconds since another process claimed the due reminder (null: no claim); whether this one shows it.
        { null, true },
        { 10, false },
        { 300, true },
        { -600, true },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_reminder_another_process_is_showing_is_left_to_it_unless_its_claim_is_old(int? claimedSecondsAgo, bool shown)
    {
        using var bus = new SessionBus();
        var service = bus.ExportNotificationService();
        DesktopNotificationCenter.Sender = new FreedesktopNotificationSender(bus.Address);
        // The schedule is written by hand to give the reminder a claim. Its id is 1, so the next
        // free one is 2.
        var schedule = new NotificationSchedule { NextId = 2 };
        schedule.Pending.Add(At(TimeSpan.FromMinutes(-1), "due") with
        {
            Id = 1,
            ClaimedAt = claimedSecondsAgo is int ago ? Now - TimeSpan.FromSeconds(ago) : null,
        });
        Assert.True(schedule.Save(DesktopNotificationCenter.FilePath!));

        Assert.Equal(shown ? 1 : 0, Deliver());
        Assert.Equal(shown ? 1 : 0, service.Count);
        // A reminder left to the other process stays in the schedule; one shown here leaves it.
        Assert.Equal(shown ? 0 : 1, DesktopNotificationCenter.Read().Pending.Count);
    }

    public static TheoryData<string> NoService => new()
    {
        "a bus without a notification service",
        "no bus at all",
    };

    [Theory]
    [MemberData(nameof(NoService))]
    public void Without_a_service_due_reminders_stay_pending_and_nothing_fails(string situation)
    {
        using var bus = new SessionBus();
        // In one case the bus runs but no service was exported on it, in the other the socket path
        // does not exist.
        var address = situation == "no bus at all" ? "unix:path=" + Path.Combine(_dir, "no-such-bus") : bus.Address;
        DesktopNotificationCenter.Sender = new FreedesktopNotificationSender(address);
        DesktopNotificationCenter.SendNotification(At(TimeSpan.FromHours(-1), "due"), "Local");
        var warnings = new List<string>();
        Log.Written += Capture;
        try
        {
            Assert.Equal(0, Deliver());
            Assert.Equal(0, Deliver());
        }
        finally { Log.Written -= Capture; }
        // Left unclaimed, so the next delivery (here or by a timer) tries again.
        var left = Assert.Single(DesktopNotificationCenter.Read().Pending);
        Assert.Equal(("due", null), (left.Text, left.ClaimedAt));
        // Two deliveries failed, but the missing service is reported once.
        Assert.Single(warnings, w => w.Contains("no notification service"));

        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
    }

    [Fact]
    public void The_schedule_survives_a_reload_and_a_damaged_file_reads_as_empty()
    {
        var path = DesktopNotificationCenter.FilePath!;
        DesktopNotificationCenter.RegisterChannel(new NotificationChannel("Local", "Local", "Local", 4));
        var id = DesktopNotificationCenter.SendNotification(At(TimeSpan.FromDays(3), "Café ☕ + friends"), "Local");

        var read = NotificationSchedule.Load(path);
        var n = Assert.Single(read.Pending);
        Assert.Equal((id, "Local", "Café ☕ + friends", Now + TimeSpan.FromDays(3)), (n.Id, n.ChannelId, n.Text, n.FireTime));
        // Two DateTimeOffset values are equal when they name the same instant, so the comparison
        // above would not notice a changed offset.
        Assert.Equal(TimeSpan.FromHours(1), n.FireTime.Offset);
        Assert.Equal(new NotificationChannel("Local", "Local", "Local", 4), Assert.Single(read.Channels));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // The text ends in the middle of an entry. Reading it gives an empty schedule and puts the
        // damaged file aside, after which a new reminder can be saved as usual.
        File.WriteAllText(path, "{\"pending\": [ {\"id\": 1, \"fire_time\": ");
        Assert.Empty(DesktopNotificationCenter.Read().Pending);
        Assert.True(File.Exists(path + NotificationSchedule.BadSuffix));
        DesktopNotificationCenter.SendNotification(At(TimeSpan.FromDays(1), "fresh"), "Local");
        Assert.Equal(["fresh"], NotificationSchedule.Load(path).Pending.Select(p => p.Text));
    }
}
