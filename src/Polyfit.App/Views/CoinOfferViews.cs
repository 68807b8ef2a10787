using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The coin offers: the popup "not_enough_coins" with its reward button, the popup "reward_ad_granted", and the
/// home screen's small "free coins" button.
/// </summary>
public static class CoinOfferViews
{
    public sealed record NotEnoughView(NotEnoughCurrencyPopup Popup, Button RewardButton, Button CloseButton);

    public sealed record RewardGrantedView(RewardAdGrantedPopup Popup, Button OkButton);

    /// <summary>The not-enough popup; <paramref name="rewardAmount"/> is what its rewarded ad pays.</summary>
    public static NotEnoughView NotEnough(SceneObject layer, int rewardAmount)
    {
        var root = Stretched("popup_not_enough_coins", layer);
        var popup = root.AddComponent<NotEnoughCurrencyPopup>();
        var panel = PopupFrame(root, popup, new Vector2(860, 980));

        Shape("coin_halo", panel, ShapeKind.Circle, Color.Hex("#FFF4D6"), new Vector2(0, 300), new Vector2(230));
        Coin("coin", panel, new Vector2(0, 300), 150);
        Label("title", panel, Texts.Get("not_enough.title"), 64, Ink, new Vector2(0, 140), new Vector2(780, 90), bold: true);
        var message = Label("message", panel, Texts.Get("not_enough.message"), 42, Muted,
            new Vector2(0, 20), new Vector2(740, 150));
        message.Wrap = true;

        var reward = PillButton("reward_ad_button", panel, "", Green, Color.White, new Vector2(0, -160), new Vector2(640, 150),
            () => popup.OnRewardAdButtonClick(), out var rewardLabel, fontSize: 50);
        // The popup writes the amount when it opens: the ad service's reward and its own.
        popup.rewardAmountText = rewardLabel;
        popup.rewardAmountFormat = Texts.Get("not_enough.watch_ad");
        rewardLabel.Text = Texts.Format("not_enough.watch_ad", rewardAmount);
        Inset(rewardLabel, 61, 320 - 187); // left of the coin
        Coin("coin", reward.SceneObject, new Vector2(228, 2), 66);
        popup.rewardAdButton = reward.SceneObject;
        popup.primaryButton = reward;

        var close = PillButton("close_button", panel, Texts.Get("not_enough.not_now"), Color.Hex("#E9EEF7"), Ink, new Vector2(0, -330), new Vector2(640, 110),
            () => popup.Hide(true), out _, fontSize: 46);

        // With no rewarded ad to offer (ads off, none loaded) "Not now" takes the ad button's place.
        var compact = panel.AddComponent<CollapseWhenHidden>();
        compact.watched = reward.SceneObject;
        compact.height = 170f;
        compact.card = panel.Find("card")?.Rect;
        compact.below = [close.SceneObject.Rect];
        return new NotEnoughView(popup, reward, close);
    }

    public static RewardGrantedView RewardGranted(SceneObject layer)
    {
        var root = Stretched("popup_reward_ad_granted", layer);
        var popup = root.AddComponent<RewardAdGrantedPopup>();
        var panel = PopupFrame(root, popup, new Vector2(860, 900));

        Shape("glow", panel, ShapeKind.Circle, GoldLight.WithAlpha(0.55f), new Vector2(0, 275), new Vector2(280));
        Coin("coin", panel, new Vector2(0, 275), 160);
        popup.defaultTitle = Texts.Get("reward_granted.title");
        popup.defaultMessage = Texts.Get("reward_granted.message");
        popup.titleText = Label("title", panel, popup.defaultTitle, 64, Ink, new Vector2(0, 70), new Vector2(780, 90), bold: true);
        popup.amountText = Label("amount", panel, "", 96, GoldDark, new Vector2(0, -30), new Vector2(600, 120), bold: true);
        var message = Label("message", panel, popup.defaultMessage, 42, Muted, new Vector2(0, -140), new Vector2(740, 110));
        message.Wrap = true;
        popup.messageText = message;
        var ok = PillButton("ok_button", panel, Texts.Get("reward_granted.ok"), Green, Color.White, new Vector2(0, -300), new Vector2(560, 140),
            () => popup.OnOkClicked(), out _, fontSize: 58);
        popup.primaryButton = ok;
        return new RewardGrantedView(popup, ok);
    }

    /// <summary>The home screen's "free coins" button, under the coin counter; its visibility is the game manager's.</summary>
    public static Button FreeCoinsButton(SceneObject screenRoot)
    {
        // Wide enough that the coin sits clear of the label.
        var button = PillButton("free_coins_button", screenRoot, Texts.Get("home.free_coins"), Gold, Ink, new Vector2(-190, -TopBarView.Height - 44),
            new Vector2(320, 92), static () => { }, out var label, fontSize: 34, anchor: new Vector2(1f, 1f));
        Inset(label, 160 - 80, 23); // right of the coin
        Coin("coin", button.SceneObject, new Vector2(-116, 2), 56);
        var offer = button.SceneObject.AddComponent<RewardedAdButton>();
        button.onClick.AddListener(offer.ShowRewardedAd);
        return button;
    }

    // The popups' shared frame: a dim backdrop and a card that zooms in, fitted inside the canvas.
    private static SceneObject PopupFrame(SceneObject root, Popup popup, Vector2 size)
    {
        root.AddComponent<GroupFade>();
        popup.animDuration = 0.3f;
        popup.animType = Popup.AnimType.Zoom;
        popup.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.05f), new Keyframe(1f, 1f));
        popup.canAndroidBackClosePopup = true;

        return PopupCard(root, popup, size);
    }
}
