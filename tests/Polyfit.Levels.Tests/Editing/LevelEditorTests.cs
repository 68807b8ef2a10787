using Polyfit.Levels.Editing;

namespace Polyfit.Levels.Tests.Editing;

public class LevelEditorTests
{
    private static readonly (int X, int Y)[] TopRow = [(0, 0), (1, 0), (2, 0)];

    // Two rows of three under a row of holes: two flat dominoes and an upright one (2 solutions).
    private static LevelEditor TwoSolutions()
    {
        var editor = new LevelEditor(GridKind.Square, 3, 3);
        editor.Paint([(0, 2), (1, 2), (2, 2)], EditorCell.Hole);
        editor.PaintPiece([(0, 0), (1, 0)], 0);
        editor.PaintPiece([(2, 0), (2, 1)], 1);
        editor.PaintPiece([(0, 1), (1, 1)], 2);
        return editor;
    }

    private static string Grid(LevelEditor e) => string.Join("/", Enumerable.Range(0, e.Rows).Select(y =>
        string.Concat(Enumerable.Range(0, e.Columns).Select(x => e.CellAt(x, y) switch
        {
            EditorCell.Hole => "_",
            EditorCell.Block => "#",
            _ => e.PieceAt(x, y) < 0 ? "." : e.PieceAt(x, y).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }))));

    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    [InlineData(13, 5)]
    [InlineData(5, 13)]
    public void ABoardSideOutside3To12IsRefused(int columns, int rows)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelEditor(GridKind.Square, columns, rows));
    }

    [Fact]
    public void EveryEditUndoesAndRedoes_AndAnEditThatChangesNothingIsNotRecorded()
    {
        var editor = new LevelEditor(GridKind.Triangle, 4, 3);
        var states = new List<string> { Grid(editor) };
        Assert.True(editor.Paint(TopRow, EditorCell.Hole));
        states.Add(Grid(editor));
        Assert.True(editor.PaintPiece([(0, 1), (1, 1)], editor.NewPieceId()));
        states.Add(Grid(editor));
        Assert.True(editor.Paint([(1, 1), (3, 2)], EditorCell.Block));
        states.Add(Grid(editor));
        Assert.False(editor.Paint([(1, 1), (9, 9)], EditorCell.Block));

        for (var i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(editor.Undo());
            Assert.Equal(states[i], Grid(editor));
        }

        Assert.False(editor.Undo());
        Assert.True(editor.Redo());
        Assert.True(editor.Redo());
        Assert.Equal(states[2], Grid(editor));

        // A new edit drops what could have been redone.
        editor.Paint([(3, 0)], EditorCell.Block);
        Assert.False(editor.CanRedo);
        Assert.Equal(9, editor.Version); // three edits, three undos, two redos and one more edit
    }

    [Fact]
    public void APaintedHoleLeavesItsPiece_AndTheLevelIsWrittenOnlyOnceEveryOpenCellHasAPiece()
    {
        var editor = TwoSolutions();
        Assert.NotNull(editor.ToLevelText("t"));

        editor.Paint([(2, 1)], EditorCell.Hole);
        Assert.Equal("001/22./___".Replace('.', '_'), Grid(editor));
        Assert.Equal(1, editor.PieceAt(2, 0));
        Assert.Equal(-1, editor.PieceAt(2, 1));

        editor.Paint([(2, 1)], EditorCell.Open);
        Assert.False(editor.IsCut);
        Assert.Null(editor.ToLevelText("t"));
    }

    [Fact]
    public void TheWrittenLevelHasTheGridAndPiecesPainted_AndOpensInTheEditorAgain()
    {
        var editor = new LevelEditor(GridKind.HorizontalHexagons, 3, 3);
        editor.Paint([(1, 1)], EditorCell.Block);
        editor.PaintPiece([(0, 0), (1, 0), (2, 0)], 0);
        editor.PaintPiece([(0, 1), (0, 2), (1, 2)], 1);
        editor.PaintPiece([(2, 1), (2, 2)], 2);

        var level = LevelData.FromText(editor.ToLevelText("t")!);

        Assert.Equal(GridKind.HorizontalHexagons, level.GridKind);
        Assert.Equal(3, level.Shapes.Count);
        Assert.Equal(LevelData.CellType.Block, level.GridCellTypes[1][1]);
        Assert.Equal(Grid(editor), Grid(LevelEditor.From(level)!));
    }

    [Theory]
    [InlineData(GridKind.Square, 6, 6, 3, 5)]
    [InlineData(GridKind.Triangle, 8, 5, 4, 6)]
    [InlineData(GridKind.VerticalHexagons, 5, 5, 3, 4)]
    public void CutIntoPieces_CutsEveryOpenCellIntoPiecesOfTheSizesAsked_InOneUndoableEdit(GridKind kind, int columns, int rows, int min, int max)
    {
        var editor = new LevelEditor(kind, columns, rows);
        editor.Paint([(0, 0), (columns - 1, rows - 1)], EditorCell.Hole);
        var before = Grid(editor);

        var outcome = editor.CutIntoPieces(min, max, seed: 7);

        Assert.True(outcome.Cut);
        Assert.True(outcome.Unique, $"{outcome.Attempts} attempts");
        Assert.True(editor.IsCut);
        var level = LevelData.FromText(editor.ToLevelText("t")!);
        Assert.All(level.Shapes, s => Assert.InRange(s.cellPositions.Count, min, max));
        Assert.True(new LevelPuzzle(level).Solve(new Polyfit.Levels.Solving.SolveOptions { SolutionLimit = 2 }).IsUnique);
        Assert.True(editor.Undo());
        Assert.Equal(before, Grid(editor));
    }

    [Fact]
    public void CutIntoPieces_OfSizesTheCellsCannotTake_ChangesNothing()
    {
        var editor = new LevelEditor(GridKind.Square, 3, 3);

        var outcome = editor.CutIntoPieces(10, 12, seed: 1);

        Assert.False(outcome.Cut);
        Assert.False(editor.CanUndo);
        Assert.False(editor.IsCut);
    }

    [Fact]
    public void ACopyCutOffTheBoard_ChangesNothingUntilTaken_AndIsTakenAsOneUndoableEdit()
    {
        var editor = new LevelEditor(GridKind.Square, 4, 4);
        editor.Paint([(3, 3)], EditorCell.Hole);
        var copy = editor.Copy();
        Assert.True(copy.CutIntoPieces(3, 5, seed: 3).Cut);
        Assert.False(editor.IsCut);

        Assert.True(editor.TakePieces(copy));
        Assert.Equal(Grid(copy), Grid(editor));
        Assert.False(editor.TakePieces(copy)); // the same pieces again: no edit
        editor.Undo();
        Assert.Equal("..../..../..../..._", Grid(editor));
    }

    [Fact]
    public void TheCutOfACopy_IsRefused_OnceTheBoardsCellsHaveChanged()
    {
        var editor = new LevelEditor(GridKind.Square, 4, 4);
        var copy = editor.Copy();
        Assert.True(copy.CutIntoPieces(2, 4, seed: 5).Cut);
        editor.Paint([(0, 0)], EditorCell.Block);
        var version = editor.Version;

        Assert.False(editor.TakePieces(copy));
        Assert.Equal(version, editor.Version);
        Assert.False(editor.IsCut);
    }
}
