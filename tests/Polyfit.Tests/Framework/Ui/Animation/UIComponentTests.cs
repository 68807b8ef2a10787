/*
 * Checks the shake, pulse and twist effects of a UIComponent by stepping a UiTestHost frame by
 * frame and comparing the recorded positions, scales or angles with exact sequences. xUnit builds
 * a new instance for each test, so the host and the component start fresh, and Dispose releases
 * the host afterwards. A tween of 0.25 seconds spans two frames, which is why the expected arrays
 * hold a halfway value before each end value.
 */
using System.Numerics;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;

namespace Polyfit.Tests.Framework.Ui.Animation;

public sealed class UIComponentTests : IDisposable
{
    private readonly UiTestHost host = new();
    private readonly UIComponent ui;

    public UIComponentTests() => ui = UiTestHost.Obj("effects").AddComponent<UIComponent>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Shake_ThreeTimes_MovesLeftRightLeftThenBackToTheOrigin()
    {
        ui.RectT.AnchoredPosition = new Vector2(40f, 7f);

        // The swings go 40 to 30, 30 to 50 and 50 to 30, then a fourth tween returns to 40. That
        // takes eight frames, so the ninth sample shows that it rests there.
        ui.Shake(40f, 3, 10f, 0.25f);
        Assert.True(ui.IsShaking);

        // Each step is a two-frame tween from where the last one ended.
        var xs = host.Record(9, () => ui.RectT.AnchoredPosition.X);

        Assert.Equal([35f, 30f, 40f, 50f, 40f, 30f, 35f, 40f, 40f], xs);
        Assert.Equal(7f, ui.RectT.AnchoredPosition.Y);
        Assert.False(ui.IsShaking);
    }

    [Fact]
    public void Pulse_TwiceGrowsAndShrinksBothAxesTogether()
    {
        ui.Pulse(Vector2.One, 2, 1.5f, 0.5f);

        var xs = host.Record(8, () => ui.RectT.LocalScale.X);

        Assert.Equal([1.25f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.25f, 1f], xs);
        Assert.Equal(1f, ui.RectT.LocalScale.Y);
        Assert.False(ui.IsPulsing);
    }

    [Fact]
    public void SecondPulse_WhileOneRuns_StopsTheFirstAndStartsOverFromTheFirstStep()
    {
        ui.Pulse(Vector2.One, 1, 1.5f, 0.5f);
        // Three frames take the scale through 1.25 and 1.5 to 1.25, halfway down the shrink step.
        host.Step(3);
        Assert.Equal(1.25f, ui.RectT.LocalScale.X);

        ui.Pulse(Vector2.One, 1, 1.5f, 0.5f);
        var ys = host.Record(6, () => ui.RectT.LocalScale.Y);

        // Growing again from 1.25, then one shrink; the first routine's shrink step never lands.
        Assert.Equal([1.375f, 1.5f, 1.25f, 1f, 1f, 1f], ys);
    }

    [Fact]
    public void Twist_SwingsBetweenTheForcesAndReturnsToZero()
    {
        // The first step goes to -10, the two swings to 10 and back to -10, and a last step
        // returns to 0.
        ui.Twist(2, 10f, 0.25f);

        var angles = host.Record(8, () => ui.RectT.Rotation);

        Assert.Equal([-5f, -10f, 0f, 10f, 0f, -10f, -5f, 0f], angles);
        Assert.False(ui.IsTwisting);
    }

    [Fact]
    public void Twist_WithoutSwings_ReturnsFromWhereTheFirstStepLeftIt()
    {
        ui.Twist(0, 10f, 0.25f);

        Assert.Equal([-5f, -10f, -5f, 0f], host.Record(4, () => ui.RectT.Rotation));
    }

    [Fact]
    public void Effects_StopWhenTheObjectIsDeactivated()
    {
        ui.Shake(0f, 4, 10f, 0.25f);
        // Two frames end the first step at -10, and the step to 10 is then under way, which is why
        // X comes to rest at 10.
        host.Step(2);
        ui.SceneObject.SetActive(false);
        host.Step(4);
        ui.SceneObject.SetActive(true);

        host.Step(8);

        // The step already under way finishes; the routine's later steps never come.
        Assert.False(ui.IsShaking);
        Assert.Equal(10f, ui.RectT.AnchoredPosition.X);
    }

    [Fact]
    public void CG_AddsAGroupOnceAndThenReturnsTheSameOne()
    {
        var group = ui.CG;

        Assert.Same(group, ui.CG);
        Assert.Single(ui.SceneObject.GetComponents<GroupFade>());
        Assert.True(group.BlocksInput);
    }

    [Fact]
    public void AnimationBehaviourShake_DoesNothing()
    {
        var behaviour = UiTestHost.Obj().AddComponent<UIAnimationBehaviour>();

        behaviour.Shake();
        host.Step(4);

        Assert.Equal(Vector2.Zero, behaviour.RectT.AnchoredPosition);
        Assert.Empty(behaviour.SceneObject.GetComponents<UIAnimation>());
    }
}
