using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

// Starting levels, placements, completion, hints, reset and the interstitial pacing.
public sealed partial class GameManager
{
    private readonly Random random = new();
    private object?[]? pendingLevelCompletePopup;

    /// <summary>True from a completion until its level-complete popup shows (while the finished board shines).</summary>
    public bool IsLevelCompletePopupPending => pendingLevelCompletePopup != null;

    /// <summary>
    /// Makes the level active with its record, tells the screens, shows the game screen and counts the start
    /// towards the next interstitial.
    /// </summary>
    public void StartLevel(PackInfo packInfo, LevelData levelData)
    {
        if (packInfo == null || levelData == null)
        {
            Logger.LogError("GameManager", "StartLevel | Pack and level are required");
            return;
        }

        LevelSaveData record;
        try
        {
            record = packInfo.saved ? GetLevelSaveData(levelData) : GetUnsavedLevelSaveData(levelData);
        }
        catch (LevelParseException e)
        {
            // A level file that cannot be read is not started; the player stays where they are.
            Logger.LogError("GameManager", "StartLevel | " + e.Message);
            return;
        }

        ActivePackInfo = packInfo;
        ActiveLevelData = levelData;
        ActiveLevelSaveData = record;
        IsActiveLevelCompleted = false;
        pendingLevelCompletePopup = null;
        if (StatsManager.Exists())
        {
            StatsManager.Instance!.LevelStarted(levelData.Id);
        }

        GameEventManager.Instance?.SendEvent(GameEventManager.LevelStartedEventId, []);
        ScreenManager.Instance?.Show(ScreenIds.Game);

        NumLevelsTillAd--;
        var now = Utilities.SystemTimeInMilliseconds;
        var sinceLastAd = now - LastAdTimestamp;
        var minTime = minTimeBetweenAds * 1000.0;
        var timeOk = sinceLastAd >= minTime;
        Log.Info("NumLevelsTillAd    " + NumLevelsTillAd.ToString(CultureInfo.InvariantCulture));
        Log.Info("TIME  : " + sinceLastAd.ToString(CultureInfo.InvariantCulture) + "          " + minTime.ToString(CultureInfo.InvariantCulture));
        Log.Info("TIME  : " + (timeOk ? "True" : "False"));

        if (NumLevelsTillAd < 1 && timeOk)
        {
            var ads = SceneManager.Find<IInterstitialAdService>();
            if (ads != null && ads.ShowInterstitial(true))
            {
                NumLevelsTillAd = numLevelsBetweenAds;
                LastAdTimestamp = now;
            }
        }
    }

    /// <summary>Starts the level after the active one in the active pack, when there is one.</summary>
    public void NextLevel()
    {
        if (ActivePackInfo == null || ActiveLevelData == null)
        {
            Logger.LogError("GameManager", "NextLevel | Level data is null");
            return;
        }

        var next = ActiveLevelData.LevelIndex + 1;
        var levels = ActivePackInfo.LevelDatas;
        if (next < levels.Count)
        {
            StartLevel(ActivePackInfo, levels[next]);
        }
    }

    /// <summary>
    /// Records a drop: the shape's anchor cell, or null when it went back to the tray. The level completes
    /// inside this call when every shape has a cell.
    /// </summary>
    public void SetShapePlaced(LevelData.Shape shape, CellPos? gridCellPos)
    {
        if (ActiveLevelData == null || ActiveLevelSaveData == null)
        {
            Logger.LogError("GameManager", "SetShapePlaced | Level data is null");
            return;
        }

        if (IsActiveLevelCompleted)
        {
            Logger.LogError("GameManager", "SetShapePlaced | The active level is completed; it takes no more moves until the next level starts");
            return;
        }

        // The board has made the move by its rules; the record follows it.
        var entries = ActiveLevelSaveData.placedCellPositions;
        if (shape == null || shape.index < 0 || shape.index >= entries.Count)
        {
            Logger.LogError("GameManager", "SetShapePlaced | The shape is not one of the active level's shapes");
            return;
        }

        entries[shape.index] = gridCellPos?.Copy();
        if (gridCellPos != null && entries.TrueForAll(e => e != null))
        {
            CompleteActiveLevel(ActivePackInfo!, ActiveLevelData);
        }
    }

