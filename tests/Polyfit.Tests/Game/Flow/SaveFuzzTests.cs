/*
 * Feeds 300 damaged variants of a good save to the game, with one scene for the whole run. For
 * each variant the game is closed, the file replaced and the game restarted; then a level is
 * played and the game closed again, which must leave a save that parses. The last restart leaves a
 * running game for the next variant to close.
 */
using CsCheck;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

/// <summary>Mangled save files: every manager still wakes, play goes on, and the next write parses again.</summary>
public sealed class SaveFuzzTests
{
    private const string Good =
        "{\"game\":{\"unlocked_packs\":[\"second\"],\"last_completed\":[{\"pack_id\":\"first\",\"last_completed_level\":4}]," +
        "\"level_save_datas\":[{\"id\":\"first_5\",\"data\":{\"timestamp\":\"t1\",\"placed_cell_positions\":\"-1,-1,1,0,-1,-1\",\"hints_placed\":[1]}}]," +
        "\"num_levels_till_ad\":2,\"last_ad_timestamp\":1767225600123},\"currency_manager\":{\"amounts\":{\"coins\":777}}," +
        "\"sound_manager\":{\"is_sound_on\":true,\"is_music_on\":false}}";

    private static List<BundleInfo> TwoPacks() =>
    [
        FlowScene.Bundle("b", FlowScene.Pack("first", 10), FlowScene.Pack("second", 10, unlock: Polyfit.Board.PackUnlockType.Coins, price: 30)),
    ];

    [Fact]
    public void AMangledSave_NeverStopsStartUp_AndTheNextWriteIsReadable()
    {
        string[] hostile = ["\\ud800", "\"", "\\", "NaN", "-1", "2147483648", "1e400", "null", "[", "]", "{", "}", ",", ":", "\u0000", "\uFEFF", "\"co\\\"ins\""];
        // Mode 0 cuts the text short, mode 1 replaces a stretch with a hostile piece and mode 2
        // inserts one. In mode 1 the order of the two positions does not matter: at 10 and cut 4
        // keep the first 4 characters, add the piece and go on from index 10.
        var mangled =
            from cut in Gen.Int[0, Good.Length]
            from at in Gen.Int[0, Good.Length]
            from piece in Gen.Int[0, hostile.Length - 1]
            from mode in Gen.Int[0, 2]
            select mode switch
            {
                0 => Good[..cut],
                1 => Good[..Math.Min(at, cut)] + hostile[piece] + Good[Math.Max(at, cut)..],
                _ => Good.Insert(at, hostile[piece]),
            };

        using var scene = new FlowScene(TwoPacks, coins: 5);
        Fuzz.ForEach(mangled, 300, seed: 20261224, text =>
        {
            // Closing writes the save, so it has to come before the mangled text is put in place.
            scene.Close();
            scene.WriteSaveFile(text);
            scene.Restart(); // wakes every manager on the mangled file, then writes it again on close
            scene.Game.StartLevel(scene.FirstPack, scene.FirstPack.LevelDatas[0]);
            scene.PlaceAll();
            scene.Close();
            Assert.NotNull(Json.Parse(scene.ReadSaveFile()));
            scene.Restart();
        });
    }
}
