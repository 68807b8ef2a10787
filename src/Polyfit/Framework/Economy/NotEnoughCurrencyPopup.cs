using Polyfit.Engine;
using Polyfit.Framework.Ui;
using Polyfit.Services;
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

    private CurrencyManager.Settings? currencySettings;
    private bool listening;

    /// <summary>The settings record the popup was last opened with.</summary>
    public CurrencyManager.Settings? CurrencySettings => currencySettings;

    protected override void OnShowing(object?[]? inData)
    {
        currencySettings = inData is { Length: > 0 } && inData[0] is CurrencyManager.Settings settings ? settings : null;
        if (currencySettings == null)
        {
            Logger.LogError(nameof(NotEnoughCurrencyPopup), "Shown without a currency settings record; no reward is offered");
        }

        if (currencySettings is { popupHasRewardAdButton: true })
        {
            rewardAdButton?.SetActive(AdControllerMax.Instance is { isRewardedAddLodded: true });
            Listen(true);
        }
        else
        {
            rewardAdButton?.SetActive(false);
            Listen(false);
        }
    }

    protected override void OnDestroy() => Listen(false);

    /// <summary>Bound to the reward button.</summary>
    public void OnRewardAdButtonClick()
    {
        var ads = AdControllerMax.Instance;
        if (ads is { isRewardedAddLodded: true })
        {
            ads.ShowRewardedAd(OnRewardAdClosed, OnRewardAdGranted);
            Hide(false);
            return;
        }

        rewardAdButton?.SetActive(false);
        Logger.LogError(nameof(NotEnoughCurrencyPopup), "The reward button was clicked but there is no ad loaded to show.");
    }

    private void Listen(bool on)
    {
        if (on == listening)
        {
            return;
        }

        listening = on;
        if (on)
        {
            AdsEventManager.e_rewarded_lodded += OnRewardedAdLoaded;
        }
        else
        {
            AdsEventManager.e_rewarded_lodded -= OnRewardedAdLoaded;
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
