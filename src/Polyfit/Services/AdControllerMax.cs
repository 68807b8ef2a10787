using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>
/// Owns the full-screen ads of the mediation service: picks the running platform's key and unit ids,
/// initialises the service, loads interstitials and rewarded ads after fixed waits, reloads after every show,
/// retries failed loads a bounded number of times, answers the hub's show requests, pays the rewarded ad's
/// coins and reports every request, load, failure and show to the tracker. One instance lives for the run.
/// </summary>
public sealed class AdControllerMax : Component, IInterstitialAdService, IAdServiceStatus, IRewardedAdService
{
    public delegate void AdEvent();

    /// <summary>
    /// The amount passed is the configured reward_Value, not the amount in the service's AdReward.
    /// </summary>
    public delegate void RewardAdGrantedEvent(double rewardAmount);

    public const string RewardCurrencyId = CurrencyIds.Coins;
    public const string RewardAdGrantedPopupId = PopupIds.RewardAdGranted;
    public const int InterstitialSetUpDelayMs = 7000;
    /// <summary>
    /// Counted from the end of the interstitial wait, so the first rewarded request comes about
    /// 7000 + 5000 = 12000 ms after the service is ready.
    /// </summary>
    public const int RewardedSetUpDelayMs = 5000;
    public const int RetryDelayMs = 5000;
    /// <summary>
    /// Counts reloads after consecutive failures, not requests: one request and five reloads make
    /// six attempts before the automatic loop stops. A successful load starts the count again.
    /// </summary>
    public const int MaxInterstitialRetries = 5;
    /// <summary>
    /// One request and four reloads make five attempts before the automatic loop stops.
    /// </summary>
    public const int MaxRewardedRetries = 4;

    // Configuration values, one per platform; the scene copies them from the ads configuration.
    [Setting] public string maxSdkKey_IOS = string.Empty;
    [Setting] public string maxSdkKey_Android = string.Empty;
    [Setting] public string interstialKey_IOS = string.Empty;
    [Setting] public string interstialKey_Android = string.Empty;
    [Setting] public string rewardedKey_IOS = string.Empty;
    [Setting] public string rewardedKey_Android = string.Empty;
    [Setting] public string app_open_IOS = string.Empty;
    [Setting] public string app_open_Android = string.Empty;

    /// <summary>Coins paid for one rewarded ad. No default: the scene supplies it, and a value below 1 pays nothing.</summary>
    [Setting] public int reward_Value;

    public string max_Sdk_Key = string.Empty;
    public string interstial_Ad_Id = string.Empty;
    public string rewarded_Ad_Id = string.Empty;
    public string banner_Ad_Id = string.Empty;
    public string app_open_id = string.Empty;
    public bool ads_Initilized;
    public bool isRewardedAddLodded;
    public bool isBannerShowing;
    /// <summary>
    /// Once set by _GameStart it stays true in this class, which ends app-open ads for the rest of
    /// the run.
    /// </summary>
    public bool m_game_started;

    private static AdControllerMax? instance;

    private IAdMediationService? service;
    private readonly RetrySlot interstitialRetry;
    private readonly RetrySlot rewardedRetry;
    private bool interstitialSetUp;
    private bool rewardedSetUp;
    private bool listening;
    private int announcedReward;

    public AdControllerMax()
    {
        // Interstitials: up to five retries, the counter held at five, one wait at a time. Rewarded ads: the counter
        // climbs on every failure, up to four retries, and a failure during a wait starts another.
        interstitialRetry = new RetrySlot(this, MaxInterstitialRetries, holdAtLimit: true, oneWaitAtATime: true, LoadInterstitial);
        rewardedRetry = new RetrySlot(this, MaxRewardedRetries, holdAtLimit: false, oneWaitAtATime: false, LoadRewardedAd);
    }

    /// <summary>Consecutive interstitial load failures that led to a retry.</summary>
    public int interstitialRetryAttempt => interstitialRetry.Attempt;

    /// <summary>An interstitial reload wait is pending.</summary>
    public bool m_runiing => interstitialRetry.Waiting;

    /// <summary>Consecutive rewarded load failures.</summary>
    public int rewardedRetryAttempt => rewardedRetry.Attempt;

    /// <summary>The single controller, or null before its creation.</summary>
    public static AdControllerMax? Instance => IsLive(instance) ? instance : null;

