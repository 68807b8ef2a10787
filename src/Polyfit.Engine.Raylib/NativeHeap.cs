using System.Runtime.InteropServices;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// The C heap under the GL driver. glibc gives every thread that allocates an arena of its own and keeps what is
/// freed in it; the software rasteriser's many threads each leave one behind. Two arenas hold the same work in less
/// resident memory, and the drawing thread seldom contends for them.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX

    /// <summary>Caps the arenas at two; before the window opens, so the driver's threads share them. Elsewhere nothing.</summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no arenas to cap).
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
