using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Tests.Solving;

public class PentominoTests
{
    // Published counts of the 12 free pentominoes in rectangles, up to symmetry of the board; every
    // solution appears four times among the raw placements (the rectangle's symmetries).
    public static TheoryData<int, int, long, string> Tables()
    {
        // Each setting is paired with each of the four rectangles, which gives 16 cases. The row
        // holds the name of the setting, and the test looks up its options.
        var data = new TheoryData<int, int, long, string>();
        foreach (var setting in Settings.Keys)
        {
            data.Add(20, 3, 2, setting);
            data.Add(15, 4, 368, setting);
            data.Add(12, 5, 1010, setting);
            data.Add(10, 6, 2339, setting);
        }

        return data;
    }

    private static Dictionary<string, SolveOptions> Settings { get; } = new()
    {
        ["bitboard"] = new SolveOptions(),
        ["bitboard without symmetry"] = new SolveOptions { Symmetry = false },
        ["bitboard by fewest placements"] = new SolveOptions { FewestPlacements = true, Symmetry = false },
        ["links"] = new SolveOptions { Bitboard = false },
        ["links without lookahead"] = new SolveOptions { Bitboard = false, Lookahead = false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void CountsMatchPublishedTables(int width, int height, long distinct, string setting)
    {
        var solver = Polyominoes.PentominoRectangle(width, height).Build();
        var result = solver.Solve(Settings[setting] with { SolutionLimit = long.MaxValue, KeepSolutions = 0 });
        Assert.Equal(SolveStatus.Exhausted, result.Status);
        // The solver counts raw placements, so the 2339 solutions of the 10 x 6 board must appear
        // as 9356.
        Assert.Equal(distinct * 4, result.SolutionCount);
    }

    // Boards with solutions that are symmetric themselves (a domino pair fixed by a reflection, pinwheels
    // fixed by a quarter turn) and boards with only some of a square's symmetries.
    [Theory]
    [InlineData(2, 2, "##,##")]
    [InlineData(4, 4, "###|#..,###|#..,###|#..,###|#..")]
    [InlineData(4, 4, "###|#..,###|#..,##|##,####")]
    [InlineData(3, 3, "###,###,###")]
    [InlineData(6, 2, "###|#..,##|##,###|#..")]
    public void ClassesOfSymmetricPlacements_CountEverySolution(int width, int height, string shapes)
    {
        // Commas separate the shapes and bars separate the rows of a shape, so "##|##" is a 2 x 2
        // square.
        var solver = Polyominoes.Rectangle(width, height, shapes.Split(',').Select(Polyominoes.Parse)).Build();
        var all = new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 0 };
        var plain = solver.Solve(all with { Symmetry = false });
        var byClass = solver.Solve(all);
        Assert.Equal(SolveStatus.Exhausted, byClass.Status);
        // Without this, two counts of zero would agree and prove nothing.
        Assert.True(plain.SolutionCount > 0);
        Assert.Equal(plain.SolutionCount, byClass.SolutionCount);
        // A solution that a symmetry maps to itself has fewer mirror images, so multiplying each
        // found solution by the full number of symmetries would count too many. The node count
        // must also fall, or symmetry was not used at all.
        Assert.True(byClass.Nodes < plain.Nodes, $"{byClass.Nodes} nodes by class, {plain.Nodes} without");
    }

    [Fact]
    public void KeptSolutionsAreAllVisited_WhateverTheSymmetry()
    {
        var solver = Polyominoes.PentominoRectangle(15, 4).Build();
        // Room for 5000 is more than the 1472 solutions, so none is dropped for lack of space.
        var kept = solver.Solve(new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 5000 });
        Assert.Equal(368 * 4, kept.SolutionCount);
        // Solutions are joined into text because Distinct would compare the arrays by reference. A
        // mirrored solution reported twice would lower this number.
        Assert.Equal(368 * 4, kept.Solutions.Select(s => string.Join(' ', s)).Distinct().Count());
    }

    // Three straight trominoes fill a 3 x 3 square in 12 ways; limits below and above that.
    [Theory]
    [InlineData(1, 1, SolveStatus.LimitReached)]
    [InlineData(2, 2, SolveStatus.LimitReached)]
    [InlineData(11, 11, SolveStatus.LimitReached)]
    [InlineData(12, 12, SolveStatus.LimitReached)]
    [InlineData(13, 12, SolveStatus.Exhausted)]
    public void ALimitStopsTheCount_AtTheLimit_WhateverTheSymmetry(long limit, long count, SolveStatus status)
    {
        // The three trominoes are separate pieces here, so the two tilings, all level or all
        // upright, each count 3! = 6 times.
        var solver = Polyominoes.Rectangle(3, 3, [.. Enumerable.Repeat(Polyominoes.Parse("###"), 3)]).Build();
        foreach (var symmetry in new[] { true, false })
        {
            var result = solver.Solve(new SolveOptions { SolutionLimit = limit, KeepSolutions = 0, Symmetry = symmetry });
            // A symmetry class can add several solutions at once, so the count must be cut to the
            // limit: 11 gives 11, not 12. Reaching the limit with the last solution still reports
            // LimitReached; only a limit of 13 lets the search end as Exhausted.
            Assert.Equal((count, status), (result.SolutionCount, result.Status));
        }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    public void Lookahead_AndMemoChangeTheCostNotTheCount(bool bitboard, bool lookahead, bool memo)
    {
        var solver = Polyominoes.PentominoRectangle(15, 4).Build();
        var all = new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 0, Bitboard = bitboard };
        var full = solver.Solve(all);
        // Lookahead stays on for the bitboard row, so that row switches off the memo alone. The
        // link rows drop both, then only the memo, then only the lookahead.
        var partial = solver.Solve(all with { Lookahead = lookahead || bitboard, Memo = memo });
        Assert.Equal(368 * 4, partial.SolutionCount);
        Assert.True(partial.Nodes > full.Nodes, $"{partial.Nodes} nodes without some pruning, {full.Nodes} with all of it");
    }

    [Fact]
    public void EveryPentominoHasItsNumberOfFixedOrientations()
    {
        // F L N P Y have 8, T U V W Z have 4, I has 2, X has 1: 63 in all.
        int[] counts = [.. Polyominoes.Pentominoes.Select(p => Polyominoes.Orientations(Polyominoes.Parse(p.Rows)).Count)];
        Assert.Equal([8, 2, 8, 8, 8, 4, 4, 4, 4, 1, 8, 4], counts);
    }
}
