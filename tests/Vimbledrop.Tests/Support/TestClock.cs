using Microsoft.Extensions.Time.Testing;

namespace Vimbledrop.Tests.Support;

/// <summary>Fake calendar clocks for a world's options (<c>options: o => o with { Clock = … }</c>); they stand still until advanced.</summary>
internal static class TestClock
{
    /// <summary>At a local date and time, in this machine's time zone.</summary>
    public static FakeTimeProvider AtLocal(DateTime local)
    {
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        var clock = new FakeTimeProvider(new DateTimeOffset(wall, TimeZoneInfo.Local.GetUtcOffset(wall)));
        clock.SetLocalTimeZone(TimeZoneInfo.Local);
        return clock;
    }

    /// <summary>At a UTC date and time; its local time zone is UTC too.</summary>
    public static FakeTimeProvider AtUtc(DateTime utc) => new(new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)));
}
