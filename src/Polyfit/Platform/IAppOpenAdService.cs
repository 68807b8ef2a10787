namespace Polyfit.Platform;

/// <summary>
/// The second ad service, used only for app-open ads: initialisation with a status per adapter, the app's ad
/// volume, loading an app-open ad for a unit id, and the app's foreground and background. Every callback is
/// raised on the main thread and never inside the call that caused it.
/// </summary>
public interface IAppOpenAdService
{
    /// <summary>The app went to the background or came back to the foreground.</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>Calls <paramref name="onComplete"/> once: with the status, or with null when initialisation failed.</summary>
    void Initialize(Action<InitializationStatus?> onComplete);

    void SetApplicationVolume(float volume);

    void SetApplicationMuted(bool muted);

    /// <summary>Calls <paramref name="onComplete"/> once with either a loaded ad or an error.</summary>
    void LoadAppOpenAd(string adUnitId, AdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onComplete);
}

/// <summary>The form of the service's unit ids: the publisher prefix, 16 digits, "/", 10 digits (38 characters).</summary>
public static class AppOpenUnitIds
{
    public const string PublisherPrefix = "pf-app-pub-";

    private static readonly System.Text.RegularExpressions.Regex Form = new(
        "^" + System.Text.RegularExpressions.Regex.Escape(PublisherPrefix) + "[0-9]{16}/[0-9]{10}$",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public static bool IsWellFormed(string? adUnitId) => adUnitId != null && Form.IsMatch(adUnitId);
}

/// <summary>The operations of the service that a failure script can make fail.</summary>
public static class AppOpenOperations
{
    public const string Initialize = "initialize";
    public const string Load = "load";
    public const string Show = "show";
}

/// <summary>One loaded app-open ad. Its callbacks follow a <see cref="Show"/>.</summary>
public interface IAppOpenAd
{
    /// <summary>The value the ad earned, in micros of the currency.</summary>
    event Action<AdValue>? OnAdPaid;

    event Action? OnAdImpressionRecorded;

    event Action? OnAdClicked;

    event Action? OnAdFullScreenContentOpened;

    event Action? OnAdFullScreenContentClosed;

    event Action<AppOpenAdError>? OnAdFullScreenContentFailed;

    /// <summary>True when the ad may be shown now (loaded, not expired, not shown, not destroyed).</summary>
    bool CanShowAd();

    /// <summary>Opened then closed, or failed, follows.</summary>
    void Show();

    /// <summary>Releases the ad; it cannot be shown afterwards and raises nothing more.</summary>
    void Destroy();

    /// <summary>What the service knows of where the ad came from, for the log.</summary>
    string GetResponseInfo();
}

/// <summary>The app's state as the service reports it.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}

/// <summary>An adapter's state in the initialisation status.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int LatencyMillis);

/// <summary>What initialisation reports: each adapter by name, in the service's order.</summary>
public sealed record InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> Adapters);

/// <summary>A request for an ad; the game sends an empty one.</summary>
public sealed record AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
}

public sealed record AdValue(long ValueMicros, string CurrencyCode);

/// <summary>Why a load or a show failed; its text is what the log shows.</summary>
public sealed record AppOpenAdError(int Code, string Message)
{
    /// <summary>The request was malformed, e.g. a unit id not of the service's form.</summary>
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int NotInitialized = 4;

    /// <summary>Load: ads are turned off for this run; no load will ever fill.</summary>
    public const int AdsOff = 5;

    /// <summary>Show: the ad was already shown, expired or destroyed.</summary>
    public const int AdReused = 10;

    /// <summary>Show: another full-screen ad is on screen.</summary>
    public const int AlreadyShowing = 11;

    /// <summary>Show: the ad could not be displayed.</summary>
    public const int DisplayFailed = 12;

    public override string ToString() => "Code " + Code + ": " + Message;
}
