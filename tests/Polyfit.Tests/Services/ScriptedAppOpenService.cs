/*
 * Implements the app-open ad service by holding on to the callbacks it is given until the test
 * answers them. Initialize stores one callback and each load request queues one; the answer
 * methods call them directly, so the controller's reaction has run by the time they return. A
 * successful load also hands out a ScriptedAd, through which the test raises the events of
 * showing, closing or failing.
 */
using Polyfit.Platform;

namespace Polyfit.Tests.Services;

/// <summary>
/// A second ad service the test drives: it records every request and answers only when the test says so. Loads
/// wait in order; <see cref="LoadSucceeds"/> and <see cref="LoadFails"/> answer the oldest.
/// </summary>
internal sealed class ScriptedAppOpenService : IAppOpenAdService
{
    /// <summary>
    /// Dequeue throws on an empty queue, so answering a load that was never requested fails the
    /// test.
    /// </summary>
    private readonly Queue<Action<IAppOpenAd?, AppOpenAdError?>> loads = new();
    /// <summary>
    /// Null until Initialize is called, so an answer before that throws. It is kept after use, so
    /// it can be answered again.
    /// </summary>
    private Action<InitializationStatus?>? initialized;

    public event Action<AppState>? AppStateChanged;

    public List<string> Calls { get; } = [];

    public List<ScriptedAd> Ads { get; } = [];

    public int PendingLoads => loads.Count;

    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + ":", StringComparison.Ordinal));

    public int StateListeners => AppStateChanged?.GetInvocationList().Length ?? 0;

    public void Initialize(Action<InitializationStatus?> onComplete)
    {
        Calls.Add("Initialize");
        initialized = onComplete;
    }

    public void SetApplicationVolume(float volume) => Calls.Add("SetApplicationVolume:" + volume);

    public void SetApplicationMuted(bool muted) => Calls.Add("SetApplicationMuted:" + muted);

    public void LoadAppOpenAd(string adUnitId, AdRequest request, Action<IAppOpenAd?, AppOpenAdError?> onComplete)
    {
        Calls.Add("Load:" + adUnitId);
        loads.Enqueue(onComplete);
    }

    public void CompleteInitialization(params string[] adapters)
    {
        // With no names given, a single adapter called "Scripted" is reported; every adapter
        // listed is Ready.
        var status = new InitializationStatus(
            [.. (adapters.Length == 0 ? ["Scripted"] : adapters).Select(a => new KeyValuePair<string, AdapterStatus>(a, new AdapterStatus(AdapterState.Ready, "ok", 1)))]);
        initialized!(status);
    }

    public void FailInitialization() => initialized!(null);

    public ScriptedAd LoadSucceeds()
    {
        // Numbers start at 1, and the ad is in Ads before the callback runs. The request leaves
        // the queue first too, so a load asked for inside the callback waits for the next answer.
        var ad = new ScriptedAd(Ads.Count + 1);
        Ads.Add(ad);
        loads.Dequeue()(ad, null);
        return ad;
    }

    public void LoadFails(int code = AppOpenAdError.NoFill) => loads.Dequeue()(null, new AppOpenAdError(code, "scripted"));

    /// <summary>
    /// Answers with neither an ad nor an error, a case the controller has to handle apart from a
    /// failure.
    /// </summary>
    public void LoadAnswersNothing() => loads.Dequeue()(null, null);

    public void Raise(AppState state) => AppStateChanged?.Invoke(state);
}

/// <summary>A loaded ad of the scripted service; the test raises its callbacks.</summary>
internal sealed class ScriptedAd(int number) : IAppOpenAd
{
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AppOpenAdError>? OnAdFullScreenContentFailed;

    public int Number => number;

    public bool CanShow { get; set; } = true;

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>
    /// Destroying wins over CanShow: a destroyed ad cannot be shown even while CanShow is true.
    /// </summary>
    public bool CanShowAd() => CanShow && !Destroyed;

    /// <summary>
    /// Only counts. It neither asks CanShowAd nor raises the opened event, so a test that needs the
    /// ad on screen calls Opens as well.
    /// </summary>
    public void Show() => Shows++;

    /// <summary>
    /// Subscribers stay attached, so a test can still raise callbacks on a destroyed ad.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public string GetResponseInfo() => "scripted response " + number;

    /// <summary>
    /// Raises opened, impression and paid in this order, as one step.
    /// </summary>
    public void Opens()
    {
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(new AdValue(1200, "EUR"));
    }

    public void Clicked() => OnAdClicked?.Invoke();

    public void Closes() => OnAdFullScreenContentClosed?.Invoke();

    public void FailsToShow() => OnAdFullScreenContentFailed?.Invoke(new AppOpenAdError(AppOpenAdError.DisplayFailed, "scripted"));
}
