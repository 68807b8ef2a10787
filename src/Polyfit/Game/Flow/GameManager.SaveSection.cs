using System.Globalization;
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
            if (packId.Kind != JsonKind.String || !CatalogueReader.IsValidId(packId.AsString))
            {
                LoadError("skipped a \"last_completed\" entry without a pack id: " + item.ToJson());
                continue;
            }

            // A negative level has no plain reading (0 would hand out a level never completed).
            var saved = item["last_completed_level"];
            if ((SaveReading.TryPlainNumber(saved, out var plain) && plain < 0)
                || SaveReading.Integer("GameManager", "\"last_completed_level\" of pack " + packId.AsString, saved, 0, int.MaxValue) is not { } read)
            {
                LoadError("skipped a \"last_completed\" entry without a level index: " + item.ToJson());
                continue;
            }

            var level = (int)read;
            if (packLastCompletedLevel.TryGetValue(packId.AsString, out var earlier))
            {
                LoadError("pack " + packId.AsString + " has two \"last_completed\" entries; the furthest is kept");
                packLastCompletedLevel[packId.AsString] = ClampToPack(packId.AsString, Math.Max(earlier, level));
                continue;
            }

            packLastCompletedLevel[packId.AsString] = ClampToPack(packId.AsString, level);
        }

        foreach (var item in ReadArray(section, "level_save_datas"))
        {
            var id = item["id"];
            if (id.Kind != JsonKind.String || !CatalogueReader.IsValidId(id.AsString))
            {
                LoadError("skipped a level record without a level id");
                continue;
            }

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

        NumLevelsTillAd = section.Has("num_levels_till_ad")
            ? (int)(SaveReading.Integer("GameManager", "\"num_levels_till_ad\"", section["num_levels_till_ad"], int.MinValue, int.MaxValue) ?? 0)
            : 0;
        LastAdTimestamp = ReadTimestamp(section["last_ad_timestamp"]);
        return true;
    }

    // A furthest level beyond a known pack's last level is out of range: it is held at the last level.
    private int ClampToPack(string packId, int level)
    {
        foreach (var bundle in bundleInfos)
        {
            foreach (var pack in bundle.packInfos)
            {
                if (pack.packId == packId && pack.levelFiles.Count > 0 && level >= pack.levelFiles.Count)
                {
                    LoadError("pack " + packId + " has \"last_completed_level\" " + level + " but " + pack.levelFiles.Count + " levels; held at its last level");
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

    /// <summary>The time of the last interstitial; 0 when absent, its plain value (after an error line) when not a number.</summary>
    private static double ReadTimestamp(JsonValue node)
    {
        if (node.IsMissing || (node.Kind == JsonKind.Number && double.IsFinite(node.AsDouble)))
        {
            return node.AsDouble;
        }

        var plain = SaveReading.TryPlainNumber(node, out var number) ? number : 0;
        LoadError(string.Format(CultureInfo.InvariantCulture, "\"last_ad_timestamp\" is not a number: {0}; read as {1}", node, plain));
        return plain;
    }

    // Every fault keeps the file as it was, so nothing a skipped or changed entry held is lost.
    private static void LoadError(string message) => SaveReading.Damaged("GameManager", message);
}
