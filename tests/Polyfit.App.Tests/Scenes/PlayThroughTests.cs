/*
 * Plays levels through the whole scene with injected pointer input and checks the board, the
 * recorded placements and the popups afterwards. Most tests start a level with scene.Start, drag
 * pieces by the host's helpers and then read scene.Record, the latest cell per piece, and
 * scene.Reports, the running list of drops. The theories repeat this for each level kind the host
 * lists. The remaining tests cover the printed solution plan and the step from the popup to the
 * next level.
 */
using System.Numerics;
using Polyfit.App.Scenes;
using Polyfit.App.Scripting;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// Levels of every kind played in the app's "Main" scene with injected pointer presses, drags and releases on
/// the pieces' screen positions, from the tray to the completion popup.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each starts with a fresh scene
    /// and an empty list of reports.
    /// </summary>
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    /// <summary>A cell covered by piece <paramref name="covering"/> on which piece <paramref name="moving"/>'s anchor could sit by orientation.</summary>
    private CellPos OccupiedCellFor(int moving, int covering)
    {
        // On a triangle board a cell points one way or the other, and an anchor fits only a cell
        // of its own orientation. Without this filter the drop could be refused for its
        // orientation and not for the occupied cell. On other boards the first cell under the
        // covering piece will do; First throws if there is none.
        var flipped = Board.ShapeObjects[moving].shape.IsAnchorFlipped;
        var triangles = Board.ActiveLevelData!.Type == LevelData.LevelType.Triangle;
        return Board.GridTiles.SelectMany(r => r)
            .Where(t => t?.placedShape == Board.ShapeObjects[covering])
            .Select(t => t!.cellPos)
            .First(c => !triangles || BoardRules.IsFlippedCell(c.x, c.y) == flipped);
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void APieceDroppedOntoAnother_GoesBackToTheTray_AndIsRecordedAsNone(string pack, int index)
    {
        var level = scene.Start(pack, index);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.Same(level, Board.ActiveLevelData);

        // Piece 1 has to be on the grid first, since OccupiedCellFor looks for cells that already
        // hold it.
        scene.DragToSolution(1);
        Assert.Equal(level.Shapes[1].Anchor, scene.Record[1]);
        scene.DragToCell(0, OccupiedCellFor(0, 1));

        Assert.Equal((0, (CellPos?)null), scene.Reports[^1]);
        Assert.Null(scene.Record[0]);
        Assert.False(Board.ShapeObjects[0].isOnGrid);
        // The tiles must hang under the piece's tray marker again, not merely be marked as off the
        // grid.
        Assert.Same(Board.ShapeObjects[0].shapeContainerMarker!.SceneObject, Board.ShapeObjects[0].tileContainer!.SceneObject.Parent);
        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void ADropAtTheSolution_Snaps_EveryTileOnItsCell(string pack, int index)
    {
        var level = scene.Start(pack, index);

        scene.DragToSolution(0);

        Assert.Equal(level.Shapes[0].Anchor, scene.Record[0]);
        // The covered grid tiles come in the order of the piece's own tiles, so index i pairs a
        // cell with the tile that must lie on it, within 0.05 units.
        var covered = Board.GetShapeGridTiles(Board.ShapeObjects[0], level.Shapes[0].Anchor, level.Shapes[0].Anchor)!;
        for (var i = 0; i < covered.Count; i++)
        {
            Assert.Same(Board.ShapeObjects[0], covered[i]!.placedShape);
            Assert.True(Vector2.Distance(covered[i]!.tile!.Position, Board.ShapeObjects[0].tiles[i].Rect.Position) < 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void APlacedPieceLiftedByAnotherOfItsCells_AndDroppedBack_ReportsItsCellAgain(string pack, int index)
    {
        var level = scene.Start(pack, index);
        scene.DragToSolution(0);
        var last = level.Shapes[0].cellPositions[^1];
        // The piece's cell positions are its own and not the board's, so the grid cell is found
        // through the tile position stored with the placed shape.
        var lastOnGrid = Board.GridTiles.SelectMany(r => r).First(t => t?.placedShape == Board.ShapeObjects[0] && t.placedShapeTilePos!.Equals(last))!.cellPos;
        // Counted after the first drop, so that Skip leaves only what the second drag reported.
        var reports = scene.Reports.Count;

        // The press lands on the piece's last cell, yet the move is aimed by the anchor.
        // PressAndMoveAnchor returns where the pointer ended, and the release must happen there.
        scene.Release(scene.PressAndMoveAnchor(scene.CellScreen(lastOnGrid), scene.CellScreen(level.Shapes[0].Anchor)));

        Assert.Equal([(0, level.Shapes[0].Anchor)], scene.Reports.Skip(reports));
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void ASecondFinger_IsIgnored_WhileTheFirstHoldsAPiece(string pack, int index)
    {
        var level = scene.Start(pack, index);
        Assert.True(level.Shapes.Count > 3, "every level kind here has four pieces or more");
        // The first finger stays down at this position while pointer 1 makes a full press, move
        // and release; it is let go only after those checks, to show that its own drag survived.
        var held = scene.PressAndMoveAnchor(scene.SlotScreen(2), scene.CellScreen(level.Shapes[2].Anchor), id: 0);

        scene.Host.PointerDown(scene.SlotScreen(3), 1);
        scene.Host.Step();
        scene.Move(scene.SlotScreen(3), scene.CellScreen(level.Shapes[3].Anchor), id: 1);
        scene.Release(scene.CellScreen(level.Shapes[3].Anchor), id: 1);

        Assert.Null(scene.Record[3]);
        Assert.False(Board.ShapeObjects[3].isOnGrid);
        scene.Release(held, id: 0);
        Assert.Equal(level.Shapes[2].Anchor, scene.Record[2]);
    }

    // Every piece to its place, checking that the popup waits for the last one.
    private void CompleteBySolution(LevelData level)
    {
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            // Checked before each drag, so the popup may not open while a piece is still missing.
            // The state after the last drop is left to the callers.
            Assert.Empty(scene.Parts.Popups.ActivePopups);
            scene.DragToSolution(i);
        }
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void TheLastDrop_CompletesTheLevel_AndOpensThePopupWithTheGiftProgress(string pack, int index)
    {
        var level = scene.Start(pack, index);

        CompleteBySolution(level);

        var popup = scene.Parts.LevelComplete;
        Assert.Equal([popup], scene.Parts.Popups.ActivePopups);
        Assert.True(Board.AllShapesOnGrid);
        Assert.True(scene.Game.IsLevelCompleted(level));
        Assert.Contains(scene.Parts.Sounds.PlayingAudioSources, p => p.soundInfo.id == SoundIds.LevelCompleted);
        Assert.True(popup.giftProgressContainer!.ActiveSelf);
        // The progress text is read only after this time has passed; for index 0 it must then be
        // "1 / 25".
        scene.Host.Advance(1.2f);
        Assert.Equal($"{index + 1} / 25", popup.giftProgressText!.Text);
        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void ACompletedBoard_TakesNoFurtherDrag_ThroughThePopup_OrAfterBackClosedIt(string pack, int index)
    {
        var level = scene.Start(pack, index);
        CompleteBySolution(level);
        scene.Host.Advance(1.2f);
        var before = scene.Reports.Count;
        var on = scene.CellScreen(level.Shapes[0].Anchor);

        // The first pass presses through the open popup, the second after Escape has closed it.
        // Both compare with the same count, so neither may add a report.
        foreach (var closeFirst in new[] { false, true })
        {
            if (closeFirst)
            {
                scene.Host.PressKey(Polyfit.Engine.Services.Key.Escape);
                scene.Host.Advance(0.5f);
                Assert.Empty(scene.Parts.Popups.ActivePopups);
                Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
            }

            scene.Host.PointerDown(on);
            scene.Host.Step();
            Assert.False(Board.IsPointerActive);
            Assert.Null(Board.ActiveShapeObject);
            scene.Move(on, on + new Vector2(0, -250));
            scene.Release(on + new Vector2(0, -250));
            Assert.Equal(before, scene.Reports.Count);
            Assert.True(Board.ShapeObjects[0].isOnGrid);
        }

        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void ThePrintedSolutionPlanCompletesTheLevel(string pack, int index)
    {
        scene.Start(pack, index);
        // The plan is computed once, with all pieces still in the tray, and its press points must
        // stay valid while earlier steps are carried out.
        var plan = SolutionPlan.Compute(Board);
        Assert.Equal(Board.ShapeObjects.Count, plan.Count);
        foreach (var step in plan)
        {
            scene.Host.PointerDown(step.Press);
            scene.Host.Step();
            // Checked between press and move, so a press point that picks up the wrong piece fails
            // here and not later as a wrong placement.
            Assert.Same(Board.ShapeObjects[step.ShapeIndex], Board.ActiveShapeObject);
            scene.Move(step.Press, step.Target);
            scene.Release(step.Target);
        }

        // Compares order as well as cells: one report per step, in the plan's order, each at the
        // piece's solution anchor.
        Assert.Equal(plan.Select(s => (s.ShapeIndex, (CellPos?)Board.ShapeObjects[s.ShapeIndex].shape.Anchor)), scene.Reports);
        Assert.Equal([scene.Parts.LevelComplete], scene.Parts.Popups.ActivePopups);
    }

    [Fact]
    public void ThePlanTextCountsWindowPixelsFromTheTopLeft()
    {
        var text = SolutionPlan.Format([new PlanStep(2, new Vector2(100.4f, 900f), new Vector2(10.6f, 60f))], new Vector2(540, 960), "p_0");
        // The y axis is turned over in a window 960 high: 900 becomes 960 - 900 = 60, and 60
        // becomes 900. Values are rounded, 100.4 to 100 and 10.6 to 11. Lines starting with # are
        // skipped as comments.
        Assert.Equal(["window 540 960", "piece 2 100 60 11 900"], text.Split('\n').Where(l => l.Length > 0 && l[0] != '#'));
    }

    [Fact]
    public void NextLevelFromThePopupStartsTheFollowingLevelOnTheGameScreen()
    {
        var first = scene.Start("hexagons", 0);
        for (var i = 0; i < first.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }

        // Gives the popup time to bring up its button before the click goes to the button's
        // position.
        scene.Host.Advance(0.5f);
        Assert.True(scene.Parts.LevelCompleteView.NextButton.SceneObject.ActiveInHierarchy);
        scene.Host.Click(scene.Parts.LevelCompleteView.NextButton.Rect.Position);
        scene.Host.Advance(0.6f);

        // Level indices count from 0 and the header from 1, so LevelDatas[1] is shown as "Level
        // 2".
        Assert.Same(scene.Pack("hexagons").LevelDatas[1], scene.Game.ActiveLevelData);
        Assert.Same(scene.Game.ActiveLevelData, Board.ActiveLevelData);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.Empty(scene.Parts.Popups.ActivePopups);
        Assert.Equal("Level 2", scene.Parts.TopBar.headerTextLevel!.Text);
        Assert.All(Board.ShapeObjects, s => Assert.False(s.isOnGrid));
    }
}
