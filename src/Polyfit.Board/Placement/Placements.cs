using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>
/// Where the pieces of one level lie: each shape's anchor cell (or none while it is in the tray) and, derived
/// from those, which shape covers which grid cell. Shapes are placed by the board's rules
/// (<see cref="BoardRules"/>): inside the grid, on open cells, over no other shape.
/// </summary>
/// <remarks>
/// The anchors live in a list that may be shared with a saved record (<see cref="Over"/>); the coverage is
/// rebuilt from them whenever they differ from what it was built from, so a list changed from outside is
/// followed too. Rebuilding lays the shapes in index order and leaves out one that no longer fits.
/// </remarks>
public sealed class Placements
{
    private readonly List<CellPos?> anchors;
    private readonly CellType[,] cells;
    private readonly int[,] coveredBy;
    private readonly int[,] coveringCell;
    private readonly int[] builtX;
    private readonly int[] builtY;
    private readonly List<CellPos> mapped = [];
    private bool built;

    private Placements(LevelData level, List<CellPos?> anchors)
    {
        Level = level;
        Kind = level.GridKind;
        cells = BoardRules.GetCellTypes(level);
        this.anchors = anchors;
        var shapes = level.Shapes.Count;
        while (anchors.Count < shapes)
        {
            anchors.Add(null);
        }

        coveredBy = new int[cells.GetLength(0), cells.GetLength(1)];
        coveringCell = new int[cells.GetLength(0), cells.GetLength(1)];
        builtX = new int[anchors.Count];
        builtY = new int[anchors.Count];
    }

    /// <summary>Every shape of <paramref name="level"/> in the tray (parses the level if needed).</summary>
    public Placements(LevelData level)
        : this(level ?? throw new ArgumentNullException(nameof(level)), [])
    {
    }

