using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Polyfit.LevelTool.Commands;

namespace Polyfit.LevelTool;

/// <summary>The tool's commands (generate, validate, solve, stats, encode, decode) and its exit codes.</summary>
internal static class ToolCommandLine
{
    public const int Ok = 0, Faults = 1, Usage = 2;

    private const int HelpWidth = 110;

    // Response files stay off: every argument means what it says.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    public static RootCommand Create()
    {
        var root = new RootCommand("polyfit-levels: levels and catalogue of Polyfit");
        root.Directives.Clear();
        foreach (var option in root.Options.Where(o => o is VersionOption).ToList())
        {
            root.Options.Remove(option);
        }

        foreach (var help in root.Options.OfType<HelpOption>().Select(o => o.Action).OfType<HelpAction>())
        {
            help.MaxWidth = HelpWidth;
        }

        root.Subcommands.Add(new GenerateCommand());
        root.Subcommands.Add(new ValidateCommand());
        root.Subcommands.Add(new SolveCommand());
        root.Subcommands.Add(new StatsCommand());
        root.Subcommands.Add(new EncodeCommand());
        root.Subcommands.Add(new DecodeCommand());
        return root;
    }

    public static ParseResult Parse(IReadOnlyList<string> args) => Create().Parse(args, Configuration);

    /// <summary>
    /// Runs the command line: 0 when the command succeeded (or help was asked for), 1 when it found faults, 2 for
    /// a bad command line (nothing given shows the help and counts as one).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(error);
        if (args.Count == 0)
        {
            Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = error });
            return Usage;
        }

        var result = Parse(args.Count == 1 && args[0] == "help" ? ["--help"] : args);
        if (result.Errors.Count > 0)
        {
            foreach (var fault in result.Errors)
            {
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"polyfit-levels: {fault.Message} (see --help)"));
            }

            return Usage;
        }

        try
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            error.WriteLine($"polyfit-levels: {e.Message} (see --help)");
            return Usage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or LevelParseException
            or OverflowException or InvalidOperationException or NotSupportedException or OutOfMemoryException)
        {
            // A command that cannot finish says why and fails; no trace, no half-told story.
            error.WriteLine($"polyfit-levels: {e.Message}");
            return Faults;
        }
    }
}

/// <summary>A command line that parses but cannot be carried out (no catalogue found, a bad combination).</summary>
internal sealed class UsageException(string message) : Exception(message)
{
    public UsageException()
        : this("bad usage")
    {
    }

    public UsageException(string message, Exception inner)
        : this(message + ": " + inner.Message)
    {
    }
}
