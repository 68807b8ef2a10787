/*
 * Holds the shipped catalogue to its promises: its structure and prices, validity, board sizes,
 * rising difficulty, and agreement with the generator. The catalogue is read once into static
 * fields that the tests share, while level files are loaded from the same folder when a test needs
 * them. Difficulty is measured again by solving each level, and the last test regenerates the
 * whole set in a temporary folder and compares the texts. A change to the generator, the plan or
 * the rating can therefore fail here until the shipped files are generated anew.
 */
using Polyfit.Levels.Catalogue;
using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;
using Polyfit.Levels.Validation;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Tests.Catalogue;

public class ShippedCatalogueTests
{
    /// <summary>
    /// Static fields are initialised from top to bottom, and reading the catalogue needs both the
    /// folder and the error list. Moving either below Shipped would pass null to the reader.
    /// </summary>
    private static readonly string Folder = FindLevels();
    private static readonly List<string> ReadErrors = [];
    private static readonly CatalogueFile Shipped = CatalogueReader.Read(File.ReadAllText(Path.Combine(Folder, CatalogueFile.FileName)), Folder, ReadErrors);

    private static LevelData Load(string file) => LevelData.FromText(File.ReadAllText(Path.Combine(Folder, file)));

    [Fact]
    public void FourBundlesOfAtLeastFourPacksOfAtLeastThirtyLevels()
    {
        // The first level of a bundle's first pack stands for the whole bundle. Orientation is
        // compared for hexagons only; the other types are set to true whatever their flag says.
        Assert.Equal(
            [(LevelType.Square, true), (LevelType.Triangle, true), (LevelType.Hexagon, true), (LevelType.Hexagon, false)],
            Shipped.Bundles.Select(b => Load(b.Packs[0].Levels[0])).Select(l => (l.Type, l.Type != LevelType.Hexagon || l.IsVertHexagons)));
        foreach (var bundle in Shipped.Bundles)
        {
            Assert.False(string.IsNullOrWhiteSpace(bundle.Name));
            Assert.True(bundle.Packs.Count >= 4, bundle.Id);
            Assert.Equal(PackUnlockType.None, bundle.Packs[0].Unlock);
            // Starting from 0 with a strict comparison means that each pack after the free one
            // costs something, and more than the pack before it.
            var price = 0;
            foreach (var pack in bundle.Packs.Skip(1))
            {
                Assert.Equal(PackUnlockType.Coins, pack.Unlock);
                Assert.True(pack.Price > price, $"{pack.Id} costs {pack.Price}");
                price = pack.Price;
            }

            Assert.All(bundle.Packs, p =>
            {
                Assert.True(p.Levels.Count >= 30, p.Id);
                Assert.False(string.IsNullOrWhiteSpace(p.Name));
                Assert.True(p.Description.Length > 20, p.Id);
                // The part before the first slash must match that of the bundle's first level, so
                // a bundle keeps its levels under one top folder.
                Assert.All(p.Levels, l => Assert.Equal(bundle.Packs[0].Levels[0].Split('/')[0], l.Split('/')[0]));
            });
        }

        Assert.Equal(Shipped.Packs.Count(), Shipped.Packs.Select(p => p.Id).Distinct().Count());
    }

    [Fact]
    public void ItReads_WithoutFaults_AndEveryLevelValidates()
    {
        var path = Path.Combine(Folder, CatalogueFile.FileName);
        Assert.Empty(ReadErrors);
        var report = CatalogueValidator.Validate(path);
        Assert.True(report.Ok, string.Join("\n", report.AllFaults.Take(20)));
        // Comparing counts shows that the validator reached each listed level; a report without
        // faults would not prove that alone.
        Assert.Equal(Shipped.Packs.Sum(p => p.Levels.Count), report.LevelCount);
    }

    [Fact]
    public void EarlyLevelsAreSmall_AndTheLargestFitAPhone()
    {
        foreach (var bundle in Shipped.Bundles)
        {
            var first = Load(bundle.Packs[0].Levels[0]);
            // The limit of 25 applies to the product of the sides, so 5 x 5 passes and 6 x 5 does
            // not.
            Assert.True(first.Shapes.Count <= 5 && first.XCells * first.YCells <= 25, $"{bundle.Id} starts with {first.XCells} x {first.YCells}");
            foreach (var level in bundle.Packs.SelectMany(p => p.Levels).Select(Load))
            {
                // Triangle boards may have twice as many cells across, 24 instead of 12; the limit
                // on rows is the same for all types.
                var sideLimit = level.Type == LevelType.Triangle ? 24 : 12;
                Assert.InRange(level.XCells, 1, sideLimit);
                Assert.InRange(level.YCells, 1, 12);
            }
        }
    }

    [Fact]
    public void PacksGetHarderLevelByLevel_AndPackByPack()
    {
        foreach (var bundle in Shipped.Bundles)
        {
            // The mean starts again for each bundle, so a bundle's first pack only has to average
            // above 0.
            double previousMean = 0;
            foreach (var pack in bundle.Packs)
            {
                double[] scores = [.. pack.Levels.Select(f => Rate(Load(f)))];
                for (var i = 1; i < scores.Length; i++)
                {
                    // Equal neighbours are allowed within a pack, whereas the mean from pack to
                    // pack must strictly rise.
                    Assert.True(scores[i] >= scores[i - 1], $"{pack.Id}: level {i + 1} rates {scores[i]:0.00}, level {i} {scores[i - 1]:0.00}");
                }

                Assert.True(scores.Average() > previousMean, $"{pack.Id} is not harder on average than the pack before it");
                previousMean = scores.Average();
            }
        }
    }

    [Fact]
    public void ShippedFilesAreWhatThePlanGenerates()
    {
        var fresh = TempFolder.NewPath("polyfit-levels");
        try
        {
            // Seed and timestamp both have to be the plan's defaults, since the timestamp is
            // written into the level text and a different one would make the files differ.
            CatalogueGenerator.Generate(fresh, CataloguePlan.Bundles, CataloguePlan.DefaultSeed, CataloguePlan.DefaultTimestamp);
            string[] files = [.. Directory.EnumerateFiles(fresh, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(fresh, f)).Order()];
            // One file per level, plus the catalogue itself.
            Assert.Equal(Shipped.Packs.Sum(p => p.Levels.Count) + 1, files.Length);
            foreach (var file in files)
            {
                // The texts are compared inside Assert.True so that the message can name the file
                // and the command that renews it.
                Assert.True(File.ReadAllText(Path.Combine(fresh, file)) == File.ReadAllText(Path.Combine(Folder, file)),
                    $"{file} differs from the generator's output; run polyfit-levels generate");
            }
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }
    }

    // The generator's rating: the same search, so the same figure as when the pack was ordered.
    private static double Rate(LevelData level)
    {
        var puzzle = new LevelPuzzle(level);
        // Two solutions are enough to tell a unique level from an ambiguous one. The limits and
        // the budget are part of the measurement: changing them here but not in the generator
        // could give different scores and break the order test.
        var search = puzzle.Solve(new SolveOptions { SolutionLimit = 2, KeepSolutions = 2, NodeBudget = new GeneratorSettings().NodeBudget });
        return LevelRating.Of(puzzle, search).Score;
    }

    private static string FindLevels() =>
        CatalogueFile.FindLevelsFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("assets/levels/catalogue.json not found above the test folder");
}
