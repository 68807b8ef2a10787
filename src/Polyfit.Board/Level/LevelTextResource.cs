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

    /// <summary>The longest level file read, in characters; a level of the largest grid is a few kilobytes.</summary>
    public const int MaxFileLength = 256 * 1024;

    /// <summary>
    /// A resource over <paramref name="fileName"/> inside <paramref name="levelsFolder"/>. Returns null when
    /// the name is empty, holds a control character, or leads outside the folder: rooted, climbing with "..",
    /// or through a link whose target lies outside.
    /// </summary>
    public static LevelTextResource? FromLevelsFolder(string levelsFolder, string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelsFolder);
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Any(char.IsControl) || levelsFolder.Any(char.IsControl)
            || Path.IsPathRooted(fileName))
        {
            return null;
        }

        try
        {
            // The folder is resolved once: a catalogue names hundreds of files in it, and walking every link of
            // its path again for each cost tens of milliseconds at start-up.
            var root = RealFolders.GetOrAdd(Path.GetFullPath(levelsFolder), RealPath);
            var full = RealPathBelow(root, Path.GetFullPath(Path.Combine(root, fileName)));
            var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            {
                return null;
            }

            return new LevelTextResource(Path.GetFileName(full), full, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RealFolders = new(StringComparer.Ordinal);

    // As RealPath, for a path under a folder already resolved: only the parts below the folder are followed.
    private static string RealPathBelow(string realFolder, string path)
    {
        var folder = Path.EndsInDirectorySeparator(realFolder) ? realFolder : realFolder + Path.DirectorySeparatorChar;
        return path.StartsWith(folder, StringComparison.Ordinal) ? Follow(realFolder, path[realFolder.Length..]) : RealPath(path);
    }

    // The path with every link along it followed, so that the containment check sees where a read really goes.
    private static string RealPath(string path)
    {
        var root = Path.GetPathRoot(path);
        if (string.IsNullOrEmpty(root))
        {
            return path;
        }

        return Follow(root, path[root.Length..]);
    }

    // Follows the links of the parts of <paramref name="rest"/> one by one from <paramref name="start"/>.
    private static string Follow(string start, string rest)
    {
        var current = start;
        var parts = rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                next = target is null ? next : Path.GetFullPath(target.FullName);
                if (i < parts.Length - 1)
                {
                    next = RealPath(next); // the target may itself lie under links
                }
            }

            current = next;
        }

        return current;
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

        return BoundedFile.TryReadAllText(path!, MaxFileLength, out error);
    }

    public override string ToString() => Name;
}
