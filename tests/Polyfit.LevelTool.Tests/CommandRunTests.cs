/*
 * Runs solve, validate and generate in-process through ToolCommandLine.Run and checks exit codes
 * and captured text. Inputs come from the repository's fixtures, and files are written to a
 * temporary folder made in the constructor and deleted in Dispose.
 */
namespace Polyfit.LevelTool.Tests;

/// <summary>The commands run on small inputs: what they print and the exit code they give.</summary>
public sealed class CommandRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives every test its own
    /// folder, even when test classes run in parallel.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "polyfit-tool-" + Guid.NewGuid().ToString("N"));

    public CommandRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Starts from the levels folder found from the test binaries' location and climbs two levels,
    /// so it doesn't depend on the current directory.
    /// </summary>
    private static string Fixtures => Path.Combine(CatalogueFile.FindLevelsFolder(AppContext.BaseDirectory)!, "..", "..", "tests", "Polyfit.Tests", "Screens", "Fixtures");

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int code = ToolCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Solve_PrintsTheSolutions_AndTheVerdict()
    {
        (int code, string output, _) = Run("solve", Path.Combine(Fixtures, "squares", "01.txt"), "--count", "1");
        Assert.Equal(ToolCommandLine.Ok, code);
        Assert.Contains("Solution 1: anchors", output, StringComparison.Ordinal);
        Assert.Contains(" nodes, ", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The command line is well formed and only the file is absent, so the code is Faults and not
    /// Usage.
    /// </summary>
    [Fact]
    public void Solve_OfAMissingFile_IsAFault_NotABadCommandLine()
    {
        (int code, _, string error) = Run("solve", Path.Combine(folder, "missing.txt"));
        Assert.Equal(ToolCommandLine.Faults, code);
        Assert.Contains("cannot read", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_OfTheTestCatalogue_FindsNoFault()
    {
        (int code, string output, string error) = Run("validate", Path.Combine(Fixtures, CatalogueFile.FileName));
        // The captured error text is the assertion's message, so a failure shows which fault was
        // found.
        Assert.True(code == ToolCommandLine.Ok, error);
        Assert.Contains("0 fault(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void GenerateOneLevel_WritesItToTheOutputFile_AndRatesItOnTheErrorStream()
    {
        string file = Path.Combine(folder, "level.txt");
        (int code, string output, string error) = Run("generate", "--type", "square", "--width", "4", "--height", "3", "--seed", "3", "--output", file);
        Assert.Equal(ToolCommandLine.Ok, code);
        Assert.Empty(output);
        Assert.NotEmpty(error);
        // Solving the written file proves that it is a readable level, not merely that something
        // was saved.
        Assert.Equal(ToolCommandLine.Ok, Run("solve", file).Code);
    }
}
