using System.Numerics;
using Polyfit.Engine;
using static Polyfit.Board.LevelData;

namespace Polyfit.Game.Board;

// Play without the pointer, and the moves made: a focus over the tray pieces, a piece held and moved cell by cell
// by the keys, undo and redo. Every move here goes through the same drop as the pointer's (DropActiveShape), so the
// report to the game manager, the record and the sounds are the same.
public sealed partial class GameArea
{
    /// <summary>Colour of the focus ring around the tray piece the keys point at.</summary>
    [Setting] public Color focusRingColor = new(0.16f, 0.42f, 0.95f);

    private readonly MoveHistory history = new();
    private readonly List<int> placedOrder = [];
    private CellPos? liftedFrom;
    private bool replaying;
    private int focusedShape = -1;
    private Image? focusRing;

    /// <summary>The moves of this level so far, for undo and redo; a reset or a new level clears them.</summary>
    public MoveHistory History => history;

    /// <summary>The tray piece the keys point at, or null.</summary>
    public ShapeObject? FocusedShape => focusedShape >= 0 && focusedShape < shapeObjects.Count ? shapeObjects[focusedShape] : null;

    /// <summary>True while a shape is held by the keys.</summary>
    public bool IsKeyHeld => drag.IsKeyHeld;

    /// <summary>The cell a key-held shape would be dropped on now, or null.</summary>
    public CellPos? KeyHeldTarget => drag.HeldTarget;

    /// <summary>The cell a key-held shape's anchor is over.</summary>
    public CellPos KeyHeldCell => drag.KeyCell;

    /// <summary>The tray pieces in the order the player sees them (slot order).</summary>
    public List<ShapeObject> TrayOrder()
    {
        var tray = new List<ShapeObject>(shapeObjects.Count);
        foreach (var shapeObject in shapeObjects)
        {
            if (!shapeObject.isOnGrid && shapeObject != activeShapeObject)
            {
                tray.Add(shapeObject);
            }
        }

        tray.Sort((a, b) => SlotIndex(a).CompareTo(SlotIndex(b)));
        return tray;
    }

    private static int SlotIndex(ShapeObject shapeObject) => shapeObject.shapeContainerMarker?.SceneObject.SiblingIndex ?? shapeObject.shape.index;

    /// <summary>
    /// Tab: the focus goes to the next tray piece (the previous one with <paramref name="backwards"/>), wrapping
    /// around. A piece the keys hold goes back to the tray first. False when the board takes no moves.
    /// </summary>
    public bool FocusNextShape(bool backwards)
    {
        if (activeLevelData is null || drag.IsPointerActive)
        {
            return false;
        }

        if (drag.IsKeyHeld)
        {
            drag.Cancel();
        }

        var tray = TrayOrder();
        if (tray.Count == 0)
        {
            focusedShape = -1;
            return false;
        }

        var at = FocusedShape is { } focused ? tray.IndexOf(focused) : -1;
        var next = at < 0 ? (backwards ? tray.Count - 1 : 0) : (at + (backwards ? tray.Count - 1 : 1)) % tray.Count;
        focusedShape = tray[next].shape.index;
        return true;
    }

    /// <summary>Enter: lifts the focused piece, or drops the held one on its preview. False when nothing happened.</summary>
    public bool PressFocusedShape()
    {
        if (drag.IsKeyHeld)
        {
            return DropKeyHeldShape();
        }

        return HoldFocusedShape();
    }

    /// <summary>Lifts the focused tray piece (the first one when none is focused) over the board.</summary>
    public bool HoldFocusedShape()
    {
        if (activeLevelData is null || drag.IsPointerActive || activeShapeObject is not null)
        {
            return false;
        }

        if (FocusedShape is not { } focused || focused.isOnGrid)
        {
            if (!FocusNextShape(backwards: false))
            {
                return false;
            }

            focused = FocusedShape!;
        }

        return drag.Hold(focused);
    }

    /// <summary>An arrow key: moves the held piece one cell (x right, y up); lifts the focused piece first when none is held.</summary>
    public bool MoveKeyHeldShape(int dx, int dy)
    {
        if (!drag.IsKeyHeld)
        {
            return HoldFocusedShape();
        }

        return drag.MoveHeld(dx, dy);
    }

