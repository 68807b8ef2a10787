/*
 * Drives AppOpenAdController by hand through a scripted service: a test answers loads, fires ad
 * and app-state events, lets time pass, and checks the calls, log lines and scene changes. There
 * are two phases. During launch a loaded ad shows at once, and its close, or a third failed load,
 * enters Main. In the game an ad waits until the app returns to the foreground, and its end no
 * longer changes the scene.
 */
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services;

public sealed class AppOpenAdControllerTests : IDisposable
{
    /// <summary>
    /// A new scene for each test instance; Dispose must end it because the controller keeps static
    /// state such as Instance and _isInitialized.
    /// </summary>
    private readonly AppOpenScene scene = new();

    private ScriptedAppOpenService Service => scene.Service;

    private AppOpenAdController Controller => scene.Controller;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Initialisation_LogsEachAdapter_LoadsTheAd_ThenSilencesTheService()
    {
        // The first frame makes the controller call Initialize; the flag stays false until the
        // service answers.
        scene.Step();
        Assert.Equal(["Initialize"], Service.Calls);
        Assert.False(AppOpenAdController._isInitialized);

        Service.CompleteInitialization("HouseAds", "Backfill");

        Assert.True(AppOpenAdController._isInitialized);
        Assert.Contains("Adapter HouseAds is Ready", scene.Log.Infos);
        Assert.Contains("Adapter Backfill is Ready", scene.Log.Infos);
        // The whole call list is compared, so the order counts too: the load is requested before
        // the volume and mute calls.
        Assert.Equal(["Initialize", "Load:" + AppOpenScene.Unit, "SetApplicationVolume:0", "SetApplicationMuted:True"], Service.Calls);
        Assert.Contains("Loading the app open ad.", scene.Log.Infos);
    }

    [Fact]
    public void AWorkingLaunch_ShowsTheFirstAdAtOnce_AndItsCloseEntersMain_AndLoadsTheNext()
    {
        scene.Initialized();
        // Nothing here calls ShowAd: during launch the successful load itself leads to the show.
        var ad = Service.LoadSucceeds();

        Assert.Equal(1, ad.Shows);
        Assert.True(Controller.OnlyOnce);
        Assert.Contains("App open ad loaded with response : scripted response 1", scene.Log.Infos);
        Assert.Contains("Showing app open ad.", scene.Log.Infos);
        ad.Opens();
        ad.Clicked();
        Assert.Contains("App open ad full screen content opened.", scene.Log.Infos);
        Assert.Contains("App open ad recorded an impression.", scene.Log.Infos);
        Assert.Contains("App open ad paid 1200 EUR.", scene.Log.Infos);
        Assert.Contains("App open ad was clicked.", scene.Log.Infos);
        Assert.Equal(0, scene.MainLoads);

        ad.Closes();

        Assert.Contains("App open ad full screen content closed.", scene.Log.Infos);
        Assert.Equal(1, scene.MainLoads);
        Assert.Equal(2, Service.Count("Load"));
        Assert.True(ad.Destroyed);
        Assert.Contains("Destroying app open ad.", scene.Log.Infos);
        // The close has already requested Main, but the game counts as started only after the next
        // frame.
        Assert.False(scene.GameStarted);
        scene.Step();
        Assert.True(scene.GameStarted);
        Assert.True(scene.AdController!.m_game_started);
    }

