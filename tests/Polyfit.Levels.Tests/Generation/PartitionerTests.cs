/*
 * Tests Partitioner.TryCut, which cuts the cells of a graph into connected pieces within a size
 * range. It writes piece numbers into the caller's array, where -1 means free, and advances a
 * counter passed by reference. Success must leave no cell free, and failure must leave the array
 * as it was.
 */
using Polyfit.Levels.Generation;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Tests.Generation;

public class PartitionerTests
{
    [Theory]
    [InlineData(GridKind.Square, 2, 4)]
    [InlineData(GridKind.Triangle, 3, 6)]
    [InlineData(GridKind.VerticalHexagons, 4, 7)]
    [InlineData(GridKind.HorizontalHexagons, 1, 3)]
    public void PiecesAreConnected_AndWithinBounds(GridKind kind, int min, int max)
    {
        var cells = new CellType[9, 9];
        for (var y = 0; y < 9; y++)
        {
            for (var x = 0; x < 9; x++)
            {
                // Blocks fall on the diagonal x + y = 5 and on the corner (8, 8), seven of the 81
                // cells. On squares the diagonal cuts fifteen cells off from the rest, so a cut
                // has to cope with separate regions.
                cells[y, x] = (x + y) % 11 == 5 ? CellType.Block : CellType.Normal;
            }
        }

        var graph = new CellGraph(kind, cells);
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var pieceOf = new int[graph.Count];
            Array.Fill(pieceOf, -1);
            var next = 0;
            if (!Partitioner.TryCut(graph, pieceOf, min, max, new SeededRandom(seed), ref next))
            {
                // A seed may fail to find a cut, and that is accepted as long as no half-made
                // piece stays behind.
                Assert.All(pieceOf, p => Assert.Equal(-1, p));
                continue;
            }

            Assert.DoesNotContain(-1, pieceOf);
            foreach (var piece in Enumerable.Range(0, graph.Count).GroupBy(c => pieceOf[c]))
            {
                Assert.InRange(piece.Count(), min, max);
                Assert.True(GridTopology.IsConnected(kind, [.. piece.Select(c => graph.Positions[c])]));
            }
        }
    }

    [Fact]
    public void ARegionTooSmallForAnyPieceFails_AndIsLeftFree()
    {
        var cells = new CellType[1, 3] { { CellType.Normal, CellType.Normal, CellType.Normal } };
        var graph = new CellGraph(GridKind.Square, cells);
        var pieceOf = new int[] { -1, -1, -1 };
        // Starting at 5 instead of 0 shows that a failed cut leaves the counter alone and does not
        // merely reset it.
        var next = 5;
        Assert.False(Partitioner.TryCut(graph, pieceOf, 4, 6, new SeededRandom(1), ref next));
        Assert.Equal([-1, -1, -1], pieceOf);
        Assert.Equal(5, next);
    }
}
