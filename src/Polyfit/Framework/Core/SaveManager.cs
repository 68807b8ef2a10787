using Polyfit.Engine.Basics;
using Polyfit.Engine.Services;
using Polyfit.Formats;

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
    private bool unreadable;
    private bool unreadableReported;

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

        if (unreadable)
        {
            return false;
        }

        var path = SaveFilePath;
        var read = Storage.Read(path);
        if (read.Status == ReadStatus.Missing)
        {
            return false;
        }

        if (read.Status == ReadStatus.Unreadable)
        {
            // Not "no file": the player's progress is in there. It is never written over in this run.
            unreadable = true;
            Logger.LogError("SaveManager", "LoadSave | " + path + " exists but cannot be read (" + read.Error
                + "); it is left as it is and this run does not write the save file");
            damagedCopyKept = true;
            CopyDamagedFile();
            return false;
        }

        var document = JsonValue.ParseLenient(Utilities.EncryptDecrypt(read.Text!, key), out var fault);
        if (document != null && !document.IsObject)
        {
            fault = "the document is not an object";
            document = null;
        }

        if (fault != null && !damagedCopyKept)
        {
            Logger.LogError("SaveManager", "LoadSave | " + path + " cannot be read whole (" + fault + "); "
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

    /// <summary>Copies the save file to "save.txt.bad-TIME", keeping the newest few copies and always the one just made.</summary>
    private void CopyDamagedFile()
    {
        var path = SaveFilePath;
        if (Storage.KeepDamagedCopy(path, MaxDamagedCopies, out var error) is { } copy)
        {
            Logger.LogError("SaveManager", "LoadSave | The damaged save file is kept as " + copy);
        }
        else if (error != null)
        {
            Logger.LogError("SaveManager", "LoadSave | Could not keep a copy of the damaged save file: " + error);
        }
    }

    // A write killed between the temporary file and the replace leaves ".save.txt.*.tmp" behind.
    private void RemoveLeftoverTemporaryFiles() => Storage.RemoveLeftoverTemporaryFiles(SaveFilePath);

    /// <summary>Raised once when a save cannot be written (the disk full, the folder gone), with a line for the player; again only after a write succeeded.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>What the player is told when a save fails (the console and the log have the path and the reason).</summary>
    public const string SaveFailedLine = "Progress could not be saved (is the disk full?). It is tried again at the next save.";

    /// <summary>True while the last write failed; the next save point tries again.</summary>
    public bool LastSaveFailed { get; private set; }

    private void Save()
    {
        // The file is read before it is replaced even when no manager asked for a section, so what it holds for
        // others is written back; one that cannot be read is left alone.
        LoadSave();
        if (unreadable)
        {
            if (!unreadableReported)
            {
                unreadableReported = true;
                Logger.LogError("SaveManager", "Save | " + SaveFilePath + " could not be read at start; it is not written over");
            }

            return;
        }

        string text;
        try
        {
            text = Utilities.EncryptDecrypt(Utilities.ConvertToJsonString(CollectSections(), false), key);
        }
#pragma warning disable CA1031 // one failing manager must not cost the file everyone's progress
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logger.LogError("SaveManager", "Save | Could not collect the sections, the previous save file is kept: " + e);
            return;
        }

        // The engine writes a temporary file in the same folder and then replaces the save file in one step,
        // so a crash or failure mid-write leaves the previous file as it was.
        if (Storage.TryReplace(SaveFilePath, new System.Text.UTF8Encoding(false).GetBytes(text), out var error))
        {
            LastSaveFailed = false;
            return;
        }

        if (LastSaveFailed)
        {
            Logger.LogWarning("SaveManager", "Save | Still cannot write " + SaveFilePath + ": " + error);
            return;
        }

        LastSaveFailed = true;
        Logger.LogError("SaveManager", "Save | Could not write " + SaveFilePath + " (" + error + "); the previous save file is kept and the next save tries again");
        SaveFailed?.Invoke(SaveFailedLine);
    }

    private Dictionary<string, object> CollectSections()
    {
        var sections = new Dictionary<string, object>();
        foreach (var saveable in Saveables)
        {
            var section = saveable.Save();
            if (!sections.TryAdd(saveable.SaveId, section))
            {
                Logger.LogError("SaveManager", "Save | Save id " + saveable.SaveId + " is registered twice; the later section replaces the earlier");
                sections[saveable.SaveId] = section;
            }
        }

        // A section no manager of this run owns (a later version's, or one whose manager is not in this scene) is
        // written back as it was read: dropping it would lose that data.
        if (loadedSave != null)
        {
            foreach (var id in loadedSave.Keys)
            {
                sections.TryAdd(id, loadedSave[id]);
            }
        }

        return sections;
    }
}
