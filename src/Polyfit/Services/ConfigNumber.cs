using System.Globalization;
using Polyfit.Engine;

namespace Polyfit.Services;

/// <summary>A number of a configuration file held to its range: a missing one gives the fallback silently, a wrong one with a log line.</summary>
internal static class ConfigNumber
{
    /// <summary>The number at <paramref name="key"/> of <paramref name="node"/>, from <paramref name="min"/> to <paramref name="max"/>
    /// (and whole when <paramref name="whole"/>); otherwise <paramref name="fallback"/>, the log line tagged <paramref name="tag"/>.</summary>
    public static double Read(string tag, JsonValue node, string key, double fallback, double min, double max, bool whole = false)
    {
        var v = node[key];
        if (v.IsMissing)
        {
            return fallback;
        }

        if (v.Kind != JsonKind.Number || (whole && !v.IsInteger) || v.AsDouble < min || v.AsDouble > max)
        {
            Log.Error("[" + tag + "] \"" + key + "\" must be a " + (whole ? "whole " : string.Empty) + "number from "
                + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not " + v + "; "
                + fallback.ToString(CultureInfo.InvariantCulture) + " is used");
            return fallback;
        }

        return v.AsDouble;
    }
}
