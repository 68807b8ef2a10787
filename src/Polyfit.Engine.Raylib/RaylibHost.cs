using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Raylib.Audio;
using Polyfit.Engine.Raylib.Rendering;
using Polyfit.Engine.Raylib.Text;
using Polyfit.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Polyfit";

    /// <summary>Makes the window's icon (RGBA), on a worker while the window opens; none leaves the system's default.</summary>
    public Func<Picture>? MakeIcon { get; init; }

    /// <summary>
    /// Asked once the window is open and before it is shown or anything else is made (the place to wait for
    /// checks that ran meanwhile), or when no window can be opened; false closes the hidden window and
    /// <see cref="RaylibHost.TryOpen"/> returns null without a word.
    /// </summary>
    public Func<bool>? Proceed { get; init; }
    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Asks for 4× multisampling. Off by default: the renderer anti-aliases every edge itself, and the request
    /// alone made opening the window about 60 ms slower under Xvfb (which grants no multisampled visual).
    /// </summary>
    public bool Multisample { get; init; }

    /// <summary>Frames per second; 0 or less waits for the display's vertical sync instead.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Longest frame step handed to the engine, seconds (a stall does not become a jump).</summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    public string? DataPath { get; init; }

    /// <summary>A regular .ttf/.otf file to draw text with (before $POLYFIT_FONT and the system fonts).</summary>
    public string? FontPath { get; init; }
    public string? BoldFontPath { get; init; }

    public bool Audio { get; init; } = true;
    public bool PauseWhenUnfocused { get; init; } = true;
    public CultureInfo? Culture { get; init; }
    public ILinkOpener? LinkOpener { get; init; }
    public TraceLogLevel RaylibLogLevel { get; init; } = TraceLogLevel.Warning;

    /// <summary>Keeps every log line in "polyfit.log" in the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>SIGTERM, SIGINT and SIGHUP end the loop as closing the window does (quit hooks, save, clean close).</summary>
    public bool QuitOnSignals { get; init; } = true;
}

