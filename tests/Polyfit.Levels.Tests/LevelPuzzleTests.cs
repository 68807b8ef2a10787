using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Tests;

public class LevelPuzzleTests
{
    private static readonly SolveOptions All = new() { SolutionLimit = long.MaxValue, KeepSolutions = 8 };

    public static TheoryData<string, string, int, int> Levels => new()
    {
        // The format example's square level: a block at (0,1); the L piece has one placement, so the domino has one.
        { "square with a block", "t,0,False,2,3,5,5,9,1,9,9", 2, 1 },
        // Two identical horizontal dominoes and a vertical one: the vertical goes left or right (2), not 4.
        { "square, identical pieces", "t,0,False,2,3,2,2,3,4,4,3", 2, 2 },
        // Triangles: a single up triangle, an odd-anchored pair, a single down triangle. The orientation
        // rule keeps each piece on cells of its own parity, so only one arrangement is left.
        { "triangle row", "t,1,False,1,4,2,3,3,4", 3, 1 },
        // Upright hexagons: two identical "down-right" pairs and a flat pair. The odd-row correction
        // keeps the pair rigid; without it a second solution would appear.
        { "upright hexagons", "t,2,False,3,2,2,3,2,3,4,4", 2, 1 },
        // Flat hexagons: the same puzzle turned, odd columns shifted down.
        { "flat hexagons", "t,2,True,2,3,2,2,4,3,3,4", 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void SolutionCountsFollowTheBoardRules(string what, string text, int kinds, int solutions)
    {
        var puzzle = new LevelPuzzle(LevelData.FromText(text));
        var result = puzzle.Solve(All);
        Assert.True(result.Status == SolveStatus.Exhausted, what);
        Assert.Equal(kinds, puzzle.KindShapes.Count);
        Assert.Equal(solutions, result.SolutionCount);
        Assert.True(puzzle.Solver.SupportsRegionPruning, what);
        var links = puzzle.Solve(All with { Bitboard = false });
        Assert.Equal(solutions, links.SolutionCount);
        Assert.Equal(result.Solutions.Select(s => string.Join(",", s)).Order(), links.Solutions.Select(s => string.Join(",", s)).Order());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EverySolutionIsAcceptedByThePlacementCheck(string what, string text, int kinds, int solutions)
    {
        _ = kinds;
        _ = solutions;
        var level = LevelData.FromText(text);
        var puzzle = new LevelPuzzle(level);
        var cells = BoardRules.GetCellTypes(level);
        foreach (var solution in puzzle.Solve(All).Solutions)
        {
            var occupied = new bool[level.YCells, level.XCells];
            var anchors = puzzle.AnchorsOf(solution);
            var covered = puzzle.CellsOf(solution);
            for (var s = 0; s < anchors.Length; s++)
            {
                var shape = level.Shapes[s];
                Assert.True(BoardRules.IsAnchorCandidate(level.GridKind, shape.IsAnchorFlipped, anchors[s].x, anchors[s].y), what);
                Assert.True(BoardRules.CanPlace(level.GridKind, cells, occupied, shape.cellPositions, shape.Anchor, anchors[s]), what);
                foreach ((var x, var y) in covered[s])
                {
                    occupied[y, x] = true;
                }
            }
        }
    }

    [Fact]
    public void UprightHexagonPairKeepsItsShapeOnOddRows()
    {
        // Pair (0,0)-(0,1): the second cell sits below-right. Anchored on odd row 1 the partner must be
        // (1,2), the cell below-right of (0,1), not (0,2).
        var puzzle = new LevelPuzzle(LevelData.FromText("t,2,False,3,2,2,3,2,3,4,4"));
        string[] placements = [.. puzzle.PlacementsOfShape[0].Select(p => string.Join(" ", p.Cells)).Order()];
        Assert.Equal(["(0, 0) (0, 1)", "(0, 1) (1, 2)", "(1, 0) (1, 1)"], placements);
    }

    [Fact]
    public void TrianglePiecesOnlyLandOnCellsOfTheirAnchorOrientation()
    {
        var puzzle = new LevelPuzzle(LevelData.FromText("t,1,False,1,4,2,3,3,4"));
        Assert.Equal([0, 2], puzzle.PlacementsOfShape[0].Select(p => p.AnchorX));
        Assert.Equal([1], puzzle.PlacementsOfShape[1].Select(p => p.AnchorX));
        Assert.Equal([1, 3], puzzle.PlacementsOfShape[2].Select(p => p.AnchorX));
    }

    [Fact]
    public void CopiesOfAKindShareTheKind_AndGetDistinctAnchors()
    {
        var puzzle = new LevelPuzzle(LevelData.FromText("t,0,False,2,3,2,2,3,4,4,3"));
        Assert.Equal(puzzle.KindOfShape[0], puzzle.KindOfShape[2]);
        Assert.NotEqual(puzzle.KindOfShape[0], puzzle.KindOfShape[1]);
        foreach (var solution in puzzle.Solve(All).Solutions)
        {
            var anchors = puzzle.AnchorsOf(solution);
            Assert.NotEqual(anchors[0], anchors[2]);
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void ALargeBoardGetsTheSameAnswerFromBothSearches(ulong seed)
    {
        // 10 x 10 cut into pieces of 5 to 7 cells: large enough that the bitboard search picks its sweep by probing.
        var level = LevelGenerator.Generate(new GeneratorSettings { Width = 10, Height = 10, MinPiece = 5, MaxPiece = 7 }, seed)!;
        var puzzle = new LevelPuzzle(level.Level);
        var two = new SolveOptions { SolutionLimit = 2, KeepSolutions = 2 };
        var bitboard = puzzle.Solve(two);
        var links = puzzle.Solve(two with { Bitboard = false });
        Assert.Equal(links.Status, bitboard.Status);
        Assert.Equal(links.SolutionCount, bitboard.SolutionCount);
        Assert.True(bitboard.Found);
        Assert.Equal(puzzle.OpenCells.Count, puzzle.CellsOf(bitboard.FirstSolution!).Sum(c => c.Length));
    }
}
