using Polyfit.Engine;

namespace Polyfit.Engine.Tests.Core;

/// <summary>A headless host on a fresh temporary data folder, removed afterwards.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(string? dataPath = null)
    {
        Log.WriteToConsole = false;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "polyfit-tests", Guid.NewGuid().ToString("N"));
        OwnsData = dataPath == null;
        Host = new HeadlessHost(new HeadlessOptions { DataPath = DataPath });
    }

    public HeadlessHost Host { get; }
    public string DataPath { get; }
    private bool OwnsData { get; }

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsData && Directory.Exists(DataPath)) Directory.Delete(DataPath, recursive: true);
    }
}

/// <summary>Records its hooks into a shared journal as "name:Hook".</summary>
public sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "r";

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
