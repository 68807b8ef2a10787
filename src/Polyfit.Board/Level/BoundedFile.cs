namespace Polyfit.Board;

/// <summary>Whole-file text reads that stop at a length, so a device or an endless file is refused, not read until memory runs out.</summary>
public static class BoundedFile
{
    /// <summary>The text (UTF-8, a byte-order mark dropped), or null with <paramref name="error"/> saying why.</summary>
    public static string? TryReadAllText(string path, int maxLength, out string? error)
    {
        error = null;
        try
        {
            using var reader = new StreamReader(path, new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            var result = new System.Text.StringBuilder();
            var chunk = new char[4096];
            int read;
            while ((read = reader.Read(chunk, 0, chunk.Length)) > 0)
            {
                result.Append(chunk, 0, read);
                if (result.Length > maxLength)
                {
                    error = $"the file is longer than {maxLength} characters";
                    return null;
                }
            }

            return result.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}
