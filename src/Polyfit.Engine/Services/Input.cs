using System.Numerics;
using System.Text;

namespace Polyfit.Engine.Services;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, F1, F2, F12,

    /// <summary>Either Shift key; a modifier, read with <see cref="Input.GetKey"/>.</summary>
    Shift,

    /// <summary>Either Control key (Command on macOS); a modifier, read with <see cref="Input.GetKey"/>.</summary>
    Control,

    /// <summary>The menu key: a gamepad's Start (see <see cref="Gamepad"/>); it opens the settings.</summary>
    Menu,

    /// <summary>The keys a text field edits with, beside the arrows and Backspace.</summary>
    Delete, Home, End,
}

/// <summary>The raw state of one pointer (mouse or finger) as the host reports it, in screen pixels with y up.</summary>
public struct PointerState
{
    public int Id;
    public Vector2 Position;
    public bool Down;

    /// <summary>The mouse rather than a finger on a touch screen.</summary>
    public bool IsMouse;
}

/// <summary>Raw input of the current frame, filled by the host before the frame runs.</summary>
public sealed class InputState
{
    private readonly List<PointerState> pointers = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> queued = [];
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> taken = [];
    private readonly HashSet<Key> heldForFrame = [];
    private readonly HashSet<Key> repeated = [];
    private readonly HashSet<Key> queuedRepeats = [];
    private readonly List<int> typed = [];
    private readonly List<int> queuedTyped = [];
    private readonly Action<Key> padPress;
    private readonly Action<Key> padHold;

    public InputState()
    {
        padPress = k => pressed.Add(k);
        padHold = k => heldForFrame.Add(k);
    }

    /// <summary>The gamepad, reported by the host; its buttons and stick reach the game as keys.</summary>
    public Gamepad Pad { get; } = new();

    private readonly List<PointerState> lastPointers = [];
    private Vector2 lastHover;
    private bool heldChanged;

    public IReadOnlyList<PointerState> Pointers => pointers;

    /// <summary>Wheel movement this frame (positive = away from the user / scroll up).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Where the mouse hovers (for the wheel), screen pixels.</summary>
    public Vector2 HoverPosition { get; set; }

    /// <summary>Reports a pointer's state (a finger unless <paramref name="isMouse"/>); a pointer not reported in a frame is gone.</summary>
    public void SetPointer(int id, Vector2 position, bool down, bool isMouse = false)
    {
        var state = new PointerState { Id = id, Position = position, Down = down, IsMouse = isMouse };
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id)
            {
                continue;
            }

