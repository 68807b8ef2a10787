/*
 * Tests LevelGenerator from settings and seed to finished level text. The shared Settings helper
 * gives a medium board with a hole and two blocks, and the Kinds rows vary its grid and outline.
 * The tests cover repeatability, validity and uniqueness, the exact text format, refusal of a bad
 * timestamp, and ratings that grow with the board. Properties are mostly checked on the text after
 * parsing it again, so generator and format are tested together.
 */
using Polyfit.Levels.Generation;
using Polyfit.Levels.Validation;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Tests.Generation;

public class LevelGeneratorTests
{
    /// <summary>
    /// Orientation matters for the hexagon rows only; square and triangle rows carry Vertical
    /// because the theory needs a value.
    /// </summary>
    public static TheoryData<LevelType, HexagonOrientation, OutlineKind> Kinds => new()
    {
        { LevelType.Square, HexagonOrientation.Vertical, OutlineKind.Rectangle },
        { LevelType.Square, HexagonOrientation.Vertical, OutlineKind.Ring },
        { LevelType.Triangle, HexagonOrientation.Vertical, OutlineKind.Octagon },
        { LevelType.Hexagon, HexagonOrientation.Vertical, OutlineKind.Round },
        { LevelType.Hexagon, HexagonOrientation.Horizontal, OutlineKind.Blob },
    };

    /// <summary>
    /// Triangles get 12 x 6 cells and the others 8 x 8, so the boards are close in size, 72 cells
    /// against 64 before holes and blocks.
    /// </summary>
    private static GeneratorSettings Settings(LevelType type, HexagonOrientation orientation, OutlineKind outline, bool unique) => new()
    {
        Type = type,
        Orientation = orientation,
        Width = type == LevelType.Triangle ? 12 : 8,
        Height = type == LevelType.Triangle ? 6 : 8,
        Outline = outline,
        Holes = 1,
        Blocks = 2,
        MinPiece = 4,
        MaxPiece = 7,
        RequireUnique = unique,
        Timestamp = "v42",
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SameSeedGivesTheSameText_AndAnotherSeedAnother(LevelType type, HexagonOrientation orientation, OutlineKind outline)
    {
        // Uniqueness is not required here, since the test only compares texts.
        var settings = Settings(type, orientation, outline, unique: false);
        var a = LevelGenerator.Generate(settings, 11)!.Text;
        var b = LevelGenerator.Generate(settings, 11)!.Text;
        var c = LevelGenerator.Generate(settings, 12)!.Text;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void LevelsAreValidConnectedCovered_AndUnique_WhenAsked(LevelType type, HexagonOrientation orientation, OutlineKind outline)
    {
        var settings = Settings(type, orientation, outline, unique: true);
        for (ulong seed = 1; seed <= 4; seed++)
        {
            var level = LevelGenerator.Generate(settings, seed)!;
            // The exclamation mark above only silences the compiler; this is the check that a
            // level was found for the seed.
            Assert.NotNull(level);
            var report = LevelValidator.Validate($"seed-{seed}.txt", level.Text, requireUnique: true);
            Assert.True(report.Ok, string.Join("\n", report.Faults));
            Assert.True(level.Rating.Unique);

            var data = LevelData.FromText(level.Text);
            Assert.Equal(type, data.Type);
            Assert.Equal("v42", data.Timestamp);
            // The && binds before the ||, so the expected flag is false for horizontal hexagons
            // only and true for squares and triangles.
            Assert.Equal(type == LevelType.Hexagon && orientation == HexagonOrientation.Vertical || type != LevelType.Hexagon, data.IsVertHexagons);
            // Pieces may exceed MaxPiece by up to two cells: with 4 and 7 in the settings, sizes
            // from 4 to 9 pass.
            Assert.All(data.Shapes, s => Assert.InRange(s.cellPositions.Count, settings.MinPiece, settings.MaxPiece + 2));
            Assert.Contains(data.GridCellTypes.SelectMany(r => r), c => c == CellType.Block);
        }
    }

    [Fact]
    public void LevelTextIsExactlyWhatTheWriterMakesOfIt()
    {
        var level = LevelGenerator.Generate(Settings(LevelType.Square, HexagonOrientation.Vertical, OutlineKind.Cross, true), 3)!;
        // Parsing and writing the text again must give it back unchanged, so the generator and
        // LevelWriter cannot drift apart in format.
        Assert.Equal(LevelWriter.Format(LevelData.FromText(level.Text)), level.Text);
        Assert.StartsWith("v42,0,False,8,8,", level.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ATimestamp_WithACommaIsRefused()
    {
        // Commas separate the fields of a level text, so one inside the timestamp would shift each
        // field after it.
        var settings = Settings(LevelType.Square, HexagonOrientation.Vertical, OutlineKind.Rectangle, false) with { Timestamp = "1,2" };
        Assert.Throws<ArgumentException>(() => LevelGenerator.Generate(settings, 1));
    }

    [Fact]
    public void RatingsGrow_WithTheBoard()
    {
        var small = Settings(LevelType.Square, HexagonOrientation.Vertical, OutlineKind.Rectangle, true) with
        {
            Width = 4,
            Height = 4,
            MinPiece = 3,
            MaxPiece = 5,
            Holes = 0,
            Blocks = 0,
        };
        var large = small with { Width = 10, Height = 10, MinPiece = 5, MaxPiece = 8 };
        // The hardest of five small levels is compared with the easiest of five large ones, so the
        // two ranges may not overlap at all. This is stricter than comparing averages and does not
        // depend on one lucky seed.
        var smallest = Enumerable.Range(1, 5).Max(s => LevelGenerator.Generate(small, (ulong)s)!.Rating.Score);
        var largest = Enumerable.Range(1, 5).Min(s => LevelGenerator.Generate(large, (ulong)s)!.Rating.Score);
        Assert.True(largest > smallest, $"hardest small {smallest}, easiest large {largest}");
    }
}
