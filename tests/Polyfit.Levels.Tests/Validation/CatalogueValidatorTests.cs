/*
 * Runs CatalogueValidator over small catalogues written to a temporary folder. The constructor
 * lays down three level files, Pack and Write build the JSON that refers to them, and each test
 * hands the resulting path to Validate and reads the report. xUnit makes a new instance for each
 * test case, so the cases share no folder.
 */
using Polyfit.Levels.Validation;

namespace Polyfit.Levels.Tests.Validation;

public sealed class CatalogueValidatorTests : IDisposable
{
    private readonly string folder = TempFolder.NewPath("polyfit-catalogue");

    public CatalogueValidatorTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "a"));
        File.WriteAllText(Path.Combine(folder, "a", "1.txt"), "t,0,False,2,3,5,5,9,1,9,9");
        // Cells come in runs of three, 2 2 3 over 4 4 3: the upright pair fits at either end, so
        // the level is ambiguous.
        File.WriteAllText(Path.Combine(folder, "a", "2.txt"), "t,0,False,2,3,2,2,3,4,4,3");
        // The two cells of piece 2 are split by the 3 between them.
        File.WriteAllText(Path.Combine(folder, "a", "bad.txt"), "t,0,False,1,3,2,3,2");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string packs)
    {
        var path = Path.Combine(folder, CatalogueFile.FileName);
        File.WriteAllText(path, "{ \"bundles\": [ { \"id\": \"b\", \"name\": \"B\", \"packs\": [ " + packs + " ] } ] }");
        return path;
    }

    /// <summary>
    /// The levels argument is raw JSON, so callers pass file names already in quotes.
    /// </summary>
    private static string Pack(string id, string levels, string unlock = "none", bool unique = false) =>
        $"{{ \"id\": \"{id}\", \"name\": \"N\", \"description\": \"D\", \"unlock\": \"{unlock}\", \"price\": 100, \"unique\": {(unique ? "true" : "false")}, \"levels\": [ {levels} ] }}";

    [Fact]
    public void AGoodCataloguePasses()
    {
        var report = CatalogueValidator.Validate(Write(Pack("p1", "\"a/1.txt\", \"a/2.txt\"") + ", " + Pack("p2", "\"a/1.txt\"", "coins", true)));
        Assert.True(report.Ok, string.Join("\n", report.AllFaults));
        // Three, not two: a/1.txt is counted once for each pack that lists it.
        Assert.Equal(3, report.LevelCount);
        Assert.Equal(["p1", "p2"], report.Packs.Select(p => p.Pack.Id));
    }

    [Theory]
    [InlineData("dup", "\"a/1.txt\"", "already used")]
    [InlineData("p", "\"a/missing.txt\"", "does not exist")]
    [InlineData("p", "\"../outside.txt\"", "not a file name inside the catalogue folder")]
    [InlineData("p", "\"a/bad.txt\"", "a/bad.txt: piece 0")]
    [InlineData("p p", "\"a/1.txt\"", "pack id must be")]
    public void FaultsAreReported(string id, string levels, string expected)
    {
        // The id "dup" makes the catalogue hold the same pack twice; other ids give one pack.
        var packs = id == "dup" ? Pack("dup", levels) + ", " + Pack("dup", levels) : Pack(id, levels);
        var report = CatalogueValidator.Validate(Write(packs));
        Assert.False(report.Ok);
        Assert.Contains(report.AllFaults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AUniquePack_WithAnAmbiguousLevelFails()
    {
        var report = CatalogueValidator.Validate(Write(Pack("p", "\"a/2.txt\"", "coins", unique: true)));
        Assert.Contains(report.AllFaults, f => f.Contains("a/2.txt: has more than one solution", StringComparison.Ordinal));
    }

    [Fact]
    public void UnreadableCatalogueIsAFault()
    {
        var report = CatalogueValidator.Validate(Path.Combine(folder, "nothing.json"));
        Assert.False(report.Ok);
        Assert.Contains("cannot read", Assert.Single(report.Faults), StringComparison.Ordinal);
    }
}
