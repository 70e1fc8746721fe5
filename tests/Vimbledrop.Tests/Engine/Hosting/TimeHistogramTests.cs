/*
 * Checks the percentiles, count and clearing of TimeHistogram with known samples in milliseconds.
 * Percentiles may be about two percent off because values are grouped in buckets, so most checks
 * use a range rather than an exact number.
 */
using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Tests.Engine.Hosting;

public sealed class TimeHistogramTests
{
    [Theory]
    [InlineData(50.0, 0.5)]
    [InlineData(99.0, 0.99)]
    [InlineData(100.0, 1.0)]
    [InlineData(1.0, 0.01)]
    public void Percentiles_of_an_even_spread_are_within_two_percent(double p, double expectedMs)
    {
        var h = new TimeHistogram();
        // The i-th smallest sample is i/1000, so percentile p should be near p/100: p = 50 gives
        // 0.5, accepted from 0.49 to 0.51.
        for (int i = 1; i <= 1000; i++) h.Add(i / 1000.0); // 0.001 .. 1 ms
        Assert.InRange(h.Percentile(p), expectedMs * 0.98, expectedMs * 1.02);
    }

    [Fact]
    public void A_few_slow_frames_show_in_the_p99_not_the_median()
    {
        var h = new TimeHistogram();
        for (int i = 0; i < 985; i++) h.Add(2.0);
        for (int i = 0; i < 15; i++) h.Add(40.0);
        Assert.InRange(h.Percentile(50), 1.96, 2.04);
        // Of 1000 samples the 99th percentile is about the 990th, which lies past the 985 fast
        // ones. The upper bound is exactly 40: an answer must not exceed the largest sample.
        Assert.InRange(h.Percentile(99), 39.2, 40.0);
        Assert.Equal(40.0, h.Percentile(100));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-3.0)]
    [InlineData(1e9)]
    public void Values_outside_the_range_land_in_the_end_buckets(double ms)
    {
        var h = new TimeHistogram();
        h.Add(ms);
        Assert.Equal(1, h.Count);
        // For 0 and -3 the limit is 0.001 ms; for 1e9 it is the sample itself.
        Assert.True(h.Percentile(50) <= Math.Max(ms, 0.001));
    }

    [Fact]
    public void Empty_and_cleared_histograms_answer_zero()
    {
        var h = new TimeHistogram();
        Assert.Equal(0, h.Percentile(99));
        h.Add(5);
        h.Clear();
        Assert.Equal(0, h.Count);
        Assert.Equal(0, h.Percentile(99));
        h.Add(1);
        Assert.InRange(h.Percentile(99), 0.98, 1.0);
    }
}
