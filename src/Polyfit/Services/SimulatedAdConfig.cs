using Polyfit.Framework.Core;
using Polyfit.Platform;

namespace Polyfit.Services;

/// <summary>
/// Reads what both ad configurations say alike about a simulated service ("network" in "ads.json", "service" in
/// "app-open.json"): seed, delays, rates and expiry, each bounded; a bad value is reported and keeps the default.
/// </summary>
internal static class SimulatedAdConfig
{
    public static T Read<T>(string tag, JsonValue n, T defaults)
        where T : SimulatedAdSettings
    {
        var delay = n["loadDelaySeconds"];
        var minDelay = ConfigFile.Number(tag, delay, "min", defaults.LoadDelayMinSeconds, 0, 600);
        SimulatedAdSettings read = defaults with
        {
            Seed = (int)ConfigFile.Number(tag, n, "seed", defaults.Seed, int.MinValue, int.MaxValue, whole: true),
            InitDelaySeconds = ConfigFile.Number(tag, n, "initDelaySeconds", defaults.InitDelaySeconds, 0, 600),
            LoadDelayMinSeconds = minDelay,
            LoadDelayMaxSeconds = Math.Max(minDelay, ConfigFile.Number(tag, delay, "max", defaults.LoadDelayMaxSeconds, 0, 600)),
            FillRate = ConfigFile.Number(tag, n, "fillRate", defaults.FillRate, 0, 1),
            DisplayFailRate = ConfigFile.Number(tag, n, "displayFailRate", defaults.DisplayFailRate, 0, 1),
            ExpirySeconds = ConfigFile.Number(tag, n, "expirySeconds", defaults.ExpirySeconds, 1, 1e7),
        };
        return (T)read;
    }
}
