/*
 * Checks that a game start logs a retention event on certain days after the install day, and at
 * most once for each. Each test starts a game world with a fixed UTC clock, with the install day
 * either stored beforehand in the preferences or written by the first start. Results are read from
 * the recent event log, from the preferences and, across several starts on one folder, from the
 * analytics file.
 */
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Services;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Services;

public class RetentionTests
{
    /// <summary>
    /// Midnight UTC, because the stored value is a whole day. Its ticks are written with the
    /// invariant culture, so the text does not vary with the machine's language.
    /// </summary>
    private static readonly DateTime InstallDay = new(2025, 5, 10, 0, 0, 0, DateTimeKind.Utc);

    private static string[] Logged() => EventLog.Recent.Where(e => e.name.StartsWith("StrictRetention", StringComparison.Ordinal)).Select(e => e.name).ToArray();

    private static GameWorld StartAt(DateTime utcNow, string? dataDir = null, Action<PrefsStore>? prepare = null) =>
        new(dataDir: dataDir, prepare: prepare, options: o => o with { Clock = TestClock.AtUtc(utcNow) });

    [Fact]
    public void The_first_start_stores_the_install_day_and_logs_nothing()
    {
        using var w = StartAt(InstallDay.AddHours(21.5));
        // The start is at 21:30, yet the stored ticks are those of midnight: the time of day is
        // dropped.
        Assert.Equal(InstallDay.Ticks.ToString(CultureInfo.InvariantCulture), Prefs.GetString(Define.KEY_FIRST_INSTALL));
        Assert.Empty(Logged());
        Assert.False(Prefs.HasKey(AdsManager.RETENTION_DAY1));
    }

    /// <summary>
    /// Days change at midnight UTC, not 24 hours after the first start. Six minutes into the next
    /// day already count as day 1, while 23.9 hours on the install day log nothing. A clock set to
    /// before the install day logs nothing either.
    /// </summary>
    [Theory]
    [InlineData(0, 23.9, null)]
    [InlineData(1, 0.1, "StrictRetentionDay1")]
    [InlineData(1, 23.9, "StrictRetentionDay1")]
    [InlineData(2, 12, "StrictRetentionDay2")]
    [InlineData(3, 12, "StrictRetentionDay3")]
    [InlineData(4, 12, null)]
    [InlineData(5, 12, null)]
    [InlineData(6, 12, null)]
    [InlineData(7, 12, "StrictRetentionDay7")]
    [InlineData(8, 12, null)]
    [InlineData(-1, 12, null)]
    public void A_start_some_days_after_install_logs_that_days_event(int days, double hour, string? expected)
    {
        using var w = StartAt(InstallDay.AddDays(days).AddHours(hour),
            prepare: s => s.SetString(Define.KEY_FIRST_INSTALL, InstallDay.AddHours(23).Date.Ticks.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(expected is null ? [] : [expected], Logged());
        // The event's name is also the preference key that marks it as logged.
        if (expected is not null) Assert.Equal(1, Prefs.GetInt(expected));
        Assert.Equal(InstallDay.Ticks.ToString(CultureInfo.InvariantCulture), Prefs.GetString(Define.KEY_FIRST_INSTALL));
    }

    [Fact]
    public void The_day_after_install_logs_its_event_once_however_often_the_game_starts()
    {
        using var dir = new TempFolder();
        // The empty body is enough: the start does the logging, and disposing the world ends that
        // session before the next one opens the same folder.
        using (StartAt(InstallDay.AddHours(9), dir.Path)) { }
        foreach (var hour in new[] { 8.0, 13, 22 })
            using (StartAt(InstallDay.AddDays(1).AddHours(hour), dir.Path)) { }
        using (StartAt(InstallDay.AddDays(2).AddHours(1), dir.Path)) { }
        // The file gathers the lines of all five starts, so the three on day 1 would show up here
        // as repeats.
        var lines = File.ReadAllLines(dir.File("analytics.jsonl"));
        Assert.Single(lines, l => l.Contains("\"StrictRetentionDay1\""));
        Assert.Single(lines, l => l.Contains("\"StrictRetentionDay2\""));
    }

    /// <summary>
    /// "-5" and the last value do parse as 64-bit numbers but lie outside the ticks a DateTime can
    /// hold, whose maximum is about 3.16e18. The start must neither throw nor replace the stored
    /// text with a new install day.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("4000000000000000000")]
    public void An_install_day_that_does_not_read_as_ticks_logs_nothing_and_stays(string stored)
    {
        using var w = StartAt(InstallDay.AddDays(1), prepare: s => s.SetString(Define.KEY_FIRST_INSTALL, stored));
        Assert.Empty(Logged());
        Assert.Equal(stored, Prefs.GetString(Define.KEY_FIRST_INSTALL));
    }
}