            pointers[i] = state;
            return;
        }
        pointers.Add(state);
    }

    public void RemovePointer(int id) => pointers.RemoveAll(p => p.Id == id);

    /// <summary>Queues a key press for the next frame.</summary>
    public void PressKey(Key key) => queued.Add(key);

    /// <summary>Queues, for the next frame, one auto-repeat of a held key (the system's repeat, not a new press).</summary>
    public void RepeatKey(Key key) => queuedRepeats.Add(key);

    /// <summary>
    /// Queues a typed character for the next frame: a Unicode code point as the system's text input gives it (after
    /// the keyboard layout, dead keys and the like). Control characters and values that are no code point of a
    /// character (surrogates, beyond U+10FFFF) are dropped.
    /// </summary>
    public void TypeCharacter(int codepoint)
    {
        if (Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint)))
        {
            queuedTyped.Add(codepoint);
        }
    }

    /// <summary>Queues every character of <paramref name="text"/> as typed (see <see cref="TypeCharacter"/>).</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // An unpaired surrogate is no character (not even U+FFFD): it is left out.
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(rest, out var rune, out var used);
            if (status == System.Buffers.OperationStatus.Done)
            {
                TypeCharacter(rune.Value);
            }

            rest = rest[Math.Max(1, used)..];
        }
    }

    /// <summary>The characters typed this frame, in order, as code points; none while an owner holds the keys.</summary>
    public IReadOnlyList<int> Typed => KeyOwner == null ? typed : [];

    /// <summary>Takes this frame's typed characters, so readers after this one see none; the taken ones as a string.</summary>
    public string ConsumeTyped()
    {
        if (KeyOwner != null || typed.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder(typed.Count);
        foreach (var c in typed)
        {
            text.Append(new Rune(c).ToString());
        }

        typed.Clear();
        return text.ToString();
    }

    /// <summary>True in a frame where the held key repeated (the system's auto-repeat), unless an owner holds the keys.</summary>
    public bool GetKeyRepeated(Key key) => KeyOwner == null && repeated.Contains(key);

    public void SetKeyHeld(Key key, bool isHeld)
    {
        heldChanged |= isHeld ? held.Add(key) : held.Remove(key);
    }

    /// <summary>
    /// Whether anything came in since the current frame began: a key pressed, held or let go, the wheel, the mouse
    /// moved, a pointer that appeared, went, moved, pressed or released, the gamepad changed or holds a direction.
    /// A host may ask between frames.
    /// </summary>
    public bool HasNewInput
    {
        get
        {
            if (queued.Count > 0 || queuedRepeats.Count > 0 || queuedTyped.Count > 0 || heldChanged || Pad.HasNewInput || Scroll != Vector2.Zero || HoverPosition != lastHover || pointers.Count != lastPointers.Count)
            {
                return true;
            }

            for (var i = 0; i < pointers.Count; i++)
            {
                var (a, b) = (pointers[i], lastPointers[i]);
                if (a.Id != b.Id || a.Position != b.Position || a.Down != b.Down || a.IsMouse != b.IsMouse)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether input came in for the frame that runs now (what <see cref="HasNewInput"/> said as it began).</summary>
    public bool Arrived { get; private set; }

    /// <summary>
    /// While set, the keys belong to this owner (a full-screen overlay such as an ad): everyone else reads no key
    /// at all, and the owner reads them through <see cref="GetKeyDownFor"/>.
    /// </summary>
    public object? KeyOwner { get; set; }

    /// <summary>True in the frame the key went down, unless an owner holds the keys.</summary>
    public bool GetKeyDown(Key key) => KeyOwner == null && pressed.Contains(key);

    /// <summary>Takes a key press of this frame, so readers after this one no longer see it; false when it was not pressed.</summary>
    public bool ConsumeKeyDown(Key key) => KeyOwner == null && pressed.Remove(key);

    public bool GetKey(Key key) => KeyOwner == null && IsDown(key);

    /// <summary>The key is held (or went down this frame) and <paramref name="owner"/> holds the keys.</summary>
    public bool GetKeyFor(object owner, Key key) => ReferenceEquals(KeyOwner, owner) && IsDown(key);

    private bool IsDown(Key key) => held.Contains(key) || pressed.Contains(key) || heldForFrame.Contains(key);

    /// <summary>
    /// The key went down this frame and <paramref name="owner"/> holds the keys. The owner takes the press: should it
    /// let the keys go later in the frame (an ad closed by Escape), nobody else reads that press as their own.
    /// </summary>
    public bool GetKeyDownFor(object owner, Key key)
    {
        if (!ReferenceEquals(KeyOwner, owner))
        {
            return false;
        }

        if (pressed.Remove(key))
        {
            taken.Add(key);
        }

        return taken.Contains(key);
    }

    internal void BeginFrame(float deltaTime = 0f)
    {
        Arrived = HasNewInput;
        lastPointers.Clear();
        lastPointers.AddRange(pointers);
        lastHover = HoverPosition;
        heldChanged = false;
        pressed.Clear();
        taken.Clear();
        heldForFrame.Clear();
        foreach (var k in queued)
        {
            pressed.Add(k);
        }

        queued.Clear();
        repeated.Clear();
        repeated.UnionWith(queuedRepeats);
        queuedRepeats.Clear();
        typed.Clear();
        typed.AddRange(queuedTyped);
        queuedTyped.Clear();
        Pad.Translate(deltaTime, padPress, padHold);
    }

    internal void EndFrame()
    {
        Scroll = Vector2.Zero;
    }
}

/// <summary>Static access to the current frame's keys.</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => EngineServices.Current.Input.GetKeyDown(key);
    public static bool GetKey(Key key) => EngineServices.Current.Input.GetKey(key);

    /// <summary>Takes this frame's press of <paramref name="key"/> (see <see cref="InputState.ConsumeKeyDown"/>).</summary>
    public static bool ConsumeKeyDown(Key key) => EngineServices.Current.Input.ConsumeKeyDown(key);

    /// <summary>The characters typed this frame (see <see cref="InputState.Typed"/>).</summary>
    public static IReadOnlyList<int> Typed => EngineServices.Current.Input.Typed;

    /// <summary>Takes this frame's typed characters (see <see cref="InputState.ConsumeTyped"/>).</summary>
    public static string ConsumeTyped() => EngineServices.Current.Input.ConsumeTyped();

    /// <summary>The key went down or repeated while held this frame: the keys that edit text act on both.</summary>
    public static bool GetKeyDownOrRepeated(Key key) => GetKeyDown(key) || EngineServices.Current.Input.GetKeyRepeated(key);

    /// <summary>The device back key (Escape on the desktop).</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);
}
