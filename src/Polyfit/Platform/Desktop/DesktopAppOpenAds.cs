using System.Globalization;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// The second ad service on the desktop, with nothing leaving the machine. Initialisation answers after a delay;
/// every load answers once, on a later frame, after a delay drawn from the configured range, filled at the
/// configured rate (one seeded random source, a fixed number of draws per request, so a run repeats) unless the
/// failure script or a malformed unit id decides first. A loaded ad is shown as the full-screen house ad
/// (<see cref="HouseAdScreen"/>, kind app-open) and mutes the music while it shows. The app's background is the
/// window minimised; its foreground the window restored after it was away for <see cref="SimulatedAppOpenSettings.MinAwaySeconds"/>
/// of the wall clock. Losing and regaining the focus is neither.
/// </summary>
public sealed class DesktopAppOpenAds : Component, IAppOpenAdService
{
    /// <summary>The fixed start of every unit id of this service: 38 characters in all, prefix, 16 digits, "/", 10 digits.</summary>
    public const string PublisherPrefix = AppOpenUnitIds.PublisherPrefix;
    public const string AdapterName = "Polyfit.HouseAds";

    private readonly SimulatedAdSource source = new();
    private SimulatedAppOpenSettings settings = new();
    private bool initialized;
    private int adNumber;
    private Runtime? heardRuntime;
    private DateTime hiddenAt;

    public event Action<AppState>? AppStateChanged;

