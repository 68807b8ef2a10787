using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Tests.Framework.Core;
using Screen = Polyfit.Framework.Ui.Screen;

namespace Polyfit.Tests.Game.Flow;

/// <summary>A popup that records what it was shown with.</summary>
internal sealed class RecordingPopup : Popup
{
    public List<object?[]?> Shown { get; } = [];

    protected override void OnShowing(object?[]? inData) => Shown.Add(inData);
}

/// <summary>A scripted ad service: shows an interstitial exactly when one is loaded.</summary>
internal sealed class FakeAds : Component, IInterstitialAdService
{
    public bool loaded = true;

    public int Requests { get; private set; }

    public int Shown { get; private set; }

    public bool ShowInterstitial(bool check)
    {
        Requests++;
        if (loaded)
        {
            Shown++;
        }

        return loaded;
    }
}

/// <summary>A review service that counts its requests.</summary>
internal sealed class FakeReview : Component, IReviewPromptService
{
    public int Requests { get; private set; }

    public void RequestInAppReview() => Requests++;
}

/// <summary>
/// A headless "Main" scene with the save, event, currency, game, sound, popup and screen managers (screens "main",
/// "bundles", "pack_levels", "game"; popups "level_complete" and "not_enough") over a data folder that
/// outlives restarts. <see cref="Restart"/> closes the run and builds the same scene on the same folder.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    /// <summary>Three one-cell shapes in a row: solution anchors (0,0), (1,0), (2,0).</summary>
    public const string ThreeSingles = "t1,0,False,1,3,2,3,4";

    public static readonly IReadOnlyList<string> ScreenIds = Polyfit.ScreenIds.All;

    // Synthesised once for every scene of the run.
    private static readonly Lazy<List<SoundManager.SoundInfo>> GameSounds = new(SoundSynth.CreateSoundInfos);

    private readonly Action<GameManager>? configureGame;
    private readonly Action<CurrencyManager>? configureCurrency;
    private readonly Action<SoundManager>? configureSound;
    private readonly Func<List<BundleInfo>> catalogue;
    private readonly CultureInfo culture;
    private readonly bool withAds;

    public FlowScene(
        Func<List<BundleInfo>>? catalogue = null,
        Action<GameManager>? configureGame = null,
        Action<CurrencyManager>? configureCurrency = null,
        int coins = 0,
        bool withAds = false,
        CultureInfo? culture = null,
        DateTime? startTime = null,
        Action<SoundManager>? configureSound = null)
    {
        this.catalogue = catalogue ?? (() => [Bundle("b", Pack("p", 30))]);
        this.configureGame = configureGame;
        this.configureCurrency = configureCurrency ?? (c => c.currencyInfos = [Coins(coins)]);
        this.withAds = withAds;
        this.configureSound = configureSound ?? (s => s.soundInfos = [.. GameSounds.Value.Select(i => new SoundManager.SoundInfo { id = i.id, audioClip = i.audioClip, clipVolume = i.clipVolume })]);
        this.culture = culture ?? CultureInfo.GetCultureInfo("en-GB");
        StartTime = startTime ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        harness = new TestHost(new TestHostOptions { Culture = this.culture, StartTime = StartTime });
        Build();
    }

    private readonly TestHost harness;

    public string DataPath => harness.DataPath;

    /// <summary>The wall clock of every new host; the managers' creation reads it.</summary>
    public DateTime StartTime { get; }

    public LogCapture Log => harness.Log;

    public HeadlessHost Host => harness.Host;

    public SaveManager Save { get; private set; } = null!;

    public GameEventManager Events { get; private set; } = null!;

    public CurrencyManager Currency { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public ScreenManager Screens { get; private set; } = null!;

    public SoundManager Sounds { get; private set; } = null!;

    public PopupManager Popups { get; private set; } = null!;

    public RecordingPopup LevelComplete { get; private set; } = null!;

    public RecordingPopup NotEnough { get; private set; } = null!;

    public FakeAds? Ads { get; private set; }

    public FakeReview Review { get; private set; } = null!;

    public SceneObject RewardedAdButton { get; private set; } = null!;

    /// <summary>Event ids received by the hub, in order.</summary>
    public List<string> Received { get; } = [];

    public string SavePath => Path.Combine(DataPath, FileNames.Save);

    public PackInfo FirstPack => Game.BundleInfos[0].packInfos[0];

    public static CurrencyManager.CurrencyInfo Coins(int startingAmount, bool popup = false) => new()
    {
        id = "coins",
        startingAmount = startingAmount,
        settings = new CurrencyManager.Settings { showNotEnoughCurrencyPopup = popup, notEnoughCurrencyPopupId = "not_enough" },
    };

    public static BundleInfo Bundle(string name, params PackInfo[] packs) => new() { bundleName = name, packInfos = [.. packs] };

    public static PackInfo Pack(string id, int levels, string text = ThreeSingles, PackUnlockType unlock = PackUnlockType.None, int price = 0)
    {
        var pack = new PackInfo { packId = id, packName = id, unlockType = unlock, unlockCoinsAmount = price };
        for (var i = 0; i < levels; i++)
        {
            pack.levelFiles.Add(LevelTextResource.FromString(id + "_" + i, text));
        }

        return pack;
    }

    /// <summary>Puts every shape of the active level on its solution cell, in index order.</summary>
    public void PlaceAll()
    {
        foreach (var shape in Game.ActiveLevelData!.Shapes)
        {
            Game.SetShapePlaced(shape, shape.Anchor);
        }
    }

    /// <summary>Closes the level-complete popup with an action word and lets its fade-out finish.</summary>
    public void CloseLevelComplete(string? action = null)
    {
        if (action == null)
        {
            LevelComplete.Hide(false);
        }
        else
        {
            LevelComplete.HideWithAction(action);
        }

        Host.RunFrames(2);
    }

    /// <summary>The plain JSON of the save file.</summary>
    public string ReadSaveFile() => PlainSave.Read(SavePath);

    /// <summary>Writes a plain JSON save file for the next <see cref="Restart"/>.</summary>
    public void WriteSaveFile(string json) => PlainSave.Write(SavePath, json);

    /// <summary>The game section as the save file writes it.</summary>
    public string GameSection() => Utilities.ConvertToJsonString(Game.Save(), false);

    /// <summary>Ends the run (the save manager writes the file as it is destroyed) and builds the scene again.</summary>
    public void Restart()
    {
        harness.Restart();
        Build();
    }

    /// <summary>Ends the run without building again.</summary>
    public void Close() => harness.Close();

    private void Build()
    {
        Received.Clear();
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();

        SceneObject managers = new("managers");
        managers.SetActive(false);
        Save = managers.AddComponent<SaveManager>();
        Events = managers.AddComponent<GameEventManager>();
        Currency = managers.AddComponent<CurrencyManager>();
        configureCurrency?.Invoke(Currency);
        Game = managers.AddComponent<GameManager>();
        Game.bundleInfos = catalogue();
        RewardedAdButton = new SceneObject("rewarded_ad_button", canvas);
        Game.rewardedAdButton = RewardedAdButton;
        configureGame?.Invoke(Game);

        Sounds = managers.AddComponent<SoundManager>();
        configureSound?.Invoke(Sounds);

        Popups = managers.AddComponent<PopupManager>();
        LevelComplete = AddPopup(canvas, PopupIds.LevelComplete);
        NotEnough = AddPopup(canvas, "not_enough");

        Screens = managers.AddComponent<ScreenManager>();
        foreach (var id in ScreenIds)
        {
            var screen = new SceneObject("screen_" + id, canvas).AddComponent<Screen>();
            screen.id = id;
            Screens.screens.Add(screen);
        }

        Review = managers.AddComponent<FakeReview>();
        Ads = withAds ? managers.AddComponent<FakeAds>() : null;
        managers.SetActive(true);

        foreach (var id in GameEventManager.DataTypes.Keys)
        {
            Events.RegisterEventHandler(id, (eventId, _) => Received.Add(eventId));
        }

        // The first frame: screens start hidden with "main" shown, and the hub starts delivering at once.
        Host.Step();
    }

    private RecordingPopup AddPopup(SceneObject canvas, string id)
    {
        var popup = new SceneObject("popup_" + id, canvas).AddComponent<RecordingPopup>();
        Popups.popupInfos.Add(new PopupManager.PopupInfo(id, popup));
        return popup;
    }

    public void Dispose() => harness.Dispose();
}
