/*
 * Walks between the screens of the "Main" scene by taps, buttons and keys, and checks where each
 * step leads, what the top bar shows and what the back stack holds. Most tests run on a small
 * catalogue from PackScreenFixtures; the loader test and the new player's walk use the shipped
 * one. Two tests start the app with a level address and check its refusal or start. The walk
 * builds two scenes one after the other on the same data folder, so that the second has to find
 * what the first saved.
 */
using Polyfit.App.Scenes;
using Polyfit.App.Views;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using Polyfit.Testing;
using static Polyfit.App.Tests.Scenes.PackScreenFixtures;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The road between the screens of the "Main" scene: home, bundles, level list and game, the top bar along it,
/// a level named on the command line, and the whole road of a new player on the shipped catalogue.
/// </summary>
public sealed class PackRoadTests
{
    /// <summary>
    /// Tests on this catalogue depend on its contents: the order of the bundles, a coin pack among
    /// the triangles and packs of 30 levels.
    /// </summary>
    private const string Shipped = "assets/levels/catalogue.json";

    [Fact]
    public void TheTopBarFollowsTheRoadHomeBundlesLevelsGame_AndBack()
    {
        using var scene = Scene();
        var bar = scene.Parts.TopBar;
        var back = bar.backButton!;
        Assert.False(back.SceneObject.ActiveSelf);

        OpenBundles(scene);
        Assert.True(back.SceneObject.ActiveSelf);
        Assert.Equal(1f, back.Alpha, 0.01f);
        // Both header texts are empty outside a level; the level number appears on the game screen
        // and has to be cleared again on the way back.
        Assert.Equal("", bar.headerText!.Text);
        Assert.Equal("", bar.headerTextLevel!.Text);

        Tap(scene, Row(scene, "sq-free"));
        Tap(scene, Cell(scene, 1));
        Assert.Equal(ScreenIds.Game, Screen(scene));
        Assert.Equal("Level 1", bar.headerTextLevel.Text);

        scene.Click(scene.Parts.TopBarView.BackButton);
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
        Assert.Equal("", bar.headerTextLevel.Text);

        scene.Click(scene.Parts.TopBarView.BackButton);
        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        // Host.Click runs no settling time, unlike scene.Click with its 0.6 s, which would skip
        // the button's fade. The button must still be there 0.1 s later and be switched off by 0.4
        // s.
        scene.Host.Click(scene.Parts.TopBarView.BackButton.Rect.Position);
        Assert.Equal(ScreenIds.Main, Screen(scene));
        scene.Host.Advance(0.1f);
        Assert.True(back.SceneObject.ActiveSelf);
        scene.Host.Advance(0.3f);
        Assert.False(back.SceneObject.ActiveSelf);
        // Going back takes screens off the stack rather than adding to it, so nothing is left at
        // home.
        Assert.Empty(scene.Parts.Screens.BackStack);
    }

