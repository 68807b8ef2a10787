using System.Globalization;
using System.Runtime.CompilerServices;
using Polyfit.App.Views;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Platform;
using Polyfit.Platform.Desktop;
using Polyfit.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scenes;

/// <summary>What the first scene makes and where it reads from.</summary>
public sealed class StartupSceneOptions
{
    /// <summary>The level catalogue read while the splash shows, and handed to "Main".</summary>
    public string CataloguePath { get; init; } = LevelCatalogue.DefaultPath;

    /// <summary>The catalogue at <see cref="CataloguePath"/> when it has been read already (by the launch checks).</summary>
    public List<BundleInfo>? Catalogue { get; init; }

    /// <summary>The ads configuration; none means no full-screen ads of the mediation service.</summary>
    public string? AdsConfigPath { get; init; }

    /// <summary>The app-open configuration; none (or an unusable one) means no app-open ads.</summary>
    public string? AppOpenConfigPath { get; init; }

    /// <summary>Every ad service runs, but no ad ever loads.</summary>
    public bool NoAds { get; init; }

    /// <summary>The outside services of the run (tracker, analytics, push); made unless some are installed already.</summary>
    public AppServicesOptions? Services { get; init; }

    /// <summary>The music tracks to render or read from the cache (the game's by default).</summary>
    public IReadOnlyList<MusicSynth.Track>? MusicTracks { get; init; }

    /// <summary>The scene entered from here.</summary>
    public string GameScene { get; init; } = MainScene.Name;
}

/// <summary>The parts of a built first scene, for tests and tools; the run's components are there from its second frame.</summary>
public sealed class StartupSceneParts
{
    public required SplashView.View Splash { get; init; }
    public required StartupLoader Loader { get; init; }
    public MusicPlayer? Music { get; internal set; }
    public AppOpenAdController? AppOpen { get; internal set; }
    public DesktopAppOpenAds? AppOpenService { get; internal set; }
    public AppServicesParts? Services { get; internal set; }
}

/// <summary>
/// The first scene: a splash in the game's look whose progress bar follows the start-up work (the catalogue, the
/// glyphs of the game's text, the first music track), and the components that live for the whole run, all kept
/// across the load of "Main": the tracker, analytics and push components, the music player, the app-open
/// controller over the desktop app-open service, and, once the catalogue is read (their house ads show its
/// bundles), the ad controller over the desktop ad network. The splash's first frame is drawn alone; the run's
/// components are made in the next one. The app-open controller enters "Main"; without app-open ads the loader
/// does when its work is done.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static StartupSceneParts Build(StartupSceneOptions? options = null)
    {
        options ??= new StartupSceneOptions();
        var splash = SplashView.Build();
        CataloguePreload.Start(options.CataloguePath, options.Catalogue);
        var loader = new SceneObject("startup_loader").AddComponent<StartupLoader>();
        loader.splash = splash;
        loader.cataloguePath = options.CataloguePath;
        loader.gameScene = options.GameScene;
        var parts = new StartupSceneParts { Splash = splash, Loader = loader };
        loader.AfterFirstFrame = () => MakeRunComponents(options, loader, parts);
        return parts;
    }

    private static void MakeRunComponents(StartupSceneOptions options, StartupLoader loader, StartupSceneParts parts)
    {
        parts.Services = PlatformServices.Current == null ? AppServices.Create(options.Services) : null;
        parts.Music = MusicPlayer.Instance ?? MainScene.CreateMusicPlayer(null, options.MusicTracks ?? MusicSynth.Tracks);

        var appOpenConfig = options.AppOpenConfigPath != null ? AppOpenConfig.Load(options.AppOpenConfigPath) : null;
        DesktopAppOpenAds? appOpenService = null;
        var appOpen = AppOpenAdController.Instance;
        if (appOpen == null && appOpenConfig != null)
        {
            var holder = new SceneObject("app_open_ads");
            holder.SetActive(false);
            holder.KeepAcrossLoads();
            appOpenService = holder.AddComponent<DesktopAppOpenAds>();
            appOpenService.Settings = options.NoAds ? appOpenConfig.Service with { NoFill = true } : appOpenConfig.Service;
            appOpenService.MuteMusic = static () => MusicPlayer.Instance?.MuteMusicForAd();
            appOpenService.UnmuteMusic = static () => MusicPlayer.Instance?.UnMuteMusicForAd();
            appOpen = holder.AddComponent<AppOpenAdController>();
            appOpenConfig.ApplyTo(appOpen);
            appOpen.gameSceneName = options.GameScene;
            appOpen.Service = appOpenService;
            holder.SetActive(true);
        }

        parts.AppOpen = appOpen;
        parts.AppOpenService = appOpenService;
        loader.entersGameItself = appOpen == null;
        loader.deadlineSeconds = appOpenConfig?.LaunchDeadlineSeconds ?? AppOpenAdController.DefaultLaunchDeadlineSeconds;
        var adsConfigPath = options.AdsConfigPath;
        var noAds = options.NoAds;
        loader.CatalogueReady = bundles =>
        {
            var creatives = AdServices.Creatives(bundles);
            if (appOpenService != null && Component.IsLive(appOpenService))
            {
                appOpenService.Creatives = creatives;
            }

            if (AdControllerMax.Instance == null && adsConfigPath != null)
            {
                AdServices.Create(AdsConfig.Load(adsConfigPath), noAds, bundles);
            }
        };
    }
}

