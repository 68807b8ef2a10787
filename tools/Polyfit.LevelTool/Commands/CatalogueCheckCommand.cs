/*
 * Gives the commands that check a whole catalogue one shared command line. The constructor
 * registers the argument and options and sets an action that reads them into Settings and hands
 * these, with the invocation's writers, to the subclass's Run. The number Run returns becomes the
 * exit code.
 */
using System.CommandLine;

namespace Polyfit.LevelTool.Commands;

/// <summary>A command that checks a whole catalogue: its path, the threads and the solver budget per level.</summary>
internal abstract class CatalogueCheckCommand : Command
{
    private readonly Argument<string?> catalogue = ToolOptions.Catalogue();
    private readonly Option<int> threads = ToolOptions.Threads();
    private readonly Option<long> budget = ToolOptions.Budget(ToolOptions.CheckBudget);

    protected CatalogueCheckCommand(string name, string description)
        : base(name, description)
    {
        Arguments.Add(catalogue);
        Options.Add(threads);
        Options.Add(budget);
        SetAction(result => Run(Read(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
    }

    /// <summary>
    /// Catalogue is null when no path is given; the subclasses pass it to ToolOptions.CataloguePath
    /// to get the path they use.
    /// </summary>
    public sealed record Settings(string? Catalogue, int Threads, long Budget);

    public Settings Read(ParseResult result) => new(result.GetValue(catalogue), result.GetValue(threads), result.GetValue(budget));

    protected abstract int Run(Settings settings, TextWriter output, TextWriter error);
}
