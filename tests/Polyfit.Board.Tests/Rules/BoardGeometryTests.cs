/*
 * Pins the layout arithmetic of BoardGeometry: tile size, tile position, the centre of the used
 * cells, tray layout and the split between grid and tray. Most expected values are written out by
 * hand and compared through Near, which allows for float rounding. Positions use a y axis that
 * points up, so lower rows have more negative y. A size feeds the position formulas, and the grid
 * centre is then taken off to put the used cells around the origin.
 */
using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board.Tests.Rules;

public class BoardGeometryTests
{
    private const float Tol = 1e-3f;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < Tol && Math.Abs(expected.Y - actual.Y) < Tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Values are kind, columns, rows, width cap, then expected width and height. Five squares
    /// across 600 give 120, which a cap of 100 cuts to 100. The cap applies to the width only, so a
    /// vertical hexagon may be 115.47 high. The factor 0.8660254 is half the square root of 3, the
    /// height of an equilateral triangle of side 1.
    /// </summary>
    public static TheoryData<GridKind, int, int, float, float, float> SizeCases => new()
    {
        { GridKind.Square, 5, 5, 100, 100, 100 },
        { GridKind.Square, 5, 5, 200, 120, 120 },
        { GridKind.Square, 3, 6, 200, 100, 100 },
        { GridKind.Triangle, 5, 4, 100, 100, 100 * 0.8660254f },
        { GridKind.Triangle, 5, 8, 100, 75 / 0.8660254f, 75 },
        { GridKind.VerticalHexagons, 5, 5, 100, 100, 100 / 0.8660254f },
        { GridKind.HorizontalHexagons, 5, 5, 100, 100, 100 * 0.8660254f },
        // height-bound hexagons: 5 wide, 9 high vertical: c×0.25 + c×0.75×9 > 600 → sized by b
        { GridKind.VerticalHexagons, 5, 9, 100, 600 / 9.25f * 1.3333334f * 0.8660254f, 600 / 9.25f * 1.3333334f },
        // 5 columns, 9 rows horizontal: c × 9.5 > 600 → sized by a = 600 / 9.5
        { GridKind.HorizontalHexagons, 5, 9, 100, 600 / 9.5f * 1.1547005f, 600 / 9.5f },
        { GridKind.Unknown, 5, 5, 100, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void TileSizeOnA600SquareGrid(GridKind kind, int cols, int rows, float max, float w, float h)
    {
        Near(new Vector2(w, h), BoardGeometry.GetTileSize(kind, cols, rows, new Vector2(600, 600), max));
    }

    /// <summary>
    /// Values are kind, x, y, tile width and height, then the expected position. Triangles step by
    /// half a width, so x = 3 gives 150. Vertical hexagons shift odd rows right by half a tile and
    /// step 0.75 of a height per row: (2,1) lands at 250, while (2,2) stays at 200. Horizontal
    /// hexagons do the same with odd columns, which move down by half a tile.
    /// </summary>
    public static TheoryData<GridKind, int, int, float, float, float, float> PositionCases => new()
    {
        { GridKind.Square, 3, 2, 100, 100, 300, -200 },
        { GridKind.Triangle, 3, 2, 100, 100 * 0.8660254f, 150, -2 * 100 * 0.8660254f },
        { GridKind.VerticalHexagons, 2, 1, 100, 100 / 0.8660254f, 250, -0.75f * 100 / 0.8660254f },
        { GridKind.VerticalHexagons, 0, 1, 100, 120, 50, -90 },
        { GridKind.VerticalHexagons, 2, 2, 100, 120, 200, -180 },
        { GridKind.HorizontalHexagons, 1, 2, 100, 100 * 0.8660254f, 75, -2.5f * 100 * 0.8660254f },
        { GridKind.HorizontalHexagons, 1, 0, 100, 80, 75, -40 },
        { GridKind.HorizontalHexagons, 2, 1, 100, 80, 150, -80 },
        { GridKind.Unknown, 2, 1, 100, 80, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PositionCases))]
    public void RawTilePositions(GridKind kind, int x, int y, float w, float h, float px, float py)
    {
        Near(new Vector2(px, py), BoardGeometry.GetTilePosition(kind, x, y, new Vector2(w, h)));
    }

    [Theory]
    [InlineData(GridKind.Square)]
    [InlineData(GridKind.Triangle)]
    [InlineData(GridKind.VerticalHexagons)]
    [InlineData(GridKind.HorizontalHexagons)]
    public void CornerOnlyGridIsCentredOnItsCells(GridKind kind)
    {
        // 5 × 5 grid whose only cells are a 2 × 2 block in the bottom-right corner
        var cells = new CellType[5, 5];
        cells[3, 3] = cells[3, 4] = cells[4, 3] = CellType.Normal;
        cells[4, 4] = CellType.Block;
        var size = new Vector2(100, 80);

        var centre = BoardGeometry.GetGridCentre(kind, cells, size);

        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach ((var x, var y) in new[] { (3, 3), (4, 3), (3, 4), (4, 4) })
        {
            var p = BoardGeometry.GetCentredTilePosition(kind, x, y, size, centre);
            // Half of the 100 × 80 tile is added on each side, so the box runs round tile edges
            // and not tile centres.
            left = Math.Min(left, p.X - 50);
            right = Math.Max(right, p.X + 50);
            bottom = Math.Min(bottom, p.Y - 40);
            top = Math.Max(top, p.Y + 40);
        }

        Assert.Equal(0, (left + right) / 2, 3);
        Assert.Equal(0, (top + bottom) / 2, 3);
        // If every position came out as zero, both centring checks would still pass with a span of
        // exactly 100, so a wider span is required.
        Assert.True(right - left > 100, "the group spans more than one cell");
    }

    [Fact]
    public void SquareGridCentreMatchesHandComputedValue()
    {
        var cells = new CellType[5, 5];
        cells[4, 4] = CellType.Normal;

        // one cell at (400, -400); its rectangle centre is its own position
        Near(new Vector2(400, -400), BoardGeometry.GetGridCentre(GridKind.Square, cells, new Vector2(100, 100)));
        // A grid without cells has no extent to centre on and gives zero.
        Near(Vector2.Zero, BoardGeometry.GetGridCentre(GridKind.Square, new CellType[3, 3], new Vector2(100, 100)));
    }

    /// <summary>
    /// The tray starts as one row and then gains a row and a column in turn: 4×1, 4×2, 5×2, 5×3,
    /// 6×3, stopping at the first that holds the shapes. Nine shapes overflow 4×2 and get 5×2. No
    /// shapes still give one row.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, 1)]
    [InlineData(4, 4, 4, 1)]
    [InlineData(5, 4, 4, 2)]
    [InlineData(7, 4, 4, 2)]
    [InlineData(8, 4, 4, 2)]
    [InlineData(9, 4, 5, 2)]
    [InlineData(10, 4, 5, 2)]
    [InlineData(11, 4, 5, 3)]
    [InlineData(15, 4, 5, 3)]
    [InlineData(16, 4, 6, 3)]
    [InlineData(3, 1, 2, 2)]
    public void TrayGrowsRows_ThenColumns(int shapes, int shapesInRow, int columns, int rows)
    {
        Assert.Equal((columns, rows), BoardGeometry.GetTrayLayout(shapes, shapesInRow));
    }

    [Fact]
    public void BoardSplitPutsASquareGridOnTop_AndTheTrayUnderIt()
    {
        // With y from 800 down to -800, a 1000-wide square takes the top down to -200, and the
        // grid fills 95% of it, centred on 300. After the gap of 30 the tray runs from -230 to
        // -800, which is 570 high and centred on -515.
        var split = BoardGeometry.GetBoardSplit(new Vector2(1000, 1600), 30);

        Near(new Vector2(950, 950), split.GridSize);
        Near(new Vector2(0, 300), split.GridPosition);
        Near(new Vector2(1000, 570), split.TraySize);
        Near(new Vector2(0, -515), split.TrayPosition);
    }
}
