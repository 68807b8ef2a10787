using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Tests.Framework.Core;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// A placed piece held by the pointer is still where the record has it: the record changes when it is dropped, so
/// nothing that reads the record while the piece is held (a hint, a save) sees it gone.
/// </summary>
public sealed class LiftedPieceTests : IDisposable
{
    private readonly MainSceneHost scene = new(configureGame: g => g.hintCoinCost = 10);

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    // Every piece but the last in its place, then the first one lifted and held over the tray.
    private LevelData HoldASolvedPiece()
    {
        var level = scene.Start("squares", 1);
        for (var i = 0; i < level.Shapes.Count - 1; i++)
        {
            scene.DragToSolution(i);
        }

        scene.PressAndMoveAnchor(scene.CellScreen(level.Shapes[0].Anchor), scene.SlotScreen(level.Shapes.Count - 1));
        Assert.Same(Board.ShapeObjects[0], Board.ActiveShapeObject);
        Assert.False(Board.ShapeObjects[0].isOnGrid);
        return level;
    }

    [Fact]
    public void WhileASolvedPieceIsHeld_AHintIsNotChargedForIt()
    {
        var level = HoldASolvedPiece();
        var last = level.Shapes.Count - 1;

        var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);

        // Only the last piece is not in its place: H shows that one, then there is nothing left to show.
        for (var i = 0; i < 3; i++)
        {
            scene.Host.PressKey(Key.H);
            scene.Host.Step();
        }

        Assert.Equal([last], scene.Game.ActiveLevelSaveData!.hintsPlaced);
        Assert.Equal(coins - 10, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
        Assert.Equal(level.Shapes[0].Anchor, scene.Record[0]);
    }

    [Fact]
    public void ASaveTakenWhileAPieceIsHeld_KeepsItPlaced()
    {
        var level = HoldASolvedPiece();

        scene.Host.Pause();

        var saved = PlainSave.Read(Path.Combine(scene.DataPath, FileNames.Save));
        var anchor = level.Shapes[0].Anchor;
        Assert.Contains($"\"placed_cell_positions\":\"{anchor.x},{anchor.y},", saved, StringComparison.Ordinal);
    }
}