/// <summary>
/// The catalogue read on a worker while the splash shows; "Main" takes it (once) instead of reading the file
/// again. One per run.
/// </summary>
public static class CataloguePreload
{
    private static readonly ConditionalWeakTable<Runtime, Entry> Loads = new();

    private sealed record Entry(string Path, Task<List<BundleInfo>?> Task);

    /// <summary>Starts reading <paramref name="path"/>, or hands over a read already made (<paramref name="read"/>).</summary>
    public static void Start(string path, List<BundleInfo>? read = null)
    {
        var full = System.IO.Path.GetFullPath(path);
        Loads.AddOrUpdate(Runtime.Current, new Entry(full, read != null ? Task.FromResult<List<BundleInfo>?>(read) : Task.Run(() =>
            LevelCatalogue.TryLoad(full, out var bundles, out _) ? bundles : null)));
    }

    /// <summary>Whether the read of <paramref name="path"/> has finished (or none was started).</summary>
    public static bool IsDone(string path) => Find(path) is not { } entry || entry.Task.IsCompleted;

    /// <summary>The bundles read, once they are; null while reading, when it failed or when no read was started.</summary>
    public static List<BundleInfo>? Peek(string path) => Find(path) is { Task.IsCompletedSuccessfully: true } entry ? entry.Task.Result : null;

    /// <summary>The read of <paramref name="path"/>, waited for, and forgotten; null when none was started or it failed.</summary>
    public static List<BundleInfo>? Take(string path)
    {
        if (Find(path) is not { } entry)
        {
            return null;
        }

        Loads.Remove(Runtime.Current);
        try
        {
            return entry.Task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Logger.LogError("CataloguePreload", "Reading the catalogue failed: " + e.Message);
            return null;
        }
    }

    private static Entry? Find(string path) =>
        Runtime.HasCurrent && Loads.TryGetValue(Runtime.Current, out var entry)
            && string.Equals(entry.Path, System.IO.Path.GetFullPath(path), StringComparison.Ordinal) ? entry : null;
}

/// <summary>
/// Follows the start-up work on the splash's bar: the catalogue read on a worker, the glyphs of the game's text
/// sizes rasterised a few a frame, and the first music track made (read from the cache or rendered). Without an
/// app-open controller it enters the game itself when the work is done, or at the launch deadline.
/// </summary>
public sealed class StartupLoader : Component
{
    /// <summary>Text sizes of the game's screens (reference units); their glyphs are made before the first screen needs them.</summary>
    public static readonly (float Size, bool Bold)[] TextSizes =
    [
        (168, true), (88, true), (84, true), (76, true), (70, true), (64, true), (64, false), (56, true), (52, true), (50, true),
        (46, false), (44, true), (44, false), (42, true), (40, true), (40, false), (38, false), (34, true), (32, false),
    ];

    public const string Glyphs = " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~·✓✕…";
    private const int SizesPerFrame = 3;

    [Setting] public SplashView.View? splash;
    [Setting] public string cataloguePath = LevelCatalogue.DefaultPath;
    [Setting] public string gameScene = MainScene.Name;
    [Setting] public bool entersGameItself;
    [Setting] public float deadlineSeconds = 8f;

    private int sizesDone;
    private bool catalogueHandled;
    private bool entering;
    private float shown;
    private float elapsed;
    private int tracksAtStart = -1;
    private int glyphsMade;
    private int updates;
    private bool musicDone;
    private int musicCheckedFrame = -1;

