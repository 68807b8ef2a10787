using Polyfit.Framework.Core;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

// Progress records of unfinished levels.
public sealed partial class GameManager
{
    /// <summary>
    /// The level's record: the stored one while its timestamp matches the level file, otherwise a fresh one that
    /// replaces it. Of a matching record whose cells do not all fit the level's board, the entries that fit and the
    /// hints of the level's shapes are kept; the rest is dropped and logged.
    /// </summary>
    public LevelSaveData GetLevelSaveData(LevelData levelData) => GetRecord(levelSaveDatas, levelData);

    /// <summary>The record of a level of a pack that is not saved: kept for the run, apart from the saved ones.</summary>
    public LevelSaveData GetUnsavedLevelSaveData(LevelData levelData) => GetRecord(unsavedLevelSaveDatas, levelData);

    private static LevelSaveData GetRecord(Dictionary<string, LevelSaveData> records, LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (records.TryGetValue(levelData.Id, out var record))
        {
            if (record.timestamp == levelData.Timestamp)
            {
                var misfit = record.CheckFits(levelData);
                if (misfit != null)
                {
                    Logger.LogError("GameManager", "GetLevelSaveData | The record of level " + levelData.Id + " does not fit its board ("
                        + misfit + "); what fits is kept");
                    KeepWhatFits(record, levelData);
                }

                return record;
            }

            records.Remove(levelData.Id);
        }

        record = new LevelSaveData(levelData);
        records[levelData.Id] = record;
        return record;
    }

    // One entry per shape, laid in shape order, each kept when it fits the board as it then stands; the hints of
    // existing shapes, each once, in their order.
    private static void KeepWhatFits(LevelSaveData record, LevelData levelData)
    {
        var play = new LevelPlay(levelData, record.placedCellPositions);
        var entries = new List<CellPos?>(levelData.Shapes.Count);
        for (var i = 0; i < levelData.Shapes.Count; i++)
        {
            entries.Add(play.Placements.AnchorOf(i)?.Copy());
        }

        record.placedCellPositions = entries;
        var hints = new List<int>();
        foreach (var hint in record.hintsPlaced)
        {
            if (hint >= 0 && hint < levelData.Shapes.Count && !hints.Contains(hint))
            {
                hints.Add(hint);
            }
        }

        record.hintsPlaced = hints;
    }

    /// <summary>Makes a fresh record for the level and stores it under the level's id.</summary>
    public LevelSaveData CreateLevelSaveData(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var record = new LevelSaveData(levelData);
        levelSaveDatas[levelData.Id] = record;
        return record;
    }
}
