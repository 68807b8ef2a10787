/*
 * Runs the desktop app-open ad service on a simulated clock that moves through the test host's
 * Advance and Step. The helpers build on one another: Service adds the component, Ready also
 * initialises it and waits out the delay, Load requests an ad and waits for the answer, and Watch
 * hooks the ad's events. They all write short text lines into the shared events list, so one
 * comparison checks content, order and the absence of extra events. Tests that care only about
 * later lines clear the list after their set-up.
 */
using Polyfit.Engine.Core;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Testing;

namespace Polyfit.Tests.Platform.Desktop;

public sealed class DesktopAppOpenAdsTests : IDisposable
{
    private const string Unit = "pf-app-pub-0000000000004242/1000000001";

    private readonly TestHost host = new();
    private readonly List<string> events = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The delays fit the waits in the helpers: 0.5 s to initialise is covered by the 0.55 s in
    /// Ready, and at most 1.0 s to load by the 1.1 s in Load. Raising either one without its wait
    /// makes the helpers return before the answer. With the default fill of 1.0, a well-formed load
    /// fails only when the script says so.
    /// </summary>
    private static SimulatedAppOpenSettings Quick(int seed = 3, double fill = 1.0, IReadOnlyList<AppOpenFailureStep>? script = null) => new()
    {
        Seed = seed,
        InitDelaySeconds = 0.5,
        LoadDelayMinSeconds = 0.2,
        LoadDelayMaxSeconds = 1.0,
        FillRate = fill,
        CloseAfterSeconds = 1f,
        ExpirySeconds = 30,
        FailureScript = script ?? [],
    };

    /// <summary>
    /// Settings are assigned before any call to Initialize. The state handler is attached here, so
    /// an unexpected background or foreground change shows up as an extra line in any test that
    /// compares the list.
    /// </summary>
    private DesktopAppOpenAds Service(SimulatedAppOpenSettings settings)
    {
        var service = new SceneObject("app_open_service").AddComponent<DesktopAppOpenAds>();
        service.Settings = settings;
        service.AppStateChanged += s => events.Add("state " + s);
        return service;
    }

    /// <summary>
    /// Leaves one line in events, either "init failed" for a null status or the adapters with their
    /// states, which is why many callers clear the list before they act.
    /// </summary>
    private DesktopAppOpenAds Ready(SimulatedAppOpenSettings settings)
    {
        var service = Service(settings);
        service.Initialize(s => events.Add(s == null ? "init failed" : "init " + string.Join(",", s.Adapters.Select(a => a.Key + "=" + a.Value.InitializationState))));
        host.Advance(0.55f);
        return service;
    }

    /// <summary>
    /// Returns null when the load fails, and records the error code as a line. It also moves the
    /// clock by 1.1 s, so three loads in a row cost 3.3 s of simulated time.
    /// </summary>
    private IAppOpenAd? Load(DesktopAppOpenAds service, string unit = Unit)
    {
        IAppOpenAd? loaded = null;
        service.LoadAppOpenAd(unit, new AdRequest(), (ad, error) =>
        {
            loaded = ad;
            events.Add(error != null ? "failed " + error.Code : "loaded");
        });
        host.Advance(1.1f);
        return loaded;
    }

    /// <summary>
    /// Has to run before the frame that follows Show, because the opened, impression and paid lines
    /// are all raised there. The paid value is in millionths: "paid 1500 USD" means 0.0015 dollars.
    /// </summary>
    private void Watch(IAppOpenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add("paid " + v.ValueMicros + " " + v.CurrencyCode);
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("show failed " + e.Code);
    }

    /// <summary>
    /// The valid form is an 11-character prefix, 16 digits, a slash and 10 digits: 11 + 16 + 1 + 10
    /// = 38. Each non-empty bad row breaks one part: 15 digits in front, 9 behind, a dash for the
    /// slash, another prefix, and a letter among the digits.
    /// </summary>
    [Theory]
    [InlineData("pf-app-pub-0000000000004242/1000000001", true)]
    [InlineData("pf-app-pub-000000000004242/1000000001", false)]
    [InlineData("pf-app-pub-0000000000004242/100000001", false)]
    [InlineData("pf-app-pub-0000000000004242-1000000001", false)]
    [InlineData("xx-app-pub-0000000000004242/1000000001", false)]
    [InlineData("pf-app-pub-00000000000042a2/1000000001", false)]
    [InlineData("", false)]
    public void UnitIds_AreThirtyEightCharactersOfTheServicesForm(string unit, bool wellFormed)
    {
        Assert.Equal(wellFormed, DesktopAppOpenAds.IsUnitIdWellFormed(unit));
        if (wellFormed)
        {
            Assert.Equal(38, unit.Length);
        }
    }

    [Fact]
    public void Initialisation_AnswersAfterItsDelay_WithTheAdapter_NeverInsideTheCall()
    {
        var service = Service(Quick());
        service.Initialize(s => events.Add("init " + s!.Adapters[0].Key + "=" + s.Adapters[0].Value.InitializationState));
        Assert.Empty(events);
        // 0.45 s stays short of the 0.5 s delay, and the further 0.1 s brings the clock to 0.55 s.
        host.Advance(0.45f);
        Assert.Empty(events);
        host.Advance(0.1f);
        Assert.Equal(["init " + DesktopAppOpenAds.AdapterName + "=Ready"], events);
    }

