using System.Collections;
using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The popup "level_complete": a next-level or a back button, the progress towards the next gift as a bar and
/// a "{0} / {1}" counter that moves once the popup has opened, and, when this completion paid a gift, the gift
/// sequence over the whole popup. With gifts turned off (0 levels per gift) the gift progress is hidden.
/// </summary>
public sealed class LevelCompletePopup : Popup
{
    [Setting] public SceneObject? nextLevelButton;
    [Setting] public SceneObject? backToMenuButton;
    [Setting] public ProgressBar? giftProgressBar;
    [Setting] public TextLabel? giftProgressText;
    [Setting] public TextLabel? giftAmountText;
    [Setting] public GiftBox? giftBox;

    /// <summary>The full-popup layer the gift sequence plays in.</summary>
    [Setting] public GroupFade? giftAnimContainer;

    /// <summary>The darkening background of that layer.</summary>
    [Setting] public GroupFade? giftAnimBkgFade;

    /// <summary>What holds the bar, the counter and the box; hidden when gifts are turned off.</summary>
    [Setting] public SceneObject? giftProgressContainer;

    /// <summary>Shows "Level {0}" with the completed level's number.</summary>
    [Setting] public TextLabel? levelNumberText;

    public const float GiftProgressAnimDuration = 0.5f;
    public const string ProgressFormat = "{0} / {1}";

    private Routine? giveGiftAnimRoutine;
    private Routine? giftBoxAnimRoutine;

    /// <summary>The gift sequence while it runs.</summary>
    public Routine? GiveGiftAnimRoutine => giveGiftAnimRoutine is { IsRunning: true } ? giveGiftAnimRoutine : null;

    /// <summary>The box's opening while the gift sequence runs it.</summary>
    public Routine? GiftBoxAnimRoutine => giftBoxAnimRoutine is { IsRunning: true } ? giftBoxAnimRoutine : null;

    /// <summary>The values of the current showing, once they were read.</summary>
    public CompletionInfo? LastShown { get; private set; }

    /// <summary>The seven values the game manager shows the popup with, in their order.</summary>
    public readonly record struct CompletionInfo(
        bool IsLastLevelInPack,
        bool IsNewCompletion,
        bool GiftAwarded,
        int NumCompletedBefore,
        int LevelNumber,
        int LevelsPerGift,
        int CoinsPerGift)
    {
        /// <summary>Reads the values; false (logged by the caller) when there are fewer or of other types.</summary>
        public static bool TryRead(object?[]? data, out CompletionInfo info)
        {
            info = default;
            if (data is not { Length: >= 7 }
                || data[0] is not bool last || data[1] is not bool isNew || data[2] is not bool gift
                || data[3] is not int before || data[4] is not int number || data[5] is not int perGift || data[6] is not int coins)
            {
                return false;
            }

            info = new CompletionInfo(last, isNew, gift, before, number, perGift, coins);
            return true;
        }
    }

    private bool shownBefore;

    protected override void OnHiding(bool cancelled)
    {
        // Closed before the box opened: the gift's coins fly from the box all the same.
        FlyGiftCoins();
        base.OnHiding(cancelled);
        LevelCompleteParticles.StopParticlesMainMenu();
    }

    protected override void OnShowing(object?[]? inData)
    {
        var flair = SceneManager.Find<RandomFlair>();
        flair?.GetNewImage();

        // The confetti plays on its first activation; every later showing starts it again.
        if (shownBefore)
        {
            LevelCompleteParticles.TriggerParticlesMainMenu();
        }

        shownBefore = true;

        ResetUI();
        if (!CompletionInfo.TryRead(inData, out var info))
        {
            Framework.Core.Logger.LogError(nameof(LevelCompletePopup), "OnShowing | Expected the seven completion values");
            LastShown = null;
            SetButtons(isLastLevelInPack: false);
            giftProgressContainer?.SetActive(false);
            return;
        }

        LastShown = info;
        SetButtons(info.IsLastLevelInPack);
        if (levelNumberText != null)
        {
            // A pack that is not saved (the daily puzzle) by its name and description: "Daily · Thu 24 Dec".
            var pack = Flow.GameManager.Exists() ? Flow.GameManager.Instance!.ActivePackInfo : null;
            levelNumberText.Text = pack is { saved: false } && pack.packDescription.Length > 0
                ? pack.DisplayName() + " · " + pack.DisplayDescription()
                : TopBar.HeaderOf(pack, info.LevelNumber);
        }

        var n = info.LevelsPerGift;
        if (n <= 0)
        {
            // Gifts are turned off: there is no progress towards one to show.
            giftProgressContainer?.SetActive(false);
            return;
        }

        giftProgressContainer?.SetActive(true);
        var from = Modulo(info.NumCompletedBefore, n);
        if (info.IsNewCompletion)
        {
            var target = info.GiftAwarded ? n : Modulo(info.LevelNumber, n);
            SetProgressText(target, n);
            giftProgressBar?.SetProgressAnimated(from / (float)n, target / (float)n, GiftProgressAnimDuration, animDuration + 0.25f);
            if (info.GiftAwarded)
            {
                if (giftAmountText != null)
                {
                    giftAmountText.Text = "+" + info.CoinsPerGift.ToString(CultureInfo.InvariantCulture);
                }

                giveGiftAnimRoutine = StartRoutine(PlayGiftAwardedAnimation(animDuration + 0.25f + GiftProgressAnimDuration + 0.25f));
            }
        }
        else
        {
            SetProgressText(from, n);
            giftProgressBar?.SetProgress(from / (float)n);
        }
    }

