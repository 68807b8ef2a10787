using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Services;

/// <summary>
/// Screenshot requests. Game code or tools ask for a file; the window host takes the pending requests after it
/// has drawn a frame and writes each one (PNG). Without a window host requests wait and nothing is written.
/// </summary>
public static class Screenshots
{
    private static readonly Queue<string> Pending = new();
    private static readonly object Gate = new();

    /// <summary>Asks for a screenshot of the next drawn frame at <paramref name="path"/> (made absolute here).</summary>
    public static void Capture(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Error("[Screenshots] Capture | No path given");
            return;
        }
        var full = Path.GetFullPath(path);
        lock (Gate)
        {
            Pending.Enqueue(full);
        }
    }

    public static int PendingCount
    {
        get
        {
            lock (Gate)
            {
                return Pending.Count;
            }
        }
    }

    /// <summary>For the host: hands every pending path to <paramref name="write"/> (which returns whether it wrote the file).</summary>
    public static int TakePending(Func<string, bool> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var done = 0;
        while (true)
        {
            string path;
            lock (Gate)
            {
                if (Pending.Count == 0)
                {
                    return done;
                }

                path = Pending.Dequeue();
            }
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                if (write(path))
                {
                    done++;
                }
                else
                {
                    Log.Error($"[Screenshots] Could not write {path}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Screenshots] Could not write {path}: {e.Message}");
            }
        }
    }

    /// <summary>Drops pending requests.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Pending.Clear();
        }
    }
}
