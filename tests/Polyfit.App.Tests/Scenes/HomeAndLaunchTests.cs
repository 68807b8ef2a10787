/*
 * Checks how a level is chosen and opened from the home screen's play button and from an address
 * given at launch. The play tests complete levels or change the catalogue, then read the button's
 * caption or ask TryGetLevelToContinue for its choice. The address tests parse text of the form
 * pack:index, then launch with addresses that exist and that do not. Hosts are built inside the
 * tests, not in a field, because some pass the constructor their own catalogue or start level.
 */
using Polyfit.App.Scenes;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The home screen's play button and the start of a level named on the command line.</summary>
public sealed class HomeAndLaunchTests
{
    [Fact]
    public void PlayContinues_WithTheNextLevelOfTheFirstUnfinishedOpenPack()
    {
        using var scene = new MainSceneHost();
        Assert.Equal("Level 1 · Squares", scene.Parts.MainScreen.continueText!.Text);
        foreach (var level in scene.Pack("squares").LevelDatas)
        {
            scene.Game.SetLevelComplete(level);
        }

        // Completing this one level finishes triangles, so with squares done too the next pack
        // with something left is hexagons.
        scene.Game.SetLevelComplete(scene.Pack("triangles").LevelDatas[0]);
        // The levels were completed while the home screen was already up, so OnShowing is called
        // by hand before the caption is read again.
        scene.Parts.MainScreen.OnShowing();
        Assert.Equal("Level 1 · Hexagons", scene.Parts.MainScreen.continueText.Text);

        scene.Host.Click(scene.Parts.PlayButton.Rect.Position);
        scene.Host.Advance(0.6f);

        Assert.Same(scene.Pack("hexagons").LevelDatas[0], scene.Game.ActiveLevelData);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.Equal("Level 1", scene.Parts.TopBar.headerTextLevel!.Text);
    }

    [Fact]
    public void WithEveryOpenPackDonePlayStartsTheFirstLevelAgain_AndABoughtPackIsNotSkippedForFree()
    {
        using var scene = new MainSceneHost();
        // A pack costing 10 coins with a single level; once the loop below has completed the rest,
        // it is the one pack left unfinished.
        var locked = new PackInfo { packId = "shop", packName = "Shop", unlockType = PackUnlockType.Coins, unlockCoinsAmount = 10 };
        locked.levelFiles.Add(LevelTextResource.FromString("shop_0", "s,0,False,1,1,2"));
        scene.Game.bundleInfos.Add(new BundleInfo { bundleName = "more", packInfos = [locked] });
        foreach (var pack in scene.Game.BundleInfos.SelectMany(b => b.packInfos).Where(p => p != locked))
        {
            foreach (var level in pack.LevelDatas)
            {
                scene.Game.SetLevelComplete(level);
            }
        }

        Assert.True(MainScreen.TryGetLevelToContinue(scene.Game, out var chosen, out var first));
        // The shop pack still has a level to play but is locked, so the choice falls back to level
        // 0 of squares.
        Assert.Same(scene.Pack("squares"), chosen);
        Assert.Equal(0, first.LevelIndex);

        // Once paid for, the pack counts as open and is the only unfinished one, so the choice
        // moves to it.
        Assert.True(scene.Game.TryUnlockPackWithCoins(locked));
        Assert.True(MainScreen.TryGetLevelToContinue(scene.Game, out chosen, out _));
        Assert.Same(locked, chosen);
    }

    [Fact]
    public void AnEmptyCatalogueLeavesThePlayButton_WithNothingToStart()
    {
        using var scene = new MainSceneHost(g => g.bundleInfos = []);
        Assert.Equal("", scene.Parts.MainScreen.continueText!.Text);
        // Called directly with nothing to start: the press must log an error and stay on the home
        // screen, not throw.
        scene.Parts.MainScreen.OnPlayClicked();
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[MainScreen] OnPlayClicked", StringComparison.Ordinal));
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
    }

    [Theory]
    [InlineData("hexagons:1", "hexagons", 1)]
    [InlineData("sq-first:0", "sq-first", 0)]
    [InlineData("a:b:12", "", -1)]
    [InlineData("hexagons", "", -1)]
    [InlineData(":3", "", -1)]
    [InlineData("hexagons:", "", -1)]
    [InlineData("hexagons:-1", "", -1)]
    [InlineData("hexagons:+1", "", -1)]
    [InlineData("hexa gons:1", "", -1)]
    [InlineData("../x:1", "", -1)]
    public void LevelAddressesAreAPackId_AndAnIndexFromZero(string text, string pack, int index)
    {
        var ok = LevelAddress.TryParse(text, out var address, out var error);
        // An expected index of -1 marks text that must be refused, as indexes start at zero. The
        // row hexagons:-1 is therefore a parse failure, not an address holding -1.
        Assert.Equal(index >= 0, ok);
        if (ok)
        {
            Assert.Equal(new LevelAddress(pack, index), address);
        }
        else
        {
            Assert.NotEmpty(error);
        }
    }

    [Fact]
    public void ALevelNamedAtStartIsPlayedOnTheFirstFrame_WithHomeBehindIt()
    {
        using var scene = new MainSceneHost(startLevel: new LevelAddress("triangles", 0));
        // The test steps no frame itself, so the launch must be over by the time the constructor
        // returns.
        Assert.True(scene.Parts.Launcher!.Started);
        Assert.Same(scene.Pack("triangles").LevelDatas[0], scene.Game.ActiveLevelData);
        Assert.Same(scene.Game.ActiveLevelData, scene.Board.ActiveLevelData);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        // Home lies beneath the level on the back stack, so Back has somewhere to go.
        Assert.Equal([ScreenIds.Main], scene.Parts.Screens.BackStack);
    }

    [Theory]
    [InlineData("nopack", 0, "There is no pack nopack")]
    [InlineData("squares", 2, "Pack squares has levels 0 to 1, not 2")]
    public void ALevelNotInTheCatalogueIsReported_AndHomeStays(string pack, int index, string message)
    {
        using var scene = new MainSceneHost(startLevel: new LevelAddress(pack, index));
        Assert.True(scene.Parts.Launcher!.Failed);
        // A message starting with There gets its ending here, so the first row expects
        // "[LevelLauncher] There is no pack nopack in the catalogue"; the second row is used as it
        // stands.
        Assert.Contains("[LevelLauncher] " + message + (message.StartsWith("There", StringComparison.Ordinal) ? " in the catalogue" : ""), scene.Log.Errors);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
        Assert.Null(scene.Game.ActiveLevelData);
    }
}
