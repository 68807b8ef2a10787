/*
 * Checks that the level catalogue is read from JSON and written back correctly. The reader looks
 * up level paths on disk, so the constructor fills a temporary folder with one level file,
 * a/1.txt, and Dispose deletes it. Read hands the JSON text and that folder to the reader, which
 * adds its faults to the caller's list instead of throwing. A test can therefore look at both the
 * returned catalogue and the list of faults.
 */
namespace Polyfit.Board.Tests.Catalogue;

public sealed class CatalogueReaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder is created and removed
    /// around every one of them.
    /// </summary>
    private readonly string folder = TempFolder.NewPath("polyfit-board");

    public CatalogueReaderTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "a"));
        File.WriteAllText(Path.Combine(folder, "a", "1.txt"), "t,0,False,1,1,2");
    }

    public void Dispose() => Directory.Delete(folder, true);

    private CatalogueFile Read(string json, List<string> errors) => CatalogueReader.Read(json, folder, errors);

    [Fact]
    public void ASoundCatalogue_ReadsEveryField_WithoutFaults()
    {
        var errors = new List<string>();

        var file = Read(
            """
            { "bundles": [ { "id": "sq", "name": "Squares", "packs": [
              { "id": "p1", "name": "One", "description": "First", "unlock": "coins", "price": 40, "unique": true, "levels": [ "a/1.txt" ] } ] } ] }
            """,
            errors);

        Assert.Empty(errors);
        var bundle = Assert.Single(file.Bundles);
        Assert.Equal(("sq", "Squares"), (bundle.Id, bundle.Name));
        var pack = Assert.Single(bundle.Packs);
        Assert.Equal(("p1", "One", "First", PackUnlockType.Coins, 40, true), (pack.Id, pack.Name, pack.Description, pack.Unlock, pack.Price, pack.Unique));
        Assert.Equal(["a/1.txt"], pack.Levels);
    }

    [Fact]
    public void Faults_DoNotStopTheReading_SoEveryPackIsStillThere()
    {
        var errors = new List<string>();

        var file = Read(
            """
            { "bundles": [ { "name": "B", "packs": [
              { "id": "bad id", "levels": [ "a/1.txt" ] },
              { "id": "p2", "levels": [ "a/missing.txt", "a/1.txt" ] } ] } ] }
            """,
            errors);

        // Exactly two faults are expected, so the absent bundle id and the absent pack names do
        // not count as faults. They come in reading order, with packs and levels counted from 0.
        Assert.Equal(2, errors.Count);
        Assert.Contains("pack 0 (\"bad id\"): the pack id must be", errors[0], StringComparison.Ordinal);
        Assert.Contains("pack 1 (\"p2\"), level 0: the level file \"a/missing.txt\" does not exist", errors[1], StringComparison.Ordinal);
        Assert.Equal(["bad id", "p2"], file.Packs.Select(p => p.Id));
        // The path that was not found keeps its place in the list, so level positions still match
        // the JSON.
        Assert.Equal(["a/missing.txt", "a/1.txt"], file.Packs.Last().Levels);
    }

    [Fact]
    public void WhatTheWriterWrites_ReadsBackTheSame()
    {
        var written = new CatalogueFile();
        var bundle = new CatalogueBundle { Id = "b", Name = "Bundle" };
        var pack = new CataloguePack { Id = "p", Name = "Pack", Description = "D", Unlock = PackUnlockType.Coins, Price = 7, Unique = true };
        pack.Levels.Add("a/1.txt");
        bundle.Packs.Add(pack);
        written.Bundles.Add(bundle);
        var errors = new List<string>();

        var read = Read(written.ToJson(), errors);

        Assert.Empty(errors);
        // Comparing the JSON text covers the nested bundles, packs and levels in one step.
        Assert.Equal(written.ToJson(), read.ToJson());
    }

    [Fact]
    public void TheWriter_IndentsByTwo_WritesEmptyListsAsBrackets_AndKeepsTheTextAscii()
    {
        var written = new CatalogueFile();
        var bundle = new CatalogueBundle { Id = "b", Name = "Queen's \"Hive\"" };
        bundle.Packs.Add(new CataloguePack { Id = "p", Name = "Zoë", Description = "<one> & two" });
        written.Bundles.Add(bundle);
        written.Bundles.Add(new CatalogueBundle { Id = "e", Name = "Empty" });

        Assert.Equal(
            """
            {
              "bundles": [
                {
                  "id": "b",
                  "name": "Queen\u0027s \u0022Hive\u0022",
                  "packs": [
                    {
                      "id": "p",
                      "name": "Zo\u00EB",
                      "description": "\u003Cone\u003E \u0026 two",
                      "unlock": "none",
                      "price": 0,
                      "unique": false,
                      "levels": []
                    }
                  ]
                },
                {
                  "id": "e",
                  "name": "Empty",
                  "packs": []
                }
              ]
            }

            """,
            written.ToJson());
    }
}
