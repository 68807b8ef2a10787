/*
 * Drives a board with injected pointer events and checks what a drag leaves behind: the reports,
 * the shape held by each grid cell, the parents and positions of the drawn tiles, and the sounds.
 * A test sets up a level, presses and moves with PressAndMoveAnchor, and hands the point it
 * returns to Release, so that the piece is let go exactly where it was aimed. Reports and
 * placement state hold right after the release. Drawn positions do not, so AssertInSlot and
 * AssertSnapped first advance time until the piece has come to rest. xUnit creates a new instance,
 * and so a new host, for each test case.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;

namespace Polyfit.Tests.Game.Board;

/// <summary>Playing levels of every kind through injected pointers on the pieces' screen positions.</summary>
public sealed class BoardDragTests : IDisposable
{
    private readonly BoardViewHost host = new();

    public void Dispose() => host.Dispose();

    private GameArea Board => host.Board;

    /// <summary>
    /// The tolerance limits the straight-line distance, not each axis: an error of 0.03 on both
    /// axes is about 0.042 and passes, while 0.04 on both is about 0.057 and fails.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // The piece's flight or settling ends first; where it lands is the play's at once.
    private void Settle() => host.Host.Advance(BoardFeel.FlightSeconds + 0.05f);

    /// <summary>
    /// Parent, scale and position are checked separately, because a piece can be drawn over its
    /// slot while it still hangs under another container or keeps its grid size.
    /// </summary>
    private void AssertInSlot(int index)
    {
        Settle();
        var shapeObject = Board.ShapeObjects[index];
        Assert.False(shapeObject.isOnGrid);
        Assert.Same(shapeObject.shapeContainerMarker!.SceneObject, shapeObject.tileContainer!.SceneObject.Parent);
        Assert.Equal(Board.ShapeScale, shapeObject.tileContainer.LocalScale.X, 4);
        AssertNear(host.SlotScreen(index), shapeObject.tileContainer.Position);
    }

    /// <summary>
    /// Takes the expected cells from the board's own mapping for the given anchor cell, then checks
    /// both sides of a placement: each cell names the shape, and each tile is drawn on its cell.
    /// </summary>
    private void AssertSnapped(int index, CellPos anchorCell)
    {
        Settle();
        var shapeObject = Board.ShapeObjects[index];
        Assert.True(shapeObject.isOnGrid);
        Assert.Same(Board.PlacedShapesContainer!.SceneObject, shapeObject.tileContainer!.SceneObject.Parent);
        // The result runs in the order of the shape's tiles, so covered[i] belongs to tiles[i].
        // The anchor cell must be one where the shape fits, since the entries are used without a
        // null check.
        var covered = Board.GetShapeGridTiles(shapeObject, shapeObject.shape.Anchor, anchorCell)!;
        for (var i = 0; i < covered.Count; i++)
        {
            Assert.Same(shapeObject, covered[i]!.placedShape);
            AssertNear(covered[i]!.tile!.Position, shapeObject.tiles[i].Rect.Position);
        }
    }

    [Theory]
    [MemberData(nameof(BoardViewHost.LevelKinds), MemberType = typeof(BoardViewHost))]
    public void ADropOnAWrongPlaceReturnsThePiece_AndReportsNone(string kind)
    {
        (var text, var block) = BoardViewHost.Level(kind);
        host.Setup(text);

        // The anchor is aimed at the level's block cell, which is inside the grid but cannot take
        // a tile, so no preview may appear even though the piece hangs over the board.
        var end = host.PressAndMoveAnchor(host.SlotScreen(0), host.CellScreen(block.x, block.y));
        Assert.False(Board.IsPlacementShown);
        host.Release(end);

        // A miss is reported too, once, with null in place of a cell.
        Assert.Equal([(0, null)], host.Reports);
        AssertInSlot(0);
        Assert.Null(Board.ActiveShapeObjectPlacement);
        // GridTiles holds null for blank cells, and the ?. lets those pass along with uncovered
        // ones.
        Assert.All(Board.GridTiles.SelectMany(r => r), t => Assert.Null(t?.placedShape));
        Assert.Equal([SoundIds.ShapeSelected, SoundIds.ShapeMissed], host.Sounds);
    }

    [Theory]
    [MemberData(nameof(BoardViewHost.LevelKinds), MemberType = typeof(BoardViewHost))]
    public void ADropNearTheSolutionShowsThePreviewThere_AndSnaps(string kind)
    {
        host.Setup(BoardViewHost.Level(kind).Text);
        var anchor = Board.ShapeObjects[0].shape.Anchor;
        // Aims beside the centre by 15% of a cell on each axis, about 21% in a straight line. For
        // a cell 100 wide that is 15 right and 15 down. The preview must still sit on the centre
        // and not under the finger.
        var off = host.Tile(anchor.x, anchor.y).tile!.WorldBounds.Width * 0.15f;

        var end = host.PressAndMoveAnchor(host.SlotScreen(0), host.CellScreen(anchor.x, anchor.y), nudge: new Vector2(off, -off));

        // The preview lies on the target cells, in the hints layer, half transparent.
        var preview = Board.ActiveShapeObjectPlacement!;
        Assert.True(Board.IsPlacementShown);
        Assert.Same(Board.PlacedHintsContainer!.SceneObject, preview.tileContainer!.SceneObject.Parent);
        Assert.Equal(Board.shapePlacementAlpha, GroupFade.EffectiveAlpha(preview.tiles[0].SceneObject), 3);
        AssertNear(host.CellScreen(anchor.x, anchor.y), preview.tiles[0].Rect.Position);
        // Showing a preview is not a move yet; the report comes only with the release.
        Assert.Empty(host.Reports);

        host.Release(end);

        Assert.Equal([(0, anchor)], host.Reports);
        AssertSnapped(0, anchor);
        Assert.Null(Board.ActiveShapeObjectPlacement);
        Assert.False(Board.IsPointerActive);
    }

    // A dropped piece settles into its cells past the mark and back; one dropped where it does not fit flies back
    // to its slot; both start from where the finger let go, and the play has them where they land at once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALetGoPiece_MovesFromTheFingerToWhereItLands(bool fits)
    {
        (var text, var block) = BoardViewHost.Level("square");
        host.Setup(text);
        var anchor = Board.ShapeObjects[0].shape.Anchor;
        var target = fits ? anchor : block;
        // The extra (9, -7) leaves the anchor about 11.4 units from the cell's centre. Without it
        // the fitting piece would be let go on its goal, and normalizing a zero vector below would
        // give NaN.
        var end = host.PressAndMoveAnchor(host.SlotScreen(0), host.CellScreen(target.x, target.y) + new Vector2(9f, -7f));
        var shape = Board.ShapeObjects[0];

        // The anchor tile settles onto its cell; the piece's centre flies to its slot's.
        Vector2 Point() => fits ? shape.tiles[0].Rect.Position : shape.tileContainer!.Position;
        var goal = fits ? host.CellScreen(anchor.x, anchor.y) : host.SlotScreen(0);
        // Must be read before the release, because the release already runs a frame that moves the
        // piece.
        var letGo = Point();

        // The release's frame takes it part of the way.
        host.Release(end);
        Assert.Equal(fits, shape.isOnGrid);
        Assert.True(Board.IsPieceMoving);
        var way = Vector2.Normalize(goal - letGo);
        var length = Vector2.Distance(goal, letGo);
        // The dot product with the unit vector gives the signed distance covered towards the goal.
        // With 11.4 units to go, a value from 1 to 10.4 shows that the piece has started but
        // neither jumped to the goal nor stayed put.
        var gone = Vector2.Dot(Point() - letGo, way);
        Assert.InRange(gone, 1f, length - 1f);

        // Frame by frame to its place; a settling piece passes it on the way and comes back.
        var passed = false;
        // Counts a sixtieth of a second per step and runs 0.05 s, three such frames, beyond the
        // motion's duration, so that it has ended by the checks below.
        for (var t = 0f; t < (fits ? BoardFeel.SnapSeconds : BoardFeel.FlightSeconds) + 0.05f; t += 1f / 60f)
        {
            host.Host.Step();
            // Once true, passed stays true, so a single frame beyond the goal is enough. The half
            // unit keeps rounding at the goal from counting. The check after the loop also demands
            // that a piece flying home never overshoots.
            passed |= Vector2.Dot(Point() - letGo, way) > length + 0.5f;
        }

        Assert.False(Board.IsPieceMoving);
        Assert.Equal(fits, passed);
        if (fits)
        {
            AssertSnapped(0, anchor);
        }
        else
        {
            AssertInSlot(0);
        }
    }

    [Theory]
    [MemberData(nameof(BoardViewHost.LevelKinds), MemberType = typeof(BoardViewHost))]
    public void ASecondFingerIsIgnored_WhileTheFirstDrags(string kind)
    {
        host.Setup(BoardViewHost.Level(kind).Text);
        CellPos anchor0 = Board.ShapeObjects[0].shape.Anchor, anchor1 = Board.ShapeObjects[1].shape.Anchor;
        var first = host.PressAndMoveAnchor(host.SlotScreen(0), host.CellScreen(anchor0.x, anchor0.y), id: 0);

        // The second finger presses on shape 1's slot, drags to shape 1's solution and lets go.
        host.Host.PointerDown(host.SlotScreen(1), 1);
        host.Host.Step();
        // Moves the second pointer directly, because PressAndMoveAnchor would take the active
        // shape, still shape 0, as the piece to aim.
        host.MovePointer(host.SlotScreen(1), host.CellScreen(anchor1.x, anchor1.y), id: 1);
        host.Release(host.CellScreen(anchor1.x, anchor1.y), id: 1);

        Assert.Empty(host.Reports);
        Assert.Same(Board.ShapeObjects[0], Board.ActiveShapeObject);
        // This also lets time pass while the first finger is still down, so the drag of shape 0
        // has to survive the wait before its release below.
        AssertInSlot(1);

        host.Release(first, id: 0);
        Assert.Equal([(0, anchor0)], host.Reports);
        AssertSnapped(0, anchor0);
    }

    [Theory]
    [MemberData(nameof(BoardViewHost.LevelKinds), MemberType = typeof(BoardViewHost))]
    public void LiftingAPlacedPiece_AndDroppingItBackReportsItsCellAgain(string kind)
    {
        host.Setup(BoardViewHost.Level(kind).Text);
        var shape0 = Board.ShapeObjects[0];
        var anchor = shape0.shape.Anchor;
        host.DragToSolution(0);

        // Press on the shape's last cell, not its anchor: the closest cell decides which shape is lifted.
        var last = shape0.shape.cellPositions[^1];
        // The pointer's path is worked out from the anchor tile's offset to the press point, so
        // the anchor is brought back to its own cell although another cell was pressed.
        var end = host.PressAndMoveAnchor(host.CellScreen(last.x, last.y), host.CellScreen(anchor.x, anchor.y));
        Assert.False(shape0.isOnGrid);
        // The cells are freed by the lift itself, before the piece is dropped.
        Assert.All(Board.GridTiles.SelectMany(r => r), t => Assert.Null(t?.placedShape));
        host.Release(end);

        // One report for each drop; the lift in between adds none.
        Assert.Equal([(0, anchor), (0, anchor)], host.Reports);
        AssertSnapped(0, anchor);
    }

    [Theory]
    [MemberData(nameof(BoardViewHost.LevelKinds), MemberType = typeof(BoardViewHost))]
    public void TheLastDropPlacesEveryShape_AndACompletedLevelTakesNoDrag(string kind)
    {
        host.Setup(BoardViewHost.Level(kind).Text);
        var count = Board.ShapeObjects.Count;
        // Goes from the last shape to the first, so a report's position in the list differs from
        // its shape's index: with four shapes the first report names shape 3. The check below
        // therefore looks each shape up by r.Shape.
        for (var i = count - 1; i >= 0; i--)
        {
            Assert.False(Board.AllShapesOnGrid);
            host.DragToSolution(i);
        }

        Assert.True(Board.AllShapesOnGrid);
        Assert.Equal(count, host.Reports.Count);
        Assert.All(host.Reports, r => Assert.Equal(Board.ShapeObjects[r.Shape].shape.Anchor, r.Cell));
        // Blanks are null and blocks are not placeable, so only the open cells have to be covered.
        Assert.All(Board.GridTiles.SelectMany(r => r), t => Assert.True(t is null || !t.placeable || t.placedShape is not null));

        // Completion is signalled by calling the handler directly. From here on a press on a
        // placed piece, which would otherwise lift it, must not even claim the pointer.
        Board.OnActiveLevelCompleted("ActiveLevelCompleted", []);
        var anchor = Board.ShapeObjects[0].shape.Anchor;
        host.Host.PointerDown(host.CellScreen(anchor.x, anchor.y));
        host.Host.Step();
        Assert.False(Board.IsPointerActive);
        Assert.Null(Board.ActiveShapeObject);
        // Lets go 300 units below the cell. Had the press lifted the piece, this would move it or
        // add a report.
        host.Release(host.CellScreen(anchor.x, anchor.y) + new Vector2(0, -300));
        Assert.True(Board.ShapeObjects[0].isOnGrid);
        Assert.Equal(count, host.Reports.Count);
    }

    [Fact]
    public void APressInTheGapBetweenGrid_AndTrayPicksUpNothing_AndHoldsThePointer()
    {
        host.Setup(BoardViewHost.Level("square").Text);
        RectF grid = Board.gridContainer!.WorldBounds, tray = Board.shapesContainer!.Rect.WorldBounds;
        // Y grows upwards, so the gap runs from the tray's YMax up to the grid's YMin, and this is
        // its middle.
        var gap = new Vector2(grid.Center.X, (grid.YMin + tray.YMax) / 2f);

        host.Host.PointerDown(gap, 0);
        host.Host.Step();
        // A press that lifts nothing still claims the pointer until its release; that is what
        // shuts out the second finger below.
        Assert.True(Board.IsPointerActive);
        Assert.Null(Board.ActiveShapeObject);

        // Meanwhile a second finger on a tray shape is ignored.
        host.Host.PointerDown(host.SlotScreen(0), 1);
        host.Host.Step();
        Assert.Null(Board.ActiveShapeObject);
        host.Release(host.SlotScreen(0), 1);
        host.Release(gap, 0);

        Assert.Empty(host.Reports);
        Assert.False(Board.IsPointerActive);
        Assert.Empty(host.Sounds);
    }

    [Fact]
    public void APressNearAnEmptySlotPicksUpNothingEvenBesideAFullOne()
    {
        host.Setup(BoardViewHost.Level("square").Text);
        host.DragToSolution(0);
        var empty = host.SlotScreen(0);
        // Shape 0 is left out because its slot is the empty one; the nearest of the others still
        // holds its piece.
        var neighbour = Enumerable.Range(1, Board.ShapeObjects.Count - 1).Select(host.SlotScreen)
            .MinBy(p => Vector2.Distance(p, empty));
        // At 40% of the way the empty slot is still the nearer one: with slots 100 apart, the
        // press is 40 from the empty one and 60 from the full one.
        var nearEmpty = Vector2.Lerp(empty, neighbour, 0.4f);

        host.Host.PointerDown(nearEmpty);
        host.Host.Step();

        Assert.Null(Board.ActiveShapeObject);
        host.Release(nearEmpty);
        // The one report comes from DragToSolution; the press and release add nothing.
        Assert.Single(host.Reports);
    }

    [Fact]
    public void TappingAPlacedPieceDropsItRelativeToTheFinger()
    {
        host.Setup(BoardViewHost.Level("square").Text);
        host.DragToSolution(3);

        // The lifted piece floats above the finger, so a tap on its bottom row cannot land where it was.
        var bottom = Board.ShapeObjects[3].shape.cellPositions[^1];
        host.Host.PointerDown(host.CellScreen(bottom.x, bottom.y));
        host.Host.Step();
        Assert.Same(Board.ShapeObjects[3], Board.ActiveShapeObject);
        host.Release(host.CellScreen(bottom.x, bottom.y));

        Assert.Equal(2, host.Reports.Count);
        // Both drops move shape 3, so the reports can differ only in the cell, which is another
        // one or null.
        Assert.NotEqual(host.Reports[0], host.Reports[1]);
    }

    [Fact]
    public void TheLiftedPieceFloatsAtGridSize_WithItsLowerEdgeAtTheFinger_AndAShadowUnderIt()
    {
        host.Setup(BoardViewHost.Level("square").Text);
        var finger = host.SlotScreen(3);
        host.Host.PointerDown(finger);
        // Only one frame is run, so that the growth is still under way for the checks below.
        host.Host.Step();

        // It grows from its tray size to the grid's over a moment, its lower edge at the finger all the while.
        var lifted = Board.ActiveShapeObject!;
        var container = lifted.tileContainer!;
        Assert.Same(Board.SceneObject, container.SceneObject.Parent);
        var anchor = lifted.shape.Anchor;
        // World scale is compared, because the lifted piece and the grid's tiles hang under
        // different parents and their local scales do not match up.
        var gridScale = host.Tile(anchor.x, anchor.y).tile!.LossyScale.X;
        Assert.True(Board.IsLiftGrowing);
        Assert.InRange(container.LossyScale.X, 0f, gridScale * 0.99f);
        Assert.Equal(finger.Y, container.WorldBounds.YMin, 1);
        host.Host.Advance(BoardFeel.LiftSeconds + 0.02f);
        Assert.False(Board.IsLiftGrowing);
        Assert.Equal(gridScale, container.LossyScale.X, 4);
        Assert.Equal(finger.Y, container.WorldBounds.YMin, 1);
        Assert.Equal(finger.X, container.WorldBounds.Center.X, 1);

        // The shadow is the sibling drawn just before the lifted shape.
        var shadow = Board.SceneObject.GetChild(container.SceneObject.SiblingIndex - 1);
        Assert.Equal("tile_container", shadow.Name);
        Assert.True(shadow.Rect.Position.Y < container.Position.Y);
        host.Release(finger);
        Assert.False(shadow.ActiveInHierarchy);
    }

    [Fact]
    public void ResettingTheBoardDuringADragDropsTheLiftedPiece_WithoutAReport()
    {
        (var text, _) = BoardViewHost.Level("square");
        host.Setup(text);
        var anchor = Board.ShapeObjects[0].shape.Anchor;
        var end = host.PressAndMoveAnchor(host.SlotScreen(0), host.CellScreen(anchor.x, anchor.y));

        // Sets up the same level while the finger is down. The layout is unchanged, so the release
        // at end would place shape 0 if the lift had survived.
        host.Setup(text);
        host.Release(end);

        Assert.Empty(host.Reports);
        Assert.All(Board.ShapeObjects, s => Assert.False(s.isOnGrid));
        Assert.All(Board.GridTiles.SelectMany(r => r), t => Assert.Null(t?.placedShape));
        Assert.False(Board.IsPointerActive);
    }

    [Fact]
    public void DraggingAPieceAllocatesNothingPerFrame()
    {
        host.Setup(BoardViewHost.Level("hexagon_vertical").Text);
        var anchor = Board.ShapeObjects[3].shape.Anchor;
        Vector2 from = host.SlotScreen(3), to = host.CellScreen(anchor.x, anchor.y);
        var end = host.PressAndMoveAnchor(from, to);

        // Warm up over the same path, then measure back and forth over cells, on and off targets.
        host.MovePointer(end, from, steps: 20);
        host.MovePointer(from, end, steps: 20);
        // The counter covers only the current thread, so it sees just the work that MovePointer
        // does on the test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.MovePointer(end, from, steps: 20);
        host.MovePointer(from, end, steps: 20);
        // The difference is taken before the assertion, so nothing xUnit allocates is counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        host.Release(end);
    }
}
