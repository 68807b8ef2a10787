using System.Numerics;
using static Polyfit.Board.LevelData;

namespace Polyfit.Board;

/// <summary>
/// The play of one level, with no drawing and no input: where the pieces lie, the piece lifted now, the moves made
/// (for undo and redo, and the order pieces went down, for taking the last one back), completion, the shapes a hint
/// may show, and the grid steps of the keys. Every change is a move applied here once; the caller draws what it
/// says and reports the move it gets back.
/// </summary>
/// <remarks>
/// A lifted piece keeps its place in <see cref="Placements"/> until it is dropped: lifting changes nothing that a
/// record or a hint looks at. What the board shows on the grid leaves it out (<see cref="IsOnBoard"/>,
/// <see cref="ShapeAt"/>), and its own cells never stand in the way of its drop.
/// </remarks>
public sealed class LevelPlay
{
    private readonly Placements placements;
    private readonly MoveHistory history = new();
    private readonly List<int> placedOrder = [];
    private readonly List<(int Shape, CellPos Cell)> misfits = [];
    private Vector2[,]? centres;

    /// <summary>
    /// The play of <paramref name="level"/> (parsed if needed) starting from <paramref name="placed"/>: entry i is
    /// shape i's anchor cell or null. Entries are laid one after another in shape order; one that does not fit the
    /// board as it then stands (outside the grid, off open cells, over an earlier shape, against the triangle
    /// orientation, or past the shape count) stays in the tray and is listed in <see cref="Misfits"/>.
    /// </summary>
    public LevelPlay(LevelData level, IReadOnlyList<CellPos?>? placed = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
        placements = new Placements(level);
        if (placed is null)
        {
            return;
        }

        for (var i = 0; i < placed.Count; i++)
        {
            if (placed[i] is not { } cell)
            {
                continue;
            }

            if (i < level.Shapes.Count && BoardRules.IsAnchorCandidate(placements.Kind, level.Shapes[i].IsAnchorFlipped, cell.x, cell.y)
                && placements.TryPlace(i, cell))
            {
                placedOrder.Add(i);
            }
            else
            {
                misfits.Add((i, cell.Copy()));
            }
        }
    }

    /// <summary>The level played.</summary>
    public LevelData Level { get; }

    /// <summary>Where the pieces lie, the lifted one still in its place until it is dropped. Change it through moves only.</summary>
    public Placements Placements => placements;

    /// <summary>Entries of the start that did not fit and were left in the tray: the shape and its stored cell.</summary>
    public IReadOnlyList<(int Shape, CellPos Cell)> Misfits => misfits;

    /// <summary>The moves made, for undo and redo; a reset clears them.</summary>
    public MoveHistory History => history;

    /// <summary>The shapes on the grid in the order they went down, the last one last.</summary>
    public IReadOnlyList<int> PlacedOrder => placedOrder;

    /// <summary>The shape lifted now (by the pointer or the keys), or -1.</summary>
    public int Lifted { get; private set; } = -1;

    /// <summary>Where the lifted shape was lifted from: its anchor cell, or null when it came from the tray.</summary>
    public CellPos? LiftedFrom { get; private set; }

    /// <summary>True while a shape is lifted.</summary>
    public bool IsLifted => Lifted >= 0;

    /// <summary>True when every shape lies on the grid and none is lifted.</summary>
    public bool IsComplete => !IsLifted && placements.IsComplete;

    /// <summary>True when shape <paramref name="shape"/> lies on the grid and is not lifted.</summary>
    public bool IsOnBoard(int shape) => shape != Lifted && placements.IsPlaced(shape);

    /// <summary>The anchor cell of a shape on the grid and not lifted, else null.</summary>
    public CellPos? AnchorOnBoard(int shape) => shape == Lifted ? null : placements.AnchorOf(shape);

    /// <summary>The shape covering cell (x, y) that is not lifted, or -1.</summary>
    public int ShapeAt(int x, int y)
    {
        var shape = placements.ShapeAt(x, y);
        return shape == Lifted ? -1 : shape;
    }

    /// <summary>Which cell of the covering shape (an entry of its cell positions) lies on (x, y); null when <see cref="ShapeAt"/> has none.</summary>
    public CellPos? ShapeCellAt(int x, int y) => ShapeAt(x, y) < 0 ? null : placements.ShapeCellAt(x, y);

    /// <summary>Whether shape <paramref name="shape"/> may lie with its anchor on <paramref name="cell"/> now (its own cells do not count).</summary>
    public bool CanPlace(int shape, CellPos cell) => placements.CanPlace(shape, cell);

    // ---- moves ------------------------------------------------------------------------------------------

