using Polyfit.Levels.Editing;

namespace Polyfit.Levels.Tests.Editing;

public class VerdictCheckerTests
{
    private static LevelEditor Board(bool unique)
    {
        // Two rows of three under a row of holes. Two flat dominoes and an upright one fit two ways; an L
        // and a flat domino fit one way.
        var editor = new LevelEditor(GridKind.Square, 3, 3);
        editor.Paint([(0, 2), (1, 2), (2, 2)], EditorCell.Hole);
        if (unique)
        {
            editor.PaintPiece([(0, 0), (1, 0), (2, 0), (2, 1)], 0);
            editor.PaintPiece([(0, 1), (1, 1)], 1);
        }
        else
        {
            editor.PaintPiece([(0, 0), (1, 0)], 0);
            editor.PaintPiece([(2, 0), (2, 1)], 1);
            editor.PaintPiece([(0, 1), (1, 1)], 2);
        }

        return editor;
    }

    [Fact]
    public async Task ABoardWithOneSolution_SaysSo()
    {
        using var checker = new VerdictChecker();
        var editor = Board(unique: true);

        var verdict = await checker.Check(editor);

        Assert.Equal(VerdictKind.OneSolution, verdict.Kind);
        Assert.Equal("One solution", verdict.Text);
        Assert.Equal(verdict, checker.Current);
    }

    [Fact]
    public async Task ABoardWithSeveralSolutions_CountsThem_AndGivesASecondOne()
    {
        using var checker = new VerdictChecker();

        var verdict = await checker.Check(Board(unique: false));

        Assert.Equal(VerdictKind.Solutions, verdict.Kind);
        Assert.Equal(2, verdict.Count);
        Assert.False(verdict.CountIsAtLeast);
        Assert.Equal("2 solutions — show another", verdict.Text);
        // The second solution puts the upright domino in the first column.
        Assert.Equal([(0, 0), (0, 1)], verdict.Second![1].Order());
    }

    [Fact]
    public async Task ABoardWithAnOpenCellWithoutAPiece_IsNotChecked()
    {
        using var checker = new VerdictChecker();
        var editor = Board(unique: true);
        editor.Paint([(1, 2)], EditorCell.Open);

        var verdict = await checker.Check(editor);

        Assert.Equal(VerdictKind.NotCut, verdict.Kind);
    }

    [Fact]
    public async Task TheNextEditsCheck_CancelsAStaleOne_AndOnlyTheLatestVerdictStands()
    {
        using var checker = new VerdictChecker();
        var editor = new LevelEditor(GridKind.Square, 12, 12);
        editor.CutIntoPieces(5, 7, seed: 1002);
        var stale = checker.Check(editor);
        Assert.Equal(VerdictKind.Checking, checker.Current.Kind);

        editor.Paint([(0, 0)], EditorCell.Hole);
        editor.Paint([(0, 0)], EditorCell.Open);
        var latest = await checker.Check(editor);
        await stale;

        Assert.Equal(editor.Version, checker.Current.Version);
        Assert.Equal(latest, checker.Current);
        Assert.Equal(VerdictKind.NotCut, latest.Kind);
    }
}
