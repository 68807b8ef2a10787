/*
 * Checks how a catalogue file is turned into bundles and packs, and how mistakes in it are
 * reported. The helpers Pack, Bundle and Catalogue build JSON text from the inside out, and Load
 * writes it into a temporary folder that also holds three level files before calling TryLoad. A
 * good catalogue must keep its order and values. In the failing cases the method returns false
 * with a single error, which names the faulty entry where there is one.
 */
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class LevelCatalogueTests : IDisposable
{
    private readonly string folder = TestHost.NewDataPath();
    private readonly LogCapture log = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and log and cannot see another's catalogue.
    /// </summary>
    public LevelCatalogueTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "sq"));
        foreach (var name in new[] { "sq/a.txt", "sq/b.txt", "sq/c.txt" })
        {
            File.WriteAllText(Path.Combine(folder, name), FlowScene.ThreeSingles);
        }
    }

    public void Dispose()
    {
        log.Dispose();
        TestHost.DeleteData(folder);
    }

    /// <summary>
    /// The catalogue is written beside the "sq" folder, because level paths such as "sq/a.txt" are
    /// resolved from the catalogue's own folder.
    /// </summary>
    private bool Load(string json, out List<BundleInfo> bundles, out List<string> errors)
    {
        var path = Path.Combine(folder, FileNames.Catalogue);
        File.WriteAllText(path, json);
        return LevelCatalogue.TryLoad(path, out bundles, out errors);
    }

    /// <summary>
    /// The arguments for levels, unlock and price are raw JSON, quotes included, so a test can pass
    /// a wrong type: price "10" with its quotes becomes a string, without them a number. The id is
    /// inserted unescaped, so callers escape it themselves.
    /// </summary>
    private static string Pack(string id, string levels = "\"sq/a.txt\"", string unlock = "\"none\"", string price = "0") =>
        $"{{\"id\":\"{id}\",\"name\":\"N {id}\",\"description\":\"D {id}\",\"unlock\":{unlock},\"price\":{price},\"levels\":[{levels}]}}";

    private static string Catalogue(params string[] bundles) => "{\"bundles\":[" + string.Join(",", bundles) + "]}";

    private static string Bundle(string name, params string[] packs) => $"{{\"name\":\"{name}\",\"packs\":[" + string.Join(",", packs) + "]}";

    /// <summary>
    /// Level files are listed as b, a to show that the order is kept and not sorted. The unlock
    /// type may be a name or a number: "coins" and 1 both give Coins.
    /// </summary>
    [Fact]
    public void AGoodCatalogue_KeepsOrderNamesUnlockAndLevelFiles()
    {
        var ok = Load(
            Catalogue(
                Bundle("Squares", Pack("sq-1", "\"sq/b.txt\",\"sq/a.txt\""), Pack("sq_2", unlock: "\"coins\"", price: "300")),
                Bundle("More", Pack("M3", unlock: "1", price: "5"))),
            out var bundles,
            out var errors);

        Assert.True(ok, string.Join("\n", errors));
        Assert.Equal(["Squares", "More"], bundles.Select(b => b.bundleName));
        var first = bundles[0].packInfos[0];
        Assert.Equal(("sq-1", "N sq-1", "D sq-1", PackUnlockType.None), (first.packId, first.packName, first.packDescription, first.unlockType));
        Assert.Equal(["b.txt", "a.txt"], first.levelFiles.Select(f => f.Name));
        Assert.Equal(FlowScene.ThreeSingles, first.levelFiles[0].TryReadText(out _));
        Assert.Equal((PackUnlockType.Coins, 300), (bundles[0].packInfos[1].unlockType, bundles[0].packInfos[1].unlockCoinsAmount));
        Assert.Equal((PackUnlockType.Coins, 5), (bundles[1].packInfos[0].unlockType, bundles[1].packInfos[0].unlockCoinsAmount));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The \" and \\ in the rows are JSON escapes, so the ids tested contain a real quote and a
    /// real backslash.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("quo\\\"te")]
    [InlineData("back\\\\slash")]
    [InlineData("s\u00e9")]
    [InlineData("a/b")]
    public void PackIdsOutsideLettersDigitsUnderscoreAndDash_AreRefusedByName(string id)
    {
        Assert.False(Load(Catalogue(Bundle("B", Pack("ok"), Pack(id))), out var bundles, out var errors));

        // The good pack "ok" is not returned either: one bad entry refuses the whole catalogue.
        Assert.Empty(bundles);
        var error = Assert.Single(errors);
        Assert.Contains("bundle 0 (\"B\"), pack 1", error, StringComparison.Ordinal);
        Assert.Contains("pack id", error, StringComparison.Ordinal);
        // The errors handed to the caller are also the ones logged, in the same order and with
        // nothing added.
        Assert.Equal(errors, log.Errors);
    }

    /// <summary>
    /// Ids must be unique over the whole catalogue, not just within a bundle, and the message gives
    /// both positions so that either can be changed.
    /// </summary>
    [Fact]
    public void ADuplicatePackId_NamesBothEntries_AcrossBundles()
    {
        Assert.False(Load(Catalogue(Bundle("A", Pack("same")), Bundle("B", Pack("other"), Pack("same"))), out _, out var errors));

        var error = Assert.Single(errors);
        Assert.Contains("bundle 1 (\"B\"), pack 1 (\"same\")", error, StringComparison.Ordinal);
        Assert.Contains("already used by bundle 0 (\"A\"), pack 0 (\"same\")", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A level that is not a string is reported with an empty name, and an empty list is treated
    /// like a missing one.
    /// </summary>
    [Theory]
    [InlineData("\"sq/missing.txt\"", "level 0: the level file \"sq/missing.txt\" does not exist")]
    [InlineData("\"sq/a.txt\",\"../outside.txt\"", "level 1: \"../outside.txt\" is not a file name inside the catalogue folder")]
    [InlineData("\"/etc/passwd\"", "level 0: \"/etc/passwd\" is not a file name inside the catalogue folder")]
    [InlineData("7", "level 0: \"\" is not a file name")]
    [InlineData("", "has no \"levels\" array")]
    public void LevelFiles_MustBePresentInsideTheFolder(string levels, string expected)
    {
        // The file really exists next to the folder, so "../outside.txt" has to be refused for its
        // path and not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "outside.txt"), "x");

        Assert.False(Load(Catalogue(Bundle("B", Pack("p", levels))), out _, out var errors));

        var error = Assert.Single(errors);
        Assert.Contains("pack 0 (\"p\")", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unknown unlock name, a negative price and a price written as a string are each refused;
    /// the string "10" is not converted.
    /// </summary>
    [Theory]
    [InlineData("\"gems\"", "0", "\"unlock\" must be")]
    [InlineData("\"coins\"", "-1", "needs a \"price\"")]
    [InlineData("\"coins\"", "\"10\"", "needs a \"price\"")]
    public void UnlockTypeAndPrice_AreChecked(string unlock, string price, string expected)
    {
        Assert.False(Load(Catalogue(Bundle("B", Pack("p", unlock: unlock, price: price))), out _, out var errors));

        Assert.Contains(expected, Assert.Single(errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows go one level deeper each time: no JSON, no bundles, and a bundle whose "packs"
    /// array is present but empty, which is reported as if it were missing.
    /// </summary>
    [Theory]
    [InlineData("not json", "is not a JSON object")]
    [InlineData("{}", "no \"bundles\" array")]
    [InlineData("{\"bundles\":[{\"name\":\"B\",\"packs\":[]}]}", "bundle 0 (\"B\") has no \"packs\" array")]
    public void AMalformedCatalogue_IsAClearError(string json, string expected)
    {
        Assert.False(Load(json, out var bundles, out var errors));

        Assert.Empty(bundles);
        Assert.Contains(expected, Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingCatalogueFile_IsAnError()
    {
        // Calls TryLoad directly, since the Load helper would create the file first.
        Assert.False(LevelCatalogue.TryLoad(Path.Combine(folder, "none.json"), out _, out var errors));

        Assert.Contains("Cannot read the catalogue", Assert.Single(errors), StringComparison.Ordinal);
    }
}
