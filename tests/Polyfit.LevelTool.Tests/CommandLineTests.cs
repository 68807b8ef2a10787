/*
 * Checks how command lines are turned into settings, refused or answered with help. Accepted lines
 * go only through ToolCommandLine.Parse and the command's Read, so no level is generated or
 * solved. Refused lines and help requests go through ToolCommandLine.Run with string writers, so
 * that the exit code and both streams can be checked together.
 */
using System.CommandLine;
using System.Globalization;
using Polyfit.LevelTool.Commands;

namespace Polyfit.LevelTool.Tests;

public class CommandLineTests
{
    /// <summary>Each command's options with a value they accept, the setting they change and its value as text.</summary>
    public static TheoryData<string[], string, string> EveryOption => new()
    {
        { ["generate"], "Seed", "20260101" },
        { ["generate", "--out", "/tmp/levels"], "Out", "/tmp/levels" },
        { ["generate", "--seed", "7"], "Seed", "7" },
        { ["generate", "--timestamp", "20270101T000000Z"], "Timestamp", "20270101T000000Z" },
        { ["generate", "--threads", "3"], "Threads", "3" },
        { ["generate", "--type", "square"], "Seed", "1" },
        { ["generate", "--type", "square"], "Generator.Type", "Square" },
        { ["generate", "--type", "triangle"], "Generator.Type", "Triangle" },
        { ["generate", "--type", "hex-upright"], "Generator.Orientation", "Vertical" },
        { ["generate", "--type", "hex-flat"], "Generator.Orientation", "Horizontal" },
        { ["generate", "--type", "hex-flat"], "Generator.Type", "Hexagon" },
        { ["generate", "--type", "square", "--width", "7"], "Generator.Width", "7" },
        { ["generate", "--type", "square", "--height", "9"], "Generator.Height", "9" },
        { ["generate", "--type", "square", "--min", "2"], "Generator.MinPiece", "2" },
        { ["generate", "--type", "square", "--max", "6"], "Generator.MaxPiece", "6" },
        { ["generate", "--type", "square"], "Generator.Outline", "Rectangle" },
        { ["generate", "--type", "square", "--outline", "Ring"], "Generator.Outline", "Ring" },
        { ["generate", "--type", "square", "--holes", "2"], "Generator.Holes", "2" },
        { ["generate", "--type", "square", "--blocks", "1"], "Generator.Blocks", "1" },
        { ["generate", "--type", "square", "--unique"], "Generator.RequireUnique", "True" },
        { ["generate", "--type", "square", "--seed", "5"], "Seed", "5" },
        { ["generate", "--type", "square", "--timestamp", "T1"], "Generator.Timestamp", "T1" },
        { ["generate", "--type", "square", "--output", "level.txt"], "Output", "level.txt" },
        { ["validate"], "Catalogue", "" },
        { ["validate", "assets/levels"], "Catalogue", "assets/levels" },
        { ["validate"], "Budget", "5000000" },
        { ["validate", "--threads", "2"], "Threads", "2" },
        { ["validate", "--budget", "1000"], "Budget", "1000" },
        { ["solve", "a.txt"], "File", "a.txt" },
        { ["solve", "a.txt"], "Count", "2" },
        { ["solve", "a.txt", "--count", "5"], "Count", "5" },
        { ["solve", "a.txt", "--budget", "99"], "Budget", "99" },
        { ["solve", "a.txt"], "Pruning", "True" },
        { ["solve", "a.txt", "--no-pruning"], "Pruning", "False" },
        { ["solve", "a.txt", "--no-memo"], "Memo", "False" },
        { ["solve", "a.txt"], "Threads", "0" },
        { ["solve", "a.txt", "--threads", "1"], "Threads", "1" },
        { ["encode", "a.txt"], "File", "a.txt" },
        { ["decode", "PF23", "--out", "b.txt"], "Code", "PF23" },
        { ["decode", "PF23", "--out", "b.txt"], "Out", "b.txt" },
        { ["stats", "c.json"], "Catalogue", "c.json" },
        { ["stats", "--threads", "4"], "Threads", "4" },
        { ["stats", "--budget", "10"], "Budget", "10" },
    };

