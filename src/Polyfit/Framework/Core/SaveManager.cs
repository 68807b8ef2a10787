using Polyfit.Engine;

namespace Polyfit.Framework.Core;

/// <summary>
/// Owns "save.txt": the scrambled JSON object of every registered manager's section. Read once, on the first
/// section request; written whole when the app is paused and when this manager is destroyed.
/// </summary>
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    /// <summary>
    /// The scrambling key. It is below 0x400, so the XOR never touches bits 10-15 of a UTF-16 unit: ordinary
    /// characters stay ordinary and high and low surrogates stay high and low. Valid text therefore scrambles
    /// to valid text and survives the UTF-8 file exactly, and the first unit is never a byte-order mark.
    /// </summary>
#pragma warning disable CA1707, IDE1006 // named as the save format names it
    public const int key = 0x0159;
#pragma warning restore CA1707, IDE1006

    private List<ISaveable>? saveables;
    private JsonValue? loadedSave;

    public string SaveFilePath => Storage.DataPath + "/save.txt";

    private List<ISaveable> Saveables => saveables ??= [];

    protected override void Start() => Log.Info("Save file path: " + SaveFilePath);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnDestroy() => Save();

    public void Register(ISaveable saveable) => Saveables.Add(saveable);

    public JsonValue? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>The section named <paramref name="saveId"/>, or null when there is no readable file or no such section.</summary>
    public JsonValue? LoadSave(string saveId)
    {
        if (!LoadSave() || !loadedSave!.Has(saveId))
        {
            return null;
        }

        return loadedSave[saveId];
    }

    private bool LoadSave()
    {
        if (loadedSave != null)
        {
            return true;
        }

        string path = SaveFilePath;
        if (!Storage.Exists(path))
        {
            return false;
        }

        string? text = Storage.ReadAllText(path);
        if (text == null)
        {
            return false;
        }

        JsonValue? document = Json.Parse(Utilities.EncryptDecrypt(text, key));
        if (document == null || !document.IsObject)
        {
            return false;
        }

        loadedSave = document;
        return true;
    }

    /// <summary>Writes the whole file now, from every saveable's current section (also done on pause and close).</summary>
    public void Save()
    {
        string text;
        try
        {
            text = Utilities.EncryptDecrypt(Utilities.ConvertToJsonString(CollectSections(), false), key);
        }
#pragma warning disable CA1031 // one failing manager must not cost the file everyone's progress
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("[SaveManager] Save | Could not collect the sections, the previous save file is kept: " + e);
            return;
        }

        // The engine writes a temporary file in the same folder and then replaces the save file in one step,
        // so a crash or failure mid-write leaves the previous file as it was.
        if (!Storage.WriteAllText(SaveFilePath, text))
        {
            Log.Error("[SaveManager] Save | Could not write " + SaveFilePath + "; the previous save file is kept");
        }
    }

    private Dictionary<string, object> CollectSections()
    {
        var sections = new Dictionary<string, object>();
        foreach (ISaveable saveable in Saveables)
        {
            Dictionary<string, object> section = saveable.Save();
            if (!sections.TryAdd(saveable.SaveId, section))
            {
                Log.Error("[SaveManager] Save | Save id " + saveable.SaveId + " is registered twice; the later section replaces the earlier");
                sections[saveable.SaveId] = section;
            }
        }

        return sections;
    }
}