    /// <summary>Drops the key-held piece on its preview; the focus moves on to the next tray piece.</summary>
    public bool DropKeyHeldShape()
    {
        var held = activeShapeObject?.shape.index ?? -1;
        if (!drag.DropHeld())
        {
            return false;
        }

        // The piece that came after the dropped one in the tray, else the first.
        focusedShape = -1;
        if (activeLevelData is not null)
        {
            var tray = TrayOrder();
            ShapeObject? next = null;
            foreach (var candidate in tray)
            {
                if (held >= 0 && held < shapeObjects.Count && SlotIndex(candidate) > SlotIndex(shapeObjects[held]))
                {
                    next = candidate;
                    break;
                }
            }

            next ??= tray.Count > 0 ? tray[0] : null;
            focusedShape = next?.shape.index ?? -1;
        }

        return true;
    }

    /// <summary>Backspace: the piece placed last goes back to the tray (a piece the keys hold goes back instead).</summary>
    public bool LiftLastPlacedShape()
    {
        if (activeLevelData is null || drag.IsPointerActive)
        {
            return false;
        }

        if (activeShapeObject is not null)
        {
            return drag.Cancel();
        }

        for (var i = placedOrder.Count - 1; i >= 0; i--)
        {
            var index = placedOrder[i];
            if (index < shapeObjects.Count && shapeObjects[index].isOnGrid)
            {
                var moved = MoveThroughDrop(index, null);
                if (moved)
                {
                    focusedShape = index;
                }

                return moved;
            }
        }

        return false;
    }

    /// <summary>Takes back the last move (a held piece goes back first); false when there is nothing to undo.</summary>
    public bool Undo()
    {
        if (!CanTakeHistoryMove())
        {
            return false;
        }

        return history.Undo() is { } move && Replay(move.Shape, move.From);
    }

    /// <summary>Makes the last undone move again; false when there is nothing to redo.</summary>
    public bool Redo()
    {
        if (!CanTakeHistoryMove())
        {
            return false;
        }

        return history.Redo() is { } move && Replay(move.Shape, move.To);
    }

    private bool CanTakeHistoryMove()
    {
        if (activeLevelData is null || drag.IsPointerActive)
        {
            return false;
        }

        if (activeShapeObject is not null)
        {
            drag.Cancel();
        }

        return true;
    }

    private bool Replay(int shape, CellPos? cell)
    {
        replaying = true;
        try
        {
            if (MoveThroughDrop(shape, cell))
            {
                return true;
            }
        }
        finally
        {
            replaying = false;
        }

        // The board no longer matches the moves (it cannot, unless it was changed from outside): start afresh.
        Log.Warning($"[GameArea] Undo | Shape {shape} cannot go back to {cell?.ToString() ?? "the tray"}; the move history is cleared");
        history.Clear();
        return false;
    }

    // Lifts a shape from where it is and drops it on a cell (or off the board) by the pointer's own drop.
    private bool MoveThroughDrop(int index, CellPos? cell)
    {
        if (index < 0 || index >= shapeObjects.Count || activeShapeObject is not null)
        {
            return false;
        }

        var shapeObject = shapeObjects[index];
        var lifted = shapeObject.isOnGrid && placements?.AnchorOf(index) is { } anchor && GetGridTile(anchor.x, anchor.y) is { } tile
            ? TryPickUpShapeOnGrid(tile)
            : TryPickUpShapeInTray(shapeObject);
        if (!lifted)
        {
            return false;
        }

        var target = cell is not null && GetGridTile(cell.x, cell.y) is { } cellTile ? cellTile.position : new Vector2(float.PositiveInfinity);
        var placed = DropActiveShape(target);
        SoundPlayer?.Invoke(SoundIds.ShapePlaced);
        return placed == (cell is not null);
    }

    private void StartHistory(Placements levelPlacements)
    {
        history.Clear();
        placedOrder.Clear();
        focusedShape = -1;
        for (var i = 0; i < levelPlacements.Anchors.Count; i++)
        {
            if (levelPlacements.IsPlaced(i))
            {
                placedOrder.Add(i);
            }
        }
    }

    // Every drop passes here before it is reported.
    private void NoteMove(int shape, CellPos? to)
    {
        if (!replaying)
        {
            history.Record(shape, liftedFrom, to);
        }

        liftedFrom = null;
        placedOrder.Remove(shape);
        if (to is not null)
        {
            placedOrder.Add(shape);
        }

        if (focusedShape == shape && to is not null)
        {
            focusedShape = -1;
        }
    }

    // ---- keys' geometry -----------------------------------------------------------------------------------

