using Polyfit.Framework.Core;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

// Progress records of unfinished levels.
public sealed partial class GameManager
{
    /// <summary>
    /// The level's record: the stored one while its timestamp matches the level file and it fits the level's
    /// board, otherwise a fresh one that replaces it.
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
                if (misfit == null)
                {
                    return record;
                }

                Logger.LogError("GameManager", "GetLevelSaveData | The record of level " + levelData.Id + " is discarded: " + misfit);
            }

            records.Remove(levelData.Id);
        }

        record = new LevelSaveData(levelData);
        records[levelData.Id] = record;
        return record;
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
