namespace Polyfit.Engine;

/// <summary>The persistent data folder and whole-file text reads and writes. Failures are logged, never thrown.</summary>
public static class Storage
{
    public const string DataDirVariable = "POLYFIT_DATA_DIR";

    public static string DataPath => Runtime.Current.Services.DataPath;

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

    /// <summary>The longest file read whole, in characters: saves, catalogues and configuration are far smaller.</summary>
    public const int MaxReadLength = 16 * 1024 * 1024;

    /// <summary>Reads a whole file; null when it is missing, longer than <see cref="MaxReadLength"/> or cannot be read.</summary>
    public static string? ReadAllText(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var reader = new StreamReader(path, new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            var text = new System.Text.StringBuilder();
            var chunk = new char[8192];
            int read;
            while ((read = reader.Read(chunk, 0, chunk.Length)) > 0)
            {
                text.Append(chunk, 0, read);
                if (text.Length > MaxReadLength)
                {
                    Log.Error($"[Storage] Cannot read {path}: it is longer than {MaxReadLength} characters");
                    return null;
                }
            }
            return text.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Storage] Cannot read {path}: {e.Message}");
            return null;
        }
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
    /// place, so a reader never sees half a file and a stop mid-write leaves the previous one. False with
    /// <paramref name="error"/> saying why; nothing is logged.</summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            temp = Path.Combine(dir ?? ".", "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            if (temp != null)
            {
                try
                { File.Delete(temp); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            return false;
        }
    }
}
