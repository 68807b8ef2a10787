/*
 * Builds a small catalogue folder with a neighbour outside it and links between them, then checks
 * which level names are accepted. The first theory asks LevelTextResource directly, while two
 * tests go through CatalogueReader and look at the errors it collects. The last test covers a file
 * that is properly inside but too long to read. The constructor lays out the files for every case,
 * and Dispose removes the whole tree.
 */
namespace Polyfit.Board.Tests.Catalogue;

/// <summary>Level file names that try to lead a read outside the catalogue folder, or into something endless.</summary>
public sealed class CataloguePathTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("polyfit-paths");
    private readonly string folder;
    private readonly string outside;

    public CataloguePathTests()
    {
        folder = Path.Combine(root, "levels");
        outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(Path.Combine(folder, "a"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(folder, "a", "1.txt"), "t,0,False,1,1,2");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "t,0,False,1,1,2");
        // The link's own path is inside the folder but its target is not, so a check on the name
        // alone would accept it. The directory link below does the same one level up, and
        // inside.txt is the counterpart whose target stays inside.
        File.CreateSymbolicLink(Path.Combine(folder, "a", "out.txt"), Path.Combine(outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "linked"), outside);
        File.CreateSymbolicLink(Path.Combine(folder, "a", "inside.txt"), Path.Combine(folder, "a", "1.txt"));
        // The device exists only on Unix-like systems and yields bytes without end. Elsewhere no
        // link is made, and the theory's row names a file that is not there.
        if (File.Exists("/dev/zero"))
        {
            File.CreateSymbolicLink(Path.Combine(folder, "a", "zero.txt"), "/dev/zero");
        }
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Where a link leads decides, not that it is a link: a/inside.txt is accepted and a/out.txt
    /// refused. Names with control characters are refused too, even where the part before the NUL
    /// is a real file.
    /// </summary>
    [Theory]
    [InlineData("a/1.txt", true)]
    [InlineData("a/inside.txt", true)]
    [InlineData("a/out.txt", false)]
    [InlineData("linked/secret.txt", false)]
    [InlineData("a/zero.txt", false)]
    [InlineData("../outside/secret.txt", false)]
    [InlineData("a/1.txt\u0000.png", false)]
    [InlineData("a/\u00071.txt", false)]
    public void OnlyFilesReallyInsideTheFolder_AreLevelFiles(string name, bool inside) =>
        Assert.Equal(inside, LevelTextResource.FromLevelsFolder(folder, name) is not null);

    [Fact]
    public void TheCatalogueReader_ReportsALinkOutOfItsFolder_AndANul()
    {
        var errors = new List<string>();
        CatalogueReader.Read(
            """{ "bundles": [ { "name": "B", "packs": [ { "id": "p", "levels": [ "a/1.txt", "a/out.txt", "a/1.txt\u0000" ] } ] } ] }""",
            folder, errors);

        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("is not a file name inside the catalogue folder", e, StringComparison.Ordinal));
    }

    [Fact]
    public void ALoneSurrogateInACatalogueString_IsAnEntryFault_NotACrash()
    {
        var errors = new List<string>();
        var file = CatalogueReader.Read(
            """{ "bundles": [ { "name": "B\ud800", "packs": [ { "id": "p\ud800", "levels": [ "a/1.txt" ] }, { "id": "q", "levels": [ "a/1.txt" ] } ] } ] }""",
            folder, errors);

        Assert.Contains(errors, e => e.Contains("pack id", StringComparison.Ordinal));
        Assert.Equal(2, file.Bundles[0].Packs.Count);
    }

    [Fact]
    public void AnOverlongLevelFile_IsNotRead()
    {
        var big = Path.Combine(folder, "a", "big.txt");
        // One character past the limit, and each is one byte in UTF-8. The name itself is
        // accepted; it is TryReadText that returns null and gives the reason.
        File.WriteAllText(big, new string('2', LevelTextResource.MaxFileLength + 1));
        Assert.Null(LevelTextResource.FromLevelsFolder(folder, "a/big.txt")!.TryReadText(out var error));
        Assert.Contains("larger than", error, StringComparison.Ordinal);
    }
}
