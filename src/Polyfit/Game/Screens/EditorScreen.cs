using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Levels.Editing;

namespace Polyfit.Game.Screens;

/// <summary>What a stroke on the editor's board paints.</summary>
public enum EditorTool
{
    Open,
    Hole,
    Block,

    /// <summary>The piece brush: a stroke starting on a piece extends it, elsewhere it starts a new one.</summary>
    Piece,
}

/// <summary>
/// The level editor: the grid's kind and size, cells painted by pointer strokes or by the keys (arrows move a
/// cursor, Space or Enter paints under it), "Cut into pieces" with a piece-size range, undo and redo (also
/// Ctrl+Z and Ctrl+Y), and the solver's verdict after every change. The cut and the check run on workers and
/// answer through the main-thread queue, so the screen never waits for them.
/// </summary>
public sealed class EditorScreen : Screen
{
    /// <summary>The piece-size ranges "Cut into pieces" offers, in the order the range button steps through them.</summary>
    public static readonly IReadOnlyList<(int Min, int Max)> PieceRanges = [(3, 5), (2, 4), (4, 6), (3, 7), (5, 8)];

    /// <summary>The grid kinds, in the order the kind button steps through them.</summary>
    public static readonly IReadOnlyList<GridKind> Kinds = [GridKind.Square, GridKind.Triangle, GridKind.VerticalHexagons, GridKind.HorizontalHexagons];

    [Setting] public EditorBoard? board;
    [Setting] public TextLabel? kindText;
    [Setting] public TextLabel? sizeText;
    [Setting] public TextLabel? rangeText;
    [Setting] public TextLabel? verdictText;
    [Setting] public TextLabel? messageText;
    [Setting] public List<Button> toolButtons = [];

    private VerdictChecker checker = new();
    private int kindIndex;
    private int side = 6;
    private int rangeIndex;
    private bool cutting;
    private bool showSecond;
    private (int X, int Y) cursor;

    public LevelEditor Editor { get; private set; } = new(GridKind.Square, 6, 6);

    public EditorTool Tool { get; private set; } = EditorTool.Hole;

    public (int X, int Y) Cursor => cursor;

    public (int Min, int Max) PieceRange => PieceRanges[rangeIndex];

    /// <summary>The verdict on screen (that of the latest check, or "Checking…" until it answers).</summary>
    public Verdict Verdict => checker.Current;

    /// <summary>True while "Cut into pieces" runs on its worker.</summary>
    public bool IsCutting => cutting;

    /// <summary>True while the second solution is drawn over the board.</summary>
    public bool ShowsSecondSolution => showSecond && Verdict.Second != null;

    /// <summary>Raised on the main thread when a cut has answered (tests and scripts wait for it).</summary>
    public event Action<CutOutcome?>? CutFinished;

    public override void Initialize()
    {
        base.Initialize();
        InvokeOnMainThread.CreateInstance();
        NewBoard();
    }

    public override void OnShowing() => Refresh();

    protected override void OnDestroy()
    {
        checker.Dispose();
        base.OnDestroy();
    }

    /// <summary>Opens <paramref name="level"/> for editing (a pasted code); false when its grid does not fit the editor.</summary>
    public bool Open(Polyfit.Board.LevelData level)
    {
        var editor = LevelEditor.From(level);
        if (editor == null)
        {
            return false;
        }

        kindIndex = Math.Max(0, IndexOf(Kinds, editor.Kind));
        side = Math.Max(editor.Columns, editor.Rows);
        Use(editor);
        return true;
    }

    /// <summary>The kind button: the next grid kind, on a fresh board.</summary>
    public void OnKindClicked()
    {
        kindIndex = (kindIndex + 1) % Kinds.Count;
        NewBoard();
    }

    /// <summary>The size buttons: one cell more or fewer a side (3 to 12), on a fresh board.</summary>
    public void OnSizeClicked(int step)
    {
        var next = Math.Clamp(side + step, LevelEditor.MinSide, LevelEditor.MaxSide);
        if (next == side)
        {
            return;
        }

        side = next;
        NewBoard();
    }

    public void OnToolClicked(EditorTool tool)
    {
        Tool = tool;
        Refresh();
    }

    public void OnRangeClicked()
    {
        rangeIndex = (rangeIndex + 1) % PieceRanges.Count;
        Refresh();
    }

