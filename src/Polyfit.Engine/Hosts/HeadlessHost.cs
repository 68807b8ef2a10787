using System.Numerics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Hosts;

public sealed class HeadlessOptions
{
    public string? DataPath { get; init; }
    public float FixedDeltaTime { get; init; } = 1f / 60f;
    public Vector2 ScreenSize { get; init; } = new(1080, 1920);

    /// <summary>The window scale the system would report: the screen is <see cref="ScreenSize"/> times this, in pixels.</summary>
    public float WindowScale { get; init; } = 1f;
    public DateTime StartTime { get; init; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public System.Globalization.CultureInfo? Culture { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
    public IAudioBackend? Audio { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Headless;

    /// <summary>When true the wall clock moves with the frames; otherwise only when set.</summary>
    public bool WallClockFollowsFrames { get; init; } = true;
}

/// <summary>
/// Runs the engine without a window, with a fixed time step and a controllable wall clock; pointers and keys
/// are injected. Tests drive frames deterministically with <see cref="Step"/>, <see cref="RunFrames"/> and
/// <see cref="Advance"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly HeadlessOptions options;
    private DateTime wallClock;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        this.options = options ?? new HeadlessOptions();
        wallClock = this.options.StartTime;
        Runtime = new Runtime(new EngineServices(new EngineOptions
        {
            DataPath = this.options.DataPath,
            Platform = this.options.Platform,
            Culture = this.options.Culture,
            LinkOpener = this.options.LinkOpener,
            TextMeasurer = this.options.TextMeasurer,
            Audio = this.options.Audio,
        }))
        {
            WallClock = () => wallClock,
        };
        Runtime.Ui.WindowScale = this.options.WindowScale;
        Runtime.Ui.ScreenSize = this.options.ScreenSize * Runtime.Ui.WindowScale;
    }

    public Runtime Runtime { get; }
    public float FixedDeltaTime => options.FixedDeltaTime;
    public DrawList DrawList => Runtime.Ui.DrawList;
    public InputState Input => Runtime.Input;

    /// <summary>The wall clock every component reads through <see cref="Clock.UtcNow"/>.</summary>
    public DateTime Now { get => wallClock; set => wallClock = value; }

    public Vector2 ScreenSize
    {
        get => Runtime.Ui.ScreenSize;
        set => Runtime.Ui.ScreenSize = value;
    }

    /// <summary>Runs one frame of the fixed step.</summary>
    public void Step() => Step(options.FixedDeltaTime);

    public void Step(float delta)
    {
        if (options.WallClockFollowsFrames)
        {
            wallClock = wallClock.AddSeconds(delta);
        }

        Runtime.Frame(delta);
        LastFramePresented = Runtime.PresentWanted();
        if (LastFramePresented)
        {
            Runtime.MarkPresented(); // what a window would draw and swap
        }
    }

    /// <summary>Whether the last frame would have been drawn and shown (see <see cref="Runtime.PresentWanted"/>).</summary>
    public bool LastFramePresented { get; private set; }

    /// <summary>Frames that would have been drawn and shown so far.</summary>
    public long FramesPresented => Runtime.FramesPresented;

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Runs whole fixed steps until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / options.FixedDeltaTime - 1e-4);
        RunFrames(Math.Max(frames, 0));
    }

    public void Pause() => Runtime.SetPaused(true);
    public void Resume() => Runtime.SetPaused(false);

    /// <summary>The window is minimised: hidden, then paused, as the window host reports it.</summary>
    public void Minimise()
    {
        Runtime.SetHidden(true);
        Runtime.SetPaused(true);
    }

    /// <summary>The minimised window is shown again and has the focus.</summary>
    public void Restore()
    {
        Runtime.SetHidden(false);
        Runtime.SetPaused(false);
    }

    // Pointer injection, in screen pixels with y up (the origin at the bottom-left).
    public void PointerDown(Vector2 position, int id = 0) => Runtime.Input.SetPointer(id, position, true);
    public void PointerMove(Vector2 position, int id = 0) => Runtime.Input.SetPointer(id, position, true);
    public void PointerUp(Vector2 position, int id = 0) => Runtime.Input.SetPointer(id, position, false);
    public void PressKey(Key key) => Runtime.Input.PressKey(key);

    /// <summary>Text typed for the next frame, as a keyboard's text input gives it (see <see cref="InputState.TypeText"/>).</summary>
    public void Type(string text) => Runtime.Input.TypeText(text);
    public void Scroll(Vector2 at, Vector2 delta)
    {
        Runtime.Input.HoverPosition = at;
        Runtime.Input.Scroll = delta;
    }

    /// <summary>Presses, moves in steps (one frame each) and releases a pointer: a drag as a finger makes it.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, int id = 0)
    {
        PointerDown(from, id);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / steps), id);
            Step();
        }
        PointerUp(to, id);
        Step();
        Runtime.Input.RemovePointer(id);
    }

    /// <summary>A press and release at one point over two frames.</summary>
    public void Click(Vector2 at, int id = 0)
    {
        PointerDown(at, id);
        Step();
        PointerUp(at, id);
        Step();
        Runtime.Input.RemovePointer(id);
    }

    public void Dispose() => Runtime.Dispose();
}
