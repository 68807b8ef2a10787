/*
 * Feeds level texts straight to LevelValidator, with no files on disk, and checks the report. A
 * text holds a timestamp, a level type, a flag, two side lengths and then one number per cell,
 * where equal numbers form a piece. The name argument only has to show up in the fault.
 */
using Polyfit.Levels.Validation;

namespace Polyfit.Levels.Tests.Validation;

public class LevelValidatorTests
{
    private const string Unique = "t,0,False,2,3,5,5,9,1,9,9";
    private const string TwoSolutions = "t,0,False,2,3,2,2,3,4,4,3";

    /// <summary>
    /// The third text has the same layout as TwoSolutions under other numbers (2 2 4 over 3 3 4),
    /// yet as level type 2 it passes with uniqueness required. It also ends in a line break, which
    /// must not stop the parse.
    /// </summary>
    [Theory]
    [InlineData(Unique, true)]
    [InlineData(TwoSolutions, false)]
    [InlineData("t,2,True,2,3,2,2,4,3,3,4\n", true)]
    public void GoodLevelsPass(string text, bool requireUnique)
    {
        var report = LevelValidator.Validate("good.txt", text, requireUnique);
        Assert.True(report.Ok, string.Join("\n", report.Faults));
        Assert.NotNull(report.Search);
        Assert.True(report.Search!.Found);
    }

    /// <summary>
    /// Each text must give exactly one fault. The second names a 2 by 2 board but gives one cell
    /// instead of four.
    /// </summary>
    [Theory]
    [InlineData("t,0,False,2,2,2,2,x,3", false, "does not parse")]
    [InlineData("t,0,False,2,2,2", false, "does not parse")]
    [InlineData("t,0,False,1,3,2,3,2", false, "piece 0 (anchor [0,0], 2 cells) is not connected")]
    [InlineData("t,1,False,2,2,2,3,2,3", false, "piece 1 (anchor [1,0], 2 cells) is not connected")] // down over up: tips only
    [InlineData("t,7,False,1,1,2", false, "level type 7")]
    [InlineData("t,0,False,0,0", false, "is 0 x 0 cells; each side must be 1 to 40")]
    [InlineData("20\"26,0,False,1,1,2", false, "field 0 (timestamp)")]
    [InlineData("t,0,False,1,2,1,0", false, "has no pieces")]
    [InlineData(TwoSolutions, true, "has more than one solution")]
    public void FaultsNameTheFile_AndTheProblem(string text, bool requireUnique, string expected)
    {
        var report = LevelValidator.Validate("packs/p/level-07.txt", text, requireUnique);
        Assert.False(report.Ok);
        var fault = Assert.Single(report.Faults);
        Assert.StartsWith("[LevelValidator] packs/p/level-07.txt: ", fault, StringComparison.Ordinal);
        Assert.Contains(expected, fault, StringComparison.Ordinal);
    }

    [Fact]
    public void ASearchThatRunsOutOfBudgetIsAFault()
    {
        // One node is too few to settle uniqueness, and an undecided search must be a fault rather
        // than a pass.
        var report = LevelValidator.Validate("big.txt", TwoSolutions, requireUnique: true, nodeBudget: 1);
        Assert.Contains("gave up after 1 nodes", Assert.Single(report.Faults), StringComparison.Ordinal);
    }

    [Fact]
    public void CountingToTwoReportsUniqueness_WithoutFaulting()
    {
        // The same level fails when uniqueness is required; countToTwo only makes the search
        // report the second solution.
        var report = LevelValidator.Validate("two.txt", TwoSolutions, requireUnique: false, countToTwo: true);
        Assert.True(report.Ok);
        Assert.Equal(2, report.Search!.SolutionCount);
        Assert.False(report.Search.IsUnique);
    }
}