    /// <summary>
    /// Belongs to the rewarded ad being shown: each show overwrites it, and hiding or a display
    /// failure clears it. A value assigned before a show is therefore lost when that show begins.
    /// </summary>
    public AdEvent? e_OnRewardAdClosed { get; set; }

    public AdEvent? e_onsdkinitilization { get; set; }

    /// <summary>
    /// Has the same lifetime as e_OnRewardAdClosed, and is invoked when the service reports the
    /// reward.
    /// </summary>
    public RewardAdGrantedEvent? e_onRewardGrantedCallback { get; set; }

    /// <summary>The mediation service; when the scene sets none, one on the same object or in the scene is used.</summary>
    public IAdMediationService? Service
    {
        get => service;
        set => service = value;
    }

    /// <summary>
    /// The platform whose values are picked: this when set, else the one the installed outside services present
    /// themselves as, else the engine's running platform.
    /// </summary>
    public RuntimePlatform? PlatformOverride { get; set; }

    public bool IsAdServiceInitialized => ads_Initilized;

    public bool IsRewardedAdLoaded => HasRewardedAd();

    public int RewardAmount => Math.Max(reward_Value, 0);

    public event Action? RewardedAdLoaded;

    void IRewardedAdService.ShowRewardedAd(Action onClosed, Action<double> onRewardGranted) =>
        ShowRewardedAd(() => onClosed(), amount => onRewardGranted(amount));

    public void RequestRewardedAd() => AdsEventManager.NotifyShowRewarded();

    public int TakeAnnouncedReward()
    {
        var amount = announcedReward;
        announcedReward = 0;
        return amount;
    }

