using System.Text;
using System.Text.RegularExpressions;
using Polyfit.Engine.Services;
using Polyfit.Formats;
using Polyfit.Framework.Core;

namespace Polyfit.Game.Flow;

/// <summary>One level of the player's own: its stable id (also its file's name), the name the player sees, and the level.</summary>
public sealed record OwnLevel(string Id, string Name, string Text, LevelData Level);

/// <summary>
/// The player's own levels, one level file each in the game's own format under <c>levels/</c> of the data folder,
/// named by the game from the level's id (never from the player's name for it). The names are data, in the
/// folder's <c>names.json</c>; a level file left out of it keeps a name made from its place. A file that does not
/// read as a level is reported and skipped; a damaged names file loses the names only.
/// </summary>
public sealed partial class OwnLevelsStore
{
    public const string FolderName = "levels";
    public const string NamesFile = "names.json";
    public const int MaxNameLength = 40;

    private readonly List<OwnLevel> levels = [];

    public OwnLevelsStore(string dataPath)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        Folder = Path.Combine(dataPath, FolderName);
        Load();
    }

    public string Folder { get; }

    /// <summary>The levels, oldest first.</summary>
    public IReadOnlyList<OwnLevel> Levels => levels;

    /// <summary>Files of the folder that did not read as levels (reported, left in place).</summary>
    public List<string> Skipped { get; } = [];

    /// <summary>Keeps <paramref name="levelText"/> as a new level named <paramref name="name"/>; null (logged) when it cannot be written or read.</summary>
    public OwnLevel? Add(string levelText, string name)
    {
        ArgumentNullException.ThrowIfNull(levelText);
        LevelData level;
        var id = NewId();
        try
        {
            level = LevelData.FromText(levelText, id, 0);
        }
        catch (LevelParseException e)
        {
            Logger.LogError(nameof(OwnLevelsStore), "Add | " + e.Message);
            return null;
        }

        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(nameof(OwnLevelsStore), "Add | Cannot make " + Folder + ": " + e.Message);
            return null;
        }

        if (!Storage.WriteAllText(PathOf(id), levelText))
        {
            return null;
        }

        var added = new OwnLevel(id, Clean(name), levelText, level);
        levels.Add(added);
        WriteNames();
        return added;
    }

    /// <summary>
    /// Gives level <paramref name="id"/> the name <paramref name="name"/> (trimmed, shortened); false, keeping the old
    /// name, for a name with nothing to show or a level that is not there.
    /// </summary>
    public bool Rename(string id, string name)
    {
        var at = levels.FindIndex(l => l.Id == id);
        if (at < 0 || string.IsNullOrWhiteSpace(Visible(name)))
        {
            return false;
        }

        levels[at] = levels[at] with { Name = Clean(name) };
        return WriteNames();
    }

    /// <summary>Deletes level <paramref name="id"/>'s file and name; the others keep their ids.</summary>
    public bool Delete(string id)
    {
        var at = levels.FindIndex(l => l.Id == id);
        if (at < 0)
        {
            return false;
        }

        try
        {
            File.Delete(PathOf(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError(nameof(OwnLevelsStore), "Delete | " + e.Message);
            return false;
        }

        levels.RemoveAt(at);
        WriteNames();
        return true;
    }

    private string PathOf(string id) => Path.Combine(Folder, id + ".txt");

    private static string NewId() => "own-" + Guid.NewGuid().ToString("N")[..12];

    private static string Visible(string? name) => new((name ?? string.Empty).Where(c => !char.IsControl(c)).ToArray());

    // A name cut to its longest never ends in half a surrogate pair.
    private static string Clean(string? name)
    {
        var text = Visible(name).Trim();
        if (text.Length > MaxNameLength)
        {
            var cut = char.IsHighSurrogate(text[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            text = text[..cut].TrimEnd();
        }

        return text.Length == 0 ? "?" : text;
    }

    private void Load()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }

        var names = ReadNames(out var order);
        var files = Directory.GetFiles(Folder, "*.txt").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(id => IdPattern().IsMatch(id))
            .OrderBy(id => order.IndexOf(id) is var i && i >= 0 ? i : int.MaxValue).ThenBy(id => id, StringComparer.Ordinal).ToList();
        foreach (var id in files)
        {
            var text = Storage.ReadAllText(PathOf(id));
            try
            {
                if (text == null)
                {
                    throw new LevelParseException("the file cannot be read");
                }

                var level = LevelData.FromText(text, id, 0);
                _ = level.Shapes; // reads the whole file now: a damaged one is skipped here, not in play
                levels.Add(new OwnLevel(id, names.GetValueOrDefault(id) ?? Clean(id), text, level));
            }
            catch (LevelParseException e)
            {
                Skipped.Add(id);
                Logger.LogError(nameof(OwnLevelsStore), "Load | Skipped the damaged level file " + PathOf(id) + ": " + e.Message);
            }
        }
    }

    private Dictionary<string, string> ReadNames(out List<string> order)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        order = [];
        var path = Path.Combine(Folder, NamesFile);
        if (!Storage.Exists(path))
        {
            return names;
        }

        var json = Json.Parse(Storage.ReadAllText(path));
        if (json == null || !json["levels"].IsArray)
        {
            Logger.LogError(nameof(OwnLevelsStore), "Load | The names file " + path + " is damaged: the levels keep names made from their files");
            return names;
        }

        foreach (var item in json["levels"].Items)
        {
            var id = item["id"].AsString;
            if (IdPattern().IsMatch(id) && !names.ContainsKey(id))
            {
                names[id] = Clean(item["name"].AsString);
                order.Add(id);
            }
        }

        return names;
    }

    private bool WriteNames()
    {
        var text = new StringBuilder("{\"levels\": [");
        for (var i = 0; i < levels.Count; i++)
        {
            text.Append(i == 0 ? "\n  {\"id\": " : ",\n  {\"id\": ");
            JsonText.AppendString(text, levels[i].Id);
            text.Append(", \"name\": ");
            JsonText.AppendString(text, levels[i].Name);
            text.Append('}');
        }

        text.Append("\n]}\n");
        return Storage.WriteAllText(Path.Combine(Folder, NamesFile), text.ToString());
    }

    [GeneratedRegex("^own-[0-9a-f]{12}$")]
    private static partial Regex IdPattern();
}
