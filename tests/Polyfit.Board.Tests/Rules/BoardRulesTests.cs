/*
 * Covers the placement rules in BoardRules: mapping a shape's cells onto the grid for a given
 * anchor, deciding whether they may stand there, and reading cell types from a level.
 * MapShapeCells comes first, since placement depends on which cells it yields, and on hexagon
 * grids it must correct offsets for shifted rows or columns. Positions are written x,y, while the
 * arrays are indexed [y, x]. The helpers build shapes and open grids and turn cell lists into text
 * for comparison.
 */
using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board.Tests.Rules;

public class BoardRulesTests
{
    /// <summary>
    /// Reads the numbers as x,y pairs, so an odd count would run past the end of the array.
    /// </summary>
    private static List<CellPos> Cells(params int[] xy)
    {
        var list = new List<CellPos>();
        for (var i = 0; i < xy.Length; i += 2)
        {
            list.Add(new CellPos(xy[i], xy[i + 1]));
        }

        return list;
    }

    /// <summary>
    /// Keeps the order of the cells, so a comparison also fails when the right cells come out in
    /// another order.
    /// </summary>
    private static string Text(IEnumerable<CellPos> cells) => string.Concat(cells.Select(c => c.ToString()));

    private static CellType[,] Open(int cols, int rows)
    {
        var cells = new CellType[rows, cols];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                cells[y, x] = CellType.Normal;
            }
        }

        return cells;
    }

    /// <summary>
    /// Values are kind, shape cells, anchor cell within the shape, target grid cell and expected
    /// cells. On vertical hexagons, moving the anchor from even row 0 to odd row 1 turns the raw
    /// (3,2) into (4,2). Moving it from odd to even shifts the other way: (4,1) becomes (3,1). Only
    /// cells an odd number of rows from the anchor shift. Horizontal hexagons apply the same rule
    /// to columns and correct y.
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
    public void MapsShapeCellsForAnAnchorCell(GridKind kind, int[] shape, int ax, int ay, int gx, int gy, string expected)
    {
        var output = new List<CellPos>();

        var fits = BoardRules.MapShapeCells(kind, 6, 6, Cells(shape), new CellPos(ax, ay), new CellPos(gx, gy), output);

        Assert.True(fits);
        Assert.Equal(expected, Text(output));
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(4, 3, true)]
    [InlineData(5, 0, false)]
    [InlineData(1, 4, false)]
    [InlineData(4, 4, false)]
    [InlineData(0, 0, false)]
    public void MappingReachingOutsideTheGridDoesNotFit(int gx, int gy, bool fits)
    {
        // shape [2,0],[1,1],[2,1] needs a cell left of and below the anchor
        var shape = Cells(2, 0, 1, 1, 2, 1);

        // A null output asks only whether the shape fits. Anchored on (0,0) it would need (-1,1),
        // and on (1,4) it would need row 5.
        Assert.Equal(fits, BoardRules.MapShapeCells(GridKind.Square, 5, 5, shape, shape[0], new CellPos(gx, gy), null));
    }

    [Fact]
    public void HexagonCorrectionApplied_BeforeTheBoundsCheck()
    {
        // [0,0],[0,1] on vertical hexagons, dropped on row 1 of column 4: the odd offset moves to column 5
        var shape = Cells(0, 0, 0, 1);

        // The raw cell (4,2) lies inside the grid, but its corrected place (5,2) does not, so
        // checking bounds before correcting would wrongly accept it.
        Assert.False(BoardRules.MapShapeCells(GridKind.VerticalHexagons, 5, 5, shape, shape[0], new CellPos(4, 1), null));
        Assert.True(BoardRules.MapShapeCells(GridKind.VerticalHexagons, 5, 5, shape, shape[0], new CellPos(4, 2), null));
    }

    [Fact]
    public void MappingFromAnyCoveredCellGivesTheSameCells()
    {
        // the invariant removal relies on: re-anchoring on a mapped cell reproduces the placement
        var random = new Random(5);
        foreach (var kind in new[] { GridKind.Square, GridKind.Triangle, GridKind.VerticalHexagons, GridKind.HorizontalHexagons })
        {
            {
                for (var n = 0; n < 200; n++)
                {
                    var shape = Cells(random.Next(4), random.Next(4), random.Next(4), random.Next(4), random.Next(4), random.Next(4));
                    // Offsets reach at most 3 and a correction adds at most 1, so targets from 4
                    // to 7 keep the cells within 0 to 11. The 12 × 12 grid can therefore never
                    // cause a refusal.
                    var target = new CellPos(random.Next(4, 8), random.Next(4, 8));
                    var placed = new List<CellPos>();
                    Assert.True(BoardRules.MapShapeCells(kind, 12, 12, shape, shape[0], target, placed));
                    for (var i = 0; i < shape.Count; i++)
                    {
                        var again = new List<CellPos>();
                        // Relies on the output holding one cell per shape cell in the same order,
                        // so placed[i] is where shape[i] went.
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
    public void PlacementCheckRefusesBlocksBlanksOccupied_AndOffGrid(int gx, int gy, CellType underSecondCell, bool occupiedSecondCell, bool expected)
    {
        // 3 × 2 grid; the shape [0,0],[1,0] dropped on (1,1) covers (1,1) and (2,1)
        var cells = Open(3, 2);
        // Row 1, column 2 is the grid cell (2,1), the one under the shape's second cell.
        cells[1, 2] = underSecondCell;
        var occupied = new bool[2, 3];
        occupied[1, 2] = occupiedSecondCell;
        var shape = Cells(0, 0, 1, 0);

        Assert.Equal(expected, BoardRules.CanPlace(GridKind.Square, cells, occupied, shape, shape[0], new CellPos(gx, gy)));
        // Both overloads must agree. The delegate receives x,y and must not be asked about a cell
        // off the grid: for the drop on (2,1), reading cells[1, 3] would throw.
        Assert.Equal(expected, BoardRules.CanPlace(GridKind.Square, 3, 2, shape, shape[0], new CellPos(gx, gy),
            (x, y) => BoardRules.IsPlaceable(cells[y, x]) && !occupied[y, x]));
    }

    /// <summary>
    /// A triangle's orientation follows from the parity of x + y: (1,0) is odd and flipped, (2,2)
    /// is even and upright. On other grids each cell has the same form, so the flag has no effect.
    /// </summary>
    [Theory]
    [InlineData(GridKind.Triangle, true, 1, 0, true)]
    [InlineData(GridKind.Triangle, true, 2, 0, false)]
    [InlineData(GridKind.Triangle, false, 2, 2, true)]
    [InlineData(GridKind.Triangle, false, 3, 2, false)]
    [InlineData(GridKind.Square, true, 2, 0, true)]
    [InlineData(GridKind.HorizontalHexagons, false, 3, 2, true)]
    public void TriangleAnchorOnlyLandsOnItsOwnOrientation(GridKind kind, bool anchorFlipped, int x, int y, bool candidate)
    {
        Assert.Equal(candidate, BoardRules.IsAnchorCandidate(kind, anchorFlipped, x, y));
    }

    [Fact]
    public void CellTypesOfALevelAreIndexedY_ThenX()
    {
        // The text gives 2 rows and 3 columns, then the cells row by row: 5 0 9 and 1 9 9. Here 0
        // reads as blank, 1 as a block and the shape numbers as normal cells.
        var cells = BoardRules.GetCellTypes(LevelData.FromText("t,0,False,2,3,5,0,9,1,9,9"));

        Assert.Equal(2, cells.GetLength(0));
        Assert.Equal(3, cells.GetLength(1));
        Assert.Equal(CellType.Blank, cells[0, 1]);
        Assert.Equal(CellType.Block, cells[1, 0]);
        Assert.Equal(CellType.Normal, cells[1, 2]);
    }
}
