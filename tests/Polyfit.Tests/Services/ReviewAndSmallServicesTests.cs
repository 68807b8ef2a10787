/*
 * Covers the in-app review flow, its desktop version with a card, and several small components:
 * the game-started call, the games link button, the coin animation and the consent popup. Most
 * tests add a component to the scene of a shared ServiceFixture, call its public method and read
 * the log or a recording test double. Review operations stay open until the test completes them,
 * and a frame must then run before the waiting routine goes on. The desktop review is driven by
 * Tick and by the host's clock instead.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Services;

namespace Polyfit.Tests.Services;

public sealed class ReviewAndSmallServicesTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the platform test swaps in a fixture of its own; Dispose then releases
    /// whichever one is current.
    /// </summary>
    private ServiceFixture run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The frame lets the component start before a test sends it a request.
    /// </summary>
    private InAppReview NewReview()
    {
        var review = ServiceFixture.Add<InAppReview>("review");
        run.Host.Step();
        return review;
    }

    [Fact]
    public void OnAndroid_AReviewRequest_AsksForTheFlow_ThenLaunchesItWithItsResult()
    {
        var review = NewReview();

        review.RequestInAppReview();
        Assert.Equal(["Requested Review"], run.Log.Infos);
        var request = Assert.Single(run.Review.Requests);
        // With the request unanswered, three frames must pass without a launch, as the routine
        // needs the result first.
        run.Host.RunFrames(3);
        Assert.Empty(run.Review.Launches);

        var info = new ReviewInfo();
        request.Complete(info);
        run.Host.Step();
        Assert.Same(info, review._playReviewInfo);
        var launch = Assert.Single(run.Review.Launches);

        // The end of the launch clears the stored info, so a used ReviewInfo is not kept.
        launch.Complete(null);
        run.Host.Step();
        Assert.Null(review._playReviewInfo);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    public void OnAnyOtherPlatform_AReviewRequestDoesNothing(RuntimePlatform platform)
    {
        // The fixture made by the field initialiser has to go before one for the tested platform
        // is built, and NewReview must come after the swap to land in the new one.
        run.Dispose();
        run = new ServiceFixture(platform: platform);
        var review = NewReview();

        review.RequestInAppReview();
        run.Host.RunFrames(3);

        Assert.Empty(run.Review.Requests);
        Assert.Empty(run.Log.Infos);
    }

    [Fact]
    public void AFlowRequestEndingWithAnError_LogsItsCode_AndDoesNotLaunch()
    {
        var review = NewReview();
        review.RequestInAppReview();

        // A request can end without a result. The routine must check the error code before it
        // launches, as there is no info to launch with.
        run.Review.Requests[0].Complete(null, ReviewErrorCode.NoNetwork);
        run.Host.RunFrames(3);

        Assert.Contains("ERROR REQUESTING REVIEW  NoNetwork", run.Log.Infos);
        Assert.Empty(run.Review.Launches);
    }

    [Fact]
    public void ARequestWhileAnotherWaits_StartsARoutineOfItsOwn_AndEachLaunchesItsFlow()
    {
        var review = NewReview();
        review.RequestInAppReview();
        review.RequestInAppReview();

        Assert.Equal(2, run.Review.Requests.Count);
        Assert.Equal(2, run.Log.Infos.Count(l => l == "Requested Review"));
        // Both requests are completed before a single frame, which must then bring two launches:
        // neither routine replaces or blocks the other.
        run.Review.Requests[0].Complete(new ReviewInfo());
        run.Review.Requests[1].Complete(new ReviewInfo());
        run.Host.Step();

        Assert.Equal(2, run.Review.Launches.Count);
    }

    [Fact]
    public void ASecondReviewComponent_IsNeitherDestroyedNorTheInstance()
    {
        var first = NewReview();
        // The first component stays the Instance, while the second lives on without taking its
        // place.
        var second = NewReview();
        run.Host.RunFrames(2);

        Assert.Same(first, InAppReview.Instance);
        Assert.True(second.IsAlive);
    }

    /// <summary>
    /// Keeps the close callbacks instead of calling them, so a card counts as open until the test
    /// invokes its entry in Shown.
    /// </summary>
    private sealed class Card : IReviewPrompt
    {
        public List<Action<int>> Shown { get; } = [];

        public void Show(Action<int> closed) => Shown.Add(closed);
    }

    [Fact]
    public void TheDesktopReviewCard_ShowsAtMostOncePerPeriod_AndALaunchEndsWhenItCloses()
    {
        var card = new Card();
        var store = new DesktopStoreReview(run.Host.Runtime.Services.Prefs, TimeSpan.FromHours(24), card);
        var manager = store.CreateReviewManager();
        var request = manager.RequestReviewFlow();
        store.Tick();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);

        var first = manager.LaunchReviewFlow(request.Result!);
        // A launch while a card is open shows no second one and is done at the next Tick, whereas
        // the first launch stays open until its card closes.
        var meanwhile = manager.LaunchReviewFlow(request.Result!);
        store.Tick();
        Assert.False(first.IsDone);
        Assert.True(meanwhile.IsDone);
        Assert.Single(card.Shown);
        // Closing the card completes the launch directly, with no Tick in between.
        card.Shown[0](4);
        Assert.True(first.IsDone);

        // 23 h after the first card is inside the 24 h period, so this launch ends without a card.
        // Another 1.5 h makes 24.5 h and the next launch shows the second one.
        run.Host.Now += TimeSpan.FromHours(23);
        var rationed = manager.LaunchReviewFlow(request.Result!);
        store.Tick();
        Assert.True(rationed.IsDone);
        Assert.Single(card.Shown);

        run.Host.Now += TimeSpan.FromHours(1.5);
        manager.LaunchReviewFlow(request.Result!);
        Assert.Equal(2, card.Shown.Count);
        Assert.Equal(2, store.TimesShown);
    }

    [Fact]
    public void GameStarted_SetsTheAdControllersFlag_AndIsSkippedWithoutOne()
    {
        var scene = ServiceFixture.Add<LoadNewScene>("load_new_scene");
        // Without a controller the call must neither throw nor log. That is why three calls leave
        // just two "_game start" lines.
        scene._GameStarted();

        var controller = ServiceFixture.Add<AdControllerMax>("ads");
        Assert.False(controller.m_game_started);
        scene._GameStarted();
        Assert.True(controller.m_game_started);
        scene._GameStarted();
        Assert.True(controller.m_game_started);
        Assert.Equal(2, run.Log.Infos.Count(l => l.EndsWith("_game start", StringComparison.Ordinal)));
        Assert.Same(scene, LoadNewScene.Instance);
    }

    /// <summary>
    /// The scheme decides: http and https links reach the opener, while other schemes and an empty
    /// link are refused with one logged error.
    /// </summary>
    [Theory]
    [InlineData("https://localhost/polyfit/more-games", true)]
    [InlineData("http://localhost/games", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void TheFreeGamesButton_OpensOnlyHttpAndHttpsLinks(string link, bool opened)
    {
        var opener = new Opener();
        run.Host.Runtime.Services.LinkOpener = opener;
        var button = ServiceFixture.Add<FreeGamesButton>("more_games");
        button.gamesPageLink = link;

        button.PressFreeGamesButton();

        Assert.Equal(opened ? [link] : [], opener.Opened);
        Assert.Equal(opened ? 0 : 1, run.Log.Errors.Count);
    }

    private sealed class Opener : ILinkOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(Uri uri)
        {
            // OriginalString is the text the Uri was made from, so it can be compared with the
            // link without regard to normalisation.
            Opened.Add(uri.OriginalString);
            return true;
        }
    }

    [Fact]
    public void TheCurrencyAnimator_PlaysCurrencyChanged()
    {
        var coins = new SceneObject("coins");
        var player = coins.AddComponent<AnimationPlayer>();
        // The scale rises from 1 to 1.2 at 0.2 s and is back at 1 at 0.4 s. Advancing by 0.2 s
        // therefore checks near the peak, and the limit of 1.1 leaves room for frame steps.
        player.AddState(new AnimationState(CurrencyAnimator.StateName, 0.4f, loop: false,
            new AnimationTrack(AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.2f), new Keyframe(0.4f, 1f)))));
        var animator = coins.AddComponent<CurrencyAnimator>();
        run.Host.Step();

        animator.CoinAnimate();
        run.Host.Advance(0.2f);

        Assert.True(player.IsPlaying);
        Assert.Equal(CurrencyAnimator.StateName, player.CurrentState!.Name);
        Assert.True(coins.Rect.LocalScale.X > 1.1f);
    }

    [Fact]
    public void TheConsentPopup_RequestDoesNothing_AndCloseHidesItNotCancelled()
    {
        var obj = new SceneObject("popup_att");
        obj.AddComponent<GroupFade>();
        var popup = obj.AddComponent<ATTController>();
        // The fade is cut to 0.1 s, so each wait of 0.2 s outlasts it and the popup has reached
        // its final state.
        popup.animDuration = 0.1f;
        popup.Initialize();
        // Starts as null because Assert.False also fails on null: the test passes only if the
        // close callback ran and reported false.
        bool? cancelled = null;
        popup.Show(null, (c, _) => cancelled = c);
        run.Host.Advance(0.2f);

        popup.RequestATT();
        Assert.Equal(Popup.State.Shown, popup.CurrentState);
        popup.OnClose();
        run.Host.Advance(0.2f);

        Assert.False(cancelled);
        Assert.Equal(Popup.State.Hidden, popup.CurrentState);
    }
}
