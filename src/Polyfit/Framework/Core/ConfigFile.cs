using System.Globalization;
using Polyfit.Engine.Services;

namespace Polyfit.Framework.Core;

/// <summary>
/// The one way a configuration file is read: whole, under the engine's file rule, as a JSON object; every fault
/// is one error line tagged with the reader's name and saying what the game does instead. Every number has a
/// range: a value out of it, or of the wrong kind, is reported and the default is used, so no setting can push
/// a duration or a count past what the game can hold.
/// </summary>
public static class ConfigFile
{
    /// <summary>
    /// The document in <paramref name="path"/>, or null after "[<paramref name="tag"/>] ...; <paramref name="otherwise"/>"
    /// when the file is missing, cannot be read or is not a JSON object.
    /// </summary>
    public static JsonValue? Load(string tag, string path, string otherwise)
    {
        ArgumentNullException.ThrowIfNull(path);
        var read = Storage.Read(path);
        if (!read.IsRead)
        {
            Logger.LogError(tag, "Cannot read " + path + (read.Error != null ? " (" + read.Error + ")" : "") + "; " + otherwise);
            return null;
        }

        return Parse(tag, read.Text!, path, otherwise);
    }

    /// <summary>The document in <paramref name="json"/>, or null after "[<paramref name="tag"/>] <paramref name="source"/> is not a JSON object; ...".</summary>
    public static JsonValue? Parse(string tag, string json, string source, string otherwise)
    {
        var document = Json.Parse(json);
        if (document is not { IsObject: true })
        {
            Logger.LogError(tag, source + " is not a JSON object; " + otherwise);
            return null;
        }

        return document;
    }

    /// <summary>
    /// The number at <paramref name="key"/> of <paramref name="node"/>, from <paramref name="min"/> to <paramref name="max"/>
    /// (and whole when <paramref name="whole"/>); <paramref name="fallback"/> when absent, or after an error line when not such a number.
    /// </summary>
    public static double Number(string tag, JsonValue node, string key, double fallback, double min, double max, bool whole = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        var v = node[key];
        if (v.IsMissing)
        {
            return fallback;
        }

        if (v.Kind != JsonKind.Number || !double.IsFinite(v.AsDouble) || (whole && !v.IsInteger) || v.AsDouble < min || v.AsDouble > max)
        {
            Logger.LogError(tag, "\"" + key + "\" must be a " + (whole ? "whole " : string.Empty) + "number from "
                + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", not " + v + "; "
                + fallback.ToString(CultureInfo.InvariantCulture) + " is used");
            return fallback;
        }

        return v.AsDouble;
    }

    /// <summary>As <see cref="Number"/> for a whole number that fits a 32-bit integer.</summary>
    public static int Integer(string tag, JsonValue node, string key, int fallback, int min, int max) =>
        (int)Number(tag, node, key, fallback, min, max, whole: true);

    /// <summary>
    /// The steps of a failure script (a list of objects), each as <paramref name="read"/> makes it. None when the list is
    /// absent; an error line when it is not a list, and one for each item <paramref name="read"/> refuses (null), which is
    /// skipped. <paramref name="needs"/> says what a step needs.
    /// </summary>
    public static List<T> Steps<T>(string tag, JsonValue list, string needs, Func<JsonValue, T?> read) where T : class
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(read);
        var steps = new List<T>();
        if (list.IsMissing)
        {
            return steps;
        }

        if (!list.IsArray)
        {
            Logger.LogError(tag, "\"failureScript\" is not a list; nothing is scripted to fail");
            return steps;
        }

        foreach (var item in list.Items)
        {
            if (read(item) is { } step)
            {
                steps.Add(step);
            }
            else
            {
                Logger.LogError(tag, "A failure script step is skipped: " + item + " (it needs " + needs + ")");
            }
        }

        return steps;
    }
}
