using Polyfit.App.Demo;
using Polyfit.App.Gallery;
using Polyfit.Engine;

namespace Polyfit.App;

/// <summary>The scenes the app can start in, by name.</summary>
internal static class AppScenes
{
    /// <summary>The engine's UI layer: shapes, text, a button, a scrolling list, animation and particles.</summary>
    public const string Gallery = "gallery";

    /// <summary>The UI framework: screens, a popup, widgets and a recyclable list.</summary>
    public const string Framework = "framework";

    /// <summary>A playable board with levels of every grid kind.</summary>
    public const string Board = BoardGallery.SceneName;

    /// <summary>Each primitive of the draw list drawn directly (a check of the window backend).</summary>
    public const string Demo = "demo";

    /// <summary>The scene opened when none is named.</summary>
    public const string Default = Gallery;

    public static IReadOnlyList<string> Names { get; } = [Gallery, Framework, Board, Demo];

    public static void Register(SceneState scenes)
    {
        scenes.Register(Gallery, EngineGallery.Build);
        scenes.Register(Framework, FrameworkGallery.Build);
        scenes.Register(Board, BoardGallery.Build);
        scenes.Register(Demo, DemoScene.Build);
    }
}
