/*
 * Opens packs in the "Main" scene and checks the level list's cells: state, ring, stars, taps and
 * reuse between packs. Navigation and lookups come from the statically imported
 * PackScreenFixtures. Progress is made either by playing a level to its end or by
 * SetLevelComplete; when the latter is called with the list already open, Refresh follows before
 * the cells are read. Cells are looked up anew after each change, since they are pooled views
 * bound to a LevelData.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using static Polyfit.App.Tests.Scenes.PackScreenFixtures;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The level list screen in the app's "Main" scene: its cells, taps on them and the list shared by all packs.</summary>
public sealed class LevelListScreenTests
{
    /// <summary>
    /// Works from the home screen, where it goes through the bundles first, or with the pack's row
    /// already on screen. It asserts that the list opened, so a pack that asks for a purchase fails
    /// here.
    /// </summary>
    private static void OpenPack(MainSceneHost scene, string packId)
    {
        if (Screen(scene) == ScreenIds.Main)
        {
            OpenBundles(scene);
        }

        Tap(scene, Row(scene, packId));
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
    }

    private static LevelListItem.CellState[] States(MainSceneHost scene) => [.. Cells(scene).Select(c => c.State)];

    [Fact]
    public void AFreshPackHasItsFirstLevelPlayable_AndTheRestLocked()
    {
        using var scene = Scene();
        OpenPack(scene, "sq-free");

        Assert.Equal("First Steps", scene.Parts.LevelListView.PackName.Text);
        var cells = Cells(scene);
        Assert.Equal(30, cells.Count);
        // Locked cells carry their number too, only with the label switched off, so the texts can
        // be checked for all 30.
        Assert.Equal(Enumerable.Range(1, 30).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), cells.Select(c => c.levelNumberText!.Text));
        Assert.Equal(LevelListItem.CellState.Playable, cells[0].State);
        Assert.All(cells.Skip(1), c => Assert.Equal(LevelListItem.CellState.Locked, c.State));

        // Playable: the number only; locked: the lock instead of the number.
        Assert.True(cells[0].levelNumberText!.SceneObject.ActiveSelf);
        Assert.False(cells[0].lockedIcon!.SceneObject.ActiveSelf || cells[0].completeIcon!.SceneObject.ActiveSelf);
        Assert.False(cells[1].levelNumberText!.SceneObject.ActiveSelf);
        Assert.True(cells[1].lockedIcon!.SceneObject.ActiveSelf && cells[1].lockedBG!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AfterLevel1IsCompleted_AndThePlayerGoesBackItShowsCompleted_AndLevel2Opens()
    {
        using var scene = Scene();
        OpenPack(scene, "sq-free");
        Tap(scene, Cell(scene, 1));
        PlayToTheEnd(scene);
        CloseAndGoBack(scene);

        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
        // Completing one level opens exactly one more: the third cell stays locked.
        Assert.Equal([LevelListItem.CellState.Completed, LevelListItem.CellState.Playable, LevelListItem.CellState.Locked], States(scene)[..3]);
        var first = Cell(scene, 1);
        // Unlike a locked cell, a completed one keeps its number beside the check.
        Assert.True(first.completeIcon!.SceneObject.ActiveSelf && first.completeBG!.SceneObject.ActiveSelf && first.levelNumberText!.SceneObject.ActiveSelf);
        Assert.False(first.lockedIcon!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// LevelIndex counts from 0, so index 3 is returned as level 4. The result is an array so that
    /// a second ring would fail the comparison.
    /// </summary>
    private static int[] NextCells(MainSceneHost scene) =>
        [.. Cells(scene).Where(c => c.IsNext).Select(c => ((LevelData)c.Data!).LevelIndex + 1)];

    [Fact]
    public void OnlyTheNextLevelToPlayWearsTheRing_AndItMovesOnWithProgress()
    {
        using var scene = Scene();
        OpenPack(scene, "sq-free");
        Assert.Equal([1], NextCells(scene));
        Assert.True(Cell(scene, 1).nextMarker!.ActiveSelf);
        Assert.False(Cell(scene, 2).nextMarker!.ActiveSelf);

        Tap(scene, Cell(scene, 1));
        PlayToTheEnd(scene);
        CloseAndGoBack(scene);

        Assert.Equal([2], NextCells(scene));
        Assert.False(Cell(scene, 1).nextMarker!.ActiveSelf);
        Assert.True(Cell(scene, 2).nextMarker!.ActiveSelf);

        // The ring breathes: its size changes over time while the cell itself stays put.
        var marker = Cell(scene, 2).nextMarker!.Rect;
        // Eight samples 0.2 s apart cover 1.6 s. Sizes are rounded to three decimals so that float
        // noise doesn't count as a new size.
        var sizes = new HashSet<float>();
        for (var i = 0; i < 8; i++)
        {
            scene.Host.Advance(0.2f);
            sizes.Add(MathF.Round(marker.LocalScale.X, 3));
        }

        Assert.True(sizes.Count > 2, "the ring kept one size");
        // The ring never shrinks below its base size of 1 and grows by nextPulseScale at most; the
        // extra 0.001 covers the rounding above.
        Assert.All(sizes, s => Assert.InRange(s, 1f, 1f + Cell(scene, 2).nextPulseScale + 0.001f));
    }

    [Fact]
    public void WithEveryLevelOpen_TheRingIsOnTheFirstNotCompleted_AndEnterStartsIt()
    {
        using var scene = Scene(g => g.unlockAllLevels = true);
        var pack = scene.Pack("sq-free");
        // Completion reaches back: with index 2 complete, levels 1 and 2 count as completed too,
        // which is why the ring lands on 4 and not on 1.
        scene.Game.SetLevelComplete(pack.LevelDatas[2]);
        OpenPack(scene, "sq-free");

        Assert.Equal([4], NextCells(scene));
        // Enter has to pick the level with the ring, index 3 here, although every level is open.
        scene.Host.PressKey(Key.Enter);
        scene.Host.Advance(0.6f);
        Assert.Same(pack.LevelDatas[3], scene.Game.ActiveLevelData);
    }

    [Fact]
    public void CompletedCellsShowTheirBestStars_AndOthersNone()
    {
        // Free hints keep the coin balance out of the test, so it is about stars only.
        using var scene = Scene(g => g.freeHints = true);
        OpenPack(scene, "sq-free");
        Tap(scene, Cell(scene, 1));
        PlayToTheEnd(scene);
        CloseAndGoBack(scene);

        // Level 2 with two hints (one star), then again without (the best, three, is kept); level 3 with one hint.
        foreach (var hints in new[] { 2, 0 })
        {
            Tap(scene, Cell(scene, 2));
            for (var i = 0; i < hints; i++)
            {
                // Asserted because a refused hint would go unnoticed and leave the level with more
                // stars than the test expects.
                Assert.True(scene.Game.TryUseHint(out _));
            }

            PlayToTheEnd(scene);
            CloseAndGoBack(scene);
            // The first pass, with two hints, leaves one star; the second, without hints, raises
            // it to three.
            Assert.Equal(hints == 2 ? 1 : 3, Cell(scene, 2).Stars);
        }

        Tap(scene, Cell(scene, 3));
        Assert.True(scene.Game.TryUseHint(out _));
        PlayToTheEnd(scene);
        CloseAndGoBack(scene);

        // In order: no hints, best of two plays, one hint, and two levels not yet played.
        Assert.Equal([3, 3, 2, 0, 0], Cells(scene).Take(5).Select(c => c.Stars));
        Assert.Equal(StarsLabel.TextFor(2, Cell(scene, 3).starsEmptyColor), Cell(scene, 3).starsText!.Text);
        Assert.True(Cell(scene, 1).starsText!.SceneObject.ActiveSelf);
        Assert.False(Cell(scene, 4).starsText!.SceneObject.ActiveSelf);

        // A level completed without a rating (before stars were counted) shows the check alone.
        scene.Game.SetLevelComplete(scene.Pack("sq-free").LevelDatas[4]);
        // The completion was set behind the open list, so the cells have to be bound again before
        // they are read.
        scene.Parts.LevelListScreen.LevelListHandler!.Refresh();
        Assert.Equal(LevelListItem.CellState.Completed, Cell(scene, 5).State);
        Assert.Equal(0, Cell(scene, 5).Stars);
        Assert.False(Cell(scene, 5).starsText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATapOnALockedCellDoesNothing_AndOnACompletedOnePlaysItAgain()
    {
        using var scene = Scene();
        OpenPack(scene, "sq-free");
        // Level 3 is locked in a fresh pack; neither the screen nor the active level may change.
        Tap(scene, Cell(scene, 3));
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
        Assert.Null(scene.Game.ActiveLevelData);

        scene.Game.SetLevelComplete(scene.Pack("sq-free").LevelDatas[0]);
        scene.Parts.LevelListScreen.LevelListHandler!.Refresh();
        Tap(scene, Cell(scene, 1));
        Assert.Equal(ScreenIds.Game, Screen(scene));
        Assert.Same(scene.Pack("sq-free").LevelDatas[0], scene.Game.ActiveLevelData);
        Assert.Equal("Level 1", scene.Parts.TopBar.headerTextLevel!.Text);
    }

    [Fact]
    public void ASecondPackReusesTheSameList_WithItsOwnLevels_AndName()
    {
        using var scene = Scene();
        OpenPack(scene, "sq-free");
        // The handler and its pool size are noted before leaving, to show later that the second
        // pack got the same list and not a new one.
        var handler = scene.Parts.LevelListScreen.LevelListHandler!;
        var views = handler.ListItemPool.PoolObjects.Count;
        scene.Click(scene.Parts.TopBarView.BackButton);
        OpenPack(scene, "sq-40");

        Assert.Same(handler, scene.Parts.LevelListScreen.LevelListHandler);
        Assert.Equal("Long Road", scene.Parts.LevelListView.PackName.Text);
        // The handler holds all 40 levels, while Cells gives the views bound to them.
        Assert.Equal(40, handler.DataObjects.Count);
        Assert.All(handler.DataObjects, l => Assert.Equal("sq-40", l.PackId));
        // A recycled view that was not bound again would still carry a level of "sq-free".
        Assert.All(Cells(scene), c => Assert.Equal("sq-40", ((LevelData)c.Data!).PackId));
        Assert.True(handler.ListItemPool.PoolObjects.Count >= views);

        // Scrolled to its end, the list binds the last levels.
        scene.Host.Drag(scene.Parts.LevelListView.Scroll.Rect.Position, scene.Parts.LevelListView.Scroll.Rect.Position + new System.Numerics.Vector2(0, 900), steps: 12);
        // Lets the scrolling come to rest before the cells are read; index 39 is level 40, the
        // last one.
        scene.Host.Advance(2f);
        Assert.Contains(Cells(scene), c => ((LevelData)c.Data!).LevelIndex == 39);
    }

    [Fact]
    public void WithEveryLevelUnlockedEachCellNotCompletedIsPlayable()
    {
        using var scene = Scene(g => g.unlockAllLevels = true);
        // Completing index 4 marks the first five cells completed. From the sixth on they would be
        // locked, but for unlockAllLevels.
        scene.Game.SetLevelComplete(scene.Pack("sq-free").LevelDatas[4]);
        OpenPack(scene, "sq-free");
        Assert.All(States(scene)[..5], s => Assert.Equal(LevelListItem.CellState.Completed, s));
        Assert.All(States(scene)[5..], s => Assert.Equal(LevelListItem.CellState.Playable, s));
    }

    [Fact]
    public void WithEveryPackUnlockedNoRowShowsAPrice_AndACoinPackOpensForFree()
    {
        using var scene = Scene(g => g.unlockAllPacks = true);
        OpenBundles(scene);
        Assert.All(Rows(scene), r => Assert.False(r.lockedContainer!.ActiveSelf));
        var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
        OpenPack(scene, "sq-300");
        // The setting opens the pack without recording a purchase, so the list of unlocked packs
        // stays empty and the balance is untouched.
        Assert.Empty(scene.Game.UnlockedPacks);
        Assert.Equal(coins, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
    }
}
