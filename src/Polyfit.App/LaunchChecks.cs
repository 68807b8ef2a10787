using Polyfit.App.Scenes;
using Polyfit.Engine.Services;
using Polyfit.Game.Flow;

namespace Polyfit.App;

/// <summary>
/// What can be refused before a window opens, each with a message on standard error: a data folder that cannot be
/// written or an invalid catalogue (exit 2), a level that is not in the catalogue (exit 2), and an output folder
/// for the screenshot, the solution plan or the shots that cannot be written (exit 1).
/// </summary>
internal static class LaunchChecks
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>0 when the run may go on; otherwise the exit code, after saying why.</summary>
    public static int Check(AppOptions options, string scene) => Check(options, scene, out _);

    /// <summary>
    /// As <see cref="Check(AppOptions, string)"/>, keeping the catalogue it read (null when the scene needs
    /// none), so the run does not read it again. Needs no window or engine: it runs while the window opens.
    /// </summary>
    public static int Check(AppOptions options, string scene, out List<BundleInfo>? read)
    {
        ArgumentNullException.ThrowIfNull(options);
        read = null;
        var dataPath = Storage.ResolveDataPath(options.DataDir);
        if (!CanWriteFolder(dataPath, out var why))
        {
            return Refuse(ExitUsage, $"the data folder {dataPath} cannot be written: {why}");
        }

        // A save that is there but cannot be read holds the player's progress: the game does not start over it.
        var save = Path.Combine(dataPath, FileNames.Save);
        if (Storage.Read(save) is { Status: Polyfit.Formats.ReadStatus.Unreadable } unreadable)
        {
            return Refuse(ExitUsage, $"the save file {save} exists but cannot be read ({unreadable.Error}); nothing is written over it. "
                + "Make it readable again, or move it away to start afresh");
        }

        if (scene == MainScene.Name || scene == AppScenes.Default || options.Level != null)
        {
            var catalogue = options.CataloguePath ?? LevelCatalogue.DefaultPath;
            if (!LevelCatalogue.TryLoad(catalogue, out var bundles, out var errors))
            {
                return Refuse(ExitUsage, $"the catalogue {catalogue} is not valid ({errors.Count} fault{(errors.Count == 1 ? "" : "s")}, listed above)");
            }

            if (options.Level is { } level && !level.TryFind(bundles, out _, out _, out var error))
            {
                return Refuse(ExitUsage, $"--level {level}: {error}");
            }

            read = bundles;
        }

        foreach ((var path, var isFolder, var option) in new[]
        {
            (options.ScreenshotPath, false, "--screenshot"),
            (options.SolutionPath, false, "--print-solution"),
            (options.ShotsDir, true, "--shots"),
            (options.LayoutPath, false, "--print-layout"),
        })
        {
            if (path == null)
            {
                continue;
            }

            if (!isFolder && Polyfit.Formats.SafeFile.WriteTarget(path, out var notAFile) == null)
            {
                return Refuse(ExitFailed, $"{option} {path}: {notAFile}");
            }

            var folder = isFolder ? Path.GetFullPath(path) : Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            if (!CanWriteFolder(folder, out why))
            {
                return Refuse(ExitFailed, $"{option} {path}: the folder {folder} cannot be written: {why}");
            }
        }

        return ExitOk;
    }

    /// <summary>
    /// Holds the data folder for the run, before any window opens: a second game on the same folder would later
    /// write its older progress over this one's. Null, after saying why, when the run must not go on.
    /// </summary>
    public static IDisposable? LockDataFolder(AppOptions options, out int refused)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataPath = Storage.ResolveDataPath(options.DataDir);
        var held = Storage.TryLockFolder(dataPath, out var elsewhere, out var error);
        refused = held != null ? ExitOk
            : elsewhere ? Refuse(ExitUsage, $"Polyfit is already running with this data folder ({dataPath})")
            : !CanWriteFolder(dataPath, out var why) ? Refuse(ExitUsage, $"the data folder {dataPath} cannot be written: {why}")
            : Refuse(ExitUsage, $"the data folder {dataPath} cannot be locked: {error}");
        return held;
    }

    /// <summary>Creates the folder if need be and writes and removes a small file in it.</summary>
    public static bool CanWriteFolder(string folder, out string? why)
    {
        why = null;
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".polyfit-write-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    private static int Refuse(int code, string message)
    {
        Console.Error.WriteLine("polyfit: " + message);
        return code;
    }
}
