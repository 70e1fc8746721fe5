/*
 * Pins down the shape of the ease curves through properties rather than stored tables. All eases
 * must run from 0 to 1, Out curves must mirror their In partner, and InOut curves must be
 * symmetric about their middle. A few exact values, the overshoot of the Back curves and the
 * handling of input outside the range complete the picture.
 */
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class EaseFunctionsTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the cases from the enum itself, so a newly added ease is tested at its ends
        // without touching this class.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Starts_at_zero_and_ends_at_one_without_jumping(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 6);
        // The curve approaches its ends continuously (a pinned end must not hide a wrong formula).
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_is_in_played_backwards(Ease inEase, Ease outEase)
    {
        // For the quad pair at t = 0.25, 1 - 0.75 * 0.75 gives 0.4375, which is also what OutQuad
        // must return there.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_is_half_way_at_half_time_and_point_symmetric(Ease ease)
    {
        Assert.Equal(0.5f, EaseFunctions.Evaluate(ease, 0.5f), 5);
        // Only the first half is walked, because each step also checks its mirror point 1 - t in
        // the second half.
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(1f - EaseFunctions.Evaluate(ease, t), EaseFunctions.Evaluate(ease, 1f - t), 4);
    }

    [Fact]
    public void Back_eases_overshoot_and_quad_does_not()
    {
        // Starting the extremes at 0 means a curve that never leaves the range below zero keeps
        // inBackLow at 0 and fails its check.
        float outBackPeak = 0f, inBackLow = 0f, outQuadPeak = 0f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            outBackPeak = MathF.Max(outBackPeak, EaseFunctions.Evaluate(Ease.OutBack, t));
            inBackLow = MathF.Min(inBackLow, EaseFunctions.Evaluate(Ease.InBack, t));
            outQuadPeak = MathF.Max(outQuadPeak, EaseFunctions.Evaluate(Ease.OutQuad, t));
        }
        // The classic overshoot constant peaks about 10% past the end.
        Assert.InRange(outBackPeak, 1.09f, 1.11f);
        // InBack mirrors OutBack, so it dips below the start by the same tenth.
        Assert.InRange(inBackLow, -0.11f, -0.09f);
        Assert.True(outQuadPeak <= 1f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.Flash, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, 2f / 3f, 0f)]
    public void Known_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Input_outside_zero_to_one_is_clamped()
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.OutQuad, -2f));
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.OutQuad, 3f));
        // NaN fails every ordered comparison, so a plain minimum and maximum check would let it
        // through; the result must still be 0.
        Assert.Equal(0f, EaseFunctions.Evaluate(Ease.OutQuad, float.NaN));
    }
}