    /// <summary>
    /// The placements kept in <paramref name="anchors"/> itself, entry i being shape i's anchor cell or null: a
    /// change made here is a change of that list. A list shorter than the shape count is padded with nulls.
    /// </summary>
    public static Placements Over(LevelData level, List<CellPos?> anchors)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(anchors);
        return new Placements(level, anchors);
    }

    /// <summary>
    /// Places entry i of <paramref name="anchors"/> for shape i, one after another, each with the triangle
    /// orientation rule as well; null when one does not fit (<paramref name="error"/> names it) or the count
    /// differs from the shape count.
    /// </summary>
    public static Placements? TryFrom(LevelData level, IReadOnlyList<CellPos?> anchors, out string? error)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(anchors);
        if (anchors.Count != level.Shapes.Count)
        {
            error = $"it has {anchors.Count} entries for {level.Shapes.Count} shapes";
            return null;
        }

        var placements = new Placements(level);
        for (var i = 0; i < anchors.Count; i++)
        {
            if (anchors[i] is { } cell && !placements.TryPlace(i, cell, checkOrientation: true))
            {
                error = $"shape {i} at {cell} does not fit the board";
                return null;
            }
        }

        error = null;
        return placements;
    }

    /// <summary>The level whose shapes these are.</summary>
    public LevelData Level { get; }

    /// <summary>The level's grid kind.</summary>
    public GridKind Kind { get; }

    /// <summary>Number of columns.</summary>
    public int XCells => cells.GetLength(1);

    /// <summary>Number of rows.</summary>
    public int YCells => cells.GetLength(0);

    /// <summary>Entry i: shape i's anchor cell, or null while it is in the tray.</summary>
    public IReadOnlyList<CellPos?> Anchors => anchors;

    /// <summary>How many shapes have a cell.</summary>
    public int PlacedCount => anchors.Count(a => a is not null);

    /// <summary>True when every shape has a cell: the level is complete.</summary>
    public bool IsComplete => anchors.Count > 0 && anchors.TrueForAll(a => a is not null);

    /// <summary>Shape <paramref name="shapeIndex"/>'s anchor cell, or null when it is in the tray or no such shape exists.</summary>
    public CellPos? AnchorOf(int shapeIndex) => shapeIndex >= 0 && shapeIndex < anchors.Count ? anchors[shapeIndex] : null;

    /// <summary>True when shape <paramref name="shapeIndex"/> has a cell.</summary>
    public bool IsPlaced(int shapeIndex) => AnchorOf(shapeIndex) is not null;

    /// <summary>Index of the shape covering cell (x, y), or -1 for an uncovered, blank or outside cell.</summary>
    public int ShapeAt(int x, int y)
    {
        if (!BoardRules.IsInside(XCells, YCells, x, y))
        {
            return -1;
        }

        EnsureCoverage();
        return coveredBy[y, x] - 1;
    }

    /// <summary>Which cell of the covering shape (an entry of its cell positions) lies on (x, y); null when none does.</summary>
    public CellPos? ShapeCellAt(int x, int y)
    {
        var shape = ShapeAt(x, y);
        return shape < 0 ? null : Level.Shapes[shape].cellPositions[coveringCell[y, x]];
    }

    /// <summary>True for an open cell that no shape covers.</summary>
    public bool IsFree(int x, int y) => BoardRules.IsInside(XCells, YCells, x, y) && BoardRules.IsPlaceable(cells[y, x]) && ShapeAt(x, y) < 0;

    /// <summary>
    /// Whether shape <paramref name="shapeIndex"/> may lie with its anchor on <paramref name="gridCellPos"/>:
    /// inside the grid, on open cells covered by no other shape (its own present place does not count).
    /// The triangle orientation rule is not part of it (see <see cref="BoardRules.IsAnchorCandidate"/>).
    /// </summary>
    public bool CanPlace(int shapeIndex, CellPos gridCellPos)
    {
        ArgumentNullException.ThrowIfNull(gridCellPos);
        if (shapeIndex < 0 || shapeIndex >= Level.Shapes.Count)
        {
            return false;
        }

        EnsureCoverage();
        var shape = Level.Shapes[shapeIndex];
        var shapeCells = shape.cellPositions;
        for (var i = 0; i < shapeCells.Count; i++)
        {
            var c = shapeCells[i];
            BoardRules.MapCell(Kind, shape.Anchor.x, shape.Anchor.y, gridCellPos.x, gridCellPos.y, c.x, c.y, out var gx, out var gy);
            if (!BoardRules.IsInside(XCells, YCells, gx, gy) || !BoardRules.IsPlaceable(cells[gy, gx]))
            {
                return false;
            }

            var other = coveredBy[gy, gx] - 1;
            if (other >= 0 && other != shapeIndex)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Puts shape <paramref name="shapeIndex"/>'s anchor on <paramref name="gridCellPos"/> (moving it when it is
    /// placed elsewhere); false, and nothing changed, when it does not fit there.
    /// </summary>
    public bool TryPlace(int shapeIndex, CellPos gridCellPos) => TryPlace(shapeIndex, gridCellPos, checkOrientation: false);

    private bool TryPlace(int shapeIndex, CellPos gridCellPos, bool checkOrientation)
    {
        ArgumentNullException.ThrowIfNull(gridCellPos);
        if (!CanPlace(shapeIndex, gridCellPos)
            || (checkOrientation && !BoardRules.IsAnchorCandidate(Kind, Level.Shapes[shapeIndex].IsAnchorFlipped, gridCellPos.x, gridCellPos.y)))
        {
            return false;
        }

        Uncover(shapeIndex);
        anchors[shapeIndex] = gridCellPos.Copy();
        Cover(shapeIndex);
        Remember(shapeIndex);
        return true;
    }

    /// <summary>Takes shape <paramref name="shapeIndex"/> off the grid; false when it was not on it.</summary>
    public bool Remove(int shapeIndex)
    {
        if (!IsPlaced(shapeIndex))
        {
            return false;
        }

        EnsureCoverage();
        Uncover(shapeIndex);
        anchors[shapeIndex] = null;
        Remember(shapeIndex);
        return true;
    }

    /// <summary>Every shape back in the tray.</summary>
    public void Clear()
    {
        for (var i = 0; i < anchors.Count; i++)
        {
            anchors[i] = null;
        }

        built = false;
    }

    // ---- coverage ---------------------------------------------------------------------------------------

    private void EnsureCoverage()
    {
        if (built && builtX.Length == anchors.Count)
        {
            var same = true;
            for (var i = 0; i < anchors.Count && same; i++)
            {
                same = anchors[i] is { } a ? builtX[i] == a.x && builtY[i] == a.y : builtX[i] == int.MinValue;
            }

            if (same)
            {
                return;
            }
        }

        Array.Clear(coveredBy);
        for (var i = 0; i < Math.Min(anchors.Count, builtX.Length); i++)
        {
            // A shape that does not fit where the list puts it covers nothing.
            if (anchors[i] is { } cell && CanPlaceOnCoverage(i, cell))
            {
                Cover(i);
            }

            Remember(i);
        }

        built = builtX.Length == anchors.Count;
    }

    private bool CanPlaceOnCoverage(int shapeIndex, CellPos cell)
    {
        var shape = Level.Shapes[shapeIndex];
        foreach (var c in shape.cellPositions)
        {
            BoardRules.MapCell(Kind, shape.Anchor.x, shape.Anchor.y, cell.x, cell.y, c.x, c.y, out var gx, out var gy);
            if (!BoardRules.IsInside(XCells, YCells, gx, gy) || !BoardRules.IsPlaceable(cells[gy, gx]) || coveredBy[gy, gx] != 0)
            {
                return false;
            }
        }

        return true;
    }

    private void Cover(int shapeIndex)
    {
        var shape = Level.Shapes[shapeIndex];
        BoardRules.MapShapeCells(Kind, cells, shape.cellPositions, shape.Anchor, anchors[shapeIndex]!, mapped);
        for (var k = 0; k < mapped.Count; k++)
        {
            coveredBy[mapped[k].y, mapped[k].x] = shapeIndex + 1;
            coveringCell[mapped[k].y, mapped[k].x] = k;
        }
    }

    private void Uncover(int shapeIndex)
    {
        for (var y = 0; y < YCells; y++)
        {
            for (var x = 0; x < XCells; x++)
            {
                if (coveredBy[y, x] == shapeIndex + 1)
                {
                    coveredBy[y, x] = 0;
                }
            }
        }
    }

    private void Remember(int shapeIndex)
    {
        if (shapeIndex >= builtX.Length)
        {
            return;
        }

        var a = anchors[shapeIndex];
        builtX[shapeIndex] = a?.x ?? int.MinValue;
        builtY[shapeIndex] = a?.y ?? int.MinValue;
    }
}
