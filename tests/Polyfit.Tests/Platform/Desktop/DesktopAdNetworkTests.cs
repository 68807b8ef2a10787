/*
 * Drives the desktop ad network through its public calls and checks the events it raises, on a
 * simulated clock that the tests advance by hand. Network subscribes to the events and writes each
 * as a short text into one shared list; ReadyNetwork also waits out the start-up delay and empties
 * the list. Quick gives settings with a fixed seed and short delays, which a test changes for its
 * own case. Loads are answered later on the clock, and ads on screen are reached through
 * HouseAdScreen.Current, so a test has to advance or step the host before it looks.
 */
using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;

namespace Polyfit.Tests.Platform.Desktop;

public sealed class DesktopAdNetworkTests : IDisposable
{
    /// <summary>
    /// The network accepts this key; with a malformed one such as "short-key" loads are refused.
    /// </summary>
    private const string SdkKey = "polyfit-desktop-house-ads-local-sdk-key-0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJ";
    /// <summary>
    /// Unit ids are 16 lowercase hex digits; the two formats use different ids so that their events
    /// can be told apart.
    /// </summary>
    private const string Unit = "a0d0000000000001";
    private const string RewardedUnit = "a0d0000000000002";

    private readonly TestHost host = new();
    private readonly List<string> events = [];

    /// <summary>
    /// The console switch is static and outlives the test, so Dispose turns it on again.
    /// </summary>
    public DesktopAdNetworkTests() => Engine.Basics.Log.WriteToConsole = false;

    public void Dispose()
    {
        host.Dispose();
        Engine.Basics.Log.WriteToConsole = true;
    }

    private double Now => host.Host.Runtime.Clock.UnscaledTime;

    /// <summary>
    /// Settings and handlers are in place before InitializeSdk, so no event is missed. The network
    /// is returned while its start-up delay is still running; tests that need it ready use
    /// ReadyNetwork.
    /// </summary>
    private DesktopAdNetwork Network(SimulatedMediationSettings settings, string key = SdkKey)
    {
        var network = new SceneObject("network").AddComponent<DesktopAdNetwork>();
        network.Settings = settings;
        network.InterstitialLoaded += (u, i) => events.Add("loaded " + u);
        network.InterstitialLoadFailed += (u, e) => events.Add("failed " + u + " " + e.Code);
        network.InterstitialDisplayFailed += (u, e, i) => events.Add("display failed " + e.Code);
        network.InterstitialHidden += (u, i) => events.Add("hidden");
        network.RewardedLoaded += (u, i) => events.Add("loaded " + u);
        network.RewardedLoadFailed += (u, e) => events.Add("failed " + u + " " + e.Code);
        network.RewardedDisplayFailed += (u, e, i) => events.Add("rewarded display failed " + e.Code);
        network.RewardedDisplayed += (u, i) => events.Add("displayed");
        network.RewardedClicked += (u, i) => events.Add("clicked");
        network.RewardedReceivedReward += (u, r, i) => events.Add("reward");
        network.RewardedHidden += (u, i) => events.Add("rewarded hidden");
        network.SdkInitialized += c => events.Add("initialised " + c.IsSuccessfullyInitialized);
        network.SetSdkKey(key);
        network.InitializeSdk();
        return network;
    }

    /// <summary>
    /// Waits 0.05 seconds beyond the start-up delay, then drops the "initialised" entry so that a
    /// test sees just its own events.
    /// </summary>
    private DesktopAdNetwork ReadyNetwork(SimulatedMediationSettings settings, string key = SdkKey)
    {
        var network = Network(settings, key);
        host.Host.Advance((float)settings.InitDelaySeconds + 0.05f);
        events.Clear();
        return network;
    }

