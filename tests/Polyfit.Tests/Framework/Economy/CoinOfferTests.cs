/*
 * Checks the rewarded-ad offer made when a coin spend fails. The tests share one path: the scene
 * is made ready with or without a loaded ad, a spend beyond the balance opens the popup, its
 * button is clicked, and the ad service is told how the ad ended. Results are read from the coin
 * balance, the active popups and the reward button. Whether the ad loads before or after the popup
 * opens matters, because the button must follow both cases. xUnit builds the class anew for each
 * test, so a balance or popup never carries over.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Tests.Services;
using static Polyfit.Tests.Services.AdScene;

namespace Polyfit.Tests.Framework.Economy;

public sealed class CoinOfferTests : IDisposable
{
    private readonly AdScene scene = new();

    public void Dispose() => scene.Dispose();

    private SceneObject RewardButton => scene.NotEnough.rewardAdButton!;

    /// <summary>
    /// Asks for one coin more than the starting balance, so it must be called while the balance is
    /// still StartingCoins. The refused spend is itself what opens the popup.
    /// </summary>
    private void OpenNotEnough() => Assert.False(scene.Currency.TrySpend("coins", StartingCoins + 1));

    [Fact]
    public void AFailedSpend_OpensThePopupWithTheSettings_AndSpendsNothing()
    {
        OpenNotEnough();

        Assert.Equal([scene.NotEnough], scene.Popups.ActivePopups);
        Assert.Same(scene.Settings, scene.NotEnough.CurrencySettings);
        Assert.Equal(StartingCoins, scene.Coins);
    }

    [Fact]
    public void WithoutALoadedAd_TheRewardButtonHides_AndAppearsWhenOneLoads()
    {
        scene.Ready();
        OpenNotEnough();
        Assert.False(RewardButton.ActiveSelf);

        scene.Service.RewardedLoads(AndroidRewarded);

        Assert.True(RewardButton.ActiveSelf);
    }

    [Fact]
    public void WithALoadedAd_TheRewardButtonShowsAtOnce()
    {
        scene.RewardedLoaded();

        OpenNotEnough();

        Assert.True(RewardButton.ActiveSelf);
    }

    [Fact]
    public void WhenTheSettingsOfferNoAd_TheButtonStaysHidden_EvenWhenOneLoads()
    {
        scene.Ready();
        // Switched off before the popup opens; the ad that loads afterwards must not bring the
        // button back.
        scene.Settings.popupHasRewardAdButton = false;
        OpenNotEnough();

        scene.Service.RewardedLoads(AndroidRewarded);

        Assert.False(RewardButton.ActiveSelf);
    }

    [Fact]
    public void AnAdWatchedFromThePopup_PaysBothRewards_AndOpensTheRewardPopup()
    {
        scene.RewardedLoaded();
        OpenNotEnough();

        scene.NotEnough.OnRewardAdButtonClick();
        // The popup is already on its way out before the ad reports a result, so the payment below
        // does not depend on it staying open.
        Assert.Equal(Popup.State.Hidding, scene.NotEnough.CurrentState);
        scene.Service.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Assert.Equal(StartingCoins + Reward + PopupReward, scene.Coins);
        Assert.Contains(scene.Granted, scene.Popups.ActivePopups);
        // The reward popup reports one sum for the controller's reward and the popup's own, not
        // the last payment alone.
        Assert.Equal(Reward + PopupReward, scene.Granted.Gained);
        Assert.Equal("+" + (Reward + PopupReward), scene.Granted.amountText!.Text);
        Assert.False(RewardButton.ActiveSelf);
    }

    [Fact]
    public void TheRewardButtonsLabel_ShowsBothRewardsTheAdPays()
    {
        // The label is put in place before the popup opens, because the text is read straight
        // after opening.
        scene.NotEnough.rewardAmountText = new SceneObject("label", RewardButton).AddComponent<TextLabel>();
        scene.RewardedLoaded();

        OpenNotEnough();

        Assert.Equal("Watch ad  +" + (Reward + PopupReward), scene.NotEnough.rewardAmountText.Text);
    }

    [Fact]
    public void AnAdClosedEarly_PaysNothing_AndHidesTheButton()
    {
        scene.RewardedLoaded();
        OpenNotEnough();

        scene.NotEnough.OnRewardAdButtonClick();
        scene.Service.RewardedPlays(AndroidRewarded, watchedToTheEnd: false);

        Assert.Equal(StartingCoins, scene.Coins);
        Assert.False(RewardButton.ActiveSelf);
        Assert.DoesNotContain(scene.Granted, scene.Popups.ActivePopups);
    }

    /// <summary>
    /// Guards against the popup's extra reward sticking to later ads: the first ad pays both
    /// rewards, the second, started from another button, must pay Reward alone.
    /// </summary>
    [Fact]
    public void ALaterAdFromTheFreeCoinsButton_PaysOnlyTheControllersReward()
    {
        scene.RewardedLoaded();
        OpenNotEnough();
        scene.NotEnough.OnRewardAdButtonClick();
        scene.Service.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);
        scene.Granted.Hide(false);
        // Gives the hidden reward popup a second of engine time to finish closing before it is
        // needed again.
        scene.Host.Host.Advance(1f);
        // Taken after the first payment, so the final check measures the second ad by itself.
        var before = scene.Coins;

        scene.Service.RewardedLoads(AndroidRewarded);
        new SceneObject("free_coins").AddComponent<RewardedAdButton>().ShowRewardedAd();
        scene.Service.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Assert.Equal(before + Reward, scene.Coins);
        Assert.Equal(Reward, scene.Granted.Gained);
    }

    [Fact]
    public void AClickWithoutALoadedAd_HidesTheButton_AndLogsIt()
    {
        scene.Ready();
        OpenNotEnough();
        // Opening without an ad has hidden the button; it is forced visible to stand for a click
        // that arrives when no ad is there to show.
        RewardButton.SetActive(true);

        scene.NotEnough.OnRewardAdButtonClick();

        Assert.False(RewardButton.ActiveSelf);
        Assert.Contains("[NotEnoughCurrencyPopup] The reward button was clicked but there is no ad loaded to show.", scene.Log.Errors);
        Assert.Equal(0, scene.Service.Count("ShowRewardedAd"));
        // The popup stays open, unlike after a click that does start an ad.
        Assert.Equal(Popup.State.Showing, scene.NotEnough.CurrentState);
    }

    [Fact]
    public void TheRewardPopup_ShowsTheTitleAndMessageItIsGiven_OrItsOwn()
    {
        // The arguments are positional: title first, then message.
        scene.Popups.Show(scene.Settings.rewardAdGrantedPopupId, ["Coins for you", "Thanks!"]);
        Assert.Equal(("Coins for you", "Thanks!"), (scene.Granted.titleText!.Text, scene.Granted.messageText!.Text));
        scene.Granted.Hide(false);
        scene.Host.Host.Advance(1f);

        // Shown without arguments after a showing with them, so texts left over from the first
        // showing would fail the check.
        scene.Popups.Show(scene.Settings.rewardAdGrantedPopupId);

        Assert.Equal((scene.Granted.defaultTitle, scene.Granted.defaultMessage), (scene.Granted.titleText.Text, scene.Granted.messageText.Text));
    }
}
