/*
 * Checks how the level of the next ball is drawn: narrow ranges on the opening turns, rows of
 * weighted chances later. Drawn levels count from 0, so the value 4 is level 5. The randomness
 * comes from a seeded Random passed to Draw, which makes even the sampling tests repeat exactly
 * and lets them see whether a number was taken.
 */
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class NextBallTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 0, 2)]
    [InlineData(4, 0, 3)]
    [InlineData(24, 0, 4)]
    public void The_opening_rule_widens_the_levels_with_the_turn(int turn, int lowest, int highest)
    {
        var next = new NextBall();
        var random = new Random(7);
        var seen = Enumerable.Range(0, 400).Select(_ => next.Draw(turn, random)).ToHashSet();
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }

    [Fact]
    public void The_first_preview_takes_no_draw_from_the_source_and_the_second_one_does()
    {
        var random = new Random(3);
        var next = new NextBall();
        next.Draw(0, random);
        // An untouched source still gives the first number of a fresh Random(3). Turn 1 also
        // yields 0 but uses a number up, so the two then differ.
        Assert.Equal(new Random(3).Next(), random.Next());
        var again = new Random(3);
        Assert.Equal(0, next.Draw(1, again));
        Assert.NotEqual(new Random(3).Next(), again.Next());
    }

    [Theory]
    [InlineData(37, 2)]
    [InlineData(0, 0)]
    [InlineData(17, 0)]
    [InlineData(18, 1)]
    [InlineData(99, 4)]
    public void The_chance_row_walk_picks_the_level(int r, int index)
    {
        // The running sums are 18, 37, 59, 80 and 100, and a level is taken when r is below its
        // sum: 37 is not below 37, so it goes on to index 2.
        var row = new[] { 18, 19, 22, 21, 20 };
        Assert.Equal(index, NextBall.PickFromRow(row, r));
    }

    [Fact]
    public void Every_chance_row_sums_to_one_hundred_and_late_turns_use_row_seven()
    {
        var next = new NextBall();
        Assert.All(next.chancesList, row => Assert.Equal(100, row.Sum()));
        // Row 7 puts 24 % on level 5 (row 8 would put 25 %): over many draws at turn 1000 the
        // share of level 5 sits near 24 %, far from row 0's 20 %.
        var random = new Random(5);
        var n = 40000;
        var fives = Enumerable.Range(0, n).Count(_ => next.Draw(1000, random) == 4);
        Assert.InRange(fives / (double)n, 0.23, 0.25);
    }

    [Fact]
    public void The_same_source_draws_the_same_balls()
    {
        static List<int> Draws(int seed)
        {
            var next = new NextBall();
            var random = new Random(seed);
            return Enumerable.Range(0, 300).Select(t => next.Draw(t, random)).ToList();
        }
        Assert.Equal(Draws(11), Draws(11));
        Assert.NotEqual(Draws(11), Draws(12));
    }
}
