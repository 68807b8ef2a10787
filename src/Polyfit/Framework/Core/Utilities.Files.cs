using System.Security.Cryptography;
using System.Text;

namespace Polyfit.Framework.Core;

public static partial class Utilities
{
    /// <summary>
    /// Full path of the first file under <paramref name="directory"/> whose name without extension is
    /// <paramref name="fileName"/>: the folder itself first, then each subfolder depth first in listing order.
    /// Links that lead out of the folder are not followed.
    /// </summary>
    public static string? FindFile(string fileName, string directory)
    {
        var root = ExistingRoot(directory);
        return root == null ? null : FindFileIn(fileName, root, root);
    }

    private static string? FindFileIn(string fileName, string directory, string root)
    {
        foreach (var file in ListEntries(directory, root, files: true, "*"))
        {
            if (Path.GetFileNameWithoutExtension(file) == fileName)
            {
                return file;
            }
        }

        foreach (var sub in ListEntries(directory, root, files: false, "*"))
        {
            var found = FindFileIn(fileName, sub, root);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Every file matching <paramref name="searchPattern"/> in <paramref name="path"/> and below, breadth first;
    /// empty when the folder does not exist. The pattern names files only; one that reaches into other
    /// folders is refused.
    /// </summary>
    public static List<string> GetFilesRecursively(string path, string searchPattern)
    {
        var result = new List<string>();
        var root = ExistingRoot(path);
        if (root == null)
        {
            return result;
        }

        if (string.IsNullOrEmpty(searchPattern) || searchPattern.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
            searchPattern.Contains(Path.AltDirectorySeparatorChar, StringComparison.Ordinal) || searchPattern.Contains("..", StringComparison.Ordinal))
        {
            Logger.LogError("Utilities", "GetFilesRecursively | Search pattern must name files only: " + searchPattern);
            return result;
        }

        var queue = new Queue<string>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var dir = queue.Dequeue();
            result.AddRange(ListEntries(dir, root, files: true, searchPattern));
            foreach (var sub in ListEntries(dir, root, files: false, "*"))
            {
                queue.Enqueue(sub);
            }
        }

        return result;
    }

    /// <summary>MD5 of the input's ASCII bytes as 32 lower-case hex digits.</summary>
    public static string CalculateMD5Hash(string input)
    {
        // A checksum for content identity, not a security measure.
#pragma warning disable CA5351
        var hash = MD5.HashData(Encoding.ASCII.GetBytes(input ?? string.Empty));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(hash);
    }

    private static string? ExistingRoot(string directory)
    {
        if (string.IsNullOrEmpty(directory))
        {
            return null;
        }

        try
        {
            var full = Path.GetFullPath(directory);
            return Directory.Exists(full) ? Path.TrimEndingDirectorySeparator(full) : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Logger.LogError("Utilities", "Cannot open folder " + directory + ": " + e.Message);
            return null;
        }
    }

    // Lists files or subfolders of one folder in listing order. Subfolder links are never entered (they can
    // leave the folder or loop); file links are kept only when they resolve inside the root.
    private static List<string> ListEntries(string directory, string root, bool files, string pattern)
    {
        var entries = new List<string>();
        try
        {
            var names = files ? Directory.EnumerateFiles(directory, pattern) : Directory.EnumerateDirectories(directory, pattern);
            foreach (var entry in names)
            {
                FileSystemInfo info = files ? new FileInfo(entry) : new DirectoryInfo(entry);
                if (info.LinkTarget != null && (!files || !IsInside(info.ResolveLinkTarget(returnFinalTarget: true)?.FullName, root)))
                {
                    continue;
                }

                if (IsInside(Path.GetFullPath(entry), root))
                {
                    entries.Add(entry);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Logger.LogError("Utilities", "Cannot list folder " + directory + ": " + e.Message);
        }

        return entries;
    }

    private static bool IsInside(string? path, string root)
    {
        if (path == null)
        {
            return false;
        }

        var relative = Path.GetRelativePath(root, path);
        return relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !Path.IsPathRooted(relative);
    }
}
