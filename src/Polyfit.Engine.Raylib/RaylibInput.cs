using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib;

/// <summary>Copies raylib's mouse, wheel and keys into the engine's input state once a frame.</summary>
internal static class RaylibInput
{
    /// <summary>The mouse is the engine's pointer 0.</summary>
    public const int MousePointer = 0;

    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Back, Key.Escape),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
            (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
            (KeyboardKey.LeftSuper, Key.Control), (KeyboardKey.RightSuper, Key.Control),
        };
        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }

        return [.. keys];
    }

    private static readonly HashSet<Key> HeldNow = [];

    // Every key that went down since the last poll, in raylib's queue. A quick tap (down and up between two polls, as
    // a fast typist or a script makes them) leaves no trace in the key states, and a chord such as Ctrl+Z may be let
    // go whole before the next poll: the queue still holds both presses. raylib empties it at each poll.
    private static readonly HashSet<KeyboardKey> Queued = [];

    private static readonly HashSet<Key> ModifiersLastFrame = [];
    private static readonly HashSet<Key> ModifiersSeen = [];

    private static bool IsModifier(Key key) => key is Key.Shift or Key.Control;

    /// <summary>Takes raylib's queue of pressed keys after a poll; true when it held any.</summary>
    public static bool TakeKeyQueue()
    {
        var any = false;
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            Queued.Add((KeyboardKey)key);
            any = true;
        }

        return any;
    }

    // Keys that repeat while held, as in any text field: moving a piece and moving the focus.
    private static bool IsRepeating(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down or Key.Tab;

    /// <summary>
    /// Mouse position in engine screen space: pixels, origin bottom-left, y up. raylib reports it in window units,
    /// <paramref name="pixelScale"/> pixels each.
    /// </summary>
    public static Vector2 MousePosition(int screenHeight, Vector2 pixelScale)
    {
        var m = RL.GetMousePosition() * pixelScale;
        return new Vector2(m.X, screenHeight - m.Y);
    }

    private static readonly (GamepadButton From, PadButton To)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
    ];

    /// <summary>raylib's pads 0 to 3; the first one connected is the engine's pad.</summary>
    private const int PadSlots = 4;

    private static int padSlot = -1;

    // The first connected pad, followed as pads come and go (hot-plugging): the engine's pad is told each change.
    private static void ReadPad(Gamepad pad)
    {
        var slot = -1;
        for (var i = 0; i < PadSlots; i++)
        {
            if (RL.IsGamepadAvailable(i))
            {
                slot = i;
                break;
            }
        }

        if (slot != padSlot)
        {
            if (padSlot >= 0)
            {
                Log.Info($"[RaylibInput] Gamepad {padSlot} disconnected");
                pad.Disconnect();
            }

            padSlot = slot;
            if (slot >= 0)
            {
                var name = RL.GetGamepadName_(slot) ?? "";
                Log.Info($"[RaylibInput] Gamepad {slot} connected: {name}");
                pad.Connect(name);
            }
        }

        if (slot < 0)
        {
            return;
        }

        foreach (var (from, to) in PadButtons)
        {
            pad.SetButton(to, RL.IsGamepadButtonDown(slot, from));
        }

        // Triggers are axes from -1 (let go) to 1 on most pads; half way counts as pressed.
        if (RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger) > 0f)
        {
            pad.SetButton(PadButton.LeftTrigger, true);
        }

        if (RL.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) > 0f)
        {
            pad.SetButton(PadButton.RightTrigger, true);
        }

        // raylib's y grows downwards; the engine's up is positive.
        pad.SetLeftStick(new Vector2(RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(slot, GamepadAxis.LeftY)));
    }

    public static void Read(InputState input, int screenHeight, Vector2 pixelScale)
    {
        ReadPad(input.Pad);
        var position = MousePosition(screenHeight, pixelScale);
        input.SetPointer(MousePointer, position, RL.IsMouseButtonDown(MouseButton.Left), isMouse: true);
        input.HoverPosition = position;
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Scroll = wheel;
        }
        // Several raylib keys map to one engine key (both Shifts): held when any of them is. A key tapped between two
        // polls counts as pressed (and the engine counts a key pressed this frame as down). A chord let go quickly can
        // reach two polls, Ctrl in one and Z in the next, so a modifier stays held one frame after it was last down.
        TakeKeyQueue();
        HeldNow.Clear();
        ModifiersSeen.Clear();
        foreach (var (from, to) in Keys)
        {
            var queued = Queued.Contains(from);
            if (queued || RL.IsKeyPressed(from) || RL.IsKeyPressedRepeat(from) && IsRepeating(to))
            {
                input.PressKey(to);
            }
            else if (RL.IsKeyPressedRepeat(from))
            {
                input.RepeatKey(to);
            }

            var down = RL.IsKeyDown(from);
            if (IsModifier(to) && (down || queued))
            {
                ModifiersSeen.Add(to);
            }

            if (down || IsModifier(to) && (queued || ModifiersLastFrame.Contains(to)))
            {
                HeldNow.Add(to);
            }
        }

        Queued.Clear();
        ModifiersLastFrame.Clear();
        ModifiersLastFrame.UnionWith(ModifiersSeen);
        foreach (var (_, to) in Keys)
        {
            input.SetKeyHeld(to, HeldNow.Contains(to));
        }

        ReadTyped(input);
    }

    /// <summary>
    /// Moves the characters typed since the last poll into the input, for its next frame; true when there were any.
    /// raylib forgets them at its next poll, so every poll is followed by this.
    /// </summary>
    public static bool ReadTyped(InputState input)
    {
        var any = false;
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            input.TypeCharacter(c);
            any = true;
        }

        return any;
    }
}