    /// <summary>Lifts a shape from the grid or the tray; false while another is lifted or for no such shape.</summary>
    public bool Lift(int shape)
    {
        if (IsLifted || shape < 0 || shape >= Level.Shapes.Count)
        {
            return false;
        }

        Lifted = shape;
        LiftedFrom = placements.AnchorOf(shape)?.Copy();
        return true;
    }

    /// <summary>
    /// Drops the lifted shape with its anchor on <paramref name="cell"/>, or into the tray when that is null or the
    /// shape does not fit there. The move made (from where it was lifted to where it lies now); null when nothing
    /// was lifted. A drop back onto its own cells is a move too, though not one to undo.
    /// </summary>
    public Move? Drop(CellPos? cell)
    {
        if (!IsLifted)
        {
            return null;
        }

        var shape = Lifted;
        var from = LiftedFrom;
        Lifted = -1;
        LiftedFrom = null;
        var to = Put(shape, cell);
        history.Record(shape, from, to);
        return new Move(shape, from, to?.Copy());
    }

    /// <summary>Puts the lifted shape back in the tray (<see cref="Drop"/> with no cell).</summary>
    public Move? Cancel() => Drop(null);

    /// <summary>
    /// Moves shape <paramref name="shape"/> at once (lifted and dropped) to <paramref name="cell"/>, null for the tray;
    /// null when a shape is lifted, there is no such shape, or it does not fit there.
    /// </summary>
    public Move? MoveShape(int shape, CellPos? cell)
    {
        if (IsLifted || shape < 0 || shape >= Level.Shapes.Count || (cell is not null && !placements.CanPlace(shape, cell)))
        {
            return null;
        }

        return Lift(shape) ? Drop(cell) : null;
    }

    /// <summary>The shape that went down last back to the tray; null when none lies on the grid or one is lifted.</summary>
    public Move? TakeBackLastPlaced() => placedOrder.Count == 0 ? null : MoveShape(placedOrder[^1], null);

    /// <summary>
    /// Takes back the last move; null when there is none, a shape is lifted, or the board no longer allows it (it
    /// cannot, unless it was changed from outside), in which case the history is cleared.
    /// </summary>
    public Move? Undo() => IsLifted || !history.CanUndo ? null : Replay(history.Undo()!.Value.Inverted());

    /// <summary>Makes the last undone move again; null as for <see cref="Undo"/>.</summary>
    public Move? Redo() => IsLifted || !history.CanRedo ? null : Replay(history.Redo()!.Value);

    /// <summary>Every shape back in the tray, nothing lifted, no moves to undo.</summary>
    public void Reset()
    {
        Lifted = -1;
        LiftedFrom = null;
        placements.Clear();
        placedOrder.Clear();
        history.Clear();
    }

    private Move? Replay(Move move)
    {
        if (Equals(placements.AnchorOf(move.Shape), move.From) && (move.To is null || placements.CanPlace(move.Shape, move.To)))
        {
            Put(move.Shape, move.To);
            return move;
        }

        history.Clear();
        return null;
    }

    // The shape's anchor on the cell when it fits there, else in the tray; where it ended.
    private CellPos? Put(int shape, CellPos? cell)
    {
        placedOrder.Remove(shape);
        if (cell is not null && placements.TryPlace(shape, cell))
        {
            placedOrder.Add(shape);
            return cell;
        }

        placements.Remove(shape);
        return null;
    }

    // ---- hints ------------------------------------------------------------------------------------------

    /// <summary>The shapes a hint may show now: see <see cref="HintCandidates(LevelData, IReadOnlyList{CellPos}, IReadOnlyCollection{int})"/>.</summary>
    public List<int> HintCandidates(IReadOnlyCollection<int> hinted) => HintCandidates(Level, placements.Anchors, hinted);

    /// <summary>
    /// The shapes, in index order, that a hint may show: every one except those whose entry of
    /// <paramref name="anchors"/> is its own solution cell and those already in <paramref name="hinted"/>. A shape
    /// lying elsewhere on the board stays a candidate.
    /// </summary>
    public static List<int> HintCandidates(LevelData level, IReadOnlyList<CellPos?> anchors, IReadOnlyCollection<int> hinted)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(anchors);
        ArgumentNullException.ThrowIfNull(hinted);
        var candidates = new List<int>();
        foreach (var shape in level.Shapes)
        {
            var cell = shape.index < anchors.Count ? anchors[shape.index] : null;
            if ((cell is null || !cell.Equals(shape.Anchor)) && !hinted.Contains(shape.index))
            {
                candidates.Add(shape.index);
            }
        }

