/*
 * Checks the board's rules by calling GameArea directly with cell tiles and positions, with no
 * pointer involved. Each test draws a level as text rows, one letter per shape in index order (a
 * is 0, b is 1), with # for a block and . for a blank. It then moves shapes through DropOnCell, or
 * through a pick-up followed by DropActiveShape, and reads the outcome from ShapeObjects,
 * GridTiles, the log or the ShapePlacedHandler reports. A pick-up has to come before a drop or a
 * placement query, because those act on ActiveShapeObject. xUnit builds a new instance for each
 * test case, so no board state carries over.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;
using static Polyfit.Tests.Game.Board.BoardFixtures;

namespace Polyfit.Tests.Game.Board;

public sealed class GameAreaTests : IDisposable
{
    private readonly BoardHost host = new();

    public void Dispose() => host.Dispose();

    private List<(LogLevel Level, string Message)> Log => host.Log.All;

    private GameArea Board => host.Board;

    // 5 × 5 open square grid; shape b is [2,0],[1,1],[2,1]
    private static readonly string SquareLevel = Picture(LevelType.Square, false,
        "aabaa",
        "abbaa",
        "aaaaa",
        "aaaaa",
        "aaaaa");

    [Fact]
    public void GridHasATilePerExistingCell_AndNoneForBlanks()
    {
        host.Setup(Picture(LevelType.Square, false, "a.#", "aa#"));

        // GridTiles holds one entry per row, so two rows give 2 however many cells they have. The
        // blank at [1,0] yields a null tile, while the block at [2,0] has a tile that is not
        // placeable.
        Assert.Equal(2, Board.GridTiles.Count);
        Assert.Null(Board.GetGridTile(1, 0));
        Assert.True(host.Tile(0, 0).placeable);
        Assert.False(host.Tile(2, 0).placeable);
        Assert.Equal(new CellPos(2, 1), host.Tile(2, 1).cellPos);
        Assert.Single(Board.ShapeObjects);
        Assert.False(Board.ShapeObjects[0].isOnGrid);
    }

    [Fact]
    public void SquareDropCoversTheMappedCells_AndReportsTheAnchor()
    {
        var reports = new List<(int Shape, CellPos? Cell)>();
        Board.ShapePlacedHandler = (shape, cell) => reports.Add((shape.index, cell));
        host.Setup(SquareLevel);

        // The anchor of b moves from [2,0] to [4,3], an offset of +2,+3, so [1,1] goes to [3,4]
        // and [2,1] to [4,4]. Only the anchor is reported, and setting up the level adds no report
        // of its own.
        Assert.True(host.DropOnCell(1, 4, 3));

        Assert.Equal("[4,3][3,4][4,4]", Covered(Board, Board.ShapeObjects[1]));
        Assert.Equal([(1, new CellPos(4, 3))], reports);
        Assert.True(Board.ShapeObjects[1].isOnGrid);
        Assert.Null(Board.ActiveShapeObject);
    }

    /// <summary>
    /// Each row gives the orientation, the drop cell and the cells then covered. Staggered rows or
    /// columns make the cell offsets depend on parity: the vertical pair [1,0],[1,1] stays in one
    /// column when dropped on even row 2, but on odd row 1 its second cell shifts a column, to
    /// [4,2]. The horizontal pair shows the same with odd and even columns.
    /// </summary>
    public static TheoryData<bool, int, int, string> HexagonDrops => new()
    {
        { false, 3, 1, "[3,1][4,2]" },
        { false, 3, 2, "[3,2][3,3]" },
        { true, 1, 0, "[1,0][2,1]" },
        { true, 2, 0, "[2,0][3,0]" },
    };

    [Theory]
    [MemberData(nameof(HexagonDrops))]
    public void HexagonDropsKeepTheShapeRigid(bool horizontal, int x, int y, string covered)
    {
        // vertical: shape b = [1,0],[1,1]; horizontal: shape a = [0,0],[1,0]
        var text = horizontal
            ? Picture(LevelType.Hexagon, true, "aaccc", "ccccc", "ccccc", "ccccc", "ccccc")
            : Picture(LevelType.Hexagon, false, "abaaa", "abaaa", "aaaaa", "aaaaa", "aaaaa");
        host.Setup(text);
        var index = horizontal ? 0 : 1;

        Assert.True(host.DropOnCell(index, x, y));
        Assert.Equal(covered, Covered(Board, Board.ShapeObjects[index]));
    }

    /// <summary>
    /// Dropped on [3,1], shape b covers [3,1] and [4,2], and the two cases touch one cell each.
    /// Touching the cell that is not the anchor must still lift the whole shape.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void RemovingAHexagonShapeByAnyCellFreesExactlyItsCells(int touchX, int touchY)
    {
        host.Setup(Picture(LevelType.Hexagon, false, "abaaa", "abaaa", "aaaaa", "aaaaa", "aaaaa"));
        Assert.True(host.DropOnCell(1, 3, 1));

        Assert.True(Board.TryPickUpShapeOnGrid(host.Tile(touchX, touchY)));

        Assert.Equal("", Covered(Board, Board.ShapeObjects[1]));
        Assert.False(Board.ShapeObjects[1].isOnGrid);
        Assert.Same(Board.ShapeObjects[1], Board.ActiveShapeObject);
        // Looking at the whole grid catches a stale placedShape on a cell outside the shape too;
        // the null-conditional lets blank cells through.
        Assert.All(Board.GridTiles.SelectMany(r => r), t => Assert.Null(t?.placedShape));
    }

    /// <summary>
    /// A triangle cell's orientation follows the parity of x + y, so a shape anchored on an odd sum
    /// fits only where the target sum is odd. Cell [2,2] sums to 4 and is refused, while [3,2] sums
    /// to 5 and is accepted as it is.
    /// </summary>
    [Fact]
    public void TriangleShapeLandsOnlyOnItsOwnOrientation()
    {
        // shape b has anchor [1,0] (odd sum)
        host.Setup(Picture(LevelType.Triangle, false, "abbaa", "aaaaa", "aaaaa", "aaaaa"));
        // The shape must be in hand first, since the lookups below match cells against the active
        // shape's orientation.
        Assert.True(Board.TryPickUpShapeInTray(Board.ShapeObjects[1]));

        // the exact centre of an even cell resolves to a neighbouring odd cell
        var target = Board.TryGetValidGridCellPos(host.Tile(2, 2).position);

        Assert.NotNull(target);
        Assert.True(((target.x + target.y) & 1) == 1, $"landed on {target}");
        Assert.Equal(new CellPos(3, 2), Board.TryGetValidGridCellPos(host.Tile(3, 2).position));
        // The second argument turns the orientation match on: with true the search passes over
        // [2,2] even at its exact centre, with false it returns that cell.
        Assert.False(Board.GetClosestGridTile(host.Tile(2, 2).position, true, true)!.cellPos.Equals(new CellPos(2, 2)));
        Assert.Equal(new CellPos(2, 2), Board.GetClosestGridTile(host.Tile(2, 2).position, false, true)!.cellPos);
    }

    /// <summary>
    /// The bar needs the target cell and the one to its right. From [3,0] the second cell is [4,0],
    /// outside the four columns; from [0,1] it is the block [1,1]; from [0,2] it is [1,2], taken by
    /// shape c. In the blank case the target [2,1] is itself the blank. The text only labels a
    /// failing assertion.
    /// </summary>
    public static TheoryData<string, int, int> RefusedPlacements => new()
    {
        // shape a is the 1 × 2 bar at [0,0],[1,0]; b fills the rest
        { "off grid", 3, 0 },
        { "block", 0, 1 },
        { "blank", 2, 1 },
        { "placed shape", 0, 2 },
    };

    [Theory]
    [MemberData(nameof(RefusedPlacements))]
    public void PlacementIsRefusedOnBlocksBlanksPlacedShapes_AndOutside(string why, int x, int y)
    {
        host.Setup(Picture(LevelType.Square, false,
            "aabb",
            "b#.b",
            "cbbb"));
        Assert.True(host.DropOnCell(2, 1, 2)); // shape c now covers [1,2]
        Assert.True(Board.TryPickUpShapeInTray(Board.ShapeObjects[0]));

        Assert.False(Board.CanPlaceActiveShapeOnGridAt(new CellPos(x, y)), why);
        // The control case: [2,0] and [3,0] belong to b in the solution, but b is still in the
        // tray, so they are free. Without it, a check that refused everything would pass.
        Assert.True(Board.CanPlaceActiveShapeOnGridAt(new CellPos(2, 0)));
    }

    /// <summary>
    /// A hint is a separate ShapeObject that counts as on the grid at its solution cell, yet no
    /// tile records it as placedShape. That is why Covered is empty for it and the real piece can
    /// land on the same cells.
    /// </summary>
    [Fact]
    public void HintsAreDrawnOnTheSolution_ButNeverBlock()
    {
        host.Setup(SquareLevel, hints: [1]);

        var hint = Assert.Single(Board.HintShapeObjects);
        Assert.False(hint.isActiveShape);
        Assert.True(hint.isOnGrid);
        Assert.Equal(new CellPos(2, 0), hint.gridCellPos);
        Assert.Equal("", Covered(Board, hint));

        Assert.True(host.DropOnCell(1, 2, 0));
        Assert.Equal("[2,0][1,1][2,1]", Covered(Board, Board.ShapeObjects[1]));
    }

    [Fact]
    public void OnlyTheClosestCellIsTried()
    {
        // shape b = [2,0] alone; drop near [3,0], which is taken by shape c, even though [4,0] is free
        host.Setup(Picture(LevelType.Square, false, "aabcd"));
        Assert.True(host.DropOnCell(2, 3, 0));
        Assert.True(Board.TryPickUpShapeInTray(Board.ShapeObjects[1]));

        // Twenty units towards [4,0] still leaves [3,0] the closest cell. As that one is occupied,
        // the lookup gives null instead of falling back to the free neighbour, and the drop fails.
        var nearThree = host.Tile(3, 0).position + new Vector2(20, 0);
        Assert.Null(Board.TryGetValidGridCellPos(nearThree));
        Assert.False(Board.DropActiveShape(nearThree));
        Assert.False(Board.ShapeObjects[1].isOnGrid);
    }

    /// <summary>
    /// The midpoint of a and d is equally far from all four cells, and a comes first in row-major
    /// order. The other two points lie between a pair: b beats d by its row, c beats d by its
    /// column.
    /// </summary>
    [Fact]
    public void ClosestCellTiesGoToRowMajorOrder()
    {
        host.Setup(SquareLevel);
        GameArea.GridTile a = host.Tile(0, 0), b = host.Tile(1, 0), c = host.Tile(0, 1), d = host.Tile(1, 1);

        Assert.Same(a, Board.GetClosestGridTile((a.position + d.position) / 2, false, false));
        Assert.Same(b, Board.GetClosestGridTile((b.position + d.position) / 2, false, false));
        Assert.Same(c, Board.GetClosestGridTile((c.position + d.position) / 2, false, false));
    }

    [Fact]
    public void DropOutsideTheGridContainerGoesBackToTheTray_AndReportsNone()
    {
        var reports = new List<CellPos?>();
        Board.ShapePlacedHandler = (_, cell) => reports.Add(cell);
        host.Setup(SquareLevel);
        Assert.True(host.DropOnCell(1, 2, 0));

        Assert.True(Board.TryPickUpShapeOnGrid(host.Tile(1, 1)));
        // One unit beyond half the grid's side is just past the container's upper edge. The failed
        // drop reports null, and the pick-up before it reports nothing, so the list holds two
        // entries.
        Assert.False(Board.DropActiveShape(new Vector2(0, BoardHost.GridSide / 2 + 1)));

        Assert.Equal([new CellPos(2, 0), null], reports);
        Assert.False(Board.ShapeObjects[1].isOnGrid);
        Assert.Equal("", Covered(Board, Board.ShapeObjects[1]));
    }

    /// <summary>
    /// Picking the shape up frees its cells, so it does not block its own return. The handler runs
    /// again even though the cell is unchanged, which gives two equal reports.
    /// </summary>
    [Fact]
    public void DroppingBackOntoItsOwnCellsIsANormalPlacement()
    {
        var reports = new List<CellPos?>();
        Board.ShapePlacedHandler = (_, cell) => reports.Add(cell);
        host.Setup(SquareLevel);
        Assert.True(host.DropOnCell(1, 3, 2));

        Assert.True(Board.TryPickUpShapeOnGrid(host.Tile(3, 2)));
        Assert.True(Board.DropActiveShape(host.Tile(3, 2).position));

        Assert.Equal([new CellPos(3, 2), new CellPos(3, 2)], reports);
        Assert.Equal("[3,2][2,3][3,3]", Covered(Board, Board.ShapeObjects[1]));
    }

    /// <summary>
    /// The record is indexed by shape, each entry being the anchor cell or null for a shape still
    /// in the tray. Here each letter is a column of two cells, and the null keeps b off the grid
    /// without shifting c's entry.
    /// </summary>
    [Fact]
    public void RestoringARecord_WithGapsPlacesOnlyTheRecordedShapes()
    {
        var text = Picture(LevelType.Square, false, "abc", "abc");

        host.Setup(text, placed: [new CellPos(0, 0), null, new CellPos(2, 0)]);

        Assert.True(Board.ShapeObjects[0].isOnGrid);
        Assert.False(Board.ShapeObjects[1].isOnGrid);
        Assert.True(Board.ShapeObjects[2].isOnGrid);
        Assert.Equal("[0,0][0,1]", Covered(Board, Board.ShapeObjects[0]));
        Assert.Equal("", Covered(Board, Board.ShapeObjects[1]));
        Assert.Equal("[2,0][2,1]", Covered(Board, Board.ShapeObjects[2]));
        Assert.False(Board.AllShapesOnGrid);
    }

    /// <summary>
    /// Shape a at [0,1] would need [0,2], below the two rows, so it stays in the tray with a
    /// warning. The fourth entry has no shape to go with, and hint 7 has none either, which logs an
    /// error. Neither stops the entries that do fit: b is placed and hint 1 is drawn.
    /// </summary>
    [Fact]
    public void RecordEntriesThatDoNotFitLeaveTheirShapeInTheTray()
    {
        var text = Picture(LevelType.Square, false, "abc", "abc");

        host.Setup(text, placed: [new CellPos(0, 1), new CellPos(1, 0), null, new CellPos(0, 0)], hints: [7, 1]);

        Assert.False(Board.ShapeObjects[0].isOnGrid);
        Assert.True(Board.ShapeObjects[1].isOnGrid);
        Assert.Single(Board.HintShapeObjects);
        Assert.Contains(Log, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[GameArea]", StringComparison.Ordinal) && l.Message.Contains("[0,1]", StringComparison.Ordinal));
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("[GameArea] DisplayHint", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first level leaves a placed shape, a hint and five rows behind, so anything kept from it
    /// would break the counts below or show up as a shape on the grid.
    /// </summary>
    [Fact]
    public void SettingUpAgainRebuildsTheBoard()
    {
        host.Setup(SquareLevel, placed: [null, new CellPos(2, 0)], hints: [0]);

        host.Setup(Picture(LevelType.Square, false, "ab"));

        Assert.Equal(2, Board.ShapeObjects.Count);
        Assert.Empty(Board.HintShapeObjects);
        Assert.Single(Board.GridTiles);
        Assert.All(Board.ShapeObjects, s => Assert.False(s.isOnGrid));
    }

    [Fact]
    public void CompletedLevelTakesNoMoreMoves()
    {
        host.Setup(Picture(LevelType.Square, false, "ab"));
        Assert.True(host.DropOnCell(0, 0, 0));
        Assert.True(host.DropOnCell(1, 1, 0));
        Assert.True(Board.AllShapesOnGrid);

        // The completion handler is called directly with an empty argument list. It clears
        // ActiveLevelData, after which pick-ups are refused, but the placed shapes stay on the
        // grid.
        Board.OnActiveLevelCompleted("ActiveLevelCompleted", []);

        Assert.Null(Board.ActiveLevelData);
        Assert.False(Board.TryPickUpShapeOnGrid(host.Tile(0, 0)));
        Assert.True(Board.ShapeObjects[0].isOnGrid);
    }

    [Fact]
    public void Unreadable_OrUnknownLevelsAreNotSetUp()
    {
        // A good level goes first so that the refusal is seen to clear the old board too:
        // ShapeObjects ends up empty rather than keeping the earlier shapes. The two refused texts
        // account for both logged errors.
        host.Setup(SquareLevel);

        Board.SetupLevel(LevelData.FromText("t,0,False,2,2,2"), [], []);
        Assert.Null(Board.ActiveLevelData);
        Assert.Empty(Board.ShapeObjects);

        Board.SetupLevel(LevelData.FromText("t,4,False,1,1,2"), [], []);
        Assert.Null(Board.ActiveLevelData);
        Assert.Equal(2, Log.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void CellPositionsComeFromTheBoardGeometry_AndAreCentred()
    {
        host.Setup(SquareLevel);

        Assert.Equal(new Vector2(600, 600), Board.GridContainerSize);
        Assert.Equal(new Vector2(100, 100), Board.TileSize);
        // Positions are relative to the grid's centre with y up, so cell [x,y] of this 5 × 5 grid
        // sits at ((x - 2) * 100, (2 - y) * 100), and [0,0] is at the upper left.
        Assert.Equal(new Vector2(-200, 200), host.Tile(0, 0).position);
        Assert.Equal(new Vector2(200, -200), host.Tile(4, 4).position);
        Assert.Equal((4, 1), Board.TrayLayout);
    }

    [Fact]
    public void ParsingWritesOneDebugLineNamingTheLevel()
    {
        LevelParseLog.Connect();
        var level = LevelData.FromText(SquareLevel, "dbg", 2);

        // Reading two parsed properties makes sure the text has been parsed, and the single log
        // line shows that the second read does not log again. The name in that line, dbg_2, joins
        // the two arguments given to FromText.
        _ = level.Shapes;
        _ = level.XCells;

        var line = Assert.Single(Log, l => l.Message.StartsWith("[LevelData]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.Contains("dbg_2", line.Message, StringComparison.Ordinal);
    }
}
