using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Platform;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The store's small review card: five stars and "Not now". A tapped star fills the stars up to it, thanks the
/// player and closes a moment later.
/// </summary>
public static class ReviewPromptView
{
    /// <summary>The card's frame, its five stars (one to five), "Not now" and the line under the title.</summary>
    public sealed record View(SystemPromptView.View Prompt, IReadOnlyList<Button> Stars, Button NotNow, TextLabel Body);

    public static string Title => Texts.Get("review.title");
    public static string Question => Texts.Get("review.question");
    public static string Thanks => Texts.Get("review.thanks");
    public const float CloseDelay = 0.8f;

    private static readonly Color EmptyStar = Color.Hex("#D5DCE8");

    public static View Build(Action<int> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        ReviewCard? card = null;
        var prompt = SystemPromptView.Build("review_prompt", new Vector2(900, 860), () => card!.Close(0));
        Shape("icon_back", prompt.Face, ShapeKind.Circle, Color.Hex("#FFF4D6"), new Vector2(0, 270), new Vector2(190));
        Label("icon", prompt.Face, "\u2605", 130, Gold, new Vector2(0, 276), new Vector2(190, 190), bold: true);
        prompt.Text("title", Title, 66, Ink, 110, 100, bold: true);
        var body = prompt.Text("body", Question, 42, Muted, 20, 70);
        card = prompt.Root.AddComponent<ReviewCard>();

        var stars = new List<Button>();
        var labels = new List<TextLabel>();
        for (var i = 0; i < 5; i++)
        {
            var given = i + 1;
            var star = Node("star_" + given, prompt.Face, Centre, new Vector2((i - 2) * 140, -120), new Vector2(130, 130));
            star.AddComponent<HitArea>();
            // The glyph's line is taller than the star's press area; its box stands over it.
            var label = Label("glyph", star, "\u2605", 120, EmptyStar, Vector2.Zero, new Vector2(130, 160), bold: true);
            var button = star.AddComponent<Button>();
            button.targetGraphic = label;
            button.pressedScale = 0.9f;
            button.onClick.AddListener(() => card.Rate(given));
            stars.Add(button);
            labels.Add(label);
        }

        var notNow = PillButton("not_now_button", prompt.Face, Texts.Get("review.not_now"), Color.White, Ink, new Vector2(0, -310), new Vector2(560, 140),
            () => card.Close(0), out _, fontSize: 52);
        card.Init(prompt, labels, body, notNow, closed);
        return new View(prompt, stars, notNow, body);
    }

    /// <summary>The card's state: rated once, then closed after a moment.</summary>
    private sealed class ReviewCard : Component
    {
        private SystemPromptView.View? prompt;
        private List<TextLabel> stars = [];
        private TextLabel? body;
        private Button? notNow;
        private Action<int>? closed;
        private bool answered;

        public void Init(SystemPromptView.View view, List<TextLabel> starLabels, TextLabel text, Button skip, Action<int> onClosed)
        {
            prompt = view;
            stars = starLabels;
            body = text;
            notNow = skip;
            closed = onClosed;
        }

        public void Rate(int given)
        {
            // Only the first star counts; later taps during the delay neither recolour the stars
            // nor schedule another close.
            if (answered)
            {
                return;
            }

            for (var i = 0; i < stars.Count; i++)
            {
                // Star i stands for rating i + 1: with given = 3, indexes 0 to 2 turn gold and 3
                // and 4 stay empty.
                stars[i].Color = i < given ? Gold : EmptyStar;
            }

            body!.Text = Thanks;
            notNow!.SceneObject.SetActive(false);
            Invoke(() => Close(given), CloseDelay);
            answered = true;
        }

        public void Close(int given)
        {
            // Null before Init and after the first close, so the first call decides the reported
            // rating and a delayed call that comes later does nothing.
            if (closed == null)
            {
                return;
            }

            var callback = closed;
            // Cleared before the frame closes and the callback runs, so a call back into Close
            // from either of them returns at once.
            closed = null;
            answered = true;
            prompt!.Close();
            callback(given);
        }
    }
}

/// <summary>Shows the review card whenever the desktop store launches its review flow.</summary>
public sealed class ReviewPrompt : IReviewPrompt
{
    /// <summary>
    /// The view from the last Show; it is not reset when the card closes, so a non-null value does
    /// not mean that a card is open.
    /// </summary>
    public ReviewPromptView.View? Current { get; private set; }

    public void Show(Action<int> closed) => Current = ReviewPromptView.Build(closed);
}
