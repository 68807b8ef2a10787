/*
 * Runs the start-up scene with a quick simulated ad service and follows it from the splash,
 * through the launch ad if there is one, into the main scene. Start writes the ad configuration,
 * registers both scenes and loads the splash; the scene builders fill in startup and main as they
 * run. Two clocks matter: the host's clock moves only when a test steps it, while the catalogue is
 * read on a worker in real time, so tests that depend on it call UntilTheCatalogueIsRead. Timings
 * follow from the service settings, with 0.3 s to initialise and 0.2 s to load.
 */
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Game.Flow;
using Polyfit.Platform.Desktop;
using Polyfit.Services;
using Polyfit.Testing;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The app's first scene over the fixture catalogue, with fast desktop ad services, entering the app's "Main".</summary>
public sealed class StartupSceneTests : IDisposable
{
    /// <summary>
    /// A folder of its own for the app-open configuration, so each test can write its variant or
    /// leave the file out.
    /// </summary>
    private readonly string configDir = TestHost.NewDataPath();
    private readonly TestHost host = new(new TestHostOptions { ScreenSize = MainSceneHost.WindowSize });
    /// <summary>
    /// Stays null until the main scene is built, as startup does for the splash, so tests read them
    /// only after stepping frames.
    /// </summary>
    private MainSceneParts? main;
    private int mainBuilds;
    private StartupSceneParts? startup;

    public void Dispose()
    {
        host.Dispose();
        TestHost.DeleteData(configDir);
    }

    /// <summary>
    /// An ad is ready about 0.5 s after the service starts and can be closed 1 s after it shows.
    /// SCRIPT gives way to the scripted failures; with an empty script the list is simply empty.
    /// </summary>
    private const string FastService = """
        "service": {"seed": 5, "initDelaySeconds": 0.3, "loadDelaySeconds": {"min": 0.2, "max": 0.2}, "fillRate": 1, "displayFailRate": 0,
          "closeAfterSeconds": 1, "failureScript": [SCRIPT]}
        """;

    /// <summary>
    /// With appOpen false no file is written, yet its path is still passed on, so the scene meets a
    /// missing configuration.
    /// </summary>
    private void Start(bool noAds = false, string script = "", bool appOpen = true, float deadline = 6f)
    {
        Directory.CreateDirectory(configDir);
        var appOpenPath = Path.Combine(configDir, AppOpenConfig.DefaultFileName);
        if (appOpen)
        {
            File.WriteAllText(appOpenPath, "{\"adUnitId\": \"pf-app-pub-0000000000004242/1000000001\", \"launchDeadlineSeconds\": " + deadline + ", "
                + FastService.Replace("SCRIPT", script, StringComparison.Ordinal) + "}");
        }

        var catalogue = RepoFiles.Require(MainSceneHost.Catalogue);
        var scenes = host.Host.Runtime.Scenes;
        scenes.Register(StartupScene.Name, _ => startup = StartupScene.Build(new StartupSceneOptions
        {
            CataloguePath = catalogue,
            AdsConfigPath = RepoFiles.Require("assets/config/" + AdsConfig.DefaultFileName),
            AppOpenConfigPath = appOpenPath,
            NoAds = noAds,
            Services = new AppServicesOptions { ShowPrompts = false, ConfigPath = RepoFiles.Require("assets/config/" + FileNames.ServicesConfig) },
            MusicTracks = [],
        }));
        scenes.Register(MainScene.Name, _ =>
        {
            // Counted so that tests can show the main scene was entered once and not loaded twice
            // by competing triggers.
            mainBuilds++;
            main = MainScene.Build(new MainSceneOptions
            {
                CataloguePath = catalogue,
                ConfigPath = RepoFiles.Require("assets/config/" + FileNames.GameConfig),
                MusicTracks = [],
                Sounds = () => [],
            });
        });
        scenes.Load(StartupScene.Name);
    }

    private string Scene => host.Host.Runtime.Scenes.ActiveScene.Name;

    // The catalogue is read on a worker, on the wall clock: wait for it, then let a frame take it up.
    private void UntilTheCatalogueIsRead()
    {
        // Gives up after 20 s without failing, so the caller's own assertions report a catalogue
        // that never arrived.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!CataloguePreload.IsDone(RepoFiles.Require(MainSceneHost.Catalogue)) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
        }

