/*
 * Drives an app-open ad controller through launch and play by scripting its ad service and the
 * clock, then checks when the scene "Main" is entered and how often ads are requested. Each test
 * builds an AppOpenScene, answers initialisation and load requests through scene.Service, and
 * moves on with Step for frames or Wait for seconds. The results are read from MainLoads, an ad's
 * Shows, the count of "Load" calls and the captured log. A load answer with no request waiting
 * throws, so each answer also proves that the controller had asked.
 */
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services;

/// <summary>What keeps the player from being held in the first scene, or the controller from running without end.</summary>
public sealed class AppOpenMendTests
{
    [Theory]
    [InlineData("silent")]
    [InlineData("failed")]
    public void TheLaunchDeadline_EntersMain_WhenTheServiceNeverBecomesReady(string service)
    {
        using var scene = new AppOpenScene(deadline: 3f);
        scene.Step();
        if (service == "failed")
        {
            scene.Service.FailInitialization();
            Assert.Contains("The app-open ad service failed to initialise.", scene.Log.Errors);
            // The service answered with a null status, and the static flag has to stay null after
            // that.
            Assert.Null(AppOpenAdController._isInitialized);
        }

        // 2.9 s falls just short of the 3 s deadline and the next 0.2 s takes the total to about
        // 3.1 s, so the one load must come between the two checks.
        scene.Wait(2.9f);
        Assert.Equal(0, scene.MainLoads);
        scene.Wait(0.2f);

        Assert.Equal(1, scene.MainLoads);
        Assert.True(scene.Controller.OnlyOnce);
        Assert.Contains("The launch deadline of 3 s has passed; entering the game.", scene.Log.Infos);
        // MainLoads rises when the scene is built, but the game counts as started only once "Main"
        // has been shown, which takes a further frame.
        scene.Step();
        Assert.True(scene.GameStarted);
        Assert.Equal("Main", scene.SceneName);
    }

    [Fact]
    public void AfterTheDeadline_ALateLaunchAd_WaitsForTheForeground_AsInTheGame()
    {
        using var scene = new AppOpenScene(deadline: 3f);
        scene.Initialized();
        scene.Wait(3.1f);
        Assert.Equal(1, scene.MainLoads);

        // This answers the load requested before the deadline passed. The ad is kept, not shown
        // over the game, until the app next comes to the foreground.
        var ad = scene.Service.LoadSucceeds();
        Assert.Equal(0, ad.Shows);

        scene.Service.Raise(AppState.Foreground);
        Assert.Equal(1, ad.Shows);
        ad.Closes();
        scene.Step();
        Assert.Equal(1, scene.MainLoads);
    }

