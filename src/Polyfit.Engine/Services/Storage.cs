using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Formats;

namespace Polyfit.Engine.Services;

/// <summary>The persistent data folder and whole-file text reads and writes. Failures are logged, never thrown.</summary>
public static class Storage
{
    public const string DataDirVariable = "POLYFIT_DATA_DIR";

    public static string DataPath => EngineServices.Current.DataPath;

    /// <summary>The folder for the app's data: an explicit setting, then $POLYFIT_DATA_DIR, then the user's data folder.</summary>
    public static string ResolveDataPath(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            return Path.GetFullPath(setting);
        }

        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        string baseDir;
        if (OperatingSystem.IsMacOS())
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Personal), "Library", "Application Support");
        }
        else
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData); // ~/.local/share, %LOCALAPPDATA%
        }

        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.GetTempPath();
        }

        return Path.Combine(baseDir, "Polyfit");
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>The largest file read whole, in bytes: saves, catalogues and configuration are far smaller.</summary>
    public const long MaxReadBytes = 16 * 1024 * 1024;

    /// <summary>
    /// Reads a whole file under the one rule of <see cref="SafeFile"/>: a regular file of at most
    /// <paramref name="maxBytes"/>, opened without blocking. Nothing is logged; the caller says what the outcome
    /// means to it.
    /// </summary>
    public static FileRead Read(string path, long maxBytes = MaxReadBytes)
    {
        if (Fault(path, StorageOperation.Read) is { } fault)
        {
            return new FileRead(ReadStatus.Unreadable, null, fault);
        }

        return SafeFile.ReadAllBytes(path, maxBytes);
    }

    /// <summary>Reads a whole file as text; null when it is missing or cannot be read (the second after an error line).</summary>
    public static string? ReadAllText(string path, long maxBytes = MaxReadBytes)
    {
        var read = Read(path, maxBytes);
        if (read.Status == ReadStatus.Unreadable)
        {
            Log.Error($"[Storage] Cannot read {path}: {read.Error}");
        }

        return read.Text;
    }

    /// <summary>Writes a whole file through a temporary file in the same folder and an atomic replace,
    /// so a crash mid-write leaves the previous file intact. Returns false (and logs) on failure.</summary>
    public static bool WriteAllText(string path, string text)
    {
        if (TryReplace(path, new System.Text.UTF8Encoding(false).GetBytes(text), out var error))
        {
            return true;
        }

        Log.Error($"[Storage] Cannot write {path}: {error}");
        return false;
    }

    /// <summary>Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/> and moves it into
    /// place (see <see cref="SafeFile.TryReplace"/>). False with <paramref name="error"/> saying why; nothing is logged.</summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        if (Fault(path, StorageOperation.Write) is { } fault)
        {
            error = fault;
            return false;
        }

        return SafeFile.TryReplace(path, bytes, out error);
    }

    /// <summary>The file a running game holds locked in its data folder.</summary>
    public const string LockFileName = "polyfit.lock";

    /// <summary>
    /// Takes the operating system's lock on the data folder for as long as the returned handle lives; the system
    /// drops it when the process ends, however it ends, so a lock file left by a killed run never blocks a start.
    /// Null when another process holds it (<paramref name="heldElsewhere"/>) or the lock file cannot be opened
    /// (<paramref name="error"/> says why).
    /// </summary>
    public static IDisposable? TryLockFolder(string folder, out bool heldElsewhere, out string? error)
    {
        heldElsewhere = false;
        error = null;
        var path = Path.Combine(folder, LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (SafeFile.KindOf(path) is not (PathKind.Missing or PathKind.Regular))
            {
                error = path + " is not a regular file";
                return null;
            }

            // FileShare.None is an exclusive flock(2) on Unix and a sharing lock on Windows: both end with the process.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33) // EWOULDBLOCK (Linux, macOS); sharing or lock violation (Windows)
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    private const string CopyInfix = ".bad-";
    private const string CopyStampFormat = "yyyyMMdd'T'HHmmss'Z'";

    /// <summary>
    /// Copies a damaged file to "NAME.bad-TIME" beside it and keeps the newest <paramref name="maxCopies"/> such
    /// copies, always the one just made. The copy's path, or null: with <paramref name="error"/> saying why, or
    /// without one when there is nothing to copy.
    /// </summary>
    public static string? KeepDamagedCopy(string path, int maxCopies, out string? error)
    {
        error = null;
        switch (SafeFile.KindOf(path))
        {
            case PathKind.Missing:
                return null;
            case PathKind.Regular:
                break;
            default:
                error = path + " is not a regular file";
                return null;
        }

        try
        {
            var stamp = DateTime.UtcNow.ToString(CopyStampFormat, CultureInfo.InvariantCulture);
            var copy = path + CopyInfix + stamp;
            for (var n = 2; File.Exists(copy); n++)
            {
                copy = path + CopyInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }

            File.Copy(path, copy);
            RemoveOldestCopies(path, copy, maxCopies);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    // Oldest by the time in the name, the counter breaking ties; the copy just made is never a candidate, so a clock
    // moved back (copies stamped later than now) cannot make it go at once.
    private static void RemoveOldestCopies(string path, string keep, int maxCopies)
    {
        var prefix = Path.GetFileName(path) + CopyInfix;
        var others = Directory.GetFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, prefix + "*")
            .Where(c => c != keep)
            .Select(c => (Path: c, Tail: Path.GetFileName(c)[prefix.Length..]))
            .OrderBy(c => StampOf(c.Tail))
            .ThenBy(c => c.Tail.Length)
            .ThenBy(c => c.Tail, StringComparer.Ordinal)
            .ToList();
        for (var i = 0; i < others.Count - (maxCopies - 1); i++)
        {
            File.Delete(others[i].Path);
        }
    }

    private static DateTime StampOf(string rest)
    {
        var stamp = rest.Length >= 16 ? rest[..16] : rest;
        return DateTime.TryParseExact(stamp, CopyStampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
    }

    /// <summary>Removes the temporary files a replacing write of <paramref name="path"/> left when it was killed midway.</summary>
    public static void RemoveLeftoverTemporaryFiles(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder))
            {
                return;
            }

            foreach (var temp in Directory.GetFiles(folder, "." + Path.GetFileName(full) + ".*.tmp"))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Storage] Could not remove a leftover temporary file of " + path + ": " + e.Message);
        }
    }

    private static string? Fault(string path, StorageOperation operation) =>
        EngineServices.HasCurrent ? EngineServices.Current.StorageFault?.Invoke(path, operation) : null;
}

/// <summary>A storage operation, as a fault injected for tests sees it.</summary>
public enum StorageOperation { Read, Write }
