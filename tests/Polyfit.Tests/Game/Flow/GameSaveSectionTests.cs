/*
 * Checks how the game's progress is written to the "game" section of the save file and how it
 * comes back after a restart. Most tests follow one path: build a FlowScene, close it, put
 * hand-written JSON in the save file, restart, then compare the restored game state and the logged
 * errors. Others play levels first and compare the exact section text. The rule under test is that
 * one bad entry costs no more than itself, while the file as found is kept in a ".bad-" copy. The
 * second class checks when a save happens and how an out-of-range level is capped.
 */
using System.Globalization;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class GameSaveSectionTests
{
    /// <summary>
    /// Two packs of ten levels, so level indexes run from 0 to 9. "first" is open from the start
    /// and "second" costs 30 coins, which lets a test tell a restored unlock from a pack that was
    /// never locked.
    /// </summary>
    private static List<BundleInfo> TwoPacks() =>
    [
        FlowScene.Bundle("b", FlowScene.Pack("first", 10), FlowScene.Pack("second", 10, unlock: PackUnlockType.Coins, price: 30)),
    ];

    /// <summary>
    /// Formats a timestamp with 15 significant digits and a dot as decimal separator in any
    /// culture, so that the expected text can be compared character by character with the section.
    /// </summary>
    private static string Ms(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>
    /// The whole section is compared as one string, so key order and the lack of whitespace are
    /// part of the check. A new player still gets all three arrays, and the ad count starts at the
    /// setting, 3.
    /// </summary>
    [Fact]
    public void ANewPlayer_WritesEmptyArraysAndThePacingState_KeysInOrder_NoWhitespace()
    {
        using var scene = new FlowScene(configureGame: g => g.numLevelsBetweenAds = 3);

        Assert.Equal(
            "{\"unlocked_packs\":[],\"last_completed\":[],\"level_save_datas\":[],\"num_levels_till_ad\":3,\"last_ad_timestamp\":" + Ms(scene.Game.LastAdTimestamp) + "}",
            scene.GameSection());
    }

    /// <summary>
    /// Plays a known sequence, compares the exact JSON, then restarts and checks that the same
    /// state can be read from the new game object.
    /// </summary>
    [Fact]
    public void TheExamplePlayer_IsWrittenAsDescribed_AndRestoredByANewHost()
    {
        using var scene = new FlowScene(TwoPacks, g => g.numLevelsBetweenAds = 9, coins: 30);
        var game = scene.Game;
        var first = scene.FirstPack;
        var second = game.BundleInfos[0].packInfos[1];
        Assert.True(game.TryUnlockPackWithCoins(second));
        // Completes levels 0 to 4 of the first pack, which gives "last_completed_level":4 because
        // levels are counted from 0.
        for (var i = 0; i <= 4; i++)
        {
            game.StartLevel(first, first.LevelDatas[i]);
            scene.PlaceAll();
            scene.CloseLevelComplete();
        }

        game.StartLevel(second, second.LevelDatas[0]);
        scene.PlaceAll();
        scene.CloseLevelComplete();
        game.StartLevel(first, first.LevelDatas[5]);
        // Placing one shape of three and leaving the level unfinished produces the record
        // "first_5". Its text holds one x,y pair per shape, so shape 1 at (1,0) gives
        // "-1,-1,1,0,-1,-1".
        game.SetShapePlaced(first.LevelDatas[5].Shapes[1], new CellPos(1, 0));
        // Each start lowers the count by one: five starts in the first pack, one in the second and
        // one unfinished make seven, and 9 - 7 = 2.
        Assert.Equal(2, game.NumLevelsTillAd);

        Assert.Equal(
            "{\"unlocked_packs\":[\"second\"]," +
            "\"last_completed\":[{\"pack_id\":\"first\",\"last_completed_level\":4},{\"pack_id\":\"second\",\"last_completed_level\":0}]," +
            "\"level_save_datas\":[{\"id\":\"first_5\",\"data\":{\"timestamp\":\"t1\",\"placed_cell_positions\":\"-1,-1,1,0,-1,-1\",\"hints_placed\":[]}}]," +
            "\"num_levels_till_ad\":2,\"last_ad_timestamp\":" + Ms(game.LastAdTimestamp) + "}",
            scene.GameSection());

        scene.Host.Pause();
        // The section must appear in the file unchanged, which ties the string checked above to
        // what a pause really stores.
        Assert.Contains("\"game\":" + scene.GameSection(), scene.ReadSaveFile(), StringComparison.Ordinal);
        scene.Restart();

        // The restart replaces the game and its packs, so the variables are fetched again; the old
        // ones would still show the state from before the restart.
        game = scene.Game;
        first = scene.FirstPack;
        second = game.BundleInfos[0].packInfos[1];
        Assert.False(game.IsPackLocked(second));
        // With level 4 as the last completed one, levels 0 to 5 are open and level 6 is the first
        // locked one.
        Assert.Equal([false, false, false, false, false, false, true], first.LevelDatas.Take(7).Select(game.IsLevelLocked));
        Assert.Equal(1, game.GetNumCompletedLevels(second));
        Assert.Equal(2, game.NumLevelsTillAd);

        game.StartLevel(first, first.LevelDatas[5]);
        Assert.Equal([null, new CellPos(1, 0), null], game.ActiveLevelSaveData!.placedCellPositions);
        // Starting the level picks up the existing record, so there is still a single key and no
        // second record for the same level.
        Assert.Equal(["first_5"], game.LevelSaveDatas.Keys);
    }

    [Fact]
    public void AFractionalTimestamp_AndANegativeCount_SurviveARestart()
    {
        // 1234567 ticks are 123.4567 milliseconds, so the Unix time in milliseconds gets a
        // fractional part that a whole-number format would lose.
        var start = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567);
        using var scene = new FlowScene(configureGame: g => g.numLevelsBetweenAds = 0, startTime: start);
        var timestamp = scene.Game.LastAdTimestamp;
        Assert.Equal((start - DateTime.UnixEpoch).TotalMilliseconds, timestamp);
        Assert.NotEqual(Math.Floor(timestamp), timestamp);

        // Two starts from a setting of 0 take the count to -2. It is not held at 0, and the minus
        // sign has to survive the file.
        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        Assert.Equal(-2, scene.Game.NumLevelsTillAd);
        Assert.Contains("\"num_levels_till_ad\":-2,\"last_ad_timestamp\":" + Ms(timestamp) + "}", scene.GameSection(), StringComparison.Ordinal);

        scene.Restart();

        Assert.Equal(-2, scene.Game.NumLevelsTillAd);
        // The time has 13 digits before the point, so 15 significant digits leave two decimals:
        // .4567 is stored as .46. The restored value is therefore compared with the parsed text
        // and not with the first double.
        Assert.Equal(double.Parse(Ms(timestamp), CultureInfo.InvariantCulture), scene.Game.LastAdTimestamp);
        Assert.NotEqual(Math.Floor(timestamp), scene.Game.LastAdTimestamp);
    }

    /// <summary>
    /// A file without a "game" section counts as a new player for the game: the setting and the
    /// current time are used. The three coins prove that the file itself was read.
    /// </summary>
    [Fact]
    public void NoSection_StartsTheCountAtTheSettingAndTheTimeAtNow()
    {
        using var scene = new FlowScene(configureGame: g => g.numLevelsBetweenAds = 4);
        scene.Close();
        scene.WriteSaveFile("{\"currency_manager\":{\"amounts\":{\"coins\":3}}}");
        scene.Restart();

        Assert.Equal(4, scene.Game.NumLevelsTillAd);
        Assert.Equal((scene.StartTime - DateTime.UnixEpoch).TotalMilliseconds, scene.Game.LastAdTimestamp);
        Assert.Equal(3, scene.Currency.GetAmount("coins"));
    }

    /// <summary>
    /// Differs from a missing section: once the section exists, a missing number is read as 0 and
    /// the setting of 7 is not used. Missing arrays are read as empty without an error.
    /// </summary>
    [Theory]
    [InlineData("{\"num_levels_till_ad\":2,\"last_ad_timestamp\":5.5}", 2, 5.5)]
    [InlineData("{\"unlocked_packs\":[\"second\"],\"last_ad_timestamp\":5.5}", 0, 5.5)]
    [InlineData("{\"unlocked_packs\":[\"second\"],\"num_levels_till_ad\":2}", 2, 0)]
    [InlineData("{}", 0, 0)]
    public void APartialSection_RestoresWhatItHas_AndZeroForMissingNumbers(string section, int count, double timestamp)
    {
        using var scene = new FlowScene(TwoPacks, g => g.numLevelsBetweenAds = 7, withAds: true);
        // The order matters: the scene is closed before the file is replaced, and the restart then
        // loads the hand-written text.
        scene.Close();
        scene.WriteSaveFile("{\"game\":" + section + "}");
        scene.Restart();

        Assert.Equal((count, timestamp), (scene.Game.NumLevelsTillAd, scene.Game.LastAdTimestamp));
        // The rows that list "second" must find it unlocked; in the others it stays locked.
        Assert.Equal(!section.Contains("second", StringComparison.Ordinal), scene.Game.IsPackLocked(scene.Game.BundleInfos[0].packInfos[1]));
        Assert.Empty(scene.Game.PackLastCompletedLevel);
        Assert.Empty(scene.Log.Errors);

        // With both numbers at 0 the very next start shows a loaded interstitial.
        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        // Rows with a count of 0 show one interstitial on this start. Rows with 2 show none,
        // because the start leaves levels to go.
        Assert.Equal(count < 2 ? 1 : 0, scene.Ads!.Shown);
    }

    /// <summary>
    /// These good parts agree with each other: level 1 is the furthest completed, so the record
    /// belongs to level 2, the next open one.
    /// </summary>
    private const string GoodLast = "{\"pack_id\":\"first\",\"last_completed_level\":1}";
    private const string GoodRecord = "{\"id\":\"first_2\",\"data\":{\"timestamp\":\"t1\",\"placed_cell_positions\":\"0,0,-1,-1,-1,-1\",\"hints_placed\":[]}}";
    private const string GoodNumbers = "\"num_levels_till_ad\":4,\"last_ad_timestamp\":8";

    // A section with one good entry of each kind and the bad items placed before them.
    private static string Section(string unlocked = "", string last = "", string records = "", string numbers = GoodNumbers) =>
        "{\"unlocked_packs\":[" + Join(unlocked, "\"second\"") + "],\"last_completed\":[" + Join(last, GoodLast) +
        "],\"level_save_datas\":[" + Join(records, GoodRecord) + "]," + numbers + "}";

    /// <summary>
    /// Places the comma between two entries only if there is a bad one, so that an empty argument
    /// still gives valid JSON.
    /// </summary>
    private static string Join(string bad, string good) => bad.Length == 0 ? good : bad + "," + good;

    /// <summary>
    /// Each row spoils one part of the section and names a fragment of the expected error. The good
    /// entries follow the bad ones, so a loader that stopped at the first problem would lose them
    /// and fail the test.
    /// </summary>
    public static TheoryData<string, string> MalformedSections => new()
    {
        { Section(unlocked: "7"), "skipped an unlocked pack that is not a pack id: 7" },
        { Section(unlocked: "\"sec\\\"ond\""), "skipped an unlocked pack that is not a pack id" },
        { Section(unlocked: "null"), "skipped an unlocked pack that is not a pack id" },
        { Section(last: "{\"pack_id\":\"first\",\"last_completed_level\":-4}"), "skipped a \"last_completed\" entry" },
        { Section(last: "5"), "skipped a \"last_completed\" entry" },
        { Section(last: "{\"pack_id\":\"first\",\"last_completed_level\":0}"), "pack first has two \"last_completed\" entries" },
        { Section(records: "{\"id\":\"first_3\",\"data\":{\"timestamp\":\"t1\",\"placed_cell_positions\":\"1,2,3\"}}"), "skipped the record of level first_3: \"placed_cell_positions\" has an odd number of values" },
        { Section(records: "{\"id\":\"first_3\"}"), "skipped the record of level first_3: the record is not an object" },
        { Section(records: "{\"data\":{}}"), "skipped a level record without a level id" },
        { Section(records: GoodRecord), "skipped a second record of level first_2" },
        { Section(last: "{\"pack_id\":\"fi#st\",\"last_completed_level\":2}"), "skipped a \"last_completed\" entry without a pack id" },
        { Section(numbers: "\"num_levels_till_ad\":\"many\",\"last_ad_timestamp\":8"), "\"num_levels_till_ad\" is not a number (String many)" },
        { Section(numbers: "\"num_levels_till_ad\":4,\"last_ad_timestamp\":true"), "\"last_ad_timestamp\" is not a number: true; read as 0" },
    };

    /// <summary>
    /// Whatever the bad entry is, the same good state must come back, so the assertions below are
    /// shared by all rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedSections))]
    public void AMalformedEntry_IsSkippedWithAnError_AndTheRestIsRestored(string section, string error)
    {
        using var scene = new FlowScene(TwoPacks);
        scene.Close();
        scene.WriteSaveFile("{\"game\":" + section + ",\"currency_manager\":{\"amounts\":{\"coins\":9}}}");

        scene.Restart();

        // Prefix and fragment must be found in the same message, so an unrelated error cannot
        // satisfy the check.
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[GameManager] LoadSave | ", StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
        var game = scene.Game;
        Assert.Equal(9, scene.Currency.GetAmount("coins"));
        Assert.Equal(["second"], game.UnlockedPacks);
        // In the row with two entries for "first", levels 0 and 1, the result must be 1.
        Assert.Equal(1, game.PackLastCompletedLevel["first"]);
        Assert.Equal(["first_2"], game.LevelSaveDatas.Keys);
        Assert.Equal([new CellPos(0, 0), null, null], game.LevelSaveDatas["first_2"].placedCellPositions);
        // The two rows with an unreadable number are recognised by their text, "many" or "true".
        // There the number becomes 0, while its neighbour keeps the good value.
        Assert.Equal(section.Contains("many", StringComparison.Ordinal) ? 0 : 4, game.NumLevelsTillAd);
        Assert.Equal(section.Contains("true", StringComparison.Ordinal) ? 0 : 8, game.LastAdTimestamp);

        // The file as it was is kept before anything overwrites it; what was restored is written back readable.
        var copy = Assert.Single(Directory.GetFiles(scene.DataPath, FileNames.Save + ".bad-*"));
        Assert.Contains(section, Polyfit.Tests.Framework.Core.PlainSave.Read(copy), StringComparison.Ordinal);
        scene.Host.Pause();
        Assert.NotNull(Polyfit.Formats.Json.Parse(scene.ReadSaveFile()));
    }

    /// <summary>
    /// Each text continues an already opened "last_completed" entry: it closes the entry and the
    /// array, then adds the two numbers. Quoted numbers, padding and exponents are accepted, and
    /// 2.6 levels are rounded to 3.
    /// </summary>
    public static TheoryData<string, int, int, double> PlainReadings => new()
    {
        // furthest level, levels till the ad, last ad time
        { "\"last_completed_level\":\"2\"}],\"num_levels_till_ad\":4,\"last_ad_timestamp\":8", 2, 4, 8 },
        { "\"last_completed_level\":2.0}],\"num_levels_till_ad\":\" 3 \",\"last_ad_timestamp\":\"1.5e3\"", 2, 3, 1500 },
        { "\"last_completed_level\":99}],\"num_levels_till_ad\":2.6,\"last_ad_timestamp\":8", 9, 3, 8 },
    };

    /// <summary>
    /// A value of the wrong form but with a clear meaning is used instead of dropped. It still
    /// counts as a problem, so an error is logged and the file is copied.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlainReadings))]
    public void AValueWithAPlainReading_IsReadAsIt_ReportedAndKeptInTheCopy(string rest, int level, int tillAd, double adTime)
    {
        using var scene = new FlowScene(TwoPacks);
        scene.Close();
        var file = "{\"game\":{\"unlocked_packs\":[],\"last_completed\":[{\"pack_id\":\"first\"," + rest + "}}";
        scene.WriteSaveFile(file);

        scene.Restart();

        Assert.Equal(level, scene.Game.PackLastCompletedLevel["first"]); // 99 is held at the last of its ten levels
        Assert.Equal(tillAd, scene.Game.NumLevelsTillAd);
        Assert.Equal(adTime, scene.Game.LastAdTimestamp);
        Assert.Contains(scene.Log.Errors, e => e.StartsWith("[GameManager] LoadSave | ", StringComparison.Ordinal));
        // Equality, not just containment: the copy must hold the complete file as it was before
        // the restart.
        Assert.Equal(file, Polyfit.Tests.Framework.Core.PlainSave.Read(Assert.Single(Directory.GetFiles(scene.DataPath, FileNames.Save + ".bad-*"))));
    }

    /// <summary>
    /// A wrong type in place of an array loses that array alone. The string "second" is not taken
    /// as a list of one, and the valid keys beside it are still restored.
    /// </summary>
    [Fact]
    public void AnArrayKeyHoldingSomethingElse_RestoresNothingOfIt_AndTheRest()
    {
        using var scene = new FlowScene(TwoPacks);
        scene.Close();
        scene.WriteSaveFile("{\"game\":{\"unlocked_packs\":\"second\",\"last_completed\":[" + GoodLast + "],\"level_save_datas\":{}," + GoodNumbers + "}}");

        scene.Restart();

        Assert.Empty(scene.Game.UnlockedPacks);
        Assert.Empty(scene.Game.LevelSaveDatas);
        Assert.Equal(1, scene.Game.PackLastCompletedLevel["first"]);
        Assert.Equal(4, scene.Game.NumLevelsTillAd);
        Assert.Contains("[GameManager] LoadSave | \"unlocked_packs\" is not an array; nothing of it is restored", scene.Log.Errors);
        Assert.Contains("[GameManager] LoadSave | \"level_save_datas\" is not an array; nothing of it is restored", scene.Log.Errors);
    }

    /// <summary>
    /// Ends in the same state as a missing section, with the count at the setting of 6, but is
    /// reported because something was there.
    /// </summary>
    [Fact]
    public void ASectionThatIsNotAnObject_StartsAfresh_WithAnError()
    {
        using var scene = new FlowScene(configureGame: g => g.numLevelsBetweenAds = 6);
        scene.Close();
        scene.WriteSaveFile("{\"game\":[1,2]}");

        scene.Restart();

        Assert.Equal(6, scene.Game.NumLevelsTillAd);
        Assert.Contains("[GameManager] LoadSave | the saved section is not an object; starting afresh", scene.Log.Errors);
    }
}

