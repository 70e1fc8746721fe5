/*
 * Checks how the next ball is drawn, how score and best score are counted and reported, and how
 * the menu balls follow the top level. The tests call GameManager directly and read the results
 * from its fields, the game data or EventLog.Recent. Drawn indexes count from zero, so index 4
 * stands for level 5.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class ScoreAndNextBallTests
{
    /// <summary>
    /// Takes 400 draws per turn so that both ends of the range turn up; turn 3, for example, must
    /// give indexes from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 0, 2)]
    [InlineData(4, 0, 3)]
    [InlineData(24, 0, 4)]
    public void The_opening_rule_widens_the_levels_with_the_turn(int turn, int lowest, int highest)
    {
        using var w = new GameWorld();
        var seen = Enumerable.Range(0, 400).Select(_ => w.Gm.DrawPreviewIndex(turn)).ToHashSet();
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
    }

    /// <summary>
    /// The running totals of the row are 18, 37, 59, 80 and 100, and the first total above r
    /// decides. So 17 gives index 0, 18 gives 1, and 37 is no longer below 37 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(37, 2)]
    [InlineData(0, 0)]
    [InlineData(17, 0)]
    [InlineData(18, 1)]
    [InlineData(99, 4)]
    public void The_chance_row_walk_picks_the_level(int r, int index)
    {
        var row = new[] { 18, 19, 22, 21, 20 };
        Assert.Equal(index, GameManager.PickFromRow(row, r));
    }

    [Fact]
    public void Every_chance_row_sums_to_one_hundred_and_late_turns_use_row_seven()
    {
        using var w = new GameWorld();
        Assert.All(w.Gm.chancesList, row => Assert.Equal(100, row.Sum()));
        // Row 7 puts 24 % on level 5 (row 8 would put 25 %): over many draws at turn 1000 the
        // share of level 5 sits near 24 %, far from row 0's 20 %.
        TXMisc.Random = new Random(5);
        // With 40,000 draws the standard deviation of the share is about 0.002, so the 0.01
        // allowed either way is wide enough for chance.
        var n = 40000;
        var fives = Enumerable.Range(0, n).Count(_ => w.Gm.DrawPreviewIndex(1000) == 4);
        Assert.InRange(fives / (double)n, 0.23, 0.25);
    }

    /// <summary>
    /// Highscore200 is the best score divided by 200, rounded down. 1000 gives step 5, which is
    /// reported; 1200 gives step 6, which is not.
    /// </summary>
    [Fact]
    public void A_new_best_of_one_thousand_is_reported_once()
    {
        using var w = new GameWorld();
        w.Gm.AddScore(1000);
        w.Gm.AddScore(200);
        var scores = EventLog.Recent.Where(e => e.name.StartsWith("af_score_", StringComparison.Ordinal)).ToList();
        var e = Assert.Single(scores);
        Assert.Equal("af_score_1000", e.name);
        Assert.Equal("attribution", e.service);
        Assert.Equal(new KeyValuePair<string, object?>("af_score", "1000"), e.parameters.Single());
        Assert.Equal((1200, 6), (w.Data.Highscore, w.Data.Highscore200));
        Assert.Equal("1200", w.Gm.m_topScoreGame.text);

        // After the reset the stored best is still 1200, so reaching 1000 again is no new best and
        // adds no event.
        w.Gm.ResetGame();
        w.Gm.AddScore(1000);
        Assert.Single(EventLog.Recent, x => x.name.StartsWith("af_score_", StringComparison.Ordinal));
    }

    /// <summary>
    /// 990 is step 4 and 1246 is step 6, so the best score never stands at step 5, where the report
    /// would be made.
    /// </summary>
    [Fact]
    public void A_jump_over_a_milestone_to_a_step_that_is_not_a_multiple_of_five_reports_nothing()
    {
        using var w = new GameWorld();
        w.Gm.AddScore(990);
        w.Gm.AddScore(256);
        Assert.DoesNotContain(EventLog.Recent, e => e.name.StartsWith("af_score_", StringComparison.Ordinal));
        Assert.Equal(6, w.Data.Highscore200);
    }

    [Fact]
    public void Scores_are_written_as_plain_digits()
    {
        using var w = new GameWorld();
        w.Gm.AddScore(123456);
        Assert.Equal("123456", w.Gm.m_nowScore.text);
    }

    [Fact]
    public void A_new_top_level_lights_its_menu_ball_and_switches_off_the_last()
    {
        using var w = new GameWorld();
        w.Gm.m_maxLv = 5;
        w.Gm.SetMaxLevel();
        w.Seconds(1.2f);
        w.Gm.m_maxLv = 6;
        w.Gm.SetMaxLevel();
        Assert.True(w.Gm.uiBalls[5].light!.activeSelf);
        Assert.False(w.Gm.uiBalls[4].light!.activeSelf);
        // At 0.3 seconds the ball is still enlarged; a second later it is back at scale 1 and its
        // light has shrunk to 0.
        w.Seconds(0.3f);
        Assert.True(w.Gm.uiBalls[5].transform.localScale.X > 1.2f);
        w.Seconds(1f);
        Assert.Equal(1f, w.Gm.uiBalls[5].transform.localScale.X, 3);
        Assert.Equal(0f, w.Gm.uiBalls[5].light!.transform.localScale.X, 3);
        // The ball keeps its place among its siblings, where entry 5 is child 7.
        Assert.Equal(5, w.Gm.uiBalls[5].transform.GetSiblingIndex() - 2);
    }

    [Fact]
    public void After_a_reset_no_menu_ball_is_lit()
    {
        using var w = new GameWorld();
        w.Gm.m_maxLv = 3;
        w.Gm.SetMaxLevel();
        w.Gm.ResetMaxLevel();
        Assert.Equal(1, w.Gm.m_maxLv);
        Assert.DoesNotContain(w.Gm.uiBalls, b => b.light!.activeSelf);
        Assert.All(w.Gm.uiBalls, b => Assert.Equal(1f, b.transform.localScale.X));
    }

    /// <summary>
    /// The shown width is the ball's own width times its scale, so the check holds whichever level
    /// was drawn.
    /// </summary>
    [Fact]
    public void The_preview_is_shown_sixty_units_wide()
    {
        using var w = new GameWorld();
        w.DropAt(0);
        w.Seconds(1);
        var next = w.Gm.m_nxtObject!;
        Assert.Equal(60f, next.Width * next.transform.localScale.X, 1);
    }

    /// <summary>
    /// 2147483642 + 1024 would wrap round to a negative int; both the score and the best score have
    /// to stop at 2147483647.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 1024)]
    [InlineData(int.MaxValue, 1)]
    public void A_score_at_the_int_limit_stays_there(int start, int add)
    {
        using var w = new GameWorld();
        w.Gm.AddScore(start);
        w.Gm.AddScore(add);
        Assert.Equal(int.MaxValue, w.Data.NowScore);
        Assert.Equal(int.MaxValue, w.Data.Highscore);
    }
}
