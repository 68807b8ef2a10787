using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The popup "purchase_pack": offers a locked pack for its price. Unlock closes it with the pack as its result;
/// any other way out (cancel, the back key) is a cancel.
/// </summary>
public sealed class PurchasePackPopup : Popup
{
    [Setting] public TextLabel? messageText;
    [Setting] public TextLabel? amountText;

    public static string MessageFormat => Texts.Get("purchase.message");

    private PackInfo? packInfo;

    /// <summary>The pack of the current showing.</summary>
    public PackInfo? PackInfo => packInfo;

    /// <summary><paramref name="inData"/> is [the current bundle, the chosen pack].</summary>
    protected override void OnShowing(object?[]? inData)
    {
        if (inData is not { Length: >= 2 } || inData[1] is not PackInfo pack)
        {
            Framework.Core.Logger.LogError(nameof(PurchasePackPopup), "OnShowing | Expected the bundle and the pack");
            packInfo = null;
            return;
        }

        var bundleName = inData[0] is BundleInfo bundle ? bundle.DisplayName() : string.Empty;
        packInfo = pack;
        if (messageText != null)
        {
            messageText.Text = Texts.Format("purchase.message", bundleName, pack.DisplayName());
        }

        if (amountText != null)
        {
            amountText.Text = "x " + pack.unlockCoinsAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Bound to the unlock button.</summary>
    public void Unlock()
    {
        if (packInfo == null)
        {
            Hide(true);
            return;
        }

        Hide(false, [packInfo]);
    }

    /// <summary>Bound to the cancel button.</summary>
    public void Cancel() => Hide(true);
}
