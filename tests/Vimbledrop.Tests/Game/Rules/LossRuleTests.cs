using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class LossRuleTests
{
    [Theory]
    [InlineData(0f, 0f, 0.5f, true)]       // a hair above the line
    [InlineData(0f, 0f, 0f, false)]        // exactly on it
    [InlineData(0f, 0f, -3f, false)]       // through it
    [InlineData(0.06f, 0f, 30f, false)]    // still moving
    [InlineData(0.04f, 0f, 30f, true)]
    [InlineData(0f, 0.05f, 10f, true)]     // turning slowly either way
    [InlineData(0f, -0.05f, 10f, true)]
    [InlineData(0f, 5f, 10f, false)]
    [InlineData(0f, -5f, 10f, false)]
    public void A_ball_ends_the_game_at_rest_with_its_whole_body_above_the_line(float speed, float spin, float aboveLine, bool rests)
    {
        const float line = 430;
        Assert.Equal(rests, LossRule.RestsAboveLine(speed, spin, line + aboveLine, line));
    }

    [Theory]
    [InlineData(true, false, false, true, true)]    // reports once …
    [InlineData(true, true, false, true, false)]    // … and not again while it rests
    [InlineData(false, true, false, false, false)]  // cleared once it no longer rests
    [InlineData(true, false, true, false, false)]   // under the hammer's protection: not marked, asks again later
    [InlineData(true, true, true, true, false)]
    public void A_ball_reports_once_until_the_condition_stops_holding(bool rests, bool isLose, bool protecting, bool isLoseAfter, bool ends)
    {
        Assert.Equal((isLoseAfter, ends), LossRule.Check(rests, isLose, protecting));
    }

    [Theory]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 1, true, false)]
    [InlineData(0, 1, false, false)]
    [InlineData(1, 3, true, true)]
    [InlineData(3, 3, true, false)]
    public void A_revive_is_offered_while_revives_are_left_and_a_video_is_ready(int used, int allowed, bool video, bool offered)
    {
        Assert.Equal(offered, LossRule.OffersRevive(used, allowed, video));
    }
}
