using System.Diagnostics;
using System.Runtime.InteropServices;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// Gives memory back once the loop has rested for a while after work that allocated (a screen built, a level
/// loaded): a full compacting collection that also returns the collector's free room, then the C heap's free
/// pages (the driver's freed buffers). The next screen then grows from what is live instead of from what the last
/// one left, which keeps the peak down. It costs a few milliseconds, spent while nothing moves.
/// </summary>
public static partial class RestTrim
{
    /// <summary>How long the loop has shown no frame before it trims, seconds.</summary>
    public const double AfterRestSeconds = 1.0;

    /// <summary>Managed bytes allocated since the last trim that make another worth it.</summary>
    public const long AllocatedBytes = 2 << 20;

    private static bool noMallocTrim = !OperatingSystem.IsLinux();

    /// <summary>Whether a trim is due after this long without a frame, with this much allocated since the last one.</summary>
    public static bool Due(double restedSeconds, long allocatedSince) =>
        restedSeconds >= AfterRestSeconds && allocatedSince >= AllocatedBytes;

    /// <summary>Trims now; returns the managed bytes allocated so far (what the next trim's allocation counts from).</summary>
    public static long Now()
    {
        var start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!noMallocTrim)
        {
            try
            {
                _ = MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noMallocTrim = true; // not glibc
            }
        }

        Log.Info($"[RaylibHost] Memory trimmed at rest in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
        return GC.GetTotalAllocatedBytes();
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
