/*
 * Runs the commands in-process through ToolCommandLine.Run, on fixtures and on small levels
 * written as text, and checks exit codes, both streams and the files left behind. Good inputs are
 * checked by feeding one command's result to another: generate to solve, and encode to decode to
 * solve. Bad inputs must end with an exit code and a message instead of an exception.
 */
namespace Polyfit.LevelTool.Tests.Commands;

/// <summary>The commands run on small inputs: what they print and the exit code they give.</summary>
public sealed class CommandRunTests : IDisposable
{
    /// <summary>
    /// Only a path at this point; the constructor creates the folder and Dispose deletes it with
    /// its contents. xUnit makes a new instance for each test and each theory row, so no row sees
    /// files left by another.
    /// </summary>
    private readonly string folder = TempFolder.NewPath("polyfit-tool");

    public CommandRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Fixtures => Path.Combine(CatalogueFile.FindLevelsFolder(AppContext.BaseDirectory)!, "..", "..", "tests", "Polyfit.App.Tests", "Scenes", "Fixtures");

    /// <summary>
    /// Captures both streams apart, since the tests depend on which one a text goes to.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = ToolCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Solve_PrintsTheSolutions_AndTheVerdict()
    {
        (var code, var output, _) = Run("solve", Path.Combine(Fixtures, "squares", "01.txt"), "--count", "1");
        Assert.Equal(ToolCommandLine.Ok, code);
        Assert.Contains("Solution 1: anchors", output, StringComparison.Ordinal);
        Assert.Contains(" nodes, ", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Solve_OfAMissingFile_IsAFault_NotABadCommandLine()
    {
        (var code, _, var error) = Run("solve", Path.Combine(folder, "missing.txt"));
        // Faults means that the command was understood but its work failed; Usage is kept for
        // lines that can't be accepted.
        Assert.Equal(ToolCommandLine.Faults, code);
        Assert.Contains("cannot read", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_OfTheTestCatalogue_FindsNoFault()
    {
        (var code, var output, var error) = Run("validate", Path.Combine(Fixtures, CatalogueFile.FileName));
        Assert.True(code == ToolCommandLine.Ok, error);
        Assert.Contains("0 fault(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void GenerateOneLevel_WritesItToTheOutputFile_AndRatesItOnTheErrorStream()
    {
        var file = Path.Combine(folder, "level.txt");
        (var code, var output, var error) = Run("generate", "--type", "square", "--width", "4", "--height", "3", "--seed", "3", "--output", file);
        Assert.Equal(ToolCommandLine.Ok, code);
        // With --output the level goes to the file, so the output stream stays empty. The rating
        // goes to the error stream even on success, so text there doesn't mean failure.
        Assert.Empty(output);
        Assert.NotEmpty(error);
        Assert.Equal(ToolCommandLine.Ok, Run("solve", file).Code);
    }

    [Fact]
    public void Encode_ThenDecode_WritesTheSameLevel()
    {
        var original = Path.Combine(Fixtures, "squares", "01.txt");
        (var code, var printed, _) = Run("encode", original);
        Assert.Equal(ToolCommandLine.Ok, code);
        // The printed code ends with a line break, which must go before the code is passed on as
        // an argument.
        var share = printed.Trim();
        Assert.StartsWith(LevelCode.Prefix, share, StringComparison.Ordinal);

        var file = Path.Combine(folder, "decoded.txt");
        Assert.Equal(ToolCommandLine.Ok, Run("decode", share, "--out", file).Code);

        var before = LevelData.FromText(File.ReadAllText(original));
        var after = LevelData.FromText(File.ReadAllText(file));
        // The levels are compared by their cells and shapes rather than as raw file text, so a
        // difference in formatting alone doesn't fail the test.
        Assert.Equal(before.GridCellTypes, after.GridCellTypes);
        Assert.Equal(before.Shapes.Select(s => s.cellPositions), after.Shapes.Select(s => s.cellPositions));
        Assert.Equal(ToolCommandLine.Ok, Run("solve", file, "--threads", "1").Code);
    }

    [Theory]
    [InlineData("PF0000", "cannot be in a level code")]
    [InlineData("t,0,False,1,3,2,3,2", "not connected")] // a well-formed code of a piece in two parts
    public void Decode_OfABadCode_SaysWhy_AndWritesNothing(string given, string why)
    {
        // A comma marks the row as level text, which is encoded first; the other row is passed on
        // as it stands. So the second row is a code that can be read and fails only on its
        // content: in a grid 1 wide and 3 high, the cells 2, 3, 2 leave the two 2s apart.
        var share = given.Contains(',', StringComparison.Ordinal) ? LevelCode.Encode(LevelData.FromText(given)) : given;
        var file = Path.Combine(folder, "decoded.txt");
        (var code, _, var error) = Run("decode", share, "--out", file);
        Assert.Equal(ToolCommandLine.Faults, code);
        Assert.Contains(why, error, StringComparison.Ordinal);
        // The level has to be checked before the output file is opened, or a refused code would
        // leave an empty or partial file.
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// /dev/zero never ends, so those rows only finish if reading stops at some limit. The two
    /// "under a file" rows use neg.txt as if it were a folder, which makes creating the output
    /// fail. The last two rows expect Usage, because the bad value is in the command line itself
    /// and not in a file.
    /// </summary>
    public static TheoryData<string, string[], int> BadInputs => new()
    {
        // name, command line (FOLDER is a fresh folder; its "neg.txt", "huge.txt", "quote.txt" and "type.txt" are written below; CODE is a good share code), exit code
        { "a negative width", ["solve", "FOLDER/neg.txt"], ToolCommandLine.Faults },
        { "a huge size", ["solve", "FOLDER/huge.txt"], ToolCommandLine.Faults },
        { "a quote in the timestamp", ["solve", "FOLDER/quote.txt"], ToolCommandLine.Faults },
        { "a folder for a level", ["solve", "FOLDER"], ToolCommandLine.Faults },
        { "a level that does not parse, to encode", ["encode", "FOLDER/neg.txt"], ToolCommandLine.Faults },
        { "a level of an unknown type, to encode", ["encode", "FOLDER/type.txt"], ToolCommandLine.Faults },
        { "a decoded level into a missing folder", ["decode", "CODE", "--out", "FOLDER/none/x.txt"], ToolCommandLine.Faults },
        { "an endless level file", ["solve", "/dev/zero"], ToolCommandLine.Faults },
        { "an endless catalogue", ["validate", "/dev/zero"], ToolCommandLine.Faults },
        { "an endless catalogue for stats", ["stats", "/dev/zero"], ToolCommandLine.Faults },
        { "an output file under a file", ["generate", "--type", "square", "--width", "3", "--height", "3", "--output", "FOLDER/neg.txt/x.txt"], ToolCommandLine.Faults },
        { "an output folder under a file", ["generate", "--out", "FOLDER/neg.txt/levels"], ToolCommandLine.Faults },
        { "a quote in --timestamp", ["generate", "--timestamp", "a\"b"], ToolCommandLine.Usage },
        { "a backslash in --timestamp", ["generate", "--timestamp", "a\\b"], ToolCommandLine.Usage },
    };

    /// <summary>
    /// FOLDER and CODE are replaced in each argument just before the run, because the static rows
    /// can't know the instance's folder or the encoded level.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInputs))]
    public void EachCommand_OnBadInput_EndsWithAMessage_NeverAnException(string name, string[] args, int code)
    {
        // Each of the four files has one main defect, placed by field: the first is the timestamp,
        // the second the type, the fourth and fifth the width and height, and the cells follow.
        // Here the width is -3.
        File.WriteAllText(Path.Combine(folder, "neg.txt"), "t,0,False,-3,2,");
        // The width is 100000000 but the height is 0, so their product is 0 and a limit on the
        // cell count alone would let it through.
        File.WriteAllText(Path.Combine(folder, "huge.txt"), "t,0,False,100000000,0,");
        File.WriteAllText(Path.Combine(folder, "quote.txt"), "20\"26,0,False,1,1,2");
        File.WriteAllText(Path.Combine(folder, "type.txt"), "t,7,False,1,1,2");
        // A valid level for CODE, 1 wide and 2 high with one piece over both cells, so that the
        // decode row can fail only on its missing output folder.
        var share = LevelCode.Encode(LevelData.FromText("t,0,False,1,2,2,2"));
        // On a system without this device the row ends early and counts as passed.
        if (!File.Exists("/dev/zero") && args.Contains("/dev/zero"))
        {
            return;
        }

        (var actual, _, var error) = Run([.. args.Select(a => a.Replace("FOLDER", folder, StringComparison.Ordinal).Replace("CODE", share, StringComparison.Ordinal))]);

        // The row's name and the error text go into the message, as the exit code alone wouldn't
        // show what went wrong.
        Assert.True(code == actual, $"{name}: exit {actual}, {error}");
        Assert.False(string.IsNullOrWhiteSpace(error), name + ": no message");
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal); // no stack trace
    }
}
