using System.Runtime.CompilerServices;
using Polyfit.Engine;
using Polyfit.Engine.Services;

namespace Polyfit.Platform;

/// <summary>
/// The outside services of one run: the composition root installs them on the runtime, the service components
/// read them. A service that is absent is off; its component says so in the log and does nothing.
/// </summary>
public sealed class PlatformServices
{
    private static readonly ConditionalWeakTable<Runtime, PlatformServices> Installed = new();

    public IInstallTracker? Tracker { get; init; }

    public IAnalyticsService? Analytics { get; init; }

    public IMessagingService? Messaging { get; init; }

    public IStoreReviewService? Review { get; init; }

    /// <summary>The platform the services present themselves as (the desktop emulates a phone's).</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>The services of the current runtime, or null when none were installed.</summary>
    public static PlatformServices? Current =>
        Runtime.HasCurrent && Installed.TryGetValue(Runtime.Current, out var services) ? services : null;

    /// <summary>Makes <paramref name="services"/> the current runtime's services, replacing earlier ones.</summary>
    public static void Install(PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Installed.AddOrUpdate(Runtime.Current, services);
    }
}
