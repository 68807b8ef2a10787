namespace Polyfit.Testing;

/// <summary>A fresh folder under the system's temporary folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "polyfit-test")
    {
        Path = NewPath(prefix);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path for a folder that does not exist yet.</summary>
    public static string NewPath(string prefix = "polyfit-test") =>
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>Removes a folder and everything in it, when it exists.</summary>
    public static void Delete(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
    }

    public void Dispose() => Delete(Path);
}