    /// <summary>Set by the scene before the service is used; replacing them restarts the random source.</summary>
    public SimulatedAppOpenSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? new SimulatedAppOpenSettings();
            source.Seed(settings.Seed);
        }
    }

    /// <summary>The bundles the house ads advertise, one per show in turn from a random start.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; set; } = [HouseAdCreative.Default];

    public Action? MuteMusic { get; set; }

    public Action? UnmuteMusic { get; set; }

    public float Volume { get; private set; } = 1f;

    public bool IsMuted { get; private set; }

    /// <summary>The ad of this service on screen, if any.</summary>
    public HouseAdScreen? Showing { get; private set; }

    private double Now => source.Now;

    public static bool IsUnitIdWellFormed(string? adUnitId) => AppOpenUnitIds.IsWellFormed(adUnitId);

    public void Initialize(Action<InitializationStatus?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var fails = Scripted(SimulatedAppOpenSettings.Initialize) != null;
        After(settings.NoFill ? 0 : settings.InitDelaySeconds, () =>
        {
            if (fails)
            {
                Logger.Log("DesktopAppOpenAds", "Initialisation failed (scripted)");
                onComplete(null);
                return;
            }

            initialized = true;
            onComplete(new InitializationStatus(
            [
                new KeyValuePair<string, AdapterStatus>(AdapterName, new AdapterStatus(AdapterState.Ready, "Local house ads", 0)),
            ]));
        });
    }

    public void SetApplicationVolume(float volume) => Volume = Math.Clamp(volume, 0f, 1f);

    public void SetApplicationMuted(bool muted) => IsMuted = muted;

    public void LoadAppOpenAd(string adUnitId, AdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        adUnitId ??= string.Empty;
        var (delay, fills) = source.DrawLoad(settings.LoadDelayMinSeconds, settings.LoadDelayMaxSeconds, settings.FillRate);
        var scripted = Scripted(SimulatedAppOpenSettings.Load);

        AppOpenAdError? error = null;
        if (request == null || !IsUnitIdWellFormed(adUnitId))
        {
            error = new AppOpenAdError(AppOpenAdError.InvalidRequest, "\"" + adUnitId + "\" is not a unit id of the form " + PublisherPrefix
                + "<16 digits>/<10 digits>");
        }
        else if (!initialized)
        {
            error = new AppOpenAdError(AppOpenAdError.NotInitialized, "the service is not initialised");
        }
        else if (scripted != null)
        {
            error = new AppOpenAdError(scripted.Code, "scripted failure of load " + source.Calls(SimulatedAppOpenSettings.Load));
        }
        else if (settings.NoFill)
        {
            error = new AppOpenAdError(AppOpenAdError.AdsOff, "ads are off for this run");
        }
        else if (!fills)
        {
            error = new AppOpenAdError(AppOpenAdError.NoFill, "no ad to show");
        }

        After(settings.NoFill ? 0 : delay, () =>
        {
            if (error != null)
            {
                onComplete(null, error);
                return;
            }

            adNumber++;
            onComplete(new Ad(this, adUnitId, adNumber, Now + settings.ExpirySeconds), null);
        });
    }

    protected override void Awake()
    {
        heardRuntime = Runtime.Current;
        heardRuntime.HiddenChanged += OnWindowHiddenChanged;
    }

    protected override void Update() => source.RunDue();

    // The notices go out with the next frame, in order with the other answers.
    private void OnWindowHiddenChanged(bool hidden)
    {
        if (hidden)
        {
            hiddenAt = Clock.UtcNow;
            After(0, () => AppStateChanged?.Invoke(AppState.Background));
            return;
        }

        var away = (Clock.UtcNow - hiddenAt).TotalSeconds;
        if (away < settings.MinAwaySeconds)
        {
            Logger.Log("DesktopAppOpenAds", "The window was away for " + away.ToString("0.#", CultureInfo.InvariantCulture) + " s, under "
                + settings.MinAwaySeconds.ToString(CultureInfo.InvariantCulture) + " s: not a return to the app");
            return;
        }

        After(0, () => AppStateChanged?.Invoke(AppState.Foreground));
    }

    protected override void OnDestroy()
    {
        if (heardRuntime != null)
        {
            heardRuntime.HiddenChanged -= OnWindowHiddenChanged;
            heardRuntime = null;
        }

        if (Showing != null && IsLive(Showing))
        {
            Destroy(Showing.SceneObject);
        }
    }

    private void After(double seconds, Action answer) => source.After(seconds, answer);

    private AppOpenFailureStep? Scripted(string operation)
    {
        var number = source.Count(operation);
        foreach (var step in settings.FailureScript)
        {
            if (string.Equals(step.Operation, operation, StringComparison.Ordinal) && number <= step.Count)
            {
                return step;
            }
        }

        return null;
    }

    private void Show(Ad ad)
    {
        var failsByRate = source.DrawDisplayFailure(settings.DisplayFailRate);
        var scripted = Scripted(SimulatedAppOpenSettings.Show);
        AppOpenAdError? error = null;
        if (!ad.CanShowAd())
        {
            error = new AppOpenAdError(AppOpenAdError.AdReused, ad.Destroyed ? "the ad was destroyed" : ad.Shown ? "the ad was already shown" : "the ad expired");
        }
        else if (Showing != null || HouseAdScreen.Current != null)
        {
            error = new AppOpenAdError(AppOpenAdError.AlreadyShowing, "another full-screen ad is on screen");
        }
        else if (scripted != null)
        {
            error = new AppOpenAdError(scripted.Code, "scripted failure of show " + source.Calls(SimulatedAppOpenSettings.Show));
        }
        else if (failsByRate)
        {
            error = new AppOpenAdError(AppOpenAdError.DisplayFailed, "the ad could not be displayed");
        }

        // A shown ad is used up, whether or not it displays.
        ad.Shown = true;
        if (error != null)
        {
            After(0, () => ad.RaiseFailed(error));
            return;
        }

        var creative = source.NextCreative(Creatives);
        Showing = HouseAdScreen.Show(new HouseAdRequest
        {
            Kind = HouseAdKind.AppOpen,
            Creative = creative,
            CloseAfterSeconds = settings.CloseAfterSeconds,
            Displayed = () =>
            {
                Logger.Log("DesktopAppOpenAds", "Showing app-open ad " + ad.Number + " for \"" + creative.Title + "\"");
                MuteMusic?.Invoke();
                ad.RaiseOpened(new AdValue(settings.ValueMicros, settings.CurrencyCode));
            },
            Clicked = ad.RaiseClicked,
            Hidden = () =>
            {
                Showing = null;
                UnmuteMusic?.Invoke();
                ad.RaiseClosed();
            },
        });
        if (Showing == null)
        {
            After(0, () => ad.RaiseFailed(new AppOpenAdError(AppOpenAdError.AlreadyShowing, "another full-screen ad is on screen")));
        }
    }

    /// <summary>One loaded ad of the desktop service.</summary>
    private sealed class Ad(DesktopAppOpenAds service, string adUnitId, int number, double expiresAt) : IAppOpenAd
    {
        public event Action<AdValue>? OnAdPaid;

        public event Action? OnAdImpressionRecorded;

        public event Action? OnAdClicked;

        public event Action? OnAdFullScreenContentOpened;

        public event Action? OnAdFullScreenContentClosed;

        public event Action<AppOpenAdError>? OnAdFullScreenContentFailed;

        public int Number => number;

        public bool Shown { get; set; }

        public bool Destroyed { get; private set; }

        public bool CanShowAd() => !Destroyed && !Shown && IsLive(service) && service.Now < expiresAt;

        public void Show()
        {
            if (!IsLive(service))
            {
                return;
            }

            service.Show(this);
        }

        public void Destroy() => Destroyed = true;

        public string GetResponseInfo() =>
            "ResponseInfo(unit " + adUnitId + ", adapter " + AdapterName + ", response desktop-" + number.ToString(CultureInfo.InvariantCulture) + ")";

        public void RaiseOpened(AdValue value)
        {
            if (Destroyed)
            {
                return;
            }

            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        }

        public void RaiseClicked()
        {
            if (!Destroyed)
            {
                OnAdClicked?.Invoke();
            }
        }

        public void RaiseClosed()
        {
            if (!Destroyed)
            {
                OnAdFullScreenContentClosed?.Invoke();
            }
        }

        public void RaiseFailed(AppOpenAdError error)
        {
            if (!Destroyed)
            {
                OnAdFullScreenContentFailed?.Invoke(error);
            }
        }
    }
}
