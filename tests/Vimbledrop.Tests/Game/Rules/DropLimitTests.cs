/*
 * Checks how a game with a limited number of drops ends: the last drop starts a settling wait,
 * then a shorter wait leads to the result. Dropped tells when the last drop is used, Step hands
 * out what falls due, and Finish ends the game early with its own reason. The tests read the
 * timing through Run, which lists just the steps where something was due.
 */
using Vimbledrop.Game;
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class DropLimitTests
{
    private const float Dt = 1 / 60f;

    /// <summary>
    /// Steps count from 1, and the callback runs before the step of the same number, so a Finish at
    /// 60 is already in force when step 60 is taken.
    /// </summary>
    private static (int at, DropLimit.Due due)[] Run(DropLimit limit, int steps, Action<int>? each = null)
    {
        var seen = new List<(int, DropLimit.Due)>();
        for (int i = 1; i <= steps; i++)
        {
            each?.Invoke(i);
            var due = limit.Step(Dt);
            if (due != DropLimit.Due.Nothing) seen.Add((i, due));
        }
        return seen.ToArray();
    }

    [Fact]
    public void After_the_last_drop_the_balls_settle_then_the_game_ends_and_the_result_follows()
    {
        var limit = new DropLimit();
        for (int i = 1; i < DropLimit.DROP_LIMIT; i++) Assert.False(limit.Dropped());
        Assert.True(limit.Dropped());
        Assert.Equal(0, limit.DropsLeft);
        Assert.False(limit.IsOver);
        // 2.5 s of settling, then 0.8 s to the result counted from the step after the end.
        Assert.Equal([(150, DropLimit.Due.Settled), (198, DropLimit.Due.Result)], Run(limit, 400));
        Assert.Equal(DailyEnd.DropsUsed, limit.End);
    }

    [Fact]
    public void A_ball_topping_the_box_while_the_balls_settle_ends_the_game_once_with_no_second_result()
    {
        var limit = new DropLimit();
        for (int i = 0; i < DropLimit.DROP_LIMIT; i++) limit.Dropped();
        var seen = Run(limit, 400, i => { if (i == 60) Assert.True(limit.Finish(DailyEnd.Topped)); });
        Assert.Empty(seen);
        Assert.Equal(DailyEnd.Topped, limit.End);
        Assert.False(limit.Finish(DailyEnd.DropsUsed));
    }

    [Fact]
    public void A_new_game_forgets_the_last_one_and_what_it_had_due()
    {
        var limit = new DropLimit();
        for (int i = 0; i < DropLimit.DROP_LIMIT; i++) limit.Dropped();
        Run(limit, 10);
        limit.Begin();
        Assert.Equal((DropLimit.DROP_LIMIT, false, (DailyEnd?)null), (limit.DropsLeft, limit.IsOver, limit.End));
        // At the reset 140 of the 150 settling steps were left, so 400 more would reveal a wait
        // that survived it.
        Assert.Empty(Run(limit, 400));
    }
}
