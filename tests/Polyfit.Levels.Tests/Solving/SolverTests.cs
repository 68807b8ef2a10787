using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Tests.Solving;

public class SolverTests
{
    private static readonly SolveOptions All = new() { SolutionLimit = long.MaxValue, KeepSolutions = 16 };

    // The searches a board problem can take (full counts by symmetry classes always take the sweep).
    private static Dictionary<string, SolveOptions> Searches { get; } = new()
    {
        ["sweep"] = new SolveOptions(),
        ["fewest placements"] = new SolveOptions { FewestPlacements = true, Symmetry = false },
        ["links"] = new SolveOptions { Bitboard = false },
    };

    // Knuth's example: items a..g, six options, exactly one cover.
    [Fact]
    public void FindsTheSingleCoverOfTheClassicExample()
    {
        var b = new ExactCoverBuilder();
        for (var i = 0; i < 7; i++)
        {
            b.AddItem();
        }

        const int a = 0, bb = 1, c = 2, d = 3, e = 4, f = 5, g = 6;
        b.AddOption([c, e]);
        b.AddOption([a, d, g]);
        b.AddOption([bb, c, f]);
        b.AddOption([a, d, f]);
        b.AddOption([bb, g]);
        b.AddOption([d, e, g]);
        var result = b.Build().Solve(All);
        Assert.True(result.IsUnique);
        Assert.Equal([0, 3, 4], result.FirstSolution!);
    }

    // Domino tilings: 36 of the 4 x 4 square, 6728 of the 6 x 6 one. The dominoes are one kind taken
    // n times, so a count of placements orders (8! or 18! times more) would show at once.
    [Theory]
    [InlineData(4, 4, 36, "sweep")]
    [InlineData(6, 6, 6728, "sweep")]
    [InlineData(2, 8, 34, "sweep")]
    [InlineData(8, 8, 12988816, "sweep")]
    [InlineData(4, 4, 36, "links")]
    [InlineData(6, 6, 6728, "links")]
    [InlineData(2, 8, 34, "links")]
    [InlineData(4, 4, 36, "fewest placements")]
    [InlineData(6, 6, 6728, "fewest placements")]
    [InlineData(2, 8, 34, "fewest placements")]
    public void IdenticalPiecesAreCountedAsASet(int width, int height, long tilings, string search)
    {
        var result = Dominoes(width, height, []).Build().Solve(Searches[search] with { SolutionLimit = long.MaxValue, KeepSolutions = 0 });
        Assert.Equal(SolveStatus.Exhausted, result.Status);
        Assert.Equal(tilings, result.SolutionCount);
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("fewest placements")]
    [InlineData("links")]
    public void MutilatedBoardIsProvedUnsolvable(string search)
    {
        // Two opposite corners removed: both have the same colour, dominoes cover one of each.
        var result = Dominoes(6, 6, [(0, 0), (5, 5)]).Build().Solve(Searches[search] with { SolutionLimit = long.MaxValue, KeepSolutions = 16 });
        Assert.True(result.IsUnsolvable);
        Assert.Empty(result.Solutions);
        Assert.True(result.Nodes > 0);
    }

    // Beyond 64 cells a placement that leaves a neighbour no live placement (a pocket) is not searched:
    // fewer nodes, the same solutions in the same order.
    [Theory]
    [InlineData(10, 7, long.MaxValue)]
    [InlineData(9, 8, 100)]
    public void DeadCells_CutNodes_NotSolutions(int width, int height, long limit)
    {
        var solver = Dominoes(width, height, [(0, 1), (4, 4)]).Build();
        var options = new SolveOptions { SolutionLimit = limit, KeepSolutions = 100, Memo = false };
        var cut = solver.Solve(options);
        var plain = solver.Solve(options with { DeadCells = false });
        var links = solver.Solve(options with { Bitboard = false });
        Assert.Equal((links.Status, links.SolutionCount), (cut.Status, cut.SolutionCount));
        Assert.Equal(plain.Solutions, cut.Solutions);
        Assert.True(cut.SolutionCount > 0);
        Assert.True(cut.PrunedRegions > 0);
        Assert.True(cut.Nodes < plain.Nodes, $"{cut.Nodes} nodes with the check, {plain.Nodes} without");
    }

