/*
 * Interrupts moves on the puzzle board and checks that it stays playable and correctly laid out.
 * The tests start a level, bring the board into some state with keys or the pointer, then clear
 * it, resize the window or undo. They judge the outcome by dropping pieces again, by comparing
 * screen rectangles and by reading the scene's Record, which gives the cell of each placed piece
 * and null for a piece in the tray. Animations and layout need frames, so time is advanced before
 * most measurements.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Game.Board;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The board through what a player does around a move: a key lift cut short by a reset or a new start, a resize in
/// every state of the screen, and undo after a resize during a lift.
/// </summary>
public sealed class BoardFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case begins with a fresh scene and
    /// Dispose ends it.
    /// </summary>
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    /// <summary>
    /// Control is set before the press and released after the frame, so the frame sees both keys
    /// and later presses are plain again. The enum is written with its full name because this
    /// method's name hides it inside the class.
    /// </summary>
    private void Key(Key key, bool control = false)
    {
        scene.Host.Runtime.Input.SetKeyHeld(Polyfit.Engine.Services.Key.Control, control);
        scene.Host.PressKey(key);
        scene.Host.Step();
        scene.Host.Runtime.Input.SetKeyHeld(Polyfit.Engine.Services.Key.Control, false);
    }

    // Ways the board is cleared or built again while the keys hold a piece.
    public static TheoryData<string> ClearingsOfTheBoard => ["R", "reset button", "level opened again", "next level", "Back"];

    [Theory]
    [MemberData(nameof(ClearingsOfTheBoard))]
    public void APieceLiftedByTheKeys_ThenTheBoardCleared_LeavesMouseDropsWorking(string clearing)
    {
        var level = scene.Start("squares", 1);
        // Tab chooses a piece and Enter lifts it. The assertion after them makes sure that there
        // is a lift to interrupt.
        Key(Polyfit.Engine.Services.Key.Tab);
        Key(Polyfit.Engine.Services.Key.Enter);
        Assert.True(Board.IsKeyHeld);

        switch (clearing)
        {
            case "R":
                Key(Polyfit.Engine.Services.Key.R);
                break;
            case "reset button":
                scene.Click(scene.Parts.GameView.ResetButton);
                break;
            case "level opened again":
                scene.Start("squares", 1);
                break;
            case "next level":
                // This case changes to another level, so the variable is replaced too; the loop
                // below has to count the pieces of the level now on the board.
                level = scene.Start("squares", 0);
                break;
            case "Back":
                Key(Polyfit.Engine.Services.Key.Escape);
                // Escape leaves for the level list, and the transition gets 0.8 s before the level
                // is started again.
                scene.Host.Advance(0.8f);
                level = scene.Start("squares", 1);
                break;
        }

        Assert.False(Board.IsKeyHeld);
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
            // A lift left over from the keys would show up here as a piece still active after the
            // mouse has let go.
            Assert.Null(Board.ActiveShapeObject);
            Assert.True(Board.ShapeObjects[i].isOnGrid, $"piece {i} was not placed after \"{clearing}\"");
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
    }

    /// <summary>
    /// Taking the smallest and largest of the four corners makes the result independent of their
    /// order. Corners (10,20), (10,60), (110,60) and (110,20) give x 10, y 20, width 100, height
    /// 40.
    /// </summary>
    private static RectF ScreenRect(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Allows one unit beyond each edge for rounding: with the outer edge at 100, an inner edge at
    /// 99.2 passes and one at 98.9 does not.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.X + inner.Width <= outer.X + outer.Width + 1f
        && inner.Y + inner.Height <= outer.Y + outer.Height + 1f;

    /// <summary>
    /// Rectangles that touch, or share no more than half a unit, do not count as overlapping. If a
    /// ends at 100, b starting at 99.6 is clear of it, while 99.4 overlaps when the vertical ranges
    /// meet as well.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    // The grid and the tray inside the board, clear of the title bar and the buttons, and every drawn cell in the grid.
    private void AssertTheBoardFitsItsArea(string state)
    {
        var board = ScreenRect(Board.Rect);
        var grid = ScreenRect(Board.gridContainer!);
        var tray = ScreenRect(Board.shapesContainer!.Rect);
        Assert.True(Inside(grid, board), $"{state}: the grid {grid} is not inside the board {board}");
        Assert.True(Inside(tray, board), $"{state}: the tray {tray} is not inside the board {board}");
        foreach (var other in new[] { scene.Parts.TopBarView.Bar.Rect, scene.Parts.GameView.ResetButton.Rect, scene.Parts.GameView.HintButton.Rect })
        {
            var rect = ScreenRect(other);
            Assert.False(Overlap(grid, rect) || Overlap(tray, rect), $"{state}: the board overlaps {other.SceneObject.Name} {rect}");
        }

        // Positions without a cell, and cells without a drawn tile, are null here and are skipped.
        foreach (var tile in Board.GridTiles.SelectMany(r => r).Where(t => t?.tile is not null))
        {
            Assert.True(Inside(ScreenRect(tile!.tile!), grid), $"{state}: cell {tile.cellPos} lies outside the grid");
        }
    }

    private void Resize(int width, int height)
    {
        scene.Host.ScreenSize = new Vector2(width, height);
        // The layout follows the new size in the frames after it is set, so measuring at once
        // could read the old rectangles.
        scene.Host.RunFrames(3);
    }

    private void Solve(Polyfit.Board.LevelData level)
    {
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }
    }

    /// <summary>
    /// These names are labels for the switch in the test below and for its failure messages. A new
    /// name needs its own case there, or the resize runs on an untouched board.
    /// </summary>
    public static TheoryData<string> ScreenStates => ["popup open", "completed", "pointer drag", "key lift", "settings open"];

    [Theory]
    [MemberData(nameof(ScreenStates))]
    public void AResize_InEveryStateOfTheScreen_LaysTheBoardOutInItsArea(string state)
    {
        var level = scene.Start("squares", 1);
        switch (state)
        {
            case "popup open":
                Solve(level);
                scene.Host.Advance(1.5f);
                Assert.NotEmpty(scene.Parts.Popups.ActivePopups);
                break;
            case "completed":
                Solve(level);
                scene.Host.Advance(1.5f);
                // Escape closes the level-complete popup, which leaves the solved board on the
                // screen without it.
                Key(Polyfit.Engine.Services.Key.Escape);
                scene.Host.Advance(1f);
                Assert.Empty(scene.Parts.Popups.ActivePopups);
                break;
            case "pointer drag":
                // The pointer is pressed on the first tray slot and moved over the board but not
                // released, so both resizes happen in the middle of the drag.
                scene.PressAndMoveAnchor(scene.SlotScreen(0), scene.CellScreen(level.Shapes[1].Anchor));
                break;
            case "key lift":
                Key(Polyfit.Engine.Services.Key.Tab);
                Key(Polyfit.Engine.Services.Key.Enter);
                break;
            case "settings open":
                scene.Click(scene.Parts.TopBarView.SettingsButton);
                Assert.NotEmpty(scene.Parts.Popups.ActivePopups);
                break;
        }

        Resize(1280, 800);
        AssertTheBoardFitsItsArea(state + " at 1280 x 800");
        // The wide window puts grid and tray next to each other; the tall one further down must
        // bring the other arrangement back.
        Assert.True(Board.IsSideBySide);

        // Closed afterwards, the board stays where the new window has it.
        while (scene.Parts.Popups.ActivePopups.Count > 0)
        {
            // Each Escape takes away one popup and gets a second to finish. In the states without
            // a popup the loop does not run.
            Key(Polyfit.Engine.Services.Key.Escape);
            scene.Host.Advance(1f);
        }

        Resize(540, 960);
        AssertTheBoardFitsItsArea(state + " back at 540 x 960");
        Assert.False(Board.IsSideBySide);
    }

    [Fact]
    public void Undo_AfterAResizeDuringALift_TakesTheMoveBackToWhereThePieceWasLifted()
    {
        var level = scene.Start("squares", 1);
        var first = level.Shapes[0].Anchor;
        scene.DragToSolution(0);
        // Looks for the first cell other than the current one where the rules accept piece 0, so
        // the second drop is a legal move to a different place.
        var second = Board.GridTiles.SelectMany(r => r).Select(t => t?.cellPos)
            .First(c => c is not null && !c.Equals(first) && Board.Play!.CanPlace(0, c))!;
        // Lifts the piece from its cell and carries it over the tray without letting go, so the
        // resize finds it in the air.
        var finger = scene.PressAndMoveAnchor(scene.CellScreen(first), scene.SlotScreen(2));

        Resize(800, 960);
        var lifted = Board.ActiveShapeObject!;
        // The resize may change how the piece sits relative to the finger, so the distance is
        // measured anew and subtracted from the target. With the tile at (300,400) and the finger
        // at (290,430) the offset is (10,-30), and a cell at (500,200) needs the finger at
        // (490,230).
        var offset = lifted.tiles[0].Rect.Position - finger;
        var to = scene.CellScreen(second) - offset;
        scene.Move(finger, to);
        scene.Release(to);
        Assert.Equal(second, scene.Record[0]);

        Key(Polyfit.Engine.Services.Key.Z, control: true);

        // The first undo must lead to the cell the piece was lifted from, not to the tray. The
        // second one takes back the original placement, which leaves null.
        Assert.Equal(first, scene.Record[0]);
        Assert.True(Board.ShapeObjects[0].isOnGrid);
        Key(Polyfit.Engine.Services.Key.Z, control: true);
        Assert.Null(scene.Record[0]);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void R_PutsThePiecesBack_InTheTrayOrderAndPatternsOfThisStart_FlyingThere()
    {
        var level = scene.Start("squares", 1);
        // Order and patterns are noted before any move, because a reset must restore those of this
        // start and not draw new ones.
        List<int> order = [.. Board.TrayOrder().Select(s => s.shape.index)];
        var patterns = Board.ShapeObjects.Select(s => s.tiles[0].BkgImage!.Picture).ToList();
        scene.DragToSolution(0);
        scene.DragToSolution(1);
        scene.Host.Advance(0.5f);

        Key(Polyfit.Engine.Services.Key.R);

        Assert.True(Board.IsPieceMoving, "the pieces fly back");
        // The record is empty while the pieces are still flying: the state changes at once and the
        // animation only catches up with it.
        Assert.All(scene.Record, Assert.Null);
        scene.Host.Advance(0.5f);
        Assert.False(Board.IsPieceMoving);
        Assert.Equal(order, Board.TrayOrder().Select(s => s.shape.index));
        Assert.Equal(patterns, Board.ShapeObjects.Select(s => s.tiles[0].BkgImage!.Picture));
        // After the flight each piece hangs under its own tray marker again, so it has really
        // returned and does not merely look as if it had.
        Assert.All(Board.ShapeObjects, s => Assert.Same(s.shapeContainerMarker!.SceneObject, s.tileContainer!.SceneObject.Parent));
        // The reset also empties the history, so undo cannot bring back a move made before it.
        Assert.False(Board.History.CanUndo);
        _ = level;
    }
}
