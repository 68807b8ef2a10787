/*
 * Takes the game from its command line to an exit code. Main parses the options and answers help
 * and the pack list without opening a window; otherwise Run locks the data folder, opens the
 * window while LaunchChecks works on another thread, registers the scenes, loads one and stays in
 * host.Run until the window closes. The exit code then comes from the launcher, the scripted play
 * and the smoke run, in that order. RaylibHost.Prepare is called early, so a path that ends before
 * TryOpen must call Unprepare.
 */
using Polyfit.App.Scenes;
using Polyfit.App.Scripting;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Raylib;
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App;

internal static class Program
{
    /// <summary>
    /// Run passes on codes from LaunchChecks unchanged, so these values must stay equal to the
    /// constants there.
    /// </summary>
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;

    private static long mainEntered;

    internal static int Main(string[] args)
    {
        // Taken before any other work, so that the start-up time logged in Run does not count
        // option parsing as time before Main.
        mainEntered = System.Diagnostics.Stopwatch.GetTimestamp();
        Polyfit.Framework.Localisation.Texts.MakeFormattingInvariant();
        RaylibHost.Prepare(); // the display is probed while the command line is read
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            RaylibHost.Unprepare();
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.HelpText());
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            RaylibHost.Unprepare();
            Console.WriteLine(AppOptions.HelpText());
            return ExitOk;
        }
        // The console shows what needs attention; every line still goes to subscribers and to polyfit.log.
        Log.ConsoleLevel = options.Verbose || Environment.GetEnvironmentVariable("POLYFIT_VERBOSE") == "1" ? LogLevel.Info : LogLevel.Warning;
        if (options.ListPacks)
        {
            RaylibHost.Unprepare();
            return ListPacks(options);
        }

        return Run(options);
    }

    // One line per pack, "pack ID LEVELS KIND" (KIND of its first level), for scripts that pick levels to play.
    private static int ListPacks(AppOptions options)
    {
        // A fresh folder under the temp path keeps the listing away from the player's data folder,
        // so it needs no lock and works while a game is running.
        var scratch = Path.Combine(Path.GetTempPath(), "polyfit-list-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder it was using.
            using var engine = new HeadlessHost(new HeadlessOptions { DataPath = scratch });
            return PrintPacks(options.CataloguePath ?? LevelCatalogue.DefaultPath);
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, true);
            }
        }
    }

    /// <summary>
    /// Returns a usage error only for an invalid catalogue. A pack without levels prints "none" and
    /// one whose first level cannot be parsed prints "unreadable"; neither stops the listing or
    /// changes the exit code.
    /// </summary>
    private static int PrintPacks(string path)
    {
        if (!LevelCatalogue.TryLoad(path, out var bundles, out var errors))
        {
            Console.Error.WriteLine($"polyfit: the catalogue {path} is not valid ({errors.Count} faults, listed above)");
            return ExitUsage;
        }
        foreach (var pack in bundles.SelectMany(b => b.packInfos))
        {
            var kind = "none";
            if (pack.LevelDatas.Count > 0)
            {
                try
                {
                    var level = pack.LevelDatas[0];
                    // Must come before Type and IsVertHexagons are read; a malformed level throws
                    // here and is caught below.
                    level.EnsureParsed();
                    kind = level.Type switch
                    {
                        LevelData.LevelType.Square => "square",
                        LevelData.LevelType.Triangle => "triangle",
                        _ => level.IsVertHexagons ? "hexagon-pointy" : "hexagon-flat",
                    };
                }
                catch (LevelParseException e)
                {
                    Logger.LogError("Program", e.Message);
                    kind = "unreadable";
                }
            }
            Console.WriteLine($"pack {pack.packId} {pack.LevelDatas.Count} {kind}");
        }
        return ExitOk;
    }

    private static int Run(AppOptions options)
    {
        // Declared before the host, so it is released after the host is disposed and the folder
        // stays locked during shutdown.
        using var folderLock = LaunchChecks.LockDataFolder(options, out var notAlone);
        if (folderLock == null)
        {
            RaylibHost.Unprepare();
            return notAlone;
        }

        var scene = options.Scene ?? AppScenes.Default;
        // The checks (the data folder, the catalogue, the output folders) run while the window opens; it is
        // shown only once they pass, and a refused start closes it unseen.
        List<BundleInfo>? checkedCatalogue = null;
        // The task fills checkedCatalogue from another thread, so nothing may read it until the
        // wait on checks below has returned.
        var checks = Task.Run(() => LaunchChecks.Check(options, scene, out checkedCatalogue));
        // --size wins; else the size the window had when the game last ran; else a portrait phone's.
        var size = options.WindowSize ?? WindowSizeMemory.Read(PreferenceStore.Peek(Storage.ResolveDataPath(options.DataDir))) ?? (540, 960);
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = size.Width,
            Height = size.Height,
            DataPath = options.DataDir,
            FontPath = options.FontPath,
            MakeIcon = () => Polyfit.App.Views.AppIcon.Create(),
            Proceed = () => checks.GetAwaiter().GetResult() == ExitOk,
        });
        // Waits again because TryOpen may return without having called Proceed. A refusal is
        // tested before the null host, so its specific code wins over the general failure.
        var refused = checks.GetAwaiter().GetResult();
        if (refused != ExitOk)
        {
            return refused;
        }

        if (host == null)
        {
            return ExitFailed;
        }

        Polyfit.Framework.Localisation.Texts.Start(options.Language);
        // Subtracting the time since Main began leaves the moment Main was entered: 400 ms since
        // the process started less 350 ms since Main gives 50.
        var sinceStart = RaylibHost.SinceProcessStart();
        Logger.Log("Program", $"Main entered {sinceStart - System.Diagnostics.Stopwatch.GetElapsedTime(mainEntered).TotalMilliseconds:0} ms after the process started");

        var sizeKeeper = new SceneObject("window_size_memory");
        sizeKeeper.KeepAcrossLoads();
        sizeKeeper.AddComponent<WindowSizeMemory>();

        var scenes = host.Runtime.Scenes;
        // Both are captured by the callback below. The printer is created before scenes.Load, so
        // it is there when the main scene hands over its parts; main stays null if that scene is
        // not built.
        MainSceneParts? main = null;
        LayoutPrinter? printer = null;
        var configDir = options.ConfigDir ?? Path.GetDirectoryName(GameConfig.DefaultPath)!;
        var catalogue = options.CataloguePath ?? LevelCatalogue.DefaultPath;
        var adsConfig = Path.Combine(configDir, Polyfit.Services.AdsConfig.DefaultFileName);
        var noAds = options.NoAds || string.Equals(Environment.GetEnvironmentVariable(AdServices.AdsVariable), "off", StringComparison.OrdinalIgnoreCase);
        // A services configuration of the config folder replaces the shipped one; without one there, the shipped one is read.
        var servicesConfig = Path.Combine(configDir, FileNames.ServicesConfig);
        var services = new AppServicesOptions
        {
            ShowPrompts = AppServices.PromptsFromEnvironment(),
            ConfigPath = File.Exists(servicesConfig) ? servicesConfig : Polyfit.Services.ServicesConfig.DefaultPath,
        };
        AppScenes.Register(scenes, new MainSceneOptions
        {
            StartLevel = options.Level,
            CataloguePath = catalogue,
            ConfigPath = Path.Combine(configDir, FileNames.GameConfig),
            AdsConfigPath = adsConfig,
            NoAds = noAds,
            ShowTutorial = AppServices.TutorialFromEnvironment(),
        }, parts =>
        {
            main = parts;
            // A solution file alone is enough for scripted play, but shots need a chosen level as
            // well. FeelShots below needs only the shots folder.
            if (options.SolutionPath != null || (options.ShotsDir != null && options.Level != null))
            {
                new SceneObject("scripted_play").AddComponent<ScriptedPlay>().Init(parts, options.SolutionPath, options.ShotsDir);
            }

            if (options.ShotsDir != null)
            {
                new SceneObject("feel_shots").AddComponent<FeelShots>().Init(parts, options.ShotsDir);
            }

            printer?.Attach(parts);
        }, new StartupSceneOptions
        {
            CataloguePath = catalogue,
            AdsConfigPath = adsConfig,
            AppOpenConfigPath = Path.Combine(configDir, Polyfit.Services.AppOpenConfig.DefaultFileName),
            NoAds = noAds,
            Services = services,
            Catalogue = checkedCatalogue,
        });
        // Can only be tested after Register has added the scenes.
        if (!scenes.IsRegistered(scene))
        {
            Logger.LogError("Program", $"There is no scene '{scene}' (scenes: {string.Join(", ", AppScenes.Names)})");
            return ExitUsage;
        }
        // Starting directly in the main scene bypasses the startup scene, which otherwise receives
        // the services and the checked catalogue through its options, so both are set going here.
        if (scene == AppScenes.Main)
        {
            AppServices.Create(services);
            if (checkedCatalogue != null)
            {
                CataloguePreload.Start(catalogue, checkedCatalogue);
            }
        }

        if (options.LayoutPath != null)
        {
            printer = new SceneObject("layout_printer").AddComponent<LayoutPrinter>();
            printer.Init(null, options.LayoutPath, options.ShotsDir);
        }
        scenes.Load(scene);
        Logger.Log("Program", $"Scene {scene} built {RaylibHost.SinceProcessStart():0} ms after the process started");

        var smoke = options.SmokeSeconds is { } seconds ? new SmokeRun(host, seconds, options.ScreenshotPath) : null;
        host.Run();
        // A level that failed to launch is reported first, then failed writes, and only then the
        // smoke result, so a passing smoke run cannot hide either.
        if (main?.Launcher is { Failed: true })
        {
            return ExitUsage;
        }

        if (ScriptedPlay.WriteFailed)
        {
            return ExitFailed;
        }

        if (smoke == null)
        {
            return ExitOk;
        }

        if (!smoke.Finished)
        {
            Logger.LogError("Program", "The window closed before the smoke run finished");
        }

        return smoke.Succeeded ? ExitOk : ExitFailed;
    }
}
