using Polyfit.Engine.Core;


namespace Polyfit.Platform.Desktop;

/// <summary>
/// The analytics service on the desktop: the dependency check ends on a worker thread after a configured
/// delay with a configured status (or faulted or canceled, as the failure script says), and every event goes to
/// "services/analytics.jsonl" in the data folder.
/// </summary>
public sealed class DesktopAnalyticsService(string dataPath, TimeSpan checkDelay, DependencyStatus status, ServiceFailures? failures = null)
    : IAnalyticsService
{
    public const string FileName = FileNames.AnalyticsRecords;

    private readonly ServiceRecordFile file = new(dataPath, FileName);

    public string RecordPath => file.Path;

    public IAnalyticsApp DefaultApp { get; } = new DesktopApp();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var scripted = failures?.Next(ServiceFailureStep.DependencyCheck);
        return Task.Run(async () =>
        {
            await Task.Delay(checkDelay).ConfigureAwait(false);
            return scripted switch
            {
                ServiceFailureStep.Faulted => throw new InvalidOperationException("the dependency check failed (scripted)"),
                ServiceFailureStep.Canceled => throw new OperationCanceledException("the dependency check was canceled (scripted)",
                    new CancellationToken(canceled: true)),
                _ => status,
            };
        });
    }

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        file.Append(Clock.UtcNow, "event", name, [new(parameterName, parameterValue)]);

    private sealed class DesktopApp : IAnalyticsApp
    {
        public string Name => "[DEFAULT]";
    }
}
