using System.Globalization;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Services;

/// <summary>A key-value preference store kept as "prefs.json" in the data folder; saved on Save, pause and quit.</summary>
public sealed class PreferenceStore
{
    private readonly string path;
    private Dictionary<string, string>? values;
    private bool dirty;
    private bool unreadable;

    public PreferenceStore(string dataPath) => path = Path.Combine(dataPath, "prefs.json");

    /// <summary>
    /// A store that only looks (the host's peek at the window size before the engine runs): it reports nothing,
    /// keeps no copy, removes nothing and never writes, leaving all of that to the run's own store.
    /// </summary>
    public static PreferenceStore Peek(string dataPath) => new(dataPath) { peek = true };

    private bool peek;

    /// <summary>
    /// Loaded once and kept, so later edits to the file by others go unseen and the next changed
    /// Save overwrites them.
    /// </summary>
    private Dictionary<string, string> Values => values ??= Load();

    /// <summary>How many damaged copies of the file are kept, as for the save.</summary>
    public const int MaxDamagedCopies = 5;

    /// <summary>The file of the store.</summary>
    public string FilePath => path;

    // The save's treatment: a file that cannot be read is never written over; a damaged one is kept as a copy and
    // what can be read of it is used.
    private Dictionary<string, string> Load()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var read = Storage.Read(path);
        if (peek)
        {
            Fill(map, read.IsRead ? JsonValue.ParseLenient(read.Text, out _) : null);
            unreadable = true; // a peek never writes
            return map;
        }

        Storage.RemoveLeftoverTemporaryFiles(path);
        if (read.Status == Formats.ReadStatus.Missing)
        {
            return map;
        }

        if (read.Status == Formats.ReadStatus.Unreadable)
        {
            unreadable = true;
            Log.Error($"[Prefs] {path} exists but cannot be read ({read.Error}); the defaults are used and it is not written over");
            KeepCopy();
            return map;
        }

        var doc = JsonValue.ParseLenient(read.Text, out var fault);
        if (doc is not { IsObject: true })
        {
            fault ??= "it is not a JSON object";
            doc = null;
        }

        if (fault != null)
        {
            Log.Error($"[Prefs] {path} cannot be read whole ({fault}); " + (doc != null ? "the preferences read completely are kept" : "the defaults are used"));
            KeepCopy();
        }

        Fill(map, doc);
        return map;
    }

    private static void Fill(Dictionary<string, string> map, JsonValue? doc)
    {
        foreach (var key in doc is { IsObject: true } ? doc.Keys : [])
        {
            map[key] = doc![key].AsString;
        }
    }

    private void KeepCopy()
    {
        if (Storage.KeepDamagedCopy(path, MaxDamagedCopies, out var error) is { } copy)
        {
            Log.Error("[Prefs] The damaged preference file is kept as " + copy);
        }
        else if (error != null)
        {
            Log.Error("[Prefs] Could not keep a copy of the damaged preference file: " + error);
        }
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Text that is no whole number in range gives the default: a stored "2.5" reads as
    /// defaultValue here but as 2.5 through GetFloat.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    /// <summary>
    /// Marks the store dirty even when the value is unchanged; the number setters pass through here
    /// too.
    /// </summary>
    public void SetString(string key, string value) { Values[key] = value; dirty = true; }
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// "R" keeps enough digits to read back the same float, and the invariant culture always writes
    /// 0.5 with a point, as GetFloat expects.
    /// </summary>
    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    // One member per line, two spaces in, as the file has always been written.
    private static string ToJson(Dictionary<string, string> values)
    {
        if (values.Count == 0)
        {
            return "{}";
        }

        var sb = new System.Text.StringBuilder("{");
        var first = true;
        foreach ((var key, var value) in values)
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            JsonText.AppendString(sb, key);
            sb.Append(": ");
            JsonText.AppendString(sb, value);
        }

        return sb.Append("\n}").ToString();
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            dirty = true;
        }
    }

    public void Save()
    {
        if (!dirty || unreadable)
        {
            return;
        }

        if (Storage.WriteAllText(path, ToJson(Values)))
        {
            dirty = false;
        }
    }
}


/// <summary>Static access to the current runtime's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => EngineServices.Current.Prefs;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
