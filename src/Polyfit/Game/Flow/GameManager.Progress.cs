using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;
using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

// Lock and progress queries over the catalogue.
public sealed partial class GameManager
{
    public bool IsPackLocked(PackInfo packInfo)
    {
        ArgumentNullException.ThrowIfNull(packInfo);
        return !unlockAllPacks && packInfo.unlockType == PackUnlockType.Coins && !unlockedPacks.Contains(packInfo.packId);
    }

    /// <summary>
    /// Open are the first level of a pack and every level up to the one after the furthest completed.
    /// The pack's own lock is not consulted.
    /// </summary>
    public bool IsLevelLocked(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        if (unlockAllLevels || levelData.LevelIndex == 0)
        {
            return false;
        }

        if (!packLastCompletedLevel.TryGetValue(levelData.PackId, out var last))
        {
            return true;
        }

        return (long)last + 1 < levelData.LevelIndex;
    }

    public bool IsLevelCompleted(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        return packLastCompletedLevel.TryGetValue(levelData.PackId, out var last) && levelData.LevelIndex <= last;
    }

    /// <summary>
    /// True for the level a player goes on with in its pack: the one after the furthest completed (the first when
    /// none is), unless it is locked.
    /// </summary>
    public bool IsNextLevelToPlay(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var next = packLastCompletedLevel.TryGetValue(levelData.PackId, out var last) ? last + 1L : 0L;
        return levelData.LevelIndex == next && !IsLevelLocked(levelData);
    }

    /// <summary>The furthest completed index plus one: levels skipped with <see cref="unlockAllLevels"/> count too.</summary>
    public int GetNumCompletedLevels(PackInfo packInfo)
    {
        ArgumentNullException.ThrowIfNull(packInfo);
        return packLastCompletedLevel.TryGetValue(packInfo.packId, out var last) ? (int)Math.Min(last + 1L, int.MaxValue) : 0;
    }

    /// <summary>Completed share of the pack's levels; 0 for a pack without levels.</summary>
    public float GetPackProgress(PackInfo packInfo)
    {
        ArgumentNullException.ThrowIfNull(packInfo);
        var count = packInfo.levelFiles.Count;
        return count == 0 ? 0f : (float)GetNumCompletedLevels(packInfo) / count;
    }

    /// <summary>Buys the pack with "coins"; false (nothing changed) when the spend fails.</summary>
    public bool TryUnlockPackWithCoins(PackInfo packInfo)
    {
        ArgumentNullException.ThrowIfNull(packInfo);
        var currency = CurrencyManager.Instance;
        if (currency == null || !currency.TrySpend(CoinsCurrencyId, packInfo.unlockCoinsAmount))
        {
            return false;
        }

        if (!unlockedPacks.Contains(packInfo.packId))
        {
            unlockedPacks.Add(packInfo.packId);
        }

        SaveManager.Instance?.RequestSave();
        return true;
    }

    /// <summary>Records a completion: the pack's furthest index only ever grows.</summary>
    public void SetLevelComplete(LevelData levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        var last = packLastCompletedLevel.TryGetValue(levelData.PackId, out var value) ? value : -1;
        if (levelData.LevelIndex > last)
        {
            packLastCompletedLevel[levelData.PackId] = levelData.LevelIndex;
        }

        SaveManager.Instance?.RequestSave();
    }
}