    /// <summary>
    /// The listener runs when the service reports ready and is not called at once if that has
    /// already happened, so a caller that may come later should check IsAdServiceInitialized first.
    /// </summary>
    public void AddInitializedListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        e_onsdkinitilization += () => listener();
    }

    protected override void Awake()
    {
        // Instance ignores a destroyed controller, so a new one may take over from it; only a
        // second live controller is rejected.
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            // Removes the duplicate's whole scene object, not just this component. Returning
            // before any subscription leaves the first controller's set-up untouched.
            Destroy(SceneObject);
            return;
        }

        instance = this;
        PickPlatformValues(PlatformOverride ?? PlatformServices.Current?.Platform ?? AppInfo.Platform);
        // A service assigned before Awake wins; otherwise the same object is searched first, then
        // the scene.
        service ??= GetComponent<IAdMediationService>() ?? SceneManager.Find<IAdMediationService>();
        if (service == null)
        {
            Logger.LogError(nameof(AdControllerMax), "There is no ad mediation service; no ads will be shown");
        }
        else
        {
            // The order matters: the ready event is raised once, so its handler must be attached
            // before initialisation starts, and the service requires the key before InitializeSdk.
            service.SdkInitialized += OnSdkInitialized;
            service.SetSdkKey(max_Sdk_Key);
            service.InitializeSdk();
        }

        // Waits, retries and service callbacks outlast a scene, so the object has to survive scene
        // changes. This is also done without a service, which keeps the single instance in place.
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnEnable()
    {
        // A duplicate on its way to destruction must not listen, or one hub request would be
        // handled twice. This relies on Awake having set instance first.
        if (!ReferenceEquals(instance, this) || listening)
        {
            return;
        }

        listening = true;
        AdsEventManager.e_showbanner += ShowBanner;
        AdsEventManager.e_hidebaner += HideBanner;
        AdsEventManager.e_show_interstial += ShowInterstitial;
        AdsEventManager.e_show_rewarded += ShowRewardedAd;
    }

    protected override void OnDisable()
    {
        if (!listening)
        {
            return;
        }

        listening = false;
        AdsEventManager.e_showbanner -= ShowBanner;
        AdsEventManager.e_hidebaner -= HideBanner;
        AdsEventManager.e_show_interstial -= ShowInterstitial;
        AdsEventManager.e_show_rewarded -= ShowRewardedAd;
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the real controller's instance or touch the
        // service.
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        instance = null;
        if (service != null)
        {
            // The interstitial and rewarded handlers are attached only after the set-up waits, so
            // some may not be attached yet; removing an absent handler from an ordinary event does
            // nothing.
            service.SdkInitialized -= OnSdkInitialized;
            service.InterstitialLoaded -= OnInterstitialLoaded;
            service.InterstitialLoadFailed -= OnInterstitialLoadFailed;
            service.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
            service.InterstitialHidden -= OnInterstitialHidden;
            service.RewardedLoaded -= OnRewardedLoaded;
            service.RewardedLoadFailed -= OnRewardedLoadFailed;
            service.RewardedDisplayFailed -= OnRewardedDisplayFailed;
            service.RewardedDisplayed -= OnRewardedDisplayed;
            service.RewardedClicked -= OnRewardedClicked;
            service.RewardedHidden -= OnRewardedHidden;
            service.RewardedReceivedReward -= OnRewardedReceivedReward;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Log.Info("Paush Status False So Showing App Open");
        }
    }

    /// <summary>
    /// A platform other than these two matches no case and leaves the ids as they were.
    /// </summary>
    private void PickPlatformValues(RuntimePlatform platform)
    {
        switch (platform)
        {
            case RuntimePlatform.IPhonePlayer:
                max_Sdk_Key = maxSdkKey_IOS;
                interstial_Ad_Id = interstialKey_IOS;
                rewarded_Ad_Id = rewardedKey_IOS;
                app_open_id = app_open_IOS;
                break;
            case RuntimePlatform.Android:
                max_Sdk_Key = maxSdkKey_Android;
                interstial_Ad_Id = interstialKey_Android;
                rewarded_Ad_Id = rewardedKey_Android;
                app_open_id = app_open_Android;
                break;
        }
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        _ = configuration;
        Log.Info("You Can Load Ads From Here");
        // Set before the listeners are invoked, so that a listener asking for an ad gets past the
        // initialisation check.
        ads_Initilized = true;
        service!.SetMuted(true);
        Log.Info("SDK INITILIZED START INITILIZATION OF ADS");
        // Not awaited, so listeners are told without waiting for the first loads. The task catches
        // and logs its own exceptions, since nobody observes its result.
        _ = SetUpAdsStaggered();
        e_onsdkinitilization?.Invoke();
    }

    // The first interstitial is requested 7 s after the service is ready, the first rewarded ad 5 s later.
    private async Task SetUpAdsStaggered()
    {
        try
        {
            await CustomWaiting._Waiter(InterstitialSetUpDelayMs).ConfigureAwait(false);
            // The controller may have been destroyed during the wait; going on would attach
            // handlers that OnDestroy has already had its chance to remove.
            if (!IsLive(this))
            {
                return;
            }

            Log.Info("Now Loading interstial");
            InitializeInterstitialAds();
            Log.Info("Now Loading Rewarded");
            await CustomWaiting._Waiter(RewardedSetUpDelayMs).ConfigureAwait(false);
            if (!IsLive(this))
            {
                return;
            }

            InitializeRewardedAds();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Logger.LogError(nameof(AdControllerMax), "The ad set-up failed: " + e);
        }
    }

    // ---- interstitial ----------------------------------------------------------------------------------------

    private void InitializeInterstitialAds()
    {
        // The handlers must be attached once only, or each callback would run twice and double
        // both the tracker records and the reloads.
        if (!interstitialSetUp)
        {
            interstitialSetUp = true;
            service!.InterstitialLoaded += OnInterstitialLoaded;
            service.InterstitialLoadFailed += OnInterstitialLoadFailed;
            service.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            service.InterstitialHidden += OnInterstitialHidden;
        }

        LoadInterstitial();
    }

    /// <summary>
    /// Every interstitial request goes through here, so retries and reloads after a show are each
    /// reported as a request, before the service can report an outcome.
    /// </summary>
    private void LoadInterstitial()
    {
        Log.Info("Loading Interstial");
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.interstitial_ad_request);
        service?.LoadInterstitial(interstial_Ad_Id);
    }

    private void OnInterstitialLoaded(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial loaded");
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.interstitial_ad_load);
        interstitialRetry.Loaded();
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.interstitial_ad_fail);
        if (interstitialRetry.Failed())
        {
            Log.Info("Failed So Wait Few Min And Load Again");
        }
    }

    /// <summary>
    /// Reported with the same tracker event as a failed load, but the replacement is requested at
    /// once and the retry count is left alone.
    /// </summary>
    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.interstitial_ad_fail);
        LoadInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Interstitial dismissed = " + adInfo);
        LoadInterstitial();
    }

    /// <summary>True exactly when an interstitial was ready and its display was requested; <paramref name="check"/> is not used.</summary>
    public bool ShowInterstitial(bool check)
    {
        _ = check;
        return TryShowInterstitial("Showing Interstial.");
    }

    /// <summary>The hub's show request.</summary>
    public void ShowInterstitial() => TryShowInterstitial("Showing Interstial");

    /// <summary>
    /// Shared by the hub's request and the public overload, which differ only in the log line and
    /// in whether the result is used.
    /// </summary>
    private bool TryShowInterstitial(string showingLine)
    {
        if (!ads_Initilized || service == null)
        {
            Log.Info("Ads are not initialised yet; no interstitial is shown");
            return false;
        }

        if (service.IsInterstitialReady(interstial_Ad_Id))
        {
            Log.Info(showingLine);
            AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.interstitial_ad_show);
            service.ShowInterstitial(interstial_Ad_Id);
            return true;
        }

        Log.Info("Interstial Ad not ready");
        // Asks for an ad for a later request; this load is started whatever the retry count is.
        LoadInterstitial();
        return false;
    }

    // ---- rewarded ------------------------------------------------------------------------------------------

    private void InitializeRewardedAds()
    {
        if (!rewardedSetUp)
        {
            rewardedSetUp = true;
            // Attached before the first rewarded load, so that its outcome cannot be missed.
            service!.RewardedLoaded += OnRewardedLoaded;
            service.RewardedLoadFailed += OnRewardedLoadFailed;
            service.RewardedDisplayFailed += OnRewardedDisplayFailed;
            service.RewardedDisplayed += OnRewardedDisplayed;
            service.RewardedClicked += OnRewardedClicked;
            service.RewardedHidden += OnRewardedHidden;
            service.RewardedReceivedReward += OnRewardedReceivedReward;
        }

        LoadRewardedAd();
    }

    private void LoadRewardedAd()
    {
        Log.Info("Loading Rewarded");
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_request);
        service?.LoadRewardedAd(rewarded_Ad_Id);
    }

    private void OnRewardedLoaded(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_load);
        isRewardedAddLodded = true;
        rewardedRetry.Loaded();
        AdsEventManager.NotifyOnRewaerdedLodded();
        RewardedAdLoaded?.Invoke();
    }

    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_fail);
        rewardedRetry.Failed();
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_fail);
        LoadRewardedAd();
        // Both callbacks are dropped without being invoked, so the caller hears nothing from them
        // when the display fails, and the next ad cannot trigger them.
        e_OnRewardAdClosed = null;
        e_onRewardGrantedCallback = null;
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad displayed");

    private void OnRewardedClicked(string adUnitId, AdInfo adInfo) => Log.Info("Rewarded ad clicked");

    // A shown rewarded ad that paid is reloaded twice, at the reward and here; the tracker sees both requests.
    private void OnRewardedHidden(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad dismissed = " + adInfo);
        LoadRewardedAd();
        // The closed callback runs for every hidden ad, paid or not; a caller that needs to know
        // about payment must use the granted callback. The service reports a reward before hiding,
        // so the granted callback has had its turn when it is cleared below.
        var closed = e_OnRewardAdClosed;
        closed?.Invoke();
        e_OnRewardAdClosed = null;
        e_onRewardGrantedCallback = null;
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Log.Info("Rewarded ad received reward");
        Log.Info("Reward Recived");
        if (reward_Value > 0)
        {
            AdsEventManager.NotifyRewwrdDistriButed(reward_Value);
            announcedReward = reward_Value;
            CurrencyManager.Instance?.Give(RewardCurrencyId, reward_Value);
            PopupManager.Instance?.Show(RewardAdGrantedPopupId);
        }
        else
        {
            Logger.LogError(nameof(AdControllerMax), "reward_Value is " + reward_Value
                + "; the configuration must give a positive number of coins per rewarded ad. No coins are paid");
        }

        e_onRewardGrantedCallback?.Invoke(reward_Value);
        LoadRewardedAd();
    }

    /// <summary>The hub's show request: shows a loaded rewarded ad, or starts a load.</summary>
    public void ShowRewardedAd() => TryShowRewardedAd(null, null);

    /// <summary>
    /// Shows a loaded rewarded ad with callbacks for that ad only: they are kept only when the ad is really
    /// shown, and dropped when it hides or fails to display. The result is always false.
    /// </summary>
    public bool ShowRewardedAd(AdEvent onClosedCallback, RewardAdGrantedEvent onRewardGrantedCallback)
    {
        if (!ads_Initilized)
        {
            return false;
        }

        TryShowRewardedAd(onClosedCallback, onRewardGrantedCallback);
        return false;
    }

    /// <summary>
    /// Callbacks given here are discarded when the service is not initialised or no ad is ready;
    /// they are not kept for the ad that the load below may bring.
    /// </summary>
    private void TryShowRewardedAd(AdEvent? closed, RewardAdGrantedEvent? granted)
    {
        if (!ads_Initilized || service == null)
        {
            Log.Info("ADS NOT INITILIZED");
            return;
        }

        if (service.IsRewardedAdReady(rewarded_Ad_Id))
        {
            // Set before the show, so callbacks of this ad find them; a show from the hub drops any earlier ones.
            e_OnRewardAdClosed = closed;
            e_onRewardGrantedCallback = granted;
            // Cleared as soon as the ad is handed over, so HasRewardedAd is false until the next
            // load succeeds.
            isRewardedAddLodded = false;
            Log.Info("Showin Rewarded");
            AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_show);
            service.ShowRewardedAd(rewarded_Ad_Id);
            return;
        }

        Log.Info("Rewarded Ad not ready");
        LoadRewardedAd();
    }

    /// <summary>
    /// A rewarded ad has loaded since the last show request and can still be shown. One that expired meanwhile is
    /// dropped here and a new one is loaded, so "Watch ad" is never offered for an ad that will not play.
    /// </summary>
    public bool HasRewardedAd()
    {
        if (isRewardedAddLodded && service != null && !service.IsRewardedAdReady(rewarded_Ad_Id))
        {
            isRewardedAddLodded = false;
            Log.Info("The loaded rewarded ad can no longer be shown; loading another");
            LoadRewardedAd();
        }

        return isRewardedAddLodded;
    }

    // ---- banner and app-open -------------------------------------------------------------------------------

    public void ShowBanner()
    {
        // Repeated requests are ignored until HideBanner clears the flag.
        if (isBannerShowing)
        {
            return;
        }

        isBannerShowing = true;
        service?.ShowBanner(banner_Ad_Id);
    }

    public void HideBanner()
    {
        service?.HideBanner(banner_Ad_Id);
        isBannerShowing = false;
    }

    public void _GameStart()
    {
        Log.Info("_game start");
        m_game_started = true;
    }

    /// <summary>
    /// Takes two calls when nothing is loaded: the first only requests an ad, and a later call
    /// shows it if it is ready and the game has not started by then.
    /// </summary>
    public void ShowAppOpenAd()
    {
        if (!ads_Initilized || service == null)
        {
            Log.Info("Ads are not initialised yet; no app-open ad is shown");
            return;
        }

        if (m_game_started)
        {
            Log.Info("game Started");
            return;
        }

        if (service.IsAppOpenAdReady(app_open_id))
        {
            Log.Info("Show openAd");
            service.ShowAppOpenAd(app_open_id);
            return;
        }

        Log.Info("Loading App Open Id");
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.app_open_ad_request);
        service.LoadAppOpenAd(app_open_id);
    }

    /// <summary>
    /// One load-and-retry path of an ad kind: counts the failed loads in a row and, while the limit allows, loads
    /// again after <see cref="RetryDelayMs"/>. A successful load starts the count again.
    /// </summary>
    private sealed class RetrySlot(AdControllerMax owner, int maxRetries, bool holdAtLimit, bool oneWaitAtATime, Action load)
    {
        public int Attempt { get; private set; }

        public bool Waiting { get; private set; }

        public void Loaded() => Attempt = 0;

        /// <summary>Counts a failed load; true when a retry follows (a failure during a pending wait may start none).</summary>
        public bool Failed()
        {
            if (holdAtLimit && Attempt >= maxRetries)
            {
                return false;
            }

            Attempt++;
            if (Attempt > maxRetries)
            {
                return false;
            }

            _ = ReloadAfterWait();
            return true;
        }

        private async Task ReloadAfterWait()
        {
            if (oneWaitAtATime && Waiting)
            {
                return;
            }

            Waiting = true;
            try
            {
                await CustomWaiting._Waiter(RetryDelayMs).ConfigureAwait(false);
            }
            finally
            {
                // Cleared before the load, so that a failure of this very load may start the next wait.
                Waiting = false;
            }

            if (IsLive(owner))
            {
                load();
            }
        }
    }
}
