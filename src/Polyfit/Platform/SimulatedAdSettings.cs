namespace Polyfit.Platform;

/// <summary>
/// How an ad service behaves where it is simulated (the desktop stand-ins): what the configuration gives and the
/// stand-ins run by. Every time is in seconds of the engine's unscaled clock. The two services share this shape
/// with their own defaults.
/// </summary>
public abstract record SimulatedAdSettings
{
    protected SimulatedAdSettings(double initDelaySeconds, double loadDelayMinSeconds, double loadDelayMaxSeconds, double expirySeconds)
    {
        InitDelaySeconds = initDelaySeconds;
        LoadDelayMinSeconds = loadDelayMinSeconds;
        LoadDelayMaxSeconds = loadDelayMaxSeconds;
        ExpirySeconds = expirySeconds;
    }

    public int Seed { get; init; } = 1;

    public double InitDelaySeconds { get; init; }

    public double LoadDelayMinSeconds { get; init; }

    public double LoadDelayMaxSeconds { get; init; }

    /// <summary>The share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>The share of shows of a loaded ad that fail to display, 0 to 1.</summary>
    public double DisplayFailRate { get; init; }

    /// <summary>A loaded ad not shown within this time can no longer be shown.</summary>
    public double ExpirySeconds { get; init; }

    /// <summary>No load ever fills (for runs that are about something else).</summary>
    public bool NoFill { get; init; }
}

/// <summary>A scripted run of failed loads: the first <see cref="Loads"/> loads of a format fail with <see cref="Code"/>.</summary>
public sealed record AdFailureScript(string Format, int Loads, AdErrorCode Code);

/// <summary>How the simulated ad mediation service behaves.</summary>
public sealed record SimulatedMediationSettings() : SimulatedAdSettings(1.0, 0.8, 2.5, 3600)
{
    public float InterstitialCloseAfterSeconds { get; init; } = 5f;

    public float RewardedSeconds { get; init; } = 15f;

    public IReadOnlyList<AdFailureScript> FailureScript { get; init; } = [];
}

/// <summary>A scripted run of failures: the first <see cref="Count"/> calls of an operation ("initialize", "load", "show") fail.</summary>
public sealed record AppOpenFailureStep(string Operation, int Count, int Code);

/// <summary>
/// How the simulated app-open ad service behaves. With <see cref="SimulatedAdSettings.NoFill"/> every answer also
/// comes on the next frame.
/// </summary>
public sealed record SimulatedAppOpenSettings() : SimulatedAdSettings(0.5, 0.6, 1.8, 4 * 3600)
{
    public const string Initialize = AppOpenOperations.Initialize;
    public const string Load = AppOpenOperations.Load;
    public const string Show = AppOpenOperations.Show;

    /// <summary>Seconds before the ad's close button appears.</summary>
    public float CloseAfterSeconds { get; init; } = 5f;

    /// <summary>What one shown ad is reported to have earned.</summary>
    public long ValueMicros { get; init; } = 1500;

    public string CurrencyCode { get; init; } = "USD";

    public IReadOnlyList<AppOpenFailureStep> FailureScript { get; init; } = [];

    /// <summary>
    /// A restored window counts as the app's return to the foreground only after it was minimised at least this long;
    /// a desktop player who looks away for a moment has not left the app.
    /// </summary>
    public double MinAwaySeconds { get; init; } = 60;
}