        host.Step();
    }

    [Fact]
    public void TheFirstFrame_IsTheSplashAlone_AndTheRunsComponentsComeInTheNext()
    {
        Start();
        // The splash must be drawn before the heavier components are created, so after one frame
        // the shared instances are still null and the second frame brings them.
        host.Step();
        Assert.Equal(StartupScene.Name, Scene);
        Assert.True(startup!.Splash.Root.ActiveInHierarchy);
        Assert.Null(startup.AppOpen);
        Assert.Null(MusicPlayer.Instance);
        Assert.Null(AnalyticsManager.Instance);
        Assert.Null(AdControllerMax.Instance);

        host.Step();
        Assert.NotNull(startup.AppOpen);
        Assert.Same(startup.AppOpen, AppOpenAdController.Instance);
        Assert.NotNull(MusicPlayer.Instance);
        Assert.NotNull(AnalyticsManager.Instance);
    }

    [Fact]
    public void TheSplashSaysReadyOnlyOnceItsBarIsFull()
    {
        Start();
        host.Step(2);
        UntilTheCatalogueIsRead();
        var ready = Polyfit.Framework.Localisation.Texts.Get("splash.ready");
        var sawReady = false;
        // Looks at each frame until the scene changes, 60 at most. Whenever the caption says
        // ready, the percentage has to be full in that same frame.
        for (var frame = 0; frame < 60 && Scene == StartupScene.Name; frame++)
        {
            host.Step();
            if (startup!.Splash.Caption.Text == ready)
            {
                sawReady = true;
                Assert.Equal("100%", startup.Splash.Percent.Text);
            }
        }

        // Without this, a splash that never said ready would pass, since the check in the loop
        // would not have run.
        Assert.True(sawReady, "the splash came to say ready");
    }

    [Fact]
    public void TheSplashFollowsTheWork_ThenTheLaunchAdShows_AndItsCloseEntersMain_KeepingTheRunsComponents()
    {
        Start();
        host.Step(2);
        Assert.Equal(StartupScene.Name, Scene);
        Assert.NotNull(startup!.AppOpen);
        UntilTheCatalogueIsRead();
        // Enough for the bar to fill, but short of the roughly 0.5 s the ad needs, so the work is
        // done while no ad is up yet.
        host.Advance(0.25f);
        Assert.True(startup.Loader.WorkDone);
        Assert.Equal("100%", startup.Splash.Percent.Text);
        Assert.Null(HouseAdScreen.Current);
        // Keeps the list that was read, to compare with what the main scene uses later.
        var read = CataloguePreload.Peek(RepoFiles.Require(MainSceneHost.Catalogue))!;

        // Runs on until the host's clock shows about 0.6 s, just past the ad's load: from 0.3 s
        // that is 0.3 s more, and never less than 0.1 s.
        host.Advance(Math.Max(0.1f, 0.6f - (float)host.Host.Runtime.Clock.UnscaledTime));
        var ad = HouseAdScreen.Current!;
        Assert.NotNull(ad);
        Assert.Equal(HouseAdKind.AppOpen, ad.Request.Kind);
        Assert.Contains(ad.Request.Creative.Title, read.Select(b => b.bundleName));
        var ads = AdControllerMax.Instance!;
        Assert.NotNull(ads);
        var music = MusicPlayer.Instance!;
        Assert.NotNull(music);
        Assert.Equal(StartupScene.Name, Scene);

        // The ad can be closed after 1 s, so the click waits slightly longer.
        host.Advance(1.05f);
        ad.OnCloseClicked();
        host.Step(2);

        Assert.Equal(MainScene.Name, Scene);
        Assert.Equal(1, mainBuilds);
        Assert.True(ads.m_game_started);
        Assert.True(AppOpenAdController.GameStarted);
        // The same objects must live on through the scene change. New ones would restart the music
        // and lose the state of the ads.
        Assert.Same(ads, AdControllerMax.Instance);
        Assert.Same(music, MusicPlayer.Instance);
        Assert.Same(startup.AppOpen, AppOpenAdController.Instance);
        Assert.NotNull(AnalyticsManager.Instance);
        // The main scene takes over the very bundle object the splash loaded, which shows that the
        // catalogue was not read again.
        Assert.Same(read[0], main!.Game.bundleInfos[0]);
        Assert.Equal(ScreenIds.Main, main.Screens.CurrentScreenId);
        // The game start has to be logged exactly once although several components hear of it.
        Assert.Equal(1, host.Log.Infos.Count(l => l == "_game start"));
    }

    [Fact]
    public void WithNoAds_MainFollowsWithinAFewFrames_AndNoAdEverShows()
    {
        Start(noAds: true);
        // Checks each frame on the way in, so an ad that flashed up briefly would be caught. The
        // 20 s that follow are far more than an ad needs to load.
        for (var frame = 0; frame < 8 && Scene != MainScene.Name; frame++)
        {
            host.Step();
            Assert.Null(HouseAdScreen.Current);
        }

        Assert.Equal(MainScene.Name, Scene);
        host.Advance(20f);
        Assert.Null(HouseAdScreen.Current);
        Assert.Equal(1, mainBuilds);
    }

    [Fact]
    public void AServiceThatFailsToInitialise_LeavesTheSplashAtTheDeadline()
    {
        // Initialisation fails once and the deadline is 2 s: at 1.9 s the splash still waits, and
        // at 2.1 s it has given up on the ad.
        Start(script: """{"operation": "initialize", "count": 1}""", deadline: 2f);
        host.Advance(1.9f);
        Assert.Equal(StartupScene.Name, Scene);
        host.Advance(0.2f);
        host.Step();

        Assert.Equal(MainScene.Name, Scene);
        Assert.Null(HouseAdScreen.Current);
    }

    [Fact]
    public void WithoutAppOpenAds_TheSplashEntersMainWhenItsWorkIsDone()
    {
        // The missing file is logged as an error and leaves AppOpen null, so the splash has only
        // its own work to wait for.
        Start(appOpen: false);
        host.Step(2);
        Assert.Null(startup!.AppOpen);
        Assert.Contains(host.Log.Errors, l => l.StartsWith("[AppOpenConfig] Cannot read", StringComparison.Ordinal));
        UntilTheCatalogueIsRead();
        host.Step(2);

        Assert.Equal(MainScene.Name, Scene);
        Assert.Equal(1, mainBuilds);
        Assert.Contains(host.Log.Infos, l => l.StartsWith("[StartupLoader] Start-up work done", StringComparison.Ordinal));
    }
}
