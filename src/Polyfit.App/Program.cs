using Polyfit.App.Scenes;
using Polyfit.Engine;
using Polyfit.Game.Flow;
using Polyfit.Engine.Raylib;

namespace Polyfit.App;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;

    private static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        return Run(options);
    }

    private static int Run(AppOptions options)
    {
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = options.WindowSize?.Width ?? 540,
            Height = options.WindowSize?.Height ?? 960,
            DataPath = options.DataDir,
            FontPath = options.FontPath,
        });
        if (host == null) return ExitFailed;

        var scenes = host.Runtime.Scenes;
        MainSceneParts? main = null;
        AppScenes.Register(scenes, new MainSceneOptions
        {
            StartLevel = options.Level,
            CataloguePath = options.CataloguePath ?? LevelCatalogue.DefaultPath,
        }, parts =>
        {
            main = parts;
            if (options.SolutionPath != null || options.ShotsDir != null)
                new SceneObject("scripted_play").AddComponent<ScriptedPlay>().Init(parts, options.SolutionPath, options.ShotsDir);
        });
        var scene = options.Scene ?? AppScenes.Default;
        if (!scenes.IsRegistered(scene))
        {
            Log.Error($"[Program] There is no scene '{scene}' (scenes: {string.Join(", ", AppScenes.Names)})");
            return ExitUsage;
        }
        scenes.Load(scene);

        var smoke = options.SmokeSeconds is { } seconds ? new SmokeRun(host, seconds, options.ScreenshotPath) : null;
        host.Run();
        if (main?.Launcher is { Failed: true }) return ExitUsage;
        if (smoke == null) return ExitOk;
        if (!smoke.Finished) Log.Error("[Program] The window closed before the smoke run finished");
        return smoke.Succeeded ? ExitOk : ExitFailed;
    }
}
