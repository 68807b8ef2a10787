using Polyfit.App.Views;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Game.Screens;
using Polyfit.Services;

namespace Polyfit.App.Scenes;

/// <summary>Where the "Main" scene takes its content from, and what it does once it runs.</summary>
public sealed class MainSceneOptions
{
    /// <summary>The level catalogue (the shipped one next to the binaries by default).</summary>
    public string CataloguePath { get; init; } = LevelCatalogue.DefaultPath;

    /// <summary>The game configuration (the shipped one by default).</summary>
    public string ConfigPath { get; init; } = GameConfig.DefaultPath;

    /// <summary>A catalogue given in code instead of <see cref="CataloguePath"/> (tests, tools).</summary>
    public Func<List<BundleInfo>>? Catalogue { get; init; }

    /// <summary>Changes to the configured managers, applied before their creation (tests, tools).</summary>
    public Action<GameManager>? ConfigureGame { get; init; }

    /// <summary>A level to start at once, "PACK_ID:INDEX" with the index counted from 0.</summary>
    public LevelAddress? StartLevel { get; init; }

    /// <summary>The sound list; synthesised by default.</summary>
    public Func<List<SoundManager.SoundInfo>>? Sounds { get; init; }

    /// <summary>The music tracks to render or read from the cache (the game's by default; tests pass none).</summary>
    public IReadOnlyList<MusicSynth.Track>? MusicTracks { get; init; }

    /// <summary>The ads configuration; without one the scene has no ads (tests that are not about ads).</summary>
    public string? AdsConfigPath { get; init; }

    /// <summary>Ads run, but no ad ever loads.</summary>
    public bool NoAds { get; init; }

    /// <summary>The first level teaches the drag with a drawn hand until a piece is put down (see <see cref="TutorialPointer"/>).</summary>
    public bool ShowTutorial { get; init; }

    /// <summary>What makes the daily puzzle's level text from the date (the level generator by default; tests).</summary>
    public Func<DateOnly, CancellationToken, string?>? DailyGenerator { get; init; }
}

/// <summary>The components of a built "Main" scene, for the app's script modes, tests and benchmarks.</summary>
public sealed class MainSceneParts
{
    public required SaveManager Save { get; init; }
    public required GameEventManager Events { get; init; }
    public required CurrencyManager Currency { get; init; }
    public required GameManager Game { get; init; }
    public required SoundManager Sounds { get; init; }

    /// <summary>The run's music player (made by the first "Main"; later loads keep it).</summary>
    public MusicPlayer? Music { get; init; }
    public required PopupManager Popups { get; init; }
    public required ScreenManager Screens { get; init; }
    public required Canvas Canvas { get; init; }
    public required MainScreen MainScreen { get; init; }
    public required Button PlayButton { get; init; }
    public required HomeScreenView.View HomeView { get; init; }
    public required GameScreen GameScreen { get; init; }
    public required GameArea Board { get; init; }
    public required TopBar TopBar { get; init; }
    public required LevelCompletePopup LevelComplete { get; init; }
    public required GameScreenView.View GameView { get; init; }

    /// <summary>The first level's lesson over the game screen.</summary>
    public TutorialPointer? Tutorial { get; init; }
    public required TopBarView.View TopBarView { get; init; }
    public required LevelCompletePopupView.View LevelCompleteView { get; init; }
    public required Button BundlesButton { get; init; }
    public required BundleScreen BundleScreen { get; init; }
    public required BundleScreenView.View BundleView { get; init; }
    public required LevelListScreen LevelListScreen { get; init; }
    public required LevelListScreenView.View LevelListView { get; init; }
    public required EditorScreenView.View EditorView { get; init; }
    public required MyLevelsScreenView.View MyLevelsView { get; init; }
    public required PurchasePackPopup PurchasePopup { get; init; }
    public required PurchasePackPopupView.View PurchaseView { get; init; }
    public required SettingsPopupView.View SettingsView { get; init; }
    public required RenameLevelPopupView.View RenameView { get; init; }
    public required KeyFocus KeyFocus { get; init; }

    /// <summary>The home screen's gear (the top bar has its own in <see cref="TopBarView"/>).</summary>
    public required Button HomeSettingsButton { get; init; }

    /// <summary>Today's puzzle, made in the background, and the home screen's button to it.</summary>
    public required DailyManager Daily { get; init; }
    public required DailyButton DailyButton { get; init; }
    public required CoinOfferViews.NotEnoughView NotEnoughView { get; init; }
    public required CoinOfferViews.RewardGrantedView RewardGrantedView { get; init; }
    public required Button FreeCoinsButton { get; init; }

