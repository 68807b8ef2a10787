/*
 * Prints one table row per pack from a validation report, then the faults on the error writer. The
 * base class reads the options and calls Run, which lets CatalogueValidator do the checking and
 * only sums up its results.
 */
using System.Globalization;
using Polyfit.Levels.Validation;

namespace Polyfit.LevelTool.Commands;

/// <summary>stats [CATALOGUE]: per pack, levels, board sizes, piece counts, unique or not, solver nodes.</summary>
internal sealed class StatsCommand : CatalogueCheckCommand
{
    public StatsCommand()
        : base("stats", "Per pack: levels, board sizes, piece counts, unique or not, solver nodes.")
    {
    }

    protected override int Run(Settings settings, TextWriter output, TextWriter error)
    {
        var path = ToolOptions.CataloguePath(settings.Catalogue);
        // The unique column needs countToTwo: a search that stops at its first solution cannot
        // tell whether there is another.
        var report = CatalogueValidator.Validate(path, settings.Threads, settings.Budget, countToTwo: true);
        // The column widths here must match those of the row format below.
        output.WriteLine($"{"pack",-16} {"levels",6} {"boards",-13} {"pieces",-12} {"unique",-7} {"nodes median",12} {"nodes max",10}  name");
        foreach (var pack in report.Packs)
        {
            // Levels without a parsed Level are left out of sizes and piece counts, but still
            // count in the levels column and in the total behind "unique".
            var parsed = pack.Levels.Where(l => l.Level != null).ToList();
            var searched = pack.Levels.Where(l => l.Search != null).Select(l => l.Search!).ToList();
            // Ordered by area, not by side: 3x8 (24 cells) comes before 5x5 (25).
            var boards = parsed.Count == 0 ? "-" : $"{Size(parsed.MinBy(l => Area(l))!)}..{Size(parsed.MaxBy(l => Area(l))!)}";
            var pieces = parsed.Count == 0 ? "-" : string.Format(CultureInfo.InvariantCulture, "{0}..{1} ~{2:0.0}",
                parsed.Min(l => l.Level!.Shapes.Count), parsed.Max(l => l.Level!.Shapes.Count), parsed.Average(l => l.Level!.Shapes.Count));
            // Sorted so that the median and maximum can be picked by index. An even count takes
            // the upper middle: 10, 20, 30, 40 gives 30.
            long[] nodes = [.. searched.Select(s => s.Nodes).Order()];
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,6} {2,-13} {3,-12} {4,-7} {5,12} {6,10}  {7} ({8}{9})",
                pack.Pack.Id, pack.Levels.Count, boards, pieces, $"{searched.Count(s => s.IsUnique)}/{pack.Levels.Count}",
                nodes.Length == 0 ? 0 : nodes[nodes.Length / 2], nodes.Length == 0 ? 0 : nodes[^1], pack.Pack.Name,
                pack.Pack.Unlock == PackUnlockType.Coins ? $"{pack.Pack.Price} coins" : "free",
                pack.Pack.Unique ? ", unique" : string.Empty));
        }

        var faults = report.AllFaults.ToList();
        foreach (var fault in faults)
        {
            error.WriteLine(fault);
        }

        return faults.Count == 0 ? ToolCommandLine.Ok : ToolCommandLine.Faults;

        static int Area(LevelReport l) => l.Level!.XCells * l.Level.YCells;
        static string Size(LevelReport l) => $"{l.Level!.XCells}x{l.Level.YCells}";
    }
}
