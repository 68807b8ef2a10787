/*
 * Turns the manager's progress into the nested dictionaries of its save section and back. Awake
 * empties the collections and then calls LoadSave, which only adds to them, so a load has to start
 * from empty collections. The catalogue in bundleInfos must already be filled at that point,
 * because ClampToPack measures saved indices against it. ReadArray and ReadNumber handle absent or
 * malformed nodes, so one bad value does not stop the rest from loading.
 */
using System.Globalization;
using Polyfit.Engine;
using Polyfit.Framework.Core;

namespace Polyfit.Game.Flow;

// The "game" section of the save file.
public sealed partial class GameManager
{
    /// <summary>The section, built fresh from the live state: keys in a fixed order.</summary>
    public Dictionary<string, object> Save()
    {
        var lastCompleted = new List<object>(packLastCompletedLevel.Count);
        foreach ((var packId, var level) in packLastCompletedLevel)
        {
            lastCompleted.Add(new Dictionary<string, object> { ["pack_id"] = packId, ["last_completed_level"] = level });
        }

        var records = new List<object>(levelSaveDatas.Count);
        foreach ((var id, var record) in levelSaveDatas)
        {
            records.Add(new Dictionary<string, object> { ["id"] = id, ["data"] = record.Save() });
        }

        // The pack list is copied, so a pack bought after this call does not alter a section
        // already handed out.
        return new Dictionary<string, object>
        {
            ["unlocked_packs"] = new List<string>(unlockedPacks),
            ["last_completed"] = lastCompleted,
            ["level_save_datas"] = records,
            ["num_levels_till_ad"] = NumLevelsTillAd,
            ["last_ad_timestamp"] = LastAdTimestamp,
        };
    }

    /// <summary>
    /// Restores the section; false when there is none. A malformed entry is skipped with an error line and
    /// the rest is restored. Absent keys restore nothing (arrays) or 0 (numbers).
    /// </summary>
    private bool LoadSave(SaveManager? saveManager)
    {
        // A missing manager gives a null section too; on false, Awake sets the ad counters from
        // the settings and the clock.
        var section = saveManager?.LoadSave(this);
        if (section == null)
        {
            return false;
        }

        if (!section.IsObject)
        {
            LoadError("the saved section is not an object; starting afresh");
            return false;
        }

        foreach (var item in ReadArray(section, "unlocked_packs"))
        {
            if (item.Kind != JsonKind.String || !CatalogueReader.IsValidId(item.AsString))
            {
                LoadError("skipped an unlocked pack that is not a pack id: " + item);
            }
            else if (!unlockedPacks.Contains(item.AsString))
            {
                unlockedPacks.Add(item.AsString);
            }
        }

        foreach (var item in ReadArray(section, "last_completed"))
        {
            var packId = item["pack_id"];
            var level = item["last_completed_level"];
            // The range is tested on the long before AsInt is used: 2147483648 is rejected, not
            // narrowed. Negatives are refused because a pack with nothing completed has no entry
            // at all.
            if (packId.Kind != JsonKind.String || !CatalogueReader.IsValidId(packId.AsString) ||
                !level.IsInteger || level.AsLong < 0 || level.AsLong > int.MaxValue)
            {
                LoadError("skipped a \"last_completed\" entry without a pack id and a level index");
                continue;
            }

            // With entries 4 and 7 for one pack, in either order, 7 is kept if the pack has that
            // many levels. The maximum is clamped again since the later entry has not been checked
            // yet.
            if (packLastCompletedLevel.TryGetValue(packId.AsString, out var earlier))
            {
                LoadError("pack " + packId.AsString + " has two \"last_completed\" entries; the furthest is kept");
                packLastCompletedLevel[packId.AsString] = ClampToPack(packId.AsString, Math.Max(earlier, level.AsInt));
                continue;
            }

            packLastCompletedLevel[packId.AsString] = ClampToPack(packId.AsString, level.AsInt);
        }

        foreach (var item in ReadArray(section, "level_save_datas"))
        {
            var id = item["id"];
            if (id.Kind != JsonKind.String || !CatalogueReader.IsValidId(id.AsString))
            {
                LoadError("skipped a level record without a level id");
                continue;
            }

            // Only the record's form is checked here. Its timestamp and its fit on the board are
            // checked by GetRecord when the level is asked for. Of two records with one id the
            // first stays.
            var record = LevelSaveData.TryRead(item["data"], out var error);
            if (record == null)
            {
                LoadError("skipped the record of level " + id.AsString + ": " + error);
            }
            else if (!levelSaveDatas.TryAdd(id.AsString, record))
            {
                LoadError("skipped a second record of level " + id.AsString);
            }
        }

        // A malformed number comes back as null, fails the pattern and gives 0. Clamping happens
        // on the double before the cast, so 3000000000 becomes 2147483647.
        NumLevelsTillAd = ReadNumber(section, "num_levels_till_ad", integer: true) is double count
            ? (int)Math.Clamp(count, int.MinValue, int.MaxValue)
            : 0;
        LastAdTimestamp = ReadNumber(section, "last_ad_timestamp", integer: false) ?? 0;
        return true;
    }

    // A furthest level beyond a known pack's last level is out of range: it is held at the last level.
    private int ClampToPack(string packId, int level)
    {
        // Indices count from 0: in a pack of 30 levels a saved 30 becomes 29, which keeps
        // GetPackProgress at 1 and not above it. A pack that is not in the catalogue, or has no
        // levels, keeps its saved index.
        foreach (var bundle in bundleInfos)
        {
            foreach (var pack in bundle.packInfos)
            {
                if (pack.packId == packId && pack.levelFiles.Count > 0 && level >= pack.levelFiles.Count)
                {
                    LoadError("pack " + packId + " has \"last_completed_level\" " + level + " but " + pack.levelFiles.Count + " levels; held at its last level");
                    SaveManager.Instance?.KeepDamagedCopy();
                    return pack.levelFiles.Count - 1;
                }
            }
        }

        return level;
    }

    private static IReadOnlyList<JsonValue> ReadArray(JsonValue section, string key)
    {
        var node = section[key];
        if (!node.IsArray && !node.IsMissing)
        {
            LoadError("\"" + key + "\" is not an array; nothing of it is restored");
        }

        // Callers loop over the result without a check, so they depend on Items being an empty
        // list for a node that is no array.
        return node.Items;
    }

    /// <summary>The number under <paramref name="key"/>; 0 when absent, null (after an error line) when malformed.</summary>
    private static double? ReadNumber(JsonValue section, string key, bool integer)
    {
        var node = section[key];
        if (node.IsMissing)
        {
            return 0;
        }

        // Kind is tested first, so the numeric properties are read only from a number node.
        if (node.Kind != JsonKind.Number || (integer && !node.IsInteger) || !double.IsFinite(node.AsDouble))
        {
            LoadError(string.Format(CultureInfo.InvariantCulture, "\"{0}\" is not {1}: {2}; 0 is used", key, integer ? "a whole number" : "a number", node));
            return null;
        }

        // The long is widened to double here; precision lost above 2^53 does not matter, as the
        // caller clamps to the int range.
        return integer ? node.AsLong : node.AsDouble;
    }

    private static void LoadError(string message) => Logger.LogError("GameManager", "LoadSave | " + message);
}
