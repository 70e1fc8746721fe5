/*
 * Checks a timer that is driven by step numbers and a step length instead of a clock. Tick returns
 * true once, in the first step by which the seconds have passed, and the timer then stops running.
 */
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class StepTimerTests
{
    [Theory]
    [InlineData(0.33f, 1 / 60f, 20)]
    [InlineData(0.2f, 1 / 60f, 12)]
    [InlineData(2f, 1 / 60f, 120)]
    [InlineData(1.2f, 1 / 60f, 72)]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0f, 1 / 60f, 1)]
    public void A_timer_runs_out_in_the_step_its_seconds_have_passed(float seconds, float dt, int steps)
    {
        var timer = new StepTimer();
        // 0.33 s is 19.8 steps of 1/60 s, so it runs out in the 20th; zero seconds still take one
        // step.
        timer.Start(seconds, now: 0);
        int n = 0;
        while (!timer.Tick(++n, dt)) Assert.True(n < 10_000);
        Assert.Equal(steps, n);
        Assert.False(timer.Running);
        Assert.False(timer.Tick(n + 1, dt)); // once
    }

    [Fact]
    public void A_timer_started_during_a_step_counts_from_the_next()
    {
        var timer = new StepTimer();
        timer.Start(1 / 60f, now: 5);
        Assert.False(timer.Tick(5, 1 / 60f));
        Assert.True(timer.Tick(6, 1 / 60f));
    }

    [Fact]
    public void A_stopped_timer_never_runs_out()
    {
        var timer = new StepTimer();
        timer.Start(0.1f, 0);
        timer.Stop();
        Assert.DoesNotContain(Enumerable.Range(1, 100), i => timer.Tick(i, 1 / 60f));
    }
}
