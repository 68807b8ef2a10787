using System.Globalization;
using System.Text;
using System.Text.Json;
using Polyfit.Engine;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// A JSON-lines file in the data folder's "services" folder where a desktop service keeps what a real one
/// would have sent: one object per line with the time, the event name (or token) and the parameters.
/// Appends may come from any thread.
/// </summary>
public sealed class ServiceRecordFile
{
    public const string FolderName = "services";

    private readonly Lock gate = new();
    private bool failureLogged;

    public ServiceRecordFile(string dataPath, string fileName) => Path = System.IO.Path.Combine(dataPath, FolderName, fileName);

    public string Path { get; }

    /// <summary>Appends one record: {"time": ISO-8601 UTC, <paramref name="key"/>: <paramref name="name"/>, "parameters": {...}}.</summary>
    public void Append(DateTime time, string key, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        var line = Format(time, key, name, parameters);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                if (Formats.SafeFile.KindOf(Path) is not (Formats.PathKind.Missing or Formats.PathKind.Regular))
                {
                    // A FIFO would hold the appending thread until someone reads it.
                    throw new IOException("it is not a regular file (a FIFO, socket, device or folder)");
                }

                File.AppendAllText(Path, line + "\n", new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failureLogged)
                {
                    failureLogged = true;
                    Log.Error("[ServiceRecordFile] Cannot write " + Path + ": " + e.Message);
                }
            }
        }
    }

    public static string Format(DateTime time, string key, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString(key, name);
            writer.WriteStartObject("parameters");
            foreach (var p in parameters ?? [])
            {
                switch (p.Value)
                {
                    case long l:
                        writer.WriteNumber(p.Key, l);
                        break;
                    case int i:
                        writer.WriteNumber(p.Key, i);
                        break;
                    case double d:
                        writer.WriteNumber(p.Key, d);
                        break;
                    case bool b:
                        writer.WriteBoolean(p.Key, b);
                        break;
                    default:
                        writer.WriteString(p.Key, Convert.ToString(p.Value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
