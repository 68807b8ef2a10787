using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Validation;

/// <summary>What the validator found out about one level.</summary>
public sealed class LevelReport
{
    internal LevelReport(string name)
    {
        Name = name;
    }

    /// <summary>The level's file name as given (relative to the catalogue).</summary>
    public string Name { get; }

    /// <summary>The faults, each a full message naming the file; empty for a good level.</summary>
    public List<string> Faults { get; } = [];

    public bool Ok => Faults.Count == 0;

    /// <summary>The parsed level, or null when it did not parse.</summary>
    public LevelData? Level { get; internal set; }

    /// <summary>The search for a solution (limit 2 when uniqueness was checked), or null when it did not run.</summary>
    public SolveResult? Search { get; internal set; }
}

/// <summary>
/// Checks one level with the game's own code: it parses with the game's parser; every open cell belongs
/// to exactly one piece and every piece lies on open cells; every piece is connected; the stored solution
/// (each piece on its own anchor) passes the game's placement rules; and the solver agrees it can be
/// solved (and, when asked, that it has exactly one solution).
/// </summary>
public static class LevelValidator
{
    /// <summary>Search budget per level; a level the solver cannot settle within it is reported.</summary>
    public const long DefaultNodeBudget = 5_000_000;

    /// <summary>Largest grid side accepted; larger boards cannot be shown on a phone.</summary>
    public const int MaxSide = LevelData.MaxSide;

    /// <summary>
    /// Validates the level text <paramref name="text"/> of file <paramref name="name"/>. With
    /// <paramref name="requireUnique"/> a second solution is a fault; with <paramref name="countToTwo"/> the
    /// search looks for a second solution anyway (for statistics).
    /// </summary>
    public static LevelReport Validate(string name, string text, bool requireUnique, long nodeBudget = DefaultNodeBudget, bool countToTwo = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        var report = new LevelReport(name);
        void Fault(string message) => report.Faults.Add($"[LevelValidator] {name}: {message}");

        var level = LevelData.FromText(text, Path.GetFileNameWithoutExtension(name), 0);
        try
        {
            level.EnsureParsed();
        }
        catch (LevelParseException e)
        {
            Fault($"does not parse: {e.Message}");
            return report;
        }

        report.Level = level;
        if (level.Type is not (LevelType.Square or LevelType.Triangle or LevelType.Hexagon))
        {
            Fault($"level type {(int)level.Type} is not square (0), triangle (1) or hexagon (2)");
            return report;
        }

        if (level.XCells < 1 || level.YCells < 1 || level.XCells > MaxSide || level.YCells > MaxSide)
        {
            Fault($"the grid is {level.XCells} x {level.YCells}; each side must be 1 to {MaxSide}");
            return report;
        }

        if (level.Shapes.Count == 0)
        {
            Fault("has no pieces");
            return report;
        }

        if (!CheckCover(level, Fault) || !CheckConnected(level, Fault) || !CheckStoredSolution(level, Fault))
        {
            return report;
        }

        var puzzle = new LevelPuzzle(level);
        var search = puzzle.Solve(new SolveOptions
        {
            SolutionLimit = requireUnique || countToTwo ? 2 : 1,
            KeepSolutions = 2,
            NodeBudget = nodeBudget,
        });
        report.Search = search;
        if (search.Status == SolveStatus.BudgetExceeded)
        {
            Fault($"the solver gave up after {search.Nodes} nodes ({(search.Found ? "one solution found, uniqueness unproved" : "no solution found")})");
        }
        else if (!search.Found)
        {
            Fault("the solver finds no solution although the stored one passed the placement rules");
        }
        else if (requireUnique && !search.IsUnique)
        {
            var anchors = puzzle.AnchorsOf(search.Solutions[^1]);
            Fault($"has more than one solution (its pack asks for exactly one); another has anchors {string.Join(" ", anchors.Select(a => a.ToString()))}");
        }

        return report;
    }

    private static bool CheckCover(LevelData level, Action<string> fault)
    {
        var cells = BoardRules.GetCellTypes(level);
        var owner = new int[level.YCells, level.XCells];
        var ok = true;
        foreach (var shape in level.Shapes)
        {
            foreach (var c in shape.cellPositions)
            {
                if (!BoardRules.IsInside(level.XCells, level.YCells, c.x, c.y) || cells[c.y, c.x] != CellType.Normal)
                {
                    fault($"piece {shape.index} has cell {c}, which is not an open cell");
                    ok = false;
                }
                else if (owner[c.y, c.x] != 0)
                {
                    fault($"cell {c} belongs to pieces {owner[c.y, c.x] - 1} and {shape.index}");
                    ok = false;
                }
                else
                {
                    owner[c.y, c.x] = shape.index + 1;
                }
            }
        }

        for (var y = 0; y < level.YCells; y++)
        {
            for (var x = 0; x < level.XCells; x++)
            {
                if (cells[y, x] == CellType.Normal && owner[y, x] == 0)
                {
                    fault($"open cell {new CellPos(x, y)} belongs to no piece");
                    ok = false;
                }
            }
        }

        return ok;
    }

    private static bool CheckConnected(LevelData level, Action<string> fault)
    {
        var ok = true;
        foreach (var shape in level.Shapes)
        {
            if (!GridTopology.IsConnected(level.GridKind, [.. shape.cellPositions.Select(c => (c.x, c.y))]))
            {
                fault($"piece {shape.index} (anchor {shape.Anchor}, {shape.cellPositions.Count} cells) is not connected");
                ok = false;
            }
        }

        return ok;
    }

    // Puts every piece on its own anchor cell, one after another, through the game's drop rules.
    private static bool CheckStoredSolution(LevelData level, Action<string> fault)
    {
        var placements = new Placements(level);
        foreach (var shape in level.Shapes)
        {
            var anchor = shape.Anchor;
            if (!BoardRules.IsAnchorCandidate(level.GridKind, shape.IsAnchorFlipped, anchor.x, anchor.y) || !placements.TryPlace(shape.index, anchor))
            {
                fault($"piece {shape.index} cannot be placed on its own anchor {anchor}");
                return false;
            }
        }

        return true;
    }
}
