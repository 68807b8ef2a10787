using System.Runtime.InteropServices;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib goes on after its platform fails to start
/// and then crashes in its GL set-up, so "no display" must be caught here. On Linux the X display is opened
/// and asked for OpenGL (GLX); elsewhere the desktop always has a window system.
/// </summary>
internal static unsafe class DisplayProbe
{
    private static Task<(bool Ok, string Problem, Action Release)>? early;

    /// <summary>
    /// Starts the probe on a worker; the next <see cref="CanOpenWindow"/> takes its answer. Once it has answered,
    /// the worker goes on to have the GL driver loaded (for Mesa the DRI driver and LLVM, ~25 ms), so the window
    /// finds it loaded instead of loading it itself.
    /// </summary>
    public static void Start()
    {
        if (early != null)
        {
            return;
        }

        var answer = new TaskCompletionSource<(bool, string, Action)>(TaskCreationOptions.RunContinuationsAsynchronously);
        early = answer.Task;
        _ = Task.Run(() =>
        {
            if (!Probe(out var problem, out var release, out var connection))
            {
                answer.SetResult((false, problem, release));
                return;
            }

            var loaded = new TaskCompletionSource();
            answer.SetResult((true, problem, () =>
            {
                loaded.Task.Wait(); // the connection is closed only once the driver is in
                release();
            }
            ));
            try
            {
                LoadDriver(connection);
            }
            finally
            {
                loaded.SetResult();
            }
        });
    }

    /// <summary>
    /// For a run that opens no window after all: waits for a probe <see cref="Start"/>ed and not taken, and lets
    /// its connection go, so the process never ends while the worker is loading the driver.
    /// </summary>
    public static void Abandon()
    {
        if (Interlocked.Exchange(ref early, null) is { } started)
        {
            started.GetAwaiter().GetResult().Release();
        }
    }

    /// <summary>
    /// True when a window can be opened (the answer of a probe <see cref="Start"/>ed earlier, if any). On success
    /// the probe's own connection stays open until <paramref name="release"/> is called after the window is up:
    /// an X server with no client left resets itself, and a window opened during that reset fails to find the
    /// display.
    /// </summary>
    public static bool CanOpenWindow(out string problem, out Action release)
    {
        if (Interlocked.Exchange(ref early, null) is { } started)
        {
            (var ok, problem, release) = started.GetAwaiter().GetResult();
            return ok;
        }

        return Probe(out problem, out release, out _);
    }

    private readonly record struct Connection(nint X11, nint Gl, nint Display);

    private static bool Probe(out string problem, out Action release, out Connection connection)
    {
        problem = "";
        release = static () => { };
        connection = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "DISPLAY is not set (no X display to open a window on)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "libX11 is not installed";
            return false;
        }
        // Xlib is used from this thread and the window's: made thread-safe before its first call (the window's
        // own call to this later changes nothing).
        ((delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads"))();
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = open(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            problem = $"the X display '{name}' cannot be opened";
            return false;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            close(display);
            NativeLibrary.Free(x11);
            problem = "libGL (OpenGL) is not installed";
            return false;
        }
        if (!HasGlx(gl, display))
        {
            close(display);
            NativeLibrary.Free(gl);
            NativeLibrary.Free(x11);
            problem = "the X display has no OpenGL (GLX)";
            return false;
        }
        connection = new Connection(x11, gl, display);
        release = () =>
        {
            close(display);
            NativeLibrary.Free(gl);
            NativeLibrary.Free(x11);
        };
        return true;
    }

    private static bool HasGlx(nint gl, nint display)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
        {
            return true; // cannot tell: let raylib try
        }

        int error, eventBase;
        return ((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &eventBase) != 0;
    }

    // Asking for the display's frame-buffer configurations makes the GL vendor load its driver; it stays loaded
    // while the probe holds its connection and libGL.
    private static void LoadDriver(Connection c)
    {
        if (c.Display == 0
            || !NativeLibrary.TryGetExport(c.Gl, "glXGetFBConfigs", out var getConfigs)
            || !NativeLibrary.TryGetExport(c.X11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(c.X11, "XFree", out var free))
        {
            return;
        }

        var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(c.Display);
        int count;
        var configs = ((delegate* unmanaged<nint, int, int*, nint>)getConfigs)(c.Display, screen, &count);
        if (configs != 0)
        {
            ((delegate* unmanaged<nint, int>)free)(configs);
        }
    }
}