    [Fact]
    public void BackFromALevelChosenInTheListGoesToTheList_AndFromOneStartedByPlayGoesHome()
    {
        using var scene = Scene();
        OpenBundles(scene);
        Tap(scene, Row(scene, "sq-40"));
        Tap(scene, Cell(scene, 1));
        Assert.Equal(ScreenIds.Game, Screen(scene));
        // Escape acts as the back button here, and the list is on the stack because the level was
        // chosen there.
        scene.Host.PressKey(Key.Escape);
        scene.Host.Advance(0.6f);
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));

        // Returning home first drops the list from the road, so the same Escape after Play has
        // only home to go back to.
        scene.Parts.Screens.Home();
        scene.Host.Advance(0.6f);
        scene.Click(scene.Parts.PlayButton);
        Assert.Equal(ScreenIds.Game, Screen(scene));
        scene.Host.PressKey(Key.Escape);
        scene.Host.Advance(0.6f);
        Assert.Equal(ScreenIds.Main, Screen(scene));
    }

    [Fact]
    public void ThePopupsBackButton_AfterALevelStartedByPlayOpensThatPacksListOverTheBundles()
    {
        using var scene = Scene();
        var pack = scene.Pack("sq-free");
        // Indices 0 to 28 are completed, which leaves the pack's thirtieth level as the one Play
        // should start.
        for (var i = 0; i < 29; i++)
        {
            scene.Game.SetLevelComplete(pack.LevelDatas[i]);
        }

        // Home is already on screen, so its showing is repeated by hand to make it take in the
        // progress set above before Play is pressed.
        scene.Parts.MainScreen.OnShowing();
        scene.Click(scene.Parts.PlayButton);
        Assert.Same(pack.LevelDatas[29], scene.Game.ActiveLevelData);
        PlayToTheEnd(scene);

        // The pack's last level: the popup offers the way back instead of a next level.
        Assert.True(scene.Parts.LevelCompleteView.BackButton.SceneObject.ActiveInHierarchy);
        scene.Click(scene.Parts.LevelCompleteView.BackButton);
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));
        Assert.Same(pack, scene.Parts.LevelListScreen.CurrentPackInfo);
        Assert.Equal(LevelListItem.CellState.Completed, Cell(scene, 30).State);
        // The player never opened the bundles in this run; the popup's way back has to put them
        // under the list, or the top bar's back button would lead straight home.
        Assert.Equal([ScreenIds.Main, ScreenIds.Bundles], scene.Parts.Screens.BackStack);

        scene.Click(scene.Parts.TopBarView.BackButton);
        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        Assert.Equal("30 / 30", Row(scene, "sq-free").progressText!.Text);
    }

    [Fact]
    public void APackPlayedFromHomeBringsItsBundleUpOnTheBundleScreen()
    {
        using var scene = Scene();
        // With each pack of the first bundle finished, Play has to move on to the second bundle,
        // whose first pack is "tri-free".
        foreach (var done in scene.Game.BundleInfos[0].packInfos)
        {
            foreach (var level in done.LevelDatas)
            {
                scene.Game.SetLevelComplete(level);
            }
        }

        scene.Parts.MainScreen.OnShowing();
        scene.Click(scene.Parts.PlayButton);
        Assert.Equal("tri-free", scene.Game.ActivePackInfo!.packId);
        PlayToTheEnd(scene);
        // Called directly, so the test doesn't depend on which of its two buttons the popup is
        // showing.
        scene.Parts.LevelComplete.OnBackClicked();
        scene.Host.Advance(0.6f);
        scene.Click(scene.Parts.TopBarView.BackButton);

        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        // Nobody paged to the second bundle; the screen has to follow the pack just played, which
        // is in bundle index 1.
        Assert.Equal(1, scene.Parts.BundleScreen.CurrentBundleIndex);
        Assert.Equal("Triangles", scene.Parts.BundleView.Title.nameText!.Text);
    }

    [Fact]
    public void TheRoadWorksFromTheKeyboard()
    {
        using var scene = Scene();
        // Coins for the pack bought with Enter further down.
        scene.Parts.Currency.Give(GameManager.CoinsCurrencyId, 100);
        // The 0.6 s let a transition finish, so each key meets the screen it is meant for.
        void Press(Key key)
        {
            scene.Host.PressKey(key);
            scene.Host.Advance(0.6f);
        }

        Press(Key.B);
        Assert.Equal(ScreenIds.Bundles, Screen(scene));
        Press(Key.Right);
        Assert.Equal(1, scene.Parts.BundleScreen.CurrentBundleIndex);
        // The digit picks a row of the current bundle: the second one, "tri-100", is locked and so
        // brings up the purchase popup, which Enter then confirms.
        Press(Key.Digit2);
        Assert.True(IsShowing(scene, scene.Parts.PurchasePopup));
        Press(Key.Enter);
        Assert.False(scene.Game.IsPackLocked(scene.Pack("tri-100")));
        Assert.Equal(ScreenIds.PackLevels, Screen(scene));

        // With level 1 completed, Enter in the list has to start index 1 and not the first cell
        // again.
        scene.Game.SetLevelComplete(scene.Pack("tri-100").LevelDatas[0]);
        Press(Key.Enter);
        Assert.Equal(ScreenIds.Game, Screen(scene));
        Assert.Same(scene.Pack("tri-100").LevelDatas[1], scene.Game.ActiveLevelData);

        // Three steps back: game to list, list to bundles, bundles to home.
        Press(Key.Escape);
        Press(Key.Escape);
        Press(Key.Escape);
        Assert.Equal(ScreenIds.Main, Screen(scene));
        Press(Key.Enter);
        Assert.Equal(ScreenIds.Game, Screen(scene));
        // Enter at home works like Play: it takes the first unfinished level from the first bundle
        // on, not the triangle pack played last.
        Assert.Same(scene.Pack("sq-free").LevelDatas[0], scene.Game.ActiveLevelData);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelOfALockedPackNamedAtStartIsRefused_UnlessAllPacksAreUnlocked(bool unlockAll)
    {
        var address = new LevelAddress("sq-300", 0);
        // The launcher has done its work by the time the constructor returns, so its result can be
        // read without running more frames.
        using var scene = new MainSceneHost(g => g.unlockAllPacks = unlockAll, address, catalogue: ThreeBundles);
        Assert.Equal(unlockAll, scene.Parts.Launcher!.Started);
        Assert.Equal(!unlockAll, scene.Parts.Launcher.Failed);
        // A refusal asks the app to quit, while the scene itself stays on the home screen with no
        // level started.
        Assert.Equal(!unlockAll, scene.Host.Runtime.QuitRequested);
        if (unlockAll)
        {
            Assert.Equal(ScreenIds.Game, Screen(scene));
            return;
        }

        Assert.Equal(ScreenIds.Main, Screen(scene));
        Assert.Null(scene.Game.ActiveLevelData);
    }

    [Fact]
    public void TheRefusalNamesThePack_AndTheWayToOpenIt()
    {
        // Capturing starts before the scene is built, because the refusal is logged during
        // construction; the host is then disposed at once, as building it is all the test needs.
        using var log = new LogCapture();
        using (new MainSceneHost(startLevel: new LevelAddress("tri-100", 0), catalogue: ThreeBundles))
        {
        }

        Assert.Contains("[LevelLauncher] Pack tri-100 is locked: buy it in the game first, or set \"unlockAllPacks\" in game.json", log.Errors);
    }

    [Fact]
    public void TheCatalogueLoaderGivesEachBundleItsOwnRowTemplateShowingItsKind()
    {
        // The callback builds scene objects, so an engine has to be running although no scene is
        // loaded.
        using var engine = new TestHost();
        var asked = new List<string>();
        Assert.True(LevelCatalogue.TryLoad(RepoFiles.Require(Shipped), b =>
        {
            asked.Add(b.bundleName);
            return PackListItemView.Template(b);
        }, out var bundles, out _));

        // The callback is asked once for each bundle, in catalogue order.
        Assert.Equal(bundles.Select(b => b.bundleName), asked);
        // Distinct compares references, so two bundles sharing one template would bring the count
        // down.
        Assert.Equal(bundles.Count, bundles.Select(b => b.packListItemTemplate).Distinct().Count());
        Assert.Equal([BundleKind.Square, BundleKind.Triangle, BundleKind.HexagonPointy, BundleKind.HexagonFlat], bundles.Select(ViewParts.KindOf));
        foreach (var bundle in bundles)
        {
            var template = bundle.packListItemTemplate!;
            // Templates are kept switched off, which is why the lookups below pass true to include
            // inactive objects.
            Assert.False(template.ActiveSelf);
            Assert.NotNull(template.GetComponent<PackListItem>());
            // The board picture sits on a plate tinted with the bundle's colour; the picture itself comes from each pack.
            var plate = template.GetComponentsInChildren<Image>(true).Single(i => i.SceneObject.Name == "plate");
            // Four fifths of the way to white: a channel of 0.5 becomes 0.9.
            Assert.Equal(Color.Lerp(ViewParts.ColourOf(ViewParts.KindOf(bundle)), Color.White, 0.8f), plate.Color);
            Assert.Same(template.GetComponentsInChildren<BoardThumbnail>(true).Single(), template.GetComponent<PackListItem>()!.boardPicture);
        }

        // A missing file gives false instead of an exception, and the throwing callback shows that
        // no template is asked for before the catalogue has been read.
        Assert.False(LevelCatalogue.TryLoad(Path.Combine(Path.GetTempPath(), "no-such-catalogue.json"), b => throw new InvalidOperationException(), out _, out _));
    }

    /// <summary>
    /// A new player on the shipped catalogue, by taps where things are drawn: home → bundles → the triangles →
    /// the first pack → level 1 played → back → level 1 completed and 2 open → a coin pack bought → its first
    /// level played. A second start on the same data folder finds the bought pack open and the progress.
    /// </summary>
    [Fact]
    public void ANewPlayerWalksTheRoadBuysAPack_AndFindsItAll_AfterARestart()
    {
        // The folder is made here and not by a host, so that it outlives the first scene; the
        // finally removes it even when a check fails.
        var data = TestHost.NewDataPath();
        try
        {
            WalkTheRoad(data);
        }
        finally
        {
            TestHost.DeleteData(data);
        }
    }

    /// <summary>
    /// The first scene must be disposed before the second is built, since the restart is only real
    /// if everything comes from the data folder.
    /// </summary>
    private static void WalkTheRoad(string data)
    {
        // Pack ids are carried over rather than pack objects, because the second scene loads its
        // own.
        string firstName, boughtName;
        using (var scene = new MainSceneHost(dataPath: data, cataloguePath: Shipped))
        {
            OpenBundles(scene);
            scene.Click(scene.Parts.BundleView.Right);
            var triangles = scene.Parts.BundleScreen.CurrentBundle!;
            Assert.Equal(BundleKind.Triangle, ViewParts.KindOf(triangles));
            var first = triangles.packInfos[0];
            // Throws when the triangles hold no coin pack, so the shipped catalogue has to keep
            // one there.
            var bought = triangles.packInfos.First(p => p.unlockType == PackUnlockType.Coins);
            (firstName, boughtName) = (first.packId, bought.packId);

            Tap(scene, Row(scene, first.packId));
            Tap(scene, Cell(scene, 1));
            Assert.Same(first.LevelDatas[0], scene.Game.ActiveLevelData);
            PlayToTheEnd(scene);
            Assert.True(scene.Game.IsLevelCompleted(first.LevelDatas[0]));
            CloseAndGoBack(scene);
            Assert.Equal(ScreenIds.PackLevels, Screen(scene));
            Assert.Equal(LevelListItem.CellState.Completed, Cell(scene, 1).State);
            Assert.Equal(LevelListItem.CellState.Playable, Cell(scene, 2).State);
            // Only one level opens per completion, so the third is still locked.
            Assert.Equal(LevelListItem.CellState.Locked, Cell(scene, 3).State);

            scene.Click(scene.Parts.TopBarView.BackButton);
            var coins = scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId);
            // Ties the shipped prices to the shipped starting coins: a new player who has played
            // one level must be able to afford this pack.
            Assert.True(coins >= bought.unlockCoinsAmount);
            Tap(scene, Row(scene, bought.packId));
            scene.Click(scene.Parts.PurchaseView.UnlockButton);
            Assert.Equal(coins - bought.unlockCoinsAmount, scene.Parts.Currency.GetAmount(GameManager.CoinsCurrencyId));
            // Buying leads straight into the pack's list, without a second tap on its row.
            Assert.Equal(ScreenIds.PackLevels, Screen(scene));

            Tap(scene, Cell(scene, 1));
            PlayToTheEnd(scene);
            Assert.True(scene.Game.IsLevelCompleted(bought.LevelDatas[0]));
            Assert.Empty(scene.Log.Errors);
        }

        using (var again = new MainSceneHost(dataPath: data, cataloguePath: Shipped))
        {
            // Checked before any screen is opened, so the unlock has to come from the loaded save.
            Assert.False(again.Game.IsPackLocked(again.Pack(boughtName)));
            OpenBundles(again);
            again.Click(again.Parts.BundleView.Right);
            // One level was completed in each of the two packs, and both counts have to survive
            // the restart separately.
            Assert.Equal("1 / 30", Row(again, firstName).progressText!.Text);
            Assert.Equal("1 / 30", Row(again, boughtName).progressText!.Text);
            Assert.False(Row(again, boughtName).lockedContainer!.ActiveSelf);
        }
    }
}
