/*
 * Drives the level editor inside the full scene, by pointer, by keys and by calling its handlers
 * directly. Painting changes the edited board; cutting and counting solutions happen on workers,
 * whose answers arrive while frames run, so those tests poll through Await instead of checking at
 * once. Several tests start from one small board with exactly two solutions, which is then copied,
 * pasted, played or saved. The clipboard is shared state, so tests that depend on its content set
 * it first.
 */
using System.Numerics;
using Polyfit.Board;
using Polyfit.Engine.Services;
using Polyfit.Game.Screens;
using Polyfit.Levels.Editing;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The editor screen in the whole scene: opened from home, painted by pointer and keys, cut and checked on workers, shared by code.</summary>
public sealed class EditorScreenTests : IDisposable
{
    private readonly MainSceneHost scene = new();

    public void Dispose() => scene.Dispose();

    private EditorScreen Editor => scene.Parts.EditorView.Screen;

    private Vector2 Cell(int x, int y) => scene.Parts.EditorView.Board.CellScreenCentre(x, y);

    /// <summary>
    /// Control is set before the frame that reads the key and let go after it, so a later plain key
    /// press is not taken as a shortcut.
    /// </summary>
    private void Press(Key key, bool control = false)
    {
        scene.Host.Runtime.Input.SetKeyHeld(Key.Control, control);
        scene.Host.PressKey(key);
        scene.Host.Step();
        scene.Host.Runtime.Input.SetKeyHeld(Key.Control, false);
    }

    /// <summary>
    /// Needs the home screen, where C opens the editor; the waits give the screens time to settle
    /// before and after.
    /// </summary>
    private void OpenEditor()
    {
        scene.Host.Advance(0.5f);
        Press(Key.C);
        scene.Host.Advance(0.6f);
        Assert.Equal(ScreenIds.Editor, scene.Parts.Screens.CurrentScreenId);
    }

    // Runs frames (the workers answer through the main-thread queue) until the condition holds.
    private void Await(Func<bool> done, string what)
    {
        // The limit is real time, not scene time, because the workers run on their own threads.
        // The short sleep leaves them room between frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(2);
            scene.Host.Step();
        }

