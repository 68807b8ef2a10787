/*
 * Simulates an ad mediation service by queuing answers on a seeded source and delivering them as
 * events. Load settles the outcome when it is called, and the answer that Update later runs either
 * records an expiry time in loadedUntil or raises a failure. The public load, ready and show
 * methods for each format are thin wrappers over Load, IsReady and Show, which share that
 * dictionary, keyed by unit id alone. InitializeSdk must have completed before a load can succeed,
 * and the key has to be set before it is called. Show consumes the recorded load and turns the
 * house ad screen's callbacks into this class's events.
 */
using System.Text.RegularExpressions;
using Polyfit.Engine.Core;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// The ad mediation service on the desktop, with nothing leaving the machine. Initialisation completes after a
/// delay; every load answers exactly once, on a later frame, after a delay drawn from the configured range,
/// filled at the configured rate or failed with a named code (all from one seeded random source, so a run can be
/// repeated), unless the failure script or a malformed unit id decides first. A loaded ad expires. Showing one
/// opens the full-screen house ad (<see cref="HouseAdScreen"/>) over the game and mutes the music while it shows.
/// </summary>
public sealed class DesktopAdNetwork : Component, IAdMediationService
{
    /// <summary>
    /// These must stay compile-time constants because the Raise methods use them as case labels.
    /// They also key the load counts and are compared ordinally with the failure script's Format.
    /// </summary>
    public const string Interstitial = AdFormats.Interstitial;
    public const string Rewarded = AdFormats.Rewarded;
    public const string AppOpen = AdFormats.AppOpen;

    private static readonly Regex UnitIdForm = new("^[0-9a-f]{16}$", RegexOptions.CultureInvariant);
    private static readonly Regex SdkKeyForm = new("^[A-Za-z0-9-]{86}$", RegexOptions.CultureInvariant);

    private readonly SimulatedAdSource source = new();
    /// <summary>
    /// Holds the time, on the source's clock, at which each unit's loaded ad stops being ready. A
    /// new load of the same unit overwrites the entry and a show removes it, so a unit has at most
    /// one ad in stock. An expired entry stays until the next show or load, which lets Show tell an
    /// expired ad from one that was never loaded.
    /// </summary>
    private readonly Dictionary<string, double> loadedUntil = [];
    /// <summary>
    /// Counts filled loads per unit and is not reduced when an ad is used, so successive ads of a
    /// unit get creative identifiers ending in -1, -2, -3.
    /// </summary>
    private readonly Dictionary<string, int> adNumbers = [];
    private string sdkKey = string.Empty;
    private bool initializing;
    private bool initialized;
    /// <summary>
    /// Judged once, in InitializeSdk; setting another key afterwards does not change it.
    /// </summary>
    private bool keyValid;
    private bool muted;

    public event Action<SdkConfiguration>? SdkInitialized;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    /// <summary>Set by the scene before the network wakes; replacing them later restarts the random source.</summary>
    public SimulatedMediationSettings Settings
    {
        get => settings;
        set
        {
            // Null falls back to default settings, so the rest of the class can read settings
            // without a check.
            settings = value ?? new SimulatedMediationSettings();
            source.Seed(settings.Seed);
        }
    }

    private SimulatedMediationSettings settings = new();

    /// <summary>The bundles the house ads advertise, one per show in turn from a random start.</summary>
    public IReadOnlyList<HouseAdCreative> Creatives { get; set; } = [HouseAdCreative.Default];

    /// <summary>The ad showing now, if it is one of this network's.</summary>
    public HouseAdScreen? Showing { get; private set; }

    public bool IsMuted => muted;

    /// <summary>Mutes and restores the game's music around a shown ad; the scene connects the music player.</summary>
    public Action? MuteMusic { get; set; }

    public Action? UnmuteMusic { get; set; }

    /// <summary>
    /// Expiry is compared on the same source that schedules the answers, so both follow one clock.
    /// </summary>
    private double Now => source.Now;

    public static bool IsUnitIdWellFormed(string? adUnitId) => adUnitId != null && UnitIdForm.IsMatch(adUnitId);

    public static bool IsSdkKeyWellFormed(string? key) => key != null && SdkKeyForm.IsMatch(key);

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey ?? string.Empty;

    public void InitializeSdk()
    {
        // A repeated call, during or after initialisation, does nothing, so SdkInitialized is
        // raised at most once.
        if (initializing || initialized)
        {
            return;
        }

        initializing = true;
        keyValid = IsSdkKeyWellFormed(sdkKey);
        // A bad key does not stop initialisation: SdkInitialized is still raised, carrying
        // keyValid as false, and it is the loads that then fail.
        if (!keyValid)
        {
            Logger.LogError("DesktopAdNetwork", "The SDK key is not 86 letters, digits and dashes; every load will fail with " + AdErrorCode.InvalidAdUnitId);
        }

        Logger.Log("DesktopAdNetwork", "Initialising; ready in " + settings.InitDelaySeconds.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " s");
        After(settings.InitDelaySeconds, () =>
        {
            // The flags change before the event is raised, so a listener that starts loading from
            // inside SdkInitialized is already past the initialisation check.
            initializing = false;
            initialized = true;
            Logger.Log("DesktopAdNetwork", "Initialised");
            SdkInitialized?.Invoke(new SdkConfiguration(keyValid, "ZZ"));
        });
    }