    public void OnUndoClicked() => Editor.Undo();

    public void OnRedoClicked() => Editor.Redo();

    /// <summary>The verdict button: with several solutions, draws the second one over the board (and hides it again).</summary>
    public void OnVerdictClicked()
    {
        if (Verdict.Kind != VerdictKind.Solutions)
        {
            return;
        }

        showSecond = !showSecond;
        Refresh();
    }

    /// <summary>"Cut into pieces": the partitioner cuts a copy of the board on a worker; the cut is taken if the board is unchanged by then.</summary>
    public void OnCutClicked()
    {
        if (cutting)
        {
            return;
        }

        cutting = true;
        var copy = Editor.Copy();
        var target = Editor;
        var range = PieceRange;
        var seed = (ulong)Environment.TickCount64;
        SetMessage(Texts.Get("editor.cutting"));
        Task.Run(() =>
        {
            CutOutcome? outcome = null;
            try
            {
                outcome = copy.CutIntoPieces(range.Min, range.Max, seed);
            }
            catch (Exception e)
            {
                Logger.LogError(nameof(EditorScreen), "Cut | " + e.Message);
            }

            InvokeOnMainThread.Action(_ => CutDone(target, copy, outcome), null);
        });
    }

    /// <summary>"Copy code": the level's share code on the clipboard, once every open cell has its piece.</summary>
    public void OnCopyCodeClicked()
    {
        var text = Editor.ToLevelText("editor");
        if (text == null)
        {
            SetMessage(Texts.Get("editor.not_cut"));
            return;
        }

        try
        {
            var code = Polyfit.Board.LevelCode.Encode(Polyfit.Board.LevelData.FromText(text));
            Clipboard.SetText(code);
            Logger.Log(nameof(EditorScreen), "Copy code | " + code);
            SetMessage(Texts.Get("editor.code_copied"));
        }
        catch (Exception e) when (e is ArgumentException or Polyfit.Board.LevelParseException)
        {
            Logger.LogError(nameof(EditorScreen), "Copy code | " + e.Message);
            SetMessage(e.Message);
        }
    }

    /// <summary>"Play": the level as it stands, played as a pack of one that is not saved.</summary>
    public void OnPlayClicked()
    {
        var text = Editor.ToLevelText(DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
        var game = Flow.GameManager.Instance;
        if (text == null || game == null)
        {
            SetMessage(Texts.Get("editor.not_cut"));
            return;
        }

        var pack = new Flow.PackInfo
        {
            packId = "editor",
            packName = Texts.Get("editor.title"),
            saved = false,
            levelFiles = [Polyfit.Board.LevelTextResource.FromString("editor", text)],
        };
        game.StartLevel(pack, pack.LevelDatas[0]);
    }

    /// <summary>"Save": the level into "My levels" (the bundle "Made by you").</summary>
    public void OnSaveClicked()
    {
        var text = Editor.ToLevelText(DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
        if (text == null || !Flow.OwnLevelsManager.Exists())
        {
            SetMessage(Texts.Get("editor.not_cut"));
            return;
        }

        var saved = Flow.OwnLevelsManager.Instance!.Add(text);
        SetMessage(saved != null ? Texts.Format("editor.saved", saved.Name) : Texts.Get("editor.save_failed"));
    }

    /// <summary>"My levels": the list of the player's own levels.</summary>
    public static void OnMyLevelsClicked() => ScreenManager.Instance?.Show(ScreenIds.MyLevels);

    /// <summary>Paints one stroke's cells with the tool (the whole stroke is one edit).</summary>
    public void PaintStroke(IReadOnlyCollection<(int X, int Y)> cells, int piece)
    {
        if (Tool == EditorTool.Piece)
        {
            Editor.PaintPiece(cells, piece);
        }
        else
        {
            Editor.Paint(cells, Tool switch { EditorTool.Hole => EditorCell.Hole, EditorTool.Block => EditorCell.Block, _ => EditorCell.Open });
        }
    }

    /// <summary>The piece a stroke starting at (x, y) paints with the brush: the piece there, else a new one.</summary>
    public int PieceForStrokeAt(int x, int y)
    {
        var there = Editor.PieceAt(x, y);
        return there >= 0 ? there : Editor.NewPieceId();
    }

    protected override void Update()
    {
        if (!ScreenKeys.IsShowingWithoutPopup(this))
        {
            return;
        }

        if (Input.GetKey(Key.Control))
        {
            if (Input.GetKeyDown(Key.Z))
            {
                OnUndoClicked();
            }
            else if (Input.GetKeyDown(Key.Y))
            {
                OnRedoClicked();
            }

            return;
        }

        var dx = (Input.GetKeyDown(Key.Right) ? 1 : 0) - (Input.GetKeyDown(Key.Left) ? 1 : 0);
        var dy = (Input.GetKeyDown(Key.Down) ? 1 : 0) - (Input.GetKeyDown(Key.Up) ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            cursor = (Math.Clamp(cursor.X + dx, 0, Editor.Columns - 1), Math.Clamp(cursor.Y + dy, 0, Editor.Rows - 1));
            board?.Redraw();
        }

        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))
        {
            PaintStroke([cursor], PieceForStrokeAt(cursor.X, cursor.Y));
        }
    }