    [Fact]
    public void ThreeFailedLaunchLoads_EnterMain_AndTryAgainFiveSecondsLater_ThenEveryFiveSecondsInTheGame()
    {
        scene.Initialized();
        // The first two failures each bring an immediate new load, so the count goes from 1 to 3.
        // The third enters Main and resets ad_attempt to 0 without loading at once.
        Service.LoadFails();
        Service.LoadFails();
        Assert.Equal(3, Service.Count("Load"));
        Assert.Equal(0, scene.MainLoads);
        Assert.False(Controller.OnlyOnce);

        Service.LoadFails();

        Assert.Equal(1, scene.MainLoads);
        Assert.True(Controller.OnlyOnce);
        Assert.Equal(0, Controller.ad_attempt);
        Assert.Equal(3, scene.Log.Errors.Count(l => l == "App open ad failed to load an ad with error : Code 3: scripted"));
        scene.Step();
        Assert.True(scene.GameStarted);

        // 4.9 s and then 0.2 s more bracket the five-second wait: no load before it ends, one just
        // after.
        scene.Wait(4.9f);
        Assert.Equal(3, Service.Count("Load"));
        scene.Wait(0.2f);
        Assert.Equal(4, Service.Count("Load"));
        Assert.Contains("Call Load Ad", scene.Log.Infos);

        // From four loads on, each failure adds one load after its own wait, up to seven. There
        // are no immediate retries in this phase.
        for (var load = 5; load <= 7; load++)
        {
            Service.LoadFails();
            scene.Wait(4.9f);
            Assert.Equal(load - 1, Service.Count("Load"));
            scene.Wait(0.2f);
            Assert.Equal(load, Service.Count("Load"));
        }

        Assert.Equal(1, scene.MainLoads);
    }

    [Fact]
    public void TheForegroundWithoutAnAd_OnlyLogsTheState()
    {
        scene.InTheGame();
        // The number of calls so far is the baseline, so any load or show caused by the state
        // changes would be noticed.
        var calls = Service.Calls.Count;
        scene.Log.Clear();

        Service.Raise(AppState.Background);
        Service.Raise(AppState.Foreground);

        Assert.Equal(["App State changed to : Background", "App State changed to : Foreground"], scene.Log.Infos);
        Assert.Empty(scene.Log.Errors);
        Assert.Equal(calls, Service.Calls.Count);
    }

    [Fact]
    public void TheForegroundWithAnAdAfterTheGameStarted_ShowsIt_AndItsCloseLoadsAnotherWithoutChangingTheScene()
    {
        scene.InTheGame();
        // Lets the five-second retry pass, so that a load is waiting for LoadSucceeds to answer.
        scene.Wait(5.1f);
        var ad = Service.LoadSucceeds();
        // Unlike at launch, the loaded ad is held back until the foreground event.
        Assert.Equal(0, ad.Shows);
        Assert.True(Controller.IsAdAvailable);

        Service.Raise(AppState.Foreground);

        Assert.Contains("Call Show ad", scene.Log.Infos);
        Assert.Equal(1, ad.Shows);
        // Taken before the close, so the single extra load can only come from closing the ad.
        var loads = Service.Count("Load");
        ad.Closes();
        Assert.Equal(loads + 1, Service.Count("Load"));
        scene.Step();
        Assert.Equal(1, scene.MainLoads);
        Assert.Equal("Main", scene.SceneName);
    }

    [Fact]
    public void ThreeDisplayFailuresInARowInTheGame_ResetTheCounter_WithoutAReload_AndKeepTheScene()
    {
        scene.InTheGame();
        scene.Wait(5.1f);
        var ad = Service.LoadSucceeds();
        Service.Raise(AppState.Foreground);
        Assert.Equal(1, ad.Shows);
        for (var failure = 1; failure <= 3; failure++)
        {
            var loads = Service.Count("Load");
            ad.FailsToShow();
            // Failures 1 and 2 leave ad_attempt at 1 and 2 and each request one load. The third
            // sets it back to 0 and requests none.
            Assert.Equal(failure < 3 ? failure : 0, Controller.ad_attempt);
            Assert.Equal(failure < 3 ? loads + 1 : loads, Service.Count("Load"));
            if (failure < 3)
            {
                ad = Service.LoadSucceeds();
            }
        }

        Assert.Equal(3, scene.Log.Errors.Count(l => l.StartsWith("App open ad failed to open full screen content with error : ", StringComparison.Ordinal)));
        scene.Step();
        Assert.Equal(1, scene.MainLoads);
    }