    public void SetMuted(bool muted) => this.muted = muted;

    public void LoadInterstitial(string adUnitId) => Load(Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(HouseAdKind.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(HouseAdKind.Rewarded, adUnitId, placement);

    /// <summary>
    /// App-open loads and shows have no events here, so a caller finds out about a filled load by
    /// polling IsAppOpenAdReady.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId) => Load(AppOpen, adUnitId);

    public bool IsAppOpenAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowAppOpenAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(HouseAdKind.AppOpen, adUnitId, placement);

    public void ShowBanner(string adUnitId) => Logger.Log("DesktopAdNetwork", "No banner is shown on the desktop (unit \"" + adUnitId + "\")");

    public void HideBanner(string adUnitId)
    {
    }

    /// <summary>
    /// Queued answers are delivered from here, so loads, initialisation and display failures are
    /// answered only while this component is being updated.
    /// </summary>
    protected override void Update() => source.RunDue();

    protected override void OnDestroy()
    {
        // The screen has its own scene object and would outlive this component; IsLive guards
        // against one that has already been destroyed.
        if (Showing != null && IsLive(Showing))
        {
            Destroy(Showing.SceneObject);
        }
    }

    private void After(double seconds, Action answer) => source.After(seconds, answer);

    private void Load(string format, string adUnitId)
    {
        adUnitId ??= string.Empty;
        // Counted before any check, so loads refused for a missing initialisation or a bad unit id
        // also use up numbers in the failure script.
        var loadNumber = source.Count(format);
        var (delay, fills) = source.DrawLoad(settings.LoadDelayMinSeconds, settings.LoadDelayMaxSeconds, settings.FillRate);
        // Drawn even when the load fills or fails for another reason, so the draws a load takes do
        // not depend on its outcome and a seeded run stays in step.
        var randomCode = PickFailureCode(source.Draw());

        // The first matching test wins, and it is made now rather than when the answer is due. A
        // load requested before initialisation completes therefore fails with SdkNotInitialized
        // even if the service is ready by the time the delay ends.
        AdError? error = null;
        if (!initialized)
        {
            error = new AdError(AdErrorCode.SdkNotInitialized, "the SDK is not initialised");
        }
        else if (!keyValid)
        {
            error = new AdError(AdErrorCode.InvalidAdUnitId, "the SDK key is not valid");
        }
        else if (!IsUnitIdWellFormed(adUnitId))
        {
            error = new AdError(AdErrorCode.InvalidAdUnitId, "\"" + adUnitId + "\" is not 16 lowercase hexadecimal digits");
        }
        else if (Scripted(format, loadNumber) is { } scripted)
        {
            error = new AdError(scripted, "scripted failure " + loadNumber);
        }
        else if (settings.NoFill)
        {
            error = new AdError(AdErrorCode.NoFill, "ads are off for this run");
        }
        else if (!fills)
        {
            error = new AdError(randomCode, randomCode == AdErrorCode.NoFill ? "no ad to show" : "the request did not complete");
        }

        After(delay, () =>
        {
            if (error != null)
            {
                RaiseLoadFailed(format, adUnitId, error);
                return;
            }

            // The lifetime starts when the answer arrives, not at the request. With ExpirySeconds
            // at 30, a load answered at 100 is ready up to, but not at, 130. The ad is recorded
            // before the event so that a listener can show it at once.
            loadedUntil[adUnitId] = Now + settings.ExpirySeconds;
            adNumbers[adUnitId] = adNumbers.GetValueOrDefault(adUnitId) + 1;
            RaiseLoaded(format, adUnitId, InfoFor(format, adUnitId));
        });
    }

    /// <summary>
    /// Returns the code of the first entry for this format whose Loads reaches loadNumber. An entry
    /// with Loads of 2 fails loads 1 and 2 and lets load 3 go on to the remaining checks.
    /// </summary>
    private AdErrorCode? Scripted(string format, int loadNumber)
    {
        foreach (var script in settings.FailureScript)
        {
            if (string.Equals(script.Format, format, StringComparison.Ordinal) && loadNumber <= script.Loads)
            {
                return script.Code;
            }
        }

        return null;
    }

    /// <summary>
    /// Splits a draw into bands by upper bound: 0.65 gives NoFill, 0.7 and 0.85 give
    /// NetworkTimeout, and 0.9 or more gives NetworkError.
    /// </summary>
    private static AdErrorCode PickFailureCode(double draw) => draw switch
    {
        < 0.7 => AdErrorCode.NoFill,
        < 0.9 => AdErrorCode.NetworkTimeout,
        _ => AdErrorCode.NetworkError,
    };

    // Nothing is ready while any full-screen ad is up, this network's or the app-open service's: it could not display.
    private bool IsReady(string adUnitId) =>
        adUnitId != null && loadedUntil.TryGetValue(adUnitId, out var until) && Now < until && Showing == null && HouseAdScreen.Current == null;

    /// <summary>
    /// Reads the current count without raising it, so the info built at show time carries the same
    /// creative identifier as the unit's latest filled load. A unit with no filled load gets -0.
    /// </summary>
    private AdInfo InfoFor(string format, string adUnitId) =>
        new(adUnitId, format.ToUpperInvariant(), "Polyfit house ads", format + "-" + adNumbers.GetValueOrDefault(adUnitId));

    private void Show(HouseAdKind kind, string adUnitId, string? placement)
    {
        var format = kind switch
        {
            HouseAdKind.Rewarded => Rewarded,
            HouseAdKind.AppOpen => AppOpen,
            _ => Interstitial,
        };
        adUnitId ??= string.Empty;
        var info = InfoFor(format, adUnitId) with { Placement = placement };
        // Drawn before the checks, so a refused show takes the same display-failure draw as one
        // that goes ahead.
        var fails = source.DrawDisplayFailure(settings.DisplayFailRate);
        if (Showing != null || HouseAdScreen.Current != null)
        {
            // The failure is queued instead of raised inside the caller's own call. The loaded ad
            // is kept here, so it can still be shown later if it has not expired.
            After(0, () => RaiseDisplayFailed(format, adUnitId, new AdError(AdErrorCode.FullscreenAdAlreadyShowing, "another ad is showing"), info));
            return;
        }

        if (!IsReady(adUnitId))
        {
            // No other ad is on screen at this point, so an entry that is present but not ready
            // can only have run out of time. This must be read before the entry is removed.
            var expired = loadedUntil.ContainsKey(adUnitId);
            loadedUntil.Remove(adUnitId);
            After(0, () => RaiseDisplayFailed(format, adUnitId,
                new AdError(AdErrorCode.FullscreenAdNotReady, expired ? "the loaded ad expired" : "no ad is loaded"), info));
            return;
        }

        // A shown ad is used up, whether or not it displays.
        loadedUntil.Remove(adUnitId);
        if (fails)
        {
            After(0, () => RaiseDisplayFailed(format, adUnitId, new AdError(AdErrorCode.DisplayFailed, "the ad could not be displayed"), info));
            return;
        }

        var creative = source.NextCreative(Creatives);
        Showing = HouseAdScreen.Show(new HouseAdRequest
        {
            Kind = kind,
            Creative = creative,
            CloseAfterSeconds = settings.InterstitialCloseAfterSeconds,
            RewardSeconds = settings.RewardedSeconds,
            Displayed = () =>
            {
                Logger.Log("DesktopAdNetwork", "Showing " + format + " " + info.CreativeIdentifier + " for \"" + creative.Title + "\"");
                MuteMusic?.Invoke();
                if (kind == HouseAdKind.Rewarded)
                {
                    RewardedDisplayed?.Invoke(adUnitId, info);
                }
            },
            Clicked = () =>
            {
                if (kind == HouseAdKind.Rewarded)
                {
                    RewardedClicked?.Invoke(adUnitId, info);
                }
            },
            RewardEarned = () => RewardedReceivedReward?.Invoke(adUnitId, new AdReward(CurrencyIds.Coins, 1), info),
            Hidden = () =>
            {
                // Cleared before the hidden events are raised, so a listener that checks readiness
                // or shows another ad is not held back by this network's own finished one.
                Showing = null;
                UnmuteMusic?.Invoke();
                if (kind == HouseAdKind.Rewarded)
                {
                    RewardedHidden?.Invoke(adUnitId, info);
                }
                else if (kind == HouseAdKind.Interstitial)
                {
                    InterstitialHidden?.Invoke(adUnitId, info);
                }
            },
        });
    }

    private void RaiseLoaded(string format, string adUnitId, AdInfo info)
    {
        switch (format)
        {
            case Interstitial:
                InterstitialLoaded?.Invoke(adUnitId, info);
                break;
            case Rewarded:
                RewardedLoaded?.Invoke(adUnitId, info);
                break;
        }
    }

    private void RaiseLoadFailed(string format, string adUnitId, AdError error)
    {
        switch (format)
        {
            case Interstitial:
                InterstitialLoadFailed?.Invoke(adUnitId, error);
                break;
            case Rewarded:
                RewardedLoadFailed?.Invoke(adUnitId, error);
                break;
        }
    }

    private void RaiseDisplayFailed(string format, string adUnitId, AdError error, AdInfo info)
    {
        switch (format)
        {
            case Interstitial:
                InterstitialDisplayFailed?.Invoke(adUnitId, error, info);
                break;
            case Rewarded:
                RewardedDisplayFailed?.Invoke(adUnitId, error, info);
                break;
        }
    }
}
