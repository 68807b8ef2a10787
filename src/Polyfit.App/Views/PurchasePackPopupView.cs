using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The popup "purchase_pack": a padlock, the offer, the price with a coin, and the unlock and cancel buttons.</summary>
public static class PurchasePackPopupView
{
    public sealed record View(PurchasePackPopup Popup, Button UnlockButton, Button CancelButton);

    public static View Build(SceneObject layer)
    {
        var popup = PopupRoot<PurchasePackPopup>(layer, PopupIds.PurchasePack);
        var root = popup.SceneObject;

        var panel = PopupCard(root, popup, new Vector2(860, 1010));

        Shape("lock_halo", panel, ShapeKind.Circle, Color.Hex("#EEF3FF"), new Vector2(0, 330), new Vector2(220));
        ViewParts.Padlock("lock", panel, new Vector2(0, 330), 130, Blue);

        Label("title", panel, Texts.Get("purchase.title"), 64, Ink, new Vector2(0, 170), new Vector2(780, 90), bold: true);
        // One sentence on one line ("Unlock pack … for:" then the price under it): a long name draws it smaller
        // rather than leaving its last word alone on a line of its own.
        var message = Label("message", panel, "", 42, Muted, new Vector2(0, 55), new Vector2(760, 120));
        message.ShrinkToFit = true;
        popup.messageText = message;

        var price = Node("price", panel, Centre, new Vector2(0, -90), new Vector2(360, 110));
        var pill = price.AddComponent<Image>();
        pill.Shape = ShapeKind.RoundedRectangle;
        pill.CornerRadius = 55;
        pill.Color = Color.Hex("#FFF4D6");
        pill.OutlineWidth = 4;
        pill.OutlineColor = GoldLight;
        pill.RaycastTarget = false;
        Coin("coin", price, new Vector2(-110, 0), 84);
        popup.amountText = Label("amount", price, "", 64, GoldDark, new Vector2(40, 3), new Vector2(240, 100), bold: true);

        var unlock = PillButton("unlock_button", panel, Texts.Get("purchase.unlock"), Green, Color.White, new Vector2(0, -250), new Vector2(600, 140),
            () => popup.Unlock(), out _, fontSize: 62);
        var cancel = PillButton("cancel_button", panel, Texts.Get("purchase.cancel"), Color.Hex("#E9EEF7"), Ink, new Vector2(0, -410), new Vector2(600, 100),
            () => popup.Cancel(), out _, fontSize: 46);
        popup.primaryButton = unlock;
        return new View(popup, unlock, cancel);
    }
}
