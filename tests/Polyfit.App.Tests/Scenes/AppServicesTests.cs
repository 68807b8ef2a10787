/*
 * Runs the app's start-up with its service layer and checks what the player sees and what reaches
 * the log and the record files. Start writes a changed copy of the configuration, builds a scene
 * host and steps it until analytics reports ready; a test then clicks, presses keys and advances
 * time. Results are read from the prompts, from the captured log lines and from the JSON-per-line
 * files in the data folder. Starts within one test share that folder, so a run has to be closed
 * before its files are read or the next start is made. The services field refers to the latest
 * start.
 */
using System.Diagnostics;
using System.Text.Json;
using Polyfit.App.Scenes;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Services;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The desktop services as the app makes them, in the game's scene, on a real data folder.</summary>
public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// The shipped configuration is read from the repository and left as it is; Start writes its
    /// altered copies under the configs folder.
    /// </summary>
    private static readonly string ConfigPath = RepoFiles.Require("assets/config/" + ServicesConfig.DefaultFileName);
    /// <summary>
    /// One folder per test instance. A second Start in the same test finds what the first one
    /// saved, which is how the restart tests work.
    /// </summary>
    private readonly string data = TestHost.NewDataPath();
    private readonly string configs = TestHost.NewDataPath();
    private readonly List<MainSceneHost> runs = [];
    private readonly List<string> lines = [];

    /// <summary>
    /// The log event is static and outlives the test, so the handler added here has to be removed
    /// in Dispose, or it would go on collecting lines from later tests.
    /// </summary>
    public AppServicesTests() => Polyfit.Engine.Basics.Log.MessageLogged += OnLine;

    /// <summary>
    /// The runs are disposed before the folders are deleted, since a run saves into the data folder
    /// as it closes. A run already ended by Close is still in the list, so its host is already
    /// disposed when its turn comes here.
    /// </summary>
    public void Dispose()
    {
        Polyfit.Engine.Basics.Log.MessageLogged -= OnLine;
        foreach (var run in runs)
        {
            run.Dispose();
        }

        TestHost.DeleteData(data);
        TestHost.DeleteData(configs);
    }

    private void OnLine(LogLevel level, string line)
    {
        // Log lines can arrive from a thread other than the test's, so additions take the same
        // lock that Seen uses for its search.
        lock (lines)
        {
            lines.Add(line);
        }
    }

    /// <summary>
    /// Set by the callback inside Start and replaced by the next start. It stays set after Close,
    /// so a test can still read the configuration of a finished run.
    /// </summary>
    private AppServicesParts? services;

    /// <summary>A start of the app on this test's device, until analytics is ready.</summary>
    private MainSceneHost Start(bool prompts = true, int reviewAfterLevels = 1, string script = "", bool untilAnalytics = true,
        bool shineBeforePopup = false)
    {
        // The shipped configuration, with the review card's level count of the test.
        Directory.CreateDirectory(configs);
        // The name depends on the level count alone, so two starts with the same count write the
        // same file, for example services-1.json.
        var config = Path.Combine(configs, "services-" + reviewAfterLevels + ".json");
        // Both replacements match the exact text, spaces included, and Replace changes nothing
        // when there is no match. Reformatting either setting in the shipped file would therefore
        // leave these tests running on the shipped values.
        File.WriteAllText(config, File.ReadAllText(ConfigPath)
            .Replace("\"minCompletedLevels\": 5", "\"minCompletedLevels\": " + reviewAfterLevels, StringComparison.Ordinal)
            .Replace("\"failureScript\": []", "\"failureScript\": [" + script + "]", StringComparison.Ordinal));
        // The services are created in the callback that runs before the scene is built. It has run
        // by the time the constructor returns, which the loop below relies on when it reads the
        // field.
        var run = new MainSceneHost(dataPath: data, shineBeforePopup: shineBeforePopup, beforeScene: () =>
            services = AppServices.Create(new AppServicesOptions { ConfigPath = config, ShowPrompts = prompts }));
        runs.Add(run);
        var clock = Stopwatch.StartNew();
        // Getting ready takes real time as well as frames, so each turn sleeps 20 ms and then
        // steps one frame. The ten-second limit turns a hang into a failed assertion.
        while (untilAnalytics && !services!.AnalyticsManager.m_initilized_analytics && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(20);
            run.Host.Step();
        }

        // When the caller does not wait, the loop is skipped and this demands that analytics is
        // still not ready, which suits the scripts that make it fail.
        Assert.Equal(untilAnalytics, services!.AnalyticsManager.m_initilized_analytics);
        return run;
    }

    /// <summary>Closes a run as the app does (quit hooks, saves), keeping the data folder.</summary>
    private static void Close(MainSceneHost run) => run.Host.Dispose();

    /// <summary>
    /// Reads one JSON document per line. Clone makes each element independent of the document it
    /// was parsed from, so the list can be kept.
    /// </summary>
    private List<JsonElement> Records(string file) =>
        [.. File.ReadAllLines(Path.Combine(data, "services", file)).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    [Fact]
    public void TwoStartsOnOneDataFolder_WriteOneInstallCountAndTwoAppOpens()
    {
        // Closing the first run saves its state, without which the second start would count as
        // another installation.
        Close(Start(prompts: false));
        var second = Start(prompts: false);
        second.Host.Advance(6f);
        Close(second);

        // The records of both runs are in one file, in order: the first start adds InstallCount
        // and AppOpen, the second adds AppOpen alone.
        List<string?> events = [.. Records("analytics.jsonl").Select(r => r.GetProperty("event").GetString())];
        Assert.Equal(["InstallCount", "AppOpen", "AppOpen"], events);
        Assert.Equal(1, Records("analytics.jsonl")[0].GetProperty("parameters").GetProperty("install_count").GetInt64());
        Assert.Equal("session_start", Records("tracker.jsonl")[0].GetProperty("event").GetString());
    }

    [Fact]
    public void NoToken_IsInAnyLogOrFile_ButTheTrackersEventRecords()
    {
        var run = Start(prompts: false);
        run.Host.Advance(6f);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.interstitial_ad_request);
        AdjustEventHandler.SetTrackEvent(AdjustTrackEvent.reward_ad_show);
        Close(run);

        var config = services!.Config;
        string[] secrets = [config.TrackerAppToken, config.MessagingToken];
        // Takes the token of each value of the enum, so an event added there is covered here
        // without a change to the test.
        string[] eventTokens = [.. Enum.GetValues<AdjustTrackEvent>().Select(v => config.EventToken(v)!)];
        // Shows that the registration was really logged. Without that line, finding no token in
        // the log would prove little.
        Assert.Contains(lines, l => l.Contains("Received a registration token", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            Assert.DoesNotContain(secrets.Concat(eventTokens), t => line.Contains(t, StringComparison.Ordinal));
        }

        // The tracker's file may hold event tokens, because its records carry them, but the app
        // token and the messaging token must be missing there too.
        var tracker = Path.Combine(data, "services", "tracker.jsonl");
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(secrets, t => text.Contains(t, StringComparison.Ordinal));
            if (file != tracker)
            {
                Assert.DoesNotContain(eventTokens, t => text.Contains(t, StringComparison.Ordinal));
            }
        }

        // Skip(1) passes over the session_start record that opens the file. What remains are the
        // tokens of the two events sent above, in the order of the calls.
        Assert.Equal(["inreq0", "rwshow"], Records("tracker.jsonl").Skip(1).Select(r => r.GetProperty("token").GetString()));
    }

    [Fact]
    public void TheConsentQuestion_IsShownOnTheFirstStart_AnsweredByAClick_AndNotAskedAgain()
    {
        var first = Start();
        var prompt = services!.ConsentPrompt!.Current!;
        Assert.True(prompt.Prompt.Root.ActiveInHierarchy);

        first.Host.Click(prompt.Allow.Rect.Position);
        first.Host.Step();

        Assert.False(prompt.Prompt.Root.IsAlive);
        Assert.Contains("The user has approved access to app-related data for device tracking.", lines);
        Close(first);

        Start();
        // The stored answer keeps the card away on the second start, yet it is reported to the log
        // again. The count of 2 is one line from the click and one from the restart.
        Assert.Null(services!.ConsentPrompt!.Current);
        Assert.Equal(2, lines.Count(l => l == "The user has approved access to app-related data for device tracking."));
    }

    [Fact]
    public void TheConsentQuestion_IsAnsweredFromTheKeyboard_TabGoingOverItsButtonsOnly()
    {
        var run = Start();
        var prompt = services!.ConsentPrompt!.Current!;
        var seen = new List<Button>();
        // Tab is pressed until the Allow button has the focus, four times at most. If it is not
        // reached, the assertion after the loop fails instead of the test running on.
        for (var i = 0; i < 4 && run.Parts.KeyFocus.Focused != prompt.Allow; i++)
        {
            run.Host.PressKey(Key.Tab);
            run.Host.Step();
            seen.Add(run.Parts.KeyFocus.Focused!);
        }

        Assert.Same(prompt.Allow, run.Parts.KeyFocus.Focused);
        // Each stop of the focus has to lie on the card itself or below it, so Tab cannot reach
        // the buttons of the home screen behind.
        Assert.All(seen, b => Assert.True(b.SceneObject.IsDescendantOf(prompt.Prompt.Root) || b.SceneObject == prompt.Prompt.Root));
        run.Host.PressKey(Key.Enter);
        run.Host.Step();

        Assert.False(prompt.Prompt.Root.IsAlive);
        Assert.Contains("The user has approved access to app-related data for device tracking.", lines);
        // Enter was used up by the card: a press that also reached the home screen could have
        // opened another screen.
        Assert.Equal(ScreenIds.Main, run.Parts.Screens.CurrentScreenId);
    }

    // With the shine, the card is asked for before the popup has even opened.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALevelCompletion_ShowsTheReviewCard_OnceItsPopupHasClosed_WhichNotNowCloses_AndTheNextCompletionThatDayShowsNone(bool shineBeforePopup)
    {
        var run = Start(shineBeforePopup: shineBeforePopup);
        run.Host.Click(services!.ConsentPrompt!.Current!.AskNotToTrack.Rect.Position);
        Play(run, "squares", 1);
        run.Host.Advance(2f);
        // Asking and showing are separate steps. Two seconds after the completion the request is
        // in the log, but no card exists while the level-complete popup is open.
        Assert.Contains("Requested Review", lines);
        Assert.Null(services.ReviewPrompt!.Current);

        CloseTheCelebration(run);
        var card = services.ReviewPrompt.Current!;
        Assert.True(card.Prompt.Root.ActiveInHierarchy);
        run.Host.Click(card.NotNow.Rect.Position);
        run.Host.Step();
        Assert.False(card.Prompt.Root.IsAlive);

        Play(run, "triangles", 0);
        CloseTheCelebration(run);
        // Current still refers to the card that was closed, so getting the same object back means
        // that no new one was made. The request is logged a second time while TimesShown stays at
        // 1.
        Assert.Same(card, services.ReviewPrompt.Current);
        Assert.Equal(1, services.Review.TimesShown);
        Assert.Equal(2, lines.Count(l => l == "Requested Review"));
    }

    [Fact]
    public void TheReviewCard_WaitsForTheConfiguredNumberOfCompletedLevels()
    {
        var run = Start(reviewAfterLevels: 2);
        // Confirms that the replaced level count reached the configuration, so that the counts
        // below test the limit of 2 and not the shipped one.
        Assert.Equal(2, services!.Config.ReviewMinCompletedLevels);
        run.Host.Click(services.ConsentPrompt!.Current!.AskNotToTrack.Rect.Position);
        Play(run, "squares", 0);
        CloseTheCelebration(run);
        Assert.Equal(0, services.Review.TimesShown);

        Play(run, "squares", 1);
        // The second completion meets the limit, but these frames pass with the popup still open,
        // so the count may rise only after it closes.
        run.Host.RunFrames(3);
        Assert.Equal(0, services.Review.TimesShown);
        CloseTheCelebration(run);
        Assert.Equal(1, services.Review.TimesShown);
    }

    [Fact]
    public void AStarOnTheReviewCard_FillsTheStars_ThanksThePlayer_AndClosesAMomentLater()
    {
        var run = Start(prompts: true);
        run.Host.Click(services!.ConsentPrompt!.Current!.Allow.Rect.Position);
        Play(run, "squares", 1);
        CloseTheCelebration(run);
        var card = services.ReviewPrompt!.Current!;

        // The index starts at zero, so Stars[3] is the fourth star and the log reports 4 stars.
        run.Host.Click(card.Stars[3].Rect.Position);
        Assert.Equal(Polyfit.App.Views.ReviewPromptView.Thanks, card.Body.Text);
        Assert.True(card.Prompt.Root.IsAlive);
        // The card stays up for CloseDelay to show its thanks. The extra 0.1 s carries the clock
        // past that moment.
        run.Host.Advance(Polyfit.App.Views.ReviewPromptView.CloseDelay + 0.1f);

        Assert.False(card.Prompt.Root.IsAlive);
        Assert.Contains("[DesktopReview] The player gave 4 stars", lines);
    }

    [Fact]
    public void Escape_AsksNotToTrack_AndClosesTheReviewCard_WhileTheGameUnderneathHearsNothing()
    {
        var run = Start(prompts: true);
        // On the consent card Escape counts as a refusal. The quit check that follows shows that
        // the same key press did not also reach the game.
        run.Host.PressKey(Key.Escape);
        run.Host.Step();
        Assert.Contains("The user has denied access to app-related data for device tracking.", lines);
        Assert.False(run.Host.Runtime.QuitRequested);

        Play(run, "squares", 1);
        CloseTheCelebration(run);
        var card = services!.ReviewPrompt!.Current!;
        // The screen is noted before the key press, because Escape would otherwise navigate back
        // on the screen under the card.
        var screen = run.Parts.Screens.CurrentScreenId;
        run.Host.PressKey(Key.Escape);
        run.Host.Step();

        Assert.False(card.Prompt.Root.IsAlive);
        Assert.Contains("[DesktopReview] The player chose not now", lines);
        Assert.Equal(screen, run.Parts.Screens.CurrentScreenId);
        // A card that closed without giving up the keys would leave the game deaf to the keyboard.
        Assert.Null(run.Host.Runtime.Input.KeyOwner);
    }

    [Fact]
    public void TheHomeScreensMoreGamesButton_OpensTheConfiguredLink()
    {
        var opened = new List<string>();
        var run = Start(prompts: false);
        // The opener is swapped before the click, so the address is recorded and no browser is
        // started.
        run.Host.Runtime.Services.LinkOpener = new Opener(opened);
        var link = Assert.Single(run.Host.Runtime.FindAll<FreeGamesButton>());

        run.Host.Click(link.Rect.Position);

        Assert.Equal([services!.Config.MoreGamesLink], opened);
    }

    private sealed class Opener(List<string> opened) : ILinkOpener
    {
        public bool Open(Uri uri)
        {
            // OriginalString keeps the text as configured, while other forms of a Uri may be
            // normalised and then differ from the setting.
            opened.Add(uri.OriginalString);
            return true;
        }
    }

    [Fact]
    public void TheCoinCounter_BumpsWhenTheAmountShownChanges()
    {
        var run = Start(prompts: false);
        // The animation player sits on the parent of the coin text, not on the text itself.
        var bump = run.Parts.TopBarView.Coins.SceneObject.Parent!.GetComponent<AnimationPlayer>()!;
        // A second passes first and the player must be at rest, so the bump seen later can come
        // only from the coins given.
        run.Host.Advance(1f);
        Assert.False(bump.IsPlaying);

        run.Parts.Currency.Give(Polyfit.Game.Flow.GameManager.CoinsCurrencyId, 25);
        run.Host.Step();

        Assert.True(bump.IsPlaying);
        Assert.Equal(CurrencyAnimator.StateName, bump.CurrentState!.Name);
    }

    [Theory]
    [InlineData("""{"operation": "reviewFlow", "code": "NoNetwork"}""", "ERROR REQUESTING REVIEW  NoNetwork")]
    [InlineData("""{"operation": "consent", "code": "restricted"}""", "Access to app-related data is blocked at the device level.")]
    [InlineData("""{"operation": "dependencyCheck", "code": "faulted"}""", "[AnalyticsManager] The dependency check did not finish: the dependency check failed (scripted)")]
    [InlineData("""{"operation": "dependencyCheck", "code": "canceled"}""", "[AnalyticsManager] The dependency check did not finish: canceled")]
    public void TheServicesFailureScript_TakesTheAppDownItsFailurePaths(string step, string line)
    {
        // A failed dependency check keeps analytics from becoming ready, so Start is told not to
        // wait, and the prompts are switched off for these rows.
        var analyticsFails = step.Contains("dependencyCheck", StringComparison.Ordinal);
        var run = Start(prompts: !analyticsFails, script: step, untilAnalytics: !analyticsFails);
        // The review request is made only after a completed level, so this row has to play one.
        // The failed request then leaves no card, even with the popup closed.
        if (step.Contains("reviewFlow", StringComparison.Ordinal))
        {
            run.Host.Click(services!.ConsentPrompt!.Current!.Allow.Rect.Position);
            Play(run, "squares", 1);
            CloseTheCelebration(run);
            Assert.Null(services.ReviewPrompt!.Current);
        }

        // The message may be written after some real time, so the test sleeps and steps for up to
        // five seconds until it appears.
        var clock = Stopwatch.StartNew();
        while (!Seen(line) && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(20);
            run.Host.Step();
        }

        Assert.True(Seen(line), line);
        // A device-level block settles the question in advance, so no consent card is put up.
        if (step.Contains("consent", StringComparison.Ordinal))
        {
            Assert.Null(services!.ConsentPrompt!.Current);
        }
    }

    /// <summary>
    /// Compares whole lines, not parts of them, and holds the lock because a line may be added
    /// during the search.
    /// </summary>
    private bool Seen(string line)
    {
        lock (lines)
        {
            return lines.Contains(line);
        }
    }

    // The level-complete popup closes (back to the level list) and has faded out; the store may show its card.
    private static void CloseTheCelebration(MainSceneHost run)
    {
        run.Parts.LevelComplete.OnBackClicked();
        run.Host.Advance(1f);
        run.Host.RunFrames(3);
    }

    /// <summary>
    /// Solves a level by dragging its pieces home one by one, and fails here if the level does not
    /// count as completed. The level-complete popup is left to the caller, which closes it with
    /// CloseTheCelebration.
    /// </summary>
    private static void Play(MainSceneHost run, string pack, int index)
    {
        run.Start(pack, index);
        for (var i = 0; i < run.Board.ShapeObjects.Count; i++)
        {
            run.DragToSolution(i);
        }

        Assert.True(run.Game.IsLevelCompleted(run.Pack(pack).LevelDatas[index]));
    }
}
