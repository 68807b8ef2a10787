/*
 * Runs a canvas on the headless host and checks for each frame whether it was presented or skipped
 * as unchanged. The tests first let the scene come to rest, then cause one change, an input or a
 * motion, and read LastFramePresented or the growth of FramesPresented. LastFramePresented
 * describes just the latest frame, so it has to be read before the next one runs. The change cases
 * and their scene come from DrawTraversalTests; the triggers are listed here.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

/// <summary>
/// The engine ticks every frame but a frame is shown only when it would show something new: its draw list differs
/// from the one on the screen, input came in for it, a screenshot waits, or the host asked (resized, exposed).
/// The headless host reports which frames a window would have drawn.
/// </summary>
public class PresentTests
{
    [Theory]
    [MemberData(nameof(DrawTraversalTests.Changes), MemberType = typeof(DrawTraversalTests))]
    public void A_frame_is_drawn_exactly_when_its_picture_changed(string change)
    {
        using var f = new UiFixture();
        var scene = DrawTraversalTests.Build(f.Canvas);
        // The first frames show the new scene. The assertion after them makes sure the screen is
        // at rest, since otherwise a later frame could not be put down to the change.
        f.Host.RunFrames(3);
        Assert.False(f.Host.LastFramePresented);

        DrawTraversalTests.Apply(scene, change);
        var drawn = new List<bool>();
        // Three frames are enough for the slowest case: a destroy shows in the second, which
        // leaves the third to prove that the screen rests.
        for (var i = 0; i < 3; i++)
        {
            f.Host.Step();
            drawn.Add(f.Host.LastFramePresented);
        }

        // A change shows in one frame (a destroy at the end of the frame, in the next); after it the screen rests again.
        Assert.Equal(change == "nothing" ? 0 : 1, drawn.Count(d => d));
        Assert.False(drawn[^1]);
    }

    /// <summary>
    /// Each name must have a case in the switch below. A name without one would change nothing, yet
    /// the test would expect a frame for it. "same text anew" is the counter-example that must not
    /// draw.
    /// </summary>
    public static TheoryData<string> Triggers => new() { "pointer moves", "pointer goes down", "key", "wheel", "screenshot", "host asks", "resize", "picture repainted", "same text anew" };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Input_a_screenshot_the_host_or_new_pixels_draw_a_frame(string trigger)
    {
        using var f = new UiFixture();
        var picture = new Picture("p", 2, 2);
        var image = UiFixture.ImageBox("img", f.Canvas, 0, 0, 50, 50).GetComponent<Image>()!;
        image.Picture = picture;
        var label = UiFixture.Box("label", f.Canvas, 0, 100, 300, 50).AddComponent<TextLabel>();
        label.Text = "Level 3";
        // The mouse is placed before the scene settles, so that the later move, press and wheel
        // are the only news and not its first appearance.
        f.Host.Input.SetPointer(0, new Vector2(5, 5), false, isMouse: true); // the mouse hovers
        f.Host.RunFrames(3);
        Assert.False(f.Host.LastFramePresented);

        switch (trigger)
        {
            case "pointer moves":
                f.Host.PointerMove(new Vector2(6, 5));
                break;
            case "pointer goes down":
                f.Host.PointerDown(new Vector2(5, 5));
                break;
            case "key":
                f.Host.PressKey(Key.Space);
                break;
            case "wheel":
                f.Host.Scroll(new Vector2(5, 5), new Vector2(0, 1));
                break;
            case "screenshot":
                Screenshots.Capture(Path.Combine(Path.GetTempPath(), "present-test.png"));
                break;
            case "host asks":
                f.Host.Runtime.RequestPresent();
                break;
            case "resize":
                f.Host.ScreenSize += new Vector2(0, 10);
                break;
            case "picture repainted":
                picture.SetPixel(0, 0, Color.Black);
                picture.MarkChanged();
                break;
            case "same text anew":
                label.Text = string.Concat("Level ", "3");
                break; // another string, the same characters
        }

        f.Host.Step();
        // Kept now, because the frames that follow overwrite the flag.
        var answered = f.Host.LastFramePresented;
        // A waiting screenshot asks for frames, so it is taken off here; otherwise that case would
        // not come to rest. The pending request is static and could also reach into another test.
        Screenshots.TakePending(_ => true);
        f.Host.RunFrames(2);

        Assert.Equal(trigger != "same text anew", answered);
        Assert.False(f.Host.LastFramePresented);
    }

    /// <summary>
    /// Each frame moves the box by 1 px, so ten frames must add exactly ten to the count. The
    /// eleven frames after the mover is disabled must add none.
    /// </summary>
    [Fact]
    public void Motion_draws_every_frame_while_it_runs_and_nothing_after()
    {
        using var f = new UiFixture();
        var box = UiFixture.ImageBox("box", f.Canvas, 0, 0, 50, 50);
        var mover = box.AddComponent<Mover>();
        f.Host.RunFrames(2);
        var before = f.Host.FramesPresented;

        f.Host.RunFrames(10);
        Assert.Equal(before + 10, f.Host.FramesPresented);

        mover.Enabled = false;
        f.Host.Step(); // the last position is on the screen already
        f.Host.RunFrames(10);
        Assert.Equal(before + 10, f.Host.FramesPresented);
    }

    private sealed class Mover : Component
    {
        protected override void Update() => Rect.AnchoredPosition += new Vector2(1, 0);
    }

    [Fact]
    public void Ambient_particles_settle_after_the_idle_time_and_wake_at_the_next_input()
    {
        using var f = new UiFixture();
        var fx = UiFixture.Box("fx", f.Canvas, 500, 500, 10, 10).AddComponent<ParticleEffect>();
        fx.gravity = Vector2.Zero;
        // A lifetime of 30 s outlasts the whole test, so no particle dies and changes the picture
        // while the effect is meant to stand still.
        fx.lifetime = new Vector2(30, 30);
        fx.emissionRate = 5;
        fx.settleAfterIdle = 2f;
        fx.Play();
        f.Host.Advance(2f);
        Assert.True(f.Host.LastFramePresented); // still drifting at full speed

        // The extra 0.1 s carries the clock safely past the end of the easing, so the count taken
        // next belongs to a standstill.
        f.Host.Advance(ParticleEffect.SettleSeconds + 0.1f);
        var drawn = f.Host.FramesPresented;
        f.Host.Advance(5f);
        Assert.Equal(drawn, f.Host.FramesPresented);

        f.Host.PressKey(Key.Space);
        f.Host.RunFrames(3);
        // One key press wakes the motion for good and not for a single frame: all three frames are
        // drawn.
        Assert.Equal(drawn + 3, f.Host.FramesPresented);
    }

    /// <summary>
    /// A settle time of 0 turns settling off, so the scale stays 1 even after 100 s. With 2 s,
    /// motion runs at full speed up to and including 2 s and then falls to 0 within one second: at
    /// 2.5 s half of it is gone, which gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(2f, 2.5f, 0.5f)]
    [InlineData(2f, 3f, 0f)]
    [InlineData(2f, 60f, 0f)]
    public void Ambient_motion_eases_to_a_standstill(float settleAfter, float idle, float expected) =>
        Assert.Equal(expected, ParticleEffect.MotionScale(settleAfter, idle), 3);
}