    /// <summary>After <paramref name="startDelay"/> seconds: the box moves into the gift layer, opens, and the layer fades away.</summary>
    public IEnumerator PlayGiftAwardedAnimation(float startDelay)
    {
        yield return new WaitForSeconds(startDelay);

        if (SoundManager.Exists())
        {
            SoundManager.Instance!.Play(SoundIds.GiftAwarded);
        }

        if (giftBox != null && giftAnimContainer != null)
        {
            giftBox.SceneObject.SetParent(giftAnimContainer.SceneObject, true);
        }

        giftAnimContainer?.SceneObject.SetActive(true);
        if (giftAnimBkgFade != null)
        {
            Tween(UIAnimation.Alpha(giftAnimBkgFade, 0f, 1f, 0.5f)).Play();
        }

        if (giftBox != null)
        {
            giftBoxAnimRoutine = StartRoutine(giftBox.PlayOpenAnimation());
            yield return giftBoxAnimRoutine;
            giftBoxAnimRoutine = null;
        }

        FlyGiftCoins();

        yield return new WaitForSeconds(1f);

        if (giftAnimContainer != null)
        {
            var fade = Tween(UIAnimation.Alpha(giftAnimContainer, 1f, 0f, 0.5f));
            fade.Play();
            while (fade.IsPlaying && !fade.IsDestroyed)
            {
                yield return null;
            }

            giftAnimContainer.SceneObject.SetActive(false);
            giftAnimContainer.Alpha = 1f;
        }

        giveGiftAnimRoutine = null;
    }

    private void FlyGiftCoins()
    {
        var from = giftAmountText != null && giftAmountText.SceneObject.ActiveInHierarchy ? giftAmountText.SceneObject.Rect
            : giftBox?.SceneObject.Rect;
        if (from != null)
        {
            CoinFlight.Find()?.Fly(from.TransformPoint(from.Rect.Center));
        }
    }

    /// <summary>Stops a gift sequence of an earlier showing and puts the gift views back.</summary>
    public void ResetUI()
    {
        StopRoutine(giveGiftAnimRoutine);
        StopRoutine(giftBoxAnimRoutine);
        giveGiftAnimRoutine = null;
        giftBoxAnimRoutine = null;
        giftBox?.ResetUI();
        if (giftAnimBkgFade != null)
        {
            UIAnimation.DestroyAllAnimations(giftAnimBkgFade.SceneObject);
        }

        if (giftAnimContainer != null)
        {
            UIAnimation.DestroyAllAnimations(giftAnimContainer.SceneObject);
            giftAnimContainer.SceneObject.SetActive(false);
            giftAnimContainer.Alpha = 1f;
        }
    }

    /// <summary>Next Level, or the back button on a pack's last level; nothing while the gift plays over them.</summary>
    public override Button? PrimaryButton =>
        giftAnimContainer is { SceneObject.ActiveSelf: true } ? null
        : (nextLevelButton is { ActiveSelf: true } ? nextLevelButton : backToMenuButton)?.GetComponent<Button>();

    /// <summary>Bound to the next-level button.</summary>
    public void OnNextLevelClicked() => HideWithAction(Flow.GameManager.NextLevelAction);

    /// <summary>Bound to the back button.</summary>
    public void OnBackClicked() => HideWithAction(Flow.GameManager.BackToLevelListAction);

    private void SetButtons(bool isLastLevelInPack)
    {
        nextLevelButton?.SetActive(!isLastLevelInPack);
        backToMenuButton?.SetActive(isLastLevelInPack);
    }

    private void SetProgressText(int value, int n)
    {
        if (giftProgressText != null)
        {
            giftProgressText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, value, n);
        }
    }

    private static int Modulo(int value, int n) => ((value % n) + n) % n;

    private static UIAnimation Tween(UIAnimation anim)
    {
        anim.style = UIAnimation.Style.Linear;
        anim.startOnFirstFrame = true;
        anim.startDelay = 0f;
        anim.loopType = UIAnimation.LoopType.None;
        anim.OnAnimationFinished = null;
        return anim;
    }
}
