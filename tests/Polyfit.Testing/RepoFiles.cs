namespace Polyfit.Testing;

/// <summary>Finds files of the source tree from the test binaries by walking up to the repository root.</summary>
public static class RepoFiles
{
    /// <summary>The full path of <paramref name="relative"/> (from the repository root), or null when it is not there.</summary>
    public static string? Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Polyfit.slnx")))
            {
                var path = Path.Combine(dir.FullName, relative);
                return File.Exists(path) ? path : null;
            }
        }

        return null;
    }

    public static string Require(string relative) => Find(relative) ?? throw new FileNotFoundException("Not in the source tree: " + relative);
}
