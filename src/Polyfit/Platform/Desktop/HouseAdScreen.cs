using System.Globalization;
using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using static Polyfit.Framework.Ui.UiBuild;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Platform.Desktop;

/// <summary>The kinds of full-screen house ad; they differ in how they may be closed.</summary>
public enum HouseAdKind
{
    /// <summary>A close button appears after <see cref="HouseAdRequest.CloseAfterSeconds"/>.</summary>
    Interstitial,

    /// <summary>A countdown of <see cref="HouseAdRequest.RewardSeconds"/>; closing earlier asks first and earns nothing.</summary>
    Rewarded,

    /// <summary>As an interstitial, shown when the app opens or returns.</summary>
    AppOpen,
}

/// <summary>The grid a house ad's little board is drawn with.</summary>
public enum HouseAdGrid
{
    Square,
    Triangle,

    /// <summary>Pointy-topped hexagons in offset rows.</summary>
    Hexagon,

    /// <summary>Flat-topped hexagons in offset columns.</summary>
    HexagonFlat,
}

/// <summary>What a house ad advertises: one of our bundles, its name, a caption and the kind of board.</summary>
public sealed record HouseAdCreative(string Title, string Caption, HouseAdGrid Grid, int Seed = 0)
{
    public static HouseAdCreative Default => new("Polyfit", Texts.Get("home.tagline"), HouseAdGrid.Square);
}

/// <summary>One showing of a house ad and the callbacks it reports to.</summary>
public sealed class HouseAdRequest
{
    /// <summary>
    /// Left unset, this is Interstitial, the enum's zero value.
    /// </summary>
    public HouseAdKind Kind { get; init; }

    public HouseAdCreative Creative { get; init; } = HouseAdCreative.Default;

    /// <summary>Interstitial and app-open: seconds before the close button appears.</summary>
    public float CloseAfterSeconds { get; init; } = 5f;

    /// <summary>Rewarded: seconds to watch for the reward.</summary>
    public float RewardSeconds { get; init; } = 15f;

    /// <summary>The ad is on screen (its first frame).</summary>
    public Action? Displayed { get; init; }

    /// <summary>The call-to-action was pressed.</summary>
    public Action? Clicked { get; init; }

    /// <summary>Rewarded: watched to the end; comes before <see cref="Hidden"/>.</summary>
    public Action? RewardEarned { get; init; }

    /// <summary>The ad has closed; always the last callback.</summary>
    public Action? Hidden { get; init; }
}

