/*
 * Drives the autosave's timing by hand in steps of 1/60 s, so 60 steps stand for one second and
 * 120 for the two-second wait. Request answers an explicit ask with write, dropped or deferred,
 * and Step reports when a deferred one should be asked again. BoardDue decides on the regular
 * save, comparing the board's numbers with those last passed to Written.
 */
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class AutosaveTests
{
    private const float Dt = 1 / 60f;

    private static bool Steps(Autosave save, int n)
    {
        bool retry = false;
        for (int i = 0; i < n; i++) retry |= save.Step(Dt);
        return retry;
    }

    [Fact]
    public void A_second_request_within_two_seconds_of_a_write_is_dropped()
    {
        var save = new Autosave();
        Assert.Equal(Autosave.Decision.Write, save.Request(anyBallFast: false));
        Steps(save, 60);
        Assert.Equal(Autosave.Decision.Dropped, save.Request(anyBallFast: false));
        Assert.False(Steps(save, 60)); // no retry for a dropped request
        Assert.True(save.Ready);
        Assert.Equal(Autosave.Decision.Write, save.Request(anyBallFast: false));
    }

    [Fact]
    public void A_request_while_a_ball_falls_fast_is_put_off_and_asked_again_two_seconds_later()
    {
        var save = new Autosave();
        Assert.Equal(Autosave.Decision.Deferred, save.Request(anyBallFast: true));
        Assert.False(save.Ready);
        // 119 steps fall one short of two seconds; the 120th, taken singly below, must raise the
        // retry.
        Assert.False(Steps(save, 119));
        Assert.True(save.Step(Dt));
        Assert.True(save.Ready);
        Assert.Equal(Autosave.Decision.Write, save.Request(anyBallFast: false));
    }

    [Fact]
    public void A_board_in_play_is_written_every_two_seconds_while_it_changes()
    {
        var save = new Autosave();
        bool moving = true;
        Assert.False(save.BoardDue(1, 0, 1, () => moving)); // not two seconds yet
        Steps(save, 120);
        Assert.True(save.BoardDue(1, 0, 1, () => moving));
        save.Written(1, 0, 1);
        Steps(save, 120);
        moving = false;
        Assert.False(save.BoardDue(1, 0, 1, () => moving)); // nothing new: the wait starts again
        Steps(save, 60);
        Assert.False(save.BoardDue(2, 0, 2, () => moving));
        Steps(save, 60);
        // moving is still false here, so the change from 1, 0, 1 to 2, 0, 2 makes the board due on
        // its own.
        Assert.True(save.BoardDue(2, 0, 2, () => moving));
    }

    [Fact]
    public void A_game_not_yet_scored_is_never_written_by_the_regular_save()
    {
        var save = new Autosave();
        // Ten seconds is far past the wait, so only the zeros can hold the save back.
        Steps(save, 600);
        Assert.False(save.BoardDue(0, 0, 0, () => true));
    }
}
