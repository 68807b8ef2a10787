using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>
/// Starts the analytics service and reports a first install once per installation and an app open at every
/// start. The service's dependency check may end on a worker thread; its result is taken up on the main
/// thread, in the first frame after it ended, since it writes the preference store and the ready flag.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string FirstInstallKey = "First_Install";
    public const string InstallEvent = "InstallCount";
    public const string InstallParameter = "install_count";
    public const string AppOpenEvent = "AppOpen";
    public const string AppOpenParameter = "app_open";

    private static AnalyticsManager? instance;

    /// <summary>False until the analytics service is ready; never goes back.</summary>
    public bool m_initilized_analytics;

    /// <summary>How often <see cref="_TestEvent"/> was called.</summary>
    public int m_click_times;

    private IAnalyticsService? service;
    private Task<DependencyStatus>? check;

    /// <summary>The single analytics manager, or null when there is none.</summary>
    public static AnalyticsManager? Instance => IsLive(instance) ? instance : null;

    /// <summary>The service's app handle, once it is ready.</summary>
    public IAnalyticsApp? App { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads();
        service = PlatformServices.Current?.Analytics;
        if (service == null)
        {
            Logger.LogError("AnalyticsManager", "There is no analytics service on this platform");
            return;
        }

        check = service.CheckAndFixDependenciesAsync();
    }

    protected override void Update()
    {
        if (check is not { IsCompleted: true })
        {
            return;
        }

        var ended = check;
        check = null;
        OnDependenciesChecked(ended);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> ended)
    {
        if (!ended.IsCompletedSuccessfully)
        {
            Logger.LogError("AnalyticsManager", "The dependency check did not finish: "
                + (ended.IsCanceled ? "canceled" : ended.Exception?.GetBaseException().Message));
            return;
        }

        var status = ended.Result;
        if (status != DependencyStatus.Available)
        {
            Logger.LogError("AnalyticsManager", "Could not resolve all analytics dependencies: " + status);
            return;
        }

        App = service!.DefaultApp;
        Logger.Log("AnalyticsManager", "Analytics initialised");
        if (!Prefs.HasKey(FirstInstallKey))
        {
            Prefs.SetInt(FirstInstallKey, 1);
            Log.Info("Install Event added");
            service.LogEvent(InstallEvent, InstallParameter, 1);
        }

        SendAppOpen();
        m_initilized_analytics = true;
    }

    /// <summary>For a test button: counts the call and sends the app-open event again.</summary>
    public void _TestEvent()
    {
        Log.Info("Event added");
        m_click_times++;
        SendAppOpen();
    }

    private void SendAppOpen()
    {
        if (service == null)
        {
            return;
        }

        Log.Info("AppOpen Event added");
        service.LogEvent(AppOpenEvent, AppOpenParameter, 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
