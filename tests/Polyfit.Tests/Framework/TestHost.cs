using Polyfit.Engine;

namespace Polyfit.Tests.Framework;

/// <summary>A headless engine over a fresh temporary data folder, removed again on dispose.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string? dataPath = null)
    {
        DataPath = dataPath ?? NewDataPath();
        Host = new HeadlessHost(new HeadlessOptions { DataPath = DataPath });
    }

    public HeadlessHost Host { get; }

    public string DataPath { get; }

    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "polyfit-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Ends the run (quit hooks, every object destroyed) but keeps the data folder.</summary>
    public void Close() => Host.Dispose();

    public void Dispose()
    {
        Host.Dispose();
        DeleteData(DataPath);
    }

    public static void DeleteData(string path)
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
    }
}

/// <summary>Base of tests that run on a headless engine and read its log.</summary>
public abstract class HostedTest : IDisposable
{
#pragma warning disable CA1051 // shared fixture fields of the test classes
    protected readonly TestHost host = new();
    protected readonly LogCapture log = new();
#pragma warning restore CA1051

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
