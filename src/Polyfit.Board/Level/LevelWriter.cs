using System.Globalization;
using System.Text;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>
/// Writes the level text format: timestamp, level type, hexagon flag ("True" = horizontal), rows, columns,
/// then one value per cell row by row (0 blank, 1 block, any other value a shape label). Each cell row
/// starts on a new line; the parser ignores white space around numbers, so this is the same level.
/// Invalid arguments throw <see cref="ArgumentException"/>.
/// </summary>
public static class LevelWriter
{
    /// <summary>Text of a level given as raw cell values indexed [y, x] (0 blank, 1 block, other = label).</summary>
    public static string Format(string timestamp, LevelType type, HexagonOrientation orientation, int[,] cellValues)
    {
        ArgumentNullException.ThrowIfNull(timestamp);
        ArgumentNullException.ThrowIfNull(cellValues);
        if (!LevelData.IsSafeTimestamp(timestamp))
        {
            throw new ArgumentException($"A timestamp must be 1 to {LevelData.MaxTimestampLength} letters, digits, spaces or - _ : . + /.", nameof(timestamp));
        }

        int rows = cellValues.GetLength(0), cols = cellValues.GetLength(1);
        var sb = new StringBuilder();
        sb.Append(timestamp).Append(',')
            .Append(((int)type).ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(orientation == HexagonOrientation.Horizontal ? "True" : "False").Append(',')
            .Append(rows.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(cols.ToString(CultureInfo.InvariantCulture));
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                sb.Append(',');
                if (x == 0)
                {
                    sb.Append('\n');
                }

                sb.Append(cellValues[y, x].ToString(CultureInfo.InvariantCulture));
            }
        }

        return sb.Append('\n').ToString();
    }

    /// <summary>
    /// Text of a level given as cell types indexed [y, x] and shapes as cell lists; shape i is written with
    /// label i + 2. The shapes must cover every <see cref="CellType.Normal"/> cell exactly once and nothing
    /// else. On reading, shapes are numbered by first appearance in the row-major scan, so list them in
    /// that order (each by its topmost-leftmost cell) to keep their indices.
    /// </summary>
    public static string Format(
        string timestamp, LevelType type, HexagonOrientation orientation,
        CellType[,] cells, IReadOnlyList<IReadOnlyList<CellPos>> shapes)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(shapes);
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        var values = new int[rows, cols];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                values[y, x] = cells[y, x] switch
                {
                    CellType.Blank => 0,
                    CellType.Block => 1,
                    _ => -1, // must be filled by a shape below
                };
            }
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            ArgumentNullException.ThrowIfNull(shapes[i], nameof(shapes));
            foreach (var c in shapes[i])
            {
                if (!BoardRules.IsInside(cols, rows, c.x, c.y) || cells[c.y, c.x] != CellType.Normal)
                {
                    throw new ArgumentException($"Shape {i} cell {c} is not an open cell of the grid.", nameof(shapes));
                }

                if (values[c.y, c.x] != -1)
                {
                    throw new ArgumentException($"Shape {i} cell {c} is already covered by shape {values[c.y, c.x] - 2}.", nameof(shapes));
                }

                values[c.y, c.x] = i + 2;
            }
        }

        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                if (values[y, x] == -1)
                {
                    throw new ArgumentException($"Open cell {new CellPos(x, y)} is not covered by any shape.", nameof(shapes));
                }
            }
        }

        return Format(timestamp, type, orientation, values);
    }

    /// <summary>Text of a parsed level; reading it back gives the same timestamp, type, grid and shapes.</summary>
    public static string Format(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var shapes = new List<IReadOnlyList<CellPos>>(level.Shapes.Count);
        foreach (var s in level.Shapes)
        {
            shapes.Add(s.cellPositions);
        }

        return Format(level.Timestamp, level.Type, level.Orientation, BoardRules.GetCellTypes(level), shapes);
    }
}