    /// <summary>
    /// Loads answer within 1 second and, at a fill rate of 1.0, succeed, so advancing 2 seconds
    /// after a request is enough to have the ad. It then stays good for 30 seconds.
    /// </summary>
    private static SimulatedMediationSettings Quick(int seed = 7, double fill = 1.0) => new()
    {
        Seed = seed,
        InitDelaySeconds = 0.5,
        LoadDelayMinSeconds = 0.2,
        LoadDelayMaxSeconds = 1.0,
        FillRate = fill,
        InterstitialCloseAfterSeconds = 2f,
        RewardedSeconds = 3f,
        ExpirySeconds = 30,
    };

    // Each load's answer and the time it took, in request order.
    private List<(string Answer, double Seconds)> LoadMany(DesktopAdNetwork network, int count)
    {
        var answers = new List<(string, double)>();
        for (var i = 0; i < count; i++)
        {
            // Emptied per load, so that the wait below ends on this load's answer and not on an
            // earlier one.
            events.Clear();
            var start = Now;
            network.LoadInterstitial(Unit);
            // Goes frame by frame, which makes the measured time right to within a frame; a larger
            // step would hide the real delay.
            while (events.Count == 0)
            {
                host.Host.Step();
            }

            answers.Add((events.Single(), Now - start));
        }

        return answers;
    }

