/*
 * Runs the checks made before the window opens on real files in a temporary folder and compares
 * the exit code and the error text. The constructor lays out a valid catalogue with one pack of
 * one level, a broken catalogue, an empty file and a folder named like a picture; Dispose deletes
 * the tree. Each test builds its options through the real parser, then calls LaunchChecks.Check or
 * LockDataFolder. Console.Error belongs to the whole process, so a test that captures it must put
 * the previous writer back, even after a failure.
 */
namespace Polyfit.App.Tests;

/// <summary>Refusals before a window opens: each exit code with its reason.</summary>
public sealed class LaunchChecksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one has a folder of its own.
    /// </summary>
    private readonly string root = TempFolder.NewPath("polyfit-launch");
    private readonly string catalogue;
    private readonly string aFile;

    public LaunchChecksTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, "shot.png")); // a folder where a screenshot would go
        File.WriteAllText(Path.Combine(root, "levels", "1.txt"), "t,0,False,1,1,2");
        catalogue = Path.Combine(root, "levels", FileNames.Catalogue);
        File.WriteAllText(catalogue, """{ "bundles": [ { "name": "B", "packs": [ { "id": "p", "levels": [ "1.txt" ] } ] } ] }""");
        // Valid JSON without any bundles, so it is refused for its content and not for its syntax.
        File.WriteAllText(Path.Combine(root, "bad.json"), "{}");
        // A regular file used as a parent: nothing can be created at a-file/data, whatever rights
        // the user running the tests has.
        aFile = Path.Combine(root, "a-file");
        File.WriteAllText(aFile, "");
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// The constructor does not create this folder; a test that needs it beforehand makes it
    /// itself.
    /// </summary>
    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// FILE, BAD and FOLDER.png stand for paths that exist only once an instance does, as this
    /// table is static. Code 2 goes with a data folder, catalogue or level that cannot be used, 1
    /// with an output that cannot be written. The pack has only level 0, hence p:7 fails, and
    /// /dev/full opens but fails on writing. The gallery row passes with a broken catalogue because
    /// that scene does not need one.
    /// </summary>
    public static TheoryData<string, int> Cases => new()
    {
        { "", 0 },
        { "--level p:0", 0 },
        { "--data-dir FILE/data", 2 },
        { "--catalogue BAD", 2 },
        { "--level nope:0", 2 },
        { "--level p:7", 2 },
        { "--smoke 1 --screenshot FILE/shot.png", 1 },
        { "--level p:0 --print-solution FILE/plan.txt", 1 },
        { "--level p:0 --shots FILE/shots", 1 },
        { "--scene gallery --catalogue BAD", 0 },
        { "--level p:0 --print-solution /dev/full", 1 },
        { "--smoke 1 --screenshot FOLDER.png", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachRefusal_HasItsExitCode(string args, int code)
    {
        var parts = args.Replace("FILE", aFile, StringComparison.Ordinal)
            .Replace("BAD", Path.Combine(root, "bad.json"), StringComparison.Ordinal)
            .Replace("FOLDER.png", Path.Combine(root, "shot.png"), StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Fills in the test's own data folder and catalogue unless the row names one, so no case
        // depends on the defaults of the machine.
        string[] all = [.. parts, .. (args.Contains("--data-dir", StringComparison.Ordinal) ? Array.Empty<string>() : ["--data-dir", Data]),
            .. (args.Contains("--catalogue", StringComparison.Ordinal) ? Array.Empty<string>() : ["--catalogue", catalogue])];
        Assert.True(AppOptions.TryParse(all, out var options, out var error), error);

        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        int result;
        try
        {
            result = LaunchChecks.Check(options, options.Scene ?? AppScenes.Default);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(code, result);
        // Holds both ways: a refusal must print a line with the prefix, and a pass must not.
        Assert.Equal(code != 0, stderr.ToString().Contains("polyfit: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--scene Main", true)]
    [InlineData("--scene gallery", false)]
    public void TheCatalogueTheChecksRead_IsKeptForTheRun_WhenTheSceneNeedsIt(string args, bool kept)
    {
        string[] all = [.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", Data, "--catalogue", catalogue];
        Assert.True(AppOptions.TryParse(all, out var options, out var error), error);

        Assert.Equal(0, LaunchChecks.Check(options, options.Scene ?? AppScenes.Default, out var read));

        if (kept)
        {
            var bundle = Assert.Single(read!);
            Assert.Equal("B", bundle.bundleName);
            Assert.Equal("p", Assert.Single(bundle.packInfos).packId);
        }
        else
        {
            Assert.Null(read);
        }
    }

    /// <summary>
    /// The tuple's parts are evaluated from left to right, so run has finished writing before the
    /// text is taken; in the other order the text would be empty.
    /// </summary>
    private static (T Result, string Stderr) CaptureError<T>(Func<T> run)
    {
        var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            return (run(), stderr.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    private AppOptions OnData()
    {
        Assert.True(AppOptions.TryParse(["--data-dir", Data, "--catalogue", catalogue], out var options, out var error), error);
        return options;
    }

    [Fact]
    public void ASecondRunOnTheSameDataFolder_IsRefused_UntilTheFirstEnds()
    {
        Directory.CreateDirectory(Data);
        // The file alone must not block a start; what counts is a run that holds the lock.
        File.WriteAllText(Path.Combine(Data, Polyfit.Engine.Services.Storage.LockFileName), "left by a killed run"); // stale: nobody holds it
        var first = LaunchChecks.LockDataFolder(OnData(), out var code);
        Assert.NotNull(first);
        Assert.Equal(0, code);

        (var second, var stderr) = CaptureError(() => LaunchChecks.LockDataFolder(OnData(), out code));
        Assert.Null(second);
        Assert.Equal(2, code);
        Assert.Contains("Polyfit is already running with this data folder", stderr, StringComparison.Ordinal);

        first!.Dispose();
        using var third = LaunchChecks.LockDataFolder(OnData(), out code);
        Assert.NotNull(third);
    }

    public static TheoryData<string> UnreadableSaves => ["fifo", "folder", "over the read bound"];

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void ASaveThatExistsButCannotBeRead_RefusesTheStart_AndIsLeftAsItIs(string kind)
    {
        var save = Path.Combine(Data, FileNames.Save);
        Directory.CreateDirectory(Data);
        switch (kind)
        {
            case "fifo":
                // Opening a FIFO for reading waits for a writer and none comes here, so a check
                // that simply opened the save would hang. The mkfifo command must be on the
                // machine.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [save]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(save);
                break;
            default:
                using (var big = new FileStream(save, FileMode.CreateNew))
                {
                    // Sets the length to one byte over the bound without writing the content.
                    big.SetLength(Polyfit.Engine.Services.Storage.MaxReadBytes + 1);
                }

                break;
        }

        (var code, var stderr) = CaptureError(() => LaunchChecks.Check(OnData(), AppScenes.Default));

        Assert.Equal(2, code);
        Assert.Contains("the save file " + save + " exists but cannot be read", stderr, StringComparison.Ordinal);
        // The length shows that the save was neither emptied nor replaced by a longer one.
        // FileInfo.Length throws for a folder, so that case compares 0 with 0.
        Assert.Equal(kind == "over the read bound" ? Polyfit.Engine.Services.Storage.MaxReadBytes + 1 : 0, kind == "folder" ? 0 : new FileInfo(save).Length);
    }
}
