/*
 * Solves one level and reports on it: the file is read and parsed, made into a LevelPuzzle, and
 * searched with the limits and switches of the command line. The report gives the board's size,
 * each kept solution with its anchors and a text drawing, then a verdict with the search's cost.
 * The verdict depends on why the search ended, because only an exhausted search can give an exact
 * count. The exit code follows the result's Found.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Polyfit.Levels;
using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.LevelTool.Commands;

/// <summary>solve LEVEL_FILE: the level's solutions (up to --count), their anchors and the search's cost.</summary>
internal sealed class SolveCommand : Command
{
    private readonly Argument<string> file = new("LEVEL_FILE") { Description = "The level file to solve" };
    /// <summary>
    /// Two is the least that can tell a unique solution from several: the search must go on after
    /// the first one.
    /// </summary>
    private readonly Option<int> count = ToolOptions.Whole("--count", "N", "Solutions to look for", 2, min: 1);
    /// <summary>
    /// The default is the largest long, so in practice the search has no node limit unless one is
    /// given.
    /// </summary>
    private readonly Option<long> budget = ToolOptions.Budget(long.MaxValue);
    private readonly Option<bool> noPruning = ToolOptions.Flag("--no-pruning", "Search without the region check and the lookahead");
    private readonly Option<bool> noMemo = ToolOptions.Flag("--no-memo", "Search without the memo of dead ends");
    private readonly Option<int> threads = ToolOptions.Whole("--threads", "N",
        "Threads of a large board's split search (0: as many as the machine has, up to 8; 1: one search)", 0, min: 0, max: 64);

    public SolveCommand()
        : base("solve", "Solve one level: solutions (up to N), anchors, cost in nodes and updates.")
    {
        Arguments.Add(file);
        Options.Add(count);
        Options.Add(budget);
        Options.Add(noPruning);
        Options.Add(noMemo);
        Options.Add(threads);
        SetAction(result => Run(Read(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
    }

    public sealed record Settings(string File, int Count, long Budget, bool Pruning, bool Memo, int Threads);

    /// <summary>
    /// The two "no" switches are turned round here: without --no-pruning, Pruning is true.
    /// </summary>
    public Settings Read(ParseResult result) =>
        new(result.GetValue(file)!, result.GetValue(count), result.GetValue(budget), !result.GetValue(noPruning), !result.GetValue(noMemo),
            result.GetValue(threads));

    private static int Run(Settings settings, TextWriter output, TextWriter error)
    {
        var file = settings.File;
        if (LevelFileReader.Read(file, error) is not { } level)
        {
            return ToolCommandLine.Faults;
        }

        LevelPuzzle puzzle;
        // A level that the reader parsed can still be refused when the puzzle is built; catching
        // it here puts the file's name in the message.
        try
        {
            puzzle = new LevelPuzzle(level);
        }
        catch (LevelParseException e)
        {
            error.WriteLine($"polyfit-levels: {file}: {e.Message}");
            return ToolCommandLine.Faults;
        }

        // Only the search is timed: building the puzzle comes before the watch starts, and the
        // time is read before anything is printed.
        var watch = Stopwatch.StartNew();
        // As many solutions are kept as are looked for, so each one counted can also be drawn.
        // Pruning governs both the region check and the lookahead.
        var result = puzzle.Solve(new SolveOptions
        {
            SolutionLimit = settings.Count,
            KeepSolutions = settings.Count,
            NodeBudget = settings.Budget,
            RegionPruning = settings.Pruning,
            Lookahead = settings.Pruning,
            Memo = settings.Memo,
            Threads = settings.Threads,
        });
        var ms = watch.Elapsed.TotalMilliseconds;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} x {2} {3}, {4} pieces in {5} kinds, {6} placements",
            file, level.XCells, level.YCells, TypeName(level), level.Shapes.Count, puzzle.KindShapes.Count, puzzle.Solver.OptionCount));
        for (var i = 0; i < result.Solutions.Count; i++)
        {
            output.WriteLine($"Solution {i + 1}: anchors {string.Join(" ", puzzle.AnchorsOf(result.Solutions[i]).Select(a => a.ToString()))}");
            output.WriteLine(Render(level, puzzle.CellsOf(result.Solutions[i])));
        }

        // The order of the arms matters: the bare Exhausted arm is reached only with two or more
        // solutions. In the arms below it the count is a lower bound, as the search ended before
        // it had seen everything.
        var verdict = result.Status switch
        {
            SolveStatus.Exhausted when result.SolutionCount == 0 => "no solution",
            SolveStatus.Exhausted when result.SolutionCount == 1 => "unique",
            SolveStatus.Exhausted => $"exactly {result.SolutionCount} solutions",
            SolveStatus.LimitReached => $"at least {result.SolutionCount} solutions",
            _ => $"stopped ({result.Status}) after {result.SolutionCount} solution(s)",
        };
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}; {1} nodes, {2} updates, {3} regions pruned, {4} memo hits, {5:0.0} ms",
            verdict, result.Nodes, result.Updates, result.PrunedRegions, result.MemoHits, ms));
        // A run without a find returns Faults even though its report was printed in full, so
        // scripts can test the exit code alone.
        return result.Found ? ToolCommandLine.Ok : ToolCommandLine.Faults;
    }

    private static string TypeName(LevelData level) => level.Type switch
    {
        LevelType.Square => "squares",
        LevelType.Triangle => "triangles",
        LevelType.Hexagon => level.IsVertHexagons ? "upright hexagons" : "flat hexagons",
        _ => "cells of unknown type",
    };

    // One letter per piece; odd rows of upright hexagons are shifted half a cell to the right.
    private static string Render(LevelData level, (int X, int Y)[][] pieceCells)
    {
        // The grid is indexed row first, [y, x], while the piece cells come as (X, Y).
        var grid = new char[level.YCells, level.XCells];
        for (var y = 0; y < level.YCells; y++)
        {
            for (var x = 0; x < level.XCells; x++)
            {
                // Pieces are drawn over this background, so a dot left in the drawing is a cell
                // that no piece covers.
                grid[y, x] = level.GridCellTypes[y][x] == CellType.Block ? '#' : '.';
            }
        }

        for (var i = 0; i < pieceCells.Length; i++)
        {
            // Piece 0 is A, 25 is Z, 26 is a and 51 is z; from 52 on, pieces share the star and
            // cannot be told apart.
            var letter = (char)(i < 26 ? 'A' + i : i < 52 ? 'a' + i - 26 : '*');
            // A piece with no cell array is skipped.
            foreach ((var x, var y) in pieceCells[i] ?? [])
            {
                grid[y, x] = letter;
            }
        }

        var lines = new List<string>();
        for (var y = 0; y < level.YCells; y++)
        {
            // Cells are joined by one space and so stand two characters apart, which makes a
            // single space half a cell.
            var indent = level.Type == LevelType.Hexagon && level.IsVertHexagons && (y & 1) != 0 ? " " : string.Empty;
            // Blank cells print as a space instead of being left out, which keeps the columns in
            // line.
            lines.Add("  " + indent + string.Join(' ', Enumerable.Range(0, level.XCells).Select(x => level.GridCellTypes[y][x] == CellType.Blank ? ' ' : grid[y, x])));
        }

        return string.Join('\n', lines);
    }
}
