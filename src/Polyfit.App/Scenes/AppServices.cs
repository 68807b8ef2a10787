using Polyfit.App.Views;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Services;

namespace Polyfit.App.Scenes;

/// <summary>How the outside services of a run are made.</summary>
public sealed class AppServicesOptions
{
    /// <summary>The services configuration (the shipped one next to the binaries by default).</summary>
    public string ConfigPath { get; init; } = ServicesConfig.DefaultPath;

    /// <summary>Whether the device's questions (consent, review card) are shown; without them consent stays
    /// unanswered and the store shows nothing.</summary>
    public bool ShowPrompts { get; init; } = true;
}

/// <summary>The desktop services of a run and the components that use them.</summary>
public sealed class AppServicesParts
{
    public required ServicesConfig Config { get; init; }
    public required DesktopInstallTracker Tracker { get; init; }
    public required DesktopAnalyticsService Analytics { get; init; }
    public required DesktopMessagingService Messaging { get; init; }
    public required DesktopStoreReview Review { get; init; }
    public required AdjustSdkHandller TrackerHandler { get; init; }
    public required AnalyticsManager AnalyticsManager { get; init; }
    public required PushNotificationScript Push { get; init; }
    public ConsentPrompt? ConsentPrompt { get; init; }
    public ReviewPrompt? ReviewPrompt { get; init; }
}

/// <summary>
/// Makes the desktop implementations of the outside services, installs them and the configuration on the
/// current run, and creates the components that live for the whole run (tracker start-up, analytics, push),
/// each on its own object kept across scene loads.
/// </summary>
public static class AppServices
{
    /// <summary>The environment variable that turns the device's questions off ("off") or on.</summary>
    public const string PromptsVariable = "POLYFIT_PROMPTS";

    public static AppServicesParts Create(AppServicesOptions? options = null)
    {
        options ??= new AppServicesOptions();
        var config = ServicesConfig.Load(options.ConfigPath);
        config.Install();

        var data = Storage.DataPath;
        var prefs = Runtime.Current.Services.Prefs;
        var consent = options.ShowPrompts ? new ConsentPrompt() : null;
        var card = options.ShowPrompts ? new ReviewPrompt() : null;
        var failures = new ServiceFailures(config.FailureScript);
        var tracker = new DesktopInstallTracker(data, prefs, consent, failures);
        var analytics = new DesktopAnalyticsService(data, TimeSpan.FromSeconds(config.AnalyticsCheckSeconds), config.AnalyticsStatus, failures);
        var messaging = new DesktopMessagingService(data, config.MessagingPermission, config.MessagingToken);
        var review = new DesktopStoreReview(prefs, TimeSpan.FromHours(config.ReviewPeriodHours), card)
        {
            MinCompletedLevels = config.ReviewMinCompletedLevels,
            CompletedLevels = CompletedLevels,
            HoldWhile = LevelCompleteShowing,
            Failures = failures,
        };
        PlatformServices.Install(new PlatformServices
        {
            Tracker = tracker,
            Analytics = analytics,
            Messaging = messaging,
            Review = review,
            Platform = config.Platform,
        });

        Kept("desktop_services").AddComponent<DesktopServicesDriver>();
        var trackerObject = Kept("adjust", active: false);
        var handler = trackerObject.AddComponent<AdjustSdkHandller>();
        handler.m_app_token = config.TrackerAppToken;
        trackerObject.SetActive(true);
        var analyticsManager = Kept("analytics").AddComponent<AnalyticsManager>();
        var push = Kept("push_notifications").AddComponent<PushNotificationScript>();

        return new AppServicesParts
        {
            Config = config,
            Tracker = tracker,
            Analytics = analytics,
            Messaging = messaging,
            Review = review,
            TrackerHandler = handler,
            AnalyticsManager = analyticsManager,
            Push = push,
            ConsentPrompt = consent,
            ReviewPrompt = card,
        };
    }

    /// <summary>False when $POLYFIT_PROMPTS is "off" (CI runs that drive the game by script).</summary>
    public static bool PromptsFromEnvironment() =>
        !string.Equals(Environment.GetEnvironmentVariable(PromptsVariable), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>Turns the first level's lesson on or off whatever <see cref="PromptsVariable"/> says.</summary>
    public const string TutorialVariable = "POLYFIT_TUTORIAL";

    /// <summary>
    /// Whether the first level teaches: <see cref="TutorialVariable"/> "on" or "off" decides; unset, the lesson goes
    /// with the device's questions (a run with them off, as the CI's, is not taught).
    /// </summary>
    public static bool TutorialFromEnvironment() =>
        TutorialFrom(Environment.GetEnvironmentVariable(TutorialVariable), Environment.GetEnvironmentVariable(PromptsVariable));

    /// <summary>The lesson's switch from the two variables' values (null when unset).</summary>
    public static bool TutorialFrom(string? tutorial, string? prompts) =>
        string.Equals(tutorial, "on", StringComparison.OrdinalIgnoreCase)
        || (!string.Equals(tutorial, "off", StringComparison.OrdinalIgnoreCase) && !string.Equals(prompts, "off", StringComparison.OrdinalIgnoreCase));

    // The levels completed in the catalogue's packs (the daily puzzle is not one of them).
    private static int CompletedLevels()
    {
        var game = Game.Flow.GameManager.Exists() ? Game.Flow.GameManager.Instance : null;
        return game == null ? 0 : game.BundleInfos.SelectMany(b => b.packInfos).Sum(game.GetNumCompletedLevels);
    }

    // The level-complete popup, with its gift, from its opening to the end of its closing.
    private static bool LevelCompleteShowing()
    {
        // Also while the finished board shines and the popup is still to come.
        if (Game.Flow.GameManager.Exists() && Game.Flow.GameManager.Instance!.IsLevelCompletePopupPending)
        {
            return true;
        }

        var popups = Framework.Ui.PopupManager.Exists() ? Framework.Ui.PopupManager.Instance : null;
        var popup = popups?.popupInfos.FirstOrDefault(i => i.popupId == PopupIds.LevelComplete)?.popup;
        return popup != null && popup.CurrentState != Framework.Ui.Popup.State.Hidden;
    }

    private static SceneObject Kept(string name, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        obj.KeepAcrossLoads();
        return obj;
    }
}
