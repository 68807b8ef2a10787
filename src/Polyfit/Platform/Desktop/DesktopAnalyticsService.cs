using Polyfit.Engine;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// The analytics service on the desktop: the dependency check ends on a worker thread after a configured
/// delay with a configured status, and every event goes to "services/analytics.jsonl" in the data folder.
/// </summary>
public sealed class DesktopAnalyticsService(string dataPath, TimeSpan checkDelay, DependencyStatus status) : IAnalyticsService
{
    public const string FileName = FileNames.AnalyticsRecords;

    private readonly ServiceRecordFile file = new(dataPath, FileName);

    public string RecordPath => file.Path;

    public IAnalyticsApp DefaultApp { get; } = new DesktopApp();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        await Task.Delay(checkDelay).ConfigureAwait(false);
        return status;
    });

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        file.Append(Clock.UtcNow, "event", name, [new(parameterName, parameterValue)]);

    private sealed class DesktopApp : IAnalyticsApp
    {
        public string Name => "[DEFAULT]";
    }
}
