using System.Diagnostics;
using Polyfit.Levels.Generation;
using Polyfit.Levels.Solving;
using static Polyfit.Board.LevelData;

namespace Polyfit.Levels.Editing;

/// <summary>What an editor cell is: open (to be covered by a piece), a hole, or a fixed block.</summary>
public enum EditorCell
{
    Open,
    Hole,
    Block,
}

/// <summary>What "Cut into pieces" did.</summary>
/// <param name="Cut">False when the open cells could not be cut into pieces of the sizes asked (nothing changed).</param>
/// <param name="Unique">True when the cut kept has a single solution.</param>
/// <param name="Attempts">Cuts tried.</param>
public sealed record CutOutcome(bool Cut, bool Unique, int Attempts);

/// <summary>
/// The level editor without its drawing: a grid of one kind and size, cells painted open, hole or block,
/// pieces painted by a brush or cut by the generator's partitioner, and undo and redo of every edit. An
/// edit that changes nothing is not recorded. Main thread only; <see cref="VerdictChecker"/> checks the
/// level on a worker.
/// </summary>
public sealed class LevelEditor
{
    public const int MinSide = 3;
    public const int MaxSide = 12;

    /// <summary>How long "Cut into pieces" retries for a cut of a single solution before keeping the last cut.</summary>
    public static readonly TimeSpan CutTimeLimit = TimeSpan.FromSeconds(1);

    private readonly Stack<Snapshot> undo = new();
    private readonly Stack<Snapshot> redo = new();
    private EditorCell[,] cells;
    private int[,] pieces;                   // piece id of each open cell, -1 when none