    [Fact]
    public void ASingleLaunchDisplayFailure_EntersMainByTheDeadline_AndTheReloadedAdWaits()
    {
        using var scene = new AppOpenScene(deadline: 4f);
        scene.Initialized();
        var first = scene.Service.LoadSucceeds();
        Assert.Equal(1, first.Shows);

        // The failure must ask for a new load at once, or the LoadSucceeds below would find no
        // request waiting.
        first.FailsToShow();
        Assert.Equal(1, scene.Controller.ad_attempt);
        var second = scene.Service.LoadSucceeds();
        Assert.Equal(0, second.Shows);
        // 3.5 s is still under the 4 s deadline and 3.5 + 0.6 = 4.1 s is past it. Entering "Main"
        // also puts ad_attempt back from 1 to 0.
        scene.Wait(3.5f);
        Assert.Equal(0, scene.MainLoads);

        scene.Wait(0.6f);

        Assert.Equal(1, scene.MainLoads);
        Assert.Equal(0, scene.Controller.ad_attempt);
        scene.Step();
        Assert.True(scene.GameStarted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALaunchAdOnScreen_HoldsTheDeadline_UntilItClosesOrFails(bool fails)
    {
        using var scene = new AppOpenScene(deadline: 3f);
        scene.Initialized();
        var ad = scene.Service.LoadSucceeds();
        // Opens marks the ad as on screen. The 4 s wait then runs past the 3 s deadline without
        // loading "Main".
        ad.Opens();
        scene.Wait(4f);
        Assert.Equal(0, scene.MainLoads);

        if (fails)
        {
            ad.FailsToShow();
        }
        else
        {
            ad.Closes();
        }

        // No frame is stepped here, so "Main" has to be loaded from within the close or failure
        // callback. The 5 s that follow show that the held deadline does not load it again.
        Assert.Equal(1, scene.MainLoads);
        scene.Wait(5f);
        Assert.Equal(1, scene.MainLoads);
    }

    [Fact]
    public void WithAdsOffForTheRun_TheFailedLoadsAreToldOnce_AsInformation()
    {
        using var scene = new AppOpenScene();
        scene.Initialized();
        // The first two failures must each request the next load at once, since every answer needs
        // a request waiting. The third one gives up the launch.
        for (var i = 0; i < 3; i++)
        {
            scene.Service.LoadFails(AppOpenAdError.AdsOff);
        }

        scene.Step(2);
        scene.Wait(5.1f);
        // The timed reload, due by 5.1 s, has queued this fourth request. Four failures must still
        // leave a single line.
        scene.Service.LoadFails(AppOpenAdError.AdsOff);

        Assert.Equal(1, scene.MainLoads);
        Assert.Equal(1, scene.Lines("App-open ads are off for this run; no app-open ad will load."));
        Assert.DoesNotContain(scene.Log.Errors, l => l.StartsWith("App open ad failed to load", StringComparison.Ordinal));
    }

    [Fact]
    public void ALaunchAdClosedBeforeTheDeadline_LeavesNothingForTheDeadlineToDo()
    {
        using var scene = new AppOpenScene(deadline: 3f);
        scene.Initialized();
        scene.Service.LoadSucceeds().Closes();
        scene.Wait(5f);

        Assert.Equal(1, scene.MainLoads);
        Assert.DoesNotContain(scene.Log.Infos, l => l.StartsWith("The launch deadline", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAnAdController_TheGameCountsAsNotStarted_UntilMainIsShown()
    {
        using var scene = new AppOpenScene(withAdController: false);
        Assert.Null(AdControllerMax.Instance);
        scene.Initialized();
        scene.Service.LoadFails();
        scene.Service.LoadFails();
        // Two failed loads are not enough to give up the launch; the third one enters "Main".
        Assert.False(scene.GameStarted);

        scene.Service.LoadFails();
        Assert.Equal(1, scene.MainLoads);
        Assert.False(scene.GameStarted);
        scene.Step();
        Assert.True(scene.GameStarted);

        // In the game a closed ad and display failures leave the scene alone.
        scene.Wait(5.1f);
        var ad = scene.Service.LoadSucceeds();
        scene.Service.Raise(AppState.Foreground);
        ad.Closes();
        // Each round needs the load that the previous close or display failure requested. Three
        // display failures in a row must not load "Main" again.
        for (var i = 0; i < 3; i++)
        {
            var next = scene.Service.LoadSucceeds();
            scene.Service.Raise(AppState.Foreground);
            next.FailsToShow();
        }

        scene.Step();
        Assert.Equal(1, scene.MainLoads);
        Assert.DoesNotContain(scene.Log.Errors, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TimedReloads_StopAfterTheBound_LoggedOnce_AndResumeOnTheNextForeground()
    {
        using var scene = new AppOpenScene(maxRetries: 3);
        scene.InTheGame();
        for (var retry = 1; retry <= 3; retry++)
        {
            scene.Wait(5.1f);
            // InTheGame has used three loads, so the first timed retry makes the count 4 and the
            // third makes it 6. The launch failures do not use up the bound of 3.
            Assert.Equal(3 + retry, scene.Service.Count("Load"));
            scene.Service.LoadFails();
        }

        // 30 s would leave room for several more 5 s retries, yet the count stays at 3 + 3 = 6.
        scene.Wait(30f);
        Assert.Equal(6, scene.Service.Count("Load"));
        const string Stopped = "App open ad loads failed 3 times in a row; no more tries until the app returns to the foreground.";
        Assert.Equal(1, scene.Lines(Stopped));

        // Going to the background must not ask for an ad; only the return to the foreground makes
        // the seventh request.
        scene.Service.Raise(AppState.Background);
        Assert.Equal(6, scene.Service.Count("Load"));
        scene.Service.Raise(AppState.Foreground);
        Assert.Equal(7, scene.Service.Count("Load"));

        // A fresh run of retries after the foreground, and a loaded ad ends the count.
        scene.Service.LoadFails();
        scene.Wait(5.1f);
        Assert.Equal(8, scene.Service.Count("Load"));
        scene.Service.LoadSucceeds();
        Assert.Equal(0, scene.Controller.RetriesInARow);
        Assert.Equal(1, scene.Lines(Stopped));
    }
}
