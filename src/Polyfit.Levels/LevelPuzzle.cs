using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels;

/// <summary>One way to put a shape on the board: the grid cell receiving its anchor and the cells it covers.</summary>
public sealed record Placement(int AnchorX, int AnchorY, (int X, int Y)[] Cells);

/// <summary>
/// A level as an exact-cover problem. Items are the open cells and the piece kinds (shapes with the same
/// set of placements are one kind, taken as many times as there are such shapes); an option is one
/// placement, found with the board's own rules: every anchor cell the drop allows (the triangle
/// orientation rule) where the placement check accepts the shape (with the hexagon parity correction).
/// </summary>
public sealed class LevelPuzzle
{
    private readonly int[] optionKind;
    private readonly int[] optionPlacement;

    /// <summary>Builds the problem; throws <see cref="LevelParseException"/> when the level does not parse.</summary>
    public LevelPuzzle(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
        var cells = BoardRules.GetCellTypes(level);
        (var cellIndex, var openCells) = NumberOpenCells(cells);
        OpenCells = openCells;
        PlacementsOfShape = AllPlacements(level, cells);
        (KindShapes, KindOfShape) = GroupKinds(level.Shapes, PlacementsOfShape, cellIndex);
        TotalShapeCells = level.Shapes.Sum(s => s.cellPositions.Count);
        (Solver, optionKind, optionPlacement) = BuildProblem(level, cellIndex, openCells, KindShapes, PlacementsOfShape);
    }

    public LevelData Level { get; }

    /// <summary>The open cells, row by row.</summary>
    public IReadOnlyList<(int X, int Y)> OpenCells { get; }

    /// <summary>Shape indices of each piece kind, in index order.</summary>
    public IReadOnlyList<IReadOnlyList<int>> KindShapes { get; }

    public IReadOnlyList<int> KindOfShape { get; }

    /// <summary>Every placement of each shape.</summary>
    public IReadOnlyList<IReadOnlyList<Placement>> PlacementsOfShape { get; }

    /// <summary>Number of cells over all shapes (equals the open cells in a well-formed level).</summary>
    public int TotalShapeCells { get; }

    public Solver Solver { get; }

    /// <summary>Searches; the solutions of the result map to shapes with <see cref="AnchorsOf"/>.</summary>
    public SolveResult Solve(SolveOptions options)
    {
        if (TotalShapeCells != OpenCells.Count)
        {
            // The areas differ, so no exact cover exists.
            return new SolveResult(SolveStatus.Exhausted, 0, [], 0, 0, 0, 0, 0, 0);
        }

        return Solver.Solve(options);
    }

