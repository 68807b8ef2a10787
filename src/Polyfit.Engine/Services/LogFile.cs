using System.Globalization;
using System.Text;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Services;

/// <summary>
/// Every log line, at every level, appended to a file in the data folder with its time and level. The file is
/// bounded: past <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the older one) and a new file starts, so
/// two files at most are kept. Lines are flushed as they come, so a crash keeps what led to it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly Lock gate = new();
    private readonly string path;
    private StreamWriter? writer;

    private readonly Func<string, Stream> openAppend;

    private LogFile(string path, Func<string, Stream>? openAppend)
    {
        this.path = path;
        this.openAppend = openAppend ?? (static p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        Log.MessageLogged += OnMessage;
    }

    /// <summary>
    /// Opens (or continues) the file; null, after a warning, when it cannot be written. <paramref name="openAppend"/>
    /// stands in for the file system's append stream (tests give one that fails as a full disk does).
    /// </summary>
    public static LogFile? Open(string path, Func<string, Stream>? openAppend = null)
    {
        var file = new LogFile(path, openAppend);
        lock (file.gate)
        {
            if (!file.OpenWriter())
            {
                file.Dispose();
                return null;
            }
        }
        return file;
    }

    public string Path => path;

    private bool OpenWriter()
    {
        try
        {
            if (Formats.SafeFile.KindOf(path) is not (Formats.PathKind.Missing or Formats.PathKind.Regular))
            {
                // Opening a FIFO to write waits for a reader; a device or a folder is no log.
                throw new IOException("it is not a regular file (a FIFO, socket, device or folder)");
            }

            if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            var stream = openAppend(path);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            writer = null;
            Log.MessageLogged -= OnMessage;
            Log.Warning($"[LogFile] Cannot write {path}: {e.Message}");
            return false;
        }
    }

    private void OnMessage(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer == null)
            {
                return;
            }
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            try
            {
                writer.WriteLine($"{stamp} {level.ToString().ToUpperInvariant(),-7} {message}");
                if (writer.BaseStream.Length >= MaxBytes)
                {
                    CloseWriter();
                    OpenWriter();
                }
            }
            catch (IOException e)
            {
                // A full disk: the file stops here (the console still has every line); the game plays on.
                CloseWriter();
                Log.MessageLogged -= OnMessage;
                if (Log.WriteToConsole)
                {
                    Console.Error.WriteLine($"warning: [LogFile] {path} is no longer written: {e.Message}");
                }
            }
        }
    }

    // Closing flushes what is buffered, which fails again on a full disk; the file is given up either way.
    private void CloseWriter()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        lock (gate)
        {
            CloseWriter();
        }
    }
}
