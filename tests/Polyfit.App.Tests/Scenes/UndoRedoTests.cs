/*
 * Runs short scripts of moves, undos and redos on the game screen and compares the progress record
 * with the board after every step. Apply turns each token into real pointer drags or key presses,
 * AssertRecordIsTheBoard checks that the views of the board agree, and the theory finally compares
 * the record with the cells its expected string describes. OtherCellFor picks the target of a move
 * and leaves it in the moved dictionary, from which the expected end state is later built. Two
 * further tests cover a completed level and a change of level, where nothing may be undone.
 */
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// Undo and redo of moves on the game screen by their keys, against the progress record: after every step the
/// record is what the board shows, and the end state is the one the sequence asks for.
/// </summary>
public sealed class UndoRedoTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    private void Press(Key key, bool shift = false, bool control = false)
    {
        // The modifiers are held before the key goes down and released only after the step, so the
        // frame that handles the key sees them. Releasing them also keeps Ctrl from leaking into
        // the next press, where a plain R or Backspace is meant.
        scene.Host.Runtime.Input.SetKeyHeld(Key.Shift, shift);
        scene.Host.Runtime.Input.SetKeyHeld(Key.Control, control);
        scene.Host.PressKey(key);
        scene.Host.Step();
        scene.Host.Runtime.Input.SetKeyHeld(Key.Shift, false);
        scene.Host.Runtime.Input.SetKeyHeld(Key.Control, false);
    }

    // Another cell where piece i fits with the rest of the board as it is.
    private CellPos OtherCellFor(int index)
    {
        var level = Board.ActiveLevelData!;
        // A board rebuilt from the record without the piece in question, so the cells it covers
        // now count as free when a new place is sought.
        var rest = new Placements(level);
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            if (i != index && scene.Record[i] is { } cell)
            {
                Assert.True(rest.TryPlace(i, cell));
            }
        }

        // A piece still in the tray has no record, so its solution anchor is ruled out instead.
        var here = scene.Record[index] ?? level.Shapes[index].Anchor;
        // Cells are tried row by row, and null tiles are skipped. First throws when the piece fits
        // nowhere else, so a script may move a piece only where a second place exists.
        return Board.GridTiles.SelectMany(r => r).Select(t => t?.cellPos)
            .First(c => c is not null && !c.Equals(here) && rest.CanPlace(index, c))!;
    }

    /// <summary>
    /// Written by the m steps and read when an expected token ends in m. The test object is new for
    /// each case, so no target carries over.
    /// </summary>
    private readonly Dictionary<int, CellPos> moved = [];

    // p0 place piece 0 on its solution by the pointer, m0 move it elsewhere on the board by the pointer, t0 drag it
    // back to the tray, b Backspace, u Ctrl+Z, y Ctrl+Y, Z Ctrl+Shift+Z, r R (reset).
    private void Apply(string step)
    {
        switch (step[0])
        {
            case 'p':
                // The digit is a single character: '2' - '0' is 2, so scripts can name only pieces
                // 0 to 9.
                scene.DragToSolution(step[1] - '0');
                break;
            case 'm':
                var index = step[1] - '0';
                // The target is worked out before the drag, while the record still holds the old
                // cell. The piece must already be on the board, since the drag starts from its
                // recorded cell.
                var to = OtherCellFor(index);
                moved[index] = to;
                var from = scene.Record[index]!;
                scene.Release(scene.PressAndMoveAnchor(scene.CellScreen(from), scene.CellScreen(to)));
                break;
            case 't':
                var lifted = step[1] - '0';
                scene.Release(scene.PressAndMoveAnchor(scene.CellScreen(scene.Record[lifted]!), scene.SlotScreen(lifted)));
                break;
            case 'b':
                Press(Key.Backspace);
                break;
            case 'u':
                Press(Key.Z, control: true);
                break;
            case 'y':
                Press(Key.Y, control: true);
                break;
            case 'Z':
                Press(Key.Z, shift: true, control: true);
                break;
            case 'r':
                Press(Key.R);
                break;
            default:
                throw new ArgumentException("unknown step " + step);
        }
    }

    private void AssertRecordIsTheBoard()
    {
        // For each piece the saved record, the placement model, the shape's own flag and the
        // parent of its tiles must tell the same story; an undo that updates only some of them
        // fails here.
        for (var i = 0; i < Board.ShapeObjects.Count; i++)
        {
            var shape = Board.ShapeObjects[i];
            Assert.Equal(scene.Record[i], Board.Placements!.AnchorOf(i));
            Assert.Equal(scene.Record[i] is not null, shape.isOnGrid);
            Assert.Equal(shape.isOnGrid ? Board.PlacedShapesContainer!.SceneObject : shape.shapeContainerMarker!.SceneObject, shape.tileContainer!.SceneObject.Parent);
        }
    }

    /// <summary>
    /// Backspace is a move of its own, so in "p0 p2 b u" the undo brings piece 2 back. A new move
    /// drops what could be redone: in "p0 p1 u p2 y" the redo finds nothing and piece 1 stays off.
    /// A reset ends the history, so undo after r restores nothing.
    /// </summary>
    [Theory]
    [InlineData("p0 p1 u", "0")]
    [InlineData("p0 p1 u u", "")]
    [InlineData("p0 p1 u u y y", "0 1")]
    [InlineData("p0 p1 u u Z", "0")]
    [InlineData("p0 m0 u", "0")]
    [InlineData("p0 m0 u y", "0m")]
    [InlineData("p0 t0 u", "0")]
    [InlineData("p0 p2 b", "0")]
    [InlineData("p0 p2 b u", "0 2")]
    [InlineData("p0 p2 b b u u", "0 2")]
    [InlineData("p0 p1 u p2 y", "0 2")]
    [InlineData("p0 p1 r u y", "")]
    [InlineData("p0 p1 r p2 u u", "")]
    [InlineData("u y", "")]
    [InlineData("p0 u u u y y y", "0")]
    public void ASequenceOfMoves_UndoneAndRedone_LeavesTheRecordWhatTheBoardShows(string steps, string expected)
    {
        var level = scene.Start("squares", 1);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var reports = scene.Reports.Count;
            Apply(step);
            AssertRecordIsTheBoard();
            // A key with nothing to undo, redo or take back adds no report and is passed over
            // here, as in "u y". When it does act, the last report must match the record,
            // including a null cell for a piece sent to the tray.
            if (step[0] is 'u' or 'y' or 'Z' or 'b' && scene.Reports.Count > reports)
            {
                // A key's move is one report, like the pointer's drop.
                Assert.Equal(reports + 1, scene.Reports.Count);
                (var shape, var cell) = scene.Reports[^1];
                Assert.Equal(cell, scene.Record[shape]);
            }
        }

        // Entries start as null, meaning in the tray. The token "0" sets piece 0 to its solution
        // anchor, and "0m" to the cell its m step chose.
        var want = new CellPos?[level.Shapes.Count];
        foreach (var token in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var index = token[0] - '0';
            want[index] = token.EndsWith('m') ? moved[index] : level.Shapes[index].Anchor;
        }

        Assert.Equal(want, scene.Record);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void ACompletedLevel_TakesNoUndo()
    {
        var level = scene.Start("squares", 1);
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
        scene.Host.Advance(1.5f);
        Press(Key.Escape);
        scene.Host.Advance(1f);
        // Counted after the wait and Escape, so only the two undo keys that follow could raise it.
        var reports = scene.Reports.Count;

        Press(Key.Z, control: true);
        Press(Key.Backspace);

        Assert.Equal(reports, scene.Reports.Count);
        Assert.All(Board.ShapeObjects, s => Assert.True(s.isOnGrid));
        Assert.True(scene.Game.IsLevelCompleted(level));
    }

    [Fact]
    public void TheHistory_IsTheLevels_AndEndsWithIt()
    {
        scene.Start("squares", 1);
        scene.DragToSolution(0);
        Assert.True(Board.History.CanUndo);

        // Starting another level must drop the first one's history; otherwise Ctrl+Z would act on
        // pieces of a board no longer shown.
        scene.Start("squares", 0);
        Assert.False(Board.History.CanUndo);
        Press(Key.Z, control: true);
        Assert.All(scene.Record, Assert.Null);
    }
}
