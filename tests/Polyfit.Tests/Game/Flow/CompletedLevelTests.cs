/*
 * Checks that the game refuses hints and ignores moves once a level is completed, and accepts them
 * again after StartLevel. Every test starts from CompletedFirstLevel, which solves the first level
 * and closes the completion screen, then counts completion events or coins.
 */
using Polyfit.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

/// <summary>A completed level is finished: nothing more is taken until the next level starts.</summary>
public sealed class CompletedLevelTests
{
    private static List<BundleInfo> OnePack() => [FlowScene.Bundle("b", FlowScene.Pack("first", 10))];

    private static FlowScene CompletedFirstLevel()
    {
        var scene = new FlowScene(OnePack, coins: 100);
        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        scene.PlaceAll();
        scene.CloseLevelComplete();
        Assert.True(scene.Game.IsActiveLevelCompleted);
        return scene;
    }

    private static int Completions(FlowScene scene) => scene.Received.Count(e => e == GameEventManager.ActiveLevelCompletedEventId);

    [Fact]
    public void AHint_IsRefused_AndCostsNothing()
    {
        using var scene = CompletedFirstLevel();
        // The balance is read after completion, so the comparison does not depend on what
        // finishing the level did to it.
        var coins = scene.Currency.GetAmount("coins");
        Assert.False(scene.Game.TryUseHint(out _));
        Assert.Equal(coins, scene.Currency.GetAmount("coins"));
    }

    [Fact]
    public void AResetThenASolve_DoesNotCompleteTheLevelAgain()
    {
        using var scene = CompletedFirstLevel();
        Assert.Equal(1, Completions(scene));

        scene.Game.ResetActiveLevel();
        // The reset leaves the finished placements as they were. Lifting a shape and putting it
        // back on its anchor would complete an open level, yet here the event count stays at 1.
        Assert.True(scene.Game.ActivePlacements!.IsComplete);
        var shape = scene.Game.ActiveLevelData!.Shapes[0];
        scene.Game.SetShapePlaced(shape, null);
        scene.Game.SetShapePlaced(shape, shape.Anchor);
        scene.Host.Step();

        Assert.Equal(1, Completions(scene));
        Assert.True(scene.Game.ActivePlacements.IsComplete);
    }

    [Fact]
    public void TheNextLevelStart_TakesMovesAgain()
    {
        using var scene = CompletedFirstLevel();
        // Restarting the same level is enough to clear the completed state, so solving it again
        // raises a second event.
        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        Assert.False(scene.Game.IsActiveLevelCompleted);
        scene.PlaceAll();
        scene.Host.Step();
        Assert.Equal(2, Completions(scene));
    }
}
