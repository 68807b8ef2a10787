using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Ui;

namespace Polyfit.Framework.Economy;

/// <summary>
/// Says that a rewarded ad paid: a title, a message and the coins gained. Opened with [title, message] it shows
/// those; opened without data it shows its own defaults. The amount line counts every coin the player gains
/// while it is open, starting with the reward the ad service paid just before, so a second reward paid for the same
/// ad (from the not-enough popup) adds to it.
/// </summary>
public sealed class RewardAdGrantedPopup : Popup
{
    [Setting] public TextLabel? titleText;
    [Setting] public TextLabel? messageText;
    [Setting] public TextLabel? amountText;
    [Setting] public string defaultTitle = "Free coins!";
    [Setting] public string defaultMessage = "Thanks for watching!";
    [Setting] public string currencyId = CurrencyIds.Coins;

    /// <summary>"+{0}" with the coins gained.</summary>
    [Setting] public string amountFormat = "+{0}";

    private int gained;
    private int amountBefore;
    private CurrencyManager? currency;

    /// <summary>Coins gained since the popup opened, as its amount line shows them.</summary>
    public int Gained => gained;

    protected override void OnDestroy() => Unwatch();

    protected override void OnShowing(object?[]? inData)
    {
        var title = defaultTitle;
        var message = defaultMessage;
        if (inData is { Length: >= 2 } && inData[0] is string t && inData[1] is string m)
        {
            title = t;
            message = m;
        }

        if (titleText != null)
        {
            titleText.Text = title;
        }

        if (messageText != null)
        {
            messageText.Text = message;
        }

        // The ad service pays its reward just before opening this popup.
        gained = RewardedAds.Find()?.TakeAnnouncedReward() ?? 0;
        Unwatch();
        currency = CurrencyManager.Exists() ? CurrencyManager.Instance : null;
        if (currency != null)
        {
            amountBefore = currency.GetAmount(currencyId);
            currency.OnCurrencyChanged += OnCurrencyChanged;
        }

        ShowAmount();

        // The counter keeps the old amount while this popup is open and the coins fly to it as the popup closes,
        // their sound as they land; with no reward announced yet or no counter to fly to, the sound plays now.
        var flight = gained > 0 ? CoinFlight.Find() : null;
        if ((flight == null || !flight.Hold(gained)) && SoundManager.Exists())
        {
            SoundManager.Instance!.Play(SoundIds.CoinsEarned);
        }
    }

    protected override void OnHiding(bool cancelled)
    {
        Unwatch();
        var from = (amountText ?? titleText)?.SceneObject.Rect ?? SceneObject.Rect;
        CoinFlight.Find()?.Fly(from.TransformPoint(from.Rect.Center));
        base.OnHiding(cancelled);
    }

    /// <summary>Bound to the popup's button.</summary>
    public void OnOkClicked() => Hide(false);

    private void OnCurrencyChanged(string id)
    {
        if (id != currencyId || currency == null)
        {
            return;
        }

        var now = currency.GetAmount(currencyId);
        if (now > amountBefore)
        {
            gained += now - amountBefore;
        }

        amountBefore = now;
        ShowAmount();
    }

    private void ShowAmount()
    {
        if (amountText != null)
        {
            amountText.Text = gained > 0 ? string.Format(CultureInfo.InvariantCulture, amountFormat, gained) : string.Empty;
        }
    }

    private void Unwatch()
    {
        if (currency != null && IsLive(currency))
        {
            currency.OnCurrencyChanged -= OnCurrencyChanged;
        }

        currency = null;
    }
}
