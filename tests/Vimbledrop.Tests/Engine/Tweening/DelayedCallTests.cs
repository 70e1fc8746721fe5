/*
 * Exercises delayed calls by scheduling callbacks that bump counters, stepping the runner by hand
 * and comparing the counts.
 */
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class DelayedCallTests
{
    private readonly TweenRunner _runner = new();

    [Theory]
    [InlineData(true, 0f, 0.6f, true)]   // real time passes while the game is frozen
    [InlineData(true, 0.6f, 0f, false)]
    [InlineData(false, 0.6f, 0f, true)]  // game time
    [InlineData(false, 0f, 0.6f, false)]
    public void Runs_after_its_delay_on_the_chosen_clock(bool ignoreTimeScale, float scaled, float unscaled, bool expectCalled)
    {
        int calls = 0;
        _runner.DelayedCall(1f, () => calls++, ignoreTimeScale);
        // Two steps of 0.6 s bring the chosen clock to 1.2 s, past the 1 s delay, so the call is
        // due on the second step. The third step proves it does not fire again.
        _runner.Update(scaled, unscaled);
        Assert.Equal(0, calls);
        _runner.Update(scaled, unscaled);
        Assert.Equal(expectCalled ? 1 : 0, calls);
        _runner.Update(scaled, unscaled);
        Assert.Equal(expectCalled ? 1 : 0, calls);
    }

    [Fact]
    public void Kill_cancels_the_call_and_kill_with_complete_runs_it_now()
    {
        int cancelled = 0, hurried = 0, completes = 0;
        var a = _runner.DelayedCall(1f, () => cancelled++);
        var b = _runner.DelayedCall(1f, () => hurried++).OnComplete(() => completes++);
        a.Kill();
        b.Kill(complete: true);
        // Goes past both delays, so a call that outlived its kill would raise a count here.
        _runner.Update(2f, 2f);
        Assert.Equal(0, cancelled);
        Assert.Equal(1, hurried);
        Assert.Equal(1, completes);
    }
}
