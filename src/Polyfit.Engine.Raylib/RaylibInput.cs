using System.Numerics;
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

    // Keys that repeat while held, as in any text field: moving a piece and moving the focus.
    private static bool IsRepeating(Key key) => key is Key.Left or Key.Right or Key.Up or Key.Down or Key.Tab;

    /// <summary>Mouse position in engine screen space: pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition(int screenHeight)
    {
        var m = RL.GetMousePosition();
        return new Vector2(m.X, screenHeight - m.Y);
    }

    public static void Read(InputState input, int screenHeight)
    {
        var position = MousePosition(screenHeight);
        input.SetPointer(MousePointer, position, RL.IsMouseButtonDown(MouseButton.Left), isMouse: true);
        input.HoverPosition = position;
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.Scroll = wheel;
        }
        // Several raylib keys map to one engine key (both Shifts): held when any of them is.
        HeldNow.Clear();
        foreach (var (from, to) in Keys)
        {
            if (RL.IsKeyPressed(from) || RL.IsKeyPressedRepeat(from) && IsRepeating(to))
            {
                input.PressKey(to);
            }

            if (RL.IsKeyDown(from))
            {
                HeldNow.Add(to);
            }
        }
        foreach (var (_, to) in Keys)
        {
            input.SetKeyHeld(to, HeldNow.Contains(to));
        }
    }
}
