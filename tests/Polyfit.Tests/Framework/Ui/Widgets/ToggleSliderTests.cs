/*
 * Checks ToggleSlider by sending pointer events and frames through a UiTestHost, then reading back
 * the knob, its colour, the two labels and the reported changes. The constructor builds the slider
 * and runs one frame, so a test starts from a settled off state with an empty change list. A slide
 * only advances when the host steps, so tests act, step and then assert. With handleAnimSpeed at
 * 0.25 the slide is over after two steps, which makes the first step a look at the knob in
 * mid-slide.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using EngineColor = Polyfit.Engine.Basics.Color;

namespace Polyfit.Tests.Framework.Ui.Widgets;

/// <summary>A 200-wide track at the screen's centre (540, 960); the knob runs from x −100 (off) to +100 (on).</summary>
public sealed class ToggleSliderTests : IDisposable
{
    private static readonly EngineColor OffColor = new(0.2f, 0.2f, 0.2f);
    private static readonly EngineColor OnColor = new(0.2f, 1f, 0.6f);

    private readonly UiTestHost host = new();
    private readonly ToggleSlider slider;
    private readonly RectTransform knob;
    private readonly PlainGraphic knobGraphic;
    /// <summary>
    /// Collects the values passed to OnValueChanged in order. xUnit makes a new instance of the
    /// class for each test, so nothing carries over from one test to the next.
    /// </summary>
    private readonly List<bool> changes = [];

    public ToggleSliderTests()
    {
        var obj = UiTestHost.Obj("slider", UiTestHost.Canvas());
        obj.Rect.SizeDelta = new Vector2(200f, 80f);
        obj.AddComponent<PlainGraphic>();
        // Inactive while it is being wired: the default is applied when the slider first becomes
        // active, and by then the handle, colours and labels must be set.
        obj.SetActive(false);
        slider = obj.AddComponent<ToggleSlider>();
        var knobObj = UiTestHost.Obj("knob", obj);
        knobObj.Rect.SizeDelta = new Vector2(80f, 80f);
        knobGraphic = knobObj.AddComponent<PlainGraphic>();
        knobObj.AddComponent<ToggleSliderHandle>();
        knob = knobObj.Rect;
        slider.defaultIsOn = false;
        slider.handle = knob;
        slider.handleSlideArea = obj.Rect;
        slider.handleAnimSpeed = 0.25f;
        slider.handleColorGraphic = knobGraphic;
        slider.handleOffColor = OffColor;
        slider.handleOnColor = OnColor;
        slider.onText = UiTestHost.Obj("on", obj).AddComponent<TextLabel>();
        slider.offText = UiTestHost.Obj("off", obj).AddComponent<TextLabel>();
        obj.SetActive(true);
        host.Step();
        // Subscribed only after the first frame, so a report made while the default is applied
        // could not end up in the list.
        slider.OnValueChanged = changes.Add;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Turns an offset from the track's centre into a screen point: At(50) is (590, 960), on the
    /// right half, and At(-30) is (510, 960), on the left.
    /// </summary>
    private static Vector2 At(float x) => new(540f + x, 960f);

    private void Press(float x)
    {
        host.Host.PointerDown(At(x));
        host.Step();
    }

    private void Release(float x)
    {
        // The pointer goes up first and a frame runs so that the slider can see the release; only
        // then is pointer 0 removed, leaving no pointer behind for later frames.
        host.Host.PointerUp(At(x));
        host.Step();
        host.Host.Input.RemovePointer(0);
    }

    [Fact]
    public void FirstActive_AppliesTheDefaultAtOnce()
    {
        Assert.False(slider.IsOn);
        Assert.Equal(new Vector2(-100f, 0f), knob.AnchoredPosition);
        Assert.Equal(OffColor, knobGraphic.color);
        Assert.Equal(0f, slider.onText!.color.A);
        Assert.Equal(1f, slider.offText!.color.A);
    }

    [Fact]
    public void PressOnTheOtherHalf_SwitchesAtOnceWithASlide()
    {
        Press(50f);

        Assert.True(slider.IsOn);
        Assert.Equal([true], changes);
        // One frame into the slide the state and the report have already switched, but the knob
        // has not arrived yet; the next step brings it to 100.
        Assert.True(knob.AnchoredPosition.X < 100f);
        host.Step();
        Assert.Equal(100f, knob.AnchoredPosition.X);
        Assert.Equal(OnColor, knobGraphic.color);
        Assert.Equal(1f, slider.onText!.color.A);
        Release(50f);
        // The release adds no second report: in this mode the press alone decides.
        Assert.Equal([true], changes);
    }

    [Fact]
    public void PressOnTheHalfOfTheCurrentState_DoesNothing()
    {
        // The left half belongs to the off state, which is the current one, so neither the press
        // nor the release may report or move anything.
        Press(-30f);
        Release(-30f);

        Assert.False(slider.IsOn);
        Assert.Empty(changes);
        Assert.Equal(-100f, knob.AnchoredPosition.X);
    }

    [Fact]
    public void FollowingKnob_TracksThePointerAndTheReleaseDecides()
    {
        slider.handleFollowsMouse = true;

        host.Host.PointerDown(At(-40f));
        host.Step();
        Assert.Equal(-40f, knob.AnchoredPosition.X);
        host.Host.PointerMove(At(0f));
        host.Step();
        Assert.Equal(0f, knob.AnchoredPosition.X);
        // The colour follows the knob's place on the track: at x 0 it is (0 + 100) / 200 = 0.5 of
        // the way from off to on.
        Assert.Equal(EngineColor.Lerp(OffColor, OnColor, 0.5f), knobGraphic.color);
        // Far outside the track: the knob stops at its end, 100, and still nothing is reported
        // while the pointer is down.
        host.Host.PointerMove(At(300f));
        host.Step();
        Assert.Equal(100f, knob.AnchoredPosition.X);
        Assert.Empty(changes);

        Release(300f);

        Assert.True(slider.IsOn);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void FollowingKnob_ReleasedOnItsOwnSide_SlidesBackWithoutAChange()
    {
        slider.handleFollowsMouse = true;
        host.Host.PointerDown(At(-20f));
        host.Step();
        Assert.Equal(-20f, knob.AnchoredPosition.X);

        Release(-20f);
        // Together with the frame inside Release this gives three frames, enough for the knob to
        // slide from -20 back to -100.
        host.Step(2);

        Assert.False(slider.IsOn);
        Assert.Empty(changes);
        Assert.Equal(-100f, knob.AnchoredPosition.X);
    }

    [Fact]
    public void SetToggle_WithTheCurrentValue_StillReportsIt()
    {
        // Both calls pass the value the slider already has, once without and once with animation,
        // and both must reach the listener.
        slider.SetToggle(false, false);
        slider.SetToggle(false, true);

        Assert.Equal([false, false], changes);
    }

    [Fact]
    public void SetToggleWithoutAnimation_DuringASlide_LeavesTheKnobWhereItWasPut()
    {
        slider.Toggle();
        host.Step();

        slider.SetToggle(false, false);
        // Runs longer than the rest of the interrupted slide. If that slide were still alive it
        // would carry the knob on to 100 and change its colour.
        host.Step(3);

        Assert.False(slider.IsOn);
        Assert.Equal(-100f, knob.AnchoredPosition.X);
        Assert.Equal(OffColor, knobGraphic.color);
    }

    [Fact]
    public void ZeroAnimSpeed_MovesTheKnobAtOnce()
    {
        slider.handleAnimSpeed = 0f;

        slider.Toggle();

        // Asserted without a step in between, so the knob and the labels must change inside Toggle
        // itself.
        Assert.Equal(new Vector2(100f, 0f), knob.AnchoredPosition);
        Assert.Equal(1f, slider.onText!.color.A);
        Assert.Equal(0f, slider.offText!.color.A);
    }
}
