/*
 * Builds the bar along the top edge of a canvas and hands its parts to the TopBar component on the
 * bar's root. Build makes that root first, then hangs the back button, the gear, two header labels
 * and the coin pill on it, giving TopBar the fades and labels as they are made. The returned View
 * carries the buttons, the amount and the coin for other code to reach. A CurrencyText ties the
 * amount to the coin currency.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The bar over every screen: the back button, the settings gear, the screen's header and the coins.</summary>
public static class TopBarView
{
    public const float Height = 180f;

    public sealed record View(TopBar Bar, Button BackButton, TextLabel Coins, Button SettingsButton)
    {
        /// <summary>The coin beside the amount, where won coins land.</summary>
        public SceneObject? CoinIcon { get; init; }
    }

    public static View Build(SceneObject canvas)
    {
        SceneObject root = new("top_bar", canvas);
        // Anchored to both top corners with the pivot on the top edge, so a SizeDelta of 0 across
        // means the parent's full width, and Height reaches downwards from that edge.
        root.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        root.Rect.Pivot = new Vector2(0.5f, 1f);
        root.Rect.SizeDelta = new Vector2(0, Height);
        root.Rect.AnchoredPosition = Vector2.Zero;
        var bar = root.AddComponent<TopBar>();

        var back = Node("back_button", root, new Vector2(0, 0.5f), new Vector2(110, -6), new Vector2(124, 124));
        back.AddComponent<HitArea>();
        Shape("shadow", back, ShapeKind.Circle, Shadow.WithAlpha(0.14f), new Vector2(0, -8), new Vector2(124));
        var face = Shape("face", back, ShapeKind.Circle, Color.White, Vector2.Zero, new Vector2(124));
        Label("arrow", back, "\u2190", 68, Ink, new Vector2(0, 6), new Vector2(124, 124), bold: true);
        var backButton = back.AddComponent<Button>();
        backButton.targetGraphic = face;
        backButton.pressedScale = 0.94f;
        // The manager is looked up at each press, not captured here, so the bar can be built
        // before it exists; with none, the press does nothing.
        backButton.onClick.AddListener(static () => ScreenManager.Instance?.Back());
        back.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        bar.backButton = back.AddComponent<GroupFade>();
        // Switched off once it is wired, so the button stays hidden until something activates it.
        back.SetActive(false);

        var settings = SettingsPopupView.GearButton("settings_button", root, new Vector2(0, 0.5f), new Vector2(250, -6));
        bar.settingsButton = settings.SceneObject.AddComponent<GroupFade>();

        bar.headerText = Label("header", root, "", 60, Ink, new Vector2(0, -6), new Vector2(560, 120), bold: true);
        // Between the gear and the coins. An own level's name, the player's text, stands here while it is played: shown
        // as typed, a long one on two lines.
        bar.headerTextLevel = Label("header_level", root, "", 66, Ink, new Vector2(0, -6), new Vector2(440, 120), bold: true);
        bar.headerTextLevel.RichText = false;
        bar.headerTextLevel.Wrap = true;

        var coins = Node("coins", root, new Vector2(1, 0.5f), new Vector2(-170, -6), new Vector2(260, 104));
        var pill = coins.AddComponent<Image>();
        pill.Shape = ShapeKind.RoundedRectangle;
        pill.CornerRadius = 52;
        pill.Color = Color.White.WithAlpha(0.92f);
        pill.RaycastTarget = false;
        // Measured from the pill's centre, the coin covers -117 to -39 and the amount's box -37 to
        // 113, so a larger coin would run under the digits.
        var coinIcon = Coin("coin", coins, new Vector2(-78, 0), 78);
        var amount = Label("amount", coins, "0", 52, Ink, new Vector2(38, 2), new Vector2(150, 100), bold: true, alignment: Alignment.MiddleCenter);
        amount.SceneObject.AddComponent<CurrencyText>().currencyId = GameManager.CoinsCurrencyId;
        CoinBumpView.Attach(coins);
        return new View(bar, backButton, amount, settings) { CoinIcon = coinIcon };
    }
}