    /// <summary>Called once with the catalogue's bundles when the read has finished well.</summary>
    public Action<List<BundleInfo>>? CatalogueReady { get; set; }

    /// <summary>Run once at the start of the second frame: what the splash's first frame does not wait for.</summary>
    public Action? AfterFirstFrame { get; set; }

    public bool CatalogueDone => CataloguePreload.IsDone(cataloguePath);

    public float FontsDone => Runtime.Current.Services.Glyphs == null ? 1f : sizesDone / (float)TextSizes.Length;

    // Asked several times a frame (bar, caption, hand-over) and it lists the music folder: once a frame, and once
    // true it stays true.
    public bool MusicDone
    {
        get
        {
            if (!musicDone && musicCheckedFrame != Time.FrameCount)
            {
                musicCheckedFrame = Time.FrameCount;
                musicDone = IsMusicReady();
            }

            return musicDone;
        }
    }

    private bool IsMusicReady()
    {
        if (AfterFirstFrame != null)
        {
            return false; // the music player is not made yet
        }

        var tracks = MusicPlayer.Instance?.GetComponent<MusicTracks>();
        if (tracks == null || tracks.tracks.Count == 0)
        {
            return true;
        }

        if (tracksAtStart < 0)
        {
            return false;
        }

        return tracks.Pending < tracksAtStart || AudioLibrary.LoadFolder(MusicPlayer.MusicFolder).Length > 0;
    }

    /// <summary>The share of the start-up work done, 0 to 1.</summary>
    public float Progress => ((CatalogueDone ? 1f : 0f) + FontsDone + (MusicDone ? 1f : 0f)) / 3f;

    public bool WorkDone => CatalogueDone && FontsDone >= 1f && MusicDone;

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (++updates == 1)
        {
            UpdateBar(); // the first frame is the splash alone: that frame is what the player waits for
            return;
        }

        if (AfterFirstFrame is { } after)
        {
            AfterFirstFrame = null;
            after();
        }

        if (tracksAtStart < 0 && MusicPlayer.Instance?.GetComponent<MusicTracks>() is { } tracks)
        {
            // The tracks start their work when first active, in the first frame.
            tracksAtStart = tracks.Pending > 0 ? tracks.Pending : tracks.tracks.Count;
        }

        if (!catalogueHandled && CatalogueDone)
        {
            catalogueHandled = true;
            if (CataloguePreload.Peek(cataloguePath) is { } bundles)
            {
                CatalogueReady?.Invoke(bundles);
            }
        }

        PrepareSomeGlyphs();
        UpdateBar();

        if (entersGameItself && !entering && (WorkDone || (deadlineSeconds > 0f && elapsed >= deadlineSeconds)))
        {
            entering = true;
            Logger.Log("StartupLoader", "Start-up work " + (WorkDone ? "done" : "still running at the deadline") + " after "
                + elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " s; entering the game");
            SceneManager.Load(gameScene);
        }
    }

    private void PrepareSomeGlyphs()
    {
        var glyphs = Runtime.Current.Services.Glyphs;
        if (glyphs == null || sizesDone >= TextSizes.Length || splash == null)
        {
            return;
        }

        // The sizes the screens will draw at: reference units times the canvas's scale for this window.
        var scale = splash.Canvas.ScaleFactor;
        for (var i = 0; i < SizesPerFrame && sizesDone < TextSizes.Length; i++, sizesDone++)
        {
            (var size, var bold) = TextSizes[sizesDone];
            glyphsMade += glyphs.Prepare(Glyphs, size * scale, bold);
        }

        if (sizesDone == TextSizes.Length)
        {
            Logger.Log("StartupLoader", glyphsMade + " glyphs made for " + TextSizes.Length + " text sizes in "
                + elapsed.ToString("0.00", CultureInfo.InvariantCulture) + " s");
        }
    }

    private void UpdateBar()
    {
        if (splash == null)
        {
            return;
        }

        // The bar runs after the work smoothly, never backwards.
        var target = Progress;
        shown = Math.Min(target, shown + Math.Max(0.02f, (target - shown) * 0.25f));
        splash.Progress.SetProgress(shown);
        splash.Percent.Text = ((int)MathF.Round(shown * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // "Ready" waits for the bar to reach 100 %: the last step's words stay while it catches up.
        splash.Caption.Text = Texts.Get(!CatalogueDone ? "splash.reading_levels"
            : FontsDone < 1f ? "splash.preparing_text"
            : !MusicDone || shown < 1f ? "splash.tuning_music"
            : "splash.ready");
    }
}
