using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Tests;

public class GridTopologyTests
{
    private const int Size = 7;

    // Squares and hexagons: two cells share an edge exactly when their centres, as the board lays them
    // out, are one cell-to-cell step apart.
    [Theory]
    [InlineData(GridKind.Square)]
    [InlineData(GridKind.VerticalHexagons)]
    [InlineData(GridKind.HorizontalHexagons)]
    public void NeighboursAreTheCellsOneStepAwayOnTheBoard(GridKind kind)
    {
        var tile = BoardGeometry.GetTileSize(kind, Size, Size, new Vector2(1000, 1000), 100);
        var step = kind == GridKind.HorizontalHexagons ? tile.Y : tile.X;
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var n = GridTopology.Neighbours(kind, x, y, around);
                var listed = new HashSet<(int, int)>(around[..n].ToArray());
                var p = BoardGeometry.GetTilePosition(kind, x, y, tile);
                for (var oy = 0; oy < Size; oy++)
                {
                    for (var ox = 0; ox < Size; ox++)
                    {
                        var d = Vector2.Distance(p, BoardGeometry.GetTilePosition(kind, ox, oy, tile));
                        var near = Math.Abs(d - step) < step * 0.01f;
                        Assert.True(near == listed.Contains((ox, oy)), $"({x},{y}) and ({ox},{oy}): distance {d}, step {step}");
                    }
                }
            }
        }
    }

    [Fact]
    public void TrianglesTouchTheirRowNeighbours_AndTheCellFacingTheirBase()
    {
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        for (var y = 1; y < Size; y++)
        {
            for (var x = 1; x < Size; x++)
            {
                Assert.Equal(3, GridTopology.Neighbours(GridKind.Triangle, x, y, around));
                var up = GridTopology.TrianglePointsUp(x, y);
                Assert.Equal(BoardRules.IsFlippedCell(x, y), !up);
                Assert.Equal(up ? (x, y + 1) : (x, y - 1), around[2]);
                Assert.NotEqual(up, GridTopology.TrianglePointsUp(around[2].X, around[2].Y));
            }
        }
    }

    [Theory]
    [InlineData(GridKind.Square)]
    [InlineData(GridKind.Triangle)]
    [InlineData(GridKind.VerticalHexagons)]
    [InlineData(GridKind.HorizontalHexagons)]
    public void AdjacencyIsSymmetric(GridKind kind)
    {
        Span<(int X, int Y)> around = stackalloc (int, int)[6];
        Span<(int X, int Y)> back = stackalloc (int, int)[6];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var n = GridTopology.Neighbours(kind, x, y, around);
                for (var i = 0; i < n; i++)
                {
                    var m = GridTopology.Neighbours(kind, around[i].X, around[i].Y, back);
                    Assert.Contains((x, y), back[..m].ToArray());
                }
            }
        }
    }

    [Theory]
    [InlineData(GridKind.Square, new[] { 0, 0, 1, 0, 1, 1 }, true)]
    [InlineData(GridKind.Square, new[] { 0, 0, 1, 1 }, false)]
    [InlineData(GridKind.VerticalHexagons, new[] { 0, 0, 0, 1 }, true)]   // row 1 is shifted right: (0,1) touches (0,0)
    [InlineData(GridKind.VerticalHexagons, new[] { 2, 0, 0, 1 }, false)]
    [InlineData(GridKind.HorizontalHexagons, new[] { 1, 0, 2, 1 }, true)]  // column 1 is shifted down: (1,0) touches (2,1)
    [InlineData(GridKind.Triangle, new[] { 0, 0, 0, 1 }, true)]  // up triangle over the down one below
    [InlineData(GridKind.Triangle, new[] { 1, 0, 1, 1 }, false)] // down triangle and the up one below: tips touch
    public void ConnectivityFollowsSharedEdges(GridKind kind, int[] xy, bool connected)
    {
        (int, int)[] cells = [.. Enumerable.Range(0, xy.Length / 2).Select(i => (xy[2 * i], xy[(2 * i) + 1]))];
        Assert.Equal(connected, GridTopology.IsConnected(kind, cells));
    }
}
