using System.Runtime.CompilerServices;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>
/// Shows app-open ads of the second ad service: one at launch, before the player reaches the game, and one each
/// time the app returns to the foreground. It decides when the first scene is left: when the launch ad closes,
/// after three failures to load or show it, or at the latest when the launch deadline passes. Once the game has
/// started, app-open ads no longer change the scene.
/// </summary>
public sealed class AppOpenAdController : Component
{
    public const int MaxFailures = 3;
    public const float RetrySeconds = 5f;
    public const float DefaultLaunchDeadlineSeconds = 8f;

    // At most one initialisation per run: shared by the controllers of one runtime.
    private static readonly ConditionalWeakTable<Runtime, StrongBox<bool?>> InitializedByRun = new();

    private static AppOpenAdController? instance;

    /// <summary>The unit id of the app-open ad (configuration).</summary>
    [Setting] public string adUnitId = string.Empty;

    /// <summary>The scene the player enters from the first scene.</summary>
    [Setting] public string gameSceneName = "Main";

    /// <summary>Seconds from the first frame after which the game is entered whatever the ad service does; 0 turns it off.</summary>
    [Setting] public float launchDeadlineSeconds = DefaultLaunchDeadlineSeconds;

    /// <summary>Timed reloads after failed loads in a row before they stop until the next foreground; 0 means no limit.</summary>
    [Setting] public int maxRetriesInARow = 12;

    public bool OnlyOnce;
    public int ad_attempt;

    private IAppOpenAd? _appOpenAd;
    private IAppOpenAdService? service;
    private bool listening;
    private int retriesInARow;
    private bool retriesStopped;
    private bool deadlineArmed;
    private bool deadlinePassed;
    private bool toldAdsOff;
    private bool enteringGame;

    /// <summary>Unset: not started (or failed); false: under way; true: the service is ready. One value per run.</summary>
    public static bool? _isInitialized
    {
        get => Runtime.HasCurrent ? InitializedByRun.GetOrCreateValue(Runtime.Current).Value : null;
        private set => InitializedByRun.GetOrCreateValue(Runtime.Current).Value = value;
    }

    /// <summary>The first controller created, while it lives.</summary>
    public static AppOpenAdController? Instance => IsLive(instance) ? instance : null;

    public bool IsAdAvailable => _appOpenAd != null;

    /// <summary>The second ad service; when the scene sets none, one on the same object or in the scene is used.</summary>
    public IAppOpenAdService? Service
    {
        get => service;
        set => service = value;
    }

    /// <summary>The game has started: the ad controller says so, or, without one, the game's scene has been shown.</summary>
    public static bool GameStarted => AdControllerMax.Instance?.m_game_started == true || LoadNewScene.GameStartedThisRun;

