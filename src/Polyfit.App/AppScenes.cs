using Polyfit.App.Demo;
using Polyfit.App.Gallery;
using Polyfit.Engine;

namespace Polyfit.App;

/// <summary>The scenes the app can start in, by name.</summary>
internal static class AppScenes
{
    public const string Demo = "demo";

    /// <summary>The scene opened when none is named.</summary>
    public const string Default = Demo;

    public static void Register(SceneState scenes)
    {
        scenes.Register(Demo, DemoScene.Build);
        scenes.Register(BoardGallery.SceneName, BoardGallery.Build);
    }
}
