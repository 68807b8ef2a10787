/*
 * Converts a board's cell array into a graph whose nodes are the placeable cells and whose edges
 * join cells sharing a side. The constructor numbers the cells first and links them second,
 * because a link needs the numbers of both ends. Afterwards Positions maps a number to
 * coordinates, IndexOf maps back, and Components uses the links to split a chosen subset into
 * connected groups.
 */
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Generation;

/// <summary>The open cells of a board, numbered row by row, with their edge neighbours.</summary>
public sealed class CellGraph
{
    /// <summary>
    /// Addressed as [y, x], row first, with -1 for cells that are not placeable.
    /// </summary>
    private readonly int[,] index;
    private readonly int[][] neighbours;

    public CellGraph(GridKind kind, CellType[,] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Kind = kind;
        Cells = cells;
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        index = new int[rows, cols];
        var list = new List<(int X, int Y)>();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                // The list's length before adding is the next free number: a row of open, closed,
                // open gives 0, -1, 1.
                index[y, x] = BoardRules.IsPlaceable(cells[y, x]) ? list.Count : -1;
                if (index[y, x] >= 0)
                {
                    list.Add((x, y));
                }
            }
        }

        Positions = list;
        neighbours = new int[list.Count][];
        // Six is the most edge neighbours a cell can have, on hexagon grids. The buffer is reused,
        // so only its first n entries belong to the current cell.
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        var found = new List<int>(6);
        for (var i = 0; i < list.Count; i++)
        {
            found.Clear();
            var n = GridTopology.Neighbours(kind, list[i].X, list[i].Y, around);
            for (var k = 0; k < n; k++)
            {
                // Positions off the board and closed cells both come back as -1 and are left out.
                var j = IndexOf(around[k].X, around[k].Y);
                if (j >= 0)
                {
                    found.Add(j);
                }
            }

            neighbours[i] = [.. found];
        }
    }

    public GridKind Kind { get; }

    /// <summary>
    /// The caller's own array, not a copy; changing it later does not update the numbering or the
    /// links.
    /// </summary>
    public CellType[,] Cells { get; }

    public int Width => Cells.GetLength(1);

    public int Height => Cells.GetLength(0);

    public int Count => Positions.Count;

    public IReadOnlyList<(int X, int Y)> Positions { get; }

    /// <summary>Index of the open cell at (x, y), or -1.</summary>
    public int IndexOf(int x, int y) => BoardRules.IsInside(Width, Height, x, y) ? index[y, x] : -1;

    /// <summary>
    /// Hands out the internal array, which Components also reads, so callers must not modify it.
    /// </summary>
    public int[] Neighbours(int cell) => neighbours[cell];

    /// <summary>Connected groups of the cells for which <paramref name="include"/> is true.</summary>
    public List<List<int>> Components(Func<int, bool> include)
    {
        ArgumentNullException.ThrowIfNull(include);
        var seen = new bool[Count];
        var result = new List<List<int>>();
        for (var start = 0; start < Count; start++)
        {
            if (seen[start] || !include(start))
            {
                continue;
            }

            var group = new List<int> { start };
            seen[start] = true;
            // The group doubles as a breadth-first queue: head advances while newly found cells
            // are appended, and the loop ends when none are left.
            for (var head = 0; head < group.Count; head++)
            {
                foreach (var n in neighbours[group[head]])
                {
                    if (!seen[n] && include(n))
                    {
                        // Marked when added rather than when visited, so a cell reached from two
                        // sides enters the group once.
                        seen[n] = true;
                        group.Add(n);
                    }
                }
            }

            result.Add(group);
        }

        return result;
    }
}
