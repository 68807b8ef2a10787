using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Framework.Economy;

/// <summary>
/// The popup a failed spend opens. When its currency's settings allow it, it offers a rewarded ad: the reward
/// button shows exactly while a rewarded ad is loaded, and once that ad has paid the popup gives its own reward
/// and opens the reward popup with its title and message.
/// </summary>
public sealed class NotEnoughCurrencyPopup : Popup
{
    /// <summary>The reward button, shown and hidden by the popup.</summary>
    [Setting] public SceneObject? rewardAdButton;

    /// <summary>The reward button's label: <see cref="rewardAmountFormat"/> with everything the ad pays.</summary>
    [Setting] public TextLabel? rewardAmountText;

    /// <summary>"{0}" is the ad service's own reward plus this popup's, the two an ad watched from here pays.</summary>
    [Setting] public string rewardAmountFormat = "Watch ad  +{0}";

    private CurrencyManager.Settings? currencySettings;
    private IRewardedAdService? heard;

    /// <summary>The settings record the popup was last opened with.</summary>
    public CurrencyManager.Settings? CurrencySettings => currencySettings;

    protected override void OnShowing(object?[]? inData)
    {
        currencySettings = inData is { Length: > 0 } && inData[0] is CurrencyManager.Settings settings ? settings : null;
        if (currencySettings == null)
        {
            Logger.LogError(nameof(NotEnoughCurrencyPopup), "Shown without a currency settings record; no reward is offered");
        }

        var ads = RewardedAds.Find();
        if (currencySettings is { popupHasRewardAdButton: true })
        {
            rewardAdButton?.SetActive(ads is { IsRewardedAdLoaded: true });
            Listen(ads);
            if (rewardAmountText != null)
            {
                rewardAmountText.Text = string.Format(CultureInfo.InvariantCulture, rewardAmountFormat,
                    (long)(ads?.RewardAmount ?? 0) + currencySettings.rewardAmount);
            }
        }
        else
        {
            rewardAdButton?.SetActive(false);
            Listen(null);
        }
    }

    protected override void OnDestroy() => Listen(null);

    /// <summary>Bound to the reward button.</summary>
    public void OnRewardAdButtonClick()
    {
        var ads = RewardedAds.Find();
        if (ads is { IsRewardedAdLoaded: true })
        {
            ads.ShowRewardedAd(OnRewardAdClosed, OnRewardAdGranted);
            Hide(false);
            return;
        }

        rewardAdButton?.SetActive(false);
        Logger.LogError(nameof(NotEnoughCurrencyPopup), "The reward button was clicked but there is no ad loaded to show.");
    }

    private void Listen(IRewardedAdService? ads)
    {
        if (ReferenceEquals(ads, heard))
        {
            return;
        }

        if (heard != null)
        {
            heard.RewardedAdLoaded -= OnRewardedAdLoaded;
        }

        heard = ads;
        if (heard != null)
        {
            heard.RewardedAdLoaded += OnRewardedAdLoaded;
        }
    }

    private void OnRewardedAdLoaded()
    {
        if (IsLive(this))
        {
            rewardAdButton?.SetActive(true);
        }
    }

    private void OnRewardAdClosed()
    {
        if (IsLive(this))
        {
            rewardAdButton?.SetActive(false);
        }
    }

    // The amount the ad reports is not used: the popup pays what its settings say.
    private void OnRewardAdGranted(double rewardAmount)
    {
        _ = rewardAmount;
        var settings = currencySettings;
        if (settings == null)
        {
            return;
        }

        CurrencyManager.Instance?.Give(settings.rewardCurrencyId, settings.rewardAmount);
        PopupManager.Instance?.Show(settings.rewardAdGrantedPopupId, [settings.rewardAdGrantedPopupTitle, settings.rewardAdGrantedPopupMessage]);
    }
}