    private void CutDone(LevelEditor target, LevelEditor copy, CutOutcome? outcome)
    {
        cutting = false;
        if (!ReferenceEquals(target, Editor) || outcome == null || !outcome.Cut)
        {
            SetMessage(Texts.Get(outcome is { Cut: false } ? "editor.cut_failed" : "editor.cut_stale"));
        }
        else if (!Editor.TakePieces(copy))
        {
            SetMessage(Texts.Get("editor.cut_stale"));
        }
        else
        {
            SetMessage(Texts.Get(outcome.Unique ? "editor.cut_unique" : "editor.cut_done"));
        }

        CutFinished?.Invoke(outcome);
    }

    private void NewBoard() => Use(new LevelEditor(Kinds[kindIndex], side, side));

    private void Use(LevelEditor editor)
    {
        Editor.Changed -= OnEdited;
        checker.Dispose();
        checker = new VerdictChecker();
        checker.VerdictChanged += _ => InvokeOnMainThread.Action(_ => Refresh(), null);
        Editor = editor;
        Editor.Changed += OnEdited;
        cursor = (0, 0);
        showSecond = false;
        SetMessage(string.Empty);
        board?.Rebuild();
        OnEdited();
    }

    private void OnEdited()
    {
        showSecond = false;
        checker.Check(Editor);
        Refresh();
    }

    private void SetMessage(string text)
    {
        if (messageText != null)
        {
            messageText.Text = text;
        }
    }

    private void Refresh()
    {
        if (kindText != null)
        {
            kindText.Text = Texts.Get(KindKey(Editor.Kind));
        }

        if (sizeText != null)
        {
            sizeText.Text = Texts.Format("editor.size", Editor.Columns, Editor.Rows);
        }

        if (rangeText != null)
        {
            rangeText.Text = Texts.Format("editor.range", PieceRange.Min, PieceRange.Max);
        }

        if (verdictText != null)
        {
            verdictText.Text = VerdictLine(Verdict);
        }

        for (var i = 0; i < toolButtons.Count; i++)
        {
            toolButtons[i].SceneObject.Rect.LocalScale = i == (int)Tool ? new Vector3(1.1f, 1.1f, 1f) : new Vector3(0.88f, 0.88f, 1f);
        }

        board?.Redraw();
    }

    /// <summary>The line the editor shows for <paramref name="verdict"/>.</summary>
    public static string VerdictLine(Verdict verdict) => verdict.Kind switch
    {
        VerdictKind.Checking => Texts.Get("editor.checking"),
        VerdictKind.NotCut => Texts.Get("editor.not_cut"),
        VerdictKind.OneSolution => Texts.Get("editor.one_solution"),
        VerdictKind.NoSolution => Texts.Get("editor.no_solution"),
        _ => Texts.Format("editor.solutions", verdict.Count + (verdict.CountIsAtLeast ? "+" : "")),
    };

    public static string KindKey(GridKind kind) => kind switch
    {
        GridKind.Triangle => "editor.kind_triangles",
        GridKind.VerticalHexagons => "editor.kind_pointy",
        GridKind.HorizontalHexagons => "editor.kind_flat",
        _ => "editor.kind_squares",
    };

    private static int IndexOf(IReadOnlyList<GridKind> list, GridKind kind)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == kind)
            {
                return i;
            }
        }

        return -1;
    }
}
