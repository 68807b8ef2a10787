using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The home screen's daily puzzle button: it opens today's level once the worker has made it, and says meanwhile
/// that it is being made; its caption shows the streak of days solved. It follows <see cref="DailyManager"/>
/// every frame and changes its texts only when what they say changes.
/// </summary>
public sealed class DailyButton : Component
{
    [Setting] public Button? button;

    /// <summary>"Daily", with a check once today's puzzle is solved.</summary>
    [Setting] public TextLabel? titleText;

    /// <summary>The streak, or what keeps the button from opening.</summary>
    [Setting] public TextLabel? captionText;

    /// <summary>Dims the button while it cannot open.</summary>
    [Setting] public GroupFade? fade;

    public static string Title => Texts.Get("daily.title");
    public static string SolvedTitle => Texts.Get("daily.solved");
    public static string NoStreakText => Texts.Get("daily.no_streak");
    public static string MakingText => Texts.Get("daily.making");
    public static string FailedText => Texts.Get("daily.failed");

    private bool hooked;
    private (DailyManager.DailyState, int, bool)? shown;

    /// <summary>True when a press opens today's level.</summary>
    public bool IsReady => DailyManager.Exists() && DailyManager.Instance!.State == DailyManager.DailyState.Ready;

    /// <summary>Bound to the button: today's level, when it is ready.</summary>
    public void OnClick()
    {
        if (IsReady)
        {
            DailyManager.Instance!.Play();
        }
    }

    /// <summary>The caption for a manager in <paramref name="state"/> with <paramref name="streak"/> days.</summary>
    public static string CaptionFor(DailyManager.DailyState state, int streak) => state switch
    {
        DailyManager.DailyState.Ready when streak > 0 => Texts.Count("daily.streak", streak),
        DailyManager.DailyState.Ready => NoStreakText,
        DailyManager.DailyState.Failed => FailedText,
        _ => MakingText,
    };

    protected override void Start()
    {
        if (button != null && !hooked)
        {
            hooked = true;
            button.onClick.AddListener(OnClick);
        }

        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var state = DailyManager.Exists() ? DailyManager.Instance!.State : DailyManager.DailyState.Failed;
        var ready = state == DailyManager.DailyState.Ready;
        (DailyManager.DailyState, int, bool) now = (state, DailyManager.Streak, DailyManager.SolvedToday);
        if (now != shown)
        {
            // The texts are made only when what they say changes: nothing is allocated from frame to frame.
            shown = now;
            Set(titleText, now.Item3 ? SolvedTitle : Title);
            Set(captionText, CaptionFor(state, now.Item2));
        }

        if (button != null && button.interactable != ready)
        {
            button.interactable = ready;
        }

        if (fade != null)
        {
            fade.Alpha = ready ? 1f : 0.6f;
        }
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }
}
