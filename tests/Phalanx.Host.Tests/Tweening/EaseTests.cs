/*
 * Checks the easing functions against known values: a table run through Eases.Evaluate at a
 * quarter, three quarters and both ends, then direct calls to the back and elastic curves with
 * their extra shape argument. Most comparisons round to five decimals, while those without a
 * precision argument demand exact equality.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Host.Tests.Tweening;

public class EaseTests
{
    // Expected values come from the textbook curves (default overshoot 1.70158, period 0.3), worked out
    // apart from the code. Quarter points, because every in-out curve passes
    // 0.5 at the middle, as a linear stand-in would.
    [Theory]
    [InlineData(Ease.QuadIn, 0.0625000f, 0.5625000f)]
    [InlineData(Ease.QuadOut, 0.4375000f, 0.9375000f)]
    [InlineData(Ease.QuadInOut, 0.1250000f, 0.8750000f)]
    [InlineData(Ease.CubicIn, 0.0156250f, 0.4218750f)]
    [InlineData(Ease.CubicOut, 0.5781250f, 0.9843750f)]
    [InlineData(Ease.CubicInOut, 0.0625000f, 0.9375000f)]
    [InlineData(Ease.QuartIn, 0.0039062f, 0.3164062f)]
    [InlineData(Ease.QuartOut, 0.6835938f, 0.9960938f)]
    [InlineData(Ease.QuartInOut, 0.0312500f, 0.9687500f)]
    [InlineData(Ease.QuintIn, 0.0009766f, 0.2373047f)]
    [InlineData(Ease.QuintOut, 0.7626953f, 0.9990234f)]
    [InlineData(Ease.QuintInOut, 0.0156250f, 0.9843750f)]
    [InlineData(Ease.SinIn, 0.0761205f, 0.6173166f)]
    [InlineData(Ease.SinOut, 0.3826834f, 0.9238795f)]
    [InlineData(Ease.SinInOut, 0.1464466f, 0.8535534f)]
    [InlineData(Ease.ExpoIn, 0.0045243f, 0.1757767f)]
    [InlineData(Ease.ExpoOut, 0.8232233f, 0.9944757f)]
    [InlineData(Ease.ExpoInOut, 0.0156250f, 0.9843750f)]
    [InlineData(Ease.CircIn, 0.0317542f, 0.3385622f)]
    [InlineData(Ease.CircOut, 0.6614378f, 0.9682458f)]
    [InlineData(Ease.CircInOut, 0.0669873f, 0.9330127f)]
    [InlineData(Ease.BackIn, -0.0641366f, 0.1825903f)]
    [InlineData(Ease.BackOut, 0.8174097f, 1.0641366f)]
    [InlineData(Ease.BackInOut, -0.0438488f, 1.0438487f)]
    [InlineData(Ease.ElasticIn, -0.0055243f, 0.0883883f)]
    [InlineData(Ease.ElasticOut, 0.9116117f, 1.0055243f)]
    [InlineData(Ease.ElasticInOut, -0.0078125f, 1.0078125f)]
    [InlineData(Ease.BounceOut, 0.4726563f, 0.9726563f)]
    public void Each_curve_has_its_own_shape_between_the_ends(Ease ease, float atQuarter, float atThreeQuarters)
    {
        Assert.Equal(atQuarter, Eases.Evaluate(ease, 0.25f), 5);
        Assert.Equal(atThreeQuarters, Eases.Evaluate(ease, 0.75f), 5);
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        // ExpoIn is the exception at the end because its curve is 2^(10(p-1)) - 0.001, which gives
        // 0.999 at 1. The same offset is in its table row: 2^-7.5 is 0.0055243, less 0.001 is
        // 0.0045243.
        Assert.Equal(ease == Ease.ExpoIn ? 0.999f : 1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Back_in_with_a_large_overshoot_first_runs_backwards_and_ends_exactly_at_one()
    {
        // With overshoot s the curve is p²((s+1)p - s), so here 0.04 × (3 × 0.2 - 2) = -0.056.
        Assert.Equal(-0.056f, Eases.BackIn(0.2f, 2f), 5);
        Assert.Equal(1f, Eases.BackIn(1f, 2f));
    }

    [Fact]
    public void Elastic_in_out_stands_in_its_default_period_for_zero()
    {
        // A period of zero means 0.45 in this direct call, not the 0.3 used for the table above.
        // The points lie on both sides of the middle, since an in-out curve works out its two
        // halves separately.
        foreach (var p in new[] { 0.1f, 0.3f, 0.6f, 0.9f })
            Assert.Equal(Eases.ElasticInOut(p, 0.45f), Eases.ElasticInOut(p, 0f));
    }
}