    [Fact]
    public void Initialisation_CompletesOnceAfterItsDelay()
    {
        var network = Network(Quick());
        // The delay is 0.5 seconds: nothing has happened at 0.45, and at 0.55 the network is
        // ready. The second InitializeSdk then adds no second event.
        host.Host.Advance(0.45f);
        Assert.Empty(events);

        host.Host.Advance(0.1f);
        network.InitializeSdk();
        host.Host.Advance(1f);

        Assert.Equal(["initialised True"], events);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameAnswersAndDelays_AndTheDelaysStayInTheirRange()
    {
        List<(string, double)> first = LoadMany(ReadyNetwork(Quick(seed: 42, fill: 0.5)), 30);
        // The old network is removed between runs, so each sequence starts from a new one with its
        // own seed.
        Destroyer.All(host);
        List<(string, double)> second = LoadMany(ReadyNetwork(Quick(seed: 42, fill: 0.5)), 30);
        Destroyer.All(host);
        List<(string, double)> other = LoadMany(ReadyNetwork(Quick(seed: 43, fill: 0.5)), 30);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        // The extra 0.02 on both sides allows for answers that arrive on whole frames.
        Assert.All(first, a => Assert.InRange(a.Item2, 0.2 - 0.02, 1.0 + 0.02));
    }

    [Fact]
    public void TheFillRate_IsKept_AndFailuresCarryNamedCodes()
    {
        var answers = LoadMany(ReadyNetwork(Quick(seed: 5, fill: 0.7)), 400);

        var filled = answers.Count(a => a.Answer.StartsWith("loaded", StringComparison.Ordinal));
        // 400 loads at 0.7 give 280 on average; the range allows 30 either way, a little over
        // three standard deviations of about 9.
        Assert.InRange(filled, 250, 310);
        Assert.All(answers.Where(a => a.Answer.StartsWith("failed", StringComparison.Ordinal)),
            a => Assert.Matches("^failed " + Unit + " (NoFill|NetworkTimeout|NetworkError)$", a.Answer));
    }

    [Fact]
    public void ALoad_AnswersExactlyOnce_NeverInsideTheCall()
    {
        var network = ReadyNetwork(Quick());

        network.LoadInterstitial(Unit);
        // Still empty right after the call: the answer comes on a later frame, so a caller can
        // finish its own work first. The 5 seconds that follow are well past the longest delay, so
        // a second answer would show up too.
        Assert.Empty(events);
        host.Host.Advance(5f);

        Assert.Equal(["loaded " + Unit], events);
        Assert.True(network.IsInterstitialReady(Unit));
    }

    /// <summary>
    /// The cases are an empty id, capital letters, 15 digits, 17 digits and a letter outside a to
    /// f.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A0D0000000000001")]
    [InlineData("a0d000000000001")]
    [InlineData("a0d00000000000011")]
    [InlineData("g0d0000000000001")]
    public void AUnitIdNotOf16LowercaseHexDigits_FailsWithTheInvalidUnitCode(string unit)
    {
        var network = ReadyNetwork(Quick());

        network.LoadInterstitial(unit);
        host.Host.Advance(2f);

        Assert.Equal(["failed " + unit + " InvalidAdUnitId"], events);
        Assert.False(network.IsInterstitialReady(unit));
    }

    [Fact]
    public void AMalformedSdkKey_FailsEveryLoadWithTheInvalidUnitCode()
    {
        var network = ReadyNetwork(Quick(), key: "short-key");

        network.LoadInterstitial(Unit);
        host.Host.Advance(2f);

        Assert.Equal(["failed " + Unit + " InvalidAdUnitId"], events);
    }

    [Fact]
    public void ALoadBeforeInitialisation_FailsAsNotInitialised()
    {
        var network = Network(Quick());

        network.LoadInterstitial(Unit);
        host.Host.Advance(1.2f);

        // Sorted by first letter, because the load's random delay of 0.2 to 1 second may end
        // before or after the 0.5 seconds of start-up.
        Assert.Equal(["failed " + Unit + " SdkNotInitialized", "initialised True"], events.OrderBy(e => e[0]));
    }

    [Fact]
    public void TheFailureScript_FailsTheFirstLoadsOfItsFormat_ThenTheFillRateDecides()
    {
        // The script covers three interstitial loads. The fourth falls to the fill rate of 1.0 and
        // succeeds, and the rewarded load is not touched, because the script names the other
        // format.
        var network = ReadyNetwork(Quick() with { FailureScript = [new AdFailureScript(DesktopAdNetwork.Interstitial, 3, AdErrorCode.NetworkTimeout)] });

        var answers = LoadMany(network, 4);
        network.LoadRewardedAd(RewardedUnit);
        // Clearing after the request removes just the last interstitial answer, since a load is
        // not answered inside the call.
        events.Clear();
        host.Host.Advance(2f);

        Assert.Equal(Enumerable.Repeat("failed " + Unit + " NetworkTimeout", 3).Append("loaded " + Unit), answers.Select(a => a.Answer));
        Assert.Equal(["loaded " + RewardedUnit], events);
    }

    [Fact]
    public void NoFill_FailsEveryLoad()
    {
        // NoFill wins over the fill rate of 1.0 that Quick sets.
        Assert.All(LoadMany(ReadyNetwork(Quick() with { NoFill = true }), 5), a => Assert.Equal("failed " + Unit + " NoFill", a.Answer));
    }

    [Fact]
    public void ALoadedAd_ExpiresAfterItsTime_AndThenCannotBeShown()
    {
        var network = ReadyNetwork(Quick());
        network.LoadInterstitial(Unit);
        host.Host.Advance(2f);
        Assert.True(network.IsInterstitialReady(Unit));

        // The ad arrived at most 1 second after the request, so it is now at least 31 seconds old
        // and past its 30.
        host.Host.Advance(30f);
        Assert.False(network.IsInterstitialReady(Unit));
        network.ShowInterstitial(Unit);
        host.Host.Step();

        Assert.Null(HouseAdScreen.Current);
        Assert.Equal("display failed FullscreenAdNotReady", events[^1]);
    }

    [Fact]
    public void AShowFailsAtTheDisplayFailRate_AndUsesTheAdUp()
    {
        // The load still succeeds; the failure comes at the show. The ad is spent even so, and a
        // new load is needed before the next try.
        var network = ReadyNetwork(Quick() with { DisplayFailRate = 1.0 });
        network.LoadInterstitial(Unit);
        host.Host.Advance(2f);

        network.ShowInterstitial(Unit);
        host.Host.Step();

        Assert.Null(HouseAdScreen.Current);
        Assert.Equal("display failed DisplayFailed", events[^1]);
        Assert.False(network.IsInterstitialReady(Unit));
    }

    [Fact]
    public void AnInterstitial_OffersItsCloseButtonOnlyAfterItsSeconds_AndHidesWhenClosed()
    {
        var network = ReadyNetwork(Quick());
        int muted = 0, unmuted = 0;
        network.MuteMusic = () => muted++;
        network.UnmuteMusic = () => unmuted++;
        network.LoadInterstitial(Unit);
        host.Host.Advance(2f);
        events.Clear();

        network.ShowInterstitial(Unit);
        // At 1 of 2 seconds the button is hidden, and calling its handler directly has no effect
        // either: the ad stays and the music stays muted.
        host.Host.Advance(1f);
        var ad = HouseAdScreen.Current!;
        Assert.False(ad.CloseButton!.SceneObject.ActiveSelf);
        ad.OnCloseClicked();
        host.Host.Step();
        Assert.NotNull(HouseAdScreen.Current);
        Assert.Equal((1, 0), (muted, unmuted));

        // The total is now just over 2 seconds, so the same call closes the ad and the music is
        // turned on once.
        host.Host.Advance(1.1f);
        Assert.True(ad.CloseButton.SceneObject.ActiveSelf);
        ad.OnCloseClicked();
        host.Host.Step();

        Assert.Null(HouseAdScreen.Current);
        Assert.Equal(["hidden"], events);
        Assert.Equal((1, 1), (muted, unmuted));
    }

    [Fact]
    public void ARewardedAd_PaysOnlyWhenWatchedToTheEnd_ThenHides()
    {
        var network = ReadyNetwork(Quick());
        network.LoadRewardedAd(RewardedUnit);
        host.Host.Advance(2f);
        events.Clear();

        network.ShowRewardedAd(RewardedUnit);
        // At 2.5 of 3 seconds a click on the ad is reported but neither pays nor closes it. The
        // next 0.6 seconds pass the end and bring the reward, while the ad is still open. Closing
        // after that asks no question, as there is nothing left to lose.
        host.Host.Advance(2.5f);
        var ad = HouseAdScreen.Current!;
        ad.OnCallToAction();
        Assert.Equal(["displayed", "clicked"], events);

        host.Host.Advance(0.6f);
        Assert.Equal(["displayed", "clicked", "reward"], events);
        ad.OnCloseClicked();
        host.Host.Step();

        Assert.False(ad.IsAskingToClose);
        Assert.Equal(["displayed", "clicked", "reward", "rewarded hidden"], events);
    }

    [Fact]
    public void ClosingARewardedAdEarly_AsksFirst_AndThenHidesWithoutTheReward()
    {
        var network = ReadyNetwork(Quick());
        network.LoadRewardedAd(RewardedUnit);
        host.Host.Advance(2f);
        network.ShowRewardedAd(RewardedUnit);
        host.Host.Advance(1f);
        var ad = HouseAdScreen.Current!;

        ad.OnCloseClicked();
        Assert.True(ad.IsAskingToClose);
        Assert.Contains(ad.SceneObject.GetComponentsInChildren<TextLabel>(), l => l.Text == "Close and lose the reward?");

        // The countdown waits while the question is open; keeping on watching continues it.
        host.Host.Advance(5f);
        // About 1 second was watched before the question; had the 5 seconds counted, the value
        // would have reached the end and paid the reward.
        Assert.InRange(ad.Watched, 0.9f, 1.2f);
        ad.OnKeepWatching();
        Assert.False(ad.IsAskingToClose);
        ad.OnCloseClicked();
        ad.OnConfirmClose();
        // Longer than the 2 seconds that were left to watch, so a reward paid after closing would
        // be caught.
        host.Host.Advance(5f);

        Assert.DoesNotContain("reward", events);
        Assert.Equal("rewarded hidden", events[^1]);
        Assert.Null(HouseAdScreen.Current);
    }

    [Fact]
    public void WhileAnAdShows_ThePointerAndTheKeysDoNotReachTheGame()
    {
        var canvas = new SceneObject("game_canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = SceneObject.CreateStretched("game_button", canvas);
        buttonObject.AddComponent<Image>();
        var gameButton = buttonObject.AddComponent<Button>();
        var clicks = 0;
        gameButton.onClick.AddListener(() => clicks++);
        var keys = canvas.AddComponent<KeyProbe>();
        var network = ReadyNetwork(Quick());
        network.LoadInterstitial(Unit);
        host.Host.Advance(2f);
        var middle = host.Host.ScreenSize / 2f;
        // This first click proves that the button can be hit at this point; without it, the
        // unchanged count below could just mean a miss.
        host.Host.Click(middle);
        Assert.Equal(1, clicks);

        network.ShowInterstitial(Unit);
        host.Host.Step();
        host.Host.Click(middle);
        host.Host.PressKey(Key.H);
        host.Host.PressKey(Key.Escape);
        host.Host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(0, keys.Presses);
        Assert.NotNull(HouseAdScreen.Current);

        // The interstitial may be closed after 2 seconds, so this Escape closes it, while the
        // earlier one came too soon and was ignored.
        host.Host.Advance(2.1f);
        host.Host.PressKey(Key.Escape);
        host.Host.Step();
        host.Host.Step();
        Assert.Null(HouseAdScreen.Current);
        host.Host.Click(middle);
        host.Host.PressKey(Key.H);
        host.Host.Step();
        // The second click and the H key reach the game again. The probe counts 1, not 2, so the
        // Escape that closed the ad did not reach the game as well.
        Assert.Equal((2, 1), (clicks, keys.Presses));
    }

    /// <summary>
    /// Stands in for game code that polls the keyboard: it counts the frames in which H or Escape
    /// goes down.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        public int Presses { get; private set; }

        protected override void Update()
        {
            if (Engine.Services.Input.GetKeyDown(Key.H) || Engine.Services.Input.GetKeyDown(Key.Escape))
            {
                Presses++;
            }
        }
    }

    [Fact]
    public void ASecondShowWhileOneIsOnScreen_FailsToDisplay()
    {
        var network = ReadyNetwork(Quick());
        network.LoadInterstitial(Unit);
        network.LoadRewardedAd(RewardedUnit);
        host.Host.Advance(2f);
        network.ShowInterstitial(Unit);
        host.Host.Step();

        // The rewarded ad is loaded, yet it does not read as ready while another ad covers the
        // screen. Showing it anyway gives the code for an ad already showing, not the one for an
        // ad that is not ready.
        Assert.False(network.IsRewardedAdReady(RewardedUnit));
        network.ShowRewardedAd(RewardedUnit);
        host.Host.Step();

        Assert.Equal("rewarded display failed FullscreenAdAlreadyShowing", events[^1]);
    }

    [Fact]
    public void UnderAnAppOpenAdOfTheOtherService_NothingReadsAsReady_UntilItCloses()
    {
        var network = ReadyNetwork(Quick());
        network.LoadInterstitial(Unit);
        host.Host.Advance(2f);
        // Opened directly on HouseAdScreen, past the network, to show that the network looks at
        // the screen and not just at its own ads. With 0 seconds to wait it can be closed at once.
        var appOpen = HouseAdScreen.Show(new HouseAdRequest { Kind = HouseAdKind.AppOpen, CloseAfterSeconds = 0f })!;
        host.Host.Step();

        Assert.False(network.IsInterstitialReady(Unit));
        appOpen.OnCloseClicked();
        host.Host.Step();
        // The loaded interstitial was kept while the other ad was open, so it needs no new load.
        Assert.True(network.IsInterstitialReady(Unit));
    }

    /// <summary>
    /// Empties the scene so that a test can run several networks one after another on the same
    /// host.
    /// </summary>
    private static class Destroyer
    {
        public static void All(TestHost host)
        {
            // Works on a copy of the roots, because destroying one may change the list being
            // walked. The step afterwards lets the runtime process the removals before the next
            // network is made.
            foreach (var root in host.Host.Runtime.Roots.ToList())
            {
                root.Destroy();
            }

            host.Host.Step();
        }
    }
}
