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
    public const int key = 0x0159;

    /// <summary>How many copies of damaged save files are kept; the oldest goes first.</summary>
    public const int MaxDamagedCopies = 5;

    private List<ISaveable>? saveables;
    private JsonValue? loadedSave;
    private bool damagedCopyKept;
    private bool saveRequested;

    public string SaveFilePath => Storage.DataPath + "/" + FileNames.Save;

    private List<ISaveable> Saveables => saveables ??= [];

    protected override void Awake()
    {
        base.Awake();
        RemoveLeftoverTemporaryFiles();
    }

    protected override void Start() => Log.Info("Save file path: " + SaveFilePath);

    // Progress the player would hate to lose (a completed level, a purchase, coins paid) is written at the end of
    // the frame it happened in; several requests in one frame write once.
    protected override void LateUpdate()
    {
        if (saveRequested)
        {
            saveRequested = false;
            Save();
        }
    }

    /// <summary>Asks for the whole file to be written at the end of this frame, besides the pause and close writes.</summary>
    public void RequestSave() => saveRequested = true;

    /// <summary>
    /// For a manager that found a value in its section it cannot take as it stands (it logs the fault itself): the
    /// file is kept as a copy before anything overwrites it, so the original value is never lost.
    /// </summary>
    public void KeepDamagedCopy()
    {
        if (damagedCopyKept)
        {
            return;
        }

        damagedCopyKept = true;
        CopyDamagedFile();
    }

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

        var path = SaveFilePath;
        if (!Storage.Exists(path))
        {
            return false;
        }

        var text = Storage.ReadAllText(path);
        if (text == null)
        {
            return false;
        }

        var document = JsonValue.ParseLenient(Utilities.EncryptDecrypt(text, key), out var fault);
        if (document != null && !document.IsObject)
        {
            fault = "the document is not an object";
            document = null;
        }

        if (fault != null && !damagedCopyKept)
        {
            Log.Error("[SaveManager] LoadSave | " + path + " cannot be read whole (" + fault + "); "
                + (document != null ? "the sections read completely are restored" : "nothing of it is restored"));
            damagedCopyKept = true;
            CopyDamagedFile();
        }

        if (document == null)
        {
            return false;
        }

        loadedSave = document;
        return true;
    }

    /// <summary>Copies the save file to "save.txt.bad-TIME", keeping the newest few copies.</summary>
    private void CopyDamagedFile()
    {
        var path = SaveFilePath;
        if (!Storage.Exists(path))
        {
            return;
        }

        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
            var copy = path + ".bad-" + stamp;
            for (var n = 2; File.Exists(copy); n++)
            {
                copy = path + ".bad-" + stamp + "-" + n;
            }

            File.Copy(path, copy);
            Log.Error("[SaveManager] LoadSave | The damaged save file is kept as " + copy);
            var copies = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".bad-*");
            Array.Sort(copies, StringComparer.Ordinal); // the stamp in the name orders them oldest first
            for (var i = 0; i < copies.Length - MaxDamagedCopies; i++)
            {
                File.Delete(copies[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[SaveManager] LoadSave | Could not keep a copy of the damaged save file: " + e.Message);
        }
    }

    // A write killed between the temporary file and the replace leaves ".save.txt.*.tmp" behind.
    private void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            var path = SaveFilePath;
            var folder = Path.GetDirectoryName(path);
            if (folder == null || !Directory.Exists(folder))
            {
                return;
            }

            foreach (var temp in Directory.GetFiles(folder, "." + Path.GetFileName(path) + ".*.tmp"))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[SaveManager] Could not remove a leftover temporary save file: " + e.Message);
        }
    }

    private void Save()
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
        foreach (var saveable in Saveables)
        {
            var section = saveable.Save();
            if (!sections.TryAdd(saveable.SaveId, section))
            {
                Log.Error("[SaveManager] Save | Save id " + saveable.SaveId + " is registered twice; the later section replaces the earlier");
                sections[saveable.SaveId] = section;
            }
        }

        return sections;
    }
}
