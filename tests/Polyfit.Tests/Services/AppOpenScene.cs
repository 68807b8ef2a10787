using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Services;
using Polyfit.Testing;

namespace Polyfit.Tests.Services;

/// <summary>
/// A headless run in a first scene with an app-open controller over a <see cref="ScriptedAppOpenService"/>;
/// the scene "Main" holds the component that marks the game as started when it is shown.
/// </summary>
internal sealed class AppOpenScene : IDisposable
{
    public const string Unit = "pf-app-pub-1234567890123456/0987654321";
    public const string FirstScene = "Startup";

    public AppOpenScene(bool withAdController = true, float deadline = 8f, int maxRetries = 12)
    {
        Host.Host.Runtime.Scenes.Register(FirstScene, _ => { });
        Host.Host.Runtime.Scenes.Register("Main", _ =>
        {
            MainLoads++;
            new SceneObject("managers").AddComponent<LoadNewScene>().gameStartedWhenShown = true;
        });
        Host.Host.Runtime.Scenes.Load(FirstScene);
        if (withAdController)
        {
            AdController = AdScene.NewController(new ScriptedAdService());
        }

        Controller = NewController(Service, deadline, maxRetries);
    }

    public TestHost Host { get; } = new();

    public LogCapture Log => Host.Log;

    public ScriptedAppOpenService Service { get; } = new();

    public AppOpenAdController Controller { get; }

    public AdControllerMax? AdController { get; }

    public int MainLoads { get; private set; }

    public string SceneName => Host.Host.Runtime.Scenes.ActiveScene.Name;

    public static AppOpenAdController NewController(ScriptedAppOpenService service, float deadline = 8f, int maxRetries = 12)
    {
        var obj = new SceneObject("app_open");
        obj.SetActive(false);
        var controller = obj.AddComponent<AppOpenAdController>();
        controller.adUnitId = Unit;
        controller.launchDeadlineSeconds = deadline;
        controller.maxRetriesInARow = maxRetries;
        controller.Service = service;
        obj.SetActive(true);
        return controller;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Wait(float seconds) => Host.Advance(seconds);

    /// <summary>The first frame has run and the service has finished initialising.</summary>
    public void Initialized()
    {
        Step();
        Service.CompleteInitialization();
    }

    /// <summary>Launch given up after three failed loads; "Main" is shown.</summary>
    public void InTheGame()
    {
        Initialized();
        Service.LoadFails();
        Service.LoadFails();
        Service.LoadFails();
        Step(2);
    }

    public int Lines(string line) => Log.Infos.Count(l => l == line) + Log.Errors.Count(l => l == line);

    public bool GameStarted => AppOpenAdController.GameStarted;

    public void Dispose() => Host.Dispose();
}
