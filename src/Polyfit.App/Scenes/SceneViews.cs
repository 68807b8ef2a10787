/*
 * Builds the interface of the game's main scene as trees of scene objects. Each public method
 * hangs one tree under the parent it is given, sets the fields and click handlers of the
 * components in it, and hands back the components a caller needs later; no state is kept between
 * calls. Positions are offsets from an anchor with y pointing up, and later siblings draw over
 * earlier ones, so the order of creation is also the order of layers. Particle effects are
 * configured under an inactive object and woken only when their fields are set.
 */
using System.Numerics;
using Polyfit.Engine;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using static Polyfit.App.Scenes.UiKit;

namespace Polyfit.App.Scenes;

/// <summary>The views of the "Main" scene: background, home screen, game screen, top bar and level-complete popup.</summary>
public static class SceneViews
{
    /// <summary>
    /// Used for the bar itself, for the board's top margin and for the height of the home screen's
    /// gear, so a change moves all three together.
    /// </summary>
    public const float TopBarHeight = 180f;
    /// <summary>
    /// Both the height of the button bar and the board's bottom margin, which keeps the board from
    /// reaching under the buttons.
    /// </summary>
    public const float BottomBarHeight = 250f;

    /// <summary>
    /// The buttons come back with their click handlers already attached to the screen's own
    /// methods.
    /// </summary>
    public sealed record GameScreenView(GameScreen Screen, GameArea Board, Button ResetButton, Button HintButton);

    /// <summary>
    /// Coins is only the amount label inside the coin pill. BackButton's object is inactive when
    /// this is returned.
    /// </summary>
    public sealed record TopBarView(TopBar Bar, Button BackButton, TextLabel Coins, Button SettingsButton);

    /// <summary>
    /// Confetti is the first of four effects and the parent of the other three. LevelText is the
    /// same label the popup holds as levelNumberText, and it starts empty.
    /// </summary>
    public sealed record LevelCompleteView(LevelCompletePopup Popup, Button NextButton, Button BackButton, ParticleEffect Confetti,
        TextLabel LevelText);

    // ---- background --------------------------------------------------------------------------------------

    /// <summary>A soft sky gradient with a few large, faint discs.</summary>
    public static void Background(SceneObject canvas)
    {
        // Callers need to build this before the other children of the canvas, since siblings added
        // later draw over it.
        SceneObject background = Stretched("background", canvas);
        VerticalGradient gradient = background.AddComponent<VerticalGradient>();
        gradient.top = SkyTop;
        gradient.middle = SkyMiddle;
        gradient.bottom = SkyBottom;
        // The gradient covers the whole canvas, so it must not take part in hit tests.
        gradient.RaycastTarget = false;
        (Vector2 At, float Size, float Alpha)[] discs =
        [
            (new(-420, 760), 720, 0.35f), (new(460, 300), 520, 0.25f), (new(-380, -620), 600, 0.28f), (new(420, -880), 460, 0.3f),
        ];
        // One number gives both width and height, which keeps the discs round. Offsets count from
        // the middle of the canvas.
        foreach ((Vector2 at, float size, float alpha) in discs)
        {
            Shape("disc", background, ShapeKind.Circle, Color.White.WithAlpha(alpha), at, new Vector2(size));
        }
    }

    // ---- home --------------------------------------------------------------------------------------------

    public static MainScreen MainScreen(SceneObject parent, out Button playButton) => MainScreen(parent, out playButton, out _);

