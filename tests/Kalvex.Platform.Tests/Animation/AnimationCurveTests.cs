/*
 * Checks how AnimationCurve turns keys into values: smooth segments shaped by tangents, held
 * steps, straight lines, presets, jumps and an empty curve. Evaluate gives the interpolated value
 * and StepValue the value of the last key reached. A Keyframe takes time, value, incoming tangent
 * and outgoing tangent, in that order, and outside its keys a curve keeps the value of the nearest
 * end.
 */
using Kalvex.Tests;
using Kalvex.Platform.Animation;

namespace Kalvex.Platform.Tests.Animation;

public class AnimationCurveTests
{
    // Keys (0, 0) and (2, 4) with the tangents given.
    [Theory]
    [InlineData(2f, 2f, 1f, 2f)]        // tangents on the straight line: linear
    [InlineData(2f, 2f, 0.5f, 1f)]
    [InlineData(0f, 0f, 1f, 2f)]        // flat ends: the middle is still half-way ...
    [InlineData(0f, 0f, 0.5f, 0.625f)]  // ... but the start is slow (4 * (3s^2 - 2s^3) at s = 1/4)
    [InlineData(4f, 0f, 0.5f, 1.75f)]   // leaves steeply, arrives flat
    [InlineData(0f, 0f, -1f, 0f)]       // before the first key: its value
    [InlineData(0f, 0f, 5f, 4f)]        // after the last key: its value
    public void HermiteSegmentsFollowTheTangents(float outTangent, float inTangent, float time, float expected)
    {
        // Tangents are slopes per second, so they count times the segment's length of 2. For (4,
        // 0) at 0.5, s is 1/4: the values give 4 * 0.15625 = 0.625, the outgoing tangent adds 2 *
        // 4 * 0.140625 = 1.125, and the sum is 1.75.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, outTangent), new Keyframe(2, 4, inTangent, 0));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(3f, 0f)]
    public void AnInfiniteTangentHoldsTheKeyUntilTheNext(float time, float expected)
    {
        // An infinite slope cannot go through the smooth formula, so such a segment has to be
        // handled as a step. At exactly 1 s the new key already counts.
        var curve = new AnimationCurve(
            new Keyframe(0, 0, 0, float.PositiveInfinity),
            new Keyframe(1, 1, float.PositiveInfinity, float.PositiveInfinity),
            new Keyframe(2, 0, float.PositiveInfinity, 0));
        Assert.Equal(expected, curve.Evaluate(time), 1e-6f);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(9f, 0f)]
    public void StraightCurvesJoinTheKeysByLines(float time, float expected)
    {
        // Given out of order; the curve sorts them.
        var curve = AnimationCurve.Straight((1, 2), (0, 0), (2, 1), (3, 0));
        Assert.Equal(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void PresetsRunBetweenTheirEnds()
    {
        var linear = AnimationCurve.Linear(1, 10, 3, 20);
        var ease = AnimationCurve.EaseInOut(1, 10, 3, 20);
        Assert.Equal(12.5f, linear.Evaluate(1.5f), 1e-4f);
        Assert.Equal(15f, ease.Evaluate(2f), 1e-4f);
        // At a quarter of the way the line stands at 12.5, and an eased curve must still be below
        // it.
        Assert.True(ease.Evaluate(1.5f) < 12.5f, "ease-in-out starts slower than a line");
        Assert.Equal(20f, ease.Evaluate(100f));
        Assert.Equal(3f, AnimationCurve.Constant(3).Evaluate(-7f));
        // A curve without keys gives 0 rather than failing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void KeysAtTheSameTimeMakeAJump()
    {
        // The two keys at 1 s must stay in the order given: the first ends the segment before the
        // jump, the second rules from 1 s on. Swapped, the value at 0.99 would already be close to
        // 5.
        var curve = AnimationCurve.Straight((0, 0), (1, 0), (1, 5), (2, 5));
        Assert.Equal(0f, curve.Evaluate(0.99f), 1e-5f);
        Assert.Equal(5f, curve.Evaluate(1f), 1e-5f);
        Assert.Equal(0f, curve.StepValue(0.99f));
        Assert.Equal(5f, curve.StepValue(1f));
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var curve = AnimationCurve.Straight((0, 0), (1, 2), (2, 1), (3, 0));
        var sum = 0f;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // The samples run from 0 to 3.996 s, so they cross all segments and also the stretch
            // after the last key at 3 s.
            for (var i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.004f) + curve.StepValue(i * 0.004f);
        }));
        Assert.True(sum > 0);
    }
}
