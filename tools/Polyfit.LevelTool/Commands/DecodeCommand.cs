/*
 * Turns a share code back into level text, checks that the level can be played, and only then
 * writes the file. Run returns the exit code: a code that does not decode or a level that fails
 * validation gives Faults with a message on the error stream, and the output file is not touched.
 */
using System.CommandLine;
using Polyfit.Levels.Validation;

namespace Polyfit.LevelTool.Commands;

/// <summary>decode CODE --out FILE: writes the level of a share code as a level file.</summary>
internal sealed class DecodeCommand : Command
{
    private readonly Argument<string> code = new("CODE") { Description = "The share code (case and white space do not matter)" };

    private readonly Option<string> output = new("--out")
    {
        Description = "The level file to write (its timestamp is the present time)",
        HelpName = "FILE",
        Required = true,
    };

    public DecodeCommand()
        : base("decode", "Write the level of a share code to a level file; a bad code, or one of a level the game cannot play, says why.")
    {
        Arguments.Add(code);
        Options.Add(output);
        SetAction(result => Run(Read(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
    }

    public sealed record Settings(string Code, string Out);

    /// <summary>
    /// The null-forgiving marks rely on both values being required: ToolCommandLine.Run reports
    /// parse errors and returns before the action is invoked.
    /// </summary>
    public Settings Read(ParseResult result) => new(result.GetValue(code)!, result.GetValue(output)!);

    private static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        if (!LevelCode.TryDecode(settings.Code, out var text, out var reason))
        {
            error.WriteLine($"polyfit-levels: cannot decode the code: {reason}");
            return ToolCommandLine.Faults;
        }

        // A code can be well formed and still describe a level the game cannot play (a piece in two parts).
        var report = LevelValidator.Validate(Path.GetFileName(settings.Out), text, requireUnique: false);
        // Uniqueness was not asked for, so several solutions are no fault. Only the first fault is
        // printed.
        if (!report.Ok)
        {
            error.WriteLine($"polyfit-levels: the code's level cannot be played: {report.Faults[0]}");
            return ToolCommandLine.Faults;
        }

        // An existing file is overwritten. A failed write throws, and ToolCommandLine.Run turns
        // that into a message and Faults.
        File.WriteAllText(settings.Out, text);
        output.WriteLine($"{settings.Out}: written");
        return ToolCommandLine.Ok;
    }
}
