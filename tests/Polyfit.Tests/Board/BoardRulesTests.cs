/*
 * Pins down the board's pure rules with small hand-made cases that need no engine or scene. The
 * first half covers cells: mapping a shape from its anchor to a target cell, bounds, occupancy,
 * triangle orientation and reading cell types from level text. The second half covers geometry:
 * tile size and position, centring, the tray's rows and columns, and the split of the board. Grid
 * arrays are indexed [y, x] while cells are written (x, y), and geometry has y pointing up, so
 * lower rows have negative positions.
 */
using System.Numerics;
using Polyfit.Game.Board;
using static Polyfit.Game.Board.LevelData;

namespace Polyfit.Tests.Board;

public class BoardRulesTests
{
    /// <summary>
    /// Reads the numbers as x, y pairs, so the count must be even; an odd one runs past the end of
    /// the array.
    /// </summary>
    private static List<CellPos> Cells(params int[] xy)
    {
        var list = new List<CellPos>();
        for (int i = 0; i < xy.Length; i += 2)
        {
            list.Add(new CellPos(xy[i], xy[i + 1]));
        }

        return list;
    }

    /// <summary>
    /// Joins the cells in list order, so comparing two texts checks the order of the mapped cells
    /// as well as their values.
    /// </summary>
    private static string Text(IEnumerable<CellPos> cells) => string.Concat(cells.Select(c => c.ToString()));