    /// <summary>Consecutive timed reloads since the last loaded ad.</summary>
    public int RetriesInARow => retriesInARow;

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
        }

        SceneObject.KeepAcrossLoads();
        service ??= GetComponent<IAppOpenAdService>() ?? SceneManager.Find<IAppOpenAdService>();
        if (service != null)
        {
            service.AppStateChanged += OnAppStateChanged;
            listening = true;
        }
    }

    protected override void Start()
    {
        if (ReferenceEquals(Instance, this) && !GameStarted && launchDeadlineSeconds > 0f)
        {
            deadlineArmed = true;
            Invoke(LaunchDeadlinePassed, launchDeadlineSeconds);
        }

        if (_isInitialized != null)
        {
            return;
        }

        if (service == null)
        {
            Logger.LogError("AppOpenAdController", "There is no app-open ad service; no app-open ad will be shown");
            return;
        }

        _isInitialized = false;
        Log.Info("Initialising the app-open ad service.");
        service.Initialize(OnInitializationComplete);
    }

    protected override void OnDestroy()
    {
        if (listening && service != null)
        {
            service.AppStateChanged -= OnAppStateChanged;
            listening = false;
        }

        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void LoadAd()
    {
        if (_appOpenAd != null)
        {
            DestroyAd();
        }

        Log.Info("Loading the app open ad.");
        service?.LoadAppOpenAd(adUnitId, new AdRequest(), OnAdLoadComplete);
    }

    public void ShowAd()
    {
        if (_isInitialized == null)
        {
            Log.Info("App-open ads are not initialised yet.");
            return;
        }

        if (_appOpenAd != null && _appOpenAd.CanShowAd())
        {
            Log.Info("Showing app open ad.");
            ad_attempt = 0;
            _appOpenAd.Show();
            return;
        }

        Log.Error("App open ad is not ready yet.");

        // An ad that can no longer be shown (expired) is dropped for a new one.
        LoadAd();
    }

    public void DestroyAd()
    {
        if (_appOpenAd == null)
        {
            return;
        }

        Log.Info("Destroying app open ad.");
        _appOpenAd.Destroy();
        _appOpenAd = null;
    }

    public void LogResponseInfo()
    {
        if (_appOpenAd != null)
        {
            Log.Info(_appOpenAd.GetResponseInfo());
        }
    }

    private void OnInitializationComplete(InitializationStatus? status)
    {
        if (status == null)
        {
            Log.Error("The app-open ad service failed to initialise.");
            _isInitialized = null;
            return;
        }

        foreach (var adapter in status.Adapters)
        {
            Log.Info("Adapter " + adapter.Key + " is " + adapter.Value.InitializationState);
        }

        Log.Info("The app-open ad service is initialised.");
        _isInitialized = true;
        LoadAd();
        service?.SetApplicationVolume(0f);
        service?.SetApplicationMuted(true);
    }

    private void OnAdLoadComplete(IAppOpenAd? ad, AppOpenAdError? error)
    {
        if (!IsLive(this))
        {
            ad?.Destroy();
            return;
        }

        if (error != null)
        {
            LogLoadFailure(error);
            ad_attempt++;
            if (ad_attempt >= MaxFailures && !GameStarted)
            {
                ad_attempt = 0;
                OnlyOnce = true;
                ScheduleReload();
                EnterGame();
            }
            else if (OnlyOnce)
            {
                ScheduleReload();
            }
            else
            {
                LoadAd();
            }

            return;
        }

        if (ad == null)
        {
            Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
            return;
        }

        Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
        _appOpenAd = ad;
        retriesInARow = 0;
        retriesStopped = false;
        if (!OnlyOnce)
        {
            OnlyOnce = true;
            ShowAd();
        }

        RegisterEventHandlers(ad);
    }

    private void RegisterEventHandlers(IAppOpenAd ad)
    {
        ad.OnAdPaid += value => Log.Info("App open ad paid " + value.ValueMicros + " " + value.CurrencyCode + ".");
        ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += OnAdOpened;
        ad.OnAdFullScreenContentClosed += OnAdClosed;
        ad.OnAdFullScreenContentFailed += OnAdFailedToShow;
    }

    // While the launch ad is on screen the player is not waiting for the ad service: the deadline rests until it closes.
    private void OnAdOpened()
    {
        Log.Info("App open ad full screen content opened.");
        deadlineArmed = false;
    }

    // A run with ads turned off says so once; every other failure is an error of the service.
    private void LogLoadFailure(AppOpenAdError error)
    {
        if (error.Code != AppOpenAdError.AdsOff)
        {
            Log.Error("App open ad failed to load an ad with error : " + error);
            return;
        }

        if (!toldAdsOff)
        {
            toldAdsOff = true;
            Log.Info("App-open ads are off for this run; no app-open ad will load.");
        }
    }

    private void OnAdClosed()
    {
        Log.Info("App open ad full screen content closed.");
        LoadAd();
        if (!GameStarted)
        {
            ad_attempt = 0;
            EnterGame();
        }
    }

    private void OnAdFailedToShow(AppOpenAdError error)
    {
        Log.Error("App open ad failed to open full screen content with error : " + error);
        RearmDeadline();
        ad_attempt++;
        if (ad_attempt < MaxFailures)
        {
            LoadAd();
            return;
        }

        ad_attempt = 0;
        if (!GameStarted)
        {
            EnterGame();
        }
    }

    private void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state != AppState.Foreground)
        {
            return;
        }

        if (_appOpenAd != null)
        {
            Log.Info("Call Show ad");
            ShowAd();
        }
        else if (retriesStopped && _isInitialized == true)
        {
            // The timed reloads gave up; coming back is a good moment to try again.
            retriesStopped = false;
            retriesInARow = 0;
            Log.Info("Back in the foreground: loading app-open ads again.");
            LoadAd();
        }
    }

    private void callLoadAd()
    {
        Log.Info("Call Load Ad");
        LoadAd();
    }

    private void ScheduleReload()
    {
        if (maxRetriesInARow > 0 && retriesInARow >= maxRetriesInARow)
        {
            if (!retriesStopped)
            {
                retriesStopped = true;
                Log.Info("App open ad loads failed " + retriesInARow + " times in a row; no more tries until the app returns to the foreground.");
            }

            return;
        }

        retriesInARow++;
        Invoke(callLoadAd, RetrySeconds);
    }

    // The player never waits in the first scene for the ad service: whatever it does, the game opens by the deadline.
    private void LaunchDeadlinePassed()
    {
        deadlinePassed = true;
        if (!deadlineArmed || enteringGame || GameStarted)
        {
            return;
        }

        deadlineArmed = false;
        Log.Info("The launch deadline of " + launchDeadlineSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " s has passed; entering the game.");
        OnlyOnce = true;
        ad_attempt = 0;
        EnterGame();
    }

    // A launch ad that failed to show leaves the player waiting again; a deadline already gone by enters the game now.
    private void RearmDeadline()
    {
        if (!ReferenceEquals(Instance, this) || launchDeadlineSeconds <= 0f || enteringGame || GameStarted)
        {
            return;
        }

        deadlineArmed = true;
        if (deadlinePassed)
        {
            LaunchDeadlinePassed();
        }
    }

    /// <summary>Loads the game's scene once, while the game has not started.</summary>
    private void EnterGame()
    {
        deadlineArmed = false;
        if (enteringGame || GameStarted)
        {
            return;
        }

        enteringGame = true;
        SceneManager.Load(gameSceneName);
    }
}
