namespace Vimbledrop.Game;

/// <summary>How a daily drop ended.</summary>
public enum DailyEnd
{
    /// <summary>Every drop of the day was used.</summary>
    DropsUsed,

    /// <summary>A ball came to rest above the line.</summary>
    Topped,
}
