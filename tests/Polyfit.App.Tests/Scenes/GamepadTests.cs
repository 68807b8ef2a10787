/*
 * Plays levels and moves between screens with scripted pad buttons. The constructor connects the
 * pad before a test body runs, and Tap turns a button into one frame down and one frame up.
 * PlacePieceByPad builds on Tap: it steps the ring to a piece, lifts it, follows the path the
 * board works out and drops it. One test solves a level of each kind this way, the other walks
 * from the home screen through play, undo, redo and settings and back out.
 */
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The game played with a gamepad alone, its buttons scripted as the window host reports a pad: the D-pad moves
/// the focus ring and a lifted piece, A lifts, drops and presses, the triggers step the ring over the tray, B goes
/// back, Start opens the settings, the shoulders undo and redo.
/// </summary>
public sealed class GamepadTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public GamepadTests() => scene.Host.Input.Pad.Connect("scripted pad");

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    // A press and release, a frame each.
    private void Tap(PadButton button)
    {
        scene.Host.Input.Pad.SetButton(button, true);
        scene.Host.Step();
        scene.Host.Input.Pad.SetButton(button, false);
        scene.Host.Step();
    }

    private void PlacePieceByPad(int index, CellPos cell)
    {
        // No focused piece gives null, which differs from any index, so the loop also runs from an
        // unfocused start. The limit of 20 turns an endless search into a failure that names the
        // piece.
        for (var steps = 0; Board.FocusedShape?.shape.index != index; steps++)
        {
            Assert.True(steps < 20, $"the trigger never brings the ring to piece {index}");
            Tap(PadButton.RightTrigger);
        }

        Tap(PadButton.A);
        Assert.True(Board.IsKeyHeld);
        // The path starts from the cell the lifted piece is over now; null means no series of
        // steps reaches the wanted cell.
        var path = Board.KeyPathTo(Board.ActiveShapeObject!, Board.KeyHeldCell, cell)
            ?? throw new InvalidOperationException($"the D-pad never brings piece {index} over {cell}");
        foreach ((var dx, var dy) in path)
        {
            // The sideways part is tested first, so a step of (1, 1) would go out as right alone,
            // while (0, -1) falls through to down.
            Tap(dx > 0 ? PadButton.DpadRight : dx < 0 ? PadButton.DpadLeft : dy > 0 ? PadButton.DpadUp : PadButton.DpadDown);
        }

        // Checked before the drop, so a path that ends elsewhere fails here and not as a misplaced
        // piece.
        Assert.Equal(cell, Board.KeyHeldTarget);
        Tap(PadButton.A);
        Assert.False(Board.IsKeyHeld);
    }

    [Theory]
    [MemberData(nameof(MainSceneHost.LevelKinds), MemberType = typeof(MainSceneHost))]
    public void ALevelOfEachKind_IsSolvedByThePadAlone(string pack, int index)
    {
        var level = scene.Start(pack, index);
        // The indices are copied before the first placement, so the loop does not depend on a tray
        // that empties as it runs.
        List<int> order = [.. Board.TrayOrder().Select(s => s.shape.index)];
        foreach (var piece in order)
        {
            PlacePieceByPad(piece, level.Shapes[piece].Anchor);
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
        scene.Host.Advance(1.5f);
        Assert.Same(scene.Parts.LevelComplete, scene.Parts.Popups.ActivePopups[^1]);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void FromHome_ThePadFindsPlay_UndoesAndRedoes_OpensTheSettings_AndGoesBack()
    {
        scene.Host.Advance(0.5f);
        for (var steps = 0; scene.Parts.KeyFocus.Focused != scene.Parts.PlayButton; steps++)
        {
            Assert.True(steps < 10, "the D-pad never brings the ring to Play");
            Tap(PadButton.DpadDown);
        }

        Tap(PadButton.A);
        scene.Host.Advance(0.8f);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        var level = scene.Game.ActiveLevelData!;

        var first = Board.TrayOrder().First().shape.index;
        PlacePieceByPad(first, level.Shapes[first].Anchor);
        Assert.Equal(level.Shapes[first].Anchor, scene.Record[first]);
        // Undo must empty the piece's entry in the record, and redo must bring back the same
        // anchor.
        Tap(PadButton.LeftShoulder);
        Assert.Null(scene.Record[first]);
        Tap(PadButton.RightShoulder);
        Assert.Equal(level.Shapes[first].Anchor, scene.Record[first]);

        Tap(PadButton.Start);
        scene.Host.Advance(0.6f);
        Assert.Same(scene.Parts.SettingsView.Popup, scene.Parts.Popups.ActivePopups[^1]);
        // B acts on the topmost thing: the first press closes the settings popup, the second, with
        // no popup left, leaves the game screen.
        Tap(PadButton.B);
        scene.Host.Advance(0.6f);
        Assert.Empty(scene.Parts.Popups.ActivePopups);
        Tap(PadButton.B);
        scene.Host.Advance(0.8f);
        Assert.NotEqual(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.Empty(scene.Log.Errors);
    }
}
