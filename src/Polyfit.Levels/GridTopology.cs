using static Polyfit.Board.LevelData;

namespace Polyfit.Levels;

/// <summary>
/// Which cells share an edge on each grid type. The board rules place cells (odd vertical-hexagon rows
/// shifted right, odd horizontal-hexagon columns shifted down, triangles alternating by x + y); this adds
/// the one fact they leave to the artwork: a triangle with even x + y points up, so its base touches the
/// cell below, and a triangle with odd x + y points down and touches the cell above.
/// </summary>
public static class GridTopology
{
    /// <summary>True when the triangle at (x, y) points up (base at the bottom).</summary>
    public static bool TrianglePointsUp(int x, int y) => !BoardRules.IsFlippedCell(x, y);

    /// <summary>
    /// Writes the edge neighbours of (x, y) on an unbounded grid into <paramref name="output"/>
    /// (at least 6 long) and returns how many there are. Unknown kinds have none.
    /// </summary>
    public static int Neighbours(GridKind kind, int x, int y, Span<(int X, int Y)> output)
    {
        switch (kind)
        {
            case GridKind.Square:
                output[0] = (x - 1, y);
                output[1] = (x + 1, y);
                output[2] = (x, y - 1);
                output[3] = (x, y + 1);
                return 4;
            case GridKind.Triangle:
                output[0] = (x - 1, y);
                output[1] = (x + 1, y);
                output[2] = TrianglePointsUp(x, y) ? (x, y + 1) : (x, y - 1);
                return 3;
            case GridKind.VerticalHexagons:
                {
                    // Odd rows sit half a cell to the right.
                    var shift = (y & 1) != 0 ? 0 : -1;
                    output[0] = (x - 1, y);
                    output[1] = (x + 1, y);
                    output[2] = (x + shift, y - 1);
                    output[3] = (x + shift + 1, y - 1);
                    output[4] = (x + shift, y + 1);
                    output[5] = (x + shift + 1, y + 1);
                    return 6;
                }

            case GridKind.HorizontalHexagons:
                {
                    // Odd columns sit half a cell lower.
                    var shift = (x & 1) != 0 ? 0 : -1;
                    output[0] = (x, y - 1);
                    output[1] = (x, y + 1);
                    output[2] = (x - 1, y + shift);
                    output[3] = (x - 1, y + shift + 1);
                    output[4] = (x + 1, y + shift);
                    output[5] = (x + 1, y + shift + 1);
                    return 6;
                }

            default:
                return 0;
        }
    }

    /// <summary>True when the given cells are connected through shared edges (an empty set is not).</summary>
    public static bool IsConnected(GridKind kind, IReadOnlyCollection<(int X, int Y)> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (cells.Count == 0)
        {
            return false;
        }

        var members = new HashSet<(int, int)>(cells);
        var reached = new HashSet<(int, int)>();
        var work = new Stack<(int, int)>();
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        var first = cells.First();
        reached.Add(first);
        work.Push(first);
        while (work.Count > 0)
        {
            (var cx, var cy) = work.Pop();
            var n = Neighbours(kind, cx, cy, around);
            for (var i = 0; i < n; i++)
            {
                if (members.Contains(around[i]) && reached.Add(around[i]))
                {
                    work.Push(around[i]);
                }
            }
        }

        return reached.Count == members.Count;
    }
}
