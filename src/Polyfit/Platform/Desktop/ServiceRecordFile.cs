using System.Globalization;
using System.Text;
using Logger = Polyfit.Framework.Core.Logger;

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
                    Logger.LogError("ServiceRecordFile", "Cannot write " + Path + ": " + e.Message);
                }
            }
        }
    }

    public static string Format(DateTime time, string key, string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        var line = new StringBuilder("{");
        Member(line, "time").Append('"').Append(time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append("\",");
        Member(line, key);
        JsonText.AppendString(line, name);
        line.Append(',');
        Member(line, "parameters").Append('{');
        var first = true;
        foreach (var p in parameters ?? [])
        {
            if (!first)
            {
                line.Append(',');
            }

            first = false;
            Member(line, p.Key);
            switch (p.Value)
            {
                case long or int:
                    line.Append(Convert.ToString(p.Value, CultureInfo.InvariantCulture));
                    break;
                case double d when double.IsFinite(d):
                    line.Append(d.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case bool b:
                    line.Append(b ? "true" : "false");
                    break;
                default:
                    JsonText.AppendString(line, Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? string.Empty);
                    break;
            }
        }

        return line.Append("}}").ToString();
    }

    private static StringBuilder Member(StringBuilder line, string name)
    {
        JsonText.AppendString(line, name);
        return line.Append(':');
    }
}
