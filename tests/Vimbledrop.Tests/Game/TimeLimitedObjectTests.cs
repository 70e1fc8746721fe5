/*
 * Checks that a time-limited object turns its target on or off by comparing the clock's date with
 * a period of months and days that has no year. The tests replace the component's clock before the
 * first frame, run frames and read the target's active state. The period type's own operators are
 * pinned separately.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class TimeLimitedObjectTests
{
    /// <summary>
    /// A start later in the year than the end makes the period run over New Year: with 12/1 to
    /// 2/28, 1/15 is shown and 3/15 is not. Days in the edge months do not count, so 10/1 is inside
    /// 10/25 to 11/5.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 2, 28, 12, 25, true)]
    [InlineData(12, 1, 2, 28, 1, 15, true)]
    [InlineData(12, 1, 2, 28, 3, 15, false)]
    [InlineData(10, 25, 11, 5, 10, 1, true)]
    [InlineData(10, 25, 11, 5, 11, 30, true)]
    [InlineData(10, 25, 11, 5, 12, 1, false)]
    [InlineData(12, 20, 12, 10, 6, 1, true)]
    public void A_time_limited_object_shows_in_whole_months_of_its_period(int sm, int sd, int em, int ed, int m, int d, bool shown)
    {
        using var world = new EngineWorld();
        var holder = new GameObject("holder");
        var target = new GameObject("target");
        var t = holder.AddComponent<TimeLimitedObject>(x =>
        {
            x.start = new Period(sm, sd);
            x.end = new Period(em, ed);
            x.target = target;
            x.Clock = () => new DateTime(2026, m, d);
        });
        world.Frames(1);
        Assert.Equal(shown, target.activeSelf);
        Assert.True(t.isStart);
    }

    [Fact]
    public void Returning_to_the_app_on_another_day_looks_again()
    {
        using var world = new EngineWorld();
        var day = new DateTime(2026, 12, 25);
        var target = new GameObject("target");
        new GameObject("holder").AddComponent<TimeLimitedObject>(x =>
        {
            x.start = new Period(12, 1);
            x.end = new Period(2, 28);
            x.target = target;
            // The lambda reads the captured variable at each call, so assigning day later moves
            // the component's clock.
            x.Clock = () => day;
        });
        world.Frames(1);
        Assert.True(target.activeSelf);
        day = new DateTime(2027, 3, 15);
        // Losing the focus must not trigger the check; only the return does.
        world.Host.Input.Focus(false);
        world.Frames(1);
        Assert.True(target.activeSelf);
        world.Host.Input.Focus(true);
        world.Frames(1);
        Assert.False(target.activeSelf);
    }

    [Fact]
    public void Periods_compare_days_strictly_and_months_loosely()
    {
        Assert.True(new Period(3, 15) < new Period(3, 16));
        Assert.False(new Period(3, 15) > new Period(3, 15));
        // The "or equal" operators accept any two days of one month, so both directions hold for
        // 3/1 and 3/31.
        Assert.True(new Period(3, 31) <= new Period(3, 1));
        Assert.True(new Period(3, 1) >= new Period(3, 31));
        Assert.Equal("{3, 15}", new Period(3, 15).ToString());
    }
}
