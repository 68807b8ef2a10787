/*
 * Checks cubic curve evaluation at known times: flat and linear tangents, clamping past the end
 * keys, overshoot, steps and a curve with no keys.
 */
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Tests.Basics;

public class AnimationCurveTests
{
    public static TheoryData<float, float> EaseInOutCases => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.25f, 0.15625f }, { 0.5f, 0.5f }, { 0.75f, 0.84375f }, { 1f, 1f }, { 2f, 1f },
    };

    /// <summary>
    /// Flat end tangents reduce the cubic to 3t² − 2t³, so t = 0.25 gives 0.1875 − 0.03125 =
    /// 0.15625; the times −1 and 2 take the nearest end key's value.
    /// </summary>
    [Theory]
    [MemberData(nameof(EaseInOutCases))]
    public void FlatTangentsGiveSmoothstep_AndClampOutside(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(3f, 3f)]
    public void LinearTangentsInterpolateLinearlyBetweenSeveralKeys(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 1), new Keyframe(2, 3, 1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void OvershootingTangents_AndSteps()
    {
        var overshoot = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        Assert.True(overshoot.Evaluate(0.5f) > 0.9f); // 0.5 + 4·0.125
        // An infinite out tangent holds the left key's value until the next key's exact time, so
        // 0.99 still reads 0.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }
}
