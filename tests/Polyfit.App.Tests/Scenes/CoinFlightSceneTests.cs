/*
 * Compares the top bar's coin text with the wallet around a rewarded ad. The coins enter the
 * wallet at once, but the text must keep the old amount while the popup is open, and closing the
 * popup starts the flight that brings it up to date.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Economy;

namespace Polyfit.App.Tests.Scenes;

/// <summary>A rewarded ad's coins in the whole scene: held on the top bar's counter while the reward popup is open, flown as it closes.</summary>
public sealed class CoinFlightSceneTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private sealed class PaidAd : Component, IRewardedAdService
    {
        public int announced;

        public bool IsRewardedAdLoaded => false;

        public int RewardAmount => 40;

        public event Action? RewardedAdLoaded { add { } remove { } }

        public void ShowRewardedAd(Action onClosed, Action<double> onRewardGranted) { }

        public void RequestRewardedAd() { }

        /// <summary>
        /// Reads and clears the amount in one atomic step: the first call gets 40, the next gets 0.
        /// </summary>
        public int TakeAnnouncedReward() => Interlocked.Exchange(ref announced, 0);
    }

    [Fact]
    public void ARewardShowsOnTheCounter_OnlyOnceItsCoinsHaveFlownFromTheClosedPopup()
    {
        var parts = scene.Parts;
        scene.Host.Step();
        var before = parts.Currency.GetAmount("coins");
        new SceneObject("ads").AddComponent<PaidAd>().announced = 40;

        // The announcement is in place before the coins are given. A full second then passes, so
        // an early counter change would show.
        parts.Currency.Give("coins", 40);
        parts.Popups.Show(PopupIds.RewardAdGranted);
        scene.Host.Advance(1f);
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), parts.TopBarView.Coins.Text);

        parts.RewardGrantedView.Popup.OnOkClicked();
        scene.Host.Step();
        var flight = CoinFlight.Find()!;
        Assert.True(flight.IsFlying);

        // Covers the flight, the counter's roll and a 0.1 s margin.
        scene.Host.Advance(CoinFeel.TotalSeconds + CoinFeel.RollSeconds + 0.1f);
        Assert.False(flight.IsFlying);
        Assert.Equal((before + 40).ToString(System.Globalization.CultureInfo.InvariantCulture), parts.TopBarView.Coins.Text);
    }
}