    /// <summary>
    /// Builds the home screen in two groups: the particles and the gear hang directly on the
    /// screen, while the logo, texts and play button go into a fixed-size content node that is
    /// fitted as one block. The play button calls the screen's OnPlayClicked, and the empty
    /// "continue" label is handed to the screen to fill.
    /// </summary>
    public static MainScreen MainScreen(SceneObject parent, out Button playButton, out Button settingsButton, string moreGamesLink = "")
    {
        MainScreen screen = ScreenRoot<MainScreen>(parent, ScreenIds.Main);
        SceneObject root = screen.SceneObject;

        // Added first so that the shapes drift behind everything else on the screen.
        MenuParticles(root);

        // Where the top bar shows its back button on the other screens.
        settingsButton = Polyfit.App.Views.SettingsPopupView.GearButton("settings_button", root, new Vector2(0, 1), new Vector2(110, -(TopBarHeight / 2f) - 6));
        // From here on root means the content node, not the screen. The gear was attached before
        // this switch so that it stays in the screen's corner, whatever FitInside does to the 1080
        // by 1780 block.
        root = Node("content", root, Centre, Vector2.Zero, new Vector2(1080, 1780));
        root.AddComponent<FitInside>().size = new Vector2(1080, 1780);
        Logo(Node("logo", root, Centre, new Vector2(0, 430), new Vector2(560, 460)));
        Label("title", root, "Polyfit", 168, Ink, new Vector2(0, 70), new Vector2(1000, 200), bold: true);
        Label("tagline", root, "Drag every piece into its place", 46, Muted, new Vector2(0, -40), new Vector2(1000, 70));

        MainScreen captured = screen;
        playButton = PillButton("play_button", root, "Play", Green, Color.White, new Vector2(0, -330), new Vector2(640, 200),
            () => captured.OnPlayClicked(), out TextLabel playLabel, fontSize: 88);
        // The label moves right of centre to leave room for the icon on its left.
        playLabel.Rect.AnchoredPosition = new Vector2(24, 4);
        // An upward triangle turned a quarter clockwise points right, the usual play sign.
        Shape("play_icon", playButton.SceneObject, ShapeKind.TriangleUp, Color.White, new Vector2(-120, 4), new Vector2(64, 56), radius: 6)
            .Rect.Rotation = -90f;
        screen.continueText = Label("continue", root, "", 44, Muted, new Vector2(0, -500), new Vector2(1000, 64), bold: true);
        Polyfit.App.Views.MoreGamesView.Build(root, new Vector2(0, -610), moreGamesLink);

        // The three kinds of board, as small tiles along the bottom.
        (ShapeKind Kind, Color Tint)[] kinds = [(ShapeKind.RoundedRectangle, Coral), (ShapeKind.TriangleUp, Blue), (ShapeKind.HexagonPointy, Amber)];
        for (int i = 0; i < kinds.Length; i++)
        {
            // The factor i - 1 centres the row: the three tiles sit at x = -150, 0 and 150.
            // Another number of kinds would need another offset.
            Image kind = Shape("kind_" + i, root, kinds[i].Kind, kinds[i].Tint, new Vector2((i - 1) * 150, -720), new Vector2(96, 96), radius: 14);
            kind.OutlineWidth = 5;
            kind.OutlineColor = Shade(kinds[i].Tint, 0.8f);
        }

        Label("kinds_caption", root, "Squares · Triangles · Hexagons", 38, Muted, new Vector2(0, -820), new Vector2(1000, 56));
        return screen;
    }

    /// <summary>A little board with one piece lifted above its gap.</summary>
    private static void Logo(SceneObject logo)
    {
        // Colour indices are taken modulo the palette's length, so a short palette repeats
        // colours; an empty one would divide by zero.
        IReadOnlyList<Color> palette = BoardArtwork.Palette;
        const float cell = 132f, gap = 10f;
        // Three cells, four gaps and 20 units of rim: 396 + 40 + 20 = 456 units a side.
        Image board = CardPanel("logo_board", logo, new Vector2(0, -30), new Vector2((cell * 3) + (gap * 4) + 20, (cell * 3) + (gap * 4) + 20), 44,
            Color.White.WithAlpha(0.85f));
        // Palette indices for the nine cells, row by row from the top left. Equal neighbours read
        // as one piece, and the -1 in the middle marks the gap.
        int[] colours = [0, 0, 1, 2, -1, 1, 2, 3, 3];
        for (int i = 0; i < 9; i++)
        {
            // Column and row are counted from the centre cell, with rows going down as y goes up.
            // Cell 0 lands at (-142, 142) and cell 5, the right end of the middle row, at (142,
            // 0).
            var at = new Vector2(((i % 3) - 1) * (cell + gap), (1 - (i / 3)) * (cell + gap));
            if (colours[i] < 0)
            {
                Image hole = Shape("hole", board.SceneObject, ShapeKind.RoundedRectangle, BoardArtwork.OpenCellColor, at, new Vector2(cell), radius: 22);
                hole.OutlineWidth = 4;
                hole.OutlineColor = BoardArtwork.BorderColor;
                continue;
            }

            Tile(board.SceneObject, at, cell, palette[colours[i] % palette.Count]);
        }

        // The missing piece hovers over its gap, its shadow on the board.
        Shape("lifted_shadow", logo, ShapeKind.RoundedRectangle, BoardArtwork.ShadowColor, new Vector2(10, -48), new Vector2(cell), radius: 24);
        // The gap's centre is at (0, -30) in the logo, as the board is shifted down, so the piece
        // floats 22 units right of it and 34 above. Moving the board means moving the piece and
        // its shadow too.
        SceneObject lifted = Node("lifted", logo, Centre, new Vector2(22, 4), new Vector2(cell));
        lifted.Rect.Rotation = -9f;
        lifted.Rect.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        // Index 4 is used by none of the board's tiles, so the piece has its own colour as long as
        // the palette has five or more.
        Tile(lifted, Vector2.Zero, cell, palette[4 % palette.Count]);
    }