    /// <summary>
    /// The single scripted step makes the callback receive a null status, which Ready turns into
    /// "init failed".
    /// </summary>
    [Fact]
    public void AScriptedInitialisationFailure_AnswersWithNoStatus()
    {
        Ready(Quick(script: [new AppOpenFailureStep(SimulatedAppOpenSettings.Initialize, 1, 0)]));
        Assert.Equal(["init failed"], events);
    }

    /// <summary>
    /// Both refusals arrive through the load callback with a null ad, not as exceptions, so a
    /// caller has one path for every failure.
    /// </summary>
    [Theory]
    [InlineData(false, "pf-app-pub-0000000000004242/1000000001", AppOpenAdError.NotInitialized)]
    [InlineData(true, "a0d0000000000003", AppOpenAdError.InvalidRequest)]
    public void LoadsBeforeInitialisationOrWithAMalformedUnit_Fail(bool initialise, string unit, int code)
    {
        var service = initialise ? Ready(Quick()) : Service(Quick());
        events.Clear();
        Assert.Null(Load(service, unit));
        Assert.Equal(["failed " + code], events);
    }

    [Fact]
    public void TheFailureScript_FailsTheFirstLoads_ThenTheyFill()
    {
        // Here 2 is how many loads fail. The 2 in the expected "failed 2" lines is the value of
        // NetworkError, so the two numbers agree only by chance.
        var service = Ready(Quick(script: [new AppOpenFailureStep(SimulatedAppOpenSettings.Load, 2, AppOpenAdError.NetworkError)]));
        events.Clear();
        Load(service);
        Load(service);
        var third = Load(service);

        Assert.Equal(["failed 2", "failed 2", "loaded"], events);
        Assert.NotNull(third);
        Assert.True(third.CanShowAd());
    }

