/*
 * Plays random levels through the board's pick-up and drop calls, without a pointer, and compares
 * the grid with the placement rules after every move. One test drops each shape on its own anchor
 * in random order and expects a full board; the other lifts and drops shapes at random. Both end
 * each move in AssertInvariant, which works out the expected cover afresh from the placed shapes.
 * A single host serves all levels of a test, so each Setup also has to clear what the level before
 * left behind.
 */
using System.Numerics;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;

namespace Polyfit.Tests.Game.Board;

public sealed class BoardPropertyTests : IDisposable
{
    private readonly BoardHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<LevelType, bool> Kinds => new()
    {
        { LevelType.Square, false },
        { LevelType.Triangle, false },
        { LevelType.Hexagon, false },
        { LevelType.Hexagon, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachShapeDroppedOnItsOwnAnchorCompletesTheBoard(LevelType type, bool horizontal)
    {
        // The seed is fixed for each kind, so a failure repeats. Doubling the type leaves room for
        // the orientation, which gives the two hexagon kinds different seeds.
        var random = new Random(17 + (int)type * 2 + (horizontal ? 1 : 0));
        for (var n = 0; n < 60; n++)
        {
            var text = RandomLevels.Generate(random, type, horizontal);
            var level = host.Setup(text);
            var board = host.Board;
            Assert.Equal(level.Shapes.Count, board.ShapeObjects.Count);

            var reports = new List<CellPos?>();
            // Set for each level with a new list, so that reports[^1] below is the report of the
            // drop just made in this level.
            board.ShapePlacedHandler = (_, cell) => reports.Add(cell);
            // OrderBy draws one key per shape, which makes a shuffle that repeats with the seed.
            foreach (var shapeObject in board.ShapeObjects.OrderBy(_ => random.Next()).ToList())
            {
                var anchor = shapeObject.shape.Anchor;
                Assert.True(board.TryPickUpShapeInTray(shapeObject));
                Assert.True(board.DropActiveShape(host.Tile(anchor.x, anchor.y).position), $"shape {shapeObject.shape.index} of\n{text}");
                Assert.Equal(anchor, reports[^1]);
                AssertInvariant(board, level);
            }

            Assert.True(board.AllShapesOnGrid);
            Assert.All(board.GridTiles.SelectMany(r => r), t => Assert.True(t is null || !t.placeable || t.placedShape is not null));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CoveredCellsMatchThePlacedShapes_AfterRandomMoves(LevelType type, bool horizontal)
    {
        var random = new Random(101 + (int)type * 2 + (horizontal ? 1 : 0));
        int placements = 0, removals = 0;
        for (var n = 0; n < 30; n++)
        {
            var level = host.Setup(RandomLevels.Generate(random, type, horizontal));
            var board = host.Board;
            // Taken after Setup, since the tiles belong to the current level, and then reused for
            // its moves. OfType drops the null entries of blank cells.
            var tiles = board.GridTiles.SelectMany(r => r).OfType<GameArea.GridTile>().ToList();

            for (var move = 0; move < 150; move++)
            {
                var shapeObject = board.ShapeObjects[random.Next(board.ShapeObjects.Count)];
                if (shapeObject.isOnGrid)
                {
                    // Any covered cell must lift its shape, not just the anchor's, so one is
                    // picked at random. The list is not empty, because the invariant was checked
                    // after the move before.
                    var covered = tiles.Where(t => t.placedShape == shapeObject).ToList();
                    Assert.True(board.TryPickUpShapeOnGrid(covered[random.Next(covered.Count)]));
                    removals++;
                }
                else
                {
                    Assert.True(board.TryPickUpShapeInTray(shapeObject));
                }

                // Drop near a random cell, or now and then far outside the grid.
                var point = random.Next(8) == 0
                    ? new Vector2(0, BoardHost.GridSide)
                    : tiles[random.Next(tiles.Count)].position + (new Vector2(random.NextSingle(), random.NextSingle()) - new Vector2(0.5f)) * board.TileSize;
                // The point lies within half a tile of a cell's centre on each axis, or far
                // outside. A refused drop is a normal outcome: the shape is then off the grid, and
                // its next turn picks it up from the tray.
                if (board.DropActiveShape(point))
                {
                    placements++;
                }

                AssertInvariant(board, level);
            }
        }

        // Guards against a run that proves nothing because nearly every drop was refused: of 30 ×
        // 150 = 4500 moves, more than 100 must place a shape and more than 50 must lift one.
        Assert.True(placements > 100 && removals > 50, $"{placements} placements, {removals} removals");
    }

    /// <summary>Covered tiles are exactly the mapping of each placed shape, each tile covered at most once.</summary>
    private static void AssertInvariant(GameArea board, LevelData level)
    {
        // Maps each covered cell to its shape and to that shape's own cell, built from the rules
        // and not from the grid's tiles.
        var expected = new Dictionary<CellPos, (GameArea.ShapeObject Shape, CellPos Cell)>();
        var mapped = new List<CellPos>();
        foreach (var shapeObject in board.ShapeObjects.Where(s => s.isOnGrid))
        {
            Assert.NotNull(shapeObject.gridCellPos);
            // The list is shared by all shapes, so the loop below relies on each call replacing
            // its contents.
            Assert.True(BoardRules.MapShapeCells(level, shapeObject.shape, shapeObject.shape.Anchor, shapeObject.gridCellPos, mapped));
            for (var i = 0; i < mapped.Count; i++)
            {
                var tile = board.GetGridTile(mapped[i].x, mapped[i].y);
                Assert.True(tile is { placeable: true }, $"shape {shapeObject.shape.index} on {mapped[i]}");
                // TryAdd refuses a cell that is already there, which is how two overlapping shapes
                // are found.
                Assert.True(expected.TryAdd(mapped[i], (shapeObject, shapeObject.shape.cellPositions[i])), $"{mapped[i]} covered twice");
            }
        }

        // Goes through the whole grid and not just the expected cells, so that a cell still marked
        // with a lifted shape is found as well.
        foreach (var tile in board.GridTiles.SelectMany(r => r).OfType<GameArea.GridTile>())
        {
            if (expected.TryGetValue(tile.cellPos, out var cover))
            {
                Assert.Same(cover.Shape, tile.placedShape);
                Assert.Equal(cover.Cell, tile.placedShapeTilePos);
            }
            else
            {
                Assert.Null(tile.placedShape);
            }
        }
    }
}