    [Fact]
    public void EachShow_StartsTheFailureCountAfresh_SoFailuresOfSeparateShowsNeverAddUp()
    {
        scene.InTheGame();
        scene.Wait(5.1f);
        // Each round loads, shows and fails once, and the failure itself requests the load for the
        // next round. Without a fresh count per show, ad_attempt would read 2 in the second round
        // instead of 1.
        for (var show = 1; show <= 4; show++)
        {
            var ad = Service.LoadSucceeds();
            Service.Raise(AppState.Foreground);
            Assert.Equal(1, ad.Shows);
            ad.FailsToShow();
            Assert.Equal(1, Controller.ad_attempt);
        }

        scene.Step();
        Assert.Equal(1, scene.MainLoads);
    }

    [Fact]
    public void AShowWhileTheAdCannotShow_IsNotReady_AndDropsTheAdForANewOne()
    {
        scene.InTheGame();
        scene.Wait(5.1f);
        var expired = Service.LoadSucceeds();
        // The ad is still held but can no longer show. ShowAd must log that, destroy it and
        // request a replacement in the same call.
        expired.CanShow = false;
        var loads = Service.Count("Load");

        Controller.ShowAd();
        Assert.Contains("App open ad is not ready yet.", scene.Log.Errors);
        Assert.True(expired.Destroyed);
        Assert.False(Controller.IsAdAvailable);
        Assert.Equal(loads + 1, Service.Count("Load"));

        var fresh = Service.LoadSucceeds();
        Controller.ShowAd();
        // The first ad was never shown and its replacement was shown once.
        Assert.Equal((0, 1), (expired.Shows, fresh.Shows));
    }

    [Fact]
    public void ASecondController_DoesNotInitialiseAgain_AndDoesNotReplaceTheFirst()
    {
        scene.Initialized();
        var other = new ScriptedAppOpenService();
        var second = AppOpenScene.NewController(other);
        scene.Step();

        Assert.Empty(other.Calls);
        Assert.Same(Controller, AppOpenAdController.Instance);
        Assert.NotSame(Controller, second);
        Assert.Equal(1, Service.Count("Initialize"));
        // The second controller still listens to the app state of its own service, although it
        // makes no call on it and does not become Instance.
        Assert.Equal(1, other.StateListeners);
    }

    [Fact]
    public void ALoadAnsweringNeitherAdNorError_IsAnErrorLine_AndChangesNothing()
    {
        scene.Initialized();
        Service.LoadAnswersNothing();

        Assert.Contains("Unexpected error: App open ad load event fired with  null ad and null error.", scene.Log.Errors);
        Assert.Equal(0, Controller.ad_attempt);
        Assert.False(Controller.OnlyOnce);
        // The answer is neither a success nor a counted failure, so no retry follows and the
        // launch phase stays open.
        Assert.Equal(1, Service.Count("Load"));
    }

    [Fact]
    public void ShowBeforeInitialisationStarted_OnlySaysSo()
    {
        // No frame has run yet, so Initialize has not been called; ShowAd must leave the service
        // alone.
        Controller.ShowAd();

        Assert.Contains("App-open ads are not initialised yet.", scene.Log.Infos);
        Assert.Empty(Service.Calls);
    }

    [Fact]
    public void LogResponseInfo_WritesTheLoadedAdsResponse()
    {
        scene.InTheGame();
        scene.Wait(5.1f);
        Service.LoadSucceeds();
        scene.Log.Clear();

        Controller.LogResponseInfo();

        Assert.Equal(["scripted response 1"], scene.Log.Infos);
    }

    [Fact]
    public void ADestroyedController_NoLongerHearsTheAppState()
    {
        Assert.Equal(1, Service.StateListeners);
        Controller.SceneObject.Destroy();
        // A frame passes before the checks so that the destruction has been carried out.
        scene.Step();

        Assert.Equal(0, Service.StateListeners);
        Assert.Null(AppOpenAdController.Instance);
    }
}
