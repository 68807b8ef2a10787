/*
 * Keeps preferences as strings in memory and in one JSON file. The first access loads the file
 * once; getters then parse the strings, while setters change the map and mark it dirty. Nothing
 * reaches the disk until Save, which rewrites the whole file. The static class forwards each call
 * to the store of the current runtime.
 */
using System.Globalization;
using System.Text.Json;

namespace Polyfit.Engine;

/// <summary>A key-value preference store kept as "prefs.json" in the data folder; saved on Save, pause and quit.</summary>
public sealed class PreferenceStore
{
    private readonly string path;
    private Dictionary<string, string>? values;
    private bool dirty;

    public PreferenceStore(string dataPath) => path = Path.Combine(dataPath, "prefs.json");

    /// <summary>
    /// Loaded once and kept, so later edits to the file by others go unseen and the next changed
    /// Save overwrites them.
    /// </summary>
    private Dictionary<string, string> Values => values ??= Load();

    private Dictionary<string, string> Load()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Storage.ReadAllText(path);
        if (text == null)
        {
            return map;
        }

        var doc = Json.Parse(text);
        // Also catches a null result. The rejected file stays on disk until a changed Save
        // replaces it.
        if (doc is not { IsObject: true })
        {
            Log.Error($"[Prefs] {path} is not a preference file; starting empty");
            return map;
        }
        foreach (var key in doc.Keys)
        {
            map[key] = doc[key].AsString;
        }

        return map;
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

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            dirty = true;
        }
    }

    public void Save()
    {
        if (!dirty)
        {
            return;
        }

        var json = JsonSerializer.Serialize(Values, PrefsJson.Options);
        // The flag clears only after a successful write, so a failed Save is tried again by the
        // next call.
        if (Storage.WriteAllText(path, json))
        {
            dirty = false;
        }
    }
}

internal static class PrefsJson
{
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
}

/// <summary>Static access to the current runtime's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => Runtime.Current.Services.Prefs;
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
