/*
 * Builds a small ad scene for tests: a headless host, a coin currency with its popups, and an ad
 * controller driven by a scripted ad service. The constructor fills in the managers while their
 * object is inactive, activates them, and creates the controller last. A test then calls Ready or
 * RewardedLoaded, which answer the service and advance the host's clock, and reads the outcome
 * from Coins, Track and the popups. Dispose ends the log capture and the host and turns console
 * logging back on.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services;

/// <summary>
/// A headless engine with the coins, the popup manager with the not-enough and reward popups, and an ad
/// controller over a <see cref="ScriptedAdService"/> that presents itself as Android.
/// </summary>
internal sealed class AdScene : IDisposable
{
    public const string SdkKey = "sdk-key-0123456789-abcdefghijklmnopqrstuvwxyz-ABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789ab";
    public const string AndroidInterstitial = "a1a1a1a1a1a1a1a1";
    public const string AndroidRewarded = "a2a2a2a2a2a2a2a2";
    public const string AndroidAppOpen = "a3a3a3a3a3a3a3a3";
    public const string IosInterstitial = "b1b1b1b1b1b1b1b1";
    public const string IosRewarded = "b2b2b2b2b2b2b2b2";
    public const string IosAppOpen = "b3b3b3b3b3b3b3b3";
    public const int Reward = 25;
    public const int PopupReward = 50;
    public const int StartingCoins = 10;

    /// <summary>
    /// The property initialisers run before this body, so Host, Log and Service already exist when
    /// the first SceneObject is made.
    /// </summary>
    public AdScene(RuntimePlatform platform = RuntimePlatform.Android, int rewardValue = Reward)
    {
        // The qualified name is needed because Log alone means the LogCapture property here. The
        // flag is static, so it holds for the whole process until Dispose sets it to true.
        Engine.Basics.Log.WriteToConsole = false;
        var managers = new SceneObject("managers");
        // Kept inactive until the currency and popup lists are filled, so the managers come alive
        // with complete settings.
        managers.SetActive(false);
        Currency = managers.AddComponent<CurrencyManager>();
        Settings = new CurrencyManager.Settings
        {
            showNotEnoughCurrencyPopup = true,
            notEnoughCurrencyPopupId = PopupIds.NotEnoughCoins,
            popupHasRewardAdButton = true,
            rewardCurrencyId = "coins",
            rewardAmount = PopupReward,
            rewardAdGrantedPopupId = AdControllerMax.RewardAdGrantedPopupId,
            rewardAdGrantedPopupTitle = "Coins for you",
            rewardAdGrantedPopupMessage = "Thanks for watching!",
        };
        // The amounts differ so that a balance tells its source: from 10 coins, the controller's
        // 25 gives 35 and the popup's 50 gives 60.
        Currency.currencyInfos = [new CurrencyManager.CurrencyInfo { id = "coins", startingAmount = StartingCoins, settings = Settings }];
        Popups = managers.AddComponent<PopupManager>();

        NotEnough = new SceneObject("not_enough", managers).AddComponent<NotEnoughCurrencyPopup>();
        NotEnough.rewardAdButton = new SceneObject("reward_button", NotEnough.SceneObject);
        Granted = new SceneObject("granted", managers).AddComponent<RewardAdGrantedPopup>();
        Granted.titleText = new SceneObject("title", Granted.SceneObject).AddComponent<TextLabel>();
        Granted.messageText = new SceneObject("message", Granted.SceneObject).AddComponent<TextLabel>();
        Granted.amountText = new SceneObject("amount", Granted.SceneObject).AddComponent<TextLabel>();
        // These ids must match the two popup ids in Settings, since they link the currency's
        // settings to the popups.
        Popups.popupInfos =
        [
            new PopupManager.PopupInfo(PopupIds.NotEnoughCoins, NotEnough),
            new PopupManager.PopupInfo(AdControllerMax.RewardAdGrantedPopupId, Granted),
        ];
        managers.SetActive(true);
        // Comes after the managers are active, so the currency and popups are there when the
        // controller starts.
        Controller = NewController(Service, platform, rewardValue);
    }

    public TestHost Host { get; } = new();

    public LogCapture Log { get; } = new();

    public ScriptedAdService Service { get; } = new();

    public CurrencyManager Currency { get; }

    public CurrencyManager.Settings Settings { get; }

    public PopupManager Popups { get; }

    public NotEnoughCurrencyPopup NotEnough { get; }

    public RewardAdGrantedPopup Granted { get; }

    public AdControllerMax Controller { get; }

    public int Coins => Currency.GetAmount("coins");

    /// <summary>
    /// Static and open to another service, so a test can build a controller without the rest of the
    /// scene. The unit ids differ by platform, so an id seen in a call tells which platform's set
    /// was used.
    /// </summary>
    public static AdControllerMax NewController(IAdMediationService service, RuntimePlatform platform = RuntimePlatform.Android, int rewardValue = Reward)
    {
        var obj = new SceneObject("ads");
        obj.SetActive(false);
        var controller = obj.AddComponent<AdControllerMax>();
        controller.maxSdkKey_Android = SdkKey;
        controller.maxSdkKey_IOS = SdkKey;
        controller.interstialKey_Android = AndroidInterstitial;
        controller.rewardedKey_Android = AndroidRewarded;
        controller.app_open_Android = AndroidAppOpen;
        controller.interstialKey_IOS = IosInterstitial;
        controller.rewardedKey_IOS = IosRewarded;
        controller.app_open_IOS = IosAppOpen;
        controller.reward_Value = rewardValue;
        controller.Service = service;
        controller.PlatformOverride = platform;
        // Activated only after the keys, service and platform are set, so start-up works with the
        // test's values.
        obj.SetActive(true);
        return controller;
    }

    /// <summary>Initialisation completes and both ad kinds are set up (7 s, then 5 s more).</summary>
    public void Ready()
    {
        Service.CompleteInitialization();
        Host.Host.Advance(7f);
        Host.Host.Advance(5f);
    }

    /// <summary>Ready, with a rewarded ad loaded.</summary>
    public void RewardedLoaded()
    {
        Ready();
        // Answers for the Android unit whatever platform the constructor was given, so it fits
        // scenes on the default platform.
        Service.RewardedLoads(AndroidRewarded);
    }

    /// <summary>
    /// Counts info lines that contain the value, case-sensitively; a line holding it twice counts
    /// once, and error lines are not searched.
    /// </summary>
    public int Track(string value) => Log.Infos.Count(l => l.Contains(value, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Engine.Basics.Log.WriteToConsole = true;
    }
}