    /// <summary>
    /// The next cell in a direction (x right, y up) on which the shape's anchor can sit, skipping blank cells; null at
    /// the edge. Squares and hexagons keep their row (left, right) or column (up, down), so hexagon rows and columns
    /// zigzag; triangles keep their orientation, two cells sideways or one row and one column diagonally.
    /// </summary>
    public CellPos? KeyNeighbour(ShapeObject shapeObject, CellPos from, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        ArgumentNullException.ThrowIfNull(from);
        if (activeLevelData is not { } level || (dx == 0 && dy == 0))
        {
            return null;
        }

        (var sx, var sy) = level.Type == LevelType.Triangle
            ? (dy != 0 ? (dy > 0 ? 1 : -1, -dy) : (2 * dx, 0))
            : (dx, -dy);
        int x = from.x, y = from.y;
        for (var i = 0; i < Math.Max(level.XCells, level.YCells) + 1; i++)
        {
            x += sx;
            y += sy;
            if (!BoardRules.IsInside(level.XCells, level.YCells, x, y))
            {
                return null;
            }

            if (GetGridTile(x, y) is not null)
            {
                return new CellPos(x, y);
            }
        }

        return null;
    }

    /// <summary>Where a lifted shape starts under the keys: the cell nearest the grid's centre where it fits, or null.</summary>
    internal CellPos? GetKeyStartCell(ShapeObject shapeObject) => placements is null ? null : GetKeyStartCell(shapeObject, placements);

    /// <summary><see cref="GetKeyStartCell(ShapeObject)"/> over other placements (a plan looking ahead).</summary>
    public CellPos? GetKeyStartCell(ShapeObject shapeObject, Placements placements)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        ArgumentNullException.ThrowIfNull(placements);
        GridTile? best = null;
        GridTile? any = null;
        foreach (var row in gridTiles)
        {
            foreach (var gridTile in row)
            {
                if (gridTile is null
                    || (activeLevelData?.Type == LevelType.Triangle && BoardRules.IsFlippedCell(gridTile.cellPos.x, gridTile.cellPos.y) != shapeObject.shape.IsAnchorFlipped))
                {
                    continue;
                }

                if (any is null || gridTile.position.LengthSquared() < any.position.LengthSquared())
                {
                    any = gridTile;
                }

                if (placements.CanPlace(shapeObject.shape.index, gridTile.cellPos)
                    && (best is null || gridTile.position.LengthSquared() < best.position.LengthSquared()))
                {
                    best = gridTile;
                }
            }
        }

        return (best ?? any)?.cellPos.Copy();
    }

    /// <summary>
    /// The arrow presses, as (dx, dy) steps, that bring a shape held over <paramref name="start"/> to <paramref name="target"/>
    /// by <see cref="KeyNeighbour"/> moves (a shortest such path); null when none does.
    /// </summary>
    public List<(int Dx, int Dy)>? KeyPathTo(ShapeObject shapeObject, CellPos start, CellPos target)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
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
                if (KeyNeighbour(shapeObject, at, dx, dy) is { } next && came.TryAdd((next.x, next.y), ((at.x, at.y), (dx, dy))))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return null;
    }

    // ---- focus ring ---------------------------------------------------------------------------------------

    private void UpdateFocusRing()
    {
        var focused = FocusedShape;
        var slot = focused is { isOnGrid: false } && focused != activeShapeObject ? focused.shapeContainerMarker : null;
        if (slot is null || shapesContainer is null)
        {
            if (focusRing is not null && focusRing.SceneObject.ActiveSelf)
            {
                focusRing.SceneObject.SetActive(false);
            }

            return;
        }

        if (focusRing is null || !focusRing.IsAlive)
        {
            var ring = new SceneObject("focus_ring", SceneObject);
            focusRing = ring.AddComponent<Image>();
            focusRing.Shape = ShapeKind.RoundedRectangle;
            focusRing.CornerRadius = 28f;
            focusRing.Color = new Color(1f, 1f, 1f, 0f);
            focusRing.OutlineWidth = 8f;
            focusRing.OutlineColor = focusRingColor;
            focusRing.RaycastTarget = false;
            var centre = new Vector2(0.5f);
            ring.Rect.SetAnchors(centre, centre);
            ring.Rect.Pivot = centre;
        }

        var ringObject = focusRing.SceneObject;
        if (!ringObject.ActiveSelf)
        {
            ringObject.SetActive(true);
        }

        // Just above the tray, so the pieces in it draw over the ring's fill.
        var trayIndex = shapesContainer.SceneObject.SiblingIndex;
        if (ringObject.SiblingIndex != trayIndex + 1)
        {
            ringObject.SetSiblingIndex(trayIndex + 1);
        }

        var size = shapesContainer.CellSize + new Vector2(12f);
        var position = Framework.Core.Utilities.SwitchToRect(slot, Rect);
        if (ringObject.Rect.SizeDelta != size)
        {
            ringObject.Rect.SizeDelta = size;
        }

        if (ringObject.Rect.AnchoredPosition != position)
        {
            ringObject.Rect.AnchoredPosition = position;
        }
    }
}
