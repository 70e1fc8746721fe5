using Vimbledrop.Engine.Core;

namespace Vimbledrop.Library;

/// <summary>
/// The game's calendar: every date it keeps (daily rewards and counters, the daily drop, reminders,
/// retention days, the first open) reads this one clock. A run uses the system's; a test gives a
/// fake one through the game's options.
/// </summary>
public static class GameClock
{
    public static TimeProvider Provider
    {
        get => PerHost.Value.Provider;
        set => PerHost.Value.Provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The local date and time.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public TimeProvider Provider = TimeProvider.System;
    }
}