    /// <summary>
    /// Rows without an option pin the defaults. The default seed depends on the mode: plain
    /// generate gives 20260101, while generate with --type gives 1. One value can also set two
    /// things: hex-flat gives the type Hexagon and the orientation Horizontal, each checked by its
    /// own row.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOption))]
    public void EachOption_SetsItsSetting(string[] args, string setting, string expected)
    {
        var result = ToolCommandLine.Parse(args);
        // Parsing collects errors instead of throwing, so they are checked before the settings are
        // read from the result.
        Assert.Empty(result.Errors);
        // Each command has its own Read, so the command that was matched decides which one to
        // call. A new command needs an arm here, or its rows fail with the exception below.
        object settings = result.CommandResult.Command switch
        {
            GenerateCommand generate => generate.Read(result),
            ValidateCommand validate => validate.Read(result),
            SolveCommand solve => solve.Read(result),
            StatsCommand stats => stats.Read(result),
            EncodeCommand encode => encode.Read(result),
            DecodeCommand decode => decode.Read(result),
            var other => throw new InvalidOperationException("no settings for " + other.Name),
        };
        var value = settings;
        // Follows a dotted path by reflection, one public property at a time. "Generator.Width"
        // first fetches the Generator object from the settings, then Width from that object. The
        // names are plain strings, so renaming a setting still compiles but fails here when the
        // test runs.
        foreach (var name in setting.Split('.'))
        {
            value = value!.GetType().GetProperty(name)!.GetValue(value);
        }

        // Every kind of setting is compared as text: a bool as "True", an enum by its member name,
        // a number without regard to the machine's culture. An unset value compares as "", which
        // is what validate without a catalogue expects.
        Assert.Equal(expected, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
    }

    [Theory]
    [InlineData("bogus")]
    [InlineData("generate", "--seed", "-1")]
    [InlineData("generate", "--seed")]
    [InlineData("generate", "--threads", "many")]
    [InlineData("generate", "--timestamp", "a,b")]
    [InlineData("generate", "--timestamp", "a b")]
    [InlineData("generate", "--width", "5")]                    // one level's option without --type: not the catalogue
    [InlineData("generate", "--unique")]
    [InlineData("generate", "--type", "square", "--out", "x")]
    [InlineData("generate", "--type", "hexagon")]
    [InlineData("generate", "--type", "square", "--width", "0")]
    [InlineData("generate", "--type", "square", "--height", "100000")]
    [InlineData("generate", "--type", "square", "--min", "0")]
    [InlineData("generate", "--type", "square", "--max", "x")]
    [InlineData("generate", "--type", "square", "--outline", "star")]
    [InlineData("generate", "--type", "square", "--outline", "3")]
    [InlineData("generate", "--type", "square", "--holes", "-1")]
    [InlineData("generate", "--type", "square", "--blocks", "-2")]
    [InlineData("generate", "--type", "square", "--min", "5", "--max", "3")]
    [InlineData("generate", "--type", "square", "--output")]
    [InlineData("validate", "a", "b")]
    [InlineData("validate", "--threads")]
    [InlineData("validate", "--budget", "lots")]
    [InlineData("validate", "--count", "2")]                  // an option of another command
    [InlineData("solve")]
    [InlineData("solve", "a.txt", "--count", "0")]
    [InlineData("solve", "a.txt", "--budget", "1e6")]
    [InlineData("solve", "a.txt", "b.txt")]
    [InlineData("solve", "a.txt", "--threads", "-1")]
    [InlineData("encode")]
    [InlineData("decode", "PF23")]
    [InlineData("decode", "--out", "b.txt")]
    [InlineData("stats", "--threads", "1.5")]
    [InlineData("stats", "--budget")]
    [InlineData("@args.rsp")]
    [InlineData("--version")]
    public void BadCommandLines_Exit2_WithAReason(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The whole Run is used here, not just Parse, because some of these rules could be
        // enforced after parsing; the caller only sees the exit code and the message.
        Assert.Equal(ToolCommandLine.Usage, ToolCommandLine.Run(args, output, error));
        // The reason must be on the error writer and start with the tool's name, so a script can
        // tell it from normal output.
        Assert.StartsWith("polyfit-levels: ", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row passes no arguments at all. It prints the help like the others, on the output
    /// stream and with nothing on the error stream, but ends with 2 instead of 0, so a script that
    /// forgot its arguments doesn't look successful.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "-h")]
    [InlineData(0, "help")]
    [InlineData(0, "generate", "--help")]
    [InlineData(2)]
    public void TheHelp_IsShown_AndNothingGivenIsABadCommandLine(int code, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(code, ToolCommandLine.Run(args, output, error));
        // The word "generate" occurs in the general help and in that command's own, so one check
        // serves all the rows.
        Assert.Contains("generate", output.ToString(), StringComparison.Ordinal);
        Assert.Empty(error.ToString());
    }

    /// <summary>
    /// The upper-case entries are the names of positional arguments as the help prints them. The
    /// check runs from this list to the help text, so a new option isn't covered until it is added
    /// here.
    /// </summary>
    [Fact]
    public void EachCommandsHelp_ListsItsOptions()
    {
        (string Command, string[] Options)[] commands =
        [
            ("generate", ["--out", "--seed", "--timestamp", "--threads", "--type", "--width", "--height", "--min", "--max", "--outline", "--holes",
                "--blocks", "--unique", "--output"]),
            ("validate", ["CATALOGUE", "--threads", "--budget"]),
            ("solve", ["LEVEL_FILE", "--count", "--budget", "--no-pruning", "--no-memo", "--threads"]),
            ("encode", ["LEVEL_FILE"]),
            ("decode", ["CODE", "--out"]),
            ("stats", ["CATALOGUE", "--threads", "--budget"]),
        ];
        foreach ((var command, var options) in commands)
        {
            // A new writer for each command keeps the texts apart; otherwise a shared option such
            // as --threads, found in one command's help, would also count for the next.
            using var output = new StringWriter();
            Assert.Equal(0, ToolCommandLine.Run([command, "--help"], output, TextWriter.Null));
            foreach (var option in options)
            {
                Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
            }
        }
    }
}
