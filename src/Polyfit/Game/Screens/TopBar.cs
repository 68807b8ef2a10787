using System.Collections;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;

namespace Polyfit.Game.Screens;

/// <summary>
/// The bar over every screen: the back button, shown away from the home screen, and the headers, of which the
/// level header reads "Level {0}" while a level is played.
/// </summary>
public sealed class TopBar : Component
{
    /// <summary>The back button's group fade: faded, then (de)activated.</summary>
    [Setting] public GroupFade? backButton;

    /// <summary>The settings button's group fade: shown away from the home screen (which has its own), like the back button.</summary>
    [Setting] public GroupFade? settingsButton;

    /// <summary>The general header; emptied on "main" and "bundles".</summary>
    [Setting] public TextLabel? headerText;

    /// <summary>The level header.</summary>
    [Setting] public TextLabel? headerTextLevel;

    public static string LevelHeaderFormat => Texts.Get("top_bar.level");
    public const float HeaderSwapDuration = 0.5f;
    public const float BackButtonShowDuration = 0.5f;
    public const float BackButtonHideDuration = 0.25f;

    private ScreenManager? screens;
    private GameEventManager? events;
    private Routine? disableBackButtonRoutine;
    private Routine? disableSettingsButtonRoutine;

    protected override void Start()
    {
        if (backButton != null)
        {
            backButton.Alpha = 0f;
        }

        if (settingsButton != null)
        {
            settingsButton.Alpha = 0f;
            settingsButton.SceneObject.SetActive(false);
        }

        screens = ScreenManager.Instance;
        if (screens != null)
        {
            screens.OnSwitchingScreens += OnSwitchingScreens;
        }

        events = GameEventManager.Instance;
        if (events != null)
        {
            events.RegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
            events.RegisterEventHandler(GameEventManager.BundleSelectedEventId, OnBundleSelected);
        }
    }

    protected override void OnDestroy()
    {
        if (screens != null)
        {
            screens.OnSwitchingScreens -= OnSwitchingScreens;
        }

        if (events != null && IsLive(events))
        {
            events.UnRegisterEventHandler(GameEventManager.LevelStartedEventId, OnLevelStarted);
            events.UnRegisterEventHandler(GameEventManager.BundleSelectedEventId, OnBundleSelected);
        }

        screens = null;
        events = null;
    }

    /// <summary>Shows the back button on leaving home, hides it on returning, and updates the headers.</summary>
    public void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        var home = screens?.HomeScreenId ?? ScreenManager.Instance?.HomeScreenId ?? "";
        if (backButton != null && IsLive(backButton))
        {
            if (string.Equals(fromScreenId, home, StringComparison.Ordinal))
            {
                // A hide still waiting to deactivate the button would switch it off again on this screen.
                StopRoutine(disableBackButtonRoutine);
                disableBackButtonRoutine = null;
                backButton.SceneObject.SetActive(true);
                Fade(backButton, 1f, BackButtonShowDuration);
            }
            else if (string.Equals(toScreenId, home, StringComparison.Ordinal))
            {
                Fade(backButton, 0f, BackButtonHideDuration);
                StopRoutine(disableBackButtonRoutine);
                disableBackButtonRoutine = StartRoutine(DisableBackButton());
            }
        }

        if (settingsButton != null && IsLive(settingsButton))
        {
            if (string.Equals(fromScreenId, home, StringComparison.Ordinal))
            {
                StopRoutine(disableSettingsButtonRoutine);
                disableSettingsButtonRoutine = null;
                settingsButton.SceneObject.SetActive(true);
                Fade(settingsButton, 1f, BackButtonShowDuration);
            }
            else if (string.Equals(toScreenId, home, StringComparison.Ordinal))
            {
                Fade(settingsButton, 0f, BackButtonHideDuration);
                StopRoutine(disableSettingsButtonRoutine);
                disableSettingsButtonRoutine = StartRoutine(DisableSettingsButton());
            }
        }

        UpdateHeaderText(toScreenId);
    }

    /// <summary>Empties the headers that the target screen does not show.</summary>
    public void UpdateHeaderText(string? toScreenId)
    {
        switch (toScreenId)
        {
            case null:
                return;
            case ScreenIds.Main or ScreenIds.Bundles:
                Swap(headerText, string.Empty);
                Swap(headerTextLevel, string.Empty);
                break;
            case ScreenIds.PackLevels:
                Swap(headerTextLevel, string.Empty);
                break;
        }
    }

    /// <summary>"Level {n}"; a pack that is not saved (the daily puzzle) is called by its name.</summary>
    public static string HeaderOf(PackInfo? pack, int levelNumber) => pack is { saved: false }
        ? pack.DisplayName()
        : Texts.Format("top_bar.level", levelNumber);

    /// <summary>Handler of "LevelStarted": shows the level number, at once when the game screen is already up.</summary>
    public void OnLevelStarted(string eventId, object[] data)
    {
        if (GameManager.Instance?.ActiveLevelData is not { } level || headerTextLevel == null)
        {
            return;
        }

        var text = HeaderOf(GameManager.Instance.ActivePackInfo, level.LevelIndex + 1);
        var manager = screens ?? ScreenManager.Instance;
        if (manager != null && string.Equals(manager.CurrentScreenId, ScreenIds.Game, StringComparison.Ordinal))
        {
            // Any swap still fading would put its own text back over this one.
            UIAnimation.DestroyAllAnimations(headerTextLevel.SceneObject);
            headerTextLevel.Color = headerTextLevel.Color.WithAlpha(1f);
            headerTextLevel.Text = text;
        }
        else
        {
            Swap(headerTextLevel, text);
        }
    }

    /// <summary>Handler of "BundleSelected". The bundle's name is shown by <see cref="BundleTitle"/>; the top bar keeps nothing of it.</summary>
    public void OnBundleSelected(string eventId, object[] data)
    {
    }

    /// <summary>Waits for the hide fade, then switches the back button off.</summary>
    public IEnumerator DisableBackButton()
    {
        yield return new WaitForSeconds(BackButtonHideDuration);
        disableBackButtonRoutine = null;
        if (backButton != null && IsLive(backButton))
        {
            backButton.SceneObject.SetActive(false);
        }
    }

    private IEnumerator DisableSettingsButton()
    {
        yield return new WaitForSeconds(BackButtonHideDuration);
        disableSettingsButtonRoutine = null;
        if (settingsButton != null && IsLive(settingsButton))
        {
            settingsButton.SceneObject.SetActive(false);
        }
    }

    private static void Fade(GroupFade group, float to, float duration)
    {
        var anim = UIAnimation.Alpha(group, to, duration);
        anim.style = UIAnimation.Style.EaseOut;
        anim.startDelay = 0f;
        anim.startOnFirstFrame = false;
        anim.OnAnimationFinished = null;
        anim.Play();
    }

    private static void Swap(TextLabel? label, string text)
    {
        if (label != null && IsLive(label))
        {
            UIAnimation.SwapText(label, text, HeaderSwapDuration);
        }
    }
}
