/*
 * Plays the game through key presses and checks that the focus, the board, the record and the
 * reports end up as they should. Press is the base of it all: it sets the modifiers, presses a key
 * and steps a frame. TabOrder uses it to list where the ring goes, PlacePieceByKeys to carry one
 * piece to a cell, and PlayByKeys repeats that for a whole tray. The comparison test replays the
 * same pieces by pointer on a second host and expects equal results. The last tests cover
 * Backspace and a window resized during a hold.
 */
using System.Numerics;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The whole game from the keyboard: the focus ring over the buttons of the screens and popups, and levels of every
/// grid kind played with keys only, to the same record and completion as a play by the pointer.
/// </summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    private void Press(Key key, bool shift = false, bool control = false)
    {
        var host = scene.Host;
        // The modifiers are set before the key and cleared after the frame, so the frame that
        // handles the key sees them and the next press starts without them.
        host.Runtime.Input.SetKeyHeld(Key.Shift, shift);
        host.Runtime.Input.SetKeyHeld(Key.Control, control);
        host.PressKey(key);
        host.Step();
        host.Runtime.Input.SetKeyHeld(Key.Shift, false);
        host.Runtime.Input.SetKeyHeld(Key.Control, false);
    }

    private List<string> TabOrder(int presses, bool backwards = false)
    {
        var names = new List<string>();
        for (var i = 0; i < presses; i++)
        {
            Press(Key.Tab, shift: backwards);
            // A press that leaves nothing focused is listed as none, so it shows up in the
            // comparison instead of throwing.
            names.Add(scene.Parts.KeyFocus.Focused?.SceneObject.Name ?? "none");
        }

        return names;
    }

    [Fact]
    public void Tab_GoesOverTheHomeScreensButtonsInReadingOrder_BothWays_AndEnterPressesTheFocusedOne()
    {
        // The daily button takes presses once today's puzzle is made (on a worker thread).
        for (var frames = 0; DailyManager.Instance!.State != DailyManager.DailyState.Ready; frames++)
        {
            Assert.True(frames < 3000, "today's puzzle is never made");
            // The pause gives the worker thread time between frames; with 3000 frames allowed, the
            // wait lasts about three seconds or more before the test gives up.
            Thread.Sleep(1);
            scene.Host.Step();
        }

        scene.Host.Advance(0.5f);
        string[] order = ["settings_button", "free_coins_button", "play_button", "bundles_button", "daily_button", "create_button", "paste_code_button"];

        // Seven buttons and eight presses: the last one shows the ring wrapping round to
        // settings_button.
        Assert.Equal([.. order, order[0]], TabOrder(order.Length + 1));
        // Going back from settings_button wraps to paste_code_button first, and the fifth press
        // stops on play_button, where the Enter below needs the ring.
        Assert.Equal(["paste_code_button", "create_button", "daily_button", "bundles_button", "play_button"], TabOrder(5, backwards: true));

        // Enter presses the play button the ring is on: the next level opens.
        Press(Key.Enter);
        scene.Host.Advance(0.8f);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.NotNull(scene.Game.ActiveLevelData);
        // The Enter that opened the level must not also lift a piece on the new board.
        Assert.Null(Board.ActiveShapeObject);
    }

    [Fact]
    public void OnTheCompletePopup_TabGoesOverItsButtonOnly_AndEnterPlaysTheNextLevel()
    {
        var level = scene.Start("squares", 0);
        PlayByKeys(level);
        scene.Host.Advance(1.5f);
        Assert.Equal([scene.Parts.LevelComplete], scene.Parts.Popups.ActivePopups);

        // Two presses that give the same name show that the ring cannot leave the popup for the
        // buttons behind it.
        Assert.Equal(["next_level_button", "next_level_button"], TabOrder(2));
        Press(Key.Enter);
        scene.Host.Advance(1f);

        Assert.Empty(scene.Parts.Popups.ActivePopups);
        Assert.NotSame(level, scene.Game.ActiveLevelData);
        Assert.Null(Board.ActiveShapeObject);
        Assert.False(Board.IsKeyHeld);
    }

    [Fact]
    public void TheFocusRing_FollowsTheFocusedTrayPiece_AndHidesWhileItIsHeld()
    {
        scene.Start("squares", 1);
        Press(Key.Tab);
        Press(Key.Tab);
        var focused = Board.FocusedShape!;
        // The first Tab focuses the first tray piece, so two presses reach the entry at index 1.
        Assert.Same(Board.TrayOrder()[1], focused);
        var ring = Board.SceneObject.GetComponentsInChildren<Image>().Single(i => i.SceneObject.Name == "focus_ring").SceneObject;
        Assert.True(Vector2.Distance(ring.Rect.Position, focused.shapeContainerMarker!.Position) < 1f);

        Press(Key.Enter);
        Assert.True(Board.IsKeyHeld);
        Assert.False(ring.ActiveInHierarchy);
        // While a piece is held, Escape only ends the hold: nothing is recorded and the game
        // screen stays. With nothing held, the same key would leave the screen.
        Press(Key.Escape);
        Assert.False(Board.IsKeyHeld);
        Assert.Null(scene.Record[focused.shape.index]);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
    }

    // Tab to the piece, Enter to lift it, the arrows towards its place watching the held piece, Enter to drop.
    private void PlacePieceByKeys(int index, CellPos cell)
    {
        // Before the first Tab there may be no focused piece; null then counts as not there yet.
        // The limit of 20 keeps a piece that is out of reach from hanging the test.
        for (var tabs = 0; Board.FocusedShape?.shape.index != index; tabs++)
        {
            Assert.True(tabs < 20, $"Tab never reaches piece {index}");
            Press(Key.Tab);
        }

        Press(Key.Enter);
        Assert.True(Board.IsKeyHeld);
        // Asked for only after the lift, since the path starts from the held piece's present cell
        // and depends on the piece itself.
        var path = Board.KeyPathTo(Board.ActiveShapeObject!, Board.KeyHeldCell, cell)
            ?? throw new InvalidOperationException($"the arrows never bring piece {index} over {cell}");
        foreach ((var dx, var dy) in path)
        {
            Press(dx > 0 ? Key.Right : dx < 0 ? Key.Left : dy > 0 ? Key.Up : Key.Down);
            // On the way the piece may be over a spot that gives no target; the placement preview
            // must show exactly when there is one.
            Assert.Equal(Board.KeyHeldTarget is not null, Board.IsPlacementShown);
        }

        Assert.Equal(cell, Board.KeyHeldTarget);
        Press(Key.Enter);
        Assert.False(Board.IsKeyHeld);
    }

    private List<int> PlayByKeys(LevelData level)
    {
        // Taken before the first piece leaves the tray, so the order returned is the full starting
        // order.
        List<int> order = [.. Board.TrayOrder().Select(s => s.shape.index)];
        foreach (var index in order)
        {
            PlacePieceByKeys(index, level.Shapes[index].Anchor);
        }

        return order;
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void ALevelOfEachKind_PlayedWithKeysOnly_GivesTheRecordAndCompletionOfAMousePlay(string pack, int index)
    {
        var level = scene.Start(pack, index);
        var keyRecords = new List<List<CellPos?>>();
        List<int> order = [.. Board.TrayOrder().Select(s => s.shape.index)];
        foreach (var piece in order)
        {
            // Each snapshot is taken before its piece is placed, so the list shows the record with
            // no pieces down, then one, then two. The cells are copied so that a snapshot shares
            // none with the live record.
            keyRecords.Add([.. scene.Record.Select(c => c?.Copy())]);
            PlacePieceByKeys(piece, level.Shapes[piece].Anchor);
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
        scene.Host.Advance(1.5f);
        // Popup names and reports are copied out now, as they are compared after this host has
        // been disposed.
        List<string> keyPopups = [.. scene.Parts.Popups.ActivePopups.Select(p => p.SceneObject.Name)];
        List<(int Shape, CellPos? Cell)> keyReports = [.. scene.Reports];
        Assert.Empty(scene.Log.Errors);
        // The test class disposes the same host again when the test ends, so a second Dispose has
        // to be harmless.
        scene.Dispose();

        // The same pieces dragged by the pointer in the same order, in a fresh run.
        using var mouse = new MainSceneHost();
        var same = mouse.Start(pack, index);
        var mouseRecords = new List<List<CellPos?>>();
        // Dragging in the order the keys used lets the reports and snapshots be compared entry by
        // entry.
        foreach (var piece in order)
        {
            mouseRecords.Add([.. mouse.Record.Select(c => c?.Copy())]);
            mouse.DragToSolution(piece);
        }

        Assert.Equal(mouse.Reports, keyReports);
        Assert.Equal(mouseRecords, keyRecords);
        Assert.True(mouse.Game.IsLevelCompleted(same));
        mouse.Host.Advance(1.5f);
        Assert.Equal(mouse.Parts.Popups.ActivePopups.Select(p => p.SceneObject.Name), keyPopups);
    }

    [Fact]
    public void Backspace_LiftsTheLastPlacedPieceBack_ThroughTheSameReport()
    {
        var level = scene.Start("squares", 1);
        scene.DragToSolution(2);
        scene.DragToSolution(0);

        Press(Key.Backspace);
        // Piece 0 was placed last, so it comes back first and piece 2 second: the order follows
        // the placements, not the indexes.
        Assert.Equal((0, (CellPos?)null), scene.Reports[^1]);
        Assert.Null(scene.Record[0]);
        Press(Key.Backspace);
        Assert.Equal((2, (CellPos?)null), scene.Reports[^1]);
        Assert.All(scene.Record, Assert.Null);

        // Both pieces are back in the tray, so a third Backspace has nothing to lift and must add
        // no report.
        var reports = scene.Reports.Count;
        Press(Key.Backspace);
        Assert.Equal(reports, scene.Reports.Count);
        _ = level;
    }

    [Fact]
    public void AHeldPiece_StaysHeldWhereTheKeysHadIt_WhenTheWindowTurns()
    {
        var level = scene.Start("squares", 1);
        Press(Key.Tab);
        Press(Key.Enter);
        Press(Key.Right);
        // The target is null if the piece is over no valid place; that is kept too, and both
        // comparisons after the resize allow for it.
        var target = Board.KeyHeldTarget?.Copy();
        var held = Board.ActiveShapeObject!.shape.index;

        // A screen wider than it is tall moves the board to its side-by-side layout, and the hold
        // must survive that change.
        scene.Host.ScreenSize = new Vector2(1280f, 800f);
        scene.Host.RunFrames(3);

        Assert.True(Board.IsSideBySide);
        Assert.True(Board.IsKeyHeld);
        Assert.Equal(held, Board.ActiveShapeObject!.shape.index);
        Assert.Equal(target, Board.KeyHeldTarget);
        Assert.Equal(target is not null, Board.IsPlacementShown);
        _ = level;
    }
}
