namespace Polyfit.Levels.Solving;

/// <summary>
/// Free polyominoes on a plain square lattice, for checking the solver against published tables
/// (the game itself never rotates pieces).
/// </summary>
public static class Polyominoes
{
    /// <summary>The twelve free pentominoes, by their usual letters, as rows of '#' and '.'.</summary>
    public static IReadOnlyList<(char Name, string Rows)> Pentominoes { get; } =
    [
        ('F', ".##|##.|.#."),
        ('I', "#####"),
        ('L', "####|#..."),
        ('N', "##..|.###"),
        ('P', "##|##|#."),
        ('T', "###|.#.|.#."),
        ('U', "#.#|###"),
        ('V', "#..|#..|###"),
        ('W', "#..|##.|.##"),
        ('X', ".#.|###|.#."),
        ('Y', "####|.#.."),
        ('Z', "##.|.#.|.##"),
    ];

    /// <summary>Cells (x, y) of a shape written as rows separated by '|'.</summary>
    public static (int X, int Y)[] Parse(string rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var cells = new List<(int, int)>();
        var lines = rows.Split('|');
        for (var y = 0; y < lines.Length; y++)
        {
            for (var x = 0; x < lines[y].Length; x++)
            {
                if (lines[y][x] == '#')
                {
                    cells.Add((x, y));
                }
            }
        }

        return [.. cells];
    }

    /// <summary>The distinct fixed orientations (rotations and mirror images) of a shape, each moved to the origin.</summary>
    public static IReadOnlyList<(int X, int Y)[]> Orientations((int X, int Y)[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var seen = new HashSet<string>();
        var result = new List<(int X, int Y)[]>();
        for (var t = 0; t < 8; t++)
        {
            var moved = new (int X, int Y)[cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                (var x, var y) = cells[i];
                if ((t & 4) != 0)
                {
                    x = -x;
                }

                for (var r = 0; r < (t & 3); r++)
                {
                    (x, y) = (-y, x);
                }

                moved[i] = (x, y);
            }

            var normal = Normalise(moved);
            if (seen.Add(string.Join(';', normal)))
            {
                result.Add(normal);
            }
        }

        return result;
    }

    /// <summary>
    /// Exact cover of a width × height rectangle by the given free pieces (each used once, any
    /// orientation): cells are items 0 .. width × height − 1 in row-major order, then one item per piece.
    /// </summary>
    public static ExactCoverBuilder Rectangle(int width, int height, IEnumerable<(int X, int Y)[]> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var builder = new ExactCoverBuilder();
        for (var i = 0; i < width * height; i++)
        {
            builder.AddCell(i % width, i / width);
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (x + 1 < width)
                {
                    builder.Connect(y * width + x, y * width + x + 1);
                }

                if (y + 1 < height)
                {
                    builder.Connect(y * width + x, (y + 1) * width + x);
                }
            }
        }

        var option = new List<int>();
        foreach (var piece in pieces)
        {
            var item = builder.AddPiece(piece.Length);
            foreach (var shape in Orientations(piece))
            {
                int w = shape.Max(c => c.X) + 1, h = shape.Max(c => c.Y) + 1;
                for (var oy = 0; oy + h <= height; oy++)
                {
                    for (var ox = 0; ox + w <= width; ox++)
                    {
                        option.Clear();
                        option.Add(item);
                        foreach ((var x, var y) in shape)
                        {
                            option.Add((oy + y) * width + ox + x);
                        }

                        builder.AddOption(option.ToArray());
                    }
                }
            }
        }

        return builder;
    }

    /// <summary>The pentomino rectangle of the given size (area 60).</summary>
    public static ExactCoverBuilder PentominoRectangle(int width, int height) =>
        Rectangle(width, height, Pentominoes.Select(p => Parse(p.Rows)));

    private static (int X, int Y)[] Normalise((int X, int Y)[] cells)
    {
        int minX = cells.Min(c => c.X), minY = cells.Min(c => c.Y);
        return [.. cells.Select(c => (c.X - minX, c.Y - minY)).OrderBy(c => c.Item2).ThenBy(c => c.Item1)];
    }
}
