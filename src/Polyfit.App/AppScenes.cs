using Polyfit.App.Demo;
using Polyfit.App.Gallery;
using Polyfit.App.Scenes;
using Polyfit.Engine.Core;

namespace Polyfit.App;

/// <summary>The scenes the app can start in, by name.</summary>
internal static class AppScenes
{
    /// <summary>The splash that readies the run and shows the launch ad, then enters "Main".</summary>
    public const string Startup = StartupScene.Name;

    /// <summary>The game: its screens, the top bar and its popups.</summary>
    public const string Main = MainScene.Name;

    /// <summary>The engine's UI layer: shapes, text, a button, a scrolling list, animation and particles.</summary>
    public const string Gallery = "gallery";

    /// <summary>The UI framework: screens, a popup, widgets and a recyclable list.</summary>
    public const string Framework = "framework";

    /// <summary>A playable board with levels of every grid kind.</summary>
    public const string Board = BoardGallery.SceneName;

    /// <summary>Each primitive of the draw list drawn directly (a check of the window backend).</summary>
    public const string Demo = "demo";

    /// <summary>The scene opened when none is named.</summary>
    public const string Default = Startup;

    public static IReadOnlyList<string> Names { get; } = [Startup, Main, Gallery, Framework, Board, Demo];

    /// <summary>Registers every scene; <paramref name="onMainBuilt"/> gets the parts of each "Main" built.</summary>
    public static void Register(SceneState scenes, MainSceneOptions? main = null, Action<MainSceneParts>? onMainBuilt = null,
        StartupSceneOptions? startup = null)
    {
        scenes.Register(Startup, _ => StartupScene.Build(startup));
        scenes.Register(Main, _ =>
        {
            var parts = MainScene.Build(main);
            onMainBuilt?.Invoke(parts);
        });
        scenes.Register(Gallery, EngineGallery.Build);
        scenes.Register(Framework, FrameworkGallery.Build);
        scenes.Register(Board, BoardGallery.Build);
        scenes.Register(Demo, DemoScene.Build);
    }
}