    /// <summary>The run's ad controller, when the scene has ads.</summary>
    public Polyfit.Services.AdControllerMax? Ads { get; init; }
    public LevelLauncher? Launcher { get; init; }
}

/// <summary>
/// Composes the game scene "Main" in code: the managers with the shipped configuration and catalogue (each
/// bundle with its own pack row template), the canvas with its background, the screens "main", "bundles",
/// "pack_levels" and "game", the top bar over them and the popups (level complete, purchase, settings and the
/// coin offers) over everything, each built by its view in Views.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public static MainSceneParts Build(MainSceneOptions? options = null)
    {
        options ??= new MainSceneOptions();
        var config = GameConfig.Load(options.ConfigPath);
        // The start-up scene may have read the catalogue already.
        var bundles = options.Catalogue?.Invoke() ?? CataloguePreload.Take(options.CataloguePath) ?? LoadCatalogue(options.CataloguePath);
        foreach (var bundle in bundles)
        {
            bundle.packListItemTemplate ??= PackListItemView.Template(bundle);
        }

        // Managers are created inactive and woken together, the save manager first, so every saveable
        // finds it and reads its section at creation.
        var managers = new SceneObject("managers");
        managers.SetActive(false);
        // First of all to update: a press the focus takes is then no screen's own key.
        var keyFocus = managers.AddComponent<KeyFocus>();
        var save = managers.AddComponent<SaveManager>();
        var events = managers.AddComponent<GameEventManager>();
        var currency = managers.AddComponent<CurrencyManager>();
        config.ApplyTo(currency);
        var game = managers.AddComponent<GameManager>();
        game.bundleInfos = bundles;
        config.ApplyTo(game);

        // The level-complete popup waits while the finished board shines.
        game.levelCompletePopupDelay = BoardFeel.ShineSeconds;
        options.ConfigureGame?.Invoke(game);
        var sounds = managers.AddComponent<SoundManager>();
        sounds.soundInfos = options.Sounds?.Invoke() ?? SoundSynth.CreateSoundInfos();
        managers.AddComponent<StatsManager>(); // after the seed's managers: its section comes last in the file
        managers.AddComponent<OwnLevelsManager>(); // its own section, after the statistics
        var daily = managers.AddComponent<DailyManager>();
        daily.Generator = options.DailyGenerator ?? daily.Generator;
        var popups = managers.AddComponent<PopupManager>();
        popups.openSoundId = SoundIds.PopupOpen;
        popups.closeSoundId = SoundIds.PopupClose;
        popups.SoundPlayer = static id =>
        {
            if (SoundManager.Exists())
            {
                SoundManager.Instance!.Play(id);
            }
        };
        var screens = managers.AddComponent<ScreenManager>();
        screens.homeScreenId = ScreenIds.Main;

        var canvasObject = new SceneObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        BackgroundView.Build(canvasObject);

        var screenLayer = UiKit.Stretched("screens", canvasObject);
        var homeView = HomeScreenView.Build(screenLayer, ServicesConfig.Current?.MoreGamesLink ?? string.Empty);
        var bundlesButton = HomeBundlesButton.Build(homeView.Screen, homeView.PlayButton);
        var bundleView = BundleScreenView.Build(screenLayer, bundles.Count);
        var levelListView = LevelListScreenView.Build(screenLayer);
        var gameView = GameScreenView.Build(screenLayer, game.hintCoinCost, game.freeHints);
        var editorView = EditorScreenView.Build(screenLayer);
        HomeEditorButtons.Build(homeView.Screen, editorView.Screen);
        var myLevelsView = MyLevelsScreenView.Build(screenLayer, editorView.Screen);
        var tutorial = TutorialView.Build(gameView.Screen, gameView.Board, options.ShowTutorial);
        var topBarView = TopBarView.Build(canvasObject);
        var popupLayer = UiKit.Stretched("popups", canvasObject);
        SaveNoticeView.Build(canvasObject, managers);
        var completeView = LevelCompletePopupView.Build(popupLayer);
        var purchaseView = PurchasePackPopupView.Build(popupLayer);
        var settingsView = SettingsPopupView.Build(popupLayer, config.ContactUrl);
        var renameView = RenameLevelPopupView.Build(popupLayer);
        var notEnoughView = CoinOfferViews.NotEnough(popupLayer, CoinOfferReward(currency));
        var rewardGrantedView = CoinOfferViews.RewardGranted(popupLayer);
        var freeCoins = CoinOfferViews.FreeCoinsButton(homeView.Screen.SceneObject);
        game.rewardedAdButton = freeCoins.SceneObject;

        screens.screens = [homeView.Screen, bundleView.Screen, levelListView.Screen, gameView.Screen, editorView.Screen, myLevelsView.Screen];
        keyFocus.sharedRoots = [topBarView.Bar.SceneObject];
        keyFocus.menuButtons = [homeView.SettingsButton, topBarView.SettingsButton];
        keyFocus.ringLayer = UiKit.Stretched("focus_layer", canvasObject);
        CoinFlightView.Build(canvasObject, topBarView);
        popups.popupInfos =
        [
            new PopupManager.PopupInfo(PopupIds.LevelComplete, completeView.Popup),
            new PopupManager.PopupInfo(PopupIds.PurchasePack, purchaseView.Popup),
            new PopupManager.PopupInfo(PopupIds.Settings, settingsView.Popup),
            new PopupManager.PopupInfo(PopupIds.NotEnoughCoins, notEnoughView.Popup),
            new PopupManager.PopupInfo(PopupIds.RewardAdGranted, rewardGrantedView.Popup),
            new PopupManager.PopupInfo(PopupIds.RenameLevel, renameView.Popup),
        ];
        // The start-up scene made the run's ads already; a scene opened directly makes them here.
        var ads = AdControllerMax.Instance ?? (options.AdsConfigPath == null
            ? null
            : AdServices.Create(Polyfit.Services.AdsConfig.Load(options.AdsConfigPath), options.NoAds, bundles));

        managers.AddComponent<InAppReview>();
        managers.AddComponent<SettingsReopener>();
        // The player is in the game once this scene is shown; the ad controller hears of it then.
        managers.AddComponent<LoadNewScene>().gameStartedWhenShown = true;

        LevelLauncher? launcher = null;
        if (options.StartLevel is { } address)
        {
            launcher = managers.AddComponent<LevelLauncher>();
            launcher.address = address;
        }

        managers.SetActive(true);
        var music = MusicPlayer.Instance ?? CreateMusicPlayer(sounds, options.MusicTracks ?? MusicSynth.Tracks);
        return new MainSceneParts
        {
            Save = save,
            Events = events,
            Currency = currency,
            Game = game,
            Sounds = sounds,
            Music = music,
            Popups = popups,
            Screens = screens,
            Canvas = canvas,
            MainScreen = homeView.Screen,
            PlayButton = homeView.PlayButton,
            HomeView = homeView,
            GameScreen = gameView.Screen,
            Board = gameView.Board,
            TopBar = topBarView.Bar,
            LevelComplete = completeView.Popup,
            GameView = gameView,
            Tutorial = tutorial,
            TopBarView = topBarView,
            LevelCompleteView = completeView,
            BundlesButton = bundlesButton,
            BundleScreen = bundleView.Screen,
            BundleView = bundleView,
            LevelListScreen = levelListView.Screen,
            EditorView = editorView,
            MyLevelsView = myLevelsView,
            LevelListView = levelListView,
            PurchasePopup = purchaseView.Popup,
            PurchaseView = purchaseView,
            SettingsView = settingsView,
            RenameView = renameView,
            KeyFocus = keyFocus,
            HomeSettingsButton = homeView.SettingsButton,
            Daily = daily,
            DailyButton = homeView.Daily!,
            NotEnoughView = notEnoughView,
            RewardGrantedView = rewardGrantedView,
            FreeCoinsButton = freeCoins,
            Ads = ads,
            Launcher = launcher,
        };
    }

    /// <summary>The music player, kept for the whole run, with the tracks it draws from built in the background.</summary>
    public static MusicPlayer CreateMusicPlayer(SoundManager? sounds, IReadOnlyList<MusicSynth.Track> tracks)
    {
        var holder = new SceneObject("music_player");
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        source.volume = MusicVolume;
        var player = holder.AddComponent<MusicPlayer>();
        player.soundManager = sounds;
        holder.AddComponent<MusicTracks>().tracks = [.. tracks];
        holder.SetActive(true);
        return player;
    }

    // What the not-enough popup's rewarded ad pays in coins, as its button says.
    private static int CoinOfferReward(CurrencyManager currency) =>
        currency.currencyInfos.FirstOrDefault(c => c.id == GameManager.CoinsCurrencyId)?.settings.rewardAmount ?? 0;

    /// <summary>The music sits under the effects.</summary>
    public const float MusicVolume = 0.7f;

    private static List<BundleInfo> LoadCatalogue(string path)
    {
        if (!LevelCatalogue.TryLoad(path, PackListItemView.Template, out var bundles, out _))
        {
            Logger.LogError("MainScene", "The level catalogue " + path + " could not be loaded; there are no levels to play");
        }

        return bundles;
    }
}
