namespace Vimbledrop.Game.Rules;

/// <summary>
/// When a game ends, and what comes after: a ball that comes to rest with its whole body above the
/// top line ends it (once: the ball reports again only after the condition stopped holding), and a
/// revive is offered while revives are left and a video is ready.
/// </summary>
public static class LossRule
{
    /// <summary>Slower than this (metres per second) a ball is at rest.</summary>
    public const float REST_SPEED = 0.05f;

    /// <summary>Turning slower than this (either way) a ball is at rest.</summary>
    public const float REST_ANGULAR = 0.1f;

    /// <summary>At rest, with its bottom edge above the line (a ball exactly on it does not count).</summary>
    public static bool RestsAboveLine(float speed, float angularVelocity, float bottom, float topLine) =>
        speed < REST_SPEED && MathF.Abs(angularVelocity) < REST_ANGULAR && bottom > topLine;

    /// <summary>
    /// One physics step of an active ball's check. Returns the ball's new <c>isLose</c> flag and
    /// whether it ends the game now. Under the hammer's protection the ball is not marked, so the
    /// test applies again once the protection is over.
    /// </summary>
    public static (bool isLose, bool endsGame) Check(bool restsAboveLine, bool isLose, bool protecting)
    {
        if (!restsAboveLine) return (false, false);
        if (isLose || protecting) return (isLose, false);
        return (true, true);
    }

    /// <summary>The revive offer (rather than the game-over popup) while revives are left and a video can play.</summary>
    public static bool OffersRevive(int hammerUsed, int maxHammerUse, bool videoReady) => hammerUsed < maxHammerUse && videoReady;
}
