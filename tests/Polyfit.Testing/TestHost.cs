using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;

namespace Polyfit.Testing;

/// <summary>What a <see cref="TestHost"/> runs with; everything has the headless defaults.</summary>
public sealed record TestHostOptions
{
    /// <summary>The data folder; null for a fresh temporary one, removed on dispose.</summary>
    public string? DataPath { get; init; }

    /// <summary>Seconds of one frame.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    public Vector2 ScreenSize { get; init; } = new(1080, 1920);

    public CultureInfo? Culture { get; init; }

    public DateTime StartTime { get; init; } = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public ILinkOpener? LinkOpener { get; init; }

    public IAudioBackend? Audio { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Headless;
}

/// <summary>
/// The one test harness: a headless engine over a data folder (a fresh temporary one unless given), the log
/// captured and kept off the console, frames stepped at a fixed time step and a pointer driver. A new run on
/// the same folder (<see cref="Restart"/>) is a later start of the app on the same device.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TestHostOptions options;
    private readonly bool ownsData;
    private bool closed;

    public TestHost(TestHostOptions? options = null)
    {
        this.options = options ?? new TestHostOptions();
        ownsData = this.options.DataPath == null;
        DataPath = this.options.DataPath ?? NewDataPath();
        Polyfit.Engine.Basics.Log.WriteToConsole = false;
        Host = NewHost();
        Pointer = new PointerDriver(() => Host);
    }

    public TestHost(string? dataPath)
        : this(new TestHostOptions { DataPath = dataPath })
    {
    }

    public HeadlessHost Host { get; private set; }

    public string DataPath { get; }

    public LogCapture Log { get; } = new();

    public PointerDriver Pointer { get; }

    public float FixedDeltaTime => options.FixedDeltaTime;

    /// <summary>A path for a data folder that does not exist yet.</summary>
    public static string NewDataPath() => TempFolder.NewPath();

    public static void DeleteData(string path) => TempFolder.Delete(path);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds) => Host.Advance(seconds);

    /// <summary>Ends the run (quit hooks, every object destroyed) but keeps the data folder.</summary>
    public void Close()
    {
        if (!closed)
        {
            closed = true;
            Host.Dispose();
        }
    }

    /// <summary>Ends the run, if it has not ended, and starts a new one on the same data folder.</summary>
    public HeadlessHost Restart()
    {
        Close();
        Host = NewHost();
        closed = false;
        return Host;
    }

    private HeadlessHost NewHost() => new(new HeadlessOptions
    {
        DataPath = DataPath,
        FixedDeltaTime = options.FixedDeltaTime,
        ScreenSize = options.ScreenSize,
        Culture = options.Culture,
        StartTime = options.StartTime,
        LinkOpener = options.LinkOpener,
        Audio = options.Audio,
        Platform = options.Platform,
    });

    public void Dispose()
    {
        Log.Dispose();
        Close();
        if (ownsData)
        {
            DeleteData(DataPath);
        }
    }
}
