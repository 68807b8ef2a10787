namespace Polyfit.Services;

/// <summary>
/// The static hub between the parts of the game that want ads and the ad controller: a button asks for a
/// rewarded ad without holding the controller, and the controller announces loads and rewards without knowing
/// who listens. Subscribing is safe from any thread; raising calls the chain it reads once, in order, on the
/// caller's thread.
/// </summary>
public static class AdsEventManager
{
    public delegate void AdsDelegateEvents();

    public delegate void RewardedEvents(int m_reward_amount);

    public delegate void AdFailEvent(string m_error);

    private static AdsDelegateEvents? showBanner;
    private static AdsDelegateEvents? hideBanner;
    private static AdFailEvent? bannerFailed;
    private static AdsDelegateEvents? loadInterstitial;
    private static AdsDelegateEvents? showInterstitial;
    private static AdsDelegateEvents? interstitialClose;
    private static AdFailEvent? interstitialFailed;
    private static AdsDelegateEvents? rewardedLoaded;
    private static AdsDelegateEvents? showRewarded;
    private static AdsDelegateEvents? rewardedCanceled;
    private static RewardedEvents? receivedReward;
    private static AdFailEvent? rewardedFailed;

    public static event AdsDelegateEvents? e_showbanner { add => Add(ref showBanner, value); remove => Remove(ref showBanner, value); }

    public static event AdsDelegateEvents? e_hidebaner { add => Add(ref hideBanner, value); remove => Remove(ref hideBanner, value); }

    public static event AdFailEvent? e_bannder_failed { add => Add(ref bannerFailed, value); remove => Remove(ref bannerFailed, value); }

    public static event AdsDelegateEvents? e_load_interstial { add => Add(ref loadInterstitial, value); remove => Remove(ref loadInterstitial, value); }

    public static event AdsDelegateEvents? e_show_interstial { add => Add(ref showInterstitial, value); remove => Remove(ref showInterstitial, value); }

    public static event AdsDelegateEvents? e_interstial_close { add => Add(ref interstitialClose, value); remove => Remove(ref interstitialClose, value); }

    /// <summary>Has no raise operation; listeners are kept but never called.</summary>
    public static event AdFailEvent? e_interstal_failed { add => Add(ref interstitialFailed, value); remove => Remove(ref interstitialFailed, value); }

    public static event AdsDelegateEvents? e_rewarded_lodded { add => Add(ref rewardedLoaded, value); remove => Remove(ref rewardedLoaded, value); }

    public static event AdsDelegateEvents? e_show_rewarded { add => Add(ref showRewarded, value); remove => Remove(ref showRewarded, value); }

    public static event AdsDelegateEvents? e_rewarded_canceled { add => Add(ref rewardedCanceled, value); remove => Remove(ref rewardedCanceled, value); }

    public static event RewardedEvents? e_recived_reward { add => Add(ref receivedReward, value); remove => Remove(ref receivedReward, value); }

    public static event AdFailEvent? e_rewarder_failed { add => Add(ref rewardedFailed, value); remove => Remove(ref rewardedFailed, value); }

    public static void NotifyOnShowinngBaanner() => Volatile.Read(ref showBanner)?.Invoke();

    public static void NotifyHideBanner() => Volatile.Read(ref hideBanner)?.Invoke();

    public static void NotifyOnBannerFailed(string error) => Volatile.Read(ref bannerFailed)?.Invoke(error);

    public static void NotifyLoadInterstial() => Volatile.Read(ref loadInterstitial)?.Invoke();

    public static void NotifyShowInterstial() => Volatile.Read(ref showInterstitial)?.Invoke();

    public static void NotifyCloseInterstial() => Volatile.Read(ref interstitialClose)?.Invoke();

    public static void NotifyOnRewaerdedLodded() => Volatile.Read(ref rewardedLoaded)?.Invoke();

    public static void NotifyShowRewarded() => Volatile.Read(ref showRewarded)?.Invoke();

    public static void NotifyRewardedCanceled() => Volatile.Read(ref rewardedCanceled)?.Invoke();

    public static void NotifyRewwrdDistriButed(int rewarde_amount) => Volatile.Read(ref receivedReward)?.Invoke(rewarde_amount);

    public static void NotifyOnRewardedFailed(string error) => Volatile.Read(ref rewardedFailed)?.Invoke(error);

    private static void Add<T>(ref T? chain, T? listener) where T : Delegate => Swap(ref chain, listener, Delegate.Combine);

    // Delegate.Remove takes out the last occurrence of an equal listener (same target, same method).
    private static void Remove<T>(ref T? chain, T? listener) where T : Delegate => Swap(ref chain, listener, Delegate.Remove);

    // A new chain is built from the installed one and swapped in only if that one is still installed.
    private static void Swap<T>(ref T? chain, T? listener, Func<Delegate?, Delegate?, Delegate?> change) where T : Delegate
    {
        var seen = Volatile.Read(ref chain);
        while (true)
        {
            var next = (T?)change(seen, listener);
            var installed = Interlocked.CompareExchange(ref chain, next, seen);
            if (ReferenceEquals(installed, seen))
            {
                return;
            }

            seen = installed;
        }
    }
}
