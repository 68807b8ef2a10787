using Polyfit.Board;
using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Tests.Solving;

public class SplitSearchTests
{
    // Boards of 100 cells whose trees are large, so the bitboard search splits them between threads:
    // 12 x 12 squares cut at random into pieces of 5 to 7 cells (as the solver benchmark's stress
    // boards), and the 10 x 10 square of dominoes.
    private static Solver Board(string name) => name switch
    {
        "cut 1003" => Cut(1003),
        "cut 1000" => Cut(1000),
        "cut 1001" => Cut(1001),
        "cut 1002" => Cut(1002),
        "dominoes" => SolverTests.Dominoes(10, 10, [], placed: true).Build(),
        _ => throw new ArgumentException(name),
    };

    private static Solver Cut(int seed)
    {
        var settings = new GeneratorSettings { Width = 12, Height = 12, MinPiece = 5, MaxPiece = 7 };
        var random = new SeededRandom((ulong)seed);
        var graph = new CellGraph(GridKind.Square, Outlines.Make(GridKind.Square, 12, 12, OutlineKind.Rectangle, 0, 0, random));
        var pieceOf = new int[graph.Count];
        Array.Fill(pieceOf, -1);
        var next = 0;
        while (!Partitioner.TryCut(graph, pieceOf, settings.MinPiece, settings.MaxPiece, random, ref next))
        {
        }

        return new LevelPuzzle(LevelData.FromText(LevelGenerator.WriteCut(graph, pieceOf, settings))).Solver;
    }

    // Whatever the threads do, the answer is the one search's: status, count, the solutions kept in the
    // order found, and the first solution's choices (the ratings use them). Every row searches more
    // than the nodes after which the tree is split (the dominoes without the memo, which would count
    // their tilings by the million).
    [Theory]
    [InlineData("cut 1003", 1, 1, true)]
    [InlineData("cut 1003", 2, 2, true)]
    [InlineData("cut 1000", 2, 2, true)]
    [InlineData("cut 1000", 2, 0, true)]
    [InlineData("cut 1001", 2, 2, true)]
    [InlineData("dominoes", 1, 1, false)]
    [InlineData("dominoes", 300_000, 1000, false)]
    [InlineData("dominoes", 300_000, 0, false)]
    public void SeveralThreads_GiveOneSearchsAnswer(string board, long limit, int keep, bool memo)
    {
        var solver = Board(board);
        var options = new SolveOptions { SolutionLimit = limit, KeepSolutions = keep, Memo = memo };
        var single = solver.Solve(options with { Threads = 1 });
        var split = solver.Solve(options with { Threads = 4 });
        Assert.Equal((single.Status, single.SolutionCount), (split.Status, split.SolutionCount));
        Assert.Equal(single.Solutions, split.Solutions);
        Assert.Equal((single.ForcedChoices, single.Choices), (split.ForcedChoices, split.Choices));
        Assert.True(split.Found);

        // The cost adds up the parts' (dead-cell cuts included), not only the nodes.
        Assert.Equal(single.PrunedRegions > 0, split.PrunedRegions > 0);
    }

    [Fact]
    public void ALargeBoard_CountsEveryTiling_WithThreadsAsked()
    {
        // The domino tilings of the 10 x 10 square (the memo counts them in fewer nodes than a split needs).
        var result = Board("dominoes").Solve(new SolveOptions { SolutionLimit = long.MaxValue, KeepSolutions = 0, Threads = 4, Symmetry = false });
        Assert.Equal(SolveStatus.Exhausted, result.Status);
        Assert.Equal(258_584_046_368, result.SolutionCount);
    }

    [Fact]
    public void ANodeBudget_KeepsOneSearch_AndItsCost()
    {
        var solver = Board("cut 1003");
        var budget = new SolveOptions { SolutionLimit = 2, KeepSolutions = 2, NodeBudget = 1_000_000 };
        var single = solver.Solve(budget with { Threads = 1 });
        var asked = solver.Solve(budget with { Threads = 4 });
        Assert.Equal((single.Status, single.Nodes, single.Updates), (asked.Status, asked.Nodes, asked.Updates));
    }

    [Fact]
    public void ACancelledSplitSearch_IsReportedCancelled_AndTheBoardStaysUsable()
    {
        // Seed 1002 has a single solution, proved in tens of millions of nodes: cancelled long before. The
        // cancel has to come after the split; on a busy machine that takes longer, so the wait grows until it does.
        var solver = Board("cut 1002");
        SolveResult? result = null;
        foreach (var wait in new[] { 100, 200, 400, 800 })
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(wait));
            result = solver.Solve(new SolveOptions { SolutionLimit = 2, Threads = 4, Cancellation = cancel.Token });
            Assert.Equal(SolveStatus.Cancelled, result.Status);
            if (result.Nodes > 200_000)
            {
                break;
            }
        }

        Assert.True(result!.Nodes > 200_000, $"cancelled after {result.Nodes} nodes, before the split");

        var again = Board("cut 1003").Solve(new SolveOptions { SolutionLimit = 2, Threads = 4 });
        Assert.True(again.Found);
    }
}
