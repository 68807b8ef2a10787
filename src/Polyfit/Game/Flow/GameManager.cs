using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

/// <summary>
/// Runs the game's flow: starting levels, recording placements, completion with its gift and popup, hints,
/// reset and interstitial pacing. Owns the catalogue, the player's progress through it, the records of
/// unfinished levels and the "game" section of the save file.
/// </summary>
public sealed partial class GameManager : SingletonComponent<GameManager>, ISaveable
{
    /// <summary>The whole catalogue.</summary>
    [Setting] public List<BundleInfo> bundleInfos = [];

    /// <summary>A gift is paid on the first completion of every level whose number is a multiple of this; 0 turns gifts off.</summary>
    [Setting] public int numLevelsForGift = 25;

    [Setting] public int numCoinsPerGift = 50;

    [Setting] public int hintCoinCost = 50;

    [Setting] public int targetFrameRate = 60;

    /// <summary>The rewarded-ad button, hidden where the system language is general Chinese.</summary>
    [Setting] public SceneObject? rewardedAdButton;

    /// <summary>Level starts between two interstitials.</summary>
    [Setting] public int numLevelsBetweenAds;

    /// <summary>Minimum seconds between two interstitials.</summary>
    [Setting] public int minTimeBetweenAds;

    [Setting] public bool unlockAllPacks;

    [Setting] public bool unlockAllLevels;

    [Setting] public bool freeHints;

    /// <summary>
    /// Seconds between a completion and its popup, while the finished board shines; the completion itself is recorded
    /// at once.
    /// </summary>
    [Setting] public float levelCompletePopupDelay;

    public const string NextLevelAction = "next_level";
    public const string BackToLevelListAction = "back_to_level_list";
    public const string BackToBundleListAction = "back_to_bundle_list";
    public const string CoinsCurrencyId = CurrencyIds.Coins;

    private List<string> unlockedPacks = [];
    private Dictionary<string, int> packLastCompletedLevel = [];
    private Dictionary<string, LevelSaveData> levelSaveDatas = [];
    private readonly Dictionary<string, LevelSaveData> unsavedLevelSaveDatas = [];

    public IReadOnlyList<BundleInfo> BundleInfos => bundleInfos;

    /// <summary>Pack of the level being played; set only by <see cref="StartLevel"/>.</summary>
    public PackInfo? ActivePackInfo { get; private set; }

    /// <summary>The level being played; set only by <see cref="StartLevel"/>.</summary>
    public LevelData? ActiveLevelData { get; private set; }

    private Placements? activePlacements;

    /// <summary>The record of the level being played; set only by <see cref="StartLevel"/>.</summary>
    public LevelSaveData? ActiveLevelSaveData { get; private set; }

    /// <summary>
    /// The active record's <c>placedCellPositions</c> read as placements (which shape covers which cell). The record
    /// follows the moves the board made (<see cref="SetShapePlaced"/>); the board plays on its own copy. Null while no
    /// level is active.
    /// </summary>
    public Placements? ActivePlacements
    {
        get
        {
            if (ActiveLevelData is not { } level || ActiveLevelSaveData is not { } record)
            {
                return null;
            }

            if (activePlacements is null || activePlacements.Level != level || !ReferenceEquals(activePlacements.Anchors, record.placedCellPositions))
            {
                activePlacements = Placements.Over(level, record.placedCellPositions);
            }

            return activePlacements;
        }
    }

    /// <summary>Level starts left before an interstitial may be shown; may be 0 or below.</summary>
    public int NumLevelsTillAd { get; private set; }

    /// <summary>When the last interstitial was shown, in milliseconds since 1970 UTC.</summary>
    public double LastAdTimestamp { get; private set; }

    public bool IsLevelDataAvailable => ActiveLevelData != null && ActiveLevelSaveData != null;

    /// <summary>Packs bought with coins, in the order they were bought.</summary>
    public IReadOnlyList<string> UnlockedPacks => unlockedPacks;

    /// <summary>Each pack's furthest completed level index.</summary>
    public IReadOnlyDictionary<string, int> PackLastCompletedLevel => packLastCompletedLevel;

    /// <summary>True from the active level's completion until the next level starts: no move, hint or reset is taken.</summary>
    public bool IsActiveLevelCompleted { get; private set; }

    /// <summary>Records of started, unfinished levels by level id.</summary>
    public IReadOnlyDictionary<string, LevelSaveData> LevelSaveDatas => levelSaveDatas;

    public string SaveId => SaveSectionIds.Game;

    protected override void Awake()
    {
        base.Awake();
        LevelParseLog.Connect();
        var saveManager = SaveManager.Instance;
        saveManager?.Register(this);
        AppInfo.TargetFrameRate = targetFrameRate;
        unlockedPacks = [];
        packLastCompletedLevel = [];
        levelSaveDatas = [];
        if (!LoadSave(saveManager))
        {
            NumLevelsTillAd = numLevelsBetweenAds;
            LastAdTimestamp = Utilities.SystemTimeInMilliseconds;
        }
    }

    protected override void Start()
    {
        // Only the general value counts: the simplified and traditional values keep the button.
        rewardedAdButton?.SetActive(AppInfo.SystemLanguage != SystemLanguage.Chinese);
        ProcessATTPrompt();
    }

    protected override void Update()
    {
        // A development aid: S writes a screenshot named by the time into the data folder.
        if (Input.GetKeyDown(Key.S))
        {
            var ms = (long)Math.Floor(Utilities.SystemTimeInMilliseconds);
            Screenshots.Capture(Storage.DataPath + "/" + ms.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        }
    }

    /// <summary>The tracking-consent prompt is asked for by the tracker at start-up; this only notes the moment.</summary>
    public static void ProcessATTPrompt() => Log.Info("Try show ATT prompt");
}
