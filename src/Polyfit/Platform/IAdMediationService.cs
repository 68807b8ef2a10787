namespace Polyfit.Platform;

/// <summary>
/// The ad mediation service: one SDK key, initialisation, and loading and showing of interstitial, rewarded and
/// app-open units by unit id, and a banner. Every callback is raised on the main thread.
/// </summary>
public interface IAdMediationService
{
    /// <summary>Raised once, when the service is ready after <see cref="InitializeSdk"/>.</summary>
    event Action<SdkConfiguration>? SdkInitialized;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdError>? InterstitialLoadFailed;
    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdError>? RewardedLoadFailed;
    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    /// <summary>Must come before <see cref="InitializeSdk"/>.</summary>
    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    void SetMuted(bool muted);

    /// <summary>Exactly one of the loaded or load-failed callbacks of the unit follows.</summary>
    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>A display-failed or hidden callback follows.</summary>
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    /// <summary>A display-failed or hidden callback follows; displayed, clicked and reward received may come before hidden.</summary>
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    void LoadAppOpenAd(string adUnitId);

    bool IsAppOpenAdReady(string adUnitId);

    void ShowAppOpenAd(string adUnitId, string? placement = null, string? customData = null);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);
}

/// <summary>The ad formats by the names the service and its failure scripts use.</summary>
public static class AdFormats
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string AppOpen = "app_open";
}

/// <summary>Why a load or a display failed; the controller logs the code by name.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkTimeout = -1001,
    NetworkError = -1000,
    InvalidAdUnitId = -5603,
    SdkNotInitialized = -5201,
    AdLoadFailed = -5001,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    DisplayFailed = -4205,
}

/// <summary>A failure record: its code and a message for the log.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => Code + " (" + Message + ")";
}

/// <summary>What the service knows of a loaded or shown ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string CreativeIdentifier, string? Placement = null)
{
    public override string ToString() =>
        "AdInfo(unit " + AdUnitIdentifier + ", " + AdFormat + ", network " + NetworkName + ", creative " + CreativeIdentifier
        + (Placement != null ? ", placement " + Placement : string.Empty) + ")";
}

/// <summary>The reward a rewarded unit pays, as the service reports it (the game pays its own amount).</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What initialisation reports.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);