    /// <summary>
    /// Draws a raised tile from three layers, back to front. At size 132 the dark edge spans y from
    /// -71 to 61 and the smaller face from -60 to 66, so 11 units of edge show below the face as
    /// its thickness. The fixed insets suit sizes near that one; the gloss is size - 40 wide and
    /// would vanish on a tile of 40 units.
    /// </summary>
    private static void Tile(SceneObject parent, Vector2 at, float size, Color colour)
    {
        Shape("edge", parent, ShapeKind.RoundedRectangle, Shade(colour, 0.78f), at + new Vector2(0, -5), new Vector2(size), radius: 24);
        Shape("face", parent, ShapeKind.RoundedRectangle, colour, at + new Vector2(0, 3), new Vector2(size - 6, size - 6), radius: 22);
        Shape("gloss", parent, ShapeKind.RoundedRectangle, Color.White.WithAlpha(0.28f), at + new Vector2(0, (size / 2) - 26), new Vector2(size - 40, 20), radius: 10);
    }

    /// <summary>Pale shapes drifting up behind the home screen.</summary>
    private static void MenuParticles(SceneObject root)
    {
        // Holds two separate effect trees, the drift from below and the rain from above, together
        // with the components that refer to them.
        SceneObject holder = Stretched("menu_particles", root);

        // Effects read their seed when they wake: they are set up asleep and woken together.
        holder.SetActive(false);
        ParticlesPlayer player = holder.AddComponent<ParticlesPlayer>();
        ParticlesDisplayer displayer = holder.AddComponent<ParticlesDisplayer>();
        // Anchored to the bottom edge and 60 units below it, so shapes come into being out of
        // sight and rise into view.
        SceneObject drift = Node("drift", holder, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(10, 10));
        displayer.imageTransform = drift.Rect;
        ShapeKind[] kinds = [ShapeKind.RoundedRectangle, ShapeKind.TriangleUp, ShapeKind.HexagonPointy];
        ParticleEffect? first = null;
        for (int i = 0; i < kinds.Length; i++)
        {
            // The first effect sits on the drift node itself and the others on its children, so a
            // search from that node finds all three.
            ParticleEffect effect = (i == 0 ? drift : Node("drift_" + i, drift, Centre, Vector2.Zero, new Vector2(10))).AddComponent<ParticleEffect>();
            effect.particleShape = kinds[i];
            effect.emitArea = new Vector2(1100, 0);
            effect.direction = 90;
            effect.spread = 20;
            effect.speed = new Vector2(45, 90);
            effect.gravity = Vector2.Zero;
            effect.lifetime = new Vector2(18, 26);
            // At 0.45 shapes a second and at most 26 seconds of life, no more than about 12 are
            // alive per effect, which stays under the cap of 16.
            effect.emissionRate = 0.45f;
            effect.burstCount = 0;
            effect.maxParticles = 16;
            effect.startSize = 46;
            effect.endSize = 70;
            effect.spin = 18;
            // A fixed seed for each kind, 11, 12 and 13, keeps the three from moving in step.
            effect.seed = 11 + i;
            effect.startColor = Color.White.WithAlpha(0.7f);
            effect.endColor = Color.White.WithAlpha(0f);
            first ??= effect;
        }

        // Placed beside the drift node, not under it, so the loop at the end neither plays nor
        // advances the rain. It starts 40 units above the top edge.
        SceneObject rain = Node("rain", holder, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(10, 10));
        player.particlesMainMenuRain = Confetti(rain, seed: 5);
        holder.SetActive(true);

        // Some of the drift is already on screen when the home screen first shows.
        player.particlesMainMenu = first;
        // Must come after the holder is woken, because the effects read their seed at that moment.
        foreach (ParticleEffect effect in drift.GetComponentsInChildren<ParticleEffect>(true))
        {
            // The loop already visits each effect, children included; playing with children as
            // well would start some of them more than once.
            effect.Play(withChildren: false);
            // After 14 seconds at 45 to 90 units a second the oldest shapes have risen 630 to 1260
            // units, and none has reached its shortest lifetime of 18 seconds.
            effect.Simulate(14f);
        }
    }

    // ---- game --------------------------------------------------------------------------------------------

