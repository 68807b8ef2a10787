/*
 * Checks the game manager's rules: starting and resuming levels, spacing ads, completing levels
 * and paying gifts, acting on the popup's result, giving hints and resetting. Each test builds its
 * own FlowScene, where the default pack "p" has thirty levels of three one-cell shapes in a row,
 * and reaches them by index through Level and Start. Many tests write straight into the active
 * save record, because SetShapePlaced would run the completion check. Results are read from the
 * managers, the recording popups and the captured log.
 */
using System.Globalization;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class GameManagerTests
{
    private static LevelData Level(FlowScene scene, int index) => scene.FirstPack.LevelDatas[index];

    /// <summary>
    /// Does not unlock anything first: tests start level 24 of a new game this way, with no earlier
    /// level completed.
    /// </summary>
    private static void Start(FlowScene scene, int index) => scene.Game.StartLevel(scene.FirstPack, Level(scene, index));

    [Fact]
    public void StartLevel_MakesTheLevelActive_SendsLevelStarted_AndShowsTheGameScreen()
    {
        using var scene = new FlowScene(configureGame: g => g.numLevelsBetweenAds = 5);

        Start(scene, 3);

        var game = scene.Game;
        Assert.Same(scene.FirstPack, game.ActivePackInfo);
        Assert.Same(Level(scene, 3), game.ActiveLevelData);
        Assert.Same(game.LevelSaveDatas["p_3"], game.ActiveLevelSaveData);
        Assert.True(game.IsLevelDataAvailable);
        // One entry per shape, null while the shape is off the board.
        Assert.Equal([null, null, null], game.ActiveLevelSaveData!.placedCellPositions);
        Assert.Equal([GameEventManager.LevelStartedEventId], scene.Received);
        Assert.Equal(ScreenIds.Game, scene.Screens.CurrentScreenId);
        // The start itself uses up one of the five.
        Assert.Equal(4, game.NumLevelsTillAd);
    }

    [Fact]
    public void StartLevel_ResumesAMatchingRecord_AndReplacesAnOutdatedOne()
    {
        using var scene = new FlowScene();
        Start(scene, 0);
        var record = scene.Game.ActiveLevelSaveData!;
        // Written directly to give the record contents that a new one would not have.
        record.placedCellPositions[1] = new CellPos(1, 0);
        record.hintsPlaced.Add(2);

        Start(scene, 1);
        Start(scene, 0);
        // Going to another level and back returns the same object, so its placements and hints are
        // kept.
        Assert.Same(record, scene.Game.ActiveLevelSaveData);

        // A record whose timestamp no longer matches the level is thrown away whole, placements
        // and hints alike.
        record.timestamp = "older";
        Start(scene, 0);

        var fresh = scene.Game.ActiveLevelSaveData!;
        Assert.NotSame(record, fresh);
        Assert.Equal([null, null, null], fresh.placedCellPositions);
        Assert.Empty(fresh.hintsPlaced);
        Assert.Same(fresh, scene.Game.LevelSaveDatas["p_0"]);
    }

    /// <summary>
    /// The board has cells x 0 to 2, so (3,0) is outside. Of two shapes on one cell the first keeps
    /// it, and the list is cut or padded with null to three entries. Hints 1, 1, 7, -1, 0 become 1,
    /// 0: the repeat and the indices outside 0 to 2 go, and the order stays. In the last row shape
    /// 2 stays on (0,0), which is not its solution cell but is a legal one.
    /// </summary>
    public static TheoryData<string, CellPos?[], int[], CellPos?[], int[]> MisfitRecords => new()
    {
        // Three single cells in a row; the record as stored, then as the start keeps it.
        { "a cell off the board", [new CellPos(0, 0), null, new CellPos(3, 0)], [1, 2], [new CellPos(0, 0), null, null], [1, 2] },
        { "two on one cell", [new CellPos(1, 0), new CellPos(1, 0), null], [0], [new CellPos(1, 0), null, null], [0] },
        { "an entry too many", [null, new CellPos(2, 0), null, new CellPos(0, 0)], [2], [null, new CellPos(2, 0), null], [2] },
        { "an entry too few", [new CellPos(2, 0)], [], [new CellPos(2, 0), null, null], [] },
        { "hints twice or of no shape", [null, null, new CellPos(0, 0)], [1, 1, 7, -1, 0], [null, null, new CellPos(0, 0)], [1, 0] },
    };

    [Theory]
    [MemberData(nameof(MisfitRecords))]
    public void StartLevel_WithAMatchingRecordThatDoesNotQuiteFit_KeepsWhatFits_AndTheHints(string what, CellPos?[] stored, int[] hints,
        CellPos?[] kept, int[] keptHints)
    {
        using var scene = new FlowScene();
        Start(scene, 0);
        var record = scene.Game.ActiveLevelSaveData!;
        record.placedCellPositions = [.. stored];
        record.hintsPlaced = [.. hints];

        Start(scene, 0);

        // The record is repaired in place, not replaced as an outdated one would be.
        Assert.Same(record, scene.Game.ActiveLevelSaveData);
        Assert.Equal(kept, record.placedCellPositions);
        Assert.Equal(keptHints, record.hintsPlaced);
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[GameManager] GetLevelSaveData | The record of level p_0 does not fit its board", StringComparison.Ordinal));
        // Only labels the row in the test output; the discard counts as a use of the parameter.
        _ = what;
    }

    [Fact]
    public void StartLevel_OfAnUnreadableLevel_IsRefused_AndNothingChanges()
    {
        // The second pack's only level has text that cannot be parsed, which shows up when the
        // level is started.
        using var scene = new FlowScene(() => [FlowScene.Bundle("b", FlowScene.Pack("p", 2), FlowScene.Pack("bad", 1, "t,0,False,x"))]);
        Start(scene, 0);

        var bad = scene.Game.BundleInfos[0].packInfos[1];
        scene.Game.StartLevel(bad, bad.LevelDatas[0]);

        // The refusal comes before any state changes, so the level started earlier is still the
        // active one.
        Assert.Same(Level(scene, 0), scene.Game.ActiveLevelData);
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[GameManager] StartLevel | [LevelData] Level bad_0", StringComparison.Ordinal));
    }

    [Fact]
    public void Pacing_ThreeStartsWithinAMinute_NoAd_ThenTheFirstStartAfterTheMinuteShowsOne()
    {
        using var scene = new FlowScene(configureGame: g => { g.numLevelsBetweenAds = 3; g.minTimeBetweenAds = 60; }, withAds: true);
        var game = scene.Game;
        // Set-up counts as the time of the last ad, so the minute runs from here.
        var setUp = game.LastAdTimestamp;
        Assert.Equal(3, game.NumLevelsTillAd);

        // Starts at about 10, 20 and 30 seconds take the count from 3 to 0. At 0 an ad is due by
        // count, but only half of the minimum time has passed, so the service is not even asked.
        for (var i = 0; i < 3; i++)
        {
            scene.Host.Now = scene.Host.Now.AddSeconds(10);
            Start(scene, i);
        }

        Assert.Equal(0, game.NumLevelsTillAd);
        Assert.Equal(0, scene.Ads!.Requests);
        Assert.Equal(["NumLevelsTillAd    2", "NumLevelsTillAd    1", "NumLevelsTillAd    0"], scene.Log.Infos.Where(l => l.StartsWith("NumLevelsTillAd", StringComparison.Ordinal)));

        // Brings the time since set-up to about 61 seconds, just over the 60000 milliseconds
        // required.
        scene.Host.Now = scene.Host.Now.AddSeconds(31);
        scene.Log.Clear();
        Start(scene, 3);

        var now = Utilities.SystemTimeInMilliseconds;
        // Worked out from the clock rather than written as a number, so that it matches the logged
        // value exactly.
        var elapsed = (now - setUp).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(["NumLevelsTillAd    -1", "TIME  : " + elapsed + "          60000", "TIME  : True"], scene.Log.Infos.Where(l => l.StartsWith("NumLevelsTillAd", StringComparison.Ordinal) || l.StartsWith("TIME", StringComparison.Ordinal)));
        Assert.Equal(1, scene.Ads.Shown);
        // A shown ad starts both measures again: the count returns to 3 and the timestamp moves to
        // now.
        Assert.Equal(3, game.NumLevelsTillAd);
        Assert.Equal(now, game.LastAdTimestamp);
    }

    [Fact]
    public void Pacing_AnAdNotLoadedWhenDue_KeepsTheCountFalling_AndEveryStartTriesAgain()
    {
        using var scene = new FlowScene(configureGame: g => g.numLevelsBetweenAds = 1, withAds: true);
        scene.Ads!.loaded = false;
        var setUp = scene.Game.LastAdTimestamp;

        Start(scene, 0);
        Start(scene, 1);
        // The first start brings the count to 0 and asks, the second brings it to -1 and asks
        // again. Without a shown ad neither the count nor the timestamp is reset.
        Assert.Equal((-1, 2, 0), (scene.Game.NumLevelsTillAd, scene.Ads.Requests, scene.Ads.Shown));
        Assert.Equal(setUp, scene.Game.LastAdTimestamp);

        scene.Ads.loaded = true;
        Start(scene, 2);
        // The third request succeeds, and the count goes back to 1.
        Assert.Equal((1, 3, 1), (scene.Game.NumLevelsTillAd, scene.Ads.Requests, scene.Ads.Shown));
    }

    /// <summary>
    /// Indices start at zero, so index 24 is level 25 and index 9 is level 10. A gift falls due
    /// when the level number is a multiple of the interval: 25 of 25 and 10 of 5 pay, 24 of 25 does
    /// not. An interval of 0 turns gifts off.
    /// </summary>
    [Theory]
    [InlineData(25, 24, true)]
    [InlineData(25, 23, false)]
    [InlineData(5, 9, true)]
    [InlineData(0, 24, false)]
    public void Completion_PaysTheGiftOnFirstCompletionOfGiftLevels(int numLevelsForGift, int index, bool gift)
    {
        using var scene = new FlowScene(configureGame: g => g.numLevelsForGift = numLevelsForGift, coins: 7);

        Start(scene, index);
        scene.PlaceAll();

        var data = Assert.Single(scene.LevelComplete.Shown)!;
        Assert.Equal([false, true, gift, 0, index + 1, numLevelsForGift, 50], data);
        // The starting 7 coins plus the default gift of 50 make 57, so the gift is added to the
        // balance and does not replace it.
        Assert.Equal(gift ? 57 : 7, scene.Currency.GetAmount("coins"));
    }

    [Fact]
    public void Completion_OfAReplayedLevel_PaysNothing_AndReportsTheFurthestLevel()
    {
        using var scene = new FlowScene(configureGame: g => g.unlockAllLevels = true, coins: 0);
        Start(scene, 24);
        scene.PlaceAll();
        // The popup is closed before the next start, so each completion opens it anew and adds its
        // own entry to Shown.
        scene.CloseLevelComplete();
        Start(scene, 26);
        scene.PlaceAll();
        scene.CloseLevelComplete();

        Start(scene, 24);
        scene.PlaceAll();

        // The highest completed index is 26, so 27 levels count as reached before this replay,
        // while the level played is number 25. The first completion flag is false, which also
        // rules out the gift.
        Assert.Equal([false, false, false, 27, 25, 25, 50], scene.LevelComplete.Shown[^1]);
        // Only the first completion of level 25 paid; level 27 is no multiple of 25, and the
        // replay adds nothing.
        Assert.Equal(50, scene.Currency.GetAmount("coins"));
        // Replaying an earlier level does not pull the pack's progress back from 26 to 24.
        Assert.Equal(26, scene.Game.PackLastCompletedLevel["p"]);
    }

    [Fact]
    public void Completion_RecordsTheLevel_DropsItsRecord_AsksForReview_ThenOpensThePopupAndSendsTheEvent()
    {
        using var scene = new FlowScene();
        Start(scene, 0);
        var record = scene.Game.ActiveLevelSaveData!;
        // Starts at -1 so that an event that never arrives differs from one that arrives before
        // the popup, which would give 0.
        var popupsWhenEventArrived = -1;
        scene.Events.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, (_, _) => popupsWhenEventArrived = scene.LevelComplete.Shown.Count);

        scene.PlaceAll();

        Assert.True(scene.Game.IsLevelCompleted(Level(scene, 0)));
        Assert.False(scene.Game.LevelSaveDatas.ContainsKey("p_0"));
        // The record leaves the dictionary but stays the active one, so the game screen's state
        // can still be read after completion.
        Assert.Same(record, scene.Game.ActiveLevelSaveData);
        Assert.Equal(1, scene.Review.Requests);
        Assert.Contains("ReviewHere", scene.Log.Infos);
        // The popup had already been shown once when the event arrived, which fixes the order of
        // the two.
        Assert.Equal(1, popupsWhenEventArrived);
        Assert.Equal(["sound_level-completed"], scene.Sounds.SceneObject.Children.Select(c => c.Name));
        Assert.Equal([GameEventManager.LevelStartedEventId, GameEventManager.ActiveLevelCompletedEventId], scene.Received);
        Assert.DoesNotContain("\"p_0\"", scene.GameSection(), StringComparison.Ordinal);
    }

    [Fact]
    public void TakingAShapeOff_NeverCompletes_EvenFromAFullRecord()
    {
        using var scene = new FlowScene();
        Start(scene, 0);
        var placed = scene.Game.ActiveLevelSaveData!.placedCellPositions;
        // Filling the record directly leaves it full without a completion, a state that
        // SetShapePlaced would not leave behind.
        placed[0] = new CellPos(0, 0);
        placed[1] = new CellPos(1, 0);
        placed[2] = new CellPos(2, 0);

        // Null takes the shape off. The completion check must not run on the old, full record.
        scene.Game.SetShapePlaced(Level(scene, 0).Shapes[1], null);

        Assert.Null(placed[1]);
        Assert.Empty(scene.LevelComplete.Shown);
        Assert.False(scene.Game.IsLevelCompleted(Level(scene, 0)));
    }

    [Fact]
    public void SetShapePlaced_StoresACopyOfTheCell()
    {
        using var scene = new FlowScene();
        Start(scene, 0);
        var cell = new CellPos(2, 0);

        scene.Game.SetShapePlaced(Level(scene, 0).Shapes[2], cell);
        // Changing the caller's cell afterwards must not reach the stored placement.
        cell.x = 9;

        Assert.Equal(new CellPos(2, 0), scene.Game.ActiveLevelSaveData!.placedCellPositions[2]);
    }

    [Fact]
    public void LastLevelOfAPack_SaysSo_AndNextLevelDoesNothing()
    {
        using var scene = new FlowScene(() => [FlowScene.Bundle("b", FlowScene.Pack("p", 3))]);
        Start(scene, 2);
        scene.PlaceAll();
        Assert.Equal(true, scene.LevelComplete.Shown[0]![0]);
        // Clears the start and completion events, so the final check sees only what closing the
        // popup causes.
        scene.Received.Clear();

        scene.CloseLevelComplete(GameManager.NextLevelAction);

        // Index 2 is the last of three levels, so there is no next one to start and the finished
        // level stays active.
        Assert.Same(Level(scene, 2), scene.Game.ActiveLevelData);
        Assert.Empty(scene.Received);
    }

    // The game screen over the level list over the bundles, as a player arrives; the first level completed.
    private static FlowScene CompletedFromTheLevelList()
    {
        var scene = new FlowScene();
        // The order matters: both lists must have been shown before the game screen for the back
        // actions to return to them. The caller disposes of the returned scene.
        scene.Screens.Show(ScreenIds.Bundles);
        scene.Screens.Show(ScreenIds.PackLevels);
        Start(scene, 0);
        scene.PlaceAll();
        return scene;
    }

    [Fact]
    public void ThePopupsNextLevel_StartsTheNextLevelOnTheGameScreen()
    {
        using var scene = CompletedFromTheLevelList();

        scene.CloseLevelComplete(GameManager.NextLevelAction);

        Assert.Same(Level(scene, 1), scene.Game.ActiveLevelData);
        Assert.Equal(ScreenIds.Game, scene.Screens.CurrentScreenId);
    }

    [Theory]
    [InlineData(GameManager.BackToLevelListAction, ScreenIds.PackLevels)]
    [InlineData(GameManager.BackToBundleListAction, ScreenIds.Bundles)]
    public void ThePopupsBackActions_GoBackToTheirList(string action, string screen)
    {
        using var scene = CompletedFromTheLevelList();

        scene.CloseLevelComplete(action);

        Assert.Equal(screen, scene.Screens.CurrentScreenId);
    }

    [Theory]
    [InlineData("elsewhere")]
    [InlineData(null)]
    public void ThePopupClosedWithAnyOtherResult_OrNone_DoesNothing(string? action)
    {
        using var scene = CompletedFromTheLevelList();

        // Null hides the popup without any result, while "elsewhere" goes through HideWithAction
        // with a word the manager does not act on.
        scene.CloseLevelComplete(action);

        Assert.Equal(ScreenIds.Game, scene.Screens.CurrentScreenId);
        Assert.Same(Level(scene, 0), scene.Game.ActiveLevelData);
    }

    [Fact]
    public void Hint_WithEveryShapeInPlaceOrHinted_ReturnsFalse_ChargesNothing_LogsNothing()
    {
        using var scene = new FlowScene(coins: 100);
        Start(scene, 0);
        var record = scene.Game.ActiveLevelSaveData!;
        // Shape 0 is on its solution cell, and 1 and 2 already have hints, so no shape is left to
        // choose. With 100 coins the refusal cannot come from the price.
        record.placedCellPositions[0] = new CellPos(0, 0);
        record.hintsPlaced.AddRange([1, 2]);
        scene.Log.Clear();

        Assert.False(scene.Game.TryUseHint(out var shapeIndex));

        Assert.Equal(-1, shapeIndex);
        Assert.Equal(100, scene.Currency.GetAmount("coins"));
        Assert.Empty(scene.Log.Errors);
        Assert.Equal([1, 2], record.hintsPlaced);
    }

    [Fact]
    public void ACompletedLevel_TakesNoFurtherHint_EvenWithPiecesOffTheirOwnPlaces()
    {
        using var scene = new FlowScene(coins: 100);
        Start(scene, 0);
        var shapes = Level(scene, 0).Shapes;

        // Three single cells, completed in another order than their own.
        scene.Game.SetShapePlaced(shapes[0], new CellPos(2, 0));
        scene.Game.SetShapePlaced(shapes[1], new CellPos(0, 0));
        scene.Game.SetShapePlaced(shapes[2], new CellPos(1, 0));
        // Completion asks for a filled board, not for each shape on its own solution cell.
        Assert.True(scene.Game.IsLevelCompleted(Level(scene, 0)));

        // No shape is on its solution cell, so all three would be candidates if completion did not
        // rule hints out. The price is not charged either.
        Assert.False(scene.Game.TryUseHint(out var shapeIndex));

        Assert.Equal(-1, shapeIndex);
        Assert.Equal(100, scene.Currency.GetAmount("coins"));
        Assert.Empty(scene.Game.ActiveLevelSaveData!.hintsPlaced);
    }

    [Fact]
    public void Hint_PicksAtRandomAmongShapesNotInTheirSolutionPlace()
    {
        using var scene = new FlowScene(configureGame: g => g.freeHints = true);
        Start(scene, 0);
        var record = scene.Game.ActiveLevelSaveData!;
        record.placedCellPositions[0] = new CellPos(2, 0); // on the board, but not where it belongs
        record.placedCellPositions[1] = new CellPos(1, 0); // in its solution place
        var picked = new HashSet<int>();

        // Only shapes 0 and 2 qualify. Over 200 even draws, the chance of missing one of them is 2
        // in 2 to the power 200, so the random choice does not make the test unreliable.
        for (var i = 0; i < 200; i++)
        {
            // A hinted shape is no longer a candidate, so without this the third round would find
            // none and return false.
            record.hintsPlaced.Clear();
            Assert.True(scene.Game.TryUseHint(out var shapeIndex));
            Assert.Equal([shapeIndex], record.hintsPlaced);
            picked.Add(shapeIndex);
        }

        Assert.Equal([0, 2], picked.Order());
    }

    /// <summary>
    /// The default price is 50: exactly 50 coins are enough and leave 0, 49 are refused and stay
    /// untouched, and free hints work with an empty balance.
    /// </summary>
    [Theory]
    [InlineData(false, 50, true, 0)]
    [InlineData(false, 49, false, 49)]
    [InlineData(true, 0, true, 0)]
    public void Hint_CostsHintCoinCost_UnlessFree(bool freeHints, int coins, bool given, int coinsLeft)
    {
        using var scene = new FlowScene(
            configureGame: g => g.freeHints = freeHints,
            configureCurrency: c => c.currencyInfos = [FlowScene.Coins(coins, popup: true)]);
        Start(scene, 0);

        Assert.Equal(given, scene.Game.TryUseHint(out var shapeIndex));

        Assert.Equal(coinsLeft, scene.Currency.GetAmount("coins"));
        Assert.Equal(given ? [shapeIndex] : [], scene.Game.ActiveLevelSaveData!.hintsPlaced);
        Assert.Equal(given ? 0 : 1, scene.NotEnough.Shown.Count);
        if (!given)
        {
            Assert.Equal(-1, shapeIndex);
            // The popup's only data item is the currency's own settings object, not a copy.
            Assert.Same(scene.Currency.currencyInfos[0].settings, Assert.Single(scene.NotEnough.Shown[0]!));
        }
    }

    [Fact]
    public void Reset_EmptiesThePlacements_AndKeepsTheHints()
    {
        using var scene = new FlowScene(configureGame: g => g.freeHints = true);
        Start(scene, 0);
        scene.Game.SetShapePlaced(Level(scene, 0).Shapes[0], new CellPos(0, 0));
        // Shape 0 is on its solution cell, so the hint goes to shape 1 or 2.
        Assert.True(scene.Game.TryUseHint(out var hinted));

        scene.Game.ResetActiveLevel();

        Assert.Equal([null, null, null], scene.Game.ActiveLevelSaveData!.placedCellPositions);
        Assert.Equal([hinted], scene.Game.ActiveLevelSaveData.hintsPlaced);
    }

    [Fact]
    public void OperationsBeforeAnyLevel_LogLevelDataIsNull_AndChangeNothing()
    {
        using var scene = new FlowScene(coins: 100);
        // Reading a level from the pack does not make it active, so the calls below still find no
        // level.
        var shape = Level(scene, 0).Shapes[0];

        scene.Game.SetShapePlaced(shape, new CellPos(0, 0));
        scene.Game.ResetActiveLevel();
        Assert.False(scene.Game.TryUseHint(out var shapeIndex));

        Assert.Equal(-1, shapeIndex);
        // One error per call, in call order, each naming the method that refused.
        Assert.Equal(
            ["[GameManager] SetShapePlaced | Level data is null", "[GameManager] ResetActiveLevel | Level data is null", "[GameManager] TryUseHint | Level data is null"],
            scene.Log.Errors);
        Assert.Equal(100, scene.Currency.GetAmount("coins"));
    }

    [Theory]
    [InlineData("zh", false)]
    [InlineData("zh-CN", true)]
    [InlineData("zh-TW", true)]
    [InlineData("en-US", true)]
    public void RewardedAdButton_IsHiddenOnlyForGeneralChinese(string culture, bool shown)
    {
        // Only the neutral culture "zh" hides the button; the regional ones, zh-CN and zh-TW, keep
        // it.
        using var scene = new FlowScene(culture: CultureInfo.GetCultureInfo(culture));

        Assert.Equal(shown, scene.RewardedAdButton.ActiveSelf);
        Assert.Contains("Try show ATT prompt", scene.Log.Infos);
    }

    [Fact]
    public void Creation_AsksForTheTargetFrameRate()
    {
        // The value differs from the default 60, so a match shows that the configured rate was
        // used. It is set before the managers are activated, when creation reads it.
        using var scene = new FlowScene(configureGame: g => g.targetFrameRate = 42);

        Assert.Equal(42, AppInfo.TargetFrameRate);
    }

    [Fact]
    public void TheSKey_AsksForAScreenshotNamedByTheTimeInTheDataFolder()
    {
        using var scene = new FlowScene();
        // The pending screenshot requests are static, so any left by another test are dropped
        // first.
        Screenshots.Clear();
        scene.Host.PressKey(Key.S);
        // The key press is handled in the next frame, which makes the request.
        scene.Host.Step();

        var paths = new List<string>();
        Screenshots.TakePending(p => { paths.Add(p); return true; });

        // Taken from the host's clock after the step and rounded down to whole milliseconds since
        // the Unix epoch, as in the file name.
        var ms = (long)Math.Floor((scene.Host.Now - DateTime.UnixEpoch).TotalMilliseconds);
        Assert.Equal([Path.GetFullPath(Path.Combine(scene.DataPath, ms + ".png"))], paths);
    }
}
