/*
 * Runs the daily puzzle through the whole scene with a clock set by the test and, where needed, a
 * generator of the test's own. The manager goes from making to ready or failed, the home button
 * shows that state, and a solved daily moves the streak on in the statistics. Tests that open the
 * puzzle wait for the worker first, because the button does not react before then. Saved data is
 * read back from the file, and a folder shared by two scenes stands for a restart.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using Polyfit.Levels.Daily;
using static Polyfit.App.Tests.Scenes.PackScreenFixtures;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The daily puzzle in the app's "Main" scene: its button, its worker, its level and the streak.</summary>
public sealed class DailyPuzzleTests
{
    // A Thursday, in the morning of every time zone's same day.
    private static readonly DateTime Morning = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Without a generator the scene makes its own daily level; without a data path it picks its
    /// own folder.
    /// </summary>
    private static MainSceneHost Scene(Func<DateOnly, CancellationToken, string?>? generator = null, string? dataPath = null) =>
        new(dataPath: dataPath, catalogue: ThreeBundles, dailyGenerator: generator, startTime: Morning);

    private static void AwaitReady(MainSceneHost scene) => scene.AwaitDailyPuzzle();

    /// <summary>
    /// Needs the home screen and a daily not yet opened, and ends on the home screen again, so it
    /// can be called once per day in the same scene.
    /// </summary>
    private static void PlayDaily(MainSceneHost scene)
    {
        AwaitReady(scene);
        scene.Click(scene.Parts.DailyButton.button!);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        PlayToTheEnd(scene);
        Assert.IsType<LevelCompletePopup>(Assert.Single(scene.Parts.Popups.ActivePopups));
        scene.Click(scene.Parts.LevelCompleteView.BackButton);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
    }

    /// <summary>
    /// Requests a save and runs two frames so that the file is written, then decrypts it and
    /// returns one section. It therefore shows what is on disk, not what the managers hold in
    /// memory.
    /// </summary>
    private static JsonValue SavedSection(MainSceneHost scene, string id)
    {
        scene.Parts.Save.RequestSave();
        scene.Host.Step(2);
        var text = Utilities.EncryptDecrypt(File.ReadAllText(Path.Combine(scene.DataPath, FileNames.Save)), SaveManager.key);
        return Json.Parse(text)![id];
    }

    private static string Caption(MainSceneHost scene) => scene.Parts.DailyButton.captionText!.Text;

    [Fact]
    public void TheButtonWaitsForTheWorker_ThatMakesTodaysLevelOffTheMainThread()
    {
        // Declared before the scene and so disposed after it: a worker still waiting when the
        // scene goes down does not meet a disposed gate.
        using var gate = new ManualResetEventSlim();
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the later comparison also fails if the generator was
        // not called.
        var madeOn = mainThread;
        DateOnly? askedFor = null;
        var level = DailyPuzzle.Generate(DateOnly.FromDateTime(Morning))!.Text;
        using var scene = Scene((day, cancel) =>
        {
            madeOn = Environment.CurrentManagedThreadId;
            askedFor = day;
            // Holds the worker until the test opens the gate, which makes the "making" state last
            // as long as the checks need. Cancelling ends the wait with an exception.
            gate.Wait(cancel);
            return level;
        });

        // Frames go on while the level is being made; the button says so and does not open.
        scene.Host.Advance(1f);
        Assert.Equal(DailyManager.DailyState.Making, scene.Parts.Daily.State);
        Assert.Equal(DailyButton.MakingText, Caption(scene));
        Assert.False(scene.Parts.DailyButton.button!.interactable);
        // A click on the closed button must leave the home screen in place.
        scene.Click(scene.Parts.DailyButton.button);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);

        gate.Set();
        AwaitReady(scene);
        Assert.NotEqual(mainThread, madeOn);
        Assert.Equal(DailyManager.Today, askedFor);
        Assert.Equal(DailyButton.NoStreakText, Caption(scene));
        Assert.Equal(DailyButton.Title, scene.Parts.DailyButton.titleText!.Text);

        scene.Click(scene.Parts.DailyButton.button);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        // The game must run the very pack the manager holds, not an equal copy.
        Assert.Same(scene.Parts.Daily.Pack, scene.Game.ActivePackInfo);
        Assert.Equal(DailyPuzzle.IdOf(DailyManager.Today) + "_0", scene.Game.ActiveLevelData!.Id);
        Assert.Equal(scene.Parts.Daily.Pack!.packName, scene.Parts.TopBar.headerTextLevel!.Text);
        Assert.Equal("Daily", scene.Parts.TopBar.headerTextLevel.Text);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(9999, 12, 31)]
    public void AClockAtTheCalendarsEnds_LeavesTheHomeScreenQuiet(int year, int month, int day)
    {
        var level = DailyPuzzle.Generate(DateOnly.FromDateTime(Morning))!.Text;
        using var folder = new TempFolder();
        var data = folder.Path;
        // A stored streak makes the date arithmetic run. On 0001-01-01 there is no day before, and
        // on 9999-12-31 no day after; stepping past either end of DateOnly throws, and that would
        // reach the error log checked below.
        Polyfit.Tests.Framework.Core.PlainSave.Write(Path.Combine(data, FileNames.Save),
            "{\"stats\":{\"levels\":[],\"daily\":{\"streak\":2,\"best_streak\":2,\"last_solved\":\"2026-12-23\"}}}");
        using MainSceneHost scene = new(dataPath: data, catalogue: ThreeBundles, dailyGenerator: (_, _) => level,
            startTime: new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Utc));
        AwaitReady(scene);
        scene.Host.Advance(1f);

        Assert.Empty(scene.Log.Errors);
        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
    }

    [Fact]
    public void AGeneratorThatGivesNothing_LeavesTheButtonClosed_WithAReason()
    {
        using var scene = Scene((_, _) => null);
        // Half a second is enough for the worker's null to come back and turn the state to failed.
        scene.Host.Advance(0.5f);
        Assert.Equal(DailyManager.DailyState.Failed, scene.Parts.Daily.State);
        Assert.Equal(DailyButton.FailedText, Caption(scene));
        Assert.False(scene.Parts.DailyButton.button!.interactable);
        Assert.Contains(scene.Log.Errors, e => e.Contains("No daily puzzle for", StringComparison.Ordinal));
    }

    [Fact]
    public void ACompletedDaily_CountsInTheStreak_AndLeavesTheGameSectionAlone()
    {
        using var scene = Scene();
        // Taken before the daily is opened, as the baseline for the comparison after it is solved.
        var gameBefore = SavedSection(scene, SaveSectionIds.Game).ToString();
        AwaitReady(scene);
        scene.Click(scene.Parts.DailyButton.button!);

        // Half-way through, the daily's record is kept for the run, not in the save file.
        scene.DragToSolution(0);
        Assert.NotNull(scene.Record[0]);
        Assert.DoesNotContain("daily", SavedSection(scene, SaveSectionIds.Game).ToString(), StringComparison.Ordinal);

        // Goes on from the piece already placed above and finishes the level.
        PlayToTheEnd(scene);
        Assert.Equal("Daily · Thu 24 Dec", scene.Parts.LevelCompleteView.Popup.levelNumberText!.Text);
        Assert.False(scene.Parts.LevelCompleteView.Popup.giftProgressContainer!.ActiveSelf);
        scene.Click(scene.Parts.LevelCompleteView.BackButton);

        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
        Assert.Equal(1, StatsManager.Instance!.StreakOn(DailyManager.Today));
        Assert.Equal("1-day streak", Caption(scene));
        Assert.Equal(DailyButton.SolvedTitle, scene.Parts.DailyButton.titleText!.Text);
        // The section is compared as whole text, so a change to one value in it would fail the
        // test.
        Assert.Equal(gameBefore, SavedSection(scene, SaveSectionIds.Game).ToString());
        Assert.Equal(DailyManager.Today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            SavedSection(scene, SaveSectionIds.Stats)["daily"]["last_solved"].AsString);
        Assert.Empty(scene.Game.PackLastCompletedLevel);
    }

    [Fact]
    public void TheStreak_FollowsTheHostsClock_AcrossDays_AndAMissedDayEndsIt()
    {
        // Both scenes use this folder, so the second one reads the streak the first one saved.
        var data = TestHostDataPath();
        try
        {
            using (var scene = Scene(dataPath: data))
            {
                PlayDaily(scene);
                var first = scene.Parts.Daily.Pack!.packId;

                // The next morning a new level is made, and solving it makes two days.
                scene.Host.Now = Morning.AddDays(1);
                // One frame is enough for the manager to see the new date and drop yesterday's
                // level.
                scene.Host.Step();
                Assert.Equal(DailyManager.DailyState.Making, scene.Parts.Daily.State);
                PlayDaily(scene);
                Assert.NotEqual(first, scene.Parts.Daily.Pack!.packId);
                Assert.Equal("2-day streak", Caption(scene));
            }

            // Two days later, after a restart: the missed day ended the streak; today's solve starts a new one.
            using (MainSceneHost scene = new(dataPath: data, catalogue: ThreeBundles, startTime: Morning.AddDays(3)))
            {
                AwaitReady(scene);
                // Solved on 24 and 25 December, and the clock now reads the 27th: the 26th is
                // missing, so the current streak is 0 while the best stays 2.
                Assert.Equal(0, DailyManager.Streak);
                Assert.Equal(DailyButton.NoStreakText, Caption(scene));
                Assert.Equal(2, StatsManager.Instance!.BestDailyStreak);
                PlayDaily(scene);
                Assert.Equal("1-day streak", Caption(scene));
            }
        }
        finally
        {
            Polyfit.Testing.TestHost.DeleteData(data);
        }
    }

    private static string TestHostDataPath() => Polyfit.Testing.TestHost.NewDataPath();
}
