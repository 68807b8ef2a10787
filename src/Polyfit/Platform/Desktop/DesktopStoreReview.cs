using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// The store's review service on the desktop. A review-flow request succeeds on the next frame; a launch shows
/// the game's small review card, at most once per configured period (the time it was last shown is kept in
/// the preference store), as real stores ration their prompt, and only once the player has completed
/// <see cref="MinCompletedLevels"/> levels. A launch made while <see cref="HoldWhile"/> is true (the level-complete
/// celebration is up) waits until it is false. A launch that is rationed, too early, or made while the card is up
/// or another launch waits, ends on the next frame without showing anything.
/// </summary>
public sealed class DesktopStoreReview(PreferenceStore prefs, TimeSpan period, IReviewPrompt? prompt) : IStoreReviewService, IFrameService
{
    /// <summary>The preference entry with the time the card was last shown (UTC, round-trip format).</summary>
    public const string LastShownKey = "review_prompt_shown_at";

    private readonly List<Action> due = [];
    private bool showing;
    private ReviewOperation<object>? held;

    /// <summary>The card shows only once <see cref="CompletedLevels"/> has reached this many.</summary>
    public int MinCompletedLevels { get; init; }

    /// <summary>How many levels the player has completed; without it the count is not a condition.</summary>
    public Func<int>? CompletedLevels { get; init; }

    /// <summary>While this is true a launch waits to show its card.</summary>
    public Func<bool>? HoldWhile { get; init; }

    /// <summary>Review-flow requests the failure script ends with an error.</summary>
    public ServiceFailures Failures { get; init; } = ServiceFailures.None;

    public int TimesShown { get; private set; }

    public IReviewManager CreateReviewManager() => new Manager(this);

    public void Tick()
    {
        if (held != null && HoldWhile?.Invoke() != true)
        {
            var op = held;
            held = null;
            ShowOrEnd(op);
        }

        Action[] now = [.. due];
        due.Clear();
        foreach (var complete in now)
        {
            complete();
        }
    }

    private bool Rationed()
    {
        if (!prefs.HasKey(LastShownKey))
        {
            return false;
        }

        if (!DateTime.TryParse(prefs.GetString(LastShownKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last))
        {
            return false;
        }

        return Clock.UtcNow - last.ToUniversalTime() < period;
    }

    private ReviewOperation<object> Launch()
    {
        var op = new ReviewOperation<object>();
        if (prompt == null || showing || held != null)
        {
            due.Add(() => op.Complete(null));
        }
        else if (HoldWhile?.Invoke() == true)
        {
            held = op;
        }
        else
        {
            ShowOrEnd(op);
        }

        return op;
    }

    // The count is read when the card would show: by then the level that asked is recorded as completed.
    private void ShowOrEnd(ReviewOperation<object> op)
    {
        if (prompt == null || Rationed() || (CompletedLevels != null && CompletedLevels() < MinCompletedLevels))
        {
            due.Add(() => op.Complete(null));
            return;
        }

        showing = true;
        TimesShown++;
        Logger.Log("DesktopReview", "Showing the review card");
        prefs.SetString(LastShownKey, Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        prefs.Save();
        prompt.Show(stars =>
        {
            showing = false;
            Log.Info(stars > 0 ? "[DesktopReview] The player gave " + stars + " stars" : "[DesktopReview] The player chose not now");
            op.Complete(null);
        });
    }

    private sealed class Manager(DesktopStoreReview owner) : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            var error = owner.Failures.Next(ServiceFailureStep.ReviewFlow) is { } code
                ? Enum.Parse<ReviewErrorCode>(code)
                : ReviewErrorCode.NoError;
            owner.due.Add(() => op.Complete(error == ReviewErrorCode.NoError ? new ReviewInfo() : null, error));
            return op;
        }

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
        {
            ArgumentNullException.ThrowIfNull(info);
            return owner.Launch();
        }
    }
}
