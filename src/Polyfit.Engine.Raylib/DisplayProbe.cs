using System.Runtime.InteropServices;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib goes on after its platform fails to start
/// and then crashes in its GL set-up, so "no display" must be caught here. On Linux the X display is opened
/// and asked for OpenGL (GLX); elsewhere the desktop always has a window system.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// True when a window can be opened (the answer of a probe <see cref="Start"/>ed earlier, if any). On success the probe's own connection stays open until
    /// <paramref name="release"/> is called after the window is up: an X server with no client left resets itself,
    /// and a window opened during that reset fails to find the display.
    /// </summary>
    private static Task<(bool Ok, string Problem, Action Release)>? early;

    /// <summary>Starts the probe on a worker; the next <see cref="CanOpenWindow"/> takes its answer.</summary>
    public static void Start() => early ??= Task.Run(() => (Probe(out var problem, out var release), problem, release));

    public static bool CanOpenWindow(out string problem, out Action release)
    {
        if (Interlocked.Exchange(ref early, null) is { } started)
        {
            (var ok, problem, release) = started.GetAwaiter().GetResult();
            return ok;
        }

        return Probe(out problem, out release);
    }

    private static bool Probe(out string problem, out Action release)
    {
        problem = "";
        release = static () => { };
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
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = open(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            problem = $"the X display '{name}' cannot be opened";
            return false;
        }
        if (!HasGlx(display, out problem))
        {
            close(display);
            NativeLibrary.Free(x11);
            return false;
        }
        release = () =>
        {
            close(display);
            NativeLibrary.Free(x11);
        };
        return true;
    }

    private static bool HasGlx(nint display, out string problem)
    {
        problem = "";
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            problem = "libGL (OpenGL) is not installed";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            {
                return true; // cannot tell: let raylib try
            }

            int error, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &error, &eventBase) != 0)
            {
                return true;
            }

            problem = "the X display has no OpenGL (GLX)";
            return false;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
