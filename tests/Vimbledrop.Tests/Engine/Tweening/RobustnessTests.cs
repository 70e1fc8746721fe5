/*
 * Tests how the runner copes when callbacks interfere with it in the middle of an update.
 * Callbacks kill or complete tweens, including their own, create new ones or throw, and the tests
 * then check write counts, completion counts and how many tweens are still active. Boxes stand in
 * for animated objects by holding a value and counting writes. The last test mixes hundreds of
 * lifetimes to show that nothing is left behind.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class RobustnessTests
{
    private readonly TweenRunner _runner = new();

    [Fact]
    public void Callback_can_kill_a_tween_that_has_not_updated_yet_this_frame()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var owner = new object();
        Tween? victim = null;
        // This tween must be created first: its callback has to run before the other two get their
        // turn in the same update. One of them is killed directly and the other through its
        // target.
        _runner.To(a.Get, a.Set, 1f, 1f).OnUpdate(() =>
        {
            victim!.Kill();
            _runner.Kill(owner);
        });
        victim = _runner.To(b.Get, b.Set, 1f, 1f);
        _runner.To(c.Get, c.Set, 1f, 1f).SetTarget(owner);

        _runner.Update(0.1f, 0.1f);
        Assert.Equal(1, a.Writes);
        Assert.Equal(0, b.Writes);
        Assert.Equal(0, c.Writes);
        Assert.Equal(1, _runner.ActiveCount);
    }

    [Fact]
    public void Tween_killing_itself_from_its_update_stops_without_completing()
    {
        var box = new Box();
        int completes = 0;
        Tween? self = null;
        self = _runner.To(box.Get, box.Set, 1f, 0.1f).OnUpdate(() => self!.Kill()).OnComplete(() => completes++);
        // The 1 s step is far past the 0.1 s duration, so the tween would finish in this very
        // update; the kill from OnUpdate has to win over completion.
        _runner.Update(1f, 1f);
        Assert.False(self.IsActive);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Completing_itself_from_its_update_completes_once()
    {
        var box = new Box();
        int completes = 0;
        Tween? self = null;
        self = _runner.To(box.Get, box.Set, 8f, 1f).OnUpdate(() => self!.Complete()).OnComplete(() => completes++);
        // Only a tenth of the duration has passed, so the value 8 can come only from the Complete
        // call inside the callback.
        _runner.Update(0.1f, 0.1f);
        Assert.Equal(8f, box.Value);
        Assert.Equal(1, completes);
        Assert.False(self.IsActive);
    }

    [Fact]
    public void Sequence_callback_can_complete_its_own_sequence_without_repeating_callbacks()
    {
        var log = new List<string>();
        Sequence? seq = null;
        // The callback at time 0 completes the sequence while the playhead is still being
        // advanced. The nested Complete has to fire "b" and "done", and the interrupted outer pass
        // must not fire them again.
        seq = _runner.Sequence()
            .AppendCallback(() => { log.Add("a"); seq!.Complete(); })
            .AppendInterval(1f)
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("done"));
        _runner.Update(0.1f, 0.1f);
        _runner.Update(0.1f, 0.1f);
        Assert.Equal(["a", "b", "done"], log);
    }

    [Fact]
    public void Tweens_created_during_an_update_wait_for_the_next_one()
    {
        var box = new Box();
        Tween? spawned = null;
        _runner.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(() =>
            spawned = _runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear));

        // Ends the 0.1 s tween with 0.4 s to spare, and none of that rest may be handed to the
        // spawned tween.
        _runner.Update(0.5f, 0.5f);
        Assert.NotNull(spawned);
        Assert.Equal(0, box.Writes);
        Assert.Equal(1, _runner.ActiveCount);

        _runner.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, box.Value, 5);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_kills_only_that_tween()
    {
        using var log = new LogCapture();
        var bad = new Box();
        var good = new Box();
        var tween = _runner.To(bad.Get, bad.Set, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var seq = _runner.Sequence().AppendCallback(() => throw new InvalidOperationException("bang")).AppendInterval(1f);
        _runner.To(good.Get, good.Set, 1f, 1f).SetEase(Ease.Linear);

        _runner.Update(0.25f, 0.25f);
        Assert.False(tween.IsActive);
        Assert.False(seq.IsActive);
        // One error for each throwing tween; the count must stay at 2 after the next update,
        // because dead tweens no longer run their callbacks.
        Assert.Equal(2, log.Errors);
        Assert.Contains(log.Lines, l => l.Message.Contains("boom"));
        Assert.Equal(0.25f, good.Value, 5);

        _runner.Update(0.25f, 0.25f);
        Assert.Equal(0.5f, good.Value, 5);
        Assert.Equal(2, log.Errors);
    }

    [Fact]
    public void Exception_in_a_setter_kills_that_tween_only()
    {
        using var log = new LogCapture();
        var good = new Box();
        // The getter works, so the failure happens on writing a value and not on reading the
        // start.
        var broken = _runner.To(() => 0f, _ => throw new ObjectDisposedException("sprite"), 1f, 1f);
        _runner.To(good.Get, good.Set, 1f, 1f);
        _runner.Update(0.5f, 0.5f);
        Assert.False(broken.IsActive);
        Assert.Equal(1, log.Errors);
        Assert.True(good.Value > 0f);
    }

    [Fact]
    public void Many_tweens_with_mixed_lifetimes_are_all_cleaned_up()
    {
        var boxes = Enumerable.Range(0, 300).Select(_ => new Box()).ToArray();
        for (int i = 0; i < boxes.Length; i++)
        {
            var box = boxes[i];
            // Durations cycle from 0.1 s to 0.7 s. Every third tween is wrapped in a sequence that
            // adds 0.2 s, so the longest entry lasts 0.9 s.
            var t = _runner.To(box.Get, box.Set, 1f, 0.1f + i % 7 * 0.1f).SetTarget(box);
            if (i % 3 == 0) _runner.Sequence().Append(t).AppendInterval(0.2f);
        }
        // Stops at 0.25 s, when some tweens have finished and others are under way, so the kills
        // below hit both kinds.
        _runner.Run(0.05f, 5);
        for (int i = 0; i < boxes.Length; i += 5) _runner.Kill(boxes[i]);
        _runner.Run(0.05f, 40);

        Assert.Equal(0, _runner.ActiveCount);
        for (int i = 0; i < boxes.Length; i++)
            if (i % 5 != 0) Assert.Equal(1f, boxes[i].Value);
    }
}
