/*
 * Checks that solving with Portfolio set gives the same verdict as the plain solve, and that a
 * cancelled race says so. Board turns a seed into a generated puzzle, which the tests solve under
 * different SolveOptions.
 */
using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;

namespace Polyfit.Levels.Tests.Solving;

public class PortfolioTests
{
    // 10 x 10 cut into pieces of 5 to 7 cells: large enough for the bitboard search to have eight sweeps.
    private static LevelPuzzle Board(ulong seed) =>
        new(LevelGenerator.Generate(new GeneratorSettings { Width = 10, Height = 10, MinPiece = 5, MaxPiece = 7 }, seed)!.Level);

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void RacedSweeps_GiveTheSameAnswer_AndWholeSolutions(ulong seed)
    {
        // The limit of 2 is enough to tell a unique board from an ambiguous one.
        var puzzle = Board(seed);
        var two = new SolveOptions { SolutionLimit = 2, KeepSolutions = 2 };
        var single = puzzle.Solve(two);
        var raced = puzzle.Solve(two with { Portfolio = true });
        Assert.Equal((single.Status, single.SolutionCount), (raced.Status, raced.SolutionCount));
        Assert.Equal(raced.SolutionCount, raced.Solutions.Count);
        foreach (var solution in raced.Solutions)
        {
            // Counts distinct cells over the solution's pieces, so a solution that leaves an open
            // cell uncovered comes up short.
            Assert.Equal(puzzle.OpenCells.Count, puzzle.CellsOf(solution).SelectMany(c => c).Distinct().Count());
        }

        var decided = puzzle.Solve(two with { KeepSolutions = 0, Portfolio = true });
        Assert.Equal((single.Status, single.SolutionCount), (decided.Status, decided.SolutionCount));
    }

    [Fact]
    public void ACancelledRace_IsReportedCancelled()
    {
        using var cancel = new CancellationTokenSource();
        // Cancelled before Solve starts, so the result doesn't depend on timing.
        cancel.Cancel();
        var result = Board(11).Solve(new SolveOptions { SolutionLimit = 2, Portfolio = true, Cancellation = cancel.Token });
        Assert.Equal(SolveStatus.Cancelled, result.Status);
    }
}