        return candidates;
    }

    // ---- the keys' grid steps ---------------------------------------------------------------------------

    /// <summary>
    /// The next existing cell from <paramref name="from"/> in a direction (x right, y up), skipping blank cells; null
    /// at the edge. Squares and hexagons keep their row (left, right) or column (up, down), so hexagon rows and
    /// columns zigzag; triangles keep their orientation, two cells sideways or one row and one column diagonally.
    /// </summary>
    public CellPos? KeyNeighbour(CellPos from, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (dx == 0 && dy == 0)
        {
            return null;
        }

        (var sx, var sy) = Level.Type == LevelType.Triangle
            ? (dy != 0 ? (dy > 0 ? 1 : -1, -dy) : (2 * dx, 0))
            : (dx, -dy);
        int x = from.x, y = from.y;
        for (var i = 0; i < Math.Max(Level.XCells, Level.YCells) + 1; i++)
        {
            x += sx;
            y += sy;
            if (!BoardRules.IsInside(Level.XCells, Level.YCells, x, y))
            {
                return null;
            }

            if (Exists(x, y))
            {
                return new CellPos(x, y);
            }
        }

        return null;
    }

    /// <summary>
    /// Where a shape lifted by the keys starts: among the cells its anchor may sit on (its own triangle orientation),
    /// the one nearest the drawn grid's centre where it fits over <paramref name="over"/> (this play's placements when
    /// null); the nearest such cell when it fits nowhere; null on a grid with none. Ties go to row-major order.
    /// </summary>
    public CellPos? KeyStartCell(int shape, Placements? over = null)
    {
        if (shape < 0 || shape >= Level.Shapes.Count)
        {
            return null;
        }

        var on = over ?? placements;
        var flipped = Level.Shapes[shape].IsAnchorFlipped;
        var cellCentres = Centres();
        CellPos? best = null, any = null;
        float bestDistance = float.MaxValue, anyDistance = float.MaxValue;
        for (var y = 0; y < Level.YCells; y++)
        {
            for (var x = 0; x < Level.XCells; x++)
            {
                if (!Exists(x, y) || !BoardRules.IsAnchorCandidate(placements.Kind, flipped, x, y))
                {
                    continue;
                }

                // Cells the same distance away tie exactly, but for the rounding of their centres.
                var distance = cellCentres[y, x].LengthSquared() * (1f + 1e-5f);
                if (distance < anyDistance)
                {
                    any = new CellPos(x, y);
                    anyDistance = cellCentres[y, x].LengthSquared();
                }

                if (distance < bestDistance && on.CanPlace(shape, new CellPos(x, y)))
                {
                    best = new CellPos(x, y);
                    bestDistance = cellCentres[y, x].LengthSquared();
                }
            }
        }

        return best ?? any;
    }

    /// <summary>
    /// The arrow presses, as (dx, dy) steps, that bring a held shape from <paramref name="start"/> to
    /// <paramref name="target"/> by <see cref="KeyNeighbour"/> moves (a shortest such path); null when none does.
    /// </summary>
    public List<(int Dx, int Dy)>? KeyPath(CellPos start, CellPos target)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(target);
        (int, int)[] directions = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        var came = new Dictionary<(int, int), ((int, int) From, (int, int) Step)>();
        var queue = new Queue<CellPos>();
        queue.Enqueue(start);
        came[(start.x, start.y)] = ((start.x, start.y), (0, 0));
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at.Equals(target))
            {
                var path = new List<(int Dx, int Dy)>();
                for ((int, int) key = (at.x, at.y); key != (start.x, start.y); key = came[key].From)
                {
                    path.Add(came[key].Step);
                }

                path.Reverse();
                return path;
            }

            foreach ((var dx, var dy) in directions)
            {
                if (KeyNeighbour(at, dx, dy) is { } next && came.TryAdd((next.x, next.y), ((at.x, at.y), (dx, dy))))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }

    private bool Exists(int x, int y) => BoardRules.Exists(Level.GridCellTypes[y][x]);

    // Cell centres relative to the drawn grid's centre; the true cell shape at any scale orders them the same.
    private Vector2[,] Centres()
    {
        if (centres is not null)
        {
            return centres;
        }

        var tile = BoardGeometry.GetTileSize(Level, new Vector2(1000f), 1000f);
        var centre = BoardGeometry.GetGridCentre(placements.Kind, BoardRules.GetCellTypes(Level), tile);
        centres = new Vector2[Level.YCells, Level.XCells];
        for (var y = 0; y < Level.YCells; y++)
        {
            for (var x = 0; x < Level.XCells; x++)
            {
                centres[y, x] = BoardGeometry.GetCentredTilePosition(placements.Kind, x, y, tile, centre);
            }
        }

        return centres;
    }
}