    [Fact]
    public void KnownStatesAreCounted_AndTheSolutionsToKeepAreStillVisited()
    {
        // 36 tilings, many reached again through another arrangement of the same cells.
        var solver = Dominoes(4, 4, []).Build();
        var counted = solver.Solve(All with { KeepSolutions = 0 });
        var kept = solver.Solve(All with { KeepSolutions = 36 });
        var links = solver.Solve(All with { KeepSolutions = 36, Bitboard = false });
        Assert.True(counted.MemoHits > 0);
        Assert.Equal(36, counted.SolutionCount);
        Assert.Equal(36, kept.SolutionCount);
        Assert.Equal(36, kept.Solutions.Distinct(new SolutionComparer()).Count());
        Assert.Equal(links.Solutions.OrderBy(s => string.Join(",", s)), kept.Solutions.OrderBy(s => string.Join(",", s)), new SolutionComparer());
    }

    [Theory]
    [InlineData(200, 1)]
    [InlineData(190, 1)]
    public void BoardsBeyondTheBitboardAreSearchedByLinks(int length, long tilings)
    {
        // 1 x n strip: one tiling. Beyond 192 cells the bitboard option falls back to dancing links.
        var result = Dominoes(length, 1, []).Build().Solve(All);
        Assert.Equal(tilings, result.SolutionCount);
        Assert.True(result.IsUnique);
        Assert.Equal(length / 2, result.FirstSolution!.Length);
    }

    [Fact]
    public void ABoard_WithItemsBesideItsCells_AndPiecesIsSearchedByLinks()
    {
        // Dominoes on a 2 x 2 square, and one of the two tilings marked by an extra item it must cover.
        var b = new ExactCoverBuilder();
        int c0 = b.AddCell(), c1 = b.AddCell(), c2 = b.AddCell(), c3 = b.AddCell();
        b.Connect(c0, c1);
        b.Connect(c2, c3);
        b.Connect(c0, c2);
        b.Connect(c1, c3);
        var domino = b.AddPiece(2, 2);
        var mark = b.AddItem();
        b.AddOption([domino, c0, c1, mark]);
        b.AddOption([domino, c2, c3]);
        b.AddOption([domino, c0, c2]);
        b.AddOption([domino, c1, c3]);
        var result = b.Build().Solve(All);
        Assert.True(result.IsUnique);
        Assert.Equal([0, 1], result.FirstSolution!);
    }

    [Fact]
    public void RegionsThatNoPiecesFillEndTheSearch_BeforeItStarts()
    {
        // 3 x 3 without its middle column: two regions of three cells, area for three dominoes.
        var board = Dominoes(3, 3, [(1, 0), (1, 1), (1, 2)]);
        var solver = board.Build();
        var checkedFirst = solver.Solve(All);
        Assert.True(checkedFirst.IsUnsolvable);
        Assert.Equal(0, checkedFirst.Nodes);
        Assert.Equal(1, checkedFirst.PrunedRegions);

        var searched = solver.Solve(All with { RegionPruning = false });
        Assert.True(searched.IsUnsolvable);
        Assert.True(searched.Nodes > 0);
    }

    [Fact]
    public void AnItem_WithoutOptionsFails_WithoutSearch()
    {
        var b = new ExactCoverBuilder();
        var x = b.AddItem();
        b.AddItem();
        b.AddOption([x]);
        var result = b.Build().Solve(All);
        Assert.True(result.IsUnsolvable);
        Assert.Equal(0, result.Nodes);
    }