    private static CellType[,] Open(int cols, int rows)
    {
        var cells = new CellType[rows, cols];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                cells[y, x] = CellType.Normal;
            }
        }

        return cells;
    }

    /// <summary>
    /// Each row gives the shape as x, y pairs, its anchor, the target cell and the mapped cells in
    /// shape order. On vertical hexagons, [1,0],[1,1] anchored at [1,0] and dropped on (3,1) would
    /// plainly put its second cell on (3,2); the anchor went from an even to an odd row, so that
    /// cell moves right to (4,2). Anchored on its odd row and dropped on an even one, the
    /// correction goes the other way: (4,1) becomes (3,1). Horizontal hexagons do the same with
    /// columns, moving the cell down or up a row.
    /// </summary>
    public static TheoryData<GridKind, int[], int, int, int, int, string> MappingCases => new()
    {
        // square: no correction
        { GridKind.Square, new[] { 2, 0, 1, 1, 2, 1 }, 2, 0, 4, 3, "[4,3][3,4][4,4]" },
        // vertical hexagons: row parity differs → odd row offsets shift
        { GridKind.VerticalHexagons, new[] { 1, 0, 1, 1 }, 1, 0, 3, 1, "[3,1][4,2]" },
        { GridKind.VerticalHexagons, new[] { 1, 0, 1, 1 }, 1, 0, 3, 2, "[3,2][3,3]" },
        // same shape, anchored on its odd-row cell
        { GridKind.VerticalHexagons, new[] { 1, 0, 1, 1 }, 1, 1, 4, 2, "[3,1][4,2]" },
        // a two-row offset never corrects
        { GridKind.VerticalHexagons, new[] { 0, 0, 0, 2 }, 0, 0, 2, 1, "[2,1][2,3]" },
        // horizontal hexagons: column parity differs
        { GridKind.HorizontalHexagons, new[] { 0, 0, 1, 0 }, 0, 0, 1, 0, "[1,0][2,1]" },
        { GridKind.HorizontalHexagons, new[] { 0, 0, 1, 0 }, 0, 0, 2, 0, "[2,0][3,0]" },
        { GridKind.HorizontalHexagons, new[] { 1, 0, 2, 0 }, 1, 0, 2, 2, "[2,2][3,1]" },
        // triangles: plain offsets
        { GridKind.Triangle, new[] { 1, 0, 0, 1, 1, 1, 2, 1 }, 1, 0, 3, 2, "[3,2][2,3][3,3][4,3]" },
    };

    [Theory]
    [MemberData(nameof(MappingCases))]
    public void Maps_shape_cells_for_an_anchor_cell(GridKind kind, int[] shape, int ax, int ay, int gx, int gy, string expected)
    {
        var output = new List<CellPos>();

        bool fits = BoardRules.MapShapeCells(kind, 6, 6, Cells(shape), new CellPos(ax, ay), new CellPos(gx, gy), output);

        Assert.True(fits);
        Assert.Equal(expected, Text(output));
    }

    /// <summary>
    /// The shape reaches one column left of and one row below its anchor, so on a 5 × 5 grid the
    /// target must have x from 1 to 4 and y from 0 to 3. The failing rows each step over one or
    /// more of those limits.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(4, 3, true)]
    [InlineData(5, 0, false)]
    [InlineData(1, 4, false)]
    [InlineData(4, 4, false)]
    [InlineData(0, 0, false)]
    public void Mapping_reaching_outside_the_grid_does_not_fit(int gx, int gy, bool fits)
    {
        // shape [2,0],[1,1],[2,1] needs a cell left of and below the anchor
        List<CellPos> shape = Cells(2, 0, 1, 1, 2, 1);

        // With null for the output list, the call gives only the yes or no answer.
        Assert.Equal(fits, BoardRules.MapShapeCells(GridKind.Square, 5, 5, shape, shape[0], new CellPos(gx, gy), null));
    }

    [Fact]
    public void Hexagon_correction_applied_before_the_bounds_check()
    {
        // [0,0],[0,1] on vertical hexagons, dropped on row 1 of column 4: the odd offset moves to column 5
        List<CellPos> shape = Cells(0, 0, 0, 1);

        // Without the correction the second cell would be (4,2), still inside the 5 × 5 grid, so
        // checking bounds first would wrongly accept this drop. Row 2 has the parity of row 0, so
        // the next call needs no shift and fits.
        Assert.False(BoardRules.MapShapeCells(GridKind.VerticalHexagons, 5, 5, shape, shape[0], new CellPos(4, 1), null));
        Assert.True(BoardRules.MapShapeCells(GridKind.VerticalHexagons, 5, 5, shape, shape[0], new CellPos(4, 2), null));
    }

    [Fact]
    public void Mapping_from_any_covered_cell_gives_the_same_cells()
    {
        // the invariant removal relies on: re-anchoring on a mapped cell reproduces the placement
        var random = new Random(5);
        foreach (GridKind kind in new[] { GridKind.Square, GridKind.Triangle, GridKind.VerticalHexagons, GridKind.HorizontalHexagons })
        {
            {
                for (int n = 0; n < 200; n++)
                {
                    // Shape cells lie in 0 to 3, so offsets from the anchor are at most 3, plus 1
                    // for a hexagon correction. Targets from 4 to 7 therefore stay within 0 to 11
                    // and fit the 12 × 12 grid every time. Repeated cells may occur and do no
                    // harm.
                    List<CellPos> shape = Cells(random.Next(4), random.Next(4), random.Next(4), random.Next(4), random.Next(4), random.Next(4));
                    var target = new CellPos(random.Next(4, 8), random.Next(4, 8));
                    var placed = new List<CellPos>();
                    Assert.True(BoardRules.MapShapeCells(kind, 12, 12, shape, shape[0], target, placed));
                    for (int i = 0; i < shape.Count; i++)
                    {
                        var again = new List<CellPos>();
                        // The i-th output cell must belong to the i-th shape cell, or this would
                        // re-anchor on the wrong pair.
                        Assert.True(BoardRules.MapShapeCells(kind, 12, 12, shape, shape[i], placed[i], again));
                        Assert.Equal(Text(placed), Text(again));
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(1, 1, CellType.Normal, false, true)]
    [InlineData(1, 1, CellType.Block, false, false)]
    [InlineData(1, 1, CellType.Blank, false, false)]
    [InlineData(1, 1, CellType.Normal, true, false)]
    [InlineData(2, 1, CellType.Normal, false, false)]
    public void Placement_check_refuses_blocks_blanks_occupied_and_off_grid(int gx, int gy, CellType underSecondCell, bool occupiedSecondCell, bool expected)
    {
        // 3 × 2 grid; the shape [0,0],[1,0] dropped on (1,1) covers (1,1) and (2,1)
        CellType[,] cells = Open(3, 2);
        cells[1, 2] = underSecondCell;
        var occupied = new bool[2, 3];
        occupied[1, 2] = occupiedSecondCell;
        List<CellPos> shape = Cells(0, 0, 1, 0);

        Assert.Equal(expected, BoardRules.CanPlace(GridKind.Square, cells, occupied, shape, shape[0], new CellPos(gx, gy)));
        // The overload with a callback must agree with the array one. It has to check bounds
        // before calling back: for the drop on (2,1) the second cell is (3,1), and reading
        // cells[1, 3] would throw. The callback takes x first, the arrays y first.
        Assert.Equal(expected, BoardRules.CanPlace(GridKind.Square, 3, 2, shape, shape[0], new CellPos(gx, gy),
            (x, y) => BoardRules.IsPlaceable(cells[y, x]) && !occupied[y, x]));
    }

    /// <summary>
    /// For triangles the anchor's flip must match the target's, and a cell is flipped when x + y is
    /// odd: (1,0) suits a flipped anchor, (2,2) an upright one. The last two rows show that squares
    /// and hexagons ignore the flag.
    /// </summary>
    [Theory]
    [InlineData(GridKind.Triangle, true, 1, 0, true)]
    [InlineData(GridKind.Triangle, true, 2, 0, false)]
    [InlineData(GridKind.Triangle, false, 2, 2, true)]
    [InlineData(GridKind.Triangle, false, 3, 2, false)]
    [InlineData(GridKind.Square, true, 2, 0, true)]
    [InlineData(GridKind.HorizontalHexagons, false, 3, 2, true)]
    public void Triangle_anchor_only_lands_on_its_own_orientation(GridKind kind, bool anchorFlipped, int x, int y, bool candidate)
    {
        Assert.Equal(candidate, BoardRules.IsAnchorCandidate(kind, anchorFlipped, x, y));
    }

    [Fact]
    public void Cell_types_of_a_level_are_indexed_y_then_x()
    {
        // After the 2 rows and 3 columns the values run row by row: 5,0,9 then 1,9,9. The grid
        // isn't square, so swapped indexes can't pass. Here 0 reads as blank, 1 as block and
        // larger values as normal.
        CellType[,] cells = BoardRules.GetCellTypes(LevelData.FromText("t,0,False,2,3,5,0,9,1,9,9"));

        Assert.Equal(2, cells.GetLength(0));
        Assert.Equal(3, cells.GetLength(1));
        Assert.Equal(CellType.Blank, cells[0, 1]);
        Assert.Equal(CellType.Block, cells[1, 0]);
        Assert.Equal(CellType.Normal, cells[1, 2]);
    }

    // ---- geometry ----

    private const float Tol = 1e-3f;

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < Tol && Math.Abs(expected.Y - actual.Y) < Tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row gives the grid, the largest cell size and the expected width and height. The limit
    /// holds the width, not the height: a vertical hexagon 100 wide may be 115.47 high. When the
    /// grid's height binds, the width follows from it: 8 triangle rows give 600 / 8 = 75 high and
    /// 75 / 0.866 = 86.6 wide. An unknown kind gives a zero size.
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
    public void Tile_size_on_a_600_square_grid(GridKind kind, int cols, int rows, float max, float w, float h)
    {
        Near(new Vector2(w, h), BoardRules.GetTileSize(kind, cols, rows, new Vector2(600, 600), max));
    }

    /// <summary>
    /// Positions before centring, with cell (0,0) as the starting point. Triangles step half a
    /// width per column. Vertical hexagons step 0.75 of the height per row and shift odd rows half
    /// a width: (2,1) at 100 × 120 would be x = 200 + 50 = 250, y = -90. Horizontal ones step 0.75
    /// of the width per column and drop odd columns half a height.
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
    public void Raw_tile_positions(GridKind kind, int x, int y, float w, float h, float px, float py)
    {
        Near(new Vector2(px, py), BoardRules.GetTilePosition(kind, x, y, new Vector2(w, h)));
    }

    [Theory]
    [InlineData(GridKind.Square)]
    [InlineData(GridKind.Triangle)]
    [InlineData(GridKind.VerticalHexagons)]
    [InlineData(GridKind.HorizontalHexagons)]
    public void Corner_only_grid_is_centred_on_its_cells(GridKind kind)
    {
        // 5 × 5 grid whose only cells are a 2 × 2 block in the bottom-right corner
        var cells = new CellType[5, 5];
        cells[3, 3] = cells[3, 4] = cells[4, 3] = CellType.Normal;
        cells[4, 4] = CellType.Block;
        var size = new Vector2(100, 80);

        Vector2 centre = BoardRules.GetGridCentre(kind, cells, size);

        // Start values are reversed extremes, so the first cell replaces them. Half the tile size,
        // 50 and 40, is added around each centre to get the outline of the group, which must be
        // balanced about zero.
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach ((int x, int y) in new[] { (3, 3), (4, 3), (3, 4), (4, 4) })
        {
            Vector2 p = BoardRules.GetCentredTilePosition(kind, x, y, size, centre);
            left = Math.Min(left, p.X - 50);
            right = Math.Max(right, p.X + 50);
            bottom = Math.Min(bottom, p.Y - 40);
            top = Math.Max(top, p.Y + 40);
        }

        Assert.Equal(0, (left + right) / 2, 3);
        Assert.Equal(0, (top + bottom) / 2, 3);
        // If the positions all collapsed to zero, the two checks above would still pass with a
        // group 100 wide; this one would not.
        Assert.True(right - left > 100, "the group spans more than one cell");
    }

    [Fact]
    public void Square_grid_centre_matches_hand_computed_value()
    {
        var cells = new CellType[5, 5];
        cells[4, 4] = CellType.Normal;

        // one cell at (400, -400); its rectangle centre is its own position
        Near(new Vector2(400, -400), BoardRules.GetGridCentre(GridKind.Square, cells, new Vector2(100, 100)));
        // With no cells there is no rectangle to centre, and the result is zero rather than
        // extremes left by an empty search.
        Near(Vector2.Zero, BoardRules.GetGridCentre(GridKind.Square, new CellType[3, 3], new Vector2(100, 100)));
    }

    /// <summary>
    /// The layout starts at one row of the given width and grows by turns until the shapes fit, a
    /// row first, then a column. With 4 in a row, 9 shapes go 4 × 1, 4 × 2 = 8, 5 × 2 = 10. With 1
    /// in a row, 3 shapes go 1 × 1, 1 × 2, 2 × 2. No shapes still give one row.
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
    public void Tray_grows_rows_then_columns(int shapes, int shapesInRow, int columns, int rows)
    {
        Assert.Equal((columns, rows), BoardRules.GetTrayLayout(shapes, shapesInRow));
    }

    [Fact]
    public void Board_split_puts_a_square_grid_on_top_and_the_tray_under_it()
    {
        BoardSplit split = BoardRules.GetBoardSplit(new Vector2(1000, 1600), 30);

        // Positions are centres measured from the board's centre. The top band is as high as the
        // board is wide, 1000, so its centre is at 800 - 500 = 300, and the grid takes 0.95 of it.
        // The tray gets 1600 - 1000 - 30 = 570, centred at -800 + 285 = -515.
        Near(new Vector2(950, 950), split.GridSize);
        Near(new Vector2(0, 300), split.GridPosition);
        Near(new Vector2(1000, 570), split.TraySize);
        Near(new Vector2(0, -515), split.TrayPosition);
    }
}
