/*
 * Brings up a popup, presses a key and checks which button answered by what changed in the game.
 * The scene and the steps to the popups come from the statically imported pack fixtures. One test
 * leaves the focus alone, so the key goes to the primary button; the other moves the focus with
 * Tab first.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using static Polyfit.App.Tests.Scenes.PackScreenFixtures;

namespace Polyfit.App.Tests.Scenes;

/// <summary>Enter and Space on a popup with nothing focused press its primary button.</summary>
public sealed class PopupKeysTests : IDisposable
{
    private readonly MainSceneHost scene = Scene();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData("unlock", Key.Enter)]
    [InlineData("next level", Key.Space)]
    [InlineData("reward", Key.Enter)]
    public void TheKeyPressesTheTopPopupsPrimaryButton(string popup, Key key)
    {
        // Taken before play starts, as the level that must be active once the popup's button has
        // been pressed.
        var levelTwo = scene.Pack("sq-free").LevelDatas[1];
        Popup shown;
        switch (popup)
        {
            case "unlock":
                // 500 coins cover the pack's price of 300, so the primary button can unlock it.
                scene.Parts.Currency.Give(GameManager.CoinsCurrencyId, 500);
                OpenBundles(scene);
                Tap(scene, Row(scene, "sq-300"));
                shown = scene.Parts.PurchasePopup;
                break;
            case "next level":
                OpenBundles(scene);
                Tap(scene, Row(scene, "sq-free"));
                Tap(scene, Cell(scene, 1));
                PlayToTheEnd(scene);
                shown = scene.Parts.LevelComplete;
                break;
            default:
                scene.Parts.Popups.Show(PopupIds.RewardAdGranted);
                scene.Host.Advance(0.6f);
                shown = scene.Parts.RewardGrantedView.Popup;
                break;
        }

        Assert.Equal(Popup.State.Shown, shown.CurrentState);
        scene.Host.PressKey(key);
        scene.Host.Step();

        // One step after the key the popup is already closing but not yet gone, hence Hidding. The
        // reward case has no further effect to check.
        Assert.Equal(Popup.State.Hidding, shown.CurrentState);
        switch (popup)
        {
            case "unlock":
                Assert.False(scene.Game.IsPackLocked(scene.Pack("sq-300")));
                Assert.Equal(ScreenIds.PackLevels, Screen(scene));
                break;
            case "next level":
                Assert.Same(levelTwo, scene.Game.ActiveLevelData);
                break;
        }
    }

    [Fact]
    public void AFocusedButton_TakesTheKeyBeforeThePrimaryOne()
    {
        OpenBundles(scene);
        Tap(scene, Row(scene, "sq-300"));
        scene.Host.PressKey(Key.Tab);
        scene.Host.Step();
        scene.Host.PressKey(Key.Tab);
        scene.Host.Step();

        scene.Host.PressKey(Key.Enter);
        scene.Host.Step();

        Assert.Empty(scene.Parts.Popups.ActivePopups);
        // A press of the primary button would either unlock the pack or bring up the popup about
        // missing coins; a locked pack and no popup show that the focused button took the key.
        Assert.True(scene.Game.IsPackLocked(scene.Pack("sq-300")));
        Assert.DoesNotContain(scene.Parts.Popups.popupInfos.Single(i => i.popupId == PopupIds.NotEnoughCoins).popup!, scene.Parts.Popups.ActivePopups);
    }
}
