using Polyfit.Engine.Services;
using Polyfit.Formats;
using Polyfit.Framework.Core;
using Polyfit.Framework.Localisation;

namespace Polyfit.Game.Flow;

/// <summary>
/// The bundle "Made by you": the player's own levels (<see cref="OwnLevelsStore"/>), each played as a pack of one
/// that is not saved, so nothing of them enters the "game" section. Their best stars live in a section of their own,
/// keyed by the level's stable id, so deleting one never moves another's; they give no gifts.
/// </summary>
public sealed class OwnLevelsManager : SingletonComponent<OwnLevelsManager>, ISaveable
{
    /// <summary>The id of the packs the own levels are played in.</summary>
    public const string PackId = "own";

    private const string Tag = nameof(OwnLevelsManager);
    private readonly Dictionary<string, int> stars = new(StringComparer.Ordinal);
    private (PackInfo Pack, string Id)? playing;
    private bool listening;

    public string SaveId => SaveSectionIds.OwnLevels;

    public OwnLevelsStore Store { get; private set; } = null!;

    /// <summary>Raised after a level is added, renamed, deleted or completed.</summary>
    public event Action? Changed;

    /// <summary>The name the next saved level gets.</summary>
    public string NextName() => Texts.Format("mine.default_name", Store.Levels.Count + 1);

    /// <summary>Best stars of own level <paramref name="id"/>; 0 until it is completed.</summary>
    public int BestStars(string id) => stars.GetValueOrDefault(id);

    protected override void Awake()
    {
        base.Awake();
        Store = new OwnLevelsStore(Storage.DataPath);
        var saveManager = SaveManager.Instance;
        saveManager?.Register(this);
        Load(saveManager?.LoadSave(this));
    }

    protected override void Update()
    {
        if (!listening && GameEventManager.Exists())
        {
            GameEventManager.Instance!.RegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
            listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (listening && GameEventManager.Exists())
        {
            GameEventManager.Instance!.UnRegisterEventHandler(GameEventManager.ActiveLevelCompletedEventId, OnActiveLevelCompleted);
        }

        base.OnDestroy();
    }

    /// <summary>Keeps a level of the editor; null (logged) when it cannot be kept.</summary>
    public OwnLevel? Add(string levelText)
    {
        var added = Store.Add(levelText, NextName());
        Changed?.Invoke();
        return added;
    }

    public bool Rename(string id, string name)
    {
        var done = Store.Rename(id, name);
        Changed?.Invoke();
        return done;
    }

    /// <summary>Deletes the level and its stars.</summary>
    public bool Delete(string id)
    {
        if (!Store.Delete(id))
        {
            return false;
        }

        if (stars.Remove(id))
        {
            SaveManager.Instance?.RequestSave();
        }

        Changed?.Invoke();
        return true;
    }

    /// <summary>Starts own level <paramref name="id"/>.</summary>
    public bool Play(string id)
    {
        var level = Store.Levels.FirstOrDefault(l => l.Id == id);
        var game = GameManager.Instance;
        if (level == null || game == null)
        {
            Logger.LogError(Tag, "Play | No own level " + id);
            return false;
        }

        var pack = new PackInfo
        {
            packId = level.Id,
            packName = level.Name,
            packDescription = Texts.Get("mine.title"),
            saved = false,
            levelFiles = [LevelTextResource.FromString(level.Level.Id, level.Text)],
        };
        playing = (pack, id);
        game.StartLevel(pack, pack.LevelDatas[0]);
        return true;
    }

    public Dictionary<string, object> Save()
    {
        var list = new List<object>(stars.Count);
        foreach ((var id, var best) in stars)
        {
            list.Add(new Dictionary<string, object> { ["id"] = id, ["best_stars"] = best });
        }

        return new Dictionary<string, object> { ["levels"] = list };
    }

    private void OnActiveLevelCompleted(string eventId, object[] data)
    {
        if (playing is not { } own || !ReferenceEquals(GameManager.Instance?.ActivePackInfo, own.Pack))
        {
            return;
        }

        var earned = StatsManager.Exists() ? Math.Max(1, StatsManager.Instance!.LastStars) : 1;
        stars[own.Id] = Math.Max(stars.GetValueOrDefault(own.Id), earned);
        SaveManager.Instance?.RequestSave();
        Changed?.Invoke();
    }

    // Ids are checked as they enter (the save writer does not escape), stars kept to 1..3.
    private void Load(JsonValue? section)
    {
        if (section == null)
        {
            return;
        }

        if (!section.IsObject)
        {
            SaveReading.Damaged(Tag, "The saved section is not an object; the own levels' stars start afresh");
            return;
        }

        foreach (var item in section["levels"].Items)
        {
            var id = item["id"].AsString;
            if (item["id"].Kind != JsonKind.String || !Polyfit.Board.CatalogueReader.IsValidId(id) || !item["best_stars"].IsInteger)
            {
                SaveReading.Damaged(Tag, "Skipped an entry: " + item.ToJson());
                continue;
            }

            stars[id] = Math.Clamp(item["best_stars"].AsInt, 1, 3);
        }
    }
}
