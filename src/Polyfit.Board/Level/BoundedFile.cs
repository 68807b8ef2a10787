using Polyfit.Formats;

namespace Polyfit.Board;

/// <summary>Whole-file text reads under the one file rule (<see cref="SafeFile"/>): a regular file within a bound.</summary>
public static class BoundedFile
{
    /// <summary>The text (UTF-8, a byte-order mark dropped), or null with <paramref name="error"/> saying why.</summary>
    public static string? TryReadAllText(string path, long maxBytes, out string? error)
    {
        var read = SafeFile.ReadAllText(path, maxBytes);
        error = read.Status switch
        {
            ReadStatus.Read => null,
            ReadStatus.Missing => "there is no such file",
            _ => read.Error,
        };
        return read.Text;
    }
}