    [Fact]
    public void TheSameSeed_GivesTheSameRunOfFillsAndFailures()
    {
        List<string> Run()
        {
            // Each run has its own host and component, so the seed is what the two runs have in
            // common and no random state carries over from the first to the second.
            using var run = new TestHost();
            var seen = new List<string>();
            var service = new SceneObject("s").AddComponent<DesktopAppOpenAds>();
            service.Settings = Quick(seed: 11, fill: 0.5);
            service.Initialize(_ => { });
            run.Advance(0.6f);
            for (var i = 0; i < 12; i++)
            {
                service.LoadAppOpenAd(Unit, new AdRequest(), (ad, e) => seen.Add(ad != null ? "ad" : "no fill"));
                run.Advance(1.1f);
            }

            return seen;
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Without these two checks, a service that always filled or never filled would pass the
        // comparison whatever it did with its seed.
        Assert.Contains("ad", first);
        Assert.Contains("no fill", first);
    }

    [Fact]
    public void AShownAd_OpensTheHouseAd_ReportsItsValue_AndClosesByItsButton()
    {
        var service = Ready(Quick());
        // Goes up on mute and down on unmute, so 1 while the ad is open and 0 after it closes
        // proves that the calls are balanced.
        var muted = 0;
        service.MuteMusic = () => muted++;
        service.UnmuteMusic = () => muted--;
        var ad = Load(service)!;
        Watch(ad);
        events.Clear();

        ad.Show();
        host.Step();
        Assert.NotNull(HouseAdScreen.Current);
        Assert.Equal(HouseAdKind.AppOpen, HouseAdScreen.Current!.Request.Kind);
        Assert.Equal(["opened", "impression", "paid 1500 USD"], events);
        Assert.Equal(1, muted);
        Assert.False(ad.CanShowAd());

        // The call to action records a click but leaves the ad open; closing it takes the close
        // button, which works only after CloseAfterSeconds, here 1 s.
        HouseAdScreen.Current.OnCallToAction();
        HouseAdScreen.Current.OnCloseClicked();
        Assert.NotNull(HouseAdScreen.Current); // the close button is not there yet
        host.Advance(1.05f);
        HouseAdScreen.Current!.OnCloseClicked();

        Assert.Equal(["opened", "impression", "paid 1500 USD", "clicked", "closed"], events);
        Assert.Equal(0, muted);
        // The closed line and the unmute have already happened inside the click, while the screen
        // is checked for removal after one more frame.
        host.Step();
        Assert.Null(HouseAdScreen.Current);
    }

    /// <summary>
    /// Each case blocks the show differently: the ad was already shown and closed, 31 s passed
    /// against an expiry of 30 s, the script fails the first show, or an interstitial holds the
    /// screen. An expired ad reports the same code as a reused one, so callers cannot tell these
    /// apart by the code.
    /// </summary>
    [Theory]
    [InlineData("twice")]
    [InlineData("expired")]
    [InlineData("scripted")]
    [InlineData("another ad")]
    public void AShowThatCannotDisplay_FailsOnTheNextFrame(string why)
    {
        var service = Ready(Quick(script: why == "scripted" ? [new AppOpenFailureStep(SimulatedAppOpenSettings.Show, 1, AppOpenAdError.DisplayFailed)] : null));
        var ad = Load(service)!;
        Watch(ad);
        var expected = why switch
        {
            "twice" => AppOpenAdError.AdReused,
            "expired" => AppOpenAdError.AdReused,
            "scripted" => AppOpenAdError.DisplayFailed,
            _ => AppOpenAdError.AlreadyShowing,
        };
        if (why == "twice")
        {
            ad.Show();
            host.Step();
            host.Advance(1.05f);
            HouseAdScreen.Current!.OnCloseClicked();
            host.Step();
        }
        else if (why == "expired")
        {
            host.Advance(31f);
        }
        else if (why == "another ad")
        {
            HouseAdScreen.Show(new HouseAdRequest { Kind = HouseAdKind.Interstitial });
        }

        events.Clear();
        ad.Show();
        // The failure must not be raised inside Show; a caller can still finish its own work
        // before the handler runs.
        Assert.Empty(events);
        host.Step();
        Assert.Equal(["show failed " + expected], events);
    }

    [Fact]
    public void ADestroyedAd_CannotShow_AndRaisesNothing()
    {
        var service = Ready(Quick());
        var ad = Load(service)!;
        Watch(ad);
        events.Clear();
        ad.Destroy();

        Assert.False(ad.CanShowAd());
        ad.Show();
        // Failed shows report on the next frame, so two steps give a late event time to appear if
        // one were raised.
        host.Step(2);
        Assert.Empty(events);
        Assert.Null(HouseAdScreen.Current);
    }

    /// <summary>
    /// Pause and Resume model the loss and return of focus. Unlike Minimise and Restore, they raise
    /// no state change, even across five minutes.
    /// </summary>
    [Fact]
    public void LosingAndRegainingTheFocus_IsNeitherBackgroundNorForeground()
    {
        Service(Quick());
        host.Host.Pause();
        host.Host.Now += TimeSpan.FromMinutes(5);
        host.Host.Resume();
        host.Step();

        Assert.Empty(events);
    }

    /// <summary>
    /// The limit is inclusive: with MinAwaySeconds at 10, an absence of 10.0 s raises Foreground
    /// and one of 9.0 s does not. Background is raised in both cases.
    /// </summary>
    [Theory]
    [InlineData(9.0, new[] { "state Background" })]
    [InlineData(10.0, new[] { "state Background", "state Foreground" })]
    public void AMinimisedWindow_IsTheBackground_AndItsRestore_ForegroundOnlyAfterTheAwayTime(double awaySeconds, string[] expected)
    {
        Service(Quick() with { MinAwaySeconds = 10 });
        host.Host.Minimise();
        host.Host.Now += TimeSpan.FromSeconds(awaySeconds);
        host.Host.Restore();
        // Neither line is raised during Minimise or Restore; both come, in order, with the next
        // frame.
        Assert.Empty(events);
        host.Step();

        Assert.Equal(expected, events);
    }

    /// <summary>
    /// NoFill replaces the configured delays with a single frame. Initialisation still succeeds,
    /// and it is the load that fails, with AdsOff.
    /// </summary>
    [Fact]
    public void WithNoFill_EveryAnswerComesOnTheNextFrame_AndNoLoadFills()
    {
        var service = Service(Quick() with { NoFill = true });
        service.Initialize(s => events.Add(s == null ? "init failed" : "init"));
        host.Step();
        Assert.Equal(["init"], events);
        service.LoadAppOpenAd(Unit, new AdRequest(), (ad, e) => events.Add(e != null ? "failed " + e.Code : "loaded"));
        host.Step();
        Assert.Equal(["init", "failed " + AppOpenAdError.AdsOff], events);
    }

    /// <summary>
    /// The ad never takes the keys from an existing owner. It claims them on a frame where KeyOwner
    /// is null, and gives them up inside the close click, without waiting for another frame.
    /// </summary>
    [Fact]
    public void AnAdShownUnderAQuestionThatHoldsTheKeys_TakesThemOnlyOnceTheQuestionIsAnswered()
    {
        var service = Ready(Quick());
        var ad = Load(service)!;
        Watch(ad);
        var question = new object();
        var input = host.Host.Runtime.Input;
        input.KeyOwner = question;

        ad.Show();
        host.Step();
        Assert.Same(question, input.KeyOwner);

        input.KeyOwner = null;
        host.Step();
        Assert.Same(HouseAdScreen.Current, input.KeyOwner);
        host.Advance(1.05f);
        HouseAdScreen.Current!.OnCloseClicked();
        Assert.Null(input.KeyOwner);
    }

    [Fact]
    public void ResponseInformation_NamesTheUnitAndTheAdapter()
    {
        var service = Ready(Quick());
        var ad = Load(service)!;
        Assert.Contains(Unit, ad.GetResponseInfo(), StringComparison.Ordinal);
        Assert.Contains(DesktopAppOpenAds.AdapterName, ad.GetResponseInfo(), StringComparison.Ordinal);
    }
}