    /// <summary>Takes every shape of the active level off the board; the hints stay.</summary>
    public void ResetActiveLevel()
    {
        if (ActiveLevelData == null || ActiveLevelSaveData == null)
        {
            Logger.LogError("GameManager", "ResetActiveLevel | Level data is null");
            return;
        }

        if (IsActiveLevelCompleted)
        {
            Logger.LogError("GameManager", "ResetActiveLevel | The active level is completed; start it again to play it again");
            return;
        }

        var entries = ActiveLevelSaveData.placedCellPositions;
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i] = null;
        }
    }

    /// <summary>
    /// Reveals a random shape that is neither in its solution place nor hinted yet, for <see cref="hintCoinCost"/>
    /// coins unless hints are free. False, and nothing charged, when there is no such shape or no money.
    /// </summary>
    public bool TryUseHint(out int shapeIndex)
    {
        shapeIndex = -1;
        if (ActiveLevelData == null || ActiveLevelSaveData == null)
        {
            Logger.LogError("GameManager", "TryUseHint | Level data is null");
            return false;
        }

        // A completed level takes no further hint. A piece held by the player still lies where the record has it.
        var entries = ActiveLevelSaveData.placedCellPositions;
        if (IsActiveLevelCompleted || (entries.Count > 0 && entries.TrueForAll(e => e != null)))
        {
            return false;
        }

        var candidates = LevelPlay.HintCandidates(ActiveLevelData, entries, ActiveLevelSaveData.hintsPlaced);
        if (candidates.Count == 0)
        {
            return false;
        }

        if (!freeHints)
        {
            var currency = CurrencyManager.Instance;
            if (currency == null || !currency.TrySpend(CoinsCurrencyId, hintCoinCost))
            {
                return false;
            }
        }

        shapeIndex = candidates[random.Next(candidates.Count)];
        ActiveLevelSaveData.hintsPlaced.Add(shapeIndex);
        return true;
    }

    private void CompleteActiveLevel(PackInfo pack, LevelData level)
    {
        // Once per level start: the finished board takes nothing more until the next StartLevel.
        IsActiveLevelCompleted = true;
        var last = packLastCompletedLevel.TryGetValue(level.PackId, out var value) ? value : -1;
        var first = level.LevelIndex > last;
        var number = level.LevelIndex + 1;

        // A pack that is not saved leaves the progress alone: no gift, and none counted towards.
        var levelsForGift = pack.saved ? numLevelsForGift : 0;
        var giftPaid = false;
        if (first && levelsForGift != 0 && number % levelsForGift == 0)
        {
            var currency = CurrencyManager.Instance;
            if (currency != null)
            {
                // Given and saved now; the counter keeps the old amount until the gift box's coins reach it.
                CoinFlight.Find()?.Hold();
                currency.Give(CoinsCurrencyId, numCoinsPerGift);
                giftPaid = true;
            }
        }

        Log.Info("ReviewHere");
        SceneManager.Find<IReviewPromptService>()?.RequestInAppReview();

        if (StatsManager.Exists())
        {
            StatsManager.Instance!.LevelCompleted(level.Id, ActiveLevelSaveData?.hintsPlaced.Count ?? 0);
        }

        if (pack.saved)
        {
            SetLevelComplete(level);
            levelSaveDatas.Remove(level.Id);
        }
        else
        {
            unsavedLevelSaveDatas.Remove(level.Id);
        }

        object?[] data =
        [
            level.LevelIndex == pack.LevelDatas.Count - 1,
            first,
            giftPaid,
            last + 1,
            number,
            levelsForGift,
            numCoinsPerGift,
        ];

        if (SoundManager.Exists())
        {
            SoundManager.Instance!.Play(SoundIds.LevelCompleted);
        }

        // The completion is recorded and the board told at once; only the popup waits for the board's finish.
        pendingLevelCompletePopup = data;
        if (levelCompletePopupDelay > 0f)
        {
            Invoke(ShowLevelCompletePopup, levelCompletePopupDelay);
        }
        else
        {
            ShowLevelCompletePopup();
        }

        GameEventManager.Instance?.SendEvent(GameEventManager.ActiveLevelCompletedEventId, []);
    }

    // The popup of the completion still standing: a level started meanwhile takes it away.
    private void ShowLevelCompletePopup()
    {
        if (pendingLevelCompletePopup is not { } data || !IsActiveLevelCompleted)
        {
            return;
        }

        pendingLevelCompletePopup = null;
        PopupManager.Instance?.Show(PopupIds.LevelComplete, data, OnLevelCompletePopupClosed);
    }

    /// <summary>
    /// Back to the level list of the pack just played: one step back when the level was chosen there; from a
    /// level started elsewhere (the home screen's Play), the list replaces the game screen over the bundles, as
    /// if the player had come the usual way.
    /// </summary>
    private void ShowActivePackLevels()
    {
        var screens = ScreenManager.Instance;
        if (screens == null)
        {
            return;
        }

        // A pack that is not saved has no level list: back to where it was started from.
        if (ActivePackInfo is { saved: false })
        {
            screens.Back();
            return;
        }

        if (ActivePackInfo != null)
        {
            GameEventManager.Instance?.SendEvent(GameEventManager.PackSelectedEventId, [ActivePackInfo]);
        }

        var stack = screens.BackStack;
        if (stack.Count == 0 || string.Equals(stack[^1], ScreenIds.PackLevels, StringComparison.Ordinal) || !screens.HasScreen(ScreenIds.PackLevels))
        {
            screens.Back();
            return;
        }

        screens.Home();
        screens.Show(ScreenIds.Bundles);
        screens.Show(ScreenIds.PackLevels);
    }

    /// <summary>Carries out the action the level-complete popup closed with; anything else does nothing.</summary>
    private void OnLevelCompletePopupClosed(bool cancelled, object?[]? data)
    {
        _ = cancelled;
        if (data is not { Length: > 0 } || data[0] is not string action)
        {
            return;
        }

        switch (action)
        {
            case NextLevelAction:
                NextLevel();
                break;
            case BackToLevelListAction:
                ShowActivePackLevels();
                break;
            case BackToBundleListAction:
                ScreenManager.Instance?.BackTo(ScreenIds.Bundles);
                break;
        }
    }
}
