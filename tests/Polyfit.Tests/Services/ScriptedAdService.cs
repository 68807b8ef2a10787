/*
 * Implements ad mediation in memory, in two halves that meet in the ready flags. The code under
 * test calls the interface methods, which note the call and, when an interstitial or rewarded ad
 * is shown, clear its flag. The test calls the answer methods, which raise the matching event at
 * once on the calling thread, and a successful load sets the flag first. No answer is tied to a
 * request, so the test chooses the order and passes the unit id itself. There is one flag per ad
 * format, whatever the unit id.
 */
using Polyfit.Platform;

namespace Polyfit.Tests.Services;

/// <summary>
/// A mediation service the test drives: it records every request and raises a callback only when the test
/// answers. Ready states are what the test's answers made them.
/// </summary>
internal sealed class ScriptedAdService : IAdMediationService
{
    /// <summary>
    /// The events are null until something subscribes, so the answers raise them with "?." and do
    /// nothing when nobody listens.
    /// </summary>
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

    /// <summary>Every call, in order, as "Operation" or "Operation:argument".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The thread of every load request.</summary>
    public List<int> CallThreads { get; } = [];

    public string? SdkKey { get; private set; }

    public bool InterstitialReady { get; set; }

    public bool RewardedReady { get; set; }

    public bool AppOpenReady { get; set; }

    /// <summary>
    /// Matches the bare operation or the operation with an argument: "LoadInterstitial" counts
    /// "LoadInterstitial:unit-1", but "Show" does not count "ShowBanner:unit-1", as the colon must
    /// follow directly.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + ":", StringComparison.Ordinal));

    /// <summary>
    /// Takes the loaded event as the sign for the whole group of interstitial handlers. A handler
    /// added twice gives 2, and none gives 0.
    /// </summary>
    public int InterstitialCallbacks => InterstitialLoaded?.GetInvocationList().Length ?? 0;

    public int RewardedCallbacks => RewardedLoaded?.GetInvocationList().Length ?? 0;

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add("SetSdkKey:" + sdkKey);
    }

    public void InitializeSdk() => Calls.Add("InitializeSdk");

    /// <summary>
    /// The flag is written as "True" or "False", so a test has to look for "SetMuted:True".
    /// </summary>
    public void SetMuted(bool muted) => Calls.Add("SetMuted:" + muted);

    public void LoadInterstitial(string adUnitId)
    {
        Calls.Add("LoadInterstitial:" + adUnitId);
        // Lets a test compare the thread of a load with its own.
        CallThreads.Add(Environment.CurrentManagedThreadId);
    }

    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    /// <summary>
    /// Uses up the ready ad but raises nothing; the test reports the end with InterstitialCloses or
    /// InterstitialFailsToDisplay. Placement and custom data are not recorded.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
        Calls.Add("ShowInterstitial:" + adUnitId);
        InterstitialReady = false;
    }

    public void LoadRewardedAd(string adUnitId)
    {
        Calls.Add("LoadRewardedAd:" + adUnitId);
        CallThreads.Add(Environment.CurrentManagedThreadId);
    }

    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        Calls.Add("ShowRewardedAd:" + adUnitId);
        RewardedReady = false;
    }

    /// <summary>
    /// Noted in Calls only; CallThreads gets its entries from the interstitial and rewarded loads.
    /// </summary>
    public void LoadAppOpenAd(string adUnitId) => Calls.Add("LoadAppOpenAd:" + adUnitId);

    public bool IsAppOpenAdReady(string adUnitId) => AppOpenReady;

    /// <summary>
    /// Leaves AppOpenReady as it is, so a test that wants the ad used up has to clear the flag
    /// itself.
    /// </summary>
    public void ShowAppOpenAd(string adUnitId, string? placement = null, string? customData = null) => Calls.Add("ShowAppOpenAd:" + adUnitId);

    public void ShowBanner(string adUnitId) => Calls.Add("ShowBanner:" + adUnitId);

    public void HideBanner(string adUnitId) => Calls.Add("HideBanner:" + adUnitId);

    // ---- answers -------------------------------------------------------------------------------------------

    public static AdInfo Info(string unit) => new(unit, "TEST", "Scripted", "creative-1");

    /// <summary>
    /// Raises the event whether or not InitializeSdk was called, so a test that cares about the
    /// order has to check Calls.
    /// </summary>
    public void CompleteInitialization() => SdkInitialized?.Invoke(new SdkConfiguration(true, "ZZ"));

    public void InterstitialLoads(string unit)
    {
        // Set before the event, so that a handler asking IsInterstitialReady from inside the
        // callback already gets true.
        InterstitialReady = true;
        InterstitialLoaded?.Invoke(unit, Info(unit));
    }

    /// <summary>
    /// Leaves the ready flag alone: an ad loaded earlier still counts as ready after a failed load.
    /// </summary>
    public void InterstitialFails(string unit, AdErrorCode code = AdErrorCode.NoFill) =>
        InterstitialLoadFailed?.Invoke(unit, new AdError(code, "scripted"));

    public void InterstitialFailsToDisplay(string unit) =>
        InterstitialDisplayFailed?.Invoke(unit, new AdError(AdErrorCode.DisplayFailed, "scripted"), Info(unit));

    public void InterstitialCloses(string unit) => InterstitialHidden?.Invoke(unit, Info(unit));

    public void RewardedLoads(string unit)
    {
        RewardedReady = true;
        RewardedLoaded?.Invoke(unit, Info(unit));
    }

    public void RewardedFails(string unit, AdErrorCode code = AdErrorCode.NoFill) =>
        RewardedLoadFailed?.Invoke(unit, new AdError(code, "scripted"));

    public void RewardedFailsToDisplay(string unit) =>
        RewardedDisplayFailed?.Invoke(unit, new AdError(AdErrorCode.DisplayFailed, "scripted"), Info(unit));

    /// <summary>Displayed, then (when watched to the end) the reward, then hidden.</summary>
    public void RewardedPlays(string unit, bool watchedToTheEnd)
    {
        // The reward comes before the hidden event, so a handler for the close can already know
        // whether it was earned. With watchedToTheEnd false the order is displayed, clicked,
        // hidden. RewardedReady is not touched here; ShowRewardedAd clears it.
        RewardedDisplayed?.Invoke(unit, Info(unit));
        RewardedClicked?.Invoke(unit, Info(unit));
        if (watchedToTheEnd)
        {
            RewardedReceivedReward?.Invoke(unit, new AdReward("coins", 1), Info(unit));
        }

        RewardedHidden?.Invoke(unit, Info(unit));
    }
}
