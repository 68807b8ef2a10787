/*
 * Checks how Placements keeps track of where each shape of a level stands, from single moves to
 * loading a whole record. Each test builds its own level and Placements, makes a few calls and
 * reads the board back through lookups such as ShapeAt, IsFree and AnchorOf, so tests share no
 * state. An anchor is the grid cell on which a shape's first cell lands, and the other cells
 * follow from it.
 */
namespace Polyfit.Board.Tests.Placement;

public class PlacementsTests
{
    // 3 x 2: shape 0 is [0,0][1,0]; shape 1 is [2,0][1,1][2,1]; (0,1) is a block.
    private static LevelData Level() => LevelData.FromText("t,0,False,2,3,5,5,9,1,9,9");

    [Fact]
    public void EveryShapeOnItsAnchor_CompletesTheLevel_AndTheCellsNameTheirShape()
    {
        var placements = new Placements(Level());

        Assert.True(placements.TryPlace(0, new CellPos(0, 0)));
        Assert.False(placements.IsComplete);
        Assert.True(placements.TryPlace(1, new CellPos(2, 0)));

        Assert.True(placements.IsComplete);
        Assert.Equal(2, placements.PlacedCount);
        // The block at (0,1) reads as -1, the same answer as a cell that no shape covers.
        Assert.Equal([0, 0, 1, -1, 1, 1], new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) }.Select(c => placements.ShapeAt(c.Item1, c.Item2)));
        Assert.Equal(new CellPos(1, 1), placements.ShapeCellAt(1, 1));
        // A position outside the 3 x 2 grid answers -1 instead of throwing.
        Assert.Equal(-1, placements.ShapeAt(5, 5));
    }

    [Theory]
    [InlineData(0, 1, 0, "another shape")]
    [InlineData(0, 0, 1, "a block")]
    [InlineData(0, 2, 0, "outside the grid")]
    public void APlacementOver_AnotherShape_ABlock_OrTheEdge_IsRefused_AndChangesNothing(int shape, int x, int y, string what)
    {
        var placements = new Placements(Level());
        // Shape 1 now holds (2,0), (1,1) and (2,1), so shape 0 anchored on (1,0) fails because it
        // also needs (2,0).
        Assert.True(placements.TryPlace(1, new CellPos(2, 0)));

        Assert.False(placements.TryPlace(shape, new CellPos(x, y)), what);

        Assert.Null(placements.AnchorOf(shape));
        Assert.Equal(1, placements.PlacedCount);
        Assert.True(placements.IsFree(0, 0));
    }

    [Fact]
    public void RemovingOrMovingAShape_FreesTheCellsItLeft()
    {
        // Four single cells in a row.
        var level = LevelData.FromText("t,0,False,1,4,2,3,4,5");
        var placements = new Placements(level);
        Assert.True(placements.TryPlace(0, new CellPos(0, 0)));

        // Placing a shape that already stands moves it, so (0,0) is freed without a call to
        // Remove.
        Assert.True(placements.TryPlace(0, new CellPos(3, 0)));
        Assert.Equal([-1, -1, -1, 0], Enumerable.Range(0, 4).Select(x => placements.ShapeAt(x, 0)));

        Assert.True(placements.Remove(0));
        Assert.False(placements.Remove(0));
        Assert.All(Enumerable.Range(0, 4), x => Assert.True(placements.IsFree(x, 0)));
        Assert.False(placements.IsComplete);
    }

    [Fact]
    public void PlacementsOverARecordsList_WriteIntoIt_AndFollowChangesMadeToIt()
    {
        var anchors = new List<CellPos?> { null };
        var placements = Placements.Over(Level(), anchors);
        // Over lengthens a list that is too short to one entry per shape, here from 1 to 2.
        Assert.Equal(2, anchors.Count);

        var cell = new CellPos(0, 0);
        Assert.True(placements.TryPlace(0, cell));
        // Changing the caller's variable after the call must not reach the stored anchor.
        cell.x = 9;
        Assert.Equal(new CellPos(0, 0), anchors[0]);

        // Edits made directly in the list must show in the next lookups, with no refresh call in
        // between.
        anchors[0] = null;
        anchors[1] = new CellPos(2, 0);
        Assert.Equal(-1, placements.ShapeAt(0, 0));
        Assert.Equal(1, placements.ShapeAt(1, 1));

        placements.Clear();
        Assert.Equal([null, null], anchors);
    }

    /// <summary>
    /// Numbers pair up as x,y per shape, and a negative x means not placed, which is accepted.
    /// Shapes are checked in index order: with shape 0 on (1,0) and (2,0), it is shape 1 that gets
    /// reported. Unlike Over, TryFrom refuses a list of the wrong length.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 2, 0 }, null)]
    [InlineData(new[] { 0, 0, -1, -1 }, null)]
    [InlineData(new[] { 1, 0, 2, 0 }, "shape 1 at [2,0] does not fit the board")]
    [InlineData(new[] { 0, 0 }, "it has 1 entries for 2 shapes")]
    public void ARecord_IsCheckedPlacementByPlacement(int[] xy, string? expected)
    {
        var anchors = new List<CellPos?>();
        for (var i = 0; i < xy.Length; i += 2)
        {
            anchors.Add(xy[i] < 0 ? null : new CellPos(xy[i], xy[i + 1]));
        }

        var placements = Placements.TryFrom(Level(), anchors, out var error);

        Assert.Equal(expected, error);
        Assert.Equal(expected is null, placements is not null);
    }

    [Fact]
    public void OnTriangles_ARecordMustKeepEachAnchorsOrientation()
    {
        // One row of four single triangles; shape 0 belongs on (0,0), an upward one.
        var level = LevelData.FromText("t,1,False,1,4,2,3,4,5");

        Assert.NotNull(Placements.TryFrom(level, [new CellPos(2, 0), null, null, null], out _));
        Assert.Null(Placements.TryFrom(level, [new CellPos(1, 0), null, null, null], out var error));
        Assert.Equal("shape 0 at [1,0] does not fit the board", error);
        // TryPlace accepts the cell that TryFrom has just refused, so the orientation rule belongs
        // to loading a record and not to a single placement.
        Assert.True(new Placements(level).TryPlace(0, new CellPos(1, 0)));
    }
}
