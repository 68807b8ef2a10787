using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Generation;

/// <summary>The silhouette of a board before holes and block cells are added.</summary>
public enum OutlineKind
{
    Rectangle,

    /// <summary>A rectangle with its four corners cut off.</summary>
    Octagon,

    /// <summary>A plus sign: the corner quarters removed.</summary>
    Cross,

    /// <summary>A rectangle with a hole in the middle.</summary>
    Ring,

    /// <summary>A disc (a big hexagon on hexagon grids).</summary>
    Round,

    /// <summary>A random connected blob.</summary>
    Blob,
}

/// <summary>Board outlines with optional holes and block cells.</summary>
public static class Outlines
{
    /// <summary>
    /// Cells of a <paramref name="width"/> × <paramref name="height"/> board: the outline, then
    /// <paramref name="holes"/> blank and <paramref name="blocks"/> block cells placed at random where they
    /// keep the open cells connected. Only the largest connected group of open cells is kept.
    /// </summary>
    public static CellType[,] Make(GridKind grid, int width, int height, OutlineKind kind,
        int holes, int blocks, SeededRandom random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(random);
        var cells = new CellType[height, width];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                cells[y, x] = Inside(grid, width, height, kind, x, y) ? CellType.Normal : CellType.Blank;
            }
        }

        if (kind == OutlineKind.Blob)
        {
            GrowBlob(grid, cells, random);
            Smooth(grid, cells);
        }

        KeepLargestGroup(grid, cells);
        Sprinkle(grid, cells, holes, CellType.Blank, random);
        Sprinkle(grid, cells, blocks, CellType.Block, random);
        return cells;
    }

    private static bool Inside(GridKind grid, int w, int h, OutlineKind kind, int x, int y)
    {
        switch (kind)
        {
            case OutlineKind.Octagon:
                {
                    // Triangle rows are half a cell apart horizontally per row: cut twice as deep in x.
                    var cut = Math.Max(1, Math.Min(w, h) / 3);
                    var xs = grid == GridKind.Triangle ? 2 : 1;
                    int dx = Math.Min(x, w - 1 - x), dy = Math.Min(y, h - 1 - y);
                    return dx + dy * xs >= cut * xs - (xs - 1);
                }

            case OutlineKind.Cross:
                {
                    int cw = Math.Max(1, w / 4), ch = Math.Max(1, h / 4);
                    bool sideX = x < cw || x >= w - cw, sideY = y < ch || y >= h - ch;
                    return !(sideX && sideY);
                }

            case OutlineKind.Ring:
                {
                    int hw = Math.Max(1, w / 4), hh = Math.Max(1, h / 4);
                    int x0 = (w - hw) / 2, y0 = (h - hh) / 2;
                    return !(x >= x0 && x < x0 + hw && y >= y0 && y < y0 + hh);
                }

            case OutlineKind.Round:
                return InsideRound(grid, w, h, x, y);

            case OutlineKind.Blob:
                return false;

            default:
                return true;
        }
    }

    private static bool InsideRound(GridKind grid, int w, int h, int x, int y)
    {
        if (grid.IsHexagons())
        {
            (var q, var r) = Axial(grid == GridKind.VerticalHexagons, x, y);
            (var cq, var cr) = Axial(grid == GridKind.VerticalHexagons, (w - 1) / 2, (h - 1) / 2);
            int dq = q - cq, dr = r - cr;
            var distance = (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
            return distance <= Math.Max(1, Math.Min(w, h) / 2);
        }

        // Ellipse touching the middle of each side.
        double cx = (w - 1) / 2.0, cy = (h - 1) / 2.0;
        double rx = (w / 2.0) + 0.3, ry = (h / 2.0) + 0.3;
        double nx = (x - cx) / rx, ny = (y - cy) / ry;
        return nx * nx + ny * ny <= 1.0;
    }

    // Offset coordinates (odd rows or odd columns shifted) to axial ones.
    private static (int Q, int R) Axial(bool isVertHexagons, int x, int y) =>
        isVertHexagons ? (x - (y - (y & 1)) / 2, y) : (x, y - (x - (x & 1)) / 2);

    private static void GrowBlob(GridKind grid, CellType[,] cells, SeededRandom random)
    {
        int h = cells.GetLength(0), w = cells.GetLength(1);
        var target = Math.Max(1, (int)(w * h * 0.72));
        var frontier = new List<(int X, int Y)> { (w / 2, h / 2) };
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        var count = 0;
        while (count < target && frontier.Count > 0)
        {
            var i = random.Next(frontier.Count);
            (var x, var y) = frontier[i];
            frontier[i] = frontier[^1];
            frontier.RemoveAt(frontier.Count - 1);
            if (cells[y, x] == CellType.Normal)
            {
                continue;
            }

            cells[y, x] = CellType.Normal;
            count++;
            var n = GridTopology.Neighbours(grid, x, y, around);
            for (var k = 0; k < n; k++)
            {
                (var nx, var ny) = around[k];
                if (nx >= 0 && ny >= 0 && nx < w && ny < h && cells[ny, nx] != CellType.Normal)
                {
                    frontier.Add((nx, ny));
                }
            }
        }
    }

    // Rounds a grown blob: fills notches (blank cells mostly surrounded by open ones) and every blank
    // pocket that cannot reach the edge of the board.
    private static void Smooth(GridKind grid, CellType[,] cells)
    {
        int h = cells.GetLength(0), w = cells.GetLength(1);
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        for (var pass = 0; pass < 2; pass++)
        {
            var fill = new List<(int X, int Y)>();
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    if (cells[y, x] == CellType.Normal)
                    {
                        continue;
                    }

                    int n = GridTopology.Neighbours(grid, x, y, around), open = 0;
                    for (var k = 0; k < n; k++)
                    {
                        (var nx, var ny) = around[k];
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && cells[ny, nx] == CellType.Normal)
                        {
                            open++;
                        }
                    }

                    if (open * 2 > n)
                    {
                        fill.Add((x, y));
                    }
                }
            }

            foreach ((var x, var y) in fill)
            {
                cells[y, x] = CellType.Normal;
            }
        }

        // Blank cells connected to the outside stay; enclosed ones are filled.
        var outside = new bool[h, w];
        var work = new Stack<(int X, int Y)>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if ((x == 0 || y == 0 || x == w - 1 || y == h - 1) && cells[y, x] != CellType.Normal)
                {
                    outside[y, x] = true;
                    work.Push((x, y));
                }
            }
        }

        while (work.Count > 0)
        {
            (var x, var y) = work.Pop();
            var n = GridTopology.Neighbours(grid, x, y, around);
            for (var k = 0; k < n; k++)
            {
                (var nx, var ny) = around[k];
                if (nx >= 0 && ny >= 0 && nx < w && ny < h && !outside[ny, nx] && cells[ny, nx] != CellType.Normal)
                {
                    outside[ny, nx] = true;
                    work.Push((nx, ny));
                }
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (!outside[y, x])
                {
                    cells[y, x] = CellType.Normal;
                }
            }
        }
    }

    private static void KeepLargestGroup(GridKind grid, CellType[,] cells)
    {
        var graph = new CellGraph(grid, cells);
        var groups = graph.Components(_ => true);
        if (groups.Count <= 1)
        {
            return;
        }

        var largest = groups.MaxBy(g => g.Count)!;
        var keep = new HashSet<int>(largest);
        for (var i = 0; i < graph.Count; i++)
        {
            if (!keep.Contains(i))
            {
                (var x, var y) = graph.Positions[i];
                cells[y, x] = CellType.Blank;
            }
        }
    }

    // Turns up to count open cells into the given type, away from the edge where possible and never
    // splitting the open cells.
    private static void Sprinkle(GridKind grid, CellType[,] cells, int count, CellType into, SeededRandom random)
    {
        int h = cells.GetLength(0), w = cells.GetLength(1);
        for (int placed = 0, tries = 0; placed < count && tries < count * 40; tries++)
        {
            int x = random.Range(1, Math.Max(1, w - 2)), y = random.Range(1, Math.Max(1, h - 2));
            if (x >= w || y >= h || cells[y, x] != CellType.Normal || TouchesNonOpen(grid, cells, x, y))
            {
                continue;
            }

            cells[y, x] = into;
            var graph = new CellGraph(grid, cells);
            if (graph.Count == 0 || graph.Components(_ => true).Count != 1)
            {
                cells[y, x] = CellType.Normal;
                continue;
            }

            placed++;
        }
    }

    private static bool TouchesNonOpen(GridKind grid, CellType[,] cells, int x, int y)
    {
        int h = cells.GetLength(0), w = cells.GetLength(1);
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        var n = GridTopology.Neighbours(grid, x, y, around);
        for (var k = 0; k < n; k++)
        {
            (var nx, var ny) = around[k];
            if (nx < 0 || ny < 0 || nx >= w || ny >= h || cells[ny, nx] != CellType.Normal)
            {
                return true;
            }
        }

        return false;
    }
}
