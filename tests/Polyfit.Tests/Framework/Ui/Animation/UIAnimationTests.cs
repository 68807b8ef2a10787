/*
 * Checks UIAnimation, the component that moves one property of a scene object over time. A tween
 * is made by a factory method or added as a component, started with Play, and advanced by stepping
 * the test host; the tests compare the property frame by frame. They cover reuse of a running
 * tween, loops, easing, start delays, removal at the end, and what happens when a needed curve or
 * component is missing.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using EngineColor = Polyfit.Engine.Basics.Color;

namespace Polyfit.Tests.Framework.Ui.Animation;

public sealed class UIAnimationTests : IDisposable
{
    /// <summary>
    /// One step is an eighth of a second: four steps take a 1 s tween halfway. Durations such as
    /// 0.5 and 0.25 therefore end exactly on a frame, and the values can be compared without
    /// rounding.
    /// </summary>
    private readonly UiTestHost host = new();

    public void Dispose() => host.Dispose();

    private float X(SceneObject o) => o.Rect.AnchoredPosition.X;

    /// <summary>
    /// A duration of zero does not finish inside Play: the end value, the callback and the removal
    /// of the component come together with the next frame.
    /// </summary>
    [Fact]
    public void ZeroDuration_ReachesTheEndOnTheFirstFrameThenFinishesAndRemovesItself()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionX(obj.Rect, 0f, 100f, 0f);
        var finished = 0;
        anim.OnAnimationFinished = o => { Assert.Same(obj, o); finished++; };
        anim.Play();
        Assert.Equal(0f, X(obj));

        host.Step();

        Assert.Equal(100f, X(obj));
        Assert.False(anim.IsPlaying);
        Assert.Equal(1, finished);
        Assert.Null(UIAnimation.GetAnimation(obj, UIAnimation.Type.PositionX));
    }

    /// <summary>
    /// Without a start value the tween begins at the current one. After half of the first run X is
    /// 25, and the remaining 75 over four frames gives steps of 18.75: 43.75, 62.5, 81.25, 100.
    /// </summary>
    [Fact]
    public void ToForm_OnAnObjectWithARunningTween_ReusesItAndRestartsFromTheCurrentValue()
    {
        var obj = UiTestHost.Obj();
        var first = UIAnimation.PositionX(obj.Rect, 50f, 1f);
        first.Play();
        host.Step(4);
        Assert.Equal(25f, X(obj));

        var second = UIAnimation.PositionX(obj.Rect, 100f, 0.5f);
        second.Play();

        Assert.Same(first, second);
        Assert.Single(obj.GetComponents<UIAnimation>());
        Assert.Equal([43.75f, 62.5f, 81.25f, 100f], host.Record(4, () => X(obj)));
    }

    /// <summary>
    /// Reuse goes by kind of tween, so a move and a scale on one object get a component each and do
    /// not replace one another.
    /// </summary>
    [Fact]
    public void TweensOfDifferentKinds_RunSideBySideOnOneObject()
    {
        var obj = UiTestHost.Obj();
        UIAnimation.PositionX(obj.Rect, 0f, 8f, 0.5f).Play();
        UIAnimation.ScaleY(obj.Rect, 1f, 2f, 0.5f).Play();

        host.Step(2);

        Assert.Equal(4f, X(obj));
        Assert.Equal(1.5f, obj.Rect.LocalScale.Y);
        Assert.Equal(2, obj.GetComponents<UIAnimation>().Count);
    }

    [Fact]
    public void ReverseLoop_AlternatesForeverWithoutFinishing()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionX(obj.Rect, 0f, 10f, 0.5f);
        anim.loopType = UIAnimation.LoopType.Reverse;
        var finished = 0;
        anim.OnAnimationFinished = _ => finished++;
        anim.Play();

        var values = host.Record(12, () => X(obj));

        // Each run takes four frames and the direction turns at its end, so the end values 10 and
        // 0 appear once per turn and are not held for an extra frame.
        Assert.Equal([2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f], values);
        Assert.Equal(0, finished);
        Assert.True(anim.IsPlaying);
        Assert.Same(anim, UIAnimation.GetAnimation(obj, UIAnimation.Type.PositionX));
    }

    /// <summary>
    /// A tween without a start value takes the current one again for each run. The second run
    /// therefore goes from 10 to 10 and shows no movement, though the tween is still playing.
    /// </summary>
    [Fact]
    public void RepeatLoop_OfAToTween_StaysAtTheEndAfterTheFirstRun()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionX(obj.Rect, 10f, 0.5f);
        anim.loopType = UIAnimation.LoopType.Repeat;
        anim.Play();

        Assert.Equal([2.5f, 5f, 7.5f, 10f, 10f, 10f, 10f, 10f], host.Record(8, () => X(obj)));
        Assert.True(anim.IsPlaying);
    }

    /// <summary>
    /// A fixed start value makes each run begin at 0 again. The run takes two frames and its first
    /// already shows 5, so 0 itself is never recorded.
    /// </summary>
    [Fact]
    public void RepeatLoop_OfAFromToTween_StartsOverEachRun()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionX(obj.Rect, 0f, 10f, 0.25f);
        anim.loopType = UIAnimation.LoopType.Repeat;
        anim.Play();

        Assert.Equal([5f, 10f, 5f, 10f, 5f, 10f], host.Record(6, () => X(obj)));
    }

    /// <summary>
    /// Expected progress at half time: the eased values are cubic, 0.5 x 0.5 x 0.5 = 0.125 for
    /// EaseIn and 1 - 0.125 = 0.875 for EaseOut. Custom gives the curve's middle key, 0.25.
    /// </summary>
    public static TheoryData<UIAnimation.Style, float> HalfTimeValues => new()
    {
        { UIAnimation.Style.Linear, 0.5f },
        { UIAnimation.Style.EaseIn, 0.125f },
        { UIAnimation.Style.EaseOut, 0.875f },
        { UIAnimation.Style.Custom, 0.25f },
    };

    [Theory]
    [MemberData(nameof(HalfTimeValues))]
    public void Style_AtHalfTime_GivesItsEasedValue(UIAnimation.Style style, float expected)
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionY(obj.Rect, 0f, 1f, 1f);
        anim.style = style;
        // Set for every style, which also shows that the built-in styles ignore a curve that is
        // present.
        anim.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f, 1f, 1f), new Keyframe(1f, 1f));
        anim.Play();

        host.Step(4);

        Assert.Equal(expected, obj.Rect.AnchoredPosition.Y, 5);
    }

    [Fact]
    public void CustomCurve_MayOvershootButTheLastFrameWritesItsValueAtOne()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.ScaleX(obj.Rect, 0f, 1f, 0.5f);
        anim.style = UIAnimation.Style.Custom;
        anim.animationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        anim.Play();

        var values = host.Record(5, () => obj.Rect.LocalScale.X);

        // Index 1 is the second frame, at half of the 0.5 s run, where the curve peaks at 1.2.
        // Index 3 is the final frame, and index 4 shows the value holding after the tween has
        // ended.
        Assert.Equal(1.2f, values[1], 5);
        Assert.Equal(1f, values[3]);
        Assert.Equal(1f, values[4]);
    }

    [Fact]
    public void Tweens_AdvanceByTheScaledTimeStep()
    {
        var obj = UiTestHost.Obj();
        // TimeScale is static, so it is set back to 1 below. At 0.5, four frames amount to a
        // quarter of a second, which moves the tween a quarter of the way: 25 of 100.
        Time.TimeScale = 0.5f;
        UIAnimation.PositionX(obj.Rect, 0f, 100f, 1f).Play();

        host.Step(4);

        Assert.Equal(25f, X(obj));
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// No step is made: Play itself must write the start value, turning the scale of 3 into 0
    /// before the first frame.
    /// </summary>
    [Fact]
    public void StartOnFirstFrame_AppliesTheStartValueWhenPlayed()
    {
        var obj = UiTestHost.Obj();
        obj.Rect.LocalScale = new Vector3(3f, 3f, 1f);
        var anim = UIAnimation.ScaleX(obj.Rect, 0f, 1f, 0.5f);
        anim.startOnFirstFrame = true;
        anim.Play();

        Assert.Equal(0f, obj.Rect.LocalScale.X);
    }

    /// <summary>
    /// Alpha needs a GroupFade to write to. The tween adds one when the object has none, lets input
    /// through it so that the object does not start blocking clicks, and takes it away again when
    /// it finishes.
    /// </summary>
    [Fact]
    public void AlphaTween_OnAnObjectWithoutAGroup_AddsOneThatLetsInputThroughAndRemovesItWhenDone()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.GetUIAnimation(obj, UIAnimation.Type.Alpha);
        anim.fromValue = 1f;
        anim.toValue = 0f;
        anim.duration = 0.25f;
        anim.DestroyOnFinish = true;
        anim.Play();

        // Kept in a variable now, because after the second step the object no longer has it and
        // its end could not be checked.
        var added = obj.GetComponent<GroupFade>();
        Assert.NotNull(added);
        Assert.False(added.BlocksInput);

        host.Step();
        Assert.Equal(0.5f, added.Alpha);
        host.Step();

        Assert.False(added.IsAlive);
        Assert.Null(obj.GetComponent<GroupFade>());
        Assert.Empty(obj.GetComponents<UIAnimation>());
        Assert.Empty(host.Logs.Errors);
    }

    [Fact]
    public void AlphaTween_OnAnExistingGroup_LeavesTheGroupInPlace()
    {
        var obj = UiTestHost.Obj();
        var group = obj.AddComponent<GroupFade>();
        UIAnimation.Alpha(group, 1f, 0f, 0.25f).Play();

        // One frame more than the 0.25 s run needs, to show that a group the tween did not add
        // also outlives its removal.
        host.Step(3);

        Assert.True(group.IsAlive);
        Assert.True(group.BlocksInput);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// The finished tween must already be out of reach when its callback runs. If the call in the
    /// callback got it back, the new run would be lost with the component's removal.
    /// </summary>
    [Fact]
    public void FinishCallback_AskingForTheSameKind_GetsAFreshTween()
    {
        var obj = UiTestHost.Obj();
        var first = UIAnimation.PositionX(obj.Rect, 0f, 10f, 0.125f);
        UIAnimation? second = null;
        first.OnAnimationFinished = _ =>
        {
            second = UIAnimation.PositionX(obj.Rect, 20f, 0.25f);
            second.Play();
        };
        first.Play();

        host.Step();

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The new tween starts from the 10 the first one ended on: halfway is 15, then 20.
        Assert.Equal([15f, 20f], host.Record(2, () => X(obj)));
    }

    [Fact]
    public void StartDelay_WaitsInGameTime_AndStopDuringTheDelayDoesNotCancelTheStart()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionX(obj.Rect, 0f, 10f, 0.25f);
        anim.startDelay = 0.25f;
        anim.Play();
        Assert.False(anim.IsPlaying);

        host.Step();
        // The tween is not playing yet, so Stop has nothing to halt and leaves the pending start
        // as it is.
        anim.Stop();

        // The delay ends in the second frame, after that frame's advance; the run then takes two frames.
        Assert.Equal([0f, 5f, 10f, 10f], host.Record(4, () => X(obj)));
        Assert.False(anim.IsPlaying);
    }

    /// <summary>
    /// The second Play comes after frame 1 and starts the two-frame delay afresh. A surviving first
    /// start would begin the run one frame too early.
    /// </summary>
    [Fact]
    public void PlayingAgainDuringTheDelay_ReplacesThePendingStart()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.PositionX(obj.Rect, 0f, 10f, 0.5f);
        anim.startDelay = 0.25f;
        anim.Play();
        host.Step();
        anim.Play();

        // Only the second start lands (after frame 3): no restart in the middle of the run.
        Assert.Equal([0f, 0f, 2.5f, 5f, 7.5f, 10f], host.Record(6, () => X(obj)));
    }

    [Fact]
    public void PlayOnStart_PlaysADesignersTweenWhenItFirstBecomesActive()
    {
        var obj = UiTestHost.Obj();
        // The object is inactive before the component is added, so the start cannot happen until
        // the fields are set and the object is switched on.
        obj.SetActive(false);
        var anim = obj.AddComponent<UIAnimation>();
        anim.type = UIAnimation.Type.RotationZ;
        anim.fromValue = 0f;
        anim.toValue = 90f;
        anim.duration = 0.5f;
        anim.playOnStart = true;
        host.Step();
        Assert.False(anim.IsPlaying);

        obj.SetActive(true);
        host.Step(2);

        Assert.Equal(45f, obj.Rect.Rotation);
    }

    /// <summary>
    /// The check for a curve comes before the start value is written: despite startOnFirstFrame the
    /// scale stays at 1, not 0.
    /// </summary>
    [Fact]
    public void CustomStyleWithoutACurve_LogsAndDoesNotStart()
    {
        var obj = UiTestHost.Obj("panel");
        var anim = UIAnimation.ScaleX(obj.Rect, 0f, 1f, 0.5f);
        anim.style = UIAnimation.Style.Custom;
        anim.startOnFirstFrame = true;

        anim.Play();
        host.Step(2);

        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, obj.Rect.LocalScale.X);
        var error = Assert.Single(host.Logs.Errors);
        Assert.StartsWith("[UIAnimation] Cannot play ScaleX animation on panel", error);
    }

    [Fact]
    public void CurveRemovedMidRun_StopsWithOneError()
    {
        var obj = UiTestHost.Obj();
        var anim = UIAnimation.ScaleX(obj.Rect, 0f, 1f, 1f);
        anim.style = UIAnimation.Style.Custom;
        anim.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        anim.Play();
        host.Step();

        anim.animationCurve = null;
        // Three frames without a curve but one error: the tween stops at the first such frame and
        // does not log again.
        host.Step(3);

        Assert.False(anim.IsPlaying);
        Assert.Single(host.Logs.Errors);
    }

    [Fact]
    public void ColorTween_WithoutAGraphic_LogsTheMissingPartAndDoesNotStart()
    {
        var obj = UiTestHost.Obj("label");
        var anim = UIAnimation.GetUIAnimation(obj, UIAnimation.Type.Color);
        anim.duration = 1f;

        anim.Play();

        Assert.False(anim.IsPlaying);
        var error = Assert.Single(host.Logs.Errors);
        Assert.StartsWith("[UIAnimation] Cannot play Color animation on label", error);
        // The message must also name the missing part, not just the tween and its object.
        Assert.Contains("graphic", error);
    }

    [Fact]
    public void ColorTween_BlendsChannelsAndClampsTheProgress()
    {
        var obj = UiTestHost.Obj();
        var graphic = obj.AddComponent<PlainGraphic>();
        var anim = UIAnimation.Color(graphic, new EngineColor(0f, 0f, 0f, 0f), new EngineColor(1f, 0.5f, 0f, 1f), 1f);
        anim.style = UIAnimation.Style.Custom;
        // The curve runs up to 2, so after one frame the progress is 0.125 x 2 = 0.25 and each
        // channel is a quarter of its end value.
        anim.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        anim.Play();

        host.Step();
        Assert.Equal(new EngineColor(0.25f, 0.125f, 0f, 0.25f), graphic.color);

        // At t = 0.625 the curve gives 1.25; the blend stops at the end colour.
        host.Step(4);
        Assert.Equal(new EngineColor(1f, 0.5f, 0f, 1f), graphic.color);
    }

    /// <summary>
    /// Each name picks a branch in the test below: a colour tween on a graphic or an alpha tween on
    /// a group.
    /// </summary>
    public static TheoryData<string> VanishingParts => new() { "graphic", "group" };

    [Theory]
    [MemberData(nameof(VanishingParts))]
    public void TargetPartDestroyedMidRun_StopsWithALoggedErrorAndNoException(string part)
    {
        var obj = UiTestHost.Obj("fading");
        Component target;
        UIAnimation anim;
        if (part == "graphic")
        {
            var graphic = obj.AddComponent<PlainGraphic>();
            target = graphic;
            anim = UIAnimation.Color(graphic, EngineColor.Black, EngineColor.White, 1f);
        }
        else
        {
            var group = obj.AddComponent<GroupFade>();
            target = group;
            anim = UIAnimation.Alpha(group, 0f, 1f, 1f);
        }

        anim.Play();
        host.Step();
        // Destroyed between two frames, so the tween finds its target gone while it runs. The
        // object itself stays alive, and its name must appear in the error.
        target.Destroy();
        host.Step(4);

        Assert.False(anim.IsPlaying);
        var error = Assert.Single(host.Logs.Errors);
        Assert.StartsWith("[UIAnimation]", error);
        Assert.Contains("fading", error);
    }

    [Fact]
    public void IdOperations_VisitTheObjectsTweensInComponentOrder()
    {
        var obj = UiTestHost.Obj();
        var a = Designer(obj, "intro", UIAnimation.Type.PositionX, 10f);
        var b = Designer(obj, "outro", UIAnimation.Type.PositionY, 10f);
        var c = Designer(obj, "intro", UIAnimation.Type.ScaleX, 3f);

        // The result follows the order in which the components were added and skips the tween in
        // between with another id.
        Assert.Equal([a, c], UIAnimation.GetAnimationsById(obj, "intro"));
        Assert.Same(b, UIAnimation.GetAnimation(obj, UIAnimation.Type.PositionY));

        UIAnimation.PlayAllById(obj, "intro");
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.True(c.IsPlaying);

        UIAnimation.StopAllById(obj, "intro");
        Assert.False(a.IsPlaying || c.IsPlaying);
    }

    /// <summary>
    /// A factory call takes over a tween of the same kind already on the object. It sets the new
    /// target value and DestroyOnFinish, but leaves the id and loop type as they were placed.
    /// </summary>
    [Fact]
    public void GetUIAnimation_ReturnsADesignersTweenWithItsOwnSettings()
    {
        var obj = UiTestHost.Obj();
        var placed = Designer(obj, "wobble", UIAnimation.Type.Width, 200f);
        placed.loopType = UIAnimation.LoopType.Reverse;

        var got = UIAnimation.Width(obj.Rect, 300f, 1f);

        Assert.Same(placed, got);
        Assert.Equal("wobble", got.id);
        Assert.Equal(UIAnimation.LoopType.Reverse, got.loopType);
        Assert.Equal(300f, got.toValue);
        Assert.True(got.DestroyOnFinish);
    }

    [Fact]
    public void DestroyAllAnimations_StopsEveryTweenAtOnceAndRemovesThemAtTheEndOfTheFrame()
    {
        var obj = UiTestHost.Obj();
        UIAnimation.PositionX(obj.Rect, 0f, 10f, 1f).Play();
        UIAnimation.Height(obj.Rect, 0f, 10f, 1f).Play();
        host.Step();

        UIAnimation.DestroyAllAnimations(obj);
        // Destroyed tweens remain on the object until the frame ends, so GetAnimation still
        // returns the marked one. GetUIAnimation must not hand it out and adds a new one instead.
        var marked = UIAnimation.GetAnimation(obj, UIAnimation.Type.PositionX);
        Assert.NotNull(marked);
        Assert.True(marked.IsDestroyed);
        Assert.NotSame(marked, UIAnimation.GetUIAnimation(obj, UIAnimation.Type.PositionX));

        host.Step();

        // The value of the single frame before the destruction, 10 x 0.125; the extra step has not
        // moved it.
        Assert.Equal(1.25f, X(obj));
        // What remains is the new tween requested above; both destroyed ones are gone.
        Assert.Single(obj.GetComponents<UIAnimation>());
    }

    /// <summary>
    /// Builds a tween as if placed by hand: the component is added directly and its fields set,
    /// without a factory method, so DestroyOnFinish is not set here and nothing plays until asked
    /// to.
    /// </summary>
    private static UIAnimation Designer(SceneObject obj, string animId, UIAnimation.Type type, float to)
    {
        var anim = obj.AddComponent<UIAnimation>();
        anim.id = animId;
        anim.type = type;
        anim.toValue = to;
        anim.duration = 1f;
        return anim;
    }
}
