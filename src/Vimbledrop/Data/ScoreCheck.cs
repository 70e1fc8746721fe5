namespace Vimbledrop.Data;

/// <summary>Where the service stands on a score it was sent with its replay (the own row of the daily drop list shows it).</summary>
public enum ScoreCheck
{
    /// <summary>No score, or the service said nothing about it.</summary>
    None,
    /// <summary>The service played the replay again and reached the score: it is listed.</summary>
    Verified,
    /// <summary>The replay waits to be played again: not listed yet.</summary>
    Pending,
    /// <summary>The replay did not reach the score: never listed.</summary>
    Rejected,
}
