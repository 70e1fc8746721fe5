namespace Vimbledrop.Game.Rules;

/// <summary>
/// The score of a game and the player's best: points are added to the game's score (held at the
/// int limit), the best follows it, and each 1000 points of the best is reported once, when the
/// best first reaches a step of 200 that is a multiple of 1000.
/// </summary>
public static class Score
{
    /// <summary>Steps of the best score that are remembered (and reported every fifth).</summary>
    public const int STEP = 200;

    /// <summary>2^(level − 1): what a drop or a merge of this level scores.</summary>
    public static int Of(int level) => 1 << (level - 1);

    /// <param name="Now">The game's score after the addition.</param>
    /// <param name="Best">The best score after it.</param>
    /// <param name="Best200">The best score's step of 200 as last reported.</param>
    /// <param name="Milestone">The milestone to report (1000, 2000, …), or null.</param>
    public readonly record struct Added(int Now, int Best, int Best200, int? Milestone)
    {
        public bool NewBest(int before) => Best != before;
    }

    /// <summary>The game's score after <paramref name="points"/> more: held at the int limit rather than wrapping to a negative score.</summary>
    public static int Plus(int now, int points) => (int)Math.Clamp((long)now + points, 0, int.MaxValue);

    /// <summary>Adds <paramref name="points"/> to a game at <paramref name="now"/> with the stored <paramref name="best"/> and <paramref name="best200"/>.</summary>
    public static Added Add(int now, int best, int best200, int points)
    {
        now = Plus(now, points);
        int? milestone = null;
        if (best < now)
        {
            best = now;
            int s = now / STEP;
            if (best200 < s)
            {
                best200 = s;
                if (s % 5 == 0) milestone = s * STEP;
            }
        }
        return new Added(now, best, best200, milestone);
    }
}