/// <summary>
/// Covers when progress reaches the file without a pause or a restart, and the upper limit for a
/// saved level index.
/// </summary>
public sealed class GameSaveMomentsTests
{
    private static List<BundleInfo> TwoPacks() =>
    [
        FlowScene.Bundle("b", FlowScene.Pack("first", 10), FlowScene.Pack("second", 10, unlock: PackUnlockType.Coins, price: 30)),
    ];

    [Fact]
    public void ACompletedLevel_IsSavedAtTheEndOfItsFrame()
    {
        using var scene = new FlowScene(TwoPacks);
        scene.Host.Step();
        // Removes the file written so far, so what is read below must have been saved after this
        // point.
        File.Delete(scene.SavePath);

        scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
        scene.PlaceAll();
        scene.Host.Step();

        Assert.Contains("{\"pack_id\":\"first\",\"last_completed_level\":0}", scene.ReadSaveFile(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Price and purse are both 30, so the file must show the unlocked pack together with 0 coins.
    /// A save with one but not the other would give away a pack or lose the coins.
    /// </summary>
    [Fact]
    public void ABoughtPack_IsSavedAtTheEndOfItsFrame()
    {
        using var scene = new FlowScene(TwoPacks, coins: 30);
        scene.Host.Step();

        Assert.True(scene.Game.TryUnlockPackWithCoins(scene.Game.BundleInfos[0].packInfos[1]));
        scene.Host.Step();

        var save = scene.ReadSaveFile();
        Assert.Contains("\"unlocked_packs\":[\"second\"]", save, StringComparison.Ordinal);
        Assert.Contains("\"coins\":0", save, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last index of a ten-level pack is 9. The rows try the largest int, the first index too
    /// high and the exact limit, which must pass without an error.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 9)]
    [InlineData(10, 9)]
    [InlineData(9, 9)]
    public void AFurthestLevelBeyondThePack_IsHeldAtItsLastLevel(int saved, int restored)
    {
        using var scene = new FlowScene(TwoPacks);
        scene.Close();
        scene.WriteSaveFile("{\"game\":{\"last_completed\":[{\"pack_id\":\"first\",\"last_completed_level\":" + saved + "}]}}");
        scene.Restart();

        Assert.Equal(restored, scene.Game.PackLastCompletedLevel["first"]);
        // Progress stays at exactly 1, so an index beyond the pack cannot push it past complete or
        // overflow.
        Assert.Equal(1f, scene.Game.GetPackProgress(scene.FirstPack));
        Assert.Equal(saved != restored, scene.Log.Errors.Any(e => e.Contains("held at its last level", StringComparison.Ordinal)));
    }
}
