/*
 * Checks the reminders that a game launch schedules, how overdue ones are shown, and how a system
 * level is read from a description. The launch tests start a game world on a temporary data folder
 * with a fixed clock, touch the manager, run frames and read the schedule back. Delivery is tested
 * twice, once through a later launch and once through the command line, both against a private
 * session bus whose exported service records what it is shown. Those two tests point the process's
 * bus address at that bus before anything is delivered and restore it afterwards.
 */
using Vimbledrop.App;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Notifications;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Services;

/// <summary>
/// The tests here change an environment variable of the whole process. xUnit runs classes of one
/// collection one after another, so no other class in this collection sees the changed bus address.
/// </summary>
[Collection(ProcessWide.Name)]
public class NotificationManagerTests
{
    /// <summary>
    /// Day offsets from the launch, in rising order. The launch test appends them after the
    /// same-day times and compares the result with a sorted list, so the order matters.
    /// </summary>
    private static readonly int[] LaterDays = [1, 3, 5, 7, 14, 21, 28, 45, 60];
    private static readonly string[] ReminderTexts =
    [
        "Your balls miss you! Drop in for a quick round.",
        "Awesome merges are waiting. Can you beat your best today?",
        "Thanks for playing! A fresh round is ready whenever you are.",
    ];

    /// <summary>Starts the manager in a world on <paramref name="dir"/> at the local time <paramref name="now"/>.</summary>
    private static List<ScheduledNotification> Launch(string dir, DateTime now) => LaunchSchedule(dir, now).Pending;

    /// <summary>
    /// Reads the schedule after two frames and before the world is disposed, since the return value
    /// is evaluated first. The folder outlives the world, so calling this again with the same
    /// folder acts as a second launch of the same installation.
    /// </summary>
    private static NotificationSchedule LaunchSchedule(string dir, DateTime now)
    {
        using var w = new GameWorld(dataDir: dir, options: o => o with { Clock = TestClock.AtLocal(now) });
        NotificationManager.Instance.Touch();
        w.Frames(2);
        return DesktopNotificationCenter.Read();
    }

