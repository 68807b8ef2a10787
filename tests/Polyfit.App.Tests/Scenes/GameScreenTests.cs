/*
 * Exercises the reset and the hint through the on-screen buttons and the R and H keys, and checks
 * that the board, the record, the saved hints and the coins agree afterwards. Each test starts a
 * level, acts by click, key, drag or direct call, and steps a frame after a key so that it is
 * handled. The remaining tests cover a hint that cannot be paid for, keys pressed where they must
 * be ignored, and placed pieces that must survive leaving the level.
 */
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The game screen's reset and hint, by button and by key, and the top bar around the screens.</summary>
public sealed class GameScreenTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private GameArea Board => scene.Board;

    private int Coins => scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetSendsEveryPlacedPieceBack_AndKeepsTheHints(bool byKey)
    {
        scene.Start("squares", 1);
        scene.Game.freeHints = true;
        scene.Parts.GameScreen.OnHintClicked();
        // Single requires exactly one saved hint; its piece index is kept to compare with after
        // the reset.
        var hinted = scene.Game.ActiveLevelSaveData!.hintsPlaced.Single();
        scene.DragToSolution(0);
        scene.DragToSolution(2);

        if (byKey)
        {
            scene.Host.PressKey(Key.R);
            scene.Host.Step();
        }
        else
        {
            scene.Host.Click(scene.Parts.GameView.ResetButton.Rect.Position);
        }

        Assert.All(scene.Record, Assert.Null);
        Assert.All(Board.ShapeObjects, s => Assert.False(s.isOnGrid));
        // A placement is held in three places, the record, the piece's flag and the grid tiles,
        // and the reset must clear them all. A null entry in the grid passes as having no piece.
        Assert.All(Board.GridTiles.SelectMany(r => r), t => Assert.Null(t?.placedShape));
        var hint = Assert.Single(Board.HintShapeObjects);
        Assert.Equal(hinted, hint.shape.index);
        Assert.Equal([hinted], scene.Game.ActiveLevelSaveData.hintsPlaced);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHintCostsCoins_AndShowsTheOutlineOfAPieceNotYetInPlace(bool byKey)
    {
        scene.Start("squares", 1);
        var coins = Coins;
        if (byKey)
        {
            scene.Host.PressKey(Key.H);
            scene.Host.Step();
        }
        else
        {
            scene.Host.Click(scene.Parts.GameView.HintButton.Rect.Position);
        }

        var hint = Assert.Single(Board.HintShapeObjects);
        Assert.Equal(coins - scene.Game.hintCoinCost, Coins);
        Assert.Equal((coins - scene.Game.hintCoinCost).ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Parts.TopBarView.Coins.Text);
        Assert.Equal([hint.shape.index], scene.Game.ActiveLevelSaveData!.hintsPlaced);
    }

    [Fact]
    public void ARefusedHintChangesNothingOnTheBoard()
    {
        scene.Start("squares", 1);
        // A zero balance forces the refusal; the piece dropped next shows that a refusal leaves
        // earlier placements alone.
        Assert.True(scene.Parts.Currency.TrySpend(GameManager.CoinsCurrencyId, Coins));
        scene.DragToSolution(0);

        scene.Parts.GameScreen.OnHintClicked();
        scene.Host.Step();

        Assert.Empty(Board.HintShapeObjects);
        Assert.Empty(scene.Game.ActiveLevelSaveData!.hintsPlaced);
        Assert.True(Board.ShapeObjects[0].isOnGrid);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void TheKeysActOnlyOnTheGameScreen_WithNoPopupOpen()
    {
        // On the home screen there is no active level: R and H do nothing (and log nothing).
        scene.Host.PressKey(Key.H);
        scene.Host.Step();
        scene.Host.PressKey(Key.R);
        scene.Host.Step();
        Assert.Empty(scene.Log.Errors);

        var level = scene.Start("hexagons", 0);
        // Solving the level sets up the second case where the keys must do nothing: R would
        // otherwise send pieces back and H would cost coins.
        for (var i = 0; i < level.Shapes.Count; i++)
        {
            scene.DragToSolution(i);
        }

        // Read after the last piece lands, so coins given for the completion itself do not upset
        // the comparison.
        var coins = Coins;
        scene.Host.PressKey(Key.R);
        scene.Host.Step();
        scene.Host.PressKey(Key.H);
        scene.Host.Step();
        Assert.True(Board.AllShapesOnGrid);
        Assert.Empty(Board.HintShapeObjects);
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void TheBoardIsRebuilt_WithTheRecord_WhenALevelIsStartedAgain()
    {
        var level = scene.Start("triangles", 0);
        scene.DragToSolution(3);
        scene.Host.PressKey(Key.Escape);
        scene.Host.Advance(0.5f);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);

        scene.Start("triangles", 0);

        // Only piece 3 was placed before leaving, so the rebuilt board must hold it at its anchor
        // and no other piece.
        Assert.True(Board.ShapeObjects[3].isOnGrid);
        Assert.Equal(level.Shapes[3].Anchor, Board.ShapeObjects[3].gridCellPos);
        Assert.Equal(1, Board.ShapeObjects.Count(s => s.isOnGrid));
    }
}
