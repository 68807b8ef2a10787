/*
 * Runs CatalogueValidator over a catalogue, writes each fault to the error writer and a one-line
 * summary to the output, and returns the fault code if there was any fault.
 */
using System.Diagnostics;
using System.Globalization;
using Polyfit.Levels.Validation;

namespace Polyfit.LevelTool.Commands;

/// <summary>validate [CATALOGUE]: checks the catalogue and every level in it; 1 on any fault.</summary>
internal sealed class ValidateCommand : CatalogueCheckCommand
{
    public ValidateCommand()
        : base("validate", "Check the catalogue and every level in it. Exits with 1 on any fault.")
    {
    }

    protected override int Run(Settings settings, TextWriter output, TextWriter error)
    {
        var path = ToolOptions.CataloguePath(settings.Catalogue);
        var watch = Stopwatch.StartNew();
        var report = CatalogueValidator.Validate(path, settings.Threads, settings.Budget);
        // Copied to a list because the faults are both printed and counted.
        var faults = report.AllFaults.ToList();
        foreach (var fault in faults)
        {
            error.WriteLine(fault);
        }

        // The summary is written with or without faults, and path shows which catalogue was
        // checked when none was named.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} packs, {2} levels, {3} fault(s), {4:0.0} s",
            path, report.Packs.Count, report.LevelCount, faults.Count, watch.Elapsed.TotalSeconds));
        return faults.Count == 0 ? ToolCommandLine.Ok : ToolCommandLine.Faults;
    }
}