    public static GameScreenView GameScreen(SceneObject parent, int hintCost, bool freeHints)
    {
        // The hint price is written into the button once, while building. A later change of
        // hintCost or freeHints does not reach the label, and hintCost is ignored when hints are
        // free.
        GameScreen screen = ScreenRoot<GameScreen>(parent, ScreenIds.Game);
        SceneObject root = screen.SceneObject;

        var frame = new SceneObject("board_frame", root);
        // The board keeps clear of both bars: 190 units at the top, which is the top bar plus 10,
        // and 250 at the bottom.
        frame.AddComponent<BoardFrame>().margins = new Padding(24f, 24f, TopBarHeight + 10f, BottomBarHeight);
        BoardTemplates templates = BoardArtwork.CreateTemplates(root);
        GameArea board = BoardBuilder.Create(frame, templates);
        screen.gameArea = board;

        // Its anchor is the bottom edge, so half the height as offset makes the bar stand exactly
        // on that edge.
        SceneObject bar = Node("bottom_bar", root, new Vector2(0.5f, 0f), new Vector2(0, BottomBarHeight / 2f), new Vector2(1080, BottomBarHeight));
        GameScreen captured = screen;
        Button reset = PillButton("reset_button", bar, "Reset", Color.White, Ink, new Vector2(-250, 0), new Vector2(430, 156),
            () => captured.OnResetClicked(), out TextLabel resetLabel, fontSize: 58);
        resetLabel.Rect.AnchoredPosition = new Vector2(34, 4);
        Label("reset_icon", reset.SceneObject, "\u21BB", 70, Ink, new Vector2(-110, 6), new Vector2(90, 90), bold: true);

        Button hint = PillButton("hint_button", bar, "Hint", Amber, Color.White, new Vector2(250, 0), new Vector2(430, 156),
            () => captured.OnHintClicked(), out TextLabel hintLabel, fontSize: 58);
        // Shifted left, the opposite way to the Reset label, because the price takes the right
        // half of this button.
        hintLabel.Rect.AnchoredPosition = new Vector2(-62, 4);
        SceneObject cost = Node("cost", hint.SceneObject, Centre, new Vector2(110, 4), new Vector2(170, 90));
        if (freeHints)
        {
            Label("cost_free", cost, "Free", 46, Color.White, Vector2.Zero, new Vector2(170, 90), bold: true);
        }
        else
        {
            Coin("coin", cost, new Vector2(-48, 0), 62);
            Label("cost_amount", cost, hintCost.ToString(System.Globalization.CultureInfo.InvariantCulture), 50, Color.White, new Vector2(30, 0),
                new Vector2(100, 90), bold: true);
        }

        return new GameScreenView(screen, board, reset, hint);
    }

    // ---- top bar -----------------------------------------------------------------------------------------

    public static TopBarView TopBar(SceneObject canvas)
    {
        SceneObject root = new("top_bar", canvas);
        // Stretches across the full width at the top edge; the zero width in SizeDelta means no
        // difference from the parent, and the top pivot makes the bar grow downwards.
        root.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        root.Rect.Pivot = new Vector2(0.5f, 1f);
        root.Rect.SizeDelta = new Vector2(0, TopBarHeight);
        root.Rect.AnchoredPosition = Vector2.Zero;
        TopBar bar = root.AddComponent<TopBar>();

        SceneObject back = Node("back_button", root, new Vector2(0, 0.5f), new Vector2(110, -6), new Vector2(124, 124));
        back.AddComponent<HitArea>();
        Shape("shadow", back, ShapeKind.Circle, new Color(0.12f, 0.16f, 0.3f, 0.14f), new Vector2(0, -8), new Vector2(124));
        Image face = Shape("face", back, ShapeKind.Circle, Color.White, Vector2.Zero, new Vector2(124));
        Label("arrow", back, "\u2190", 68, Ink, new Vector2(0, 6), new Vector2(124, 124), bold: true);
        Button backButton = back.AddComponent<Button>();
        // The button reacts through the white disc, not the shadow, which was added before it.
        backButton.targetGraphic = face;
        backButton.pressedScale = 0.94f;
        // The manager is looked up at the moment of the click, so the bar can be built before one
        // exists. Without a manager the click does nothing.
        backButton.onClick.AddListener(static () => ScreenManager.Instance?.Back());
        back.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        bar.backButton = back.AddComponent<GroupFade>();
        // The bar opens without a back button; its object is put to sleep only after all its
        // components are in place.
        back.SetActive(false);

        // Stands to the right of the back button, whose disc ends at x = 172, so both can be shown
        // together.
        Button settings = Polyfit.App.Views.SettingsPopupView.GearButton("settings_button", root, new Vector2(0, 0.5f), new Vector2(250, -6));
        bar.settingsButton = settings.SceneObject.AddComponent<GroupFade>();

        // The two header labels share one position and size, so text in both at once would
        // overprint.
        bar.headerText = Label("header", root, "", 60, Ink, new Vector2(0, -6), new Vector2(560, 120), bold: true);
        bar.headerTextLevel = Label("header_level", root, "", 66, Ink, new Vector2(0, -6), new Vector2(560, 120), bold: true);

        SceneObject coins = Node("coins", root, new Vector2(1, 0.5f), new Vector2(-170, -6), new Vector2(260, 104));
        Image pill = coins.AddComponent<Image>();
        pill.Shape = ShapeKind.RoundedRectangle;
        // Half the height of 104, which makes the ends full half circles. The two numbers must
        // change together.
        pill.CornerRadius = 52;
        pill.Color = Color.White.WithAlpha(0.92f);
        pill.RaycastTarget = false;
        Coin("coin", coins, new Vector2(-78, 0), 78);
        TextLabel amount = Label("amount", coins, "0", 52, Ink, new Vector2(38, 2), new Vector2(150, 100), bold: true, alignment: Alignment.MiddleCenter);
        // Ties the label to the coins currency; the "0" above is only its first text.
        amount.SceneObject.AddComponent<CurrencyText>().currencyId = GameManager.CoinsCurrencyId;
        Polyfit.App.Views.CoinBumpView.Attach(coins);
        return new TopBarView(bar, backButton, amount, settings);
    }