    /// <summary>
    /// The same-day reminders sit two and six hours after the launch, but not every one is kept. A
    /// launch at 19:59 keeps 21:59 and drops the one after midnight, while 20:30 already loses
    /// 22:30. At 3:00 neither 5:00 nor 9:00 is scheduled.
    /// </summary>
    public static TheoryData<int, int, int[]> Launches => new()
    {
        // Launch hour and minute; the hours of the same-day reminders.
        { 9, 0, [11, 15] },
        { 20, 30, [] },
        { 19, 59, [21] },
        { 10, 0, [12, 16] },
        { 15, 30, [17, 21] },
        { 3, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_launch_schedules_up_to_two_reminders_that_day_and_nine_later_ones_at_the_launch_time(int hour, int minute, int[] sameDayHours)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-reminders-" + Guid.NewGuid().ToString("N"));
        try
        {
            var now = new DateTime(2026, 5, 4, hour, minute, 0, DateTimeKind.Local);
            var schedule = LaunchSchedule(dir, now);
            var pending = schedule.Pending.OrderBy(p => p.FireTime).ToList();

            // The table holds hours only, and the launch minute is added here: 19:59 with hour 21
            // gives 21:59. Later days keep the full launch time, so the list comes out in time
            // order, like the sorted pending one.
            var expected = sameDayHours.Select(h => now.Date.AddHours(h).AddMinutes(minute))
                .Concat(LaterDays.Select(d => now.AddDays(d))).ToList();
            Assert.Equal(expected, pending.Select(p => p.FireTime.DateTime));
            Assert.All(pending, p =>
            {
                Assert.Equal(("Vimbledrop", NotificationManager.SmallIcon(), "Local"), (p.Title, p.SmallIcon, p.ChannelId));
                // The test accepts any of the known texts, so it does not depend on which one a
                // reminder gets.
                Assert.Contains(p.Text, ReminderTexts);
            });
            var channel = Assert.Single(schedule.Channels);
            Assert.Equal(new NotificationChannel("Local", "Local", "Local", 4), channel);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Uses one data folder for three launches: 9:00:00, 9:00:30, and 10:00 three days later.
    /// </summary>
    [Fact]
    public void A_second_launch_replaces_the_first_schedule_and_what_fell_due_meanwhile_comes_as_one_notification()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-reminders-" + Guid.NewGuid().ToString("N"));
        using var bus = new SessionBus();
        var service = bus.ExportNotificationService();
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        // Set before the first launch, so that every world in this test finds the private bus and
        // its counting service instead of the desktop's own.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus.Address);
        try
        {
            var first = new DateTime(2026, 5, 4, 9, 0, 0, DateTimeKind.Local);
            // Two reminders on the same day (11:00 and 15:00) and nine on later days make 11.
            Assert.Equal(11, Launch(dir, first).Count);
            // Half a minute later: nothing is due yet, and one set remains, counted from the second launch.
            var second = Launch(dir, first.AddSeconds(30));
            Assert.Equal(11, second.Count);
            // The seconds tell the two sets apart: a reminder left from the first launch would
            // fire at second 0. The count alone would show added reminders, but not an old set
            // that was kept.
            Assert.All(second, p => Assert.Equal(30, p.FireTime.Second));
            Assert.Equal(0, service.Count);

            // Three days later four reminders of the second launch have fallen due while the game was
            // closed: the start shows one notification for them, once, and they are gone.
            var third = first.AddDays(3).AddHours(1);
            // By then 11:00:30, 15:00:30, day one at 9:00:30 and day three at 9:00:30 have passed,
            // which makes the four overdue reminders. The world is closed before the file is
            // checked below.
            using (var w = new GameWorld(dataDir: dir, options: o => o with { Clock = TestClock.AtLocal(third) }))
            {
                NotificationManager.Instance.Touch();
                // The bus answers in real time: frames go on while it does, until the start's showing is over.
                WaitFor.That(() => NotificationManager.Instance.Delivery is { IsCompleted: true }, "the start's delivery finished", () => w.Frames(1));
            }
            Assert.Equal(1, service.Count);
            Assert.Equal("Vimbledrop", service.Shown[0].Summary);
            // Loaded from the file rather than from memory, so this proves that the removal and
            // the new set were stored.
            var left = NotificationSchedule.Load(Path.Combine(dir, NotificationSchedule.FileName)).Pending;
            // The third launch schedules a full set again, with 12:00 and 16:00 on its own day.
            // Overdue leftovers would raise the count above 11.
            Assert.Equal(11, left.Count);
            Assert.All(left, p => Assert.True(p.FireTime.DateTime > third));
        }
        finally
        {
            // Runs even when an assertion fails, so later tests get their own bus address back. If
            // the variable was not set before, the null value removes it.
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Here the schedule file is written by hand and no world is started. The fire times are taken
    /// from the real clock, because the command line is given no test clock.
    /// </summary>
    [Fact]
    public void The_deliver_command_shows_what_is_due_on_the_session_bus_and_exits()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-deliver-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var bus = new SessionBus();
        var service = bus.ExportNotificationService();
        var schedule = new NotificationSchedule();
        var now = DateTimeOffset.Now;
        schedule.Pending.Add(new ScheduledNotification { Id = 1, ChannelId = "Local", Title = "Vimbledrop", Text = "due", SmallIcon = "icon_0", FireTime = now.AddMinutes(-1) });
        schedule.Pending.Add(new ScheduledNotification { Id = 2, ChannelId = "Local", Title = "Vimbledrop", Text = "tomorrow", SmallIcon = "icon_0", FireTime = now.AddDays(1) });
        // One past the two ids used above, so the stored schedule is consistent.
        schedule.NextId = 3;
        Assert.True(schedule.Save(Path.Combine(dir, NotificationSchedule.FileName)));
        var address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus.Address);
        try
        {
            Assert.Equal(0, GameRunner.Run(CommandLine.Parse(["--deliver-notifications", "--data-dir", dir])));
            // The second run must find nothing due. The service has still seen one notification
            // after both runs, which shows that the first run took the delivered entry out of the
            // file.
            Assert.Equal(0, GameRunner.Run(CommandLine.Parse(["--deliver-notifications", "--data-dir", dir])));
            Assert.Equal([("Vimbledrop", "due")], service.Shown.Select(s => (s.App, s.Body)));
            Assert.Equal(["tomorrow"], NotificationSchedule.Load(Path.Combine(dir, NotificationSchedule.FileName)).Pending.Select(p => p.Text));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", address);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The dash decides, not the word before it: the Linux kernel string gives 18 from "6.1.0-18".
    /// One digit, a letter in the first place, or no dash at all gives null.
    /// </summary>
    public static TheoryData<string?, int?> Descriptions => new()
    {
        { "Android OS 13 / API-33 (TQ3A.230805.001)", 33 },
        { "API-26", 26 },
        { "Linux 6.1.0-18-amd64 #1 SMP", 18 },
        { "Ubuntu 24.04 LTS", null },
        { "API-", null },
        { "API-3", null },
        { "API-x1", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void The_system_level_is_the_two_digits_after_the_first_dash_or_none(string? description, int? level) =>
        Assert.Equal(level, NotificationManager.ReadApiLevel(description));
}
