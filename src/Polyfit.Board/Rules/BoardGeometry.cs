using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>
/// Where the cells of a board lie: the size of one cell for a container, the raw and centred cell centres
/// (y growing upwards, row 0 on top), and the split of a board into the grid band and the tray.
/// </summary>
public static class BoardGeometry
{
    /// <summary>√3/2 as the single-precision constant the layout uses.</summary>
    public const float Sqrt3Half = 0.8660254f;

    /// <summary>2/√3 as the single-precision constant the layout uses.</summary>
    public const float TwoOverSqrt3 = 1.1547005f;

    /// <summary>4/3 as the single-precision constant the layout uses.</summary>
    public const float FourThirds = 1.3333334f;

    /// <summary>
    /// Width and height of one cell for a grid of <paramref name="xCells"/> × <paramref name="yCells"/> in a
    /// container of <paramref name="gridSize"/>, neither side above <paramref name="maxCellSize"/>.
    /// Triangles are equilateral, neighbours overlapping by half a width; vertical hexagons are taller than
    /// wide, horizontal ones wider than tall. Unknown kinds give (0, 0).
    /// </summary>
    public static Vector2 GetTileSize(GridKind kind, int xCells, int yCells, Vector2 gridSize, float maxCellSize)
    {
        float wg = gridSize.X, hg = gridSize.Y, m = maxCellSize;
        float x = xCells, y = yCells;
        switch (kind)
        {
            case GridKind.Square:
                {
                    var s = Math.Min(m, Math.Min(wg / x, hg / y));
                    return new Vector2(s, s);
                }

            case GridKind.Triangle:
                {
                    var w = Math.Min(m, wg / ((x + 1) * 0.5f));
                    var h = Math.Min(m, hg / y);
                    return w * Sqrt3Half * y > hg ? new Vector2(h * TwoOverSqrt3, h) : new Vector2(w, w * Sqrt3Half);
                }

            case GridKind.VerticalHexagons:
                {
                    var a = Math.Min(m, wg / (x + 0.5f));
                    var b = Math.Min(m, hg / (y + 0.25f) * FourThirds);
                    var c = a * TwoOverSqrt3;
                    return c * 0.25f + c * 0.75f * y > hg ? new Vector2(b * Sqrt3Half, b) : new Vector2(a, c);
                }

            case GridKind.HorizontalHexagons:
                {
                    var a = Math.Min(m, hg / (y + 0.5f));
                    var b = Math.Min(m, wg / (x + 0.25f) * FourThirds);
                    var c = b * Sqrt3Half;
                    return c * (y + 0.5f) > hg ? new Vector2(a * TwoOverSqrt3, a) : new Vector2(b, c);
                }

            default:
                return Vector2.Zero;
        }
    }

    /// <summary><see cref="GetTileSize(GridKind, int, int, Vector2, float)"/> for a level.</summary>
    public static Vector2 GetTileSize(LevelData level, Vector2 gridSize, float maxCellSize)
    {
        ArgumentNullException.ThrowIfNull(level);
        return GetTileSize(level.GridKind, level.XCells, level.YCells, gridSize, maxCellSize);
    }

