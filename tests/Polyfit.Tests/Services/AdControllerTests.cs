/*
 * Drives the ad controller against a scripted ad service that records each call as text and
 * answers only when a test tells it to load, fail, close or play an ad. The scene ties the
 * controller to coins, popups, tracking and a log, so one action can be followed through all of
 * them. Call counts are running totals: after Ready or RewardedLoaded, the first load is already
 * included, and expected numbers start from 1. The second class builds separate controllers to
 * check platform values and bad reward settings.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Polyfit.Services;
using static Polyfit.Tests.Services.AdScene;

namespace Polyfit.Tests.Services;

public sealed class AdControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test object for each test, so each one starts with its own scene, not
    /// yet initialised, and disposes of it afterwards.
    /// </summary>
    private readonly AdScene scene = new();

    private ScriptedAdService Ads => scene.Service;

    private AdControllerMax Controller => scene.Controller;

    public void Dispose() => scene.Dispose();

    private void Wait(float seconds) => scene.Host.Host.Advance(seconds);

    [Fact]
    public void InitialisationComplete_MutesAndLogs_ThenLoadsInterstitialAfter7s_AndRewardedAfter12s()
    {
        var initialised = 0;
        Controller.e_onsdkinitilization += () => initialised++;

        Ads.CompleteInitialization();

        Assert.True(Controller.ads_Initilized);
        Assert.Equal(1, initialised);
        Assert.Contains("SetMuted:True", Ads.Calls);
        var infos = scene.Log.Infos;
        Assert.True(infos.IndexOf("You Can Load Ads From Here") < infos.IndexOf("SDK INITILIZED START INITILIZATION OF ADS"));

        // Both delays are measured from the completed initialisation. The checks sit just on
        // either side of them: 6.9 and 7.1 s for the interstitial, then 11.9 and 12.1 s for the
        // rewarded ad.
        Wait(6.9f);
        Assert.Equal(0, Ads.Count("LoadInterstitial"));
        Wait(0.2f);
        Assert.Equal(1, Ads.Count("LoadInterstitial:" + AndroidInterstitial));
        Assert.Equal(1, Ads.InterstitialCallbacks);
        Assert.Equal(0, Ads.Count("LoadRewardedAd"));
        Assert.Contains("Now Loading interstial", scene.Log.Infos);
        // This line is logged with the interstitial's load, about 5 s before the rewarded request,
        // so it cannot be used as a sign that the request was made.
        Assert.Contains("Now Loading Rewarded", scene.Log.Infos);

        Wait(4.8f);
        Assert.Equal(0, Ads.Count("LoadRewardedAd"));
        Wait(0.2f);
        Assert.Equal(1, Ads.Count("LoadRewardedAd:" + AndroidRewarded));
        Assert.Equal(1, Ads.RewardedCallbacks);
        Assert.Equal(1, scene.Track("interstitial_ad_request"));
        Assert.Equal(1, scene.Track("reward_ad_request"));
    }

    [Fact]
    public void TheTimedSetUpAndRetries_ResumeOnTheThreadThatRunsTheFrames()
    {
        Ads.CompleteInitialization();
        Wait(12.1f);
        Ads.RewardedFails(AndroidRewarded);
        Wait(5.1f);

        // The three calls are the two first loads and the one rewarded retry. A wait that resumed
        // on a pool thread would show a different thread id here.
        Assert.Equal(3, Ads.CallThreads.Count);
        Assert.All(Ads.CallThreads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void SixInterstitialFailures_WaitFiveTimes_ThenStop_UntilAShowOrASuccess()
    {
        scene.Ready();
        // Each round fails the latest load and checks both sides of the 5 s wait, at 4.9 and 5.1
        // s. Failures 1 to 5 each bring a new load; the sixth brings none, so the total stays at 1
        // first load + 5 retries = 6.
        for (var failure = 1; failure <= 6; failure++)
        {
            Assert.Equal(failure, Ads.Count("LoadInterstitial"));
            Ads.InterstitialFails(AndroidInterstitial);
            Wait(4.9f);
            Assert.Equal(failure, Ads.Count("LoadInterstitial"));
            Wait(0.2f);
        }

        Assert.Equal(6, Ads.Count("LoadInterstitial"));
        Assert.Equal(5, Controller.interstitialRetryAttempt);
        Assert.Equal(5, scene.Log.Infos.Count(l => l == "Failed So Wait Few Min And Load Again"));
        Assert.Equal(6, scene.Log.Infos.Count(l => l == "Interstitial failed to load with error code: NoFill"));
        Assert.Equal(6, scene.Track("interstitial_ad_fail"));

        // Showing with nothing ready requests a load directly, the seventh, but leaves the counter
        // at its limit of 5. When that load fails too, no wait begins.
        Assert.False(Controller.ShowInterstitial(true));
        Assert.Equal(7, Ads.Count("LoadInterstitial"));
        Ads.InterstitialFails(AndroidInterstitial);
        Wait(6f);
        Assert.Equal(7, Ads.Count("LoadInterstitial"));

        // This show requests the eighth load. Its success sets the counter back to 0, so the next
        // failure may wait again and brings the ninth.
        Controller.ShowInterstitial(true);
        Ads.InterstitialLoads(AndroidInterstitial);
        Assert.Equal(0, Controller.interstitialRetryAttempt);
        Ads.InterstitialFails(AndroidInterstitial);
        Wait(5.1f);
        Assert.Equal(9, Ads.Count("LoadInterstitial"));
    }

    /// <summary>
    /// While m_runiing is set, another failure raises the counter but joins the wait already
    /// running. One retry uses up two attempts, which leaves fewer before the limit.
    /// </summary>
    [Fact]
    public void AFailureWhileAWaitIsPending_CountsButStartsNoSecondWait()
    {
        scene.Ready();
        Ads.InterstitialFails(AndroidInterstitial);
        Ads.InterstitialFails(AndroidInterstitial);

        Assert.Equal(2, Controller.interstitialRetryAttempt);
        Assert.True(Controller.m_runiing);
        Wait(5.1f);
        Assert.Equal(2, Ads.Count("LoadInterstitial"));
        Assert.False(Controller.m_runiing);
        // Long enough for a second 5 s wait to end, had one been started.
        Wait(10f);
        Assert.Equal(2, Ads.Count("LoadInterstitial"));
    }

    /// <summary>
    /// The limit falls one step earlier than for interstitials: the fifth failure raises the
    /// counter to 5 but starts no wait, giving 1 first load + 4 retries = 5.
    /// </summary>
    [Fact]
    public void FiveRewardedFailures_RetryFourTimes()
    {
        scene.Ready();
        for (var failure = 1; failure <= 5; failure++)
        {
            Assert.Equal(failure, Ads.Count("LoadRewardedAd"));
            Ads.RewardedFails(AndroidRewarded, AdErrorCode.NetworkTimeout);
            Wait(5.1f);
        }

        Assert.Equal(5, Ads.Count("LoadRewardedAd"));
        Assert.Equal(5, Controller.rewardedRetryAttempt);
        Assert.Equal(5, scene.Log.Infos.Count(l => l == "Rewarded ad failed to load with error code: NetworkTimeout"));
        Assert.Equal(5, scene.Track("reward_ad_fail"));
    }

    /// <summary>
    /// Unlike interstitials, each rewarded failure starts its own wait, so two failures close
    /// together give 1 + 2 = 3 loads.
    /// </summary>
    [Fact]
    public void RewardedRetries_HaveNoGuard_ATwoFailuresDuringOneWaitBringTwoLoads()
    {
        scene.Ready();
        Ads.RewardedFails(AndroidRewarded);
        Ads.RewardedFails(AndroidRewarded);

        Wait(5.1f);

        Assert.Equal(3, Ads.Count("LoadRewardedAd"));
        Assert.Equal(2, Controller.rewardedRetryAttempt);
    }

    [Fact]
    public void ARewardedSuccess_ResetsItsCounter_AndTellsTheHub()
    {
        var notified = 0;
        // The hub's event is static and outlives the scene. The handler is kept in a variable so
        // that the same one can be removed in the finally block, even when an assertion fails;
        // otherwise it would stay attached during later tests.
        AdsEventManager.AdsDelegateEvents listener = () => notified++;
        AdsEventManager.e_rewarded_lodded += listener;
        try
        {
            scene.Ready();
            Ads.RewardedFails(AndroidRewarded);
            Wait(5.1f);
            Ads.RewardedLoads(AndroidRewarded);

            Assert.Equal(0, Controller.rewardedRetryAttempt);
            Assert.True(Controller.HasRewardedAd());
            Assert.Equal(1, notified);
            Assert.Equal(1, scene.Track("reward_ad_load"));
        }
        finally
        {
            AdsEventManager.e_rewarded_lodded -= listener;
        }
    }

    [Fact]
    public void ShowsBeforeInitialisation_AskTheServiceForNothing()
    {
        // Start-up has already recorded setting the key and starting the SDK, so the list is
        // cleared to leave only what the shows ask for.
        Ads.Calls.Clear();
        var closed = 0;

        Assert.False(Controller.ShowInterstitial(true));
        Controller.ShowInterstitial();
        Controller.ShowRewardedAd();
        Assert.False(Controller.ShowRewardedAd(() => closed++, _ => closed++));
        Controller.ShowAppOpenAd();

        Assert.Empty(Ads.Calls);
        // The callbacks of a refused show are not kept, so they cannot fire for a later ad.
        Assert.Null(Controller.e_OnRewardAdClosed);
        Assert.Contains("ADS NOT INITILIZED", scene.Log.Infos);
    }

    [Fact]
    public void AReadyInterstitial_IsShown_AndReloadedWhenItCloses()
    {
        scene.Ready();
        Ads.InterstitialLoads(AndroidInterstitial);

        Assert.True(Controller.ShowInterstitial(true));

        Assert.Equal(1, Ads.Count("ShowInterstitial:" + AndroidInterstitial));
        Assert.Contains("Showing Interstial.", scene.Log.Infos);
        Assert.Equal(1, scene.Track("interstitial_ad_show"));
        Ads.InterstitialCloses(AndroidInterstitial);
        // The closing itself requests the next ad, with no wait: the first load and this one make
        // 2.
        Assert.Equal(2, Ads.Count("LoadInterstitial"));
        Assert.Contains(scene.Log.Infos, l => l.StartsWith("Interstitial dismissed = AdInfo(unit " + AndroidInterstitial, StringComparison.Ordinal));
    }

    [Fact]
    public void ADisplayFailure_ReloadsAtOnce_WithoutTouchingTheCounter()
    {
        scene.Ready();
        Ads.InterstitialFails(AndroidInterstitial);
        Wait(5.1f);
        Ads.InterstitialFailsToDisplay(AndroidInterstitial);

        // The three loads are the first one, the retry after the 5 s wait, and the one requested
        // as soon as the display fails. Only load failures count as attempts, so the counter stays
        // at 1.
        Assert.Equal(3, Ads.Count("LoadInterstitial"));
        Assert.Equal(1, Controller.interstitialRetryAttempt);
        Assert.Contains("Interstitial failed to display with error code: DisplayFailed", scene.Log.Infos);
    }

    [Fact]
    public void TheHubsShowInterstitial_LogsWithoutAFullStop()
    {
        scene.Ready();
        Ads.InterstitialLoads(AndroidInterstitial);

        AdsEventManager.NotifyShowInterstial();

        // Contains compares whole list entries, so this does not match the line with a full stop
        // that ShowInterstitial(true) logs. The text tells the two paths apart.
        Assert.Contains("Showing Interstial", scene.Log.Infos);
        Assert.Equal(1, Ads.Count("ShowInterstitial"));
    }

    [Fact]
    public void ARewardedAdWithCallbacks_PaysTheRewardOpensThePopup_AndGrantsTheAmount_ButReturnsFalse()
    {
        scene.RewardedLoaded();
        var granted = new List<double>();
        var closed = 0;

        // The result is false even though the ad is shown, so a caller has to rely on the
        // callbacks and not on the return value.
        Assert.False(Controller.ShowRewardedAd(() => closed++, granted.Add));
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Assert.Equal(StartingCoins + Reward, scene.Coins);
        Assert.Equal([(double)Reward], granted);
        Assert.Equal(1, closed);
        Assert.Contains(scene.Granted, scene.Popups.ActivePopups);
        Assert.Equal(1, scene.Track("reward_ad_show"));
        // Checks the order: the ad is displayed, the service reports the reward, then the
        // controller handles it. Only lines with these beginnings are compared, so other logging
        // does not disturb it.
        Assert.Equal(["Rewarded ad displayed", "Rewarded ad received reward", "Reward Recived"],
            scene.Log.Infos.Where(l => l.StartsWith("Rewarded ad d", StringComparison.Ordinal) || l.StartsWith("Rewarded ad r", StringComparison.Ordinal)
                || l == "Reward Recived").Take(3));
    }

    [Fact]
    public void AShownRewardedAd_ReloadsAtTheRewardAndAtTheClose_AndOnlyAtTheCloseWhenClosedEarly()
    {
        scene.RewardedLoaded();
        Controller.ShowRewardedAd();
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);
        // The total goes from 1 to 3, because the reward and the close each request a load. The ad
        // closed early below adds just one, making 4, and pays no coins.
        Assert.Equal(3, Ads.Count("LoadRewardedAd"));

        Ads.RewardedLoads(AndroidRewarded);
        Controller.ShowRewardedAd();
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: false);
        Assert.Equal(4, Ads.Count("LoadRewardedAd"));
        Assert.Equal(StartingCoins + Reward, scene.Coins);
    }

    [Fact]
    public void ALoadedRewardedAdThatExpired_IsNoLongerOffered_AndAnotherLoads()
    {
        scene.RewardedLoaded();
        var loads = Ads.Count("LoadRewardedAd");
        // The service now says that no ad is ready while the controller's own flag still says
        // loaded.
        Ads.RewardedReady = false;

        // This query changes state: when the service disagrees, it clears the flag and requests
        // another load, so it is more than a plain read.
        Assert.False(Controller.HasRewardedAd());
        Assert.False(Controller.isRewardedAddLodded);
        Assert.Equal(loads + 1, Ads.Count("LoadRewardedAd"));

        Ads.RewardedLoads(AndroidRewarded);
        Assert.True(Controller.HasRewardedAd());
    }

    [Fact]
    public void AfterAShowRequest_HasRewardedAdIsFalse_UntilTheNextLoadCompletes()
    {
        scene.RewardedLoaded();
        Assert.True(Controller.HasRewardedAd());

        Controller.ShowRewardedAd();
        // The ad stops being on offer as soon as the show is requested, before it plays. After it
        // closes, the reloads have only been requested, so the answer stays false until one
        // completes.
        Assert.False(Controller.HasRewardedAd());
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);
        Assert.False(Controller.HasRewardedAd());

        Ads.RewardedLoads(AndroidRewarded);
        Assert.True(Controller.HasRewardedAd());
    }

    [Fact]
    public void CallbacksOfOneAd_AreNotCalledForALaterAdFromTheHub()
    {
        scene.RewardedLoaded();
        int closed = 0, granted = 0;
        Controller.ShowRewardedAd(() => closed++, _ => granted++);
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Ads.RewardedLoads(AndroidRewarded);
        // A show through the hub brings no callbacks. If those of the first ad were not cleared
        // after use, they would run a second time here; the coins are paid for both ads all the
        // same.
        AdsEventManager.NotifyShowRewarded();
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Assert.Equal((1, 1), (closed, granted));
        Assert.Equal(StartingCoins + (2 * Reward), scene.Coins);
    }

    [Fact]
    public void CallbacksGivenWhenNoAdIsReady_AreNotKept_SoALaterAdCallsNeither()
    {
        scene.Ready();
        int closed = 0, granted = 0;

        Controller.ShowRewardedAd(() => closed++, _ => granted++);
        Assert.Null(Controller.e_OnRewardAdClosed);
        Assert.Null(Controller.e_onRewardGrantedCallback);
        Assert.Contains("Rewarded Ad not ready", scene.Log.Infos);
        // The refused show requests a load of its own on top of the first one.
        Assert.Equal(2, Ads.Count("LoadRewardedAd"));

        Ads.RewardedLoads(AndroidRewarded);
        AdsEventManager.NotifyShowRewarded();
        Ads.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Assert.Equal((0, 0), (closed, granted));
    }

    [Fact]
    public void ARewardedDisplayFailure_DropsTheCallbacks_AndReloads()
    {
        scene.RewardedLoaded();
        // Both callbacks raise the same counter, so 0 at the end shows that neither ran when the
        // display failed.
        var closed = 0;
        Controller.ShowRewardedAd(() => closed++, _ => closed++);

        Ads.RewardedFailsToDisplay(AndroidRewarded);

        Assert.Null(Controller.e_OnRewardAdClosed);
        Assert.Null(Controller.e_onRewardGrantedCallback);
        Assert.Equal(0, closed);
        Assert.Equal(2, Ads.Count("LoadRewardedAd"));
        Assert.Equal(1, scene.Track("reward_ad_fail"));
    }

    [Fact]
    public void ASecondController_DestroysItsOwnObject_AndTheFirstKeepsItsState()
    {
        scene.Ready();
        Ads.InterstitialFails(AndroidInterstitial);
        var otherService = new ScriptedAdService();

        var second = NewController(otherService);
        // The object is gone after the next frame, which is why the step comes before the check.
        // The duplicate makes no call to its service, so it never starts a second SDK
        // initialisation.
        scene.Host.Host.Step();

        Assert.False(Component.IsLive(second));
        Assert.Same(Controller, AdControllerMax.Instance);
        Assert.True(Controller.ads_Initilized);
        Assert.Equal(1, Controller.interstitialRetryAttempt);
        Assert.Empty(otherService.Calls);
    }

    [Fact]
    public void TheControllerSurvivesASceneLoad()
    {
        scene.Host.Host.Runtime.Scenes.Register("Other", _ => { });
        scene.Host.Host.Runtime.Scenes.Load("Other");
        // The load is followed by a frame before the checks; a controller not kept across loads
        // would be destroyed with the old scene.
        scene.Host.Host.Step();

        Assert.True(Component.IsLive(Controller));
        Assert.Same(Controller, AdControllerMax.Instance);
    }

    [Fact]
    public void WhileDisabled_TheHubsShowRequestsReachNoController()
    {
        scene.RewardedLoaded();
        Controller.Enabled = false;

        AdsEventManager.NotifyShowRewarded();
        // A request made while disabled is dropped, not queued: after enabling again, one new
        // request gives a total of 1, not 2.
        Assert.Equal(0, Ads.Count("ShowRewardedAd"));

        Controller.Enabled = true;
        AdsEventManager.NotifyShowRewarded();
        Assert.Equal(1, Ads.Count("ShowRewardedAd"));
    }

    /// <summary>
    /// The second request is ignored while isBannerShowing is set, and hiding clears it. The scene
    /// is not initialised here, so banners do not wait for the SDK as the other ad types do.
    /// </summary>
    [Fact]
    public void TheBanner_IsAskedForOnceUntilHidden()
    {
        AdsEventManager.NotifyOnShowinngBaanner();
        AdsEventManager.NotifyOnShowinngBaanner();
        Assert.Equal(["ShowBanner:"], Ads.Calls.Where(c => c.StartsWith("ShowBanner", StringComparison.Ordinal)));
        Assert.True(Controller.isBannerShowing);

        AdsEventManager.NotifyHideBanner();
        Assert.False(Controller.isBannerShowing);
        Assert.Equal(1, Ads.Count("HideBanner"));
    }

    [Fact]
    public void AppOpen_LoadsWhenNotReady_ShowsWhenReady_AndStopsOnceTheGameStarted()
    {
        scene.Ready();

        // With nothing ready, the call only requests a load and does not show that ad later by
        // itself; a second call is needed once it is ready.
        Controller.ShowAppOpenAd();
        Assert.Equal(1, Ads.Count("LoadAppOpenAd:" + AndroidAppOpen));
        Assert.Equal(1, scene.Track("app_open_ad_request"));

        Ads.AppOpenReady = true;
        Controller.ShowAppOpenAd();
        Assert.Equal(1, Ads.Count("ShowAppOpenAd:" + AndroidAppOpen));

        Controller._GameStart();
        // The service still reports a ready ad, so the unchanged count of 1 is due to the started
        // flag alone.
        Controller.ShowAppOpenAd();
        Assert.True(Controller.m_game_started);
        Assert.Equal(1, Ads.Count("ShowAppOpenAd"));
        Assert.Contains("game Started", scene.Log.Infos);
    }
}

/// <summary>Controllers set up in their own scenes.</summary>
public sealed class AdControllerSetUpTests
{
    /// <summary>
    /// Android and iPhone share the SDK key but have their own ad ids. The key must be set before
    /// the SDK is initialised, so the calls are compared in order, and the Linux row goes through
    /// both calls as well.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, SdkKey, AndroidInterstitial, AndroidRewarded, AndroidAppOpen)]
    [InlineData(RuntimePlatform.IPhonePlayer, SdkKey, IosInterstitial, IosRewarded, IosAppOpen)]
    [InlineData(RuntimePlatform.LinuxPlayer, "", "", "", "")]
    public void StartUp_PicksTheRunningPlatformsValues_AndInitialisesWithItsKey(RuntimePlatform platform, string key, string interstitial,
        string rewarded, string appOpen)
    {
        using var host = new TestHost();
        var service = new ScriptedAdService();
        var controller = NewController(service, platform);

        Assert.Equal((key, interstitial, rewarded, appOpen, ""),
            (controller.max_Sdk_Key, controller.interstial_Ad_Id, controller.rewarded_Ad_Id, controller.app_open_id, controller.banner_Ad_Id));
        Assert.Equal(["SetSdkKey:" + key, "InitializeSdk"], service.Calls);
        Assert.True(controller.SceneObject.IsKeptAcrossLoads);
    }

    /// <summary>
    /// Zero is the edge case and -5 stands for negative values. The ad still plays to its end, but
    /// no coins are paid or taken and no popup opens, and the log line names the bad value.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ARewardValueBelowOne_IsAnErrorLine_AndPaysNoCoins(int rewardValue)
    {
        using var other = new AdScene(rewardValue: rewardValue);
        other.RewardedLoaded();

        other.Controller.ShowRewardedAd();
        other.Service.RewardedPlays(AndroidRewarded, watchedToTheEnd: true);

        Assert.Equal(StartingCoins, other.Coins);
        Assert.Empty(other.Popups.ActivePopups);
        Assert.Contains(other.Log.Errors, l => l.StartsWith("[AdControllerMax] reward_Value is " + rewardValue, StringComparison.Ordinal));
    }
}
