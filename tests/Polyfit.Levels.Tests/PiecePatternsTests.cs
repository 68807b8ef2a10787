using Polyfit.Levels.Catalogue;

namespace Polyfit.Levels.Tests;

public class PiecePatternsTests
{
    private static readonly string Folder = CatalogueFile.FindLevelsFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("assets/levels/catalogue.json not found above the test folder");

    /// <summary>Every shipped level: its file name and shape count.</summary>
    public static TheoryData<string> ShippedPacks()
    {
        var data = new TheoryData<string>();
        var file = CatalogueReader.Read(File.ReadAllText(Path.Combine(Folder, CatalogueFile.FileName)), Folder, []);
        foreach (var pack in file.Packs)
        {
            data.Add(pack.Id);
        }

        return data;
    }

    [Fact]
    public void SquarePiecesTouch_ThroughSharedEdges_NotCorners()
    {
        // a b
        // c d : a touches b and c, not d.
        var level = LevelData.FromText("t,0,False,2,2,2,3,4,5");
        Assert.Equal([(0, 1), (0, 2), (1, 3), (2, 3)], PiecePatterns.TouchingInSolution(level));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)] // a points down and b up: they meet at a corner only
    [InlineData(2, true)]
    public void OneAboveTheOther_TouchOnSquaresAndHexagons_NotOnTriangles(int type, bool touch)
    {
        // c a c
        // c b c : c (shape 0) is all around, a (1) above b (2).
        var level = LevelData.FromText($"t,{type},False,2,3,2,3,2,2,4,2");
        List<(int A, int B)> expected = touch ? [(0, 1), (0, 2), (1, 2)] : [(0, 1), (0, 2)];
        Assert.Equal(expected, PiecePatterns.TouchingInSolution(level));
    }

    [Theory]
    [InlineData(3, new[] { 4, 0, 3, 1, 2 }, new[] { 0, 4, 0, 3, 1, 2, 1, 4, 0, 2 })] // 4 0 3 / 1 2
    [InlineData(5, new[] { 4, 0, 3, 1, 2 }, new[] { 0, 4, 0, 3, 1, 3, 1, 2 })]
    [InlineData(1, new[] { 2, 0, 1 }, new[] { 0, 2, 0, 1 })]
    public void TrayNeighbours_AreSideBySideInARowOrAColumn(int columns, int[] slots, int[] flatPairs)
    {
        var expected = new List<(int, int)>();
        for (var i = 0; i < flatPairs.Length; i += 2)
        {
            expected.Add((flatPairs[i], flatPairs[i + 1]));
        }

        Assert.Equal(expected.Order(), PiecePatterns.TouchingInTray(slots, columns).Order());
    }

    [Fact]
    public void ShapesKeepTheirOwnIndex_WhereNothingTouches_AndMoveOnlyWhereTheyMust()
    {
        Assert.True(PiecePatterns.TryAssign(8, [], 6, out var free));
        Assert.Equal([0, 1, 2, 3, 4, 5, 0, 1], free);

        // 0 and 6 touch and would share pattern 0: one of them moves, nothing else does.
        Assert.True(PiecePatterns.TryAssign(8, [(0, 6)], 6, out var moved));
        Assert.NotEqual(moved[0], moved[6]);
        Assert.Equal(1, Enumerable.Range(0, 8).Count(i => moved[i] != i % 6));
    }

    [Fact]
    public void WithTooFewPatterns_ItSaysSo_AndLeavesAsFewPairsAlikeAsItCan()
    {
        (int, int)[] triangle = [(0, 1), (1, 2), (0, 2)];
        Assert.False(PiecePatterns.TryAssign(3, triangle, 2, out var assignment));
        Assert.Equal(1, triangle.Count(p => assignment[p.Item1] == assignment[p.Item2]));
        Assert.True(PiecePatterns.TryAssign(3, triangle, 3, out _));
    }

    [Theory]
    [MemberData(nameof(ShippedPacks))]
    public void EveryShippedLevel_GivesTouchingPiecesDifferentPatterns_OnTheBoardAndInTheTray(string packId)
    {
        var file = CatalogueReader.Read(File.ReadAllText(Path.Combine(Folder, CatalogueFile.FileName)), Folder, []);
        var pack = file.Packs.Single(p => p.Id == packId);
        var random = new Random(7);
        foreach (var levelFile in pack.Levels)
        {
            var level = LevelData.FromText(File.ReadAllText(Path.Combine(Folder, levelFile)));
            var n = level.Shapes.Count;
            var board = PiecePatterns.TouchingInSolution(level);
            Assert.NotEmpty(board);

            // The tray's slots are shuffled at every start: several orders, in the portrait and in a two-column tray.
            (var columns, _) = BoardGeometry.GetTrayLayout(n, 4);
            for (var round = 0; round < 8; round++)
            {
                int[] slots = [.. Enumerable.Range(0, n).OrderBy(_ => random.Next())];
                List<(int A, int B)> touching = [.. board, .. PiecePatterns.TouchingInTray(slots, round % 2 == 0 ? columns : 2)];
                Assert.True(PiecePatterns.TryAssign(n, touching, 6, out var patterns), levelFile);
                Assert.All(touching, p => Assert.True(patterns[p.A] != patterns[p.B], $"{levelFile}: pieces {p.A} and {p.B}"));
            }
        }
    }
}
