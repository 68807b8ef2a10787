/*
 * Reads a level file through LevelFileReader, which also parses it, and prints the share code that
 * LevelCode makes of it; any failure gives a message and Faults.
 */
using System.CommandLine;

namespace Polyfit.LevelTool.Commands;

/// <summary>encode LEVEL_FILE: prints the level's share code.</summary>
internal sealed class EncodeCommand : Command
{
    private readonly Argument<string> file = new("LEVEL_FILE") { Description = "The level file to encode" };

    public EncodeCommand()
        : base("encode", "Print the share code of a level (its grid, cells and pieces; not its timestamp).")
    {
        Arguments.Add(file);
        SetAction(result => Run(Read(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
    }

    public sealed record Settings(string File);

    public Settings Read(ParseResult result) => new(result.GetValue(file)!);

    private static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        // The reader has already written the reason to the error stream, so nothing is added here.
        if (LevelFileReader.Read(settings.File, error) is not { } level)
        {
            return ToolCommandLine.Faults;
        }

        // ToolCommandLine.Run would catch this exception too, but its message would not name the
        // file.
        try
        {
            output.WriteLine(LevelCode.Encode(level));
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"polyfit-levels: {settings.File}: {e.Message}");
            return ToolCommandLine.Faults;
        }

        return ToolCommandLine.Ok;
    }
}
