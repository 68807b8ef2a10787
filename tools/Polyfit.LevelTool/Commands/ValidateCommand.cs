using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Polyfit.Levels.Validation;

namespace Polyfit.LevelTool.Commands;

/// <summary>validate [CATALOGUE]: checks the catalogue and every level in it; 1 on any fault.</summary>
internal sealed class ValidateCommand : Command
{
    private readonly Argument<string?> catalogue = ToolOptions.Catalogue();
    private readonly Option<int> threads = ToolOptions.Threads();
    private readonly Option<long> budget = ToolOptions.Budget(ToolOptions.CheckBudget);

    public ValidateCommand()
        : base("validate", "Check the catalogue and every level in it. Exits with 1 on any fault.")
    {
        Arguments.Add(catalogue);
        Options.Add(threads);
        Options.Add(budget);
        SetAction(result => Run(Read(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
    }

    public sealed record Settings(string? Catalogue, int Threads, long Budget);

    public Settings Read(ParseResult result) => new(result.GetValue(catalogue), result.GetValue(threads), result.GetValue(budget));

    private static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        string path = ToolOptions.CataloguePath(settings.Catalogue);
        var watch = Stopwatch.StartNew();
        CatalogueReport report = CatalogueValidator.Validate(path, settings.Threads, settings.Budget);
        var faults = report.AllFaults.ToList();
        foreach (string fault in faults)
        {
            error.WriteLine(fault);
        }

        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} packs, {2} levels, {3} fault(s), {4:0.0} s",
            path, report.Packs.Count, report.LevelCount, faults.Count, watch.Elapsed.TotalSeconds));
        return faults.Count == 0 ? ToolCommandLine.Ok : ToolCommandLine.Faults;
    }
}
