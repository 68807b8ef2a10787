using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Tests.Services;

public sealed class GamepadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Gamepad Pad => host.Input.Pad;

    private static readonly Key[] Watched =
        [Key.Enter, Key.Escape, Key.H, Key.R, Key.Z, Key.Y, Key.Tab, Key.Menu, Key.Up, Key.Down, Key.Left, Key.Right];

    // The keys that went down in the frame just run, and the modifiers held in it.
    private (List<Key> Down, bool Control, bool Shift) Frame()
    {
        host.Step();
        return ([.. Watched.Where(host.Input.GetKeyDown)], host.Input.GetKey(Key.Control), host.Input.GetKey(Key.Shift));
    }

    [Theory]
    [InlineData(PadButton.A, Key.Enter, false, false)]
    [InlineData(PadButton.B, Key.Escape, false, false)]
    [InlineData(PadButton.X, Key.H, false, false)]
    [InlineData(PadButton.Y, Key.R, false, false)]
    [InlineData(PadButton.LeftShoulder, Key.Z, true, false)]
    [InlineData(PadButton.RightShoulder, Key.Y, true, false)]
    [InlineData(PadButton.LeftTrigger, Key.Tab, false, true)]
    [InlineData(PadButton.RightTrigger, Key.Tab, false, false)]
    [InlineData(PadButton.Start, Key.Menu, false, false)]
    public void AButton_PressesItsKeyOnce_WithItsModifierForThatFrameOnly(PadButton button, Key key, bool control, bool shift)
    {
        Pad.Connect("pad");
        Pad.SetButton(button, true);
        var (down, withControl, withShift) = Frame();
        Assert.Equal([key], down);
        Assert.Equal((control, shift), (withControl, withShift));
        // Still held: no second press, no modifier left behind.
        (down, withControl, withShift) = Frame();
        Assert.Empty(down);
        Assert.Equal((false, false), (withControl, withShift));
        Pad.SetButton(button, false);
        Frame();
        Pad.SetButton(button, true);
        Assert.Equal([key], Frame().Down);
    }

    [Fact]
    public void AHeldDirection_RepeatsAfterTheDelay_ThenAtTheInterval()
    {
        Pad.Connect("pad");
        Pad.SetButton(PadButton.DpadRight, true);
        var presses = new List<int>();
        for (var frame = 0; frame < 60; frame++) // one second at 60 frames a second
        {
            if (Frame().Down.Contains(Key.Right))
            {
                presses.Add(frame);
            }
        }

        // At once, then at 0.4 s, then every 0.12 s (0.52, 0.64, 0.76, 0.88), in frames of 1/60 s.
        Assert.Equal(6, presses.Count);
        Assert.Equal(0, presses[0]);
        Assert.InRange(presses[1], 23, 25);
        Assert.All(presses.Skip(2).Zip(presses.Skip(1)), p => Assert.InRange(p.First - p.Second, 7, 8));
        Pad.SetButton(PadButton.DpadRight, false);
        Assert.Empty(Frame().Down);
    }

    [Theory]
    [InlineData(0f, 0.6f, Key.Up)]
    [InlineData(0f, -0.6f, Key.Down)]
    [InlineData(-0.6f, 0f, Key.Left)]
    [InlineData(0.6f, 0f, Key.Right)]
    public void TheLeftStick_IsTheArrows_WithADeadBandBetweenPressAndRelease(float x, float y, Key key)
    {
        Pad.Connect("pad");
        var lean = new Vector2(x, y);
        Pad.SetLeftStick(lean * (0.45f / 0.6f)); // not far enough
        Assert.Empty(Frame().Down);
        Pad.SetLeftStick(lean);
        Assert.Equal([key], Frame().Down);
        Pad.SetLeftStick(lean * (0.35f / 0.6f)); // eased back, but past the release point: still held, no new press
        Assert.Empty(Frame().Down);
        Pad.SetLeftStick(lean * (0.2f / 0.6f));
        Frame();
        Pad.SetLeftStick(lean);
        Assert.Equal([key], Frame().Down);
    }

    [Fact]
    public void APadThatGoesAway_LetsGoOfEverything_AndOneThatComesBackStartsFresh()
    {
        Pad.Connect("pad");
        Pad.SetButton(PadButton.DpadDown, true);
        Pad.SetLeftStick(new Vector2(1f, 0f));
        Assert.Equal([Key.Right, Key.Down], Frame().Down.Order());
        Assert.True(host.Input.HasNewInput); // a held direction repeats, so frames keep coming

        Pad.Disconnect();
        Assert.True(host.Input.HasNewInput);
        for (var i = 0; i < 40; i++)
        {
            Assert.Empty(Frame().Down); // no repeat from a pad that is gone
        }

        Pad.SetButton(PadButton.A, true); // a button of no pad
        Assert.Empty(Frame().Down);
        Assert.False(host.Input.HasNewInput);

        Pad.Connect("another pad");
        Assert.Equal("another pad", Pad.Name);
        Pad.SetButton(PadButton.A, true);
        Assert.Equal([Key.Enter], Frame().Down);
        Assert.False(host.Input.HasNewInput); // a pad at rest asks for no frames
    }
}
