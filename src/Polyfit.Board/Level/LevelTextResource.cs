namespace Polyfit.Board;

/// <summary>
/// The text of one level file, read on demand. Made from a file (usually in <c>assets/levels/</c>)
/// or from a string; <see cref="LevelData"/> reads it once and then drops the reference.
/// </summary>
public sealed class LevelTextResource
{
    private readonly string? path;
    private readonly string? text;

    private LevelTextResource(string name, string? path, string? text)
    {
        Name = name;
        this.path = path;
        this.text = text;
    }

    /// <summary>A short name for messages: the file name, or the name given to a string resource.</summary>
    public string Name { get; }

    /// <summary>A resource over text already in memory.</summary>
    public static LevelTextResource FromString(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        return new LevelTextResource(name, null, text);
    }

    /// <summary>A resource over a file; the file is read when the text is first asked for.</summary>
    public static LevelTextResource FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new LevelTextResource(Path.GetFileName(path), Path.GetFullPath(path), null);
    }

    /// <summary>
    /// A resource over <paramref name="fileName"/> inside <paramref name="levelsFolder"/>. Returns null when
    /// the name is empty or leads outside the folder (rooted, or climbing with "..").
    /// </summary>
    public static LevelTextResource? FromLevelsFolder(string levelsFolder, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelsFolder);
        if (string.IsNullOrWhiteSpace(fileName) || Path.IsPathRooted(fileName))
        {
            return null;
        }

        string root = Path.GetFullPath(levelsFolder);
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            return null;
        }

        return new LevelTextResource(Path.GetFileName(full), full, null);
    }

    /// <summary>
    /// The level text, or null when the file cannot be read (<paramref name="error"/> then says why).
    /// </summary>
    public string? TryReadText(out string? error)
    {
        error = null;
        if (text is not null)
        {
            return text;
        }

        try
        {
            return File.ReadAllText(path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    public override string ToString() => Name;
}
