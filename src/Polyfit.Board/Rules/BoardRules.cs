using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>
/// The board's pure rules, shared by the board, the level generator and the solver: grid cells, mapping a
/// shape's cells onto grid cells for an anchor cell (with the offset-row correction of hexagon grids), the
/// triangle orientation rule and the placement check. Where cells lie on screen is <see cref="BoardGeometry"/>.
/// Raw boards are <c>CellType[y, x]</c> arrays: dimension 0 is the row count, dimension 1 the column count.
/// </summary>
public static class BoardRules
{
    // ---- grid -------------------------------------------------------------------------------------------

    /// <summary>The level's cell types as a raw board, indexed [y, x].</summary>
    public static CellType[,] GetCellTypes(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        int rows = Math.Max(level.YCells, 0), cols = Math.Max(level.XCells, 0);
        var cells = new CellType[rows, cols];
        var grid = level.GridCellTypes;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                cells[y, x] = grid[y][x];
            }
        }

        return cells;
    }

    /// <summary>True for a cell that exists on the board (not <see cref="CellType.Blank"/>).</summary>
    public static bool Exists(CellType type) => type != CellType.Blank;

    /// <summary>True for a cell a shape may cover (<see cref="CellType.Normal"/>).</summary>
    public static bool IsPlaceable(CellType type) => type == CellType.Normal;

    /// <summary>True when (x, y) lies inside a grid of <paramref name="xCells"/> columns and <paramref name="yCells"/> rows.</summary>
    public static bool IsInside(int xCells, int yCells, int x, int y) => x >= 0 && y >= 0 && x < xCells && y < yCells;

    // ---- triangle orientation ---------------------------------------------------------------------------

    /// <summary>True when x + y is odd: on triangle grids the cell is a flipped triangle.</summary>
    public static bool IsFlippedCell(int x, int y) => ((x + y) & 1) != 0;

    /// <summary>
    /// Whether grid cell (x, y) may receive the anchor of a shape whose anchor is flipped or not. On triangle
    /// grids only cells of the anchor's own orientation qualify, which keeps every cell's orientation (all
    /// offsets then have an even sum); other grids accept every cell.
    /// </summary>
    public static bool IsAnchorCandidate(GridKind kind, bool anchorFlipped, int x, int y) =>
        kind != GridKind.Triangle || IsFlippedCell(x, y) == anchorFlipped;

    // ---- mapping ----------------------------------------------------------------------------------------

    /// <summary>
    /// Whether moving <paramref name="anchorPos"/> onto <paramref name="gridCellPos"/> needs the hexagon
    /// correction: vertical hexagons when the rows differ in parity, horizontal hexagons when the columns do.
    /// Other grids never correct.
    /// </summary>
    public static bool NeedsParityCorrection(GridKind kind, int anchorX, int anchorY, int gridX, int gridY)
    {
        return kind switch
        {
            GridKind.VerticalHexagons => ((anchorY - gridY) & 1) != 0,
            GridKind.HorizontalHexagons => ((anchorX - gridX) & 1) != 0,
            _ => false,
        };
    }

    /// <summary>
    /// Maps one shape cell (cellX, cellY) to the grid cell (gx, gy) it lands on when shape cell
    /// (anchorX, anchorY) is put on grid cell (gridX, gridY). No bounds check; allocation-free.
    /// </summary>
    public static void MapCell(
        GridKind kind,
        int anchorX, int anchorY, int gridX, int gridY,
        int cellX, int cellY, out int gx, out int gy)
    {
        int dx = cellX - anchorX, dy = cellY - anchorY;
        gx = gridX + dx;
        gy = gridY + dy;
        if (!NeedsParityCorrection(kind, anchorX, anchorY, gridX, gridY))
        {
            return;
        }

        if (kind == GridKind.VerticalHexagons)
        {
            if ((dy & 1) != 0)
            {
                gx += (anchorY & 1) != 0 ? -1 : 1;
            }
        }
        else if ((dx & 1) != 0)
        {
            gy += (anchorX & 1) != 0 ? -1 : 1;
        }
    }

    /// <summary>
    /// Maps every cell of <paramref name="shapeCells"/> for <paramref name="anchorPos"/> (one of those cells)
    /// placed on <paramref name="gridCellPos"/>. Returns false as soon as a mapped cell is outside the
    /// <paramref name="xCells"/> × <paramref name="yCells"/> grid. When <paramref name="output"/> is given it is
    /// cleared and receives one new position per shape cell, in the order of <paramref name="shapeCells"/>
    /// (it may be partly filled when the result is false). Cell types are not looked at.
    /// </summary>
    public static bool MapShapeCells(
        GridKind kind, int xCells, int yCells,
        IReadOnlyList<CellPos> shapeCells, CellPos anchorPos, CellPos gridCellPos, List<CellPos>? output)
    {
        ArgumentNullException.ThrowIfNull(shapeCells);
        ArgumentNullException.ThrowIfNull(anchorPos);
        ArgumentNullException.ThrowIfNull(gridCellPos);
        output?.Clear();
        for (var i = 0; i < shapeCells.Count; i++)
        {
            var c = shapeCells[i];
            MapCell(kind, anchorPos.x, anchorPos.y, gridCellPos.x, gridCellPos.y, c.x, c.y, out var gx, out var gy);
            if (!IsInside(xCells, yCells, gx, gy))
            {
                return false;
            }

            output?.Add(new CellPos(gx, gy));
        }

        return true;
    }

    /// <summary><see cref="MapShapeCells(GridKind, int, int, IReadOnlyList{CellPos}, CellPos, CellPos, List{CellPos})"/> on a raw board.</summary>
    public static bool MapShapeCells(
        GridKind kind, CellType[,] cells,
        IReadOnlyList<CellPos> shapeCells, CellPos anchorPos, CellPos gridCellPos, List<CellPos>? output)
    {
        ArgumentNullException.ThrowIfNull(cells);
        return MapShapeCells(kind, cells.GetLength(1), cells.GetLength(0), shapeCells, anchorPos, gridCellPos, output);
    }

    /// <summary>Maps <paramref name="shape"/> of <paramref name="level"/> with <paramref name="anchorPos"/> on <paramref name="gridCellPos"/>.</summary>
    public static bool MapShapeCells(LevelData level, Shape shape, CellPos anchorPos, CellPos gridCellPos, List<CellPos>? output)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(shape);
        return MapShapeCells(level.GridKind, level.XCells, level.YCells, shape.cellPositions, anchorPos, gridCellPos, output);
    }

    // ---- placement --------------------------------------------------------------------------------------

    /// <summary>
    /// The placement check on a raw board: the shape, with <paramref name="anchorPos"/> on
    /// <paramref name="gridCellPos"/>, must stay inside the grid and cover only <see cref="CellType.Normal"/>
    /// cells that are not marked in <paramref name="occupied"/> (indexed [y, x]; null = nothing placed).
    /// The triangle orientation rule is separate: see <see cref="IsAnchorCandidate"/>.
    /// </summary>
    public static bool CanPlace(
        GridKind kind, CellType[,] cells, bool[,]? occupied,
        IReadOnlyList<CellPos> shapeCells, CellPos anchorPos, CellPos gridCellPos)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(shapeCells);
        ArgumentNullException.ThrowIfNull(anchorPos);
        ArgumentNullException.ThrowIfNull(gridCellPos);
        int yCells = cells.GetLength(0), xCells = cells.GetLength(1);
        for (var i = 0; i < shapeCells.Count; i++)
        {
            var c = shapeCells[i];
            MapCell(kind, anchorPos.x, anchorPos.y, gridCellPos.x, gridCellPos.y, c.x, c.y, out var gx, out var gy);
            if (!IsInside(xCells, yCells, gx, gy) || !IsPlaceable(cells[gy, gx]) || (occupied is not null && occupied[gy, gx]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The placement check over any board model: every mapped cell must be inside the grid and
    /// <paramref name="canPlaceTile"/>(x, y) must be true for it.
    /// </summary>
    public static bool CanPlace(
        GridKind kind, int xCells, int yCells,
        IReadOnlyList<CellPos> shapeCells, CellPos anchorPos, CellPos gridCellPos, Func<int, int, bool> canPlaceTile)
    {
        ArgumentNullException.ThrowIfNull(shapeCells);
        ArgumentNullException.ThrowIfNull(anchorPos);
        ArgumentNullException.ThrowIfNull(gridCellPos);
        ArgumentNullException.ThrowIfNull(canPlaceTile);
        for (var i = 0; i < shapeCells.Count; i++)
        {
            var c = shapeCells[i];
            MapCell(kind, anchorPos.x, anchorPos.y, gridCellPos.x, gridCellPos.y, c.x, c.y, out var gx, out var gy);
            if (!IsInside(xCells, yCells, gx, gy) || !canPlaceTile(gx, gy))
            {
                return false;
            }
        }

        return true;
    }
}
