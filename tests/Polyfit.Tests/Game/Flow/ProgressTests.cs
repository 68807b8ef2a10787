/*
 * Tests how GameManager tracks completed levels, locked levels and unlocked packs, on a small
 * catalogue: a free pack of ten levels, a pack of five priced at 120 coins and a pack of thirteen.
 * FlowScene supplies the running game and its currency; the tests find a pack by id, complete
 * levels by index and read the answers back. Progress is held per pack as the index of the last
 * completed level, and the completed count, the locks and the progress fraction have to agree with
 * it.
 */
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class ProgressTests
{
    private static List<BundleInfo> Catalogue() =>
    [
        FlowScene.Bundle("first", FlowScene.Pack("free", 10), FlowScene.Pack("paid", 5, unlock: PackUnlockType.Coins, price: 120)),
        FlowScene.Bundle("second", FlowScene.Pack("p", 13)),
    ];

    private static PackInfo PackOf(GameManager game, string id) => game.BundleInfos.SelectMany(b => b.packInfos).Single(p => p.packId == id);

    private static void Complete(GameManager game, PackInfo pack, params int[] levels)
    {
        foreach (var i in levels)
        {
            game.SetLevelComplete(pack.LevelDatas[i]);
        }
    }

    [Fact]
    public void FreshPlayer_OnlyFirstLevelsOpen_NothingCompleted_CoinPacksLocked()
    {
        using var scene = new FlowScene(Catalogue);
        var game = scene.Game;
        foreach (var pack in game.BundleInfos.SelectMany(b => b.packInfos))
        {
            // Index 0 is the one open level of a pack without progress. This holds for the coin
            // pack too, because the lock on a pack is a separate question from the locks on its
            // levels.
            Assert.All(pack.LevelDatas, l => Assert.Equal(l.LevelIndex != 0, game.IsLevelLocked(l)));
            Assert.All(pack.LevelDatas, l => Assert.False(game.IsLevelCompleted(l)));
            Assert.Equal(0, game.GetNumCompletedLevels(pack));
            Assert.Equal(0f, game.GetPackProgress(pack));
            Assert.Equal(pack.unlockType == PackUnlockType.Coins, game.IsPackLocked(pack));
        }
    }

    [Fact]
    public void CompletingZeroToTwo_OpensUpToThree_AndReplayNeverLowersTheRecord()
    {
        using var scene = new FlowScene(Catalogue);
        var game = scene.Game;
        var pack = PackOf(game, "free");
        Complete(game, pack, 0, 1, 2);

        // The record is now index 2, so index 3 is open as the next level while 4 and 5 stay
        // locked. Three of ten levels make the progress 0.3.
        Assert.Equal([false, false, false, false, true, true], pack.LevelDatas.Take(6).Select(game.IsLevelLocked));
        Assert.Equal([true, true, true, false], pack.LevelDatas.Take(4).Select(game.IsLevelCompleted));
        Assert.Equal(3, game.GetNumCompletedLevels(pack));
        Assert.Equal(0.3f, game.GetPackProgress(pack));

        // Replaying index 1 has to leave the record at 2, or the open level 3 would be locked
        // again.
        Complete(game, pack, 1);
        Assert.Equal(2, game.PackLastCompletedLevel["free"]);

        // Other packs keep their own progress.
        Assert.Equal(0, game.GetNumCompletedLevels(PackOf(game, "p")));
    }

    [Fact]
    public void UnlockAllLevels_OpensEverything_AndSkippedLevelsCountAsCompleted()
    {
        using var scene = new FlowScene(Catalogue, g => g.unlockAllLevels = true);
        var game = scene.Game;
        var pack = PackOf(game, "free");
        Assert.All(pack.LevelDatas, l => Assert.False(game.IsLevelLocked(l)));

        // The record jumps to index 7, so 0 to 6 count as completed although they were not played:
        // 7 + 1 = 8.
        Complete(game, pack, 7);

        Assert.Equal(8, game.GetNumCompletedLevels(pack));
        Assert.Equal(8, pack.LevelDatas.Count(game.IsLevelCompleted));
    }

    /// <summary>
    /// The price is 120: with 120 coins the pack opens and nothing is left, with 119 the call
    /// returns false and takes no coins.
    /// </summary>
    [Theory]
    [InlineData(120, true, 0)]
    [InlineData(119, false, 119)]
    public void TryUnlockPackWithCoins_NeedsTheWholePrice(int coins, bool unlocked, int coinsLeft)
    {
        using var scene = new FlowScene(Catalogue, coins: coins);
        var pack = PackOf(scene.Game, "paid");

        Assert.Equal(unlocked, scene.Game.TryUnlockPackWithCoins(pack));

        Assert.Equal(!unlocked, scene.Game.IsPackLocked(pack));
        Assert.Equal(coinsLeft, scene.Currency.GetAmount("coins"));
        Assert.Equal(unlocked ? ["paid"] : [], scene.Game.UnlockedPacks);
    }

    [Fact]
    public void UnlockAllPacks_OpensCoinPacksWithoutSpendingOrRecording()
    {
        using var scene = new FlowScene(Catalogue, g => g.unlockAllPacks = true, coins: 500);
        var pack = PackOf(scene.Game, "paid");

        Assert.False(scene.Game.IsPackLocked(pack));
        Assert.Empty(scene.Game.UnlockedPacks);
        Assert.Equal(500, scene.Currency.GetAmount("coins"));
    }

    [Fact]
    public void LevelDatas_AreBuiltOnce_Unparsed_WithIdsThatAreNotZeroPadded()
    {
        var pack = FlowScene.Pack("p", 13);
        // Reading LevelDatas builds the list, so the flag has to be checked before the first read.
        Assert.False(pack.HasLevelDats);

        var levels = pack.LevelDatas;

        Assert.True(pack.HasLevelDats);
        Assert.Same(levels, pack.LevelDatas);
        Assert.Equal("p_12", levels[12].Id);
        Assert.Equal(12, levels[12].LevelIndex);
        Assert.All(levels, l => Assert.False(l.IsParsed));
    }
}
