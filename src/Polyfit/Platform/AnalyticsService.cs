namespace Polyfit.Platform;

/// <summary>The outcome of the analytics service's dependency check; only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdateRequired = 6,
    UnavailableOther = 7,
}

/// <summary>The analytics service's handle of the app, usable once the dependencies are available.</summary>
public interface IAnalyticsApp
{
    string Name { get; }
}

/// <summary>
/// The analytics service. The dependency check is a real asynchronous task whose continuation may run on a
/// worker thread; the other calls are made on the main thread.
/// </summary>
public interface IAnalyticsService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    IAnalyticsApp DefaultApp { get; }

    /// <summary>Fire and forget.</summary>
    void LogEvent(string name, string parameterName, long parameterValue);
}
