using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The popup "level_complete": confetti behind a card with the flair, the level, three stars, the progress to the
/// next gift and the next-level or back-to-menu button; the gift opens in a layer over all of it.
/// </summary>
public static class LevelCompletePopupView
{
    public sealed record View(LevelCompletePopup Popup, Button NextButton, Button BackButton, ParticleEffect Confetti, TextLabel LevelText);

    public static View Build(SceneObject layer)
    {
        var popup = PopupRoot<LevelCompletePopup>(layer, PopupIds.LevelComplete);
        var root = popup.SceneObject;

        var backdrop = Stretched("backdrop", root).AddComponent<Image>();
        backdrop.Color = Backdrop;

        // Confetti falls behind the card, around it, so the card stays readable.
        var confettiHolder = Node("confetti", root, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(10, 10));
        confettiHolder.SetActive(false);
        var player = confettiHolder.AddComponent<LevelCompleteParticlesPlayer>();
        var confetti = Confetti(confettiHolder, seed: 3);
        foreach (var effect in confettiHolder.GetComponentsInChildren<ParticleEffect>(true))
        {
            effect.playOnAwake = true;
        }

        player.particlesLevelComplete = confetti;
        confettiHolder.SetActive(true);

        var fitted = Node("panel_fit", root, Centre, Vector2.Zero, new Vector2(960, 1560));
        var fit = fitted.AddComponent<FitInside>();
        fit.size = new Vector2(960, 1560);

        // In a wide window the card is as tall as the window; the trophy above it stays clear of the top bar.
        fit.reserveTopWhenWide = TopBarView.Height;
        var panel = Node("panel", fitted, Centre, new Vector2(0, -30), new Vector2(880, 1220));
        popup.animContainer = panel.Rect;
        var card = CardPanel("card", panel, Vector2.Zero, new Vector2(880, 1220), 64, Card);
        var band = Shape("band", panel, ShapeKind.RoundedRectangle, Mist, new Vector2(0, 330), new Vector2(800, 300), radius: 48);
        band.RaycastTarget = false;

        var flair = Shape("flair", panel, ShapeKind.Rectangle, Color.White, new Vector2(0, 590), new Vector2(300, 300));
        flair.PreserveAspect = true;
        flair.SceneObject.AddComponent<RandomFlair>().Image = FlairPictures.Create();

        Label("title", panel, Texts.Get("level_complete.title"), 76, Ink, new Vector2(0, 370), new Vector2(740, 110), bold: true); // inside the header band
        var levelText = Label("level", panel, "", 50, Muted, new Vector2(0, 280), new Vector2(740, 70), bold: true);
        popup.levelNumberText = levelText;
        // It may name an own level, the player's text: shown as typed, a long one on two lines.
        levelText.RichText = false;
        levelText.Wrap = true;
        var stars = Label("stars", panel, "\u2605 \u2605 \u2605", 104, Gold, new Vector2(0, 130), new Vector2(820, 130), bold: true);
        stars.SceneObject.AddComponent<StarsLabel>();

        var progress = Node("gift_progress", panel, Centre, new Vector2(0, -150), new Vector2(800, 300));
        popup.giftProgressContainer = progress;
        Label("gift_caption", progress, Texts.Get("level_complete.next_gift"), 40, Muted, new Vector2(-195, -20), new Vector2(270, 60), bold: true, alignment: Alignment.MiddleLeft);
        popup.giftProgressBar = ProgressBarView(progress, new Vector2(0, -86), new Vector2(660, 64), out var progressText);
        popup.giftProgressText = progressText;

        var next = PillButton("next_level_button", panel, Texts.Get("level_complete.next_level"), Green, Color.White, new Vector2(0, -450), new Vector2(620, 180),
            () => popup.OnNextLevelClicked(), out _, fontSize: 72);
        var backTo = PillButton("back_button", panel, Texts.Get("level_complete.back_to_menu"), Blue, Color.White, new Vector2(0, -450), new Vector2(620, 180),
            () => popup.OnBackClicked(), out _, fontSize: 66);
        popup.nextLevelButton = next.SceneObject;
        popup.backToMenuButton = backTo.SceneObject;
        // Without gift progress (gifts off, the daily puzzle) the buttons take its place.
        var compact = panel.AddComponent<CollapseWhenHidden>();
        compact.watched = progress;
        compact.height = 300f;
        compact.card = card.SceneObject.Parent!.Rect;
        compact.below = [next.SceneObject.Rect, backTo.SceneObject.Rect];

        // The gift layer over the whole popup: a darkening background; the box is moved in while it opens.
        var giftLayer = Stretched("gift_anim_container", root);
        popup.giftAnimContainer = giftLayer.AddComponent<GroupFade>();
        var giftBackground = Stretched("gift_anim_background", giftLayer);
        var dim = giftBackground.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.06f, 0.14f, 0.72f);
        popup.giftAnimBkgFade = giftBackground.AddComponent<GroupFade>();

        var boxHolder = Node("gift_box", progress, Centre, new Vector2(0, 56), new Vector2(400, 400));
        boxHolder.Rect.LocalScale = new Vector3(0.36f, 0.36f, 1f);
        popup.giftBox = GiftBoxView.Build(boxHolder, out var amountText);
        popup.giftAmountText = amountText;
        giftLayer.SetActive(false);

        return new View(popup, next, backTo, confetti, levelText);
    }
}
