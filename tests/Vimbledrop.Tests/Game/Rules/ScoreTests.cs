/*
 * Checks the points for a level and how adding points moves the running score, the best score and
 * the number of 200-point steps in the best. The state passes through Score.Add as arguments and
 * comes back in the result, so a caller feeds each result into the next call, as the milestone
 * test does.
 */
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class ScoreTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(11, 1024)]
    public void A_level_scores_two_to_the_level_less_one(int level, int points) => Assert.Equal(points, Score.Of(level));

    [Fact]
    public void A_new_best_of_one_thousand_is_a_milestone_once()
    {
        var first = Score.Add(0, 0, 0, 1000);
        Assert.Equal(new Score.Added(1000, 1000, 5, 1000), first);
        var more = Score.Add(first.Now, first.Best, first.Best200, 200);
        Assert.Equal(new Score.Added(1200, 1200, 6, null), more);
        // A later game reaching 1000 again is no new best.
        Assert.Equal(new Score.Added(1000, 1200, 6, null), Score.Add(0, 1200, 6, 1000));
    }

    [Theory]
    [InlineData(990, 256, 1246, 6, null)]   // jumps over 1000 to a step that is not a multiple of five
    [InlineData(1990, 10, 2000, 10, 2000)]
    [InlineData(0, 199, 199, 0, null)]
    public void Only_a_step_that_is_a_multiple_of_five_reports(int before, int points, int best, int best200, int? milestone)
    {
        // From 990 the count starts at 990 / 200 = 4; at 1246 it is 6, so the fifth step is passed
        // over and nothing is reported.
        var added = Score.Add(before, before, before / Score.STEP, points);
        Assert.Equal((best, best200, milestone), (added.Best, added.Best200, added.Milestone));
    }

    [Fact]
    public void A_game_below_the_best_leaves_it_alone()
    {
        Assert.Equal(new Score.Added(50, 500, 2, null), Score.Add(40, 500, 2, 10));
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 1024)]
    [InlineData(int.MaxValue, 1)]
    public void A_score_at_the_int_limit_stays_there(int start, int add)
    {
        // The sum must stop at the limit instead of wrapping to a negative number.
        var added = Score.Add(start, 0, 0, add);
        Assert.Equal((int.MaxValue, int.MaxValue), (added.Now, added.Best));
    }
}
