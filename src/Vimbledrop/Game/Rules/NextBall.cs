namespace Vimbledrop.Game.Rules;

/// <summary>
/// The draw of the next ball's level: an opening rule for the first turns of a game, then a table of
/// chances that shifts towards bigger balls as the turns go by. Every draw comes from the random
/// source it is handed (the game's own, or the daily drop's).
/// </summary>
public sealed class NextBall
{
    /// <summary>Before this turn the opening rule draws; from it on, the chance table.</summary>
    public const int OPENING_TURNS = 25;

    /// <summary>Turns per row of the chance table.</summary>
    public const int TURNS_PER_ROW = 25;

    /// <summary>The last row used; the table's row 8 is never reached.</summary>
    public const int LAST_ROW = 7;

    /// <summary>The highest level index a preview can have (level 5).</summary>
    public const int LEVELS = 5;

    /// <summary>Percentages for the preview levels 1 to 5; row r is used from turn 25·r on (row 0 never).</summary>
    public List<List<int>> chancesList = new()
    {
        new() { 20, 20, 20, 20, 20 },
        new() { 19, 20, 21, 20, 20 },
        new() { 18, 19, 22, 21, 20 },
        new() { 17, 19, 22, 22, 20 },
        new() { 16, 18, 22, 23, 21 },
        new() { 15, 18, 22, 23, 22 },
        new() { 15, 17, 22, 23, 23 },
        new() { 15, 16, 22, 23, 24 },
        new() { 15, 15, 22, 23, 25 },
    };

    /// <summary>
    /// The level index (level − 1) of the preview drawn at turn count <paramref name="turn"/>: before
    /// turn 25 uniformly among the first min(turn, 5) levels (level 1 at turns 0 and 1), then from
    /// row min(turn ÷ 25, 7) of the table.
    /// </summary>
    public int Draw(int turn, Random random)
    {
        if (turn < OPENING_TURNS) return Range(random, 0, Math.Min(turn, LEVELS));
        int r = Range(random, 0, 100);
        return PickFromRow(chancesList[Math.Min(turn / TURNS_PER_ROW, LAST_ROW)], r);
    }

    /// <summary>Walks a row of percentages with a draw r in [0, 100): the first k whose share r falls in; 0 if none.</summary>
    public static int PickFromRow(IReadOnlyList<int> row, int r)
    {
        for (int k = 0; k < row.Count; k++)
        {
            if (r < row[k]) return k;
            r -= row[k];
        }
        return 0;
    }

    /// <summary>Uniform in [min, max); min without a draw when the range is empty.</summary>
    private static int Range(Random random, int min, int max) => max <= min ? min : random.Next(min, max);
}
