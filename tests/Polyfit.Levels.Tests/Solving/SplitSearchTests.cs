using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Tests.Solving;

public class SplitSearchTests
{
    // 10 x 10 boards: large enough for the bitboard search to split its tree between threads.
    private static DancingLinksSolver Board(string name) => name switch
    {
        "cut 11" => Cut(11),
        "cut 12" => Cut(12),
        "dominoes" => DancingLinksSolverTests.Dominoes(10, 10, [], placed: true).Build(),
        _ => throw new ArgumentException(name),
    };

    private static DancingLinksSolver Cut(ulong seed) =>
        new LevelPuzzle(LevelGenerator.Generate(new GeneratorSettings { Width = 10, Height = 10, MinPiece = 5, MaxPiece = 7 }, seed)!.Level).Solver;

    // Whatever the threads do, the answer is the one search's: status, count, the solutions kept in the
    // order found, and the first solution's choices (the ratings use them).
    [Theory]
    [InlineData("cut 11", 1, 1)]
    [InlineData("cut 11", 2, 2)]
    [InlineData("cut 12", 2, 2)]
    [InlineData("cut 12", long.MaxValue, 3)]
    [InlineData("dominoes", 1, 1)]
    [InlineData("dominoes", 5000, 5000)]
    [InlineData("dominoes", 5000, 0)]
    public void SeveralThreads_GiveOneSearchsAnswer(string board, long limit, int keep)
    {
        var solver = Board(board);
        var options = new SolveOptions { SolutionLimit = limit, KeepSolutions = keep };
        var single = solver.Solve(options with { Threads = 1 });
        var split = solver.Solve(options with { Threads = 4 });
        Assert.Equal((single.Status, single.SolutionCount), (split.Status, split.SolutionCount));
        Assert.Equal(single.Solutions, split.Solutions);
        Assert.Equal((single.ForcedChoices, single.Choices), (split.ForcedChoices, split.Choices));
        Assert.True(split.Found);
    }

    [Fact]
    public void SeveralThreads_CountEveryTiling()
    {
        // The domino tilings of the 10 x 10 square.
        var result = Board("dominoes").Solve(new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 0, Threads = 4 });
        Assert.Equal(SolveStatus.Exhausted, result.Status);
        Assert.Equal(258_584_046_368, result.SolutionCount);
    }

    [Fact]
    public void ANodeBudget_KeepsOneSearch_AndItsCost()
    {
        var solver = Board("cut 11");
        var budget = new SolveOptions { SolutionLimit = 2, KeepSolutions = 2, NodeBudget = 1_000_000 };
        var single = solver.Solve(budget with { Threads = 1 });
        var asked = solver.Solve(budget with { Threads = 4 });
        Assert.Equal((single.Status, single.Nodes, single.Updates), (asked.Status, asked.Nodes, asked.Updates));
    }

    [Fact]
    public void ACancelledSplitSearch_IsReportedCancelled()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var solver = Board("cut 11");
        var result = solver.Solve(new SolveOptions { SolutionLimit = 2, Threads = 4, Cancellation = cancel.Token });
        Assert.Equal(SolveStatus.Cancelled, result.Status);

        // The copies are reusable after an interrupted search.
        var again = solver.Solve(new SolveOptions { SolutionLimit = 2, Threads = 4 });
        Assert.True(again.Found);
    }
}
