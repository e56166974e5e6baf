/*
 * Checks what AnimationCurve.Evaluate returns on its keys, between them and outside their range,
 * for curves built from keyframes and from the Linear and EaseInOut factories. Expected values are
 * worked out by hand and mostly compared to five decimals.
 */
using Lapyard.Platform.Tweens;

namespace Lapyard.Tests.platform;

public class AnimationCurveTests
{
    // Out of order on purpose: the curve sorts its keys.
    static readonly AnimationCurve Falloff = new(
        new Keyframe(2f, 1f),
        new Keyframe(0f, 10f, 0f, -4f),
        new Keyframe(1f, 4f, -4f, -3f));

    /// <summary>
    /// Times before the first key give its value, 10, and times after the last give 1. NaN is
    /// neither before nor after a key, and is pinned to the first value.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 1f)]
    [InlineData(-5f, 10f)]
    [InlineData(float.NegativeInfinity, 10f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(2.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ACurvePassesThroughItsKeysAndHoldsItsEndsOutside(float time, float expected) =>
        Assert.Equal(expected, Falloff.Evaluate(time), 5);

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.9f, 9f)]
    public void ALinearCurveIsAStraightLineBetweenItsKeys(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(time), 5);

    [Fact]
    public void TangentsShapeTheCurveBetweenKeys()
    {
        // Equal values: only the tangents lift the middle; Hermite gives (out - in) * span / 8 there.
        var bump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 0f, -2f, 0f));
        // Out tangent 2, in tangent -2, span 2: (2 + 2) * 2 / 8 = 1.
        Assert.Equal(1f, bump.Evaluate(1f), 5);

        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // 3 * 0.04 - 2 * 0.008 = 0.104.
        Assert.Equal(0.104f, ease.Evaluate(0.2f), 5); // smoothstep: 3t² − 2t³
    }

    [Fact]
    public void AnInfiniteTangentHoldsTheLeftValueUntilTheNextKey()
    {
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        // Compared exactly, as a held value involves no interpolation.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(3f));
    }
}
