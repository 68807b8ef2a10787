/*
 * Plays the first level of the first pack through a real scene built from catalogue and
 * configuration files, then checks what completion leaves behind. Each test builds its scene with
 * Scene and completes the level with PlayFirstLevel, so the three tests differ only in what
 * follows: the popup's data, the text of the save file, or the state after a restart. Every test
 * runs once per row of Catalogues. Pausing comes before the save file is read, and anything held
 * from the scene's managers is stale once Restart has rebuilt them.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Economy;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

/// <summary>
/// A level played through the game manager in a headless "Main" scene built from a catalogue on disk and the
/// shipped game configuration: completion, the popup's data, the save on pause and the progress after a restart.
/// </summary>
public sealed class EndToEndTests
{
    private const string ShippedCatalogue = "assets/levels/" + FileNames.Catalogue;

    // The fixture always; the shipped catalogue as soon as the tree has one.
    public static TheoryData<string> Catalogues
    {
        // Yields one row or two, depending on whether Find returns a path for the shipped
        // catalogue, so a tree without it still runs the fixture row.
        get
        {
            var data = new TheoryData<string> { "tests/Polyfit.Tests/Game/Flow/Fixtures/catalogue.json" };
            if (RepoFiles.Find(ShippedCatalogue) != null)
            {
                data.Add(ShippedCatalogue);
            }

            return data;
        }
    }

    private static List<BundleInfo> LoadCatalogue(string relative)
    {
        // The load errors become the assertion message, so a broken catalogue fails with its own
        // reasons.
        Assert.True(LevelCatalogue.TryLoad(RepoFiles.Require(relative), out var bundles, out var errors), string.Join("\n", errors));
        return bundles;
    }

    private static FlowScene Scene(string catalogue)
    {
        var config = GameConfig.Load(RepoFiles.Require("assets/config/" + FileNames.GameConfig));
        // The same method group is passed twice: the parameter types pick the GameManager overload
        // first and the CurrencyManager one second. The catalogue is a lambda because the scene
        // calls it on each build, so a restart reads the file again.
        return new FlowScene(() => LoadCatalogue(catalogue), config.ApplyTo, config.ApplyTo);
    }

    // Starts the first level of the first pack and drops every piece on its own place.
    private static (PackInfo Pack, LevelData Level) PlayFirstLevel(FlowScene scene)
    {
        var game = scene.Game;
        var pack = game.BundleInfos[0].packInfos[0];
        var level = pack.LevelDatas[0];
        // Needs a pack of at least two levels, and shows that the second is locked beforehand,
        // which gives the later unlock its meaning.
        Assert.True(game.IsLevelLocked(pack.LevelDatas[1]));
        game.StartLevel(pack, level);
        Assert.Equal(ScreenIds.Game, scene.Screens.CurrentScreenId);
        foreach (var shape in level.Shapes)
        {
            // Checked before each drop, so a popup that opens before the last piece is placed
            // fails here.
            Assert.Empty(scene.LevelComplete.Shown);
            game.SetShapePlaced(shape, shape.Anchor.Copy());
        }

        return (pack, level);
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void PlayingTheFirstLevel_OpensTheCompletePopup_WithItsData(string catalogue)
    {
        using var scene = Scene(catalogue);
        var game = scene.Game;
        var coins = scene.Currency.GetAmount("coins");

        (var pack, _) = PlayFirstLevel(scene);

        var data = Assert.Single(scene.LevelComplete.Shown)!;
        // In order: last level of the pack, first completion, gift due, levels completed before,
        // this level's number, levels per gift, coins per gift. Level one is a gift level only
        // when the interval is 1.
        Assert.Equal([pack.LevelDatas.Count == 1, true, game.numLevelsForGift == 1, 0, 1, game.numLevelsForGift, game.numCoinsPerGift], data);
        Assert.Equal([scene.LevelComplete], scene.Popups.ActivePopups);
        Assert.Contains(scene.Sounds.PlayingAudioSources, p => p.soundInfo.id == SoundIds.LevelCompleted);
        Assert.Equal(coins, scene.Currency.GetAmount("coins"));
        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void ACompletedLevel_IsInTheSaveFile_WrittenOnPause(string catalogue)
    {
        using var scene = Scene(catalogue);
        (var pack, _) = PlayFirstLevel(scene);

        scene.Host.Pause();

        var saved = scene.ReadSaveFile();
        // Compares raw JSON text, so key order and spacing count. Level indices start at zero, so
        // 0 means the first level is done.
        Assert.Contains("\"last_completed\":[{\"pack_id\":\"" + pack.packId + "\",\"last_completed_level\":0}]", saved, StringComparison.Ordinal);
        Assert.Contains("\"level_save_datas\":[]", saved, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void AfterARestart_TheFirstLevelIsCompleted_AndTheNextUnlocked(string catalogue)
    {
        using var scene = Scene(catalogue);
        var coins = scene.Currency.GetAmount("coins");
        PlayFirstLevel(scene);
        scene.Host.Pause();
        scene.Host.Resume();

        scene.Restart();

        // Read again after the restart, which replaced the game manager and its level objects.
        var game = scene.Game;
        var pack = game.BundleInfos[0].packInfos[0];
        Assert.False(game.IsLevelLocked(pack.LevelDatas[1]));
        Assert.True(game.IsLevelCompleted(pack.LevelDatas[0]));
        Assert.Equal(1, game.GetNumCompletedLevels(pack));
        Assert.Equal(coins, scene.Currency.GetAmount("coins"));
        Assert.Empty(scene.Log.Errors);
    }
}
