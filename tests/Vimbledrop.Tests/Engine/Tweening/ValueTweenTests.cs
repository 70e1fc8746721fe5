/*
 * Pins down the timing and values of single tweens: easing, delay, loops, pausing, early
 * completion, counters and the static facade. A test creates a tween through the runner, steps
 * time with Update(game time, real time) and compares the value with one worked out by hand.
 * Setters are reached only through the runner or an explicit Complete, so Box.Writes shows exactly
 * when a tween touched its value. Most checks use linear easing, which makes the expected value
 * start + (end − start) × elapsed / duration.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class ValueTweenTests
{
    private readonly TweenRunner _runner = new();

    [Fact]
    public void Linear_tween_is_half_way_at_half_time_and_lands_exactly_on_the_end()
    {
        var box = new Box { Value = 2f };
        int completes = 0;
        var tween = _runner.To(box.Get, box.Set, 12f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);

        // Half of the way from 2 to 12 is 2 + 10 × 0.5 = 7.
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(7f, box.Value, 5);
        Assert.True(tween.IsActive);
        Assert.Equal(0.5f, tween.Elapsed, 5);

        // Elapsed time would be 1.2 s, past the 1 s duration. The comparison has no tolerance, so
        // the tween must land on 12 itself and not overshoot to 14.
        _runner.Update(0.7f, 0.7f);
        Assert.Equal(12f, box.Value);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completes);
        Assert.Equal(0, _runner.ActiveCount);

        // A finished tween has left the runner, so later updates must neither write nor complete
        // again.
        int writes = box.Writes;
        _runner.Update(1f, 1f);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var box = new Box();
        _runner.To(box.Get, box.Set, 1f, 1f);
        // Out-quad gives 1 − (1 − 0.5)² = 0.75 at half time; a linear ease would give 0.5.
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.75f, box.Value, 5);
    }

    [Fact]
    public void First_update_already_applies_a_value_even_with_zero_time()
    {
        var box = new Box { Value = 3f };
        _runner.To(box.Get, box.Set, 10f, 1f);
        Assert.Equal(0, box.Writes);
        // Creation writes nothing; the first update does, even though no time passes, so the value
        // written is still the start value.
        _runner.Update(0f, 0f);
        Assert.Equal(1, box.Writes);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void Delay_counts_from_the_first_update_and_the_start_value_is_read_when_it_ends()
    {
        var box = new Box { Value = 0f };
        int starts = 0;
        _runner.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnStart(() => starts++);

        box.Value = 4f; // changed after creation, before the delay has run
        _runner.Update(0.6f, 0.6f);
        Assert.Equal(0, box.Writes);
        Assert.Equal(0, starts);

        box.Value = 6f; // changed during the delay: this is the start value
        // The total is 1.25 s, less the 1 s delay. From 6 the result is 7; a start value read at
        // creation would give 2.5, and one read at the first update 5.5.
        _runner.Update(0.65f, 0.65f); // 0.25 s past the delay
        Assert.Equal(1, starts);
        Assert.Equal(6f + (10f - 6f) * 0.25f, box.Value, 4);
    }

    [Fact]
    public void From_plays_from_the_given_value_to_the_value_at_start()
    {
        var box = new Box { Value = 1f };
        _runner.From(box.Get, box.Set, 5f, 1f).SetEase(Ease.Linear);
        // Changed after creation but before the first update, so 3 becomes the end value. Half way
        // from 5 to 3 is 4; using the value at creation, 1, would give 3.
        box.Value = 3f;
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(4f, box.Value, 5);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        var v2 = new Vector2(0, 10);
        var v3 = new Vector3(1, 2, 3);
        var colour = new Color(0f, 0f, 0f, 0f);
        // The lambdas capture the locals, so the setter writes straight back into the variable the
        // assertions read. One component falls while the other rises, which would expose
        // components that were mixed up.
        _runner.To(() => v2, v => v2 = v, new Vector2(10, 0), 1f).SetEase(Ease.Linear);
        _runner.To(() => v3, v => v3 = v, new Vector3(3, 6, 9), 1f).SetEase(Ease.Linear);
        _runner.To(() => colour, c => colour = c, new Color(1f, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);

        _runner.Update(0.5f, 0.5f);
        // Halves of these numbers are exact in binary floating point, so the comparisons need no
        // tolerance.
        Assert.Equal(new Vector2(5, 5), v2);
        Assert.Equal(new Vector3(2, 4, 6), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.5f), colour);

        _runner.Update(0.5f, 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), colour);
    }

    [Fact]
    public void Zero_duration_tween_completes_on_its_first_update()
    {
        var box = new Box();
        int completes = 0;
        var tween = _runner.To(box.Get, box.Set, 9f, 0f).OnComplete(() => completes++);
        // Both elapsed time and duration are zero, so progress cannot come from dividing them; the
        // tween has to go straight to its end value.
        _runner.Update(0f, 0f);
        Assert.Equal(9f, box.Value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 12.5f, 20f)]
    public void Two_loops(LoopType type, float atOneAndAQuarter, float atEnd)
    {
        var box = new Box();
        int steps = 0, completes = 0;
        _runner.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // 0.25 s into the second loop. Restart begins again at 0 and gives 2.5, Yoyo runs back
        // from 10 and gives 7.5, and Incremental carries on from 10 and gives 12.5.
        _runner.Update(1.25f, 1.25f);
        Assert.Equal(atOneAndAQuarter, box.Value, 4);
        Assert.Equal(1, steps);

        // Reaches 2.25 s, past both loops. Yoyo ends where it began, at 0, and Incremental ends
        // two full distances on, at 20. The last loop raises OnStepComplete as well as OnComplete.
        _runner.Update(1f, 1f);
        Assert.Equal(atEnd, box.Value, 4);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Many_loops_passed_in_one_step_each_report_their_end()
    {
        var box = new Box();
        int steps = 0;
        var tween = _runner.To(box.Get, box.Set, 1f, 0.1f).SetLoops(5).OnStepComplete(() => steps++);
        // 0.35 s crosses the loop ends at 0.1, 0.2 and 0.3 s, and each must be reported although
        // only one update ran.
        _runner.Update(0.35f, 0.35f);
        Assert.Equal(3, steps);
        Assert.Equal(3, tween.CompletedLoops);
        // Far more time than the two loops left need; the count must stop at 5.
        _runner.Update(5f, 5f);
        Assert.Equal(5, steps);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Infinite_loops_keep_going_until_completed_at_the_end_of_the_current_loop()
    {
        var box = new Box();
        int completes = 0;
        var tween = _runner.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart)
            .OnComplete(() => completes++);
        // 100 s of play. Summed float steps drift a little, so only the range of the value is
        // checked.
        _runner.Run(0.1f, 1000);
        Assert.True(tween.IsActive);
        Assert.InRange(box.Value, 0f, 10f);

        _runner.Update(0.3f, 0.3f);
        // An endless tween has no last loop to jump to, so Complete finishes the current one at
        // its end value, 10.
        tween.Complete();
        Assert.Equal(10f, box.Value, 4);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Ignore_time_scale_uses_unscaled_time()
    {
        var scaled = new Box();
        var real = new Box();
        _runner.To(scaled.Get, scaled.Set, 1f, 1f).SetEase(Ease.Linear);
        _runner.To(real.Get, real.Set, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);

        // The first argument is game time and the second real time; SetUpdate(true) makes a tween
        // follow the second.
        _runner.Update(0.1f, 0.4f);
        Assert.Equal(0.1f, scaled.Value, 5);
        Assert.Equal(0.4f, real.Value, 5);
    }

    [Fact]
    public void Paused_tween_holds_its_value_and_its_delay()
    {
        var box = new Box();
        var tween = _runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        tween.Pause();
        // 2 s would cover the whole delay and duration, so no writes means the pause stops the
        // delay as well.
        _runner.Update(2f, 2f);
        Assert.Equal(0, box.Writes);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        // The delay still takes its full 0.5 s, which leaves 0.25 s of play.
        _runner.Update(0.75f, 0.75f);
        Assert.Equal(0.25f, box.Value, 5);
    }

    [Fact]
    public void Custom_curve_replaces_the_ease()
    {
        var box = new Box();
        _runner.To(box.Get, box.Set, 8f, 1f).SetEase(t => t * t * t);
        // The curve maps 0.5 to 0.125, and 8 × 0.125 = 1.
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(1f, box.Value, 5);
    }

    [Fact]
    public void Complete_before_the_first_update_starts_and_finishes_at_once()
    {
        var box = new Box { Value = 1f };
        var order = new List<string>();
        var tween = _runner.To(box.Get, box.Set, 5f, 2f).SetDelay(3f)
            .OnStart(() => order.Add("start")).OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));
        // Skips the 3 s delay without any update. The start step still runs first, and OnKill
        // follows OnComplete because finishing also ends the tween.
        tween.Complete();
        Assert.Equal(5f, box.Value);
        Assert.Equal(["start", "complete", "kill"], order);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Counter_reports_each_whole_number_once_and_ends_on_the_target()
    {
        var seen = new List<int>();
        _runner.Count(3, 40, 1f, seen.Add);
        _runner.Update(0f, 0f);
        Assert.Equal([3], seen);
        // 70 steps of 1/60 s come to about 1.17 s, safely past the 1 s duration. Only 37 increases
        // are spread over about 60 frames, so some frames bring no new number and must not report
        // one.
        _runner.Run(1f / 60f, 70);

        Assert.Equal(40, seen[^1]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], "counts only go up, without repeats");
    }

    [Fact]
    public void Facade_forwards_to_the_runner_the_host_sets()
    {
        // The facade's runner is static and shared, so it is saved here and put back in finally,
        // even when an assertion fails. The old runner's count is compared at the end to show the
        // tween did not go there.
        var previous = Tweens.Runner;
        var previousCount = previous.ActiveCount;
        try
        {
            var runner = new TweenRunner();
            Tweens.Runner = runner;
            var box = new Box();
            Tweens.To(box.Get, box.Set, 1f, 1f).SetTarget(box);
            Assert.Equal(1, runner.ActiveCount);
            Assert.Equal(1, Tweens.ActiveCount);
            Assert.True(Tweens.IsTweening(box));
            runner.Update(1f, 1f);
            Assert.Equal(1f, box.Value);
            Assert.Equal(previousCount, previous.ActiveCount);
        }
        finally
        {
            Tweens.Runner = previous;
        }
    }
}
