/*
 * Checks how the balls of a running game are packed into a save record and unpacked again. Capture
 * fills the parallel lists lv, pos and vel, in which one index stands for one ball, and rounds
 * velocities on the way. Restore allows for a damaged record: it leaves out balls that can't
 * belong in the box, counts them in Skipped and pulls the single numbers back into range. The
 * restoring tests share one box, given by Lower and Upper, and one radius rule.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Game.Rules;

namespace Vimbledrop.Tests.Game.Rules;

public class SaveRecordTests
{
    private static readonly Vector2 Lower = new(-4, -6), Upper = new(4, 7);

    /// <summary>
    /// Gives level 1 a radius of 0.25 and level 5 one of 0.45; the overlap and grid tests below
    /// depend on these sizes.
    /// </summary>
    private static float Radius(int level) => 0.2f + 0.05f * level;

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 0.125 goes down to the even 0.12
    /// and 0.375 up to the even 0.38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(-0.125f, -0.12f)]
    [InlineData(1.234f, 1.23f)]
    [InlineData(0f, 0f)]
    public void Velocities_are_stored_to_two_decimals_halves_to_even(float v, float stored)
    {
        Assert.Equal(stored, SaveRecord.RoundVelocity(v));
    }

    private static SavedBall Ball(int level, float x, float y = -5, float vx = 0, float vy = 0) => new(level, new Vector2(x, y), new Vector2(vx, vy));

    [Fact]
    public void A_capture_holds_every_ball_in_order_and_the_waiting_levels()
    {
        var record = new GameData.SaveData();
        SaveRecord.Capture(record, [Ball(3, -1, vx: 0.125f), Ball(1, 2, vy: -0.375f)], curLv: 2, nxtLv: 4, currentDropped: false, maxLv: 3);
        Assert.Equal([3, 1], record.lv);
        Assert.Equal([new Vector2(-1, -5), new Vector2(2, -5)], record.pos);
        Assert.Equal([new Vector2(0.12f, 0), new Vector2(0, -0.38f)], record.vel);
        Assert.Equal((2, 4, 3), (record.curLv, record.nxtLv, record.maxLv));
    }

    [Fact]
    public void A_second_capture_replaces_the_first_and_an_empty_field_keeps_its_levels()
    {
        var record = new GameData.SaveData();
        SaveRecord.Capture(record, Enumerable.Range(0, 5).Select(i => Ball(1, i)), 1, 1, false, 1);
        // Fewer balls than before, so entries left over from the first capture would show in the
        // counts.
        SaveRecord.Capture(record, Enumerable.Range(0, 3).Select(i => Ball(1, i)), 1, 1, false, 1);
        Assert.Equal((3, 3, 3), (record.lv.Count, record.pos.Count, record.vel.Count));
        SaveRecord.Capture(record, [], curLv: 5, nxtLv: 2, currentDropped: false, maxLv: 7);
        Assert.Empty(record.lv);
        Assert.Equal((5, 2, 7), (record.curLv, record.nxtLv, record.maxLv));
    }

    [Fact]
    public void Just_after_a_release_both_waiting_levels_are_the_previews()
    {
        var record = new GameData.SaveData();
        // With currentDropped set, curLv 2 is the ball already in the box, so the preview 4 takes
        // its place.
        SaveRecord.Capture(record, [Ball(2, 0)], curLv: 2, nxtLv: 4, currentDropped: true, maxLv: 2);
        Assert.Equal((4, 4), (record.curLv, record.nxtLv));
        Assert.Single(record.lv); // the dropped ball is in the box once
    }

    [Fact]
    public void A_ball_no_number_can_place_is_left_out_and_a_speed_no_number_holds_is_stored_as_zero()
    {
        var record = new GameData.SaveData();
        SaveRecord.Capture(record, [Ball(1, float.PositiveInfinity), Ball(2, 0, vx: float.MaxValue), Ball(3, 1)], 1, 1, false, 3);
        Assert.Equal([2, 3], record.lv);
        // The ball with the infinite position is gone, so index 0 is the level 2 ball, kept with
        // its speed zeroed.
        Assert.Equal(Vector2.Zero, record.vel[0]);
    }

    [Fact]
    public void Restoring_keeps_what_the_box_can_hold_and_stops_at_the_shortest_list()
    {
        var record = new GameData.SaveData
        {
            lv = [1, 0, 12, 3, 4, 5, 6],
            pos = [new(0, 0), new(0, 0), new(0, 0), new(9, 0), new(0, float.NaN), new(1, 1), new(2, 2)],
            vel = [new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(0, 0), new(0, 60)],
            curLv = 0,
            nxtLv = 3,
            maxLv = 40,
            score = -5,
            hammerUsed = -1,
        };
        var r = SaveRecord.Restore(record, Lower, Upper, Radius);
        // Levels 0 and 12, a ball beside the box, one that is not a number and one far too fast are left out;
        // the seventh has no velocity.
        Assert.Equal([1], r.Balls.Select(b => b.Level));
        // Five, not six: the walk ends where vel does, so the seventh entry isn't counted as
        // skipped.
        Assert.Equal(5, r.Skipped);
        Assert.Equal((1, 3, 12, 0, 0), (r.CurLv, r.NxtLv, r.MaxLv, r.Score, r.HammerUsed));
    }

    [Fact]
    public void Restoring_brings_back_at_most_four_hundred_balls()
    {
        var many = Enumerable.Range(0, 1000).ToList();
        // The grid spacing of 0.3 is above the radius of 0.25, so neighbours overlap without
        // counting as damaged and the cap alone removes 1000 − 400 = 600.
        var record = new GameData.SaveData
        {
            lv = many.Select(_ => 1).ToList(),
            pos = many.Select(i => new Vector2(-3.9f + i % 25 * 0.3f, -5.9f + i / 25 * 0.3f)).ToList(),
            vel = many.Select(_ => Vector2.Zero).ToList(),
            score = 3,
        };
        var r = SaveRecord.Restore(record, Lower, Upper, Radius);
        Assert.Equal(SaveRecord.MAX_SAVED_BALLS, r.Balls.Count);
        Assert.Equal(600, r.Skipped);
        Assert.True(SaveRecord.IsGameInProgress(record));
        Assert.False(SaveRecord.IsGameInProgress(new GameData.SaveData()));
    }

    [Fact]
    public void A_ball_deep_inside_one_kept_before_it_is_dropped_as_damaged()
    {
        var record = new GameData.SaveData
        {
            // Radii 0.25 (level 1) and 0.45 (level 5): 0.2 apart is inside the smaller one, 0.3 is not.
            lv = [5, 1, 1],
            pos = [new(0, 0), new(0.2f, 0), new(-0.3f, 0)],
            vel = [new(0, 0), new(0, 0), new(0, 0)],
        };
        var r = SaveRecord.Restore(record, Lower, Upper, Radius);
        Assert.Equal([5, 1], r.Balls.Select(b => b.Level));
        // The one dropped ball is counted in both totals.
        Assert.Equal((1, 1), (r.Skipped, r.Overlapping));
    }
}
