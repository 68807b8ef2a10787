namespace Polyfit.LevelTool.Commands;

/// <summary>Reads one level file for a command, or says on the error stream why it cannot.</summary>
internal static class LevelFileReader
{
    /// <summary>The parsed level of <paramref name="file"/>, or null after a message to <paramref name="error"/>.</summary>
    public static LevelData? Read(string file, TextWriter error)
    {
        // Read to a bounded length: a device or an endless file is refused, not read until memory runs out.
        var why = "it is a folder";
        var text = Directory.Exists(file) ? null : LevelTextResource.FromFile(file).TryReadText(out why);
        if (text == null)
        {
            error.WriteLine($"polyfit-levels: cannot read {file}: {why}");
            return null;
        }

        var level = LevelData.FromText(text, Path.GetFileNameWithoutExtension(file));
        try
        {
            level.EnsureParsed();
        }
        catch (LevelParseException e)
        {
            error.WriteLine($"polyfit-levels: {file}: {e.Message}");
            return null;
        }

        return level;
    }
}