    // ---- level complete ----------------------------------------------------------------------------------

    public static LevelCompleteView LevelComplete(SceneObject layer)
    {
        // The layers go up in this order: backdrop, confetti, card, gift layer. Parts that must
        // cover or stay behind others depend on it.
        SceneObject root = Stretched("popup_level_complete", layer);
        LevelCompletePopup popup = root.AddComponent<LevelCompletePopup>();
        root.AddComponent<GroupFade>();
        popup.animDuration = 0.35f;
        popup.animType = Popup.AnimType.Zoom;
        // The zoom runs past full size to 1.06 at 70% of its time, then settles at 1. With 0.35
        // seconds in all, the peak comes after about 0.25.
        popup.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.06f), new Keyframe(1f, 1f));
        popup.canAndroidBackClosePopup = true;

        Image backdrop = Stretched("backdrop", root).AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.1f, 0.2f, 0.55f);

        // Confetti falls behind the card, around it, so the card stays readable.
        SceneObject confettiHolder = Node("confetti", root, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(10, 10));
        // Asleep while the effects are made, so that playOnAwake and the seeds are set before they
        // wake.
        confettiHolder.SetActive(false);
        LevelCompleteParticlesPlayer player = confettiHolder.AddComponent<LevelCompleteParticlesPlayer>();
        ParticleEffect confetti = Confetti(confettiHolder, seed: 3);
        // The argument true includes inactive objects; the holder is asleep here, and without it
        // the search could come back empty.
        foreach (ParticleEffect effect in confettiHolder.GetComponentsInChildren<ParticleEffect>(true))
        {
            effect.playOnAwake = true;
        }

        player.particlesLevelComplete = confetti;
        confettiHolder.SetActive(true);

        // Taller than the card because the flair sticks out above it: its top is 740 over the
        // panel's centre, 710 after the shift of -30, within the 780 this box reaches.
        SceneObject fitted = Node("panel_fit", root, Centre, Vector2.Zero, new Vector2(960, 1560));
        fitted.AddComponent<FitInside>().size = new Vector2(960, 1560);
        SceneObject panel = Node("panel", fitted, Centre, new Vector2(0, -30), new Vector2(880, 1220));
        popup.animContainer = panel.Rect;
        CardPanel("card", panel, Vector2.Zero, new Vector2(880, 1220), 64, Card);
        Image band = Shape("band", panel, ShapeKind.RoundedRectangle, Color.Hex("#EEF3FF"), new Vector2(0, 330), new Vector2(800, 300), radius: 48);
        band.RaycastTarget = false;

        // White leaves the picture's own colours untouched.
        Image flair = Shape("flair", panel, ShapeKind.Rectangle, Color.White, new Vector2(0, 590), new Vector2(300, 300));
        flair.PreserveAspect = true;
        flair.SceneObject.AddComponent<RandomFlair>().Image = FlairPictures.Create();

        Label("title", panel, "Level Complete!", 76, Ink, new Vector2(0, 370), new Vector2(820, 110), bold: true);
        TextLabel levelText = Label("level", panel, "", 50, Muted, new Vector2(0, 280), new Vector2(820, 70), bold: true);
        popup.levelNumberText = levelText;
        Label("stars", panel, "\u2605 \u2605 \u2605", 104, Gold, new Vector2(0, 130), new Vector2(820, 130), bold: true);

        SceneObject progress = Node("gift_progress", panel, Centre, new Vector2(0, -150), new Vector2(800, 300));
        popup.giftProgressContainer = progress;
        Label("gift_caption", progress, "Next gift", 40, Muted, new Vector2(-195, -20), new Vector2(270, 60), bold: true, alignment: Alignment.MiddleLeft);
        popup.giftProgressBar = ProgressBarView(progress, new Vector2(0, -86), new Vector2(660, 64), out TextLabel progressText);
        popup.giftProgressText = progressText;

        // This button and the next one share the same place and size, so only one may be visible
        // at a time. The popup gets both objects for that choice.
        SceneObject next = PillButton("next_level_button", panel, "Next Level", Green, Color.White, new Vector2(0, -450), new Vector2(620, 180),
            () => popup.OnNextLevelClicked(), out _, fontSize: 72).SceneObject;
        SceneObject backTo = PillButton("back_button", panel, "Back to menu", Blue, Color.White, new Vector2(0, -450), new Vector2(620, 180),
            () => popup.OnBackClicked(), out _, fontSize: 66).SceneObject;
        popup.nextLevelButton = next;
        popup.backToMenuButton = backTo;

        // The gift layer over the whole popup: a darkening background; the box is moved in while it opens.
        SceneObject giftLayer = Stretched("gift_anim_container", root);
        // Added after the panel so that it covers the card, and switched off below once its
        // contents exist.
        popup.giftAnimContainer = giftLayer.AddComponent<GroupFade>();
        SceneObject giftBackground = Stretched("gift_anim_background", giftLayer);
        Image dim = giftBackground.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.06f, 0.14f, 0.72f);
        popup.giftAnimBkgFade = giftBackground.AddComponent<GroupFade>();

        // The box starts inside the progress area, not in the gift layer, at 0.36 of its size: 400
        // units show as 144.
        SceneObject boxHolder = Node("gift_box", progress, Centre, new Vector2(0, 56), new Vector2(400, 400));
        boxHolder.Rect.LocalScale = new Vector3(0.36f, 0.36f, 1f);
        popup.giftBox = GiftBoxView(boxHolder, out TextLabel amountText);
        popup.giftAmountText = amountText;
        giftLayer.SetActive(false);

        // Both objects come from buttons made above, so the lookups cannot return null.
        return new LevelCompleteView(popup, next.GetComponent<Button>()!, backTo.GetComponent<Button>()!, confetti, levelText);
    }

    /// <summary>
    /// Builds a track, an inset fill area and a fill whose width stands for the progress, and
    /// passes all of them to the ProgressBar. For a size of 660 by 64 the inset of 6 leaves an area
    /// of 648 by 52.
    /// </summary>
    private static ProgressBar ProgressBarView(SceneObject parent, Vector2 position, Vector2 size, out TextLabel text)
    {
        SceneObject track = Node("progress_bar", parent, Centre, position, size);
        Image trackImage = track.AddComponent<Image>();
        trackImage.Shape = ShapeKind.RoundedRectangle;
        trackImage.CornerRadius = size.Y / 2f;
        trackImage.Color = Color.Hex("#E3E9F4");
        trackImage.RaycastTarget = false;
        SceneObject area = Stretched("fill_area", track, 6, 6, 6, 6);
        SceneObject fill = new("fill", area);
        // Anchored and pivoted at the left edge with full height, so a change of width moves only
        // the right end.
        fill.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.SizeDelta = new Vector2(size.Y, 0);
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Shape = ShapeKind.RoundedRectangle;
        fillImage.CornerRadius = (size.Y - 12) / 2f;
        fillImage.Color = Gold;
        fillImage.RaycastTarget = false;
        // For a height of 64 the two vertical insets are 28.6 and 6, which leaves a shine 17.4
        // units high in the fill of 52.
        Image shine = Stretched("shine", fill, 14, (size.Y - 12) * 0.55f, 14, 6).AddComponent<Image>();
        shine.Shape = ShapeKind.RoundedRectangle;
        shine.CornerRadius = 8;
        shine.Color = Color.White.WithAlpha(0.35f);
        shine.RaycastTarget = false;
        ProgressBar bar = track.AddComponent<ProgressBar>();
        bar.barFillArea = area.Rect;
        bar.bar = fill.Rect;
        // Equal to the fill's height. At 52 units wide with a corner radius of 26 the fill is a
        // full circle, and anything narrower could not hold its round ends.
        bar.minSize = size.Y - 12;
        // A child of the track added after the fill area, so the text stays readable over the
        // fill.
        text = Label("progress_text", track, "", 40, Ink, new Vector2(0, 2), size, bold: true);
        return bar;
    }

    /// <summary>The gift: rays behind, the box and its lid, and the panel with the coins that rises out of it.</summary>
    private static GiftBox GiftBoxView(SceneObject box, out TextLabel amountText)
    {
        // Order of the layers: glow and rays, base, lid, coin panel. Each of the four groups has
        // its own GroupFade, so the GiftBox can fade them separately.
        SceneObject middle = Node("gift_middle", box, Centre, Vector2.Zero, new Vector2(1000, 1000));
        GroupFade middleFade = middle.AddComponent<GroupFade>();
        // This group measures 1000 by 1000 and would otherwise get in the way of input well
        // outside the box.
        middleFade.BlocksInput = false;
        Shape("glow", middle, ShapeKind.Circle, GoldLight.WithAlpha(0.4f), Vector2.Zero, new Vector2(560));
        SceneObject rays = Node("rays", middle, Centre, Vector2.Zero, new Vector2(10));
        const int rayCount = 14;
        for (int i = 0; i < rayCount; i++)
        {
            SceneObject arm = Node("ray_" + i, rays, Centre, Vector2.Zero, new Vector2(10));
            // Spreads the arms evenly, 360 / 14 or about 25.7 degrees apart.
            arm.Rect.Rotation = i * 360f / rayCount;
            // The offset of 280 is half the ray's length of 560, which puts the triangle's lower
            // tip on the arm's origin. All rays therefore meet in the centre and turn around it.
            Image ray = Shape("ray", arm, ShapeKind.TriangleDown, GoldLight.WithAlpha(0.38f), new Vector2(0, 280), new Vector2(96, 560));
            ray.RaycastTarget = false;
        }

        AnimationPlayer player = middle.AddComponent<AnimationPlayer>();
        // The tracks find their targets by the names "rays" and "glow", so renaming those nodes
        // breaks the animation. Both tracks end where they began, a full turn and a scale of 0.92,
        // so the 12 second loop has no jump; the glow pulses once every 3 seconds.
        player.AddState(new AnimationState(GiftBox.RaysState, 12f, loop: true,
            new AnimationTrack(AnimatedProperty.Rotation, AnimationCurve.Linear(0f, 0f, 12f, -360f), "rays"),
            new AnimationTrack(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 0.92f), new Keyframe(1.5f, 1.08f), new Keyframe(3f, 0.92f), new Keyframe(4.5f, 1.08f), new Keyframe(6f, 0.92f),
                new Keyframe(7.5f, 1.08f), new Keyframe(9f, 0.92f), new Keyframe(10.5f, 1.08f), new Keyframe(12f, 0.92f)), "glow")));

        Color boxColour = Coral;
        SceneObject boxBase = Node("gift_base", box, Centre, Vector2.Zero, new Vector2(400, 400));
        GroupFade baseFade = boxBase.AddComponent<GroupFade>();
        Shape("base_lip", boxBase, ShapeKind.RoundedRectangle, Shade(boxColour, 0.75f), new Vector2(0, -92), new Vector2(320, 240), radius: 30);
        Shape("base_face", boxBase, ShapeKind.RoundedRectangle, boxColour, new Vector2(0, -80), new Vector2(320, 230), radius: 30);
        Shape("base_ribbon", boxBase, ShapeKind.Rectangle, Gold, new Vector2(0, -80), new Vector2(64, 230));

        SceneObject top = Node("gift_top", box, Centre, Vector2.Zero, new Vector2(400, 400));
        GroupFade topFade = top.AddComponent<GroupFade>();
        Shape("bow_left", top, ShapeKind.Circle, GoldDark, new Vector2(-58, 150), new Vector2(120, 86));
        Shape("bow_right", top, ShapeKind.Circle, GoldDark, new Vector2(58, 150), new Vector2(120, 86));
        Shape("bow_knot", top, ShapeKind.Circle, Gold, new Vector2(0, 144), new Vector2(62, 62));
        Shape("lid_lip", top, ShapeKind.RoundedRectangle, Shade(boxColour, 0.75f), new Vector2(0, 64), new Vector2(360, 100), radius: 26);
        Shape("lid_face", top, ShapeKind.RoundedRectangle, UiKit.Shade(boxColour, 1.12f), new Vector2(0, 72), new Vector2(360, 94), radius: 26);
        Shape("lid_ribbon", top, ShapeKind.Rectangle, Gold, new Vector2(0, 72), new Vector2(64, 94));

        SceneObject panel = Node("gift_container", box, Centre, Vector2.Zero, new Vector2(400, 160));
        GroupFade panelFade = panel.AddComponent<GroupFade>();
        Image panelFace = panel.AddComponent<Image>();
        panelFace.Shape = ShapeKind.RoundedRectangle;
        panelFace.CornerRadius = 80;
        panelFace.Color = Color.White;
        panelFace.RaycastTarget = false;
        Coin("coin", panel, new Vector2(-110, 0), 104);
        amountText = Label("amount", panel, "+0", 84, GoldDark, new Vector2(50, 4), new Vector2(240, 140), bold: true);
        // Off until the gift opens, so the "+0" is not seen before then.
        panel.SetActive(false);

        GiftBox gift = box.AddComponent<GiftBox>();
        gift.giftBase = baseFade;
        gift.giftTop = topFade;
        gift.giftContainer = panelFade;
        gift.giftMiddle = middleFade;
        // Overshoots to 1.12 at 65% of the time before it settles at 1.
        gift.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(0.65f, 1.12f), new Keyframe(1f, 1f));
        // The rays and the glow start invisible although their object is active.
        middleFade.Alpha = 0f;
        return gift;
    }

    /// <summary>Bright confetti falling from the object's position: one effect per colour, the first holding the others.</summary>
    private static ParticleEffect Confetti(SceneObject holder, int seed)
    {
        IReadOnlyList<Color> palette = BoardArtwork.Palette;
        ParticleEffect? first = null;
        for (int i = 0; i < 4; i++)
        {
            // The first effect goes on the holder and the others below it, so playing the returned
            // effect with its children starts all four.
            SceneObject target = i == 0 ? holder : Node("confetti_" + i, holder, Centre, Vector2.Zero, new Vector2(10));
            ParticleEffect effect = target.AddComponent<ParticleEffect>();
            effect.particleShape = i % 2 == 0 ? ShapeKind.RoundedRectangle : ShapeKind.Circle;
            effect.emitArea = new Vector2(1100, 0);
            effect.direction = -90;
            effect.spread = 50;
            effect.speed = new Vector2(120, 420);
            effect.gravity = new Vector2(0, -260);
            effect.lifetime = new Vector2(2.8f, 4.2f);
            effect.duration = 1.2f;
            effect.looping = false;
            // One run gives a burst of 10 and then 10 a second for 1.2 seconds, about 22 pieces
            // per effect, well under the cap of 40.
            effect.emissionRate = 10;
            effect.burstCount = 10;
            effect.maxParticles = 40;
            effect.startSize = 34;
            effect.endSize = 24;
            effect.spin = 220;
            // Steps of 7 give each effect its own seed: 3 becomes 3, 10, 17 and 24.
            effect.seed = seed + (i * 7);
            // Takes every second palette colour, 0, 2, 4 and 6, wrapping round when the palette is
            // shorter.
            Color tint = palette[(i * 2) % palette.Count];
            effect.startColor = tint;
            // Ends on the same tint with no opacity, so pieces fade out without changing colour.
            effect.endColor = tint.WithAlpha(0f);
            first ??= effect;
        }

        // The loop always runs four times, so first is set by now.
        return first!;
    }

    /// <summary>A full-size screen inside the safe area that fades in and out.</summary>
    private static T ScreenRoot<T>(SceneObject parent, string id) where T : Polyfit.Framework.Ui.Screen, new()
    {
        // The id names the object and also identifies the screen, so it has to be the one from
        // ScreenIds that other code asks for.
        T screen = Stretched("screen_" + id, parent).AddComponent<T>();
        screen.id = id;
        screen.adjustForSafeArea = true;
        Fade(screen.showTransition, 0.3f);
        Fade(screen.hideTransition, 0.2f);
        return screen;
    }

    /// <summary>
    /// Changes the screen's existing transition object in place, so the screen must have created it
    /// by the time it is added.
    /// </summary>
    private static void Fade(Polyfit.Framework.Ui.Screen.TransitionInfo info, float duration)
    {
        info.animate = true;
        info.animationType = Polyfit.Framework.Ui.Screen.TransitionInfo.Type.Fade;
        info.animationDuration = duration;
        info.animationStyle = UIAnimation.Style.EaseOut;
    }
}
