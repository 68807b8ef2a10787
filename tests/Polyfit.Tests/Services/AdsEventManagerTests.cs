/*
 * Checks adding, removing and raising the static events of AdsEventManager. Listeners write to a
 * list or a counter, which then shows how often and in what order they ran. The events are static
 * and outlive a test instance, so each test has to remove the listeners it added, or later raises
 * would still reach them.
 */
using Polyfit.Services;

namespace Polyfit.Tests.Services;

public sealed class AdsEventManagerTests
{
    private readonly List<string> calls = [];

    /// <summary>
    /// Each use of A as a listener makes a new delegate, but delegates with the same target and
    /// method are equal, so "-= A" finds one added earlier.
    /// </summary>
    private void A() => calls.Add("A");

    private void B() => calls.Add("B");

    [Fact]
    public void RaisingWithoutListeners_DoesNothing()
    {
        AdsEventManager.NotifyLoadInterstial();
        AdsEventManager.NotifyCloseInterstial();
        AdsEventManager.NotifyRewardedCanceled();
        AdsEventManager.NotifyOnBannerFailed("x");
        AdsEventManager.NotifyOnRewardedFailed("x");
        AdsEventManager.NotifyRewwrdDistriButed(3);
    }

    [Fact]
    public void AListenerAddedTwice_RunsTwice_AndOneRemovalLeavesOne()
    {
        AdsEventManager.e_load_interstial += A;
        AdsEventManager.e_load_interstial += A;
        AdsEventManager.NotifyLoadInterstial();
        Assert.Equal(["A", "A"], calls);

        AdsEventManager.e_load_interstial -= A;
        AdsEventManager.NotifyLoadInterstial();
        Assert.Equal(["A", "A", "A"], calls);

        AdsEventManager.e_load_interstial -= A;
        // By now no A is left, so this removal must pass without effect and the count stays at 3.
        AdsEventManager.e_load_interstial -= A;
        AdsEventManager.NotifyLoadInterstial();
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Removal_TakesTheLastOccurrence_AndCallsKeepTheirOrder()
    {
        AdsEventManager.e_interstial_close += A;
        AdsEventManager.e_interstial_close += B;
        AdsEventManager.e_interstial_close += A;

        // A, B, A becomes A, B. Taking the first occurrence instead would leave B, A and fail the
        // order check.
        AdsEventManager.e_interstial_close -= A;
        AdsEventManager.NotifyCloseInterstial();

        AdsEventManager.e_interstial_close -= A;
        AdsEventManager.e_interstial_close -= B;
        Assert.Equal(["A", "B"], calls);
    }

    [Fact]
    public void TheRewardNotification_PassesItsAmountToEveryListener()
    {
        var amounts = new List<int>();
        // Both listeners are kept in variables so that the finally block can remove the same
        // delegates, even when the raise throws.
        AdsEventManager.RewardedEvents first = amounts.Add;
        AdsEventManager.RewardedEvents second = a => amounts.Add(a * 10);
        AdsEventManager.e_recived_reward += first;
        AdsEventManager.e_recived_reward += second;
        try
        {
            AdsEventManager.NotifyRewwrdDistriButed(25);
        }
        finally
        {
            AdsEventManager.e_recived_reward -= first;
            AdsEventManager.e_recived_reward -= second;
        }

        Assert.Equal([25, 250], amounts);
    }

    [Fact]
    public void AListenerRemovedDuringARaise_IsStillCalledByThatRaise()
    {
        // Declared before it has a value so that the first listener can capture it; it is assigned
        // before the event is raised.
        AdsEventManager.AdsDelegateEvents? second = null;
        AdsEventManager.AdsDelegateEvents first = () =>
        {
            calls.Add("first");
            AdsEventManager.e_rewarded_canceled -= second;
        };
        second = () => calls.Add("second");
        AdsEventManager.e_rewarded_canceled += first;
        AdsEventManager.e_rewarded_canceled += second;

        // This raise works through the listeners present when it began, so "second" still runs
        // although "first" has just removed it. The next raise reaches only "first".
        AdsEventManager.NotifyRewardedCanceled();
        AdsEventManager.NotifyRewardedCanceled();
        AdsEventManager.e_rewarded_canceled -= first;

        Assert.Equal(["first", "second", "first"], calls);
    }

    [Fact]
    public void SubscriptionsFromManyThreadsAtOnce_AreAllKept()
    {
        const int threads = 8, each = 500;
        var count = 0;
        var listeners = Enumerable.Range(0, threads * each).Select(_ => (AdsEventManager.AdFailEvent)(_ => Interlocked.Increment(ref count))).ToArray();

        // Worker t handles its own block of 500 slots, for example 1000 to 1499 for t = 2, so each
        // listener is added once while the workers compete for the same event.
        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < each; i++)
            {
                AdsEventManager.e_rewarder_failed += listeners[(t * each) + i];
            }
        });
        AdsEventManager.NotifyOnRewardedFailed("x");
        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < each; i++)
            {
                AdsEventManager.e_rewarder_failed -= listeners[(t * each) + i];
            }
        });
        AdsEventManager.NotifyOnRewardedFailed("x");

        // The first raise must count 8 * 500 = 4000 and the second nothing: a lost subscription
        // gives less, a lost removal more.
        Assert.Equal(threads * each, count);
    }
}
