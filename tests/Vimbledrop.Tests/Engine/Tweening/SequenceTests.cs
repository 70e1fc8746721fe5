/*
 * Tests sequences: where children and callbacks land on the timeline, and in which order they
 * fire. Most tests build a sequence whose callbacks append names to the shared log, advance the
 * runner and compare the log with the expected order. Several are repeated under different frame
 * patterns through Play, since the order must not depend on how time is cut into steps. The rest
 * cover loops, early completion and the rules for adding children.
 */
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class SequenceTests
{
    private readonly TweenRunner _runner = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Linear easing makes the value equal to the fraction of time played, and the log entries mark
    /// when the child begins and ends.
    /// </summary>
    private Tween Logged(string name, Box box, float end, float duration)
        => _runner.To(box.Get, box.Set, end, duration).SetEase(Ease.Linear)
            .OnStart(() => _log.Add(name + " start")).OnComplete(() => _log.Add(name + " end"));

    /// <summary>
    /// Returns a delegate, so the name is logged when the callback fires and not while the sequence
    /// is being built.
    /// </summary>
    private Action Note(string name) => () => _log.Add(name);

    /// <summary>Frame patterns the timeline must not care about.</summary>
    public static TheoryData<string> StepPatterns() => new() { "one big step", "small steps", "uneven steps" };

    /// <summary>
    /// Each pattern runs past the total, so the sequence always gets to finish: 5 s extra in one
    /// step, about 0.2 s extra in small steps, or at least 1 s extra in uneven ones.
    /// </summary>
    private void Play(string pattern, float total)
    {
        switch (pattern)
        {
            case "one big step":
                _runner.Update(total + 5f, total + 5f);
                break;
            case "small steps":
                _runner.Run(0.01f, (int)(total / 0.01f) + 20);
                break;
            default:
                // The fixed seed gives the same uneven steps, each under 0.4 s, on every run.
                var random = new Random(7);
                for (float t = 0; t < total + 1f;)
                {
                    float dt = (float)random.NextDouble() * 0.4f;
                    _runner.Update(dt, dt);
                    t += dt;
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(StepPatterns))]
    public void Events_happen_in_time_order_whatever_the_frame_steps(string pattern)
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var d = new Box();
        // Several events share a moment, which fixes the rules for ties: a child's end comes
        // before a callback placed at that time (A end, cb1), and a callback comes before a child
        // added there later (cb2, D start). Join lines up with the last appended tween even though
        // a callback was appended in between.
        var seq = _runner.Sequence()
            .Append(Logged("A", a, 1f, 1f))          // 0 .. 1
            .AppendCallback(Note("cb1"))            // 1
            .Join(Logged("B", b, 1f, 0.5f))         // 0 .. 0.5, joined with A
            .AppendInterval(0.5f)                   // length 1.5
            .AppendCallback(Note("cb2"))            // 1.5
            .Insert(0.25f, Logged("C", c, 1f, 0.5f)) // 0.25 .. 0.75
            .InsertCallback(0.6f, Note("cb3"))      // 0.6
            .Append(Logged("D", d, 1f, 0.5f))       // 1.5 .. 2
            .OnComplete(Note("sequence end"));

        // A, the interval and D add up to 1 + 0.5 + 0.5; the joined and inserted children lie
        // inside that span and add nothing.
        Assert.Equal(2f, seq.Duration, 5);
        Play(pattern, 2f);

        Assert.Equal(
            ["A start", "B start", "C start", "B end", "cb3", "C end", "A end", "cb1", "cb2", "D start", "D end", "sequence end"],
            _log);
        Assert.All([a, b, c, d], box => Assert.Equal(1f, box.Value));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Children_play_at_their_place_on_the_timeline()
    {
        var a = new Box();
        var b = new Box { Value = 100f };
        // The second PrependInterval shifts everything already placed, so a really runs from 1.5
        // to 2.5 and b, after its own delay, from 3 to 4.
        _runner.Sequence()
            .PrependInterval(0.5f)
            .Append(_runner.To(a.Get, a.Set, 10f, 1f).SetEase(Ease.Linear))  // 0.5 .. 1.5
            .Append(_runner.To(b.Get, b.Set, 0f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)) // 2 .. 3
            .PrependInterval(1f); // everything moves 1 s later

        _runner.Update(1.25f, 1.25f);
        Assert.Equal(0, a.Writes); // not reached yet
        _runner.Update(0.75f, 0.75f); // 2.0
        Assert.Equal(5f, a.Value, 4);
        Assert.Equal(0, b.Writes);

        b.Value = 40f; // the second child reads its start when the playhead reaches it
        // At 3.5 b is half way from 40 to 0, hence 20; had it kept the 100 it held when the
        // sequence was built, it would be at 50.
        _runner.Update(1.5f, 1.5f); // 3.5
        Assert.Equal(10f, a.Value);
        Assert.Equal(20f, b.Value, 4);
    }

    [Fact]
    public void Ease_on_the_sequence_remaps_its_time()
    {
        var box = new Box();
        _runner.Sequence().Append(_runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        // InQuad turns half of the time into 0.25 of the timeline, and the linear child shows that
        // position directly.
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(0.25f, box.Value, 5);
    }

    [Theory]
    [MemberData(nameof(StepPatterns))]
    public void Callbacks_of_sibling_nested_sequences_interleave_in_time_order(string pattern)
    {
        var first = _runner.Sequence().InsertCallback(0.3f, Note("first 0.3")).InsertCallback(0.7f, Note("first 0.7")).AppendInterval(0.3f);
        var second = _runner.Sequence().InsertCallback(0.5f, Note("second 0.5")).AppendInterval(0.5f);
        // Both inner sequences start at 0, so their own times are also outer times. Playing one
        // child to its end before turning to the next would log "first 0.7" ahead of "second 0.5",
        // which the single big step would reveal.
        _runner.Sequence().Append(first).Join(second).InsertCallback(0.6f, Note("outer 0.6"));

        Play(pattern, 1f);
        Assert.Equal(["first 0.3", "second 0.5", "outer 0.6", "first 0.7"], _log);
    }

    [Theory]
    [MemberData(nameof(StepPatterns))]
    public void Restart_loops_replay_children_from_their_start_and_fire_callbacks_every_loop(string pattern)
    {
        var box = new Box { Value = 0f };
        var seq = _runner.Sequence()
            .AppendCallback(Note("s"))
            .Append(_runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear))
            .AppendCallback(Note("e"))
            .SetLoops(3)
            .OnStepComplete(Note("loop"));

        Play(pattern, 3f);
        // At each loop boundary the end callback comes first, then the step callback, and only
        // then the next loop's start, even when one update spans all three loops.
        Assert.Equal(["s", "e", "loop", "s", "e", "loop", "s", "e", "loop"], _log);
        Assert.Equal(1f, box.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_loop_rewinds_a_child_to_its_recorded_start()
    {
        var box = new Box { Value = 2f };
        _runner.Sequence().Append(_runner.To(box.Get, box.Set, 6f, 1f).SetEase(Ease.Linear)).SetLoops(2);
        _runner.Update(0.5f, 0.5f);
        Assert.Equal(4f, box.Value, 4);
        _runner.Update(0.75f, 0.75f); // 1.25: second loop
        // A quarter into the second loop the value is 2 + 0.25 * 4 = 3. Reading the start afresh
        // would have begun at 6 and stayed there.
        Assert.Equal(3f, box.Value, 4);
    }

    [Fact]
    public void Nested_sequence_fires_its_start_callback_again_on_every_loop_of_its_parent()
    {
        var inner = _runner.Sequence().AppendCallback(Note("inner start")).AppendInterval(0.5f).AppendCallback(Note("inner end"));
        _runner.Sequence().AppendInterval(0.25f).Append(inner).SetLoops(3);

        // One loop lasts 0.75 s and three last 2.25 s, so these 4 s also show that nothing fires
        // after the end.
        _runner.Run(0.05f, 80);
        Assert.Equal(["inner start", "inner end", "inner start", "inner end", "inner start", "inner end"], _log);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_fires_the_callbacks_it_crosses_on_the_way()
    {
        var box = new Box();
        _runner.Sequence()
            .AppendCallback(Note("s"))
            .Append(_runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, Note("mid"))
            .AppendCallback(Note("e"))
            .SetLoops(2, LoopType.Yoyo);

        // The playhead turned at 1 and is 0.25 s into the way back, which puts the value at 0.75.
        // The callback at the turning point has fired once, not once per direction.
        _runner.Update(1.25f, 1.25f);
        Assert.Equal(0.75f, box.Value, 4);
        Assert.Equal(["s", "mid", "e"], _log);

        // Takes the time to 2.25, past the end at 2, crossing "mid" and then "s" in reverse.
        _runner.Run(0.1f, 10);
        Assert.Equal(0f, box.Value);
        Assert.Equal(["s", "mid", "e", "mid", "s"], _log);
    }

    [Fact]
    public void Kill_with_complete_jumps_through_the_remaining_callbacks_in_order()
    {
        var box = new Box();
        var seq = _runner.Sequence()
            .AppendCallback(Note("a"))
            .Append(_runner.To(box.Get, box.Set, 1f, 1f))
            .AppendCallback(Note("b"))
            .AppendInterval(1f)
            .AppendCallback(Note("c"))
            .OnComplete(Note("done"));
        _runner.Update(0.5f, 0.5f);

        // "a" fired in the earlier update and must not be repeated; the jump fires only what lies
        // ahead, then the completion callback.
        seq.Kill(complete: true);
        Assert.Equal(["a", "b", "c", "done"], _log);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Empty_or_callback_only_sequence_completes_on_its_first_update()
    {
        var seq = _runner.Sequence().AppendCallback(Note("only")).OnComplete(Note("done"));
        // The sequence has no length, so even a step of zero time reaches its end.
        _runner.Update(0f, 0f);
        Assert.Equal(["only", "done"], _log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Layout_is_fixed_once_playing_and_children_must_be_fresh()
    {
        var box = new Box();
        var running = _runner.To(box.Get, box.Set, 1f, 1f);
        var seq = _runner.Sequence();
        // One update is enough to close the layout of the sequence and to make the running tween
        // unfit as a child.
        _runner.Update(0.1f, 0.1f);

        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        var fresh = _runner.Sequence();
        Assert.Throws<InvalidOperationException>(() => fresh.Append(running));
        // ArgumentException marks an argument that can never be accepted, here a loop count of -1
        // or the sequence itself, while InvalidOperationException marks one in the wrong state.
        Assert.Throws<ArgumentException>(() => fresh.Append(_runner.To(box.Get, box.Set, 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));

        var child = _runner.To(box.Get, box.Set, 1f, 1f);
        // Appending hands the child over at once: before anything has played, it can neither join
        // a second sequence nor change its delay.
        fresh.Append(child);
        Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
    }

    [Fact]
    public void Children_are_played_by_the_sequence_only()
    {
        var box = new Box();
        var child = _runner.To(box.Get, box.Set, 1f, 1f).SetEase(Ease.Linear);
        var seq = _runner.Sequence().AppendInterval(1f).Append(child);
        // The appended child no longer counts as an entry of the runner; only its sequence does.
        Assert.Equal(1, _runner.ActiveCount);
        Assert.Same(seq, child.Parent);

        _runner.Update(1.5f, 1.5f);
        Assert.Equal(0.5f, box.Value, 5);
        // The child's own clock starts at its place on the timeline, so 1.5 - 1 gives 0.5. An
        // extra update straight from the runner would push it further.
        Assert.Equal(0.5f, child.Elapsed, 5);
    }
}
