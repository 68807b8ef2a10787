using System.Runtime.InteropServices;
using Polyfit.Engine.Ui;

namespace Polyfit.Bench.Rest;

/// <summary>
/// The X server as a player's hand and eye: input through XTest (as a mouse and keyboard make it), and the
/// screen's pixels read back, so that "the frame is shown" means the pixels changed on the server.
/// </summary>
internal sealed unsafe partial class XDisplay : IDisposable
{
    private readonly nint display;
    private readonly nint root;

    public XDisplay()
    {
        display = XOpenDisplay(0);
        if (display == 0)
        {
            throw new InvalidOperationException("No X display (run under xvfb-run)");
        }

        root = XDefaultRootWindow(display);
    }

    public void Move(int x, int y)
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = XFlush(display);
    }

    public void Button(bool down)
    {
        _ = XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        _ = XFlush(display);
    }

    public void Escape()
    {
        var code = XKeysymToKeycode(display, 0xff1b);
        _ = XTestFakeKeyEvent(display, code, 1, 0);
        _ = XFlush(display);
        Thread.Sleep(40);
        _ = XTestFakeKeyEvent(display, code, 0, 0);
        _ = XFlush(display);
    }

    /// <summary>A hash of the screen's pixels in a rectangle (screen coordinates).</summary>
    public ulong Region(int x, int y, int width, int height)
    {
        var image = XGetImage(display, root, x, y, (uint)width, (uint)height, ulong.MaxValue, 2);
        if (image == 0)
        {
            return 0;
        }

        try
        {
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            var hash = 14695981039346656037UL;
            var bytes = new ReadOnlySpan<byte>(data, stride * height);
            foreach (var b in bytes)
            {
                hash = (hash ^ b) * 1099511628211UL;
            }

            return hash;
        }
        finally
        {
            _ = XFree(*(nint*)(image + 16));
            _ = XFree(image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);
}

/// <summary>What the kernel counts for a process: CPU time of all its threads (dead ones too) and its peak resident memory.</summary>
internal static partial class ProcStats
{
    private static readonly double TicksPerSecond = Sysconf(2); // _SC_CLK_TCK

    /// <summary>User plus system CPU seconds of the process so far.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) +
                long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>Peak resident set, MB (VmHWM).</summary>
    public static double PeakRssMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    public static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long Sysconf(int name);

    [LibraryImport("libc", EntryPoint = "kill")]
    public static partial int Kill(int pid, int signal);
}
