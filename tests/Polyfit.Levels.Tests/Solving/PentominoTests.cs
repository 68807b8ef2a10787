using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Tests.Solving;

public class PentominoTests
{
    // Published counts of the 12 free pentominoes in rectangles, up to symmetry of the board; every
    // solution appears four times among the raw placements (the rectangle's symmetries).
    [Theory]
    [InlineData(20, 3, 2, true)]
    [InlineData(15, 4, 368, true)]
    [InlineData(12, 5, 1010, true)]
    [InlineData(10, 6, 2339, true)]
    [InlineData(20, 3, 2, false)]
    [InlineData(15, 4, 368, false)]
    [InlineData(12, 5, 1010, false)]
    [InlineData(10, 6, 2339, false)]
    public void CountsMatchPublishedTables(int width, int height, long distinct, bool lookahead)
    {
        DancingLinksSolver solver = Polyominoes.PentominoRectangle(width, height).Build();
        SolveResult result = solver.Solve(new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 0, Lookahead = lookahead });
        Assert.Equal(SolveStatus.Exhausted, result.Status);
        Assert.Equal(distinct * 4, result.SolutionCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Lookahead_AndMemoChangeTheCostNotTheCount(bool lookahead, bool memo)
    {
        DancingLinksSolver solver = Polyominoes.PentominoRectangle(15, 4).Build();
        var all = new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 0 };
        SolveResult full = solver.Solve(all);
        SolveResult partial = solver.Solve(all with { Lookahead = lookahead, Memo = memo });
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
