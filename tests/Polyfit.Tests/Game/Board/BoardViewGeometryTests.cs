/*
 * Checks where the board draws things: the split into grid and tray, the tray's slots, the tiles
 * of pieces and hints, the layers, and the frame around the board. Levels are mostly drawn as
 * small pictures, set up through the shared host, and the resulting rectangles are compared with
 * sizes worked out by hand or with the grid's own cell views. World bounds are on the screen, so
 * lengths in board units are multiplied by the canvas scale factor before the two are compared.
 * Animations and relayouts need frames to run; a plain Setup can be checked at once.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;
using static Polyfit.Tests.Game.Board.BoardFixtures;

namespace Polyfit.Tests.Game.Board;

/// <summary>The board as drawn with the real artwork: split, cells, tray and shapes.</summary>
public sealed class BoardViewGeometryTests : IDisposable
{
    private readonly BoardViewHost host = new();

    public void Dispose() => host.Dispose();

    private GameArea Board => host.Board;

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A square level of <paramref name="count"/> single-cell shapes in one row.</summary>
    private static string SingleCells(int count) =>
        Picture(LevelType.Square, false, new string([.. Enumerable.Range(0, count).Select(i => (char)('a' + i))]));

    [Fact]
    public void TheBoardSplitsIntoASquareGridBandOnTop_AndTheTrayBelow()
    {
        host.Setup(SingleCells(3));
        var board = Board.Rect.WorldBounds;
        var s = host.Canvas.ScaleFactor;
        RectF grid = Board.gridContainer!.WorldBounds, tray = Board.shapesContainer!.Rect.WorldBounds;

        // Board 1000 × 1800, gap 30: grid 950 × 950 centred in the top band of 1000; tray 1000 × 770 at the bottom.
        Assert.Equal(950f * s, grid.Width, 2);
        Assert.Equal(950f * s, grid.Height, 2);
        Assert.Equal(board.Center.X, grid.Center.X, 2);
        // Offsets from the top are subtracted because Y grows upwards. The grid's centre is half
        // of the 1000 band down; the tray starts at 1000 + 30 = 1030, which leaves 1800 - 1030 =
        // 770 for it.
        Assert.Equal(board.YMax - (500f * s), grid.Center.Y, 2);
        Assert.Equal(1000f * s, tray.Width, 2);
        Assert.Equal(770f * s, tray.Height, 2);
        Assert.Equal(board.YMin, tray.YMin, 2);
        Assert.Equal(board.YMax - (1030f * s), tray.YMax, 2);
    }

    /// <summary>
    /// The layout starts at 4 × 1, and a row and a column are added in turn whenever the shapes no
    /// longer fit: 5 shapes need 4 × 2, 9 exceed its eight slots and need 5 × 2, and 11 exceed
    /// those ten and need 5 × 3.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(7, 4, 2)]
    [InlineData(8, 4, 2)]
    [InlineData(9, 5, 2)]
    [InlineData(10, 5, 2)]
    [InlineData(11, 5, 3)]
    [InlineData(15, 5, 3)]
    public void TheTrayHasASlotPerShapeInRows_AndColumnsThatGrowInTurn(int shapes, int columns, int rows)
    {
        host.Setup(SingleCells(shapes));
        var tray = Board.shapesContainer!;
        var size = tray.Rect.Size;

        Assert.Equal((columns, rows), Board.TrayLayout);
        Assert.Equal(shapes, tray.SceneObject.ChildCount);
        // A row of n slots has n - 1 gaps: with four columns, three spacings and the padding come
        // off the width before it is divided by four.
        Assert.Equal((size.X - (tray.Spacing.X * (columns - 1)) - tray.Padding.Horizontal) / columns, tray.CellSize.X, 3);
        Assert.Equal((size.Y - (tray.Spacing.Y * (rows - 1)) - tray.Padding.Vertical) / rows, tray.CellSize.Y, 3);

        // Slots are filled row by row from the top-left, and every slot lies inside the tray.
        var slots = Board.ShapeObjects.Select(s => s.shapeContainerMarker!).ToList();
        // Positions are rounded so that float noise does not split a column in two. Distinct X
        // values count the columns in use, which can be fewer than the layout has: one shape fills
        // one of four.
        Assert.Equal(Math.Min(shapes, columns), slots.Select(r => MathF.Round(r.AnchoredPosition.X)).Distinct().Count());
        Assert.Equal((int)Math.Ceiling(shapes / (double)columns), slots.Select(r => MathF.Round(r.AnchoredPosition.Y)).Distinct().Count());
        var trayBounds = tray.Rect.WorldBounds;
        Assert.All(slots, r => Assert.True(trayBounds.Contains(r.WorldBounds.Min) && trayBounds.Contains(r.WorldBounds.Max)));
    }

    public static TheoryData<string> ShapeLevels => new()
    {
        Picture(LevelType.Square, false, "aab.", "abbc", "#dcc", "dddc"),
        Picture(LevelType.Triangle, false, "abbbc", "aabcc", "ddd#c"),
        Picture(LevelType.Hexagon, false, "aab.", "abbc", "#dcc", "dddc"),
        Picture(LevelType.Hexagon, true, "aab.", "abbc", "#dcc", "dddc"),
    };

    [Theory]
    [MemberData(nameof(ShapeLevels))]
    public void ShapesHaveTheLayoutOfTheirCellsOnTheGrid(string text)
    {
        host.Setup(text);

        // Restore every shape onto its solution: the tiles then lie exactly on their cells' views.
        Board.SetupLevel(LevelData.FromText(text), Board.ShapeObjects.Select(s => (CellPos?)s.shape.Anchor).ToList(), []);
        foreach (var shapeObject in Board.ShapeObjects)
        {
            var cells = shapeObject.shape.cellPositions;
            Assert.Equal(cells.Count, shapeObject.tiles.Count);
            for (var i = 0; i < cells.Count; i++)
            {
                var cellView = host.Tile(cells[i].x, cells[i].y).tile!;
                AssertNear(cellView.Position, shapeObject.tiles[i].Rect.Position);
                AssertNear(cellView.WorldBounds.Size, shapeObject.tiles[i].Rect.WorldBounds.Size);
            }
        }
    }

    [Theory]
    [InlineData(false, 2, 0)]
    [InlineData(false, 2, 1)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 1)]
    public void AHexagonShapeMovedByAnOddRow_OrColumnStaysRigidOnItsCells(bool horizontal, int x, int y)
    {
        // shape a = [0,0],[1,0],[0,1]: the parity correction must move the drawn tiles with the mapped cells.
        var text = Picture(LevelType.Hexagon, horizontal, "aabbb", "abbbb", "bbbbb", "bbbbb");
        host.Setup(text);
        var target = new CellPos(x, y);
        // Places only shape 0. The cells of b are open and uncovered, so a can lie on them.
        host.Setup(text, [target]);

        var shape0 = Board.ShapeObjects[0];
        // The mapping gives the cells that the rules assign to the shape, and the loop checks that
        // each tile is drawn on its own one. Tiles shifted without the parity correction would
        // miss some of them.
        var covered = Board.GetShapeGridTiles(shape0, shape0.shape.Anchor, target)!;
        for (var i = 0; i < covered.Count; i++)
        {
            AssertNear(covered[i]!.tile!.Position, shape0.tiles[i].Rect.Position);
        }
    }

    [Fact]
    public void EveryTrayShapeSharesTheSmallestFitFactor_AndStaysInsideItsSlot()
    {
        // a long bar limits the scale of every shape, the single cell included
        host.Setup(Picture(LevelType.Square, false, "abbbbbb", "ccddeef", "ccddeef"));
        var slot = Board.shapesContainer!.CellSize;

        // The tighter side of each shape gives its factor, and the smallest factor of all is
        // shared, so pieces keep their relative sizes in the tray.
        var smallest = Board.ShapeObjects
            .Select(s => s.tileContainer!.Size)
            .Min(size => Math.Min(slot.X / size.X, slot.Y / size.Y));
        Assert.Equal(smallest, Board.ShapeScale, 4);
        // Shape 1 is the six-cell bar b, and its width is what sets the shared factor.
        Assert.Equal(slot.X / Board.ShapeObjects[1].tileContainer!.Size.X, Board.ShapeScale, 4);
        foreach (var shapeObject in Board.ShapeObjects)
        {
            Assert.Equal(Board.ShapeScale, shapeObject.tileContainer!.LocalScale.X, 5);
            Assert.Equal(Board.ShapeScale, shapeObject.tileContainer.LocalScale.Y, 5);
            var inSlot = shapeObject.shapeContainerMarker!.WorldBounds;
            var shape = shapeObject.tileContainer.WorldBounds;
            Assert.True(shape.Width <= inSlot.Width + 0.01f && shape.Height <= inSlot.Height + 0.01f, $"{shape} in {inSlot}");
        }
    }

    [Fact]
    public void AShapeTooTallForTheHeightRuleOfThumbIsStillFittedByItsWidth()
    {
        // A 4 × 9 block in a tray of four narrow, tall slots: it exceeds the slot by less in width than in
        // height, yet the width is the tighter side.
        host.Setup(Picture(LevelType.Square, false, [.. Enumerable.Repeat("aaaa", 9)]));
        var shape = Board.ShapeObjects[0];
        Vector2 slot = Board.shapesContainer!.CellSize, size = shape.tileContainer!.Size;
        // Confirms that the fixture is the tricky case. Take a 400 × 900 piece in a 200 × 700
        // slot: both sides are 200 too long, yet the ratios are 0.5 for the width and about 0.78
        // for the height, so only the ratios show that the width decides.
        Assert.True(size.X - slot.X <= size.Y - slot.Y);

        Assert.Equal(slot.X / size.X, Board.ShapeScale, 4);
    }

    [Fact]
    public void ThePiecesOfAFlippedAnchorTriangleShapeKeepTheirOrientationInTheTray()
    {
        // shape b's anchor [1,0] has an odd sum: it points down; [1,1] and [2,0] point up, [2,1] down
        host.Setup(Picture(LevelType.Triangle, false, "abba", "abba"));
        var shape = Board.ShapeObjects[1];
        Assert.True(shape.shape.IsAnchorFlipped);
        Assert.False(shape.isOnGrid);

        for (var i = 0; i < shape.tiles.Count; i++)
        {
            var c = shape.shape.cellPositions[i];
            // The direction follows from the cell's place in the level, not in the shape. Counted
            // from the anchor, [1,0] would become [0,0] with an even sum and wrongly point up.
            var expected = BoardRules.IsFlippedCell(c.x, c.y) ? ShapeKind.TriangleDown : ShapeKind.TriangleUp;
            Assert.Equal(expected, shape.tiles[i].BkgImage!.Shape);
        }

        // Side by side in the container they share an edge: centres half a width apart on one row.
        var native = host.Templates.Triangle.TileNativeSize;
        Assert.Equal(native.X / 2f, shape.tiles[1].Rect.AnchoredPosition.X - shape.tiles[0].Rect.AnchoredPosition.X, 3);
        Assert.Equal(0f, shape.tiles[1].Rect.AnchoredPosition.Y - shape.tiles[0].Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void CellsTakeOpenBlock_AndBorderViewsInTheirLayers_AndBlanksTakeNone()
    {
        host.Setup(Picture(LevelType.Square, false, "a#.", "aaa"));
        GameArea.GridTile open = host.Tile(0, 0), block = host.Tile(1, 0);

        Assert.Equal("empty_tile_container", open.tile!.SceneObject.Parent!.Name);
        Assert.Equal("placed_shapes_container", block.tile!.SceneObject.Parent!.Name);
        Assert.Equal("border_tile_container", open.tileBorder!.SceneObject.Parent!.Name);
        Assert.Equal("border_tile_container", block.tileBorder!.SceneObject.Parent!.Name);
        // The picture has four open cells, one block and one blank: five borders for the cells
        // that are not blank, and four empty tiles for the open ones.
        Assert.Equal(5, open.tileBorder.SceneObject.Parent!.ChildCount);
        Assert.Equal(4, open.tile.SceneObject.Parent!.ChildCount);
        AssertNear(open.tile.Position, open.tileBorder.Position);
        AssertNear(block.tile.WorldBounds.Size, Board.TileSize * host.Canvas.ScaleFactor);
        // A grid tile's position is relative to the grid container, so it is compared with the
        // anchored position and not with the one on screen.
        AssertNear(open.position, open.tile.AnchoredPosition);
        // Siblings are drawn in order, so this order puts borders at the bottom, then empty cells,
        // then pieces and blocks, and hints on top.
        Assert.Equal(["border_tile_container", "empty_tile_container", "placed_shapes_container", "placed_hints_container"],
            Enumerable.Range(0, 4).Select(i => Board.gridContainer!.SceneObject.GetChild(i).Name));
    }

    [Fact]
    public void ANewLevelReusesThePooledViews_AndLeavesNoSlotsBehind()
    {
        var text = Picture(LevelType.Square, false, "aab", "abb", "ccc");
        // A placed shape and a hint are both included, so the pools are filled by each use of the
        // tiles before they are counted.
        host.Setup(text, [new CellPos(0, 0)], [1]);
        var pooledItems = host.Templates.Square.TilePool!.PoolObjects.Count;
        var cellItems = host.Templates.Square.EmptyGridTilePool!.PoolObjects.Count;

        // The same level needs the same number of views, so any growth of a pool would mean that
        // old views were not given back.
        host.Setup(text, [new CellPos(0, 0)], [1]);

        Assert.Equal(pooledItems, host.Templates.Square.TilePool.PoolObjects.Count);
        Assert.Equal(cellItems, host.Templates.Square.EmptyGridTilePool.PoolObjects.Count);
        // One slot for each of the shapes a, b and c. The placed one keeps its slot, and the slots
        // of the first setup must be gone.
        Assert.Equal(3, Board.shapesContainer!.SceneObject.ChildCount);
        Assert.Single(Board.PlacedHintsContainer!.SceneObject.Children);
    }

    [Fact]
    public void AHintPulsesOnTheSolutionBetweenItsAlphas()
    {
        host.Setup(Picture(LevelType.Square, false, "aab", "abb", "ccc"), hints: [1]);
        var hint = Assert.Single(Board.HintShapeObjects);
        var anchor = hint.shape.Anchor;
        AssertNear(host.CellScreen(anchor.x, anchor.y), hint.tiles[0].Rect.Position);

        // The 120 frames have to span the whole pulse for both ends to be seen. A frame need not
        // fall exactly on an extreme, so the alphas are compared to one decimal.
        var seen = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Host.Step();
            seen.Add(GroupFade.EffectiveAlpha(hint.tiles[0].SceneObject));
        }

        Assert.Equal(Board.hintMinAlpha, seen.Min(), 1);
        Assert.Equal(Board.hintMaxAlpha, seen.Max(), 1);
        // A hint is only drawn; the cells under it stay free for a piece.
        Assert.Null(host.Tile(anchor.x, anchor.y).placedShape);
    }

    [Fact]
    public void ResizingTheBoardLaysItOutAgainKeepingPlacementsHintsTrayOrder_AndPictures()
    {
        var text = Picture(LevelType.Square, false, "aabb", "acbd", "ccdd", "eeff");
        host.Setup(text, [new CellPos(0, 0)], [1]);
        List<int> TrayOrder() => [.. Board.ShapeObjects.OrderBy(o => o.shapeContainerMarker!.SceneObject.SiblingIndex).Select(o => o.shape.index)];
        var order = TrayOrder();
        // Order and pictures are copied before the resize, so that the checks compare with the old
        // values and not with a list that the new layout may change.
        List<Picture> pictures = [.. Board.shapeImages];

        // Changes the parent's size and not the board's own, so the new size has to reach the
        // board through the layout in the frames run next.
        Board.SceneObject.Parent!.Rect.SizeDelta = new Vector2(700f, 1300f);
        host.Host.RunFrames(2);

        var s = host.Canvas.ScaleFactor;
        // The grid takes 95% of the board's new width of 700, which is 665 before canvas scaling.
        Assert.Equal(0.95f * 700f * s, Board.gridContainer!.WorldBounds.Width, 2);
        Assert.Equal(order, TrayOrder());
        Assert.Equal(pictures, Board.shapeImages);
        Assert.True(Board.ShapeObjects[0].isOnGrid);
        var hint = Assert.Single(Board.HintShapeObjects);
        // Shape 0 was placed on its own anchor, and a hint lies on the solution, so for both the
        // shape's own cells are the cells it covers and no mapping is needed.
        foreach (var shapeObject in new[] { Board.ShapeObjects[0], hint })
        {
            for (var i = 0; i < shapeObject.tiles.Count; i++)
            {
                var c = shapeObject.shape.cellPositions[i];
                AssertNear(host.CellScreen(c.x, c.y), shapeObject.tiles[i].Rect.Position);
            }
        }

        // Putting a piece back during a new layout is not a move by the player, so it must not be
        // reported.
        Assert.Empty(host.Reports);
        Assert.Equal(6, Board.shapesContainer!.SceneObject.ChildCount);
    }

    /// <summary>
    /// The margins take 60 off each side. In 1600 × 900 the height of 840 limits the width to 0.62
    /// × 840 = 520.8; in 600 × 1800 the width of 540 is below 0.62 × 1740, so it stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1600f, 900f, 520.8f, 840f)]
    [InlineData(600f, 1800f, 540f, 1740f)]
    public void TheBoardFrameStaysPortraitInsideItsParent(float parentWidth, float parentHeight, float width, float height)
    {
        var parent = new SceneObject("parent", host.Canvas.SceneObject);
        parent.Rect.SizeDelta = new Vector2(parentWidth, parentHeight);
        var child = new SceneObject("frame", parent);
        var frame = child.AddComponent<BoardFrame>();

        Assert.Equal(new Vector2(width, height), child.Rect.Size);
        Assert.Equal(Vector2.Zero, child.Rect.AnchoredPosition);

        // Swapping the sides tests a later resize, which is picked up in the next frame. The old
        // width is now the parent's height, so 1600 × 900 should give a frame 1600 - 60 = 1540
        // high.
        parent.Rect.SizeDelta = new Vector2(parentHeight, parentWidth);
        host.Host.Step();
        Assert.True(child.Rect.Size.X <= child.Rect.Size.Y * frame.maxWidthToHeight + 0.01f);
        Assert.Equal(parentWidth - frame.margins.Vertical, child.Rect.Size.Y, 2);
    }
}
