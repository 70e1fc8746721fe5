using Vimbledrop.Engine.Core;

namespace Vimbledrop.Library;

/// <summary>
/// The game's calendar: every date it keeps (daily rewards and counters, the daily drop, reminders,
/// retention days, the first open) reads this one clock, the host's (<see cref="Time.Clock"/>). A run
/// uses the system's; a test gives a fake one through the game's options.
/// </summary>
public static class GameClock
{
    public static TimeProvider Provider
    {
        get => Time.Clock;
        set => Time.Clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The local date and time.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;
}
