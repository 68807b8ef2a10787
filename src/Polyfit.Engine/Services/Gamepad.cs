using System.Numerics;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Services;

/// <summary>The buttons of a standard (Xbox-style) gamepad, by position: A is the bottom face button.</summary>
public enum PadButton
{
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select,
}

/// <summary>
/// The gamepad as the host reports it (one pad: the first one connected), turned into the keys the game already
/// reads, so a pad plays wherever the keyboard does: the D-pad and the left stick are the arrow keys (repeating
/// while held, as keys do), A is Enter, B Escape (back), X the hint key H, Y the reset key R, the left and right
/// shoulders Ctrl+Z and Ctrl+Y (undo, redo), the left and right triggers Shift+Tab and Tab (the focus ring back and
/// on), Start <see cref="Key.Menu"/> (the settings). A pad that goes away lets go of everything it held.
/// </summary>
public sealed class Gamepad
{
    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    /// <summary>A held direction repeats after this long, then at this interval (seconds).</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    private static readonly (PadButton Button, Key Key, Key Modifier)[] ButtonKeys =
    [
        (PadButton.A, Key.Enter, Key.None),
        (PadButton.B, Key.Escape, Key.None),
        (PadButton.X, Key.H, Key.None),
        (PadButton.Y, Key.R, Key.None),
        (PadButton.LeftShoulder, Key.Z, Key.Control),
        (PadButton.RightShoulder, Key.Y, Key.Control),
        (PadButton.LeftTrigger, Key.Tab, Key.Shift),
        (PadButton.RightTrigger, Key.Tab, Key.None),
        (PadButton.Start, Key.Menu, Key.None),
    ];

    private static readonly (PadButton Button, Key Key)[] Directions =
    [
        (PadButton.DpadUp, Key.Up), (PadButton.DpadDown, Key.Down), (PadButton.DpadLeft, Key.Left), (PadButton.DpadRight, Key.Right),
    ];

    private readonly HashSet<PadButton> held = [];
    private readonly HashSet<PadButton> heldLastFrame = [];
    private readonly bool[] stickLean = new bool[4];
    private readonly bool[] stickLeanLastFrame = new bool[4];
    private readonly float[] repeatIn = new float[4];
    private Vector2 lastStick;
    private bool connectionChanged;

    /// <summary>
    /// Whether the pad brings something to the coming frame: it came or went, a button or the stick moved, or a
    /// direction is held (it repeats).
    /// </summary>
    public bool HasNewInput =>
        connectionChanged || (Connected && (!held.SetEquals(heldLastFrame) || LeftStick != lastStick
            || held.Contains(PadButton.DpadUp) || held.Contains(PadButton.DpadDown) || held.Contains(PadButton.DpadLeft)
            || held.Contains(PadButton.DpadRight) || stickLean.Contains(true)));

    /// <summary>True while a pad is connected.</summary>
    public bool Connected { get; private set; }

    /// <summary>The connected pad's name as the system gives it ("" when none).</summary>
    public string Name { get; private set; } = "";

    /// <summary>The left stick, each axis −1 to 1, y up.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>A pad came (or another one took its place).</summary>
    public void Connect(string name)
    {
        connectionChanged |= !Connected;
        Connected = true;
        Name = name ?? "";
    }

    /// <summary>The pad went away: every button and the stick let go at once, without a key press.</summary>
    public void Disconnect()
    {
        connectionChanged |= Connected;
        Connected = false;
        Name = "";
        held.Clear();
        heldLastFrame.Clear();
        LeftStick = Vector2.Zero;
        Array.Clear(stickLean);
        Array.Clear(stickLeanLastFrame);
    }

    public void SetButton(PadButton button, bool isHeld)
    {
        if (!Connected)
        {
            return;
        }

        if (isHeld)
        {
            held.Add(button);
        }
        else
        {
            held.Remove(button);
        }
    }

    public bool IsHeld(PadButton button) => held.Contains(button);

    public void SetLeftStick(Vector2 stick)
    {
        if (Connected)
        {
            LeftStick = Vector2.Clamp(stick, new Vector2(-1f), Vector2.One);
        }
    }

    /// <summary>
    /// The keys of this frame: a press for each button that went down (with its modifier held for the frame), and
    /// for each direction that went down or is due to repeat.
    /// </summary>
    internal void Translate(float deltaTime, Action<Key> press, Action<Key> holdForFrame)
    {
        connectionChanged = false;
        lastStick = LeftStick;
        if (!Connected)
        {
            return;
        }

        foreach (var (button, key, modifier) in ButtonKeys)
        {
            if (held.Contains(button) && !heldLastFrame.Contains(button))
            {
                press(key);
                if (modifier != Key.None)
                {
                    holdForFrame(modifier);
                }
            }
        }

        UpdateStick();
        for (var i = 0; i < Directions.Length; i++)
        {
            var (button, key) = Directions[i];
            var now = held.Contains(button) || stickLean[i];
            var before = heldLastFrame.Contains(button) || stickLeanLastFrame[i];
            if (now && !before)
            {
                press(key);
                repeatIn[i] = RepeatDelay;
            }
            else if (now)
            {
                repeatIn[i] -= deltaTime;
                if (repeatIn[i] <= 0f)
                {
                    press(key);
                    repeatIn[i] += RepeatInterval;
                }
            }
        }

        heldLastFrame.Clear();
        heldLastFrame.UnionWith(held);
        Array.Copy(stickLean, stickLeanLastFrame, stickLean.Length);
    }

    // Up, down, left, right from the stick, each with a dead band between pressing and letting go.
    private void UpdateStick()
    {
        var s = LeftStick;
        for (var i = 0; i < 4; i++)
        {
            var lean = i switch { 0 => s.Y, 1 => -s.Y, 2 => -s.X, _ => s.X };
            stickLean[i] = stickLean[i] ? lean > StickRelease : lean >= StickPress;
        }
    }
}
