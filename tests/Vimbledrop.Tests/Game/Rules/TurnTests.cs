/*
 * Walks the turn's state machine through aiming, the drop, the next ball, a loss, a revive and the
 * hammer. Calls such as Release or Lose change the state at once and may start a wait; Step then
 * counts that wait down and returns what falls due as flags. The caller has to answer an event
 * with the matching call, NextBall with BringNext and HammerHit with Hit, for the turn to move on.
 * StartAim, BringNext and Lose return false when the turn doesn't allow them.
 */
using Vimbledrop.Game;
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

/// <summary>The turn's state machine on its own: events, and the waits counted in steps of 1/60 s.</summary>
public class TurnTests
{
    private const float Dt = 1 / 60f;

    /// <summary>Steps until <paramref name="what"/> falls due; −1 if it does not within <paramref name="max"/>.</summary>
    private static int StepsUntil(Turn turn, Func<TurnEvent, bool> what, int max = 1000)
    {
        // Counting from 1 makes the result the number of steps taken, so a wait of 0.33 s reads
        // 20; when waits follow each other, each count starts after the event before it.
        for (int i = 1; i <= max; i++)
            if (what(turn.Step(Dt))) return i;
        return -1;
    }

    /// <summary>
    /// Looks at the state after each step, so it answers 1 even for a state already held before the
    /// call, if the step leaves it alone.
    /// </summary>
    private static int StepsUntilState(Turn turn, GameState state, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            turn.Step(Dt);
            if (turn.State == state) return i;
        }
        return -1;
    }

    private static Turn Waiting()
    {
        var turn = new Turn();
        turn.Begin();
        return turn;
    }

    [Fact]
    public void A_turn_goes_from_aiming_through_the_drop_and_the_exchange_back_to_waiting()
    {
        var turn = new Turn();
        Assert.Equal(GameState.WaitForStart, turn.State);
        turn.Begin();
        Assert.True(turn.StartAim());
        Assert.Equal(GameState.WaitForMouseUp, turn.State);
        turn.Release();
        Assert.Equal(GameState.WaitForDrop, turn.State);
        // 0.33 s at 60 steps a second: the 20th step.
        Assert.Equal(20, StepsUntil(turn, e => e.HasFlag(TurnEvent.NextBall)));
        Assert.True(turn.BringNext(exchange: true));
        Assert.Equal(GameState.WaitForNext, turn.State);
        // The exchange lasts 0.2 s, which is 12 steps, and ends inside Step with no further call.
        Assert.Equal(12, StepsUntilState(turn, GameState.WaitForMouseDown));
    }

    [Fact]
    public void Of_the_contact_and_the_fallback_only_the_first_brings_the_next_ball()
    {
        var turn = Waiting();
        turn.StartAim();
        turn.Release();
        turn.Step(Dt);
        Assert.True(turn.BringNext(exchange: true)); // the first contact
        Assert.False(turn.BringNext(exchange: true));
        // 60 steps go well past the 20th, where the fallback would fall due had the contact not
        // called it off.
        Assert.Equal(-1, StepsUntil(turn, e => e.HasFlag(TurnEvent.NextBall), 60));
    }

    [Fact]
    public void Without_a_ball_to_show_the_line_is_ready_at_once()
    {
        var turn = Waiting();
        turn.LineEmpty();
        Assert.True(turn.BringNext(exchange: false));
        Assert.Equal(GameState.WaitForMouseDown, turn.State);
    }

    [Fact]
    public void A_popup_during_aiming_gives_the_aim_up_and_aiming_starts_only_from_waiting()
    {
        var turn = Waiting();
        turn.StartAim();
        turn.CancelAim();
        Assert.Equal(GameState.WaitForMouseDown, turn.State);
        turn.LineEmpty();
        // LineEmpty has moved the turn to WaitForDrop, where aiming is refused; CancelAim likewise
        // must leave this state as it is.
        Assert.False(turn.StartAim());
        turn.CancelAim();
        Assert.Equal(GameState.WaitForDrop, turn.State);
    }

    [Fact]
    public void The_offer_comes_after_the_shake_and_the_pause_and_the_game_ends_once()
    {
        var turn = Waiting();
        Assert.True(turn.Lose());
        Assert.Equal(GameState.WaitForRevive, turn.State);
        Assert.True(turn.IsRefusing);
        Assert.False(turn.Lose());
        // The shake's 0.8 s, then the 1.2 s pause counted from the step after it.
        Assert.Equal(48, StepsUntil(turn, e => e.HasFlag(TurnEvent.FieldShaken)));
        Assert.Equal(72, StepsUntil(turn, e => e.HasFlag(TurnEvent.LoseOffer)));
        // Another 300 steps show that the offer isn't made again while it waits for an answer.
        Assert.Equal(-1, StepsUntil(turn, e => e != TurnEvent.None, 300));
    }

    [Fact]
    public void A_loss_while_the_next_ball_is_pending_stops_it()
    {
        var turn = Waiting();
        turn.StartAim();
        turn.Release();
        turn.Lose();
        Assert.Equal(-1, StepsUntil(turn, e => e.HasFlag(TurnEvent.NextBall), 60));
    }

    [Fact]
    public void The_hammer_lands_after_its_fall_and_protects_for_three_seconds()
    {
        var turn = Waiting();
        turn.Lose();
        turn.Revive();
        // Revive alone still refuses, since a ball has yet to be picked; PickBall is what ends
        // that.
        Assert.True(turn.IsRefusing);
        Assert.True(turn.PickBall());
        Assert.Equal(GameState.WaitForHammer, turn.State);
        Assert.False(turn.IsRefusing);
        Assert.False(turn.Lose()); // the hammer is falling
        // Made now, swinging from the next step: 1 + 29 steps for 0.47 s.
        Assert.Equal(30, StepsUntil(turn, e => e.HasFlag(TurnEvent.HammerHit)));
        turn.Hit();
        Assert.Equal(GameState.WaitForMouseDown, turn.State);
        Assert.Equal(Turn.HAMMER_PROTECT, turn.HammerProtect);
        // Hit starts the protection, and a loss is turned down until it has run to zero.
        Assert.False(turn.Lose());
        int steps = 0;
        while (turn.HammerProtect > 0) { turn.Step(Dt); steps++; }
        Assert.InRange(steps, 180, 181); // 3 s in float steps of 1/60 s may leave a sliver for one more
        Assert.True(turn.Lose());
    }

    [Theory]
    [InlineData(GameState.WaitForMouseDown, false)]
    [InlineData(GameState.WaitForMouseUp, false)]
    [InlineData(GameState.WaitForDrop, false)]
    [InlineData(GameState.WaitForNext, false)]
    [InlineData(GameState.WaitForRevive, true)]
    [InlineData(GameState.Revive, true)]
    [InlineData(GameState.WaitForHammer, false)]
    [InlineData(GameState.Lose, true)]
    public void Game_over_states_refuse(GameState state, bool refusing)
    {
        var turn = new Turn { State = state };
        Assert.Equal(refusing, turn.IsRefusing);
    }

    [Fact]
    public void A_reset_forgets_everything_that_was_due()
    {
        var turn = Waiting();
        turn.StartAim();
        turn.Release();
        turn.Reset();
        turn.Begin();
        // The first reset must clear the pending next ball, the second one the shake and the offer
        // started by Lose.
        Assert.Equal(-1, StepsUntil(turn, e => e != TurnEvent.None, 300));
        turn.Lose();
        turn.Reset();
        Assert.Equal(-1, StepsUntil(turn, e => e != TurnEvent.None, 300));
        Assert.Equal(GameState.WaitForStart, turn.State);
    }

    [Fact]
    public void The_same_steps_give_the_same_turn_whatever_the_clock()
    {
        static string Play()
        {
            var turn = Waiting();
            var log = new List<string>();
            turn.StartAim();
            turn.Release();
            // Traced by i, the next ball comes at 19, the loss at 100, the offer at 220 (48 + 72
            // steps on) and the hammer's hit at 250; the remaining steps run under its protection.
            for (int i = 0; i < 400; i++)
            {
                var due = turn.Step(Dt);
                if (due.HasFlag(TurnEvent.NextBall)) turn.BringNext(exchange: true);
                if (i == 100) turn.Lose();
                if (due.HasFlag(TurnEvent.LoseOffer)) { turn.Revive(); turn.PickBall(); }
                if (due.HasFlag(TurnEvent.HammerHit)) turn.Hit();
                log.Add($"{i}:{turn.State}:{due}");
            }
            return string.Join(",", log);
        }
        Assert.Equal(Play(), Play());
    }
}