/// <summary>
/// The full-screen house ad: a canvas over everything that takes every pointer and key while it shows, with one
/// of our bundles on a card (a little animated board, its name and a call-to-action), an "Ad" badge, and the
/// close rules of its kind. At most one shows at a time. <see cref="Show"/> opens one; the callbacks of the
/// request report what happens to it.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const int SortOrder = 10000;
    public static string EarlyCloseQuestion => Texts.Get("ad.close_question");

    private static readonly Color Night = Color.Hex("#141B33");
    private static readonly Color NightLight = Color.Hex("#24305A");
    private static readonly Color Ink = Color.Hex("#26314A");
    private static readonly Color Muted = Color.Hex("#6C7A93");
    private static readonly Color Green = Color.Hex("#22C27A");
    private static readonly Color Gold = Color.Hex("#FFC53D");

    /// <summary>
    /// Set by Show once the view is built, and cleared by Close or OnDestroy. Read it through
    /// Current, which also rules out a screen that is no longer live.
    /// </summary>
    private static HouseAdScreen? showing;

    private HouseAdRequest request = new();
    /// <summary>
    /// Unscaled seconds, advanced only in Update while the early-close question is not up; both the
    /// close delay and the reward are measured against it.
    /// </summary>
    private float elapsed;
    private bool displayed;
    private bool rewardEarned;
    /// <summary>
    /// Set once by Close and never reset; it stops Update, further close presses and a second
    /// Hidden.
    /// </summary>
    private bool closing;
    private TextLabel? timerText;
    private SceneObject? timerPill;
    private RectTransform? progressFill;
    /// <summary>
    /// Full width of the progress track, which UpdateRewarded multiplies by the share watched.
    /// </summary>
    private float progressWidth;
    /// <summary>
    /// Built only for rewarded ads and null for the other kinds, which is why its uses allow for
    /// null.
    /// </summary>
    private SceneObject? confirm;
    private RectTransform? card;

    /// <summary>The ad on screen, or null.</summary>
    public static HouseAdScreen? Current => IsLive(showing) ? showing : null;

    public HouseAdRequest Request => request;

    public Button? CloseButton { get; private set; }

    public Button? CallToAction { get; private set; }

    /// <summary>Rewarded: the "Close" button of the early-close question.</summary>
    public Button? ConfirmCloseButton { get; private set; }

    /// <summary>Rewarded: the "Keep watching" button of the early-close question.</summary>
    public Button? KeepWatchingButton { get; private set; }

    /// <summary>
    /// False for interstitial and app-open ads, which have no question.
    /// </summary>
    public bool IsAskingToClose => confirm is { ActiveSelf: true };

    public bool RewardEarnedSoFar => rewardEarned;

    /// <summary>Seconds the ad has been watched (the countdown stands still while the question is asked).</summary>
    public float Watched => elapsed;

    /// <summary>Opens a house ad over everything; null (and nothing shown) while another one is on screen.</summary>
    public static HouseAdScreen? Show(HouseAdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Current != null)
        {
            Logger.LogWarning("HouseAdScreen", "A house ad is already showing; the new one is not shown");
            return null;
        }

        var root = new SceneObject("house_ad");
        root.KeepAcrossLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;
        var screen = root.AddComponent<HouseAdScreen>();
        screen.request = request;
        screen.Build();
        showing = screen;

        // A question of the device over the ad keeps the keys; the ad takes them once it has been answered.
        screen.TakeKeysWhenFree();
        return screen;
    }

    /// <summary>The close button's action: closes when allowed; a rewarded ad not yet earned asks first.</summary>
    public void OnCloseClicked()
    {
        if (closing)
        {
            return;
        }

        if (request.Kind == HouseAdKind.Rewarded)
        {
            if (rewardEarned)
            {
                Close();
            }
            else
            {
                // The ad stays open here; the answer arrives through OnConfirmClose or
                // OnKeepWatching.
                confirm?.SetActive(true);
            }

            return;
        }

        // The time is checked here as well as in the button's visibility, because Escape calls
        // this method even while the button is hidden.
        if (elapsed >= request.CloseAfterSeconds)
        {
            Close();
        }
    }

    /// <summary>
    /// Ends the ad without a reward: Hidden follows and RewardEarned is not called.
    /// </summary>
    public void OnConfirmClose() => Close();

    /// <summary>
    /// Hiding the question is enough to resume, since Update lets the countdown run again as soon
    /// as it is inactive.
    /// </summary>
    public void OnKeepWatching() => confirm?.SetActive(false);

    public void OnCallToAction()
    {
        Logger.Log("HouseAdScreen", "Call to action: " + request.Creative.Title);
        request.Clicked?.Invoke();
    }

    protected override void Update()
    {
        if (closing)
        {
            return;
        }

        FitCard();
        if (!displayed)
        {
            // Displayed is reported from the first Update rather than from Show, so the caller
            // already holds the returned screen. The flag is set before the call so that it is
            // reported once.
            displayed = true;
            request.Displayed?.Invoke();
        }

        // Repeated each frame because another owner may have held the keys when the ad opened.
        TakeKeysWhenFree();

        if (Runtime.Current.Input.GetKeyDownFor(this, Key.Escape))
        {
            // Escape steps back one level: it dismisses an open question first, and otherwise
            // counts as a press on the close button.
            if (IsAskingToClose)
            {
                OnKeepWatching();
            }
            else
            {
                OnCloseClicked();
            }
        }

        if (!IsAskingToClose)
        {
            elapsed += Time.UnscaledDeltaTime;
        }

        if (request.Kind == HouseAdKind.Rewarded)
        {
            UpdateRewarded();
        }
        else
        {
            UpdateTimedClose();
        }
    }

    protected override void OnDestroy()
    {
        // After Close this may already refer to a newer ad opened from the Hidden callback, so
        // only this screen's own entry is cleared. The same holds for the key owner below.
        if (ReferenceEquals(showing, this))
        {
            showing = null;
        }

        // The runtime may already be gone when objects are torn down at shutdown, so its presence
        // is tested before its input is touched.
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current.Input.KeyOwner, this))
        {
            Runtime.Current.Input.KeyOwner = null;
        }
    }

    // The card shrinks to stay clear of the top and bottom rows in a short or narrow window.
    private void FitCard()
    {
        if (card == null)
        {
            return;
        }

        var size = SceneObject.Rect.Size;
        // Keeps 520 units of height and 60 of width free and never enlarges. For the 900 by 1320
        // card, a 1080 by 1400 canvas gives min(1, 880 / 1320, 1020 / 900) = 0.67, while 1080 by
        // 1920 gives 1.
        var scale = Math.Min(1f, Math.Min((size.Y - 520f) / card.SizeDelta.Y, (size.X - 60f) / card.SizeDelta.X));
        // At a height of 520 or less the result above would be zero or negative, which would
        // collapse or flip the card.
        scale = Math.Max(scale, 0.3f);
        card.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void TakeKeysWhenFree()
    {
        var input = Runtime.Current.Input;
        // An existing owner is left alone, so a dialog that holds the keys goes on receiving them.
        if (input.KeyOwner == null)
        {
            input.KeyOwner = this;
        }
    }

    private void UpdateTimedClose()
    {
        var left = request.CloseAfterSeconds - elapsed;
        var canClose = left <= 0f;
        // The button and the timer share one corner, so exactly one of them is active at a time.
        CloseButton!.SceneObject.SetActive(canClose);
        timerPill!.SetActive(!canClose);
        if (!canClose)
        {
            // Rounding up means the count never shows 0: with 1.8 seconds left it reads 2, and at
            // 0 the button takes its place.
            timerText!.Text = Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateRewarded()
    {
        var total = Math.Max(request.RewardSeconds, 0.01f);
        var done = Math.Clamp(elapsed / total, 0f, 1f);
        if (progressFill != null)
        {
            progressFill.SizeDelta = new Vector2(progressWidth * done, progressFill.SizeDelta.Y);
        }

        if (!rewardEarned && elapsed >= request.RewardSeconds)
        {
            rewardEarned = true;
            confirm?.SetActive(false);
            request.RewardEarned?.Invoke();
        }

        timerText!.Text = rewardEarned
            ? Texts.Get("ad.reward_earned")
            : Texts.Format("ad.reward_in", Math.Ceiling(request.RewardSeconds - elapsed));
    }

    private void Close()
    {
        if (closing)
        {
            return;
        }

        // The order matters from here on: the flag blocks re-entry, then the static slot and the
        // keys are released, and Hidden comes last. A Hidden handler can therefore call Show at
        // once and the next ad is accepted and can take the keys.
        closing = true;
        if (ReferenceEquals(showing, this))
        {
            showing = null;
        }

        if (ReferenceEquals(Runtime.Current.Input.KeyOwner, this))
        {
            Runtime.Current.Input.KeyOwner = null;
        }

        Destroy(SceneObject);
        request.Hidden?.Invoke();
    }

    // ---- the view ------------------------------------------------------------------------------------------

    private void Build()
    {
        var root = SceneObject;

        // The backdrop takes every pointer that reaches the ad, so nothing under it is hit.
        var backdrop = Stretched("backdrop", root).AddComponent<Image>();
        backdrop.Color = Night;
        Shape("glow_top", root, ShapeKind.Circle, NightLight.WithAlpha(0.9f), new Vector2(0.5f, 1f), new Vector2(-260, -140), new Vector2(1100));
        Shape("glow_bottom", root, ShapeKind.Circle, NightLight.WithAlpha(0.6f), new Vector2(0.5f, 0f), new Vector2(320, 80), new Vector2(900));

        var badge = Node("ad_badge", root, new Vector2(0f, 1f), new Vector2(110, -110), new Vector2(120, 64));
        Pill(badge, Gold, 32);
        Label("label", badge, Texts.Get("ad.badge"), 38, Night, Vector2.Zero, new Vector2(120, 64), bold: true);
        Label("sponsor", root, Texts.Get("ad.sponsor"), 34, Color.White.WithAlpha(0.7f), new Vector2(0, 230), new Vector2(700, 64),
            anchor: new Vector2(0.5f, 0f));

        BuildCard(root);
        BuildCloseCorner(root);
        if (request.Kind == HouseAdKind.Rewarded)
        {
            BuildProgress(root);
            BuildQuestion(root);
        }
    }

    private void BuildCard(SceneObject root)
    {
        var card = Node("card", root, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 1320));
        this.card = card.Rect;
        FitCard();
        var shadow = Stretched("shadow", card, -8, -8, -8, -8).AddComponent<Image>();
        shadow.Rect.AnchoredPosition = new Vector2(0, -20);
        shadow.Shape = ShapeKind.RoundedRectangle;
        shadow.CornerRadius = 80;
        shadow.Color = Color.Black.WithAlpha(0.25f);
        shadow.RaycastTarget = false;
        var face = Stretched("face", card).AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = 72;
        face.Color = Color.White;
        face.RaycastTarget = false;

        var board = Node("board", card, new Vector2(0.5f, 0.5f), new Vector2(0, 220), new Vector2(620, 620));
        board.AddComponent<HouseAdBoard>().Build(request.Creative.Grid, request.Creative.Seed);

        Label("title", card, request.Creative.Title, 84, Ink, new Vector2(0, -190), new Vector2(840, 120), bold: true);
        var caption = Label("caption", card, request.Creative.Caption, 44, Muted, new Vector2(0, -300), new Vector2(800, 120));
        caption.Wrap = true;

        var cta = Node("call_to_action", card, new Vector2(0.5f, 0.5f), new Vector2(0, -500), new Vector2(620, 170));
        var lip = Stretched("lip", cta).AddComponent<Image>();
        lip.Rect.AnchoredPosition = new Vector2(0, -12);
        lip.Shape = ShapeKind.RoundedRectangle;
        lip.CornerRadius = 85;
        lip.Color = Color.Hex("#1A9760");
        lip.RaycastTarget = false;
        var ctaFace = Stretched("face", cta).AddComponent<Image>();
        ctaFace.Shape = ShapeKind.RoundedRectangle;
        ctaFace.CornerRadius = 85;
        ctaFace.Color = Green;
        Label("label", cta, Texts.Get("ad.play_now"), 70, Color.White, new Vector2(0, 4), new Vector2(620, 170), bold: true);
        CallToAction = cta.AddComponent<Button>();
        CallToAction.targetGraphic = ctaFace;
        CallToAction.pressedScale = 0.96f;
        CallToAction.onClick.AddListener(OnCallToAction);
    }

    private void BuildCloseCorner(SceneObject root)
    {
        var close = Node("close_button", root, new Vector2(1f, 1f), new Vector2(-110, -110), new Vector2(112, 112));
        var face = close.AddComponent<Image>();
        face.Shape = ShapeKind.Circle;
        face.Color = Color.White.WithAlpha(0.92f);
        Label("cross", close, "\u2715", 56, Night, new Vector2(0, 2), new Vector2(112, 112), bold: true);
        CloseButton = close.AddComponent<Button>();
        CloseButton.targetGraphic = face;
        CloseButton.pressedScale = 0.92f;
        CloseButton.onClick.AddListener(OnCloseClicked);

        var rewarded = request.Kind == HouseAdKind.Rewarded;
        // The rewarded pill holds its longest text ("Reward earned" and the tick) with room at both ends.
        timerPill = Node("timer", root, new Vector2(1f, 1f), rewarded ? new Vector2(-420, -110) : new Vector2(-110, -110),
            rewarded ? new Vector2(460, 80) : new Vector2(112, 112));
        if (rewarded)
        {
            Pill(timerPill, Color.White.WithAlpha(0.16f), 40);
        }
        else
        {
            var ring = timerPill.AddComponent<Image>();
            ring.Shape = ShapeKind.Circle;
            ring.Color = Color.Clear;
            ring.OutlineWidth = 8;
            ring.OutlineColor = Color.White.WithAlpha(0.7f);
            ring.RaycastTarget = false;
        }

        timerText = Label("text", timerPill, string.Empty, rewarded ? 40 : 52, Color.White, Vector2.Zero, rewarded ? new Vector2(412, 80) : new Vector2(112, 112),
            bold: true);
        timerText.ShrinkToFit = true;
        if (!rewarded)
        {
            close.SetActive(request.CloseAfterSeconds <= 0f);
        }

        UpdateInitialTimer();
    }

    private void UpdateInitialTimer()
    {
        if (request.Kind == HouseAdKind.Rewarded)
        {
            UpdateRewarded();
        }
        else
        {
            UpdateTimedClose();
        }
    }

    private void BuildProgress(SceneObject root)
    {
        progressWidth = 860;
        var track = Node("progress", root, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(progressWidth, 28));
        Pill(track, Color.White.WithAlpha(0.18f), 14);
        var fill = new SceneObject("fill", track);
        // Anchored to the track's left edge over its full height, with the pivot on the left:
        // SizeDelta.X is then the bar's width, growing rightwards, and a SizeDelta.Y of 0 means as
        // tall as the track.
        fill.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.SizeDelta = new Vector2(0, 0);
        fill.Rect.AnchoredPosition = Vector2.Zero;
        Pill(fill, Gold, 14);
        progressFill = fill.Rect;
    }

    private void BuildQuestion(SceneObject root)
    {
        confirm = Stretched("close_question", root);
        var dim = Stretched("dim", confirm).AddComponent<Image>();
        dim.Color = Color.Black.WithAlpha(0.55f);
        var card = Node("card", confirm, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 660));
        var face = Stretched("face", card).AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = 64;
        face.Color = Color.White;
        face.RaycastTarget = false;
        var question = Label("question", card, EarlyCloseQuestion, 64, Ink, new Vector2(0, 150), new Vector2(760, 200), bold: true);
        question.Wrap = true;
        Label("detail", card, Texts.Get("ad.close_detail"), 40, Muted, new Vector2(0, 20), new Vector2(760, 80));
        KeepWatchingButton = QuestionButton(card, "keep_watching", Texts.Get("ad.keep_watching"), Green, Color.White, new Vector2(0, -110), OnKeepWatching);
        ConfirmCloseButton = QuestionButton(card, "close", Texts.Get("ad.close"), Color.Hex("#EEF1F7"), Ink, new Vector2(0, -230), OnConfirmClose);
        confirm.SetActive(false);
    }

    private static Button QuestionButton(SceneObject parent, string name, string text, Color colour, Color textColour, Vector2 at, Action onClick)
    {
        var obj = Node(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(560, 104));
        var face = Pill(obj, colour, 52);
        // Pill switches pointer hits off for decoration, so a pill used as a button has to switch
        // them on again.
        face.RaycastTarget = true;
        Label("label", obj, text, 48, textColour, new Vector2(0, 2), new Vector2(560, 104), bold: true);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.96f;
        button.onClick.AddListener(onClick);
        return button;
    }

    // ---- small builders ------------------------------------------------------------------------------------

    private static Image Pill(SceneObject obj, Color colour, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Shape = ShapeKind.RoundedRectangle;
        // Callers pass half the height to get fully round ends, such as 32 for the badge's 64.
        image.CornerRadius = radius;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static void Shape(string name, SceneObject parent, ShapeKind kind, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Node(name, parent, anchor, position, size).AddComponent<Image>();
        image.Shape = kind;
        image.Color = colour;
        image.RaycastTarget = false;
    }
}
