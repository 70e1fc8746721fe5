/*
 * Exercises how tweens are ended from outside: by target, by id, all at once, or because their
 * target reports itself destroyed. Each test builds tweens on a runner, advances it by hand with
 * Update, then reads the fixtures' values and write counts to tell whether a tween still ran. Box
 * counts setter calls, while Probe throws when written after destruction, so a stray write fails
 * the test.
 */
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class TargetTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no tween carries over from
    /// one case to the next.
    /// </summary>
    private readonly TweenRunner _runner = new();

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_by_target_optionally_completes(bool complete, float expectedValue, int expectedCompletes)
    {
        var box = new Box();
        var other = new Box();
        int completes = 0, kills = 0;
        _runner.To(box.Get, box.Set, 10f, 1f).SetEase(Ease.Linear).SetTarget(box)
            .OnComplete(() => completes++).OnKill(() => kills++);
        _runner.To(other.Get, other.Set, 10f, 1f).SetEase(Ease.Linear).SetTarget(other);
        // A quarter of a linear 0 to 10 run gives 2.5, the value a plain kill leaves behind. With
        // complete set, the end value 10 is written and OnComplete is raised first; OnKill is
        // raised once in both cases.
        _runner.Update(0.25f, 0.25f);

        Assert.Equal(1, _runner.Kill(box, complete));
        Assert.Equal(expectedValue, box.Value, 4);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(1, kills);
        Assert.False(_runner.IsTweening(box));
        Assert.True(_runner.IsTweening(other));

        // A second step shows that the killed tween no longer writes, while the other one reaches
        // 0.5 × 10 = 5.
        _runner.Update(0.25f, 0.25f);
        Assert.Equal(expectedValue, box.Value, 4);
        Assert.Equal(5f, other.Value, 4);
        Assert.Equal(1, _runner.ActiveCount);
    }

    [Fact]
    public void Kill_by_id_finds_tweens_created_this_frame_and_those_inside_sequences()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        _runner.To(a.Get, a.Set, 1f, 1f).SetId("pop");
        var seq = _runner.Sequence()
            .Append(_runner.To(b.Get, b.Set, 1f, 1f).SetId("pop"))
            .Append(_runner.To(c.Get, c.Set, 1f, 1f));

        // No Update has run yet, so the lookup has to cover tweens that were only just created, as
        // well as children held by a sequence.
        Assert.True(_runner.IsTweening("pop"));
        Assert.Equal(2, _runner.Kill("pop"));
        Assert.False(_runner.IsTweening("pop"));
        Assert.True(seq.IsActive);

        // 1.5 s runs past the 1 s slot of the killed child, so c has moved whether or not that
        // slot still takes up time.
        _runner.Update(1.5f, 1.5f);
        Assert.Equal(0, a.Writes);
        Assert.Equal(0, b.Writes);
        Assert.True(c.Value > 0f);
    }

    [Fact]
    public void Kill_by_target_kills_a_whole_sequence_that_has_the_target()
    {
        var owner = new object();
        var box = new Box();
        var seq = _runner.Sequence().Append(_runner.To(box.Get, box.Set, 1f, 1f)).SetTarget(owner);
        _runner.Update(0.1f, 0.1f);
        // The target is set on the sequence alone, and the count of 1 shows its child is not
        // counted separately.
        Assert.Equal(1, _runner.Kill(owner));
        Assert.False(seq.IsActive);
        int writes = box.Writes;
        _runner.Update(0.1f, 0.1f);
        Assert.Equal(writes, box.Writes);
    }

    [Fact]
    public void Destroyed_target_stops_the_tween_without_completing_it()
    {
        var probe = new Probe();
        int completes = 0, kills = 0;
        var tween = _runner.To(() => probe.Value, probe.Set, 1f, 1f).SetTarget(probe)
            .OnComplete(() => completes++).OnKill(() => kills++);
        _runner.Update(0.2f, 0.2f);
        Assert.Equal(1, probe.Writes);

        probe.IsDestroyed = true;
        // 2 s is more than the 0.8 s left, so an ordinary update would write the end value and
        // raise OnComplete.
        _runner.Update(2f, 2f); // Probe.Set throws if touched
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Tween_inside_a_sequence_with_a_destroyed_target_is_skipped_while_the_rest_plays()
    {
        var probe = new Probe();
        var box = new Box();
        int seqCompletes = 0;
        _runner.Sequence()
            .Append(_runner.To(() => probe.Value, probe.Set, 1f, 1f).SetTarget(probe))
            .Join(_runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => seqCompletes++);
        _runner.Update(0.5f, 0.5f);
        int writes = probe.Writes;
        Assert.True(writes > 0);
        probe.IsDestroyed = true;
        // Passes the 1 s end of both joined tweens: the box must land on 1 and the sequence must
        // still complete.
        _runner.Update(1f, 1f); // Probe.Set throws if touched
        Assert.Equal(writes, probe.Writes);
        Assert.Equal(1f, box.Value);
        Assert.Equal(1, seqCompletes);
    }

    [Fact]
    public void Destroyed_target_of_a_delayed_call_cancels_the_call()
    {
        var probe = new Probe();
        bool called = false;
        _runner.DelayedCall(1f, () => called = true).SetTarget(probe);
        _runner.Update(0.5f, 0.5f);
        // Destroyed at 0.5 s, before the call is due at 1 s; the next step goes to 1.5 s.
        probe.IsDestroyed = true;
        _runner.Update(1f, 1f);
        Assert.False(called);
    }

    [Fact]
    public void Kill_all_kills_everything()
    {
        var box = new Box();
        int kills = 0;
        _runner.To(box.Get, box.Set, 1f, 1f).OnKill(() => kills++);
        _runner.Sequence().Append(_runner.To(box.Get, box.Set, 1f, 1f).OnKill(() => kills++)).OnKill(() => kills++);
        _runner.Update(0.1f, 0.1f);
        _runner.To(box.Get, box.Set, 1f, 1f).OnKill(() => kills++);

        Assert.Equal(3, _runner.ActiveCount);
        // Counts only top-level entries: the first tween, the sequence and the tween added after
        // the update. The sequence's child raises its own OnKill too, which makes four callbacks.
        Assert.Equal(3, _runner.KillAll());
        Assert.Equal(4, kills);
        Assert.Equal(0, _runner.ActiveCount);
    }
}