    // The open cells, row by row, and each grid cell's index among them (-1 when not open).
    private static (int[,] Index, List<(int X, int Y)> Open) NumberOpenCells(CellType[,] cells)
    {
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        var cellIndex = new int[rows, cols];
        var openCells = new List<(int X, int Y)>();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                cellIndex[y, x] = -1;
                if (BoardRules.IsPlaceable(cells[y, x]))
                {
                    cellIndex[y, x] = openCells.Count;
                    openCells.Add((x, y));
                }
            }
        }

        return (cellIndex, openCells);
    }

    // Every placement of every shape, by the game's own drop rules.
    private static List<Placement>[] AllPlacements(LevelData level, CellType[,] cells)
    {
        var grid = level.GridKind;
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        var shapes = level.Shapes;
        var placementsOf = new List<Placement>[shapes.Count];
        var mapped = new List<CellPos>();
        for (var s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var list = new List<Placement>();
            for (var gy = 0; gy < rows; gy++)
            {
                for (var gx = 0; gx < cols; gx++)
                {
                    if (!BoardRules.IsAnchorCandidate(grid, shape.IsAnchorFlipped, gx, gy))
                    {
                        continue;
                    }

                    var target = new CellPos(gx, gy);
                    if (!BoardRules.CanPlace(grid, cells, null, shape.cellPositions, shape.Anchor, target)
                        || !BoardRules.MapShapeCells(grid, cells, shape.cellPositions, shape.Anchor, target, mapped))
                    {
                        continue;
                    }

                    list.Add(new Placement(gx, gy, [.. mapped.Select(c => (c.x, c.y))]));
                }
            }

            placementsOf[s] = list;
        }

        return placementsOf;
    }

    // Shapes with identical placement sets are copies of one kind.
    private static (List<IReadOnlyList<int>> Kinds, int[] KindOfShape) GroupKinds(IReadOnlyList<Shape> shapes,
        IReadOnlyList<IReadOnlyList<Placement>> placementsOf, int[,] cellIndex)
    {
        var kindOfShape = new int[shapes.Count];
        var kinds = new List<List<int>>();
        var keys = new Dictionary<string, int>();
        for (var s = 0; s < shapes.Count; s++)
        {
            var key = string.Join(';', placementsOf[s]
                .Select(p => string.Join(',', p.Cells.Select(c => cellIndex[c.Y, c.X]).Order()))
                .Order(StringComparer.Ordinal));
            key = shapes[s].cellPositions.Count + "|" + key;
            if (!keys.TryGetValue(key, out var kind))
            {
                kind = kinds.Count;
                keys.Add(key, kind);
                kinds.Add([]);
            }

            kinds[kind].Add(s);
            kindOfShape[s] = kind;
        }

        return ([.. kinds], kindOfShape);
    }

    // Items: the open cells (with their neighbours) and one piece item per kind; options: the placements
    // of each kind, remembered as (kind, placement).
    private static (Solver Solver, int[] OptionKind, int[] OptionPlacement) BuildProblem(LevelData level,
        int[,] cellIndex, List<(int X, int Y)> openCells, IReadOnlyList<IReadOnlyList<int>> kinds,
        IReadOnlyList<IReadOnlyList<Placement>> placementsOf)
    {
        int rows = cellIndex.GetLength(0), cols = cellIndex.GetLength(1);
        var builder = new ExactCoverBuilder();
        foreach ((var x, var y) in openCells)
        {
            builder.AddCell(x, y);
        }

        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        foreach ((var x, var y) in openCells)
        {
            var n = GridTopology.Neighbours(level.GridKind, x, y, around);
            for (var i = 0; i < n; i++)
            {
                (var nx, var ny) = around[i];
                if (BoardRules.IsInside(cols, rows, nx, ny) && cellIndex[ny, nx] > cellIndex[y, x])
                {
                    builder.Connect(cellIndex[y, x], cellIndex[ny, nx]);
                }
            }
        }

        var firstKindItem = openCells.Count;
        foreach (var members in kinds)
        {
            builder.AddPiece(level.Shapes[members[0]].cellPositions.Count, members.Count);
        }

        var kindOfOption = new List<int>();
        var placementOfOption = new List<int>();
        var items = new List<int>();
        for (var k = 0; k < kinds.Count; k++)
        {
            var placements = placementsOf[kinds[k][0]];
            for (var p = 0; p < placements.Count; p++)
            {
                items.Clear();
                items.Add(firstKindItem + k);
                foreach ((var x, var y) in placements[p].Cells)
                {
                    items.Add(cellIndex[y, x]);
                }

                builder.AddOption(items.ToArray());
                kindOfOption.Add(k);
                placementOfOption.Add(p);
            }
        }

        return (builder.Build(), [.. kindOfOption], [.. placementOfOption]);
    }

    /// <summary>
    /// The anchor cell of every shape in a solution (copies of a kind take its placements in the order
    /// found; they are interchangeable).
    /// </summary>
    public CellPos[] AnchorsOf(int[] solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var anchors = new CellPos[KindOfShape.Count];
        var used = new int[KindShapes.Count];
        foreach (var option in solution)
        {
            var kind = optionKind[option];
            var shape = KindShapes[kind][used[kind]++];
            var p = PlacementsOfShape[KindShapes[kind][0]][optionPlacement[option]];
            anchors[shape] = new CellPos(p.AnchorX, p.AnchorY);
        }

        return anchors;
    }

    /// <summary>The cells covered by each shape in a solution, as in <see cref="AnchorsOf"/>.</summary>
    public (int X, int Y)[][] CellsOf(int[] solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        var result = new (int X, int Y)[KindOfShape.Count][];
        var used = new int[KindShapes.Count];
        foreach (var option in solution)
        {
            var kind = optionKind[option];
            var shape = KindShapes[kind][used[kind]++];
            result[shape] = PlacementsOfShape[KindShapes[kind][0]][optionPlacement[option]].Cells;
        }

        return result;
    }
}