    /// <summary>
    /// Raw centre of cell (x, y) before centring, y growing upwards (row 0 on top). Odd rows of vertical
    /// hexagons shift right by half a cell, odd columns of horizontal hexagons down by half a cell.
    /// Unknown kinds give (0, 0).
    /// </summary>
    public static Vector2 GetTilePosition(GridKind kind, int x, int y, Vector2 tileSize)
    {
        float w = tileSize.X, h = tileSize.Y;
        switch (kind)
        {
            case GridKind.Square:
                return new Vector2(x * w, -y * h);
            case GridKind.Triangle:
                return new Vector2(x * w * 0.5f, -y * h);
            case GridKind.VerticalHexagons:
                return new Vector2(x * w + ((y & 1) != 0 ? w * 0.5f : 0f), -y * h * 0.75f);
            case GridKind.HorizontalHexagons:
                return new Vector2(x * w * 0.75f, -y * h + ((x & 1) != 0 ? -h * 0.5f : 0f));
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>
    /// Centre of the bounding rectangle of all existing (non-blank) cells of <paramref name="cells"/>, each
    /// counted as its raw position ± half the cell size. Subtracting it from every raw position centres the
    /// grid on its container; (0, 0) when no cell exists.
    /// </summary>
    public static Vector2 GetGridCentre(GridKind kind, CellType[,] cells, Vector2 tileSize)
    {
        ArgumentNullException.ThrowIfNull(cells);
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var any = false;
        var half = tileSize * 0.5f;
        for (var y = 0; y < cells.GetLength(0); y++)
        {
            for (var x = 0; x < cells.GetLength(1); x++)
            {
                if (!BoardRules.Exists(cells[y, x]))
                {
                    continue;
                }

                var p = GetTilePosition(kind, x, y, tileSize);
                left = Math.Min(left, p.X - half.X);
                right = Math.Max(right, p.X + half.X);
                bottom = Math.Min(bottom, p.Y - half.Y);
                top = Math.Max(top, p.Y + half.Y);
                any = true;
            }
        }

        return any ? new Vector2(left + (right - left) / 2f, top - (top - bottom) / 2f) : Vector2.Zero;
    }

    /// <summary>Centre of cell (x, y) relative to the centre of the centred grid: raw position minus <paramref name="gridCentre"/>.</summary>
    public static Vector2 GetCentredTilePosition(GridKind kind, int x, int y, Vector2 tileSize, Vector2 gridCentre) =>
        GetTilePosition(kind, x, y, tileSize) - gridCentre;

    // ---- board layout -----------------------------------------------------------------------------------

    /// <summary>
    /// Splits a board of <paramref name="boardSize"/> into a square grid band on top and the tray below,
    /// <paramref name="spaceBetweenContainers"/> apart. Positions are centres relative to the board's centre.
    /// </summary>
    public static BoardSplit GetBoardSplit(Vector2 boardSize, float spaceBetweenContainers)
    {
        float w = boardSize.X, h = boardSize.Y, s = spaceBetweenContainers;
        return new BoardSplit(
            new Vector2(0.95f * w, 0.95f * w),
            new Vector2(0f, h / 2f - w / 2f),
            new Vector2(w, h - s - w),
            new Vector2(0f, (h - s - w) / 2f - h / 2f));
    }

    /// <summary>
    /// Splits a board wider than tall into a square grid band on the left, as tall as the board while the tray keeps
    /// at least half that width, and the tray on the right, <paramref name="spaceBetweenContainers"/> apart; the tray
    /// leaves <paramref name="trayBottomReserve"/> free under it (for the buttons beside the board). Positions are
    /// centres relative to the board's centre.
    /// </summary>
    public static BoardSplit GetSideBySideSplit(Vector2 boardSize, float spaceBetweenContainers, float trayBottomReserve = 0f)
    {
        float w = boardSize.X, h = boardSize.Y, s = spaceBetweenContainers;
        var band = Math.Max(0f, Math.Min(h, (w - s) / 1.5f));
        var trayWidth = Math.Max(0f, w - s - band);
        var trayHeight = Math.Max(0f, h - Math.Max(0f, trayBottomReserve));
        return new BoardSplit(
            new Vector2(0.95f * band, 0.95f * band),
            new Vector2(band / 2f - w / 2f, 0f),
            new Vector2(trayWidth, trayHeight),
            new Vector2(w / 2f - trayWidth / 2f, h / 2f - trayHeight / 2f));
    }

    /// <summary>
    /// Columns and rows of a tray of <paramref name="traySize"/> for <paramref name="numShapes"/> shapes with the
    /// largest square that fits each slot; among equals the fewer slots. Used beside the board, where the tray is tall.
    /// </summary>
    public static (int Columns, int Rows) GetTrayLayoutToFit(int numShapes, Vector2 traySize)
    {
        var n = Math.Max(1, numShapes);
        (int Columns, int Rows) best = (n, 1);
        var bestSide = -1f;
        for (var columns = 1; columns <= n; columns++)
        {
            var rows = (n + columns - 1) / columns;
            var side = Math.Min(traySize.X / columns, traySize.Y / rows);
            if (side > bestSide + 0.001f || (Math.Abs(side - bestSide) <= 0.001f && columns * rows < best.Columns * best.Rows))
            {
                best = (columns, rows);
                bestSide = side;
            }
        }

        return best;
    }

    /// <summary>
    /// Columns and rows of the tray for <paramref name="numShapes"/> shapes: start at
    /// <paramref name="shapesInRow"/> × 1 and, while too small, add a row, then a column, alternating.
    /// </summary>
    public static (int Columns, int Rows) GetTrayLayout(int numShapes, int shapesInRow)
    {
        int columns = shapesInRow, rows = 1;
        while ((long)columns * rows < numShapes)
        {
            rows++;
            if ((long)columns * rows >= numShapes)
            {
                break;
            }

            columns++;
        }

        return (columns, rows);
    }
}
