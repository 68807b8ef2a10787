using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;

namespace Polyfit.Engine.Tests.Core;

/// <summary>The shared harness as the engine tests use it: a headless host on a data folder (a fresh temporary one unless given).</summary>
public sealed class EngineFixture : IDisposable
{
    private readonly TestHost harness;

    public EngineFixture(string? dataPath = null) => harness = new TestHost(dataPath);

    public HeadlessHost Host => harness.Host;
    public string DataPath => harness.DataPath;
    public LogCapture Log => harness.Log;
    public PointerDriver Pointer => harness.Pointer;

    public void Dispose() => harness.Dispose();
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
