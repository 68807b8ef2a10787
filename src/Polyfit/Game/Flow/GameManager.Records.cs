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
    public LevelSaveData GetLevelSaveData(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (levelSaveDatas.TryGetValue(levelData.Id, out LevelSaveData? record))
        {
            if (record.timestamp == levelData.Timestamp)
            {
                string? misfit = record.CheckFits(levelData);
                if (misfit == null)
                {
                    return record;
                }

                Logger.LogError("GameManager", "GetLevelSaveData | The record of level " + levelData.Id + " is discarded: " + misfit);
            }

            levelSaveDatas.Remove(levelData.Id);
        }

        return CreateLevelSaveData(levelData);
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