        Assert.True(done(), what);
    }

    // Two rows of three under a row of holes, cut into two flat dominoes and an upright one: two solutions.
    private void PaintTwoSolutions()
    {
        OpenEditor();
        // Shrinks the board one size at a time until it is three columns wide.
        while (Editor.Editor.Columns > 3)
        {
            Editor.OnSizeClicked(-1);
        }

        Editor.OnToolClicked(EditorTool.Hole);
        Editor.PaintStroke([(0, 2), (1, 2), (2, 2)], -1);
        Editor.OnToolClicked(EditorTool.Piece);
        // The upright domino can stand in column 2, as painted, or in column 0 with the flat ones
        // moved right. In the middle column it would leave single columns that no flat piece fits,
        // so there are two solutions.
        Editor.PaintStroke([(0, 0), (1, 0)], 0);
        Editor.PaintStroke([(2, 0), (2, 1)], 1);
        Editor.PaintStroke([(0, 1), (1, 1)], 2);
    }

    [Fact]
    public void ADrag_PaintsEveryCellItCrosses_AsOneEdit_ThatUndoAndRedoTakeBackAndGiveAgain_ByButtonAndByKeys()
    {
        OpenEditor();
        Editor.OnToolClicked(EditorTool.Hole);
        scene.Press(Cell(0, 0));
        scene.Host.Step();
        // Eight steps over two cells move the pointer a quarter of a cell at a time, so it lands
        // in the cells between.
        scene.Move(Cell(0, 0), Cell(2, 0), steps: 8);
        scene.Move(Cell(2, 0), Cell(2, 1), steps: 4);
        scene.Release(Cell(2, 1));
        scene.Host.Step();

        (int, int)[] painted = [(0, 0), (1, 0), (2, 0), (2, 1)];
        Assert.All(painted, c => Assert.Equal(EditorCell.Hole, Editor.Editor.CellAt(c.Item1, c.Item2)));
        // The neighbour just past the turn must stay open.
        Assert.Equal(EditorCell.Open, Editor.Editor.CellAt(3, 0));

        scene.Click(scene.Parts.EditorView.Undo);
        Assert.All(painted, c => Assert.Equal(EditorCell.Open, Editor.Editor.CellAt(c.Item1, c.Item2)));
        // One undo empties the history, so the drag across four cells was stored as a single edit.
        Assert.False(Editor.Editor.CanUndo);

        Press(Key.Y, control: true);
        Assert.All(painted, c => Assert.Equal(EditorCell.Hole, Editor.Editor.CellAt(c.Item1, c.Item2)));
        Press(Key.Z, control: true);
        Assert.Equal(EditorCell.Open, Editor.Editor.CellAt(1, 0));
    }

    [Fact]
    public void TheKeys_MoveTheCursorWithinTheGrid_AndSpacePaintsUnderIt()
    {
        OpenEditor();
        Editor.OnToolClicked(EditorTool.Block);
        Press(Key.Left); // already at the edge: stays
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Down);
        // The cursor starts at (0, 0). Left leaves x at 0, two Rights make it 2, and Down raises y
        // to 1.
        Assert.Equal((2, 1), Editor.Cursor);

        Press(Key.Space);
        Assert.Equal(EditorCell.Block, Editor.Editor.CellAt(2, 1));
        Assert.Equal(EditorCell.Open, Editor.Editor.CellAt(0, 0));
    }

    [Fact]
    public void CutIntoPieces_RunsOnAWorker_AndTheVerdictOfTheCutArrivesOnTheMainThread()
    {
        OpenEditor();
        Assert.Equal(VerdictKind.NotCut, Editor.Verdict.Kind);
        CutOutcome? outcome = null;
        var finished = false;
        // Subscribed before the click, so that an early answer is not missed.
        Editor.CutFinished += o => (outcome, finished) = (o, true);

        scene.Click(scene.Parts.EditorView.Cut, settle: 0f);
        Await(() => finished, "the cut never answered");

        Assert.True(outcome!.Cut);
        Assert.True(Editor.Editor.IsCut);
        // The cut may have one solution or several; both count as checked. The text is awaited
        // separately because it may follow the verdict by some frames.
        Await(() => Editor.Verdict.Kind is VerdictKind.OneSolution or VerdictKind.Solutions, "the cut board is never checked");
        Await(() => Editor.verdictText!.Text == EditorScreen.VerdictLine(Editor.Verdict), "the verdict never reaches the screen");
    }

    [Fact]
    public void SeveralSolutions_SayHowMany_AndTheVerdictButtonDrawsTheSecondOverTheBoard()
    {
        PaintTwoSolutions();
        Await(() => Editor.verdictText!.Text == "2 solutions — show another", "the dominoes never show two solutions");

        Assert.False(Editor.ShowsSecondSolution);
        scene.Click(scene.Parts.EditorView.Verdict);
        Assert.True(Editor.ShowsSecondSolution);

        // An edit makes the drawn solution stale: it goes.
        Editor.OnUndoClicked();
        Assert.False(Editor.ShowsSecondSolution);
    }

    [Fact]
    public void CopyCode_PutsTheLevelsCodeOnTheClipboard_AndPasteCodeOnHomeOpensItInTheEditor()
    {
        PaintTwoSolutions();
        // The same name is passed before and after, so a difference in the text can come from the
        // board alone.
        var before = Editor.Editor.ToLevelText("t");
        scene.Click(scene.Parts.EditorView.CopyCode);
        var code = Clipboard.GetText();
        Assert.StartsWith(LevelCode.Prefix, code);

        Editor.OnSizeClicked(1); // a fresh 4 x 4 board
        scene.Parts.Screens.Show(ScreenIds.Main);
        scene.Host.Advance(0.6f);
        scene.Parts.MainScreen.OnPasteClicked();
        scene.Host.Advance(0.6f);

        Assert.Equal(ScreenIds.Editor, scene.Parts.Screens.CurrentScreenId);
        Assert.Equal(before, Editor.Editor.ToLevelText("t"));
    }

    [Theory]
    [InlineData("", "home.paste_empty")]
    [InlineData("hello there", "home.paste_bad")]
    [InlineData("PF1ZZZZZZZZ", "home.paste_bad")]
    public void PasteCode_OfNoCodeOrABadOne_SaysWhyOnTheHomeScreen_AndStaysThere(string clipboard, string key)
    {
        scene.Host.Advance(0.5f);
        Clipboard.SetText(clipboard);
        scene.Parts.MainScreen.OnPasteClicked();
        scene.Host.Advance(0.6f);

        Assert.Equal(ScreenIds.Main, scene.Parts.Screens.CurrentScreenId);
        var shown = scene.Parts.MainScreen.pasteMessage!.Text;
        // The fixed part of the message before its first placeholder: "Bad code: {0}" would give
        // "Bad code: ".
        var stem = Polyfit.Framework.Localisation.Texts.Get(key).Split('{')[0];
        Assert.StartsWith(stem, shown);
        // For a bad code the text must run on past the stem, which shows that a reason was filled
        // in. The empty-clipboard message needs no such reason.
        Assert.True(shown.Length > stem.Length || key == "home.paste_empty", shown);
    }

    [Fact]
    public void Play_StartsTheLevelAsItStands_AndItCanBePlayedToTheEnd_WithoutEnteringTheSavedProgress()
    {
        PaintTwoSolutions();
        scene.Click(scene.Parts.EditorView.Play);

        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        Assert.Equal(3, scene.Board.ShapeObjects.Count);
        // The pack is marked as not saved, which sets a level played from the editor apart from
        // the player's progress.
        Assert.False(scene.Game.ActivePackInfo!.saved);
        for (var i = 0; i < scene.Board.ShapeObjects.Count; i++)
        {
            scene.DragToSolution(i);
            scene.Host.Advance(0.3f);
        }

        Assert.True(scene.Game.IsActiveLevelCompleted);
    }

    [Fact]
    public void Play_AndCopyCode_OfABoardNotYetCut_SayWhy_AndStayInTheEditor()
    {
        OpenEditor();
        // A known text on the clipboard shows afterwards that the refused copy wrote nothing.
        Clipboard.SetText("before");
        scene.Click(scene.Parts.EditorView.Play);
        scene.Click(scene.Parts.EditorView.CopyCode);

        Assert.Equal(ScreenIds.Editor, scene.Parts.Screens.CurrentScreenId);
        Assert.Equal("before", Clipboard.GetText());
        Assert.Equal(Polyfit.Framework.Localisation.Texts.Get("editor.not_cut"), Editor.messageText!.Text);
    }

    /// <summary>
    /// Drops the pieces on their solution cells in index order, with a short pause after each, and
    /// requires the level to be complete.
    /// </summary>
    private void PlayToTheEnd()
    {
        for (var i = 0; i < scene.Board.ShapeObjects.Count; i++)
        {
            scene.DragToSolution(i);
            scene.Host.Advance(0.3f);
        }

        Assert.True(scene.Game.IsActiveLevelCompleted);
    }

    [Fact]
    public void Saved_Levels_AreListedInMyLevels_PlayedThereForStarsOfTheirOwn_AndADeleteLeavesTheOthersStars()
    {
        PaintTwoSolutions();
        scene.Click(scene.Parts.EditorView.Save);
        scene.Click(scene.Parts.EditorView.Save);
        // Saving the same board twice adds two entries, told apart by their ids.
        var own = Game.Flow.OwnLevelsManager.Instance!;
        Assert.Equal(2, own.Store.Levels.Count);
        (var first, var second) = (own.Store.Levels[0].Id, own.Store.Levels[1].Id);

        scene.Click(scene.Parts.EditorView.MyLevels);
        Assert.Equal(ScreenIds.MyLevels, scene.Parts.Screens.CurrentScreenId);
        var view = scene.Parts.MyLevelsView;
        Assert.Equal("☆☆☆", view.Rows[1].starsText!.Text);
        scene.Click(view.Play[1]);
        Assert.Equal(ScreenIds.Game, scene.Parts.Screens.CurrentScreenId);
        PlayToTheEnd();
        // The stars belong to the id: playing the second copy leaves the first at 0 although the
        // boards are equal.
        Assert.Equal(3, own.BestStars(second));
        Assert.Equal(0, own.BestStars(first));

        scene.Host.Advance(1.5f);
        // Waits for popups that follow the finish, then closes them one by one until none is left
        // to close.
        while (scene.Parts.Popups.CloseActivePopup())
        {
            scene.Host.Advance(0.5f);
        }

        scene.Parts.Screens.Show(ScreenIds.MyLevels);
        scene.Host.Advance(0.6f);
        scene.Click(view.Delete[0]);
        Assert.Equal([second], own.Store.Levels.Select(l => l.Id));
        // The second level moves up to the first row but keeps its name and stars, so neither
        // hangs on the row's position.
        Assert.Equal("My level 2", view.Rows[0].nameText!.Text);
        Assert.Equal("★★★", view.Rows[0].starsText!.Text);
        // The row left over after the delete is hidden.
        Assert.False(view.Rows[1].SceneObject.ActiveSelf);

        var section = own.Save();
        // The saved section must hold just the surviving level, so the deletion also reaches what
        // is stored.
        var entry = Assert.Single((List<object>)section["levels"]);
        Assert.Equal(second, ((Dictionary<string, object>)entry)["id"]);
    }
}

