using System.Numerics;
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// Moves cut short by the window or the player: a resize while a piece is lifted, Back during a drag, and a
/// hint asked for after the level is complete.
/// </summary>
public sealed class InterruptedMoveTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    private int Coins => scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);

    private void AssertInTheTray(int index)
    {
        var shape = Board.ShapeObjects[index];
        Assert.False(shape.isOnGrid);
        Assert.Null(scene.Record[index]);
        Assert.Same(shape.shapeContainerMarker!.SceneObject, shape.tileContainer!.SceneObject.Parent);
        Assert.DoesNotContain(Board.GridTiles.SelectMany(r => r), t => t?.placedShape == shape);
    }

    [Fact]
    public void AResize_WhileAPlacedPieceIsLifted_KeepsItHeld_AndItsReleaseDropsIt()
    {
        var level = scene.Start("squares", 1);
        scene.DragToSolution(0);
        var reports = scene.Reports.Count;
        var finger = scene.PressAndMoveAnchor(scene.CellScreen(level.Shapes[0].Anchor), scene.SlotScreen(1));

        scene.Host.ScreenSize = new Vector2(800f, 960f);
        scene.Host.RunFrames(2);

        // Nothing is reported while it is held, and the record keeps it where it was until it is dropped.
        Assert.Equal(reports, scene.Reports.Count);
        Assert.Same(Board.ShapeObjects[0], Board.ActiveShapeObject);
        Assert.Equal(level.Shapes[0].Anchor, scene.Record[0]);

        // The finger lets go over the tray: the piece goes back there, reported once.
        scene.Release(finger);
        Assert.Equal((0, (CellPos?)null), scene.Reports[^1]);
        AssertInTheTray(0);
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
    }

    [Fact]
    public void Back_DuringADrag_OnlyCancelsTheDrag_AsADropOffTheBoard()
    {
        var level = scene.Start("squares", 1);
        scene.Parts.Screens.Show(ScreenIds.Game);
        var finger = scene.PressAndMoveAnchor(scene.SlotScreen(2), scene.CellScreen(level.Shapes[2].Anchor));
        Assert.NotNull(Board.ActiveShapeObject);

        scene.Host.PressKey(Key.Escape);
        scene.Host.Step();

        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.Equal((2, (CellPos?)null), scene.Reports[^1]);
        Assert.Null(Board.ActiveShapeObject);
        Assert.False(Board.IsPlacementShown);
        AssertInTheTray(2);

        // Releasing over the piece's place afterwards drops nothing there.
        var reports = scene.Reports.Count;
        scene.Release(finger);
        Assert.Equal(reports, scene.Reports.Count);
        AssertInTheTray(2);

        // With no drag going on, Back leaves the game screen as usual.
        scene.Host.PressKey(Key.Escape);
        scene.Host.Step();
        Assert.NotEqual(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
    }

    [Fact]
    public void AfterTheCompletePopupIsClosedWithBack_AHintTakesNoCoins_AndShowsNothing()
    {
        // Pieces 0 and 1 of this level have the same cells, so swapped they complete it too, off their own anchors.
        var level = scene.Start("hexagons", 0);
        scene.DragToCell(0, level.Shapes[1].Anchor);
        scene.DragToCell(1, level.Shapes[0].Anchor);
        for (var i = 2; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }

        Assert.True(scene.Game.IsLevelCompleted(level));
        scene.Host.RunFrames(30);
        Assert.NotEmpty(scene.Parts.Popups.ActivePopups);
        scene.Host.PressKey(Key.Escape);
        scene.Host.RunFrames(30);
        Assert.Empty(scene.Parts.Popups.ActivePopups);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        var coins = Coins;

        scene.Host.PressKey(Key.H);
        scene.Host.Step();

        Assert.Equal(coins, Coins);
        Assert.Empty(Board.HintShapeObjects);
        Assert.Empty(scene.Log.Errors);
    }
}