    [Fact]
    public void SolutionLimitStopsEarly_AndKeepsTheSolutionsFound()
    {
        var solver = Dominoes(4, 4, []).Build();
        var two = solver.Solve(new SolveOptions { SolutionLimit = 2, KeepSolutions = 2 });
        Assert.Equal(SolveStatus.LimitReached, two.Status);
        Assert.Equal(2, two.SolutionCount);
        Assert.False(two.IsUnique);
        Assert.Equal(2, two.Solutions.Count);
        Assert.NotEqual(two.Solutions[0], two.Solutions[1]);
        Assert.All(two.Solutions, s => Assert.Equal(8, s.Length));
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("fewest placements")]
    [InlineData("links")]
    public void NodeBudget_AndCancellationEndTheSearch(string search)
    {
        var solver = Polyominoes.PentominoRectangle(10, 6).Build();
        var all = Searches[search] with { SolutionLimit = long.MaxValue, KeepSolutions = 16 };
        var budget = solver.Solve(all with { NodeBudget = 500 });
        Assert.Equal(SolveStatus.BudgetExceeded, budget.Status);
        Assert.Equal(500, budget.Nodes);

        using var cts = new CancellationTokenSource();
        cts.Cancel();
        var cancelled = solver.Solve(all with { Cancellation = cts.Token });
        Assert.Equal(SolveStatus.Cancelled, cancelled.Status);

        // The instance is reusable after an interrupted search.
        var again = solver.Solve(Searches[search] with { SolutionLimit = 1 });
        Assert.True(again.Found);
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("fewest placements")]
    [InlineData("links")]
    public void SearchIsDeterministic_AndReportsItsCost(string search)
    {
        var solver = Polyominoes.PentominoRectangle(20, 3).Build();
        var all = Searches[search] with { SolutionLimit = long.MaxValue, KeepSolutions = 16 };
        var first = solver.Solve(all);
        var second = solver.Solve(all);
        Assert.Equal(first.Nodes, second.Nodes);
        Assert.Equal(first.Updates, second.Updates);
        Assert.Equal(first.Solutions, second.Solutions);
        Assert.True(first.Updates > first.Nodes);
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("fewest placements")]
    [InlineData("links")]
    public void SearchAllocatesNothing_ButItsResult(string search)
    {
        var solver = Polyominoes.PentominoRectangle(15, 4).Build();
        var options = Searches[search] with { SolutionLimit = long.MaxValue, KeepSolutions = 0 };
        solver.Solve(options);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = solver.Solve(options);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(result.Nodes > 100_000);
        Assert.True(allocated < 4096, $"{allocated} bytes allocated");
    }

    [Fact]
    public void RegionPruningNeedsConnectedPiecesOfTheirDeclaredSize()
    {
        var b = new ExactCoverBuilder();
        int c0 = b.AddCell(), c1 = b.AddCell(), c2 = b.AddCell();
        b.Connect(c0, c1);
        b.Connect(c1, c2);
        var piece = b.AddPiece(2);
        var single = b.AddPiece(1);
        b.AddOption([piece, c0, c2]); // not connected
        b.AddOption([single, c1]);
        var solver = b.Build();
        Assert.False(solver.SupportsRegionPruning);
        Assert.True(solver.Solve(All).IsUnique);
    }

    [Fact]
    public void BuilderRejectsBadOptions()
    {
        var b = new ExactCoverBuilder();
        var x = b.AddItem();
        Assert.Throws<ArgumentException>(() => b.AddOption([x, x]));
        Assert.Throws<ArgumentException>(() => b.AddOption([]));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddOption([7]));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.AddItem(0));
        Assert.Equal(0, b.OptionCount);
    }

    private sealed class SolutionComparer : IEqualityComparer<int[]>
    {
        public bool Equals(int[]? x, int[]? y) => x!.SequenceEqual(y!);

        public int GetHashCode(int[] obj) => obj.Aggregate(17, (h, v) => (h * 31) + v);
    }

    // Placed: the cells carry grid positions (boards of 100 cells then have sweeps to choose and split).
    internal static ExactCoverBuilder Dominoes(int width, int height, (int X, int Y)[] removed, bool placed = false)
    {
        var b = new ExactCoverBuilder();
        var index = new int[width, height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                index[x, y] = removed.Contains((x, y)) ? -1 : placed ? b.AddCell(x, y) : b.AddCell();
            }
        }

        var open = width * height - removed.Length;
        var domino = b.AddPiece(2, open / 2);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (index[x, y] < 0)
                {
                    continue;
                }

                if (x + 1 < width && index[x + 1, y] >= 0)
                {
                    b.Connect(index[x, y], index[x + 1, y]);
                    b.AddOption([domino, index[x, y], index[x + 1, y]]);
                }

                if (y + 1 < height && index[x, y + 1] >= 0)
                {
                    b.Connect(index[x, y], index[x, y + 1]);
                    b.AddOption([domino, index[x, y], index[x, y + 1]]);
                }
            }
        }

        return b;
    }
}
