using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services;

/// <summary>
/// A headless run with the shipped services configuration and scripted services installed on it. A new run
/// on the same data folder is a later start of the app on the same device.
/// </summary>
internal sealed class ServiceFixture : IDisposable
{
    private readonly TestHost harness;

    public ServiceFixture(string? dataPath = null, RuntimePlatform platform = RuntimePlatform.Android)
    {
        harness = new TestHost(dataPath);
        Config = ServicesConfig.Load(RepoFiles.Require("assets/config/" + ServicesConfig.DefaultFileName));
        Config.Install();
        PlatformServices.Install(new PlatformServices
        {
            Tracker = Tracker,
            Analytics = Analytics,
            Messaging = Messaging,
            Review = Review,
            Platform = platform,
        });
    }

    public string DataPath => harness.DataPath;

    public HeadlessHost Host => harness.Host;

    public ServicesConfig Config { get; }

    public ScriptedTracker Tracker { get; } = new();

    public ScriptedAnalytics Analytics { get; } = new();

    public ScriptedMessaging Messaging { get; } = new();

    public ScriptedReview Review { get; } = new();

    public LogCapture Log => harness.Log;

    /// <summary>Every line logged, at any level.</summary>
    public List<string> Lines => [.. Log.At(LogLevel.Debug), .. Log.Infos, .. Log.Warnings, .. Log.Errors];

    /// <summary>A component on a new root object, created active.</summary>
    public static T Add<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Ends this run (quit hooks, preferences saved) and keeps the data folder.</summary>
    public void Close()
    {
        Log.Dispose();
        harness.Close();
    }

    public void Dispose() => harness.Dispose();
}