/// <summary>
/// Runs the engine in a raylib window: a portrait, resizable window; Escape reaches the game as the back key;
/// minimised or unfocused pauses the app (minimised also stops frames and sound), restored resumes it; closing the
/// window or <see cref="AppInfo.Quit"/> runs the quit hooks, frees the GPU and audio resources and closes the
/// window. Every raylib call happens on the thread that opened the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private readonly DrawListRenderer renderer;
    private readonly IAudioBackend audio;
    private readonly bool audioDeviceOpen;
    private readonly int thread;
    private readonly Stopwatch clock = new();
    private int appliedFrameRate;
    private bool inFrameCallbacks;
    private bool closed;
    private int renderErrors;
    private Func<string, bool>? saveScreenshot;
    private readonly LogFile? logFile;
    private volatile string? quitSignal;

    // The window opens hidden and is shown once a frame is drawn into it, so the first thing seen is that frame.
    private bool hidden = true;
    private bool wasFocused;
    private int presentsAfterShow;
    private long lastTick;
    private long nextTick;
    private double lastPresentAt = double.NegativeInfinity;
    private bool lastTickPresented;
    private bool polledForNext;
    private bool padSeen;
    private Vector2 lastMouse;
    private bool lastMouseDown;

    /// <summary>
    /// At rest, how long the loop sleeps between looks at the input: an input is answered by a frame at once instead
    /// of at the next tick.
    /// </summary>
    private const double RestPollSeconds = 0.002;

    /// <summary>
    /// Engine frames a second while nothing is shown (timers, routines and workers' results go on; the sound streams
    /// are refilled at every look at the input between ticks). The first frame that shows something brings the full
    /// rate back.
    /// </summary>
    public const int RestTickRate = 10;

    /// <summary>
    /// The longest a frame stays on the screen unredrawn. raylib reports no exposure, so a window uncovered without a
    /// compositor gets its picture back at the latest after this.
    /// </summary>
    public const double RefreshSeconds = 5.0;

    private RaylibHost(RaylibHostOptions options, FontTextMeasurer measurer, FontFace? builtIn, FontFiles? fonts,
        IAudioBackend audio, bool audioDeviceOpen)
    {
        this.options = options;
        this.audio = audio;
        this.audioDeviceOpen = audioDeviceOpen;
        Fonts = fonts;
        thread = Environment.CurrentManagedThreadId;
        renderer = new DrawListRenderer(measurer, builtIn);
        Runtime = new Runtime(new EngineServices(new EngineOptions
        {
            DataPath = options.DataPath,
            Culture = options.Culture,
            LinkOpener = options.LinkOpener,
            TextMeasurer = measurer,
            Glyphs = renderer,
            Audio = audio,
            TargetFrameRate = options.TargetFrameRate,
        }));
        Runtime.Services.Clipboard = new RaylibClipboard();
        Runtime.Ui.WindowScale = PixelScale().X;
        Runtime.Ui.ScreenSize = PixelSize;
        appliedFrameRate = options.TargetFrameRate;
        if (options.WriteLogFile)
        {
            logFile = LogFile.Open(Path.Combine(Runtime.Services.DataPath, "polyfit.log"));
        }
    }

    /// <summary>
    /// Opens the window, the audio device and the fonts; null (logged) when no window can be opened, or when
    /// <see cref="RaylibHostOptions.Proceed"/> declines. What needs no window (the font faces, the icon, the
    /// audio device) is made on workers while the window opens, which stays hidden until it is ready to draw.
    /// </summary>
    public static RaylibHost? TryOpen(RaylibHostOptions? options = null)
    {
        options ??= new RaylibHostOptions();
        var faces = Task.Run(() => LoadTrueTypeFaces(options));
        var icon = options.MakeIcon is { } makeIcon ? Task.Run(makeIcon) : null;
        if (!DisplayProbe.CanOpenWindow(out var problem, out var releaseProbe))
        {
            if (options.Proceed?.Invoke() != false) // a start refused anyway needs no word about the display
            {
                Log.Error($"[RaylibHost] No window can be opened: {problem}");
            }

            return null;
        }
        RL.SetTraceLogLevel(options.RaylibLogLevel);
        // Shown once Proceed agrees: a start refused meanwhile never shows a window.
        // High-DPI: on a display scaled above 100 % the window gets its real pixels (see PixelSize).
        var flags = ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.TargetFrameRate <= 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetConfigFlags(flags);
        // raylib's audio shares nothing with its window: the device opens on a worker while the window does.
        var audioDevice = options.Audio ? Task.Run(OpenAudioDevice) : Task.FromResult(false);
        try
        {
            RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        finally
        {
            releaseProbe(); // the window's own connection holds the display from here
        }
        var deviceOpen = audioDevice.GetAwaiter().GetResult();
        if (!RL.IsWindowReady())
        {
            CloseAudioDevice(deviceOpen);
            Log.Error("[RaylibHost] The window could not be opened (is there a display with OpenGL 3.3?)");
            return null;
        }
        if (options.Proceed is { } proceed && !proceed())
        {
            CloseAudioDevice(deviceOpen);
            RL.CloseWindow();
            return null;
        }
        if (icon?.GetAwaiter().GetResult() is { } picture)
        {
            SetIcon(picture);
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(180, 320);
        IAudioBackend audio = new SilentAudioBackend();
        if (deviceOpen)
        {
            audio = new RaylibAudioBackend();
        }
        else if (options.Audio)
        {
            Log.Info("[RaylibHost] No audio device: sound is silent but keeps its timing");
        }

        Log.Info($"[RaylibHost] Window open {SinceProcessStart():0} ms after the process started");
        var (measurer, builtIn, files) = faces.GetAwaiter().GetResult() ?? BuiltInFaces();
        return new RaylibHost(options, measurer, builtIn, files, audio, deviceOpen);
    }

    private static bool OpenAudioDevice()
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    private static void CloseAudioDevice(bool open)
    {
        if (open)
        {
            RL.CloseAudioDevice();
        }
    }

    // GLFW copies the pixels, so they only need to live for the call.
    private static unsafe void SetIcon(Picture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            RL.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    public Runtime Runtime { get; }
    public DrawList DrawList => Runtime.Ui.DrawList;
    public InputState Input => Runtime.Input;

    /// <summary>The font files text is drawn with; null when raylib's built-in font stands in.</summary>
    public FontFiles? Fonts { get; }

    /// <summary>True when sound goes to a real device.</summary>
    public bool HasAudioDevice => audio.IsRealDevice;

    /// <summary>Wall-clock seconds since <see cref="Run"/> started.</summary>
    public double RunTime => clock.Elapsed.TotalSeconds;

    /// <summary>Frames drawn and shown.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Engine frames run (drawn or not).</summary>
    public long FramesTicked { get; private set; }

    /// <summary>
    /// Draw and show every frame, whatever changed (a benchmark that measures the cost of a drawn frame). Off: a frame
    /// is shown only when <see cref="Runtime.PresentWanted"/> says so.
    /// </summary>
    public bool AlwaysPresent { get; set; }

    /// <summary>When the first frame was shown, in milliseconds since the process started (0 before).</summary>
    public double FirstFrameMilliseconds { get; private set; }

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStart() => (DateTime.Now - ProcessStart.Value).TotalMilliseconds;

    // Read once (the first read costs ~2 ms; Prepare makes it while the window opens).
    private static readonly Lazy<DateTime> ProcessStart = new(() =>
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime;
    });

    /// <summary>
    /// Starts on workers what opening the window needs and depends on nothing else: the display probe, and the
    /// process start the milestones are counted from. For a caller with other work first (the app reads its
    /// command line meanwhile); <see cref="TryOpen"/> takes what was started.
    /// </summary>
    public static void Prepare()
    {
        DisplayProbe.Start();
        _ = Task.Run(() => ProcessStart.Value);
    }

    /// <summary>Ends what <see cref="Prepare"/> started, for a run that opens no window after all.</summary>
    public static void Unprepare() => DisplayProbe.Abandon();

    public RenderStats LastRenderStats => renderer.LastStats;

    /// <summary>Time the engine's own frame (input to draw list) took last, without the drawing.</summary>
    public double EngineMilliseconds { get; private set; }

    /// <summary>The window's size in its own units (points), as the system sizes windows.</summary>
    public Vector2 WindowSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>The window's drawable size in pixels: what the engine lays out and draws.</summary>
    public static Vector2 PixelSize => new(RL.GetRenderWidth(), RL.GetRenderHeight());

    // Pixels per window unit on each axis (1 without a scaled display).
    private static Vector2 PixelScale()
    {
        float sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        var pixels = PixelSize;
        return sw > 0 && sh > 0 && pixels.X > 0 && pixels.Y > 0 ? new Vector2(pixels.X / sw, pixels.Y / sh) : Vector2.One;
    }

    /// <summary>
    /// Called after each frame is drawn and before it is shown, on the window thread: the place for scripted
    /// steps and <see cref="SaveScreenshot"/>.
    /// </summary>
    public event Action<RaylibHost>? FrameRendered;

    /// <summary>Called after every engine frame, drawn or not, on the window thread (before it is drawn).</summary>
    public event Action<RaylibHost>? FrameRun;

    /// <summary>Asks the loop to end after this frame (the quit hooks run as for a closed window).</summary>
    public void Quit() => Runtime.RequestQuit();

    /// <summary>Runs frames until the window is closed or the app quits, then closes everything.</summary>
    public void Run()
    {
        CheckThread();
        clock.Start();
        var signals = options.QuitOnSignals ? ListenForSignals() : [];
        try
        {
            while (!closed && !RL.WindowShouldClose())
            {
                if (quitSignal != null)
                {
                    Log.Info($"[RaylibHost] {quitSignal} received: quitting");
                    Runtime.RequestQuit();
                    break;
                }
                if (!Step())
                {
                    break;
                }

                WaitForNextTick();
            }
        }
        finally
        {
            foreach (var signal in signals)
            {
                signal.Dispose();
            }

            Close();
        }
    }

    // The handler runs on a signal thread: it only leaves a note that the loop picks up on the window thread.
    private List<System.Runtime.InteropServices.PosixSignalRegistration> ListenForSignals()
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    quitSignal = context.Signal.ToString();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"[RaylibHost] {signal} cannot be handled here: {e.Message}");
            }
        }
        return registrations;
    }

    /// <summary>
    /// Runs one frame for a caller that keeps its own loop (a benchmark alternating with frames of its own);
    /// false once the window closed or the app asked to quit. <see cref="Run"/> is the usual loop.
    /// </summary>
    public bool RunFrame()
    {
        CheckThread();
        if (!clock.IsRunning)
        {
            clock.Start();
        }

        return !closed && !RL.WindowShouldClose() && Step();
    }

    /// <summary>
    /// Paces the loop: ticks at the frame rate while frames are shown (things move), sleeping until the next tick; at
    /// rest it ticks at <see cref="RestTickRate"/>, looks at the input every few milliseconds meanwhile and ends the
    /// wait as soon as some came in, so the first frame after an input does not wait for the tick.
    /// </summary>
    private void WaitForNextTick()
    {
        var rate = Runtime.Services.TargetFrameRate;
        var atRest = !lastTickPresented && !AlwaysPresent && !Runtime.IsPaused;
        var period = (long)(Stopwatch.Frequency / (double)(atRest ? RestTickRate : rate > 0 ? rate : 60));
        nextTick += period;
        var now = Stopwatch.GetTimestamp();
        if (nextTick < now - period)
        {
            nextTick = now; // fell behind (a slow frame): no rush of frames to catch up
        }

        if (lastTickPresented && rate <= 0)
        {
            return; // the buffer swap waited for the display
        }

        var slice = (long)(Stopwatch.Frequency * RestPollSeconds);
        while (true)
        {
            var left = nextTick - Stopwatch.GetTimestamp();
            if (left <= Stopwatch.Frequency / 5000)
            {
                return;
            }

            var sleep = atRest ? Math.Min(left, slice) : left;
            Thread.Sleep(TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond / 10, sleep * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
            if (!atRest)
            {
                continue;
            }

            // A few cheap looks; the next frame reads the input in full, from this poll (another would drop its edges).
            (audio as RaylibAudioBackend)?.FeedStreams();
            RL.PollInputEvents();
            var typed = RaylibInput.ReadTyped(Runtime.Input);
            var keys = RaylibInput.TakeKeyQueue();
            if (typed || keys || RL.GetMousePosition() != lastMouse || RL.IsMouseButtonDown(MouseButton.Left) != lastMouseDown ||
                RL.GetMouseWheelMoveV() != Vector2.Zero || PadStirred() || RL.IsWindowResized() ||
                RL.WindowShouldClose() || quitSignal != null)
            {
                polledForNext = true;
                nextTick = Stopwatch.GetTimestamp();
                return;
            }
        }
    }

    // At rest, the cheap look at the first gamepad: plugged in or out, a button gone down, the left stick pushed.
    private bool PadStirred()
    {
        var available = RL.IsGamepadAvailable(0);
        var plugged = available != padSeen;
        padSeen = available;
        return plugged || available && (RL.GetGamepadButtonPressed() != (int)GamepadButton.Unknown ||
            MathF.Abs(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) > 0.5f || MathF.Abs(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) > 0.5f);
    }

    /// <summary>One turn of the loop; false when the app asked to quit.</summary>
    private bool Step()
    {
        if (!polledForNext)
        {
            RL.PollInputEvents();
        }

        polledForNext = false;
        var minimised = RL.IsWindowMinimized();
        var focused = RL.IsWindowFocused();
        var paused = !hidden && (minimised || (options.PauseWhenUnfocused && !focused));
        if (focused && !wasFocused || RL.IsWindowResized())
        {
            Runtime.RequestPresent(); // what the screen shows may have been lost or stretched
        }

        wasFocused = focused;
        Runtime.SetHidden(!hidden && minimised);
        if (paused != Runtime.IsPaused)
        {
            Log.Info(paused ? $"[RaylibHost] Paused (window {(minimised ? "minimised" : "unfocused")})" : "[RaylibHost] Resumed");
            Runtime.SetPaused(paused);
        }
        if (audio is RaylibAudioBackend device)
        {
            if (minimised)
            {
                device.PauseAll();
            }
            else
            {
                device.ResumeAll();
            }
        }
        if (minimised)
        {
            // Hidden: no frames, no drawing; keep the window responsive and wait for it to come back.
            Thread.Sleep(50);
            Runtime.RequestPresent();
            return !Runtime.QuitRequested;
        }

        ApplyFrameRate();
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        var scale = PixelScale();
        Runtime.Ui.WindowScale = scale.X;
        Runtime.Ui.ScreenSize = new Vector2(width, height);
        RaylibInput.Read(Runtime.Input, height, scale);
        lastMouse = RL.GetMousePosition();
        lastMouseDown = RL.IsMouseButtonDown(MouseButton.Left);
        var frameStart = Stopwatch.GetTimestamp();
        var dt = lastTick == 0 ? 0f : Math.Clamp((float)Stopwatch.GetElapsedTime(lastTick, frameStart).TotalSeconds, 0f, options.MaxFrameTime);
        lastTick = frameStart;
        if (nextTick == 0)
        {
            nextTick = frameStart;
        }

        Runtime.Frame(dt);
        EngineMilliseconds = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        FramesTicked++;
        try
        {
            FrameRun?.Invoke(this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[RaylibHost] A frame callback failed: " + e);
        }

        lastTickPresented = AlwaysPresent || presentsAfterShow > 0 || Runtime.PresentWanted() || RunTime - lastPresentAt >= RefreshSeconds;
        if (lastTickPresented)
        {
            Present(width, height);
        }

        return !Runtime.QuitRequested;
    }

    // The draw list is in pixels: one pixel per unit whatever scale raylib keeps for drawing in window units.
    private static void DrawInPixels(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Draws the frame's list and shows it.</summary>
    private void Present(int width, int height)
    {
        RL.BeginDrawing();
        try
        {
            DrawInPixels(width, height);
            var list = Runtime.Ui.DrawList;
            RL.ClearBackground(ToRaylib(list.Background));
            try
            {
                renderer.Render(list, width, height);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (renderErrors++ < 5)
                {
                    Log.Error("[RaylibHost] Drawing the frame failed: " + e);
                }
            }
            RunFrameCallbacks();
        }
        finally
        {
            // The loop paces itself and reads the input itself: raylib's EndDrawing would wait and poll as well.
            Rlgl.DrawRenderBatchActive();
            if (hidden)
            {
                hidden = false;
                RL.ClearWindowState(ConfigFlags.HiddenWindow);
                presentsAfterShow = 3; // a window manager may map the window a little later than asked
            }
            else if (presentsAfterShow > 0)
            {
                presentsAfterShow--;
            }

            RL.SwapScreenBuffer();
        }
        Runtime.MarkPresented();
        lastPresentAt = RunTime;
        FramesRendered++;
        if (FramesRendered == 1)
        {
            FirstFrameMilliseconds = SinceProcessStart();
            Log.Info($"[RaylibHost] First frame shown {FirstFrameMilliseconds:0} ms after the process started");
        }
    }

    private void RunFrameCallbacks()
    {
        inFrameCallbacks = true;
        try
        {
            Screenshots.TakePending(saveScreenshot ??= SaveScreenshot); // one delegate, not one a frame
            FrameRendered?.Invoke(this);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[RaylibHost] A frame callback failed: " + e);
        }
        finally
        {
            inFrameCallbacks = false;
        }
    }

    /// <summary>
    /// Writes the frame just drawn as a PNG to <paramref name="path"/> (made absolute; its folder is created).
    /// Works from <see cref="FrameRendered"/> only, where the frame is complete but not yet shown.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        CheckThread();
        if (!inFrameCallbacks)
        {
            Log.Error("[RaylibHost] SaveScreenshot | Only possible while a frame is being finished (FrameRendered)");
            return false;
        }
        if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"[RaylibHost] SaveScreenshot | '{path}' is not a .png path");
            return false;
        }
        string full;
        try
        {
            // A device, FIFO or folder at the path is refused (raylib would write into it); a link is written through.
            if (Polyfit.Formats.SafeFile.WriteTarget(path, out var refused) is not { } target)
            {
                Log.Error($"[RaylibHost] SaveScreenshot | Cannot write to {path}: {refused}");
                return false;
            }

            full = target;
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[RaylibHost] SaveScreenshot | Cannot write to {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive(); // what is still in the batch is not on the screen yet
        var image = RL.LoadImageFromScreen();
        try
        {
            var ok = RL.ExportImage(image, full) && File.Exists(full);
            if (!ok)
            {
                Log.Error($"[RaylibHost] SaveScreenshot | Could not write {full}");
            }

            return ok;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void ApplyFrameRate()
    {
        var wanted = Runtime.Services.TargetFrameRate;
        if (wanted == appliedFrameRate)
        {
            return;
        }

        appliedFrameRate = wanted;
        if (wanted <= 0)
        {
            RL.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private static Raylib_cs.Color ToRaylib(Basics.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    // The TrueType faces, parsed without the window; null when none is usable.
    private static (FontTextMeasurer, FontFace?, FontFiles?)? LoadTrueTypeFaces(RaylibHostOptions options)
    {
        var locator = new FontLocator();
        var files = locator.Find(options.FontPath, options.BoldFontPath);
        if (files == null)
        {
            return null;
        }

        // Glyph fallbacks are looked for, and read once each, only when a face lacks a code point the UI draws.
        List<string>? fallbackFiles = null;
        var read = new Dictionary<string, TrueTypeInfo?>();
        IEnumerable<(string, TrueTypeInfo)> Fallbacks()
        {
            foreach (var path in fallbackFiles ??= [.. locator.FindFallbacks()])
            {
                if (!read.TryGetValue(path, out var info))
                {
                    read[path] = info = ReadTrueType(path);
                }

                if (info != null)
                {
                    yield return (path, info);
                }
            }
        }

        var regular = LoadFace(files.Regular, Fallbacks());
        if (regular == null)
        {
            return null;
        }

        var bold = files.Bold != null ? LoadFace(files.Bold, Fallbacks()) : null;
        Log.Info($"[RaylibHost] Text font: {files.Regular}{(bold != null ? " and " + files.Bold : "")} ({files.Source})");
        var withFallbacks = (bold == null ? [regular] : (FontFace[])[regular, bold]).Where(f => f.Fallbacks.Count > 0).ToList();
        if (withFallbacks.Count > 0)
        {
            Log.Info("[RaylibHost] Glyph fallback: " + string.Join("; ", withFallbacks.Select(face =>
                $"{face.Name} takes " + string.Join(", ", face.Fallbacks.Select(f => $"{face.CountFrom(f)} code points from {f.Name}")))));
        }
        return (new FontTextMeasurer(regular, bold), null, files with { Bold = bold != null ? files.Bold : null });
    }

    // Needs the window: raylib's built-in font lives in its GL context.
    private static (FontTextMeasurer, FontFace?, FontFiles?) BuiltInFaces()
    {
        Log.Warning("[RaylibHost] No usable TrueType font found; text uses raylib's built-in font (set POLYFIT_FONT to a .ttf file)");
        var builtIn = BuiltInFace();
        return (new FontTextMeasurer(builtIn, null), builtIn, null);
    }

    /// <summary>The largest font file read: the big CJK faces are about 20 MiB.</summary>
    private const long MaxFontBytes = 64L * 1024 * 1024;

    private static FontFace? LoadFace(string path, IEnumerable<(string, TrueTypeInfo)> fallbacks)
    {
        var info = ReadTrueType(path);
        return info == null ? null : FontFace.FromTrueType(Path.GetFileNameWithoutExtension(path), info, TextCodepoints.Default, fallbacks);
    }

    private static TrueTypeInfo? ReadTrueType(string path)
    {
        try
        {
            var read = Polyfit.Formats.SafeFile.ReadAllBytes(path, MaxFontBytes);
            if (!read.IsRead)
            {
                Log.Error($"[RaylibHost] Cannot read the font {path}: {read.Error ?? "there is no such file"}");
                return null;
            }

            var data = read.Bytes!;
            if (TrueTypeInfo.TryParse(data, out var info))
            {
                return info;
            }

            Log.Error($"[RaylibHost] {path} is not a usable TrueType font");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RaylibHost] Cannot read the font {path}: {e.Message}");
        }
        return null;
    }

    /// <summary>Raylib's built-in bitmap font as a face: advances from its glyph table plus its one-pixel spacing.</summary>
    private static unsafe FontFace BuiltInFace()
    {
        var font = RL.GetFontDefault();
        var size = (float)Math.Max(1, font.BaseSize);
        var codepoints = new List<int>();
        var advances = new List<float>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (codepoints.Contains(g.Value))
            {
                continue;
            }

            codepoints.Add(g.Value);
            var width = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advances.Add((width + 1f) / size);
        }
        return new FontFace("raylib", 0.8f, 0.2f, 0.2f, [.. codepoints], [.. advances], null, truncatedBaseline: false);
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != thread)
        {
            throw new InvalidOperationException("The raylib window is used from a thread other than the one that opened it");
        }
    }

    /// <summary>Runs the quit hooks, frees fonts, textures and sounds, closes the audio device and the window.</summary>
    private void Close()
    {
        if (closed)
        {
            return;
        }

        CheckThread();
        closed = true;
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            renderer.Dispose();
            audio.Dispose();
            if (audioDeviceOpen)
            {
                RL.CloseAudioDevice();
            }

            RL.CloseWindow();
            logFile?.Dispose();
        }
    }

    public void Dispose() => Close();
}
