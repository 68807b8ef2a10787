/*
 * Checks the text that LevelWriter produces, from a parsed level, from a grid with lists of shapes
 * or from raw cell values. Written levels are parsed again and compared with their source. The
 * remaining tests feed it shapes that do not match the grid, or a timestamp that would break the
 * format, and expect an ArgumentException.
 */
using static Polyfit.Board.LevelData;

namespace Polyfit.Board.Tests.Level;

public class LevelWriterTests
{
    [Theory]
    [InlineData("2024-01-01T10:00:00,0,False,2,3,5,5,9,1,9,9")]
    [InlineData("v7,1,False,2,3,0,3,3,4,4,3\n")]
    [InlineData("x,2,True,3,2,2,2,0,7,1,7")]
    [InlineData("x,2,false,1,1,-5")]
    public void WrittenLevelReadsBackTheSame(string text)
    {
        var original = LevelData.FromText(text);

        var written = LevelWriter.Format(original);
        var back = LevelData.FromText(written);

        Assert.Equal(original.Timestamp, back.Timestamp);
        Assert.Equal(original.Type, back.Type);
        Assert.Equal(original.Orientation, back.Orientation);
        Assert.Equal(original.YCells, back.YCells);
        Assert.Equal(original.XCells, back.XCells);
        Assert.Equal(original.GridCellTypes, back.GridCellTypes);
        Assert.Equal(original.Shapes.Count, back.Shapes.Count);
        for (var i = 0; i < original.Shapes.Count; i++)
        {
            Assert.Equal(original.Shapes[i].cellPositions, back.Shapes[i].cellPositions);
            Assert.Equal(original.Shapes[i].bounds, back.Shapes[i].bounds);
        }

        // Writing a second time must give the same text. The first output is the yardstick and not
        // the input, which may end in a line break.
        Assert.Equal(written, LevelWriter.Format(back));
    }

    [Fact]
    public void WritesHeader_ThenOneLinePerRow()
    {
        // The array is indexed row first while CellPos takes x first, so cells[1, 0] is the cell
        // [0,1].
        var cells = new CellType[2, 3];
        cells[0, 0] = cells[0, 1] = cells[0, 2] = cells[1, 1] = cells[1, 2] = CellType.Normal;
        cells[1, 0] = CellType.Block;
        var shapes = new List<IReadOnlyList<CellPos>>
        {
            new[] { new CellPos(0, 0), new CellPos(1, 0) },
            new[] { new CellPos(2, 0), new CellPos(1, 1), new CellPos(2, 1) },
        };

        var text = LevelWriter.Format("ts", LevelType.Hexagon, HexagonOrientation.Horizontal, cells, shapes);

        // Shape 0 is written as 2 and shape 1 as 3, since 0 and 1 mean blank and block. The header
        // and the rows before the last end in a comma, so the line break is just white space
        // before the next number.
        Assert.Equal("ts,2,True,2,3,\n2,2,3,\n1,3,3\n", text);
    }

    /// <summary>
    /// The numbers are x, y pairs. The open cells are [0,0], [1,0] and [1,1]; the second case lists
    /// [1,1] twice, the third takes the block and the fourth lies outside the grid.
    /// </summary>
    public static TheoryData<int[], string> BadShapes => new()
    {
        { new[] { 0, 0, 1, 0, 1, 1 }, "not covered" },
        { new[] { 0, 0, 1, 0, 1, 1, 1, 1 }, "already covered" },
        { new[] { 0, 0, 1, 0, 1, 1, 0, 1 }, "not an open cell" },
        { new[] { 0, 0, 1, 0, 1, 1, 5, 0 }, "not an open cell" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void ShapesMustCoverEachOpenCellExactly_Once(int[] xy, string message)
    {
        // 2 × 2 grid, cell (0,1) a block; the first two cells are shape 0, the rest shape 1
        var cells = new CellType[2, 2];
        cells[0, 0] = cells[0, 1] = cells[1, 1] = CellType.Normal;
        cells[1, 0] = CellType.Block;
        var s0 = new List<CellPos> { new(xy[0], xy[1]), new(xy[2], xy[3]) };
        var s1 = new List<CellPos>();
        for (var i = 4; i < xy.Length; i += 2)
        {
            s1.Add(new CellPos(xy[i], xy[i + 1]));
        }

        var shapes = new List<IReadOnlyList<CellPos>> { s0 };
        // In the "not covered" case the second shape is held back, which leaves [1,1] without an
        // owner.
        if (s1.Count > 0 && message != "not covered")
        {
            shapes.Add(s1);
        }

        var e = Assert.Throws<ArgumentException>(() =>
            LevelWriter.Format("t", LevelType.Square, HexagonOrientation.Vertical, cells, shapes));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Timestamp_WithACommaIsRefused()
    {
        // A comma would split the timestamp in two and shift the fields after it.
        Assert.Throws<ArgumentException>(() =>
            LevelWriter.Format("a,b", LevelType.Square, HexagonOrientation.Vertical, new int[1, 1] { { 2 } }));
    }
}