    /// <summary>An empty board: every cell open, no pieces.</summary>
    public LevelEditor(GridKind kind, int columns, int rows)
    {
        if (kind == GridKind.Unknown || !Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such grid kind");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(columns, MinSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(columns, MaxSide);
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, MinSide);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rows, MaxSide);
        Kind = kind;
        Columns = columns;
        Rows = rows;
        cells = new EditorCell[rows, columns];
        pieces = new int[rows, columns];
        Fill(pieces, -1);
    }

    /// <summary>The editor over an existing level (a decoded share code, a saved level); null when its grid does not fit.</summary>
    public static LevelEditor? From(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.GridKind == GridKind.Unknown || level.XCells is < MinSide or > MaxSide || level.YCells is < MinSide or > MaxSide)
        {
            return null;
        }

        var editor = new LevelEditor(level.GridKind, level.XCells, level.YCells);
        for (var y = 0; y < level.YCells; y++)
        {
            for (var x = 0; x < level.XCells; x++)
            {
                editor.cells[y, x] = level.GridCellTypes[y][x] switch
                {
                    CellType.Blank => EditorCell.Hole,
                    CellType.Block => EditorCell.Block,
                    _ => EditorCell.Open,
                };
            }
        }

        foreach (var shape in level.Shapes)
        {
            foreach (var c in shape.cellPositions)
            {
                editor.pieces[c.y, c.x] = shape.index;
            }
        }

        return editor;
    }

    public GridKind Kind { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Counts every change (edits, undo, redo): a verdict is stale once this moves on.</summary>
    public int Version { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Raised after every change.</summary>
    public event Action? Changed;

    public EditorCell CellAt(int x, int y) => cells[y, x];

    /// <summary>The piece of an open cell, or -1 (also for holes and blocks).</summary>
    public int PieceAt(int x, int y) => pieces[y, x];

    /// <summary>True when every open cell belongs to a piece and there is at least one piece.</summary>
    public bool IsCut
    {
        get
        {
            var any = false;
            for (var y = 0; y < Rows; y++)
            {
                for (var x = 0; x < Columns; x++)
                {
                    if (cells[y, x] == EditorCell.Open)
                    {
                        if (pieces[y, x] < 0)
                        {
                            return false;
                        }

                        any = true;
                    }
                }
            }

            return any;
        }
    }

    /// <summary>
    /// Paints <paramref name="at"/> (one drag, or one key press) as <paramref name="kind"/>: one edit.
    /// A cell that stops being open leaves its piece. Cells outside the grid are ignored.
    /// </summary>
    public bool Paint(IEnumerable<(int X, int Y)> at, EditorCell kind)
    {
        ArgumentNullException.ThrowIfNull(at);
        return Edit(() =>
        {
            foreach ((var x, var y) in at)
            {
                if (Inside(x, y))
                {
                    cells[y, x] = kind;
                    if (kind != EditorCell.Open)
                    {
                        pieces[y, x] = -1;
                    }
                }
            }
        });
    }

    /// <summary>A fresh piece id for the piece brush.</summary>
    public int NewPieceId()
    {
        var max = -1;
        foreach (var p in pieces)
        {
            max = Math.Max(max, p);
        }

        return max + 1;
    }

    /// <summary>
    /// The piece brush: <paramref name="at"/> join piece <paramref name="piece"/> (a hole or block painted
    /// over becomes open), or leave their piece when it is -1. One edit.
    /// </summary>
    public bool PaintPiece(IEnumerable<(int X, int Y)> at, int piece)
    {
        ArgumentNullException.ThrowIfNull(at);
        ArgumentOutOfRangeException.ThrowIfLessThan(piece, -1);
        return Edit(() =>
        {
            foreach ((var x, var y) in at)
            {
                if (Inside(x, y))
                {
                    cells[y, x] = piece >= 0 ? EditorCell.Open : cells[y, x];
                    pieces[y, x] = piece;
                }
            }
        });
    }

    /// <summary>
    /// "Cut into pieces": the open cells cut by the generator's partitioner into connected pieces of
    /// <paramref name="minSize"/> to <paramref name="maxSize"/> cells, recut (from the next seed) until the
    /// level has a single solution or <see cref="CutTimeLimit"/> has passed; the last cut is kept either
    /// way. One edit; nothing changes when no cut of those sizes exists. It takes up to that second on the
    /// calling thread.
    /// </summary>
    public CutOutcome CutIntoPieces(int minSize, int maxSize, ulong seed, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(minSize, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, minSize);
        var types = CellTypes();
        var graph = new CellGraph(Kind, types);
        if (graph.Count == 0)
        {
            return new CutOutcome(false, false, 0);
        }

        var watch = Stopwatch.StartNew();
        int[]? kept = null;
        var unique = false;
        var attempts = 0;
        while (!unique && (kept == null || watch.Elapsed < CutTimeLimit) && !cancel.IsCancellationRequested && attempts < 10_000)
        {
            var pieceOf = new int[graph.Count];
            Array.Fill(pieceOf, -1);
            var next = 0;
            attempts++;
            if (!Partitioner.TryCut(graph, pieceOf, minSize, maxSize, SeededRandom.Derive(seed, (ulong)attempts), ref next))
            {
                if (kept == null && attempts >= 64)
                {
                    break; // these sizes do not fit these cells
                }

                continue;
            }

            kept = pieceOf;
            var left = CutTimeLimit - watch.Elapsed;
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timer.CancelAfter(left > TimeSpan.Zero ? left : TimeSpan.Zero);
            var check = new LevelPuzzle(LevelData.FromText(TextOf(types, graph, pieceOf)))
                .Solve(new SolveOptions { SolutionLimit = 2, KeepSolutions = 0, Cancellation = timer.Token });
            unique = check.IsUnique;
        }

        if (kept == null)
        {
            return new CutOutcome(false, false, attempts);
        }

        Edit(() =>
        {
            for (var c = 0; c < graph.Count; c++)
            {
                (var x, var y) = graph.Positions[c];
                pieces[y, x] = kept[c];
            }
        });
        return new CutOutcome(true, unique, attempts);
    }

    /// <summary>A copy of the board without its history: "Cut into pieces" runs on it off the main thread.</summary>
    public LevelEditor Copy()
    {
        var copy = new LevelEditor(Kind, Columns, Rows);
        copy.cells = (EditorCell[,])cells.Clone();
        copy.pieces = (int[,])pieces.Clone();
        return copy;
    }

    /// <summary>
    /// Takes the pieces of <paramref name="other"/> (a <see cref="Copy"/> that was cut) as one edit; false, and
    /// nothing changed, when its cells differ from these (the board was edited meanwhile) or its pieces are these.
    /// </summary>
    public bool TakePieces(LevelEditor other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Kind != Kind || other.Columns != Columns || other.Rows != Rows
            || !other.cells.Cast<EditorCell>().SequenceEqual(cells.Cast<EditorCell>()))
        {
            return false;
        }

        var taken = (int[,])other.pieces.Clone();
        return Edit(() => pieces = taken);
    }

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    /// <summary>The level file of the board as it stands, or null while an open cell has no piece.</summary>
    public string? ToLevelText(string timestamp)
    {
        ArgumentNullException.ThrowIfNull(timestamp);
        if (!IsCut)
        {
            return null;
        }

        var values = new int[Rows, Columns];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                values[y, x] = cells[y, x] switch
                {
                    EditorCell.Hole => 0,
                    EditorCell.Block => 1,
                    _ => pieces[y, x] + 2,
                };
            }
        }

        return LevelWriter.Format(timestamp, Kind.ToLevelType(), Kind.ToOrientation(), values);
    }

    private static void Fill(int[,] grid, int value)
    {
        for (var y = 0; y < grid.GetLength(0); y++)
        {
            for (var x = 0; x < grid.GetLength(1); x++)
            {
                grid[y, x] = value;
            }
        }
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows;

    private CellType[,] CellTypes()
    {
        var types = new CellType[Rows, Columns];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                types[y, x] = cells[y, x] switch
                {
                    EditorCell.Hole => CellType.Blank,
                    EditorCell.Block => CellType.Block,
                    _ => CellType.Normal,
                };
            }
        }

        return types;
    }

    private string TextOf(CellType[,] types, CellGraph graph, int[] pieceOf)
    {
        var values = new int[Rows, Columns];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                values[y, x] = types[y, x] == CellType.Block ? 1 : 0;
            }
        }

        for (var c = 0; c < graph.Count; c++)
        {
            (var x, var y) = graph.Positions[c];
            values[y, x] = pieceOf[c] + 2;
        }

        return LevelWriter.Format("cut", Kind.ToLevelType(), Kind.ToOrientation(), values);
    }

    // Runs one edit; it is recorded (and the redo stack dropped) only when it changed the board.
    private bool Edit(Action change)
    {
        var before = new Snapshot((EditorCell[,])cells.Clone(), (int[,])pieces.Clone());
        change();
        if (before.Same(cells, pieces))
        {
            return false;
        }

        undo.Push(before);
        redo.Clear();
        Touch();
        return true;
    }

    private bool Step(Stack<Snapshot> from, Stack<Snapshot> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Push(new Snapshot(cells, pieces));
        var state = from.Pop();
        (cells, pieces) = (state.Cells, state.Pieces);
        Touch();
        return true;
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
    }

    private sealed record Snapshot(EditorCell[,] Cells, int[,] Pieces)
    {
        public bool Same(EditorCell[,] cells, int[,] pieces) =>
            Cells.Cast<EditorCell>().SequenceEqual(cells.Cast<EditorCell>()) && Pieces.Cast<int>().SequenceEqual(pieces.Cast<int>());
    }
}
