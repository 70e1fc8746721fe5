/*
 * Each test starts a GameWorld, changes the score or top level through its game manager and reads
 * the result from the labels, the menu balls or EventLog. Top-level tests set m_maxLv first and
 * then call SetMaxLevel, which applies it to the menu.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

/// <summary>How the play field shows and reports the score, the best and the top level (the rules themselves: Rules/ScoreTests, Rules/NextBallTests).</summary>
public class ScoreAndNextBallTests
{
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
        // Highscore200 counts whole steps of 200 in the best score: 1200 / 200 = 6.
        Assert.Equal((1200, 6), (w.Data.Highscore, w.Data.Highscore200));
        Assert.Equal("1200", w.Gm.m_topScoreGame.text);

        w.Gm.ResetGame();
        // The best of 1200 outlives the reset, so reaching 1000 again is no new best and adds no
        // second event.
        w.Gm.AddScore(1000);
        Assert.Single(EventLog.Recent, x => x.name.StartsWith("af_score_", StringComparison.Ordinal));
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
        // Lets the animation for level 5 end before level 6 starts its own.
        w.Seconds(1.2f);
        w.Gm.m_maxLv = 6;
        w.Gm.SetMaxLevel();
        Assert.True(w.Gm.uiBalls[5].light!.activeSelf);
        Assert.False(w.Gm.uiBalls[4].light!.activeSelf);
        w.Seconds(0.3f);
        // The ball is caught enlarged at 0.3 seconds; a second later it must be back at scale 1
        // with its light shrunk to nothing.
        Assert.True(w.Gm.uiBalls[5].transform.localScale.X > 1.2f);
        w.Seconds(1f);
        Assert.Equal(1f, w.Gm.uiBalls[5].transform.localScale.X, 3);
        Assert.Equal(0f, w.Gm.uiBalls[5].light!.transform.localScale.X, 3);
        // The ball must also be back in its own place among its siblings, where index 5 sits two
        // further along.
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

    [Fact]
    public void The_preview_is_shown_sixty_units_wide()
    {
        using var w = new GameWorld();
        w.DropAt(0);
        w.Seconds(1);
        var next = w.Gm.m_nxtObject!;
        // The width on screen is the ball's own width times its scale, so this holds whatever the
        // preview's level.
        Assert.Equal(60f, next.Width * next.transform.localScale.X, 1);
    }
}
