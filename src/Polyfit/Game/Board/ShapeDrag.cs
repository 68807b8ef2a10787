using System.Numerics;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using static Polyfit.Game.Board.GameArea;

namespace Polyfit.Game.Board;

/// <summary>
/// Moving shapes, owned by its <see cref="GameArea"/>: a press picks a shape up from the grid or the tray, dragging
/// moves it with a half-transparent preview of where it would land and a shadow under it, a release drops it through
/// the board's rules (placed, or back to its slot) and reports the result.
/// </summary>
internal sealed class ShapeDrag
{
    private readonly GameArea board;
    private bool isPointerActive;
    private int activePointerId;
    private ShapeObject? activeShapeObjectPlacement;
    private ShapeObject? activeShapeObjectShadow;
    private GroupFade? placementFade;
    private bool placementShown;
    private readonly CellPos placementCell = new(-1, -1);
    private Vector2 lastScreenPosition;
    private bool keyHeld;
    private CellPos keyCell = new(0, 0);
    private float growTime = -1f;
    private Vector3 growFrom;
    private Vector3 growTo;

    public ShapeDrag(GameArea board) => this.board = board;

    /// <summary>True while a pointer is being tracked (pressed on the board and not released yet).</summary>
    public bool IsPointerActive => isPointerActive;

    /// <summary>The drop preview of the shape being dragged, or null.</summary>
    public ShapeObject? ActiveShapeObjectPlacement => activeShapeObjectPlacement;

    /// <summary>Whether the drop preview is showing now.</summary>
    public bool IsPlacementShown => activeShapeObjectPlacement is not null && placementShown;

    /// <summary>True while a shape is held by the keys rather than the pointer.</summary>
    public bool IsKeyHeld => keyHeld && board.ActiveShapeObject is not null;

    /// <summary>The cell the key-held shape's anchor is over (placeable or not).</summary>
    public CellPos KeyCell => keyCell;

    /// <summary>True while a shape just lifted by the pointer is still growing from its tray size to the grid's.</summary>
    public bool IsGrowing => growTime >= 0f && board.ActiveShapeObject is not null;

    /// <summary>
    /// Once a frame: a shape lifted by the pointer grows to the grid's size, its lower edge staying at the finger, and
    /// the preview follows what its anchor is over.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (growTime < 0f)
        {
            return;
        }

        if (!isPointerActive || keyHeld || board.ActiveShapeObject?.tileContainer is not { } container)
        {
            growTime = -1f;
            return;
        }

        growTime += deltaTime;
        var k = BoardFeel.Lift(growTime / BoardFeel.LiftSeconds);
        container.LocalScale = Vector3.Lerp(growFrom, growTo, k);
        if (growTime >= BoardFeel.LiftSeconds)
        {
            container.LocalScale = growTo;
            growTime = -1f;
        }

        UpdateActiveShapeObjectPosition(lastScreenPosition);
        UpdatePlacement(board.TryGetValidGridCellPos(GetActiveAnchorTilePosition()));
    }

    // ---- pointer ----------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (isPointerActive || board.ActiveLevelData is not { } level)
        {
            return;
        }

        // A press takes over from the keys: a shape they hold goes back first.
        if (IsKeyHeld)
        {
            Cancel();
        }

        keyHeld = false;

        isPointerActive = true;
        activePointerId = eventData.PointerId;
        var screen = eventData.Position;
        lastScreenPosition = screen;
        bool picked;
        if (board.gridContainer is not null && RectUtility.RectangleContainsScreenPoint(board.gridContainer, screen))
        {
            picked = TryStartDraggingShapeOnGrid(screen);
        }
        else
        {
            picked = board.shapesContainer is not null && RectUtility.RectangleContainsScreenPoint(board.shapesContainer.Rect, screen)
                && TryStartDraggingShapeInContainer(screen);
        }

        if (!picked || board.ActiveShapeObject is not { } shapeObject)
        {
            return;
        }

        CreateDragViews(level, shapeObject);
        UpdateActiveShapeObjectPosition(screen);
        PlaySound(SoundIds.ShapeSelected);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isPointerActive || eventData.PointerId != activePointerId || board.ActiveShapeObject is null)
        {
            return;
        }

        lastScreenPosition = eventData.Position;
        UpdateActiveShapeObjectPosition(eventData.Position);
        var target = board.TryGetValidGridCellPos(GetActiveAnchorTilePosition());
        UpdatePlacement(target);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isPointerActive || eventData.PointerId != activePointerId)
        {
            return;
        }

        if (board.ActiveShapeObject is not null && !IsKeyHeld)
        {
            // The report inside may complete the level; the rest of the release still runs. A miss sounds its own.
            var placed = board.DropActiveShape(GetActiveAnchorTilePosition());
            EndDragViews();
            PlaySound(placed ? SoundIds.ShapePlaced : SoundIds.ShapeMissed);
        }

        isPointerActive = false;
    }

    /// <summary>
    /// Ends the drag as a drop off the board: the shape goes back to its tray slot and the drop is reported with
    /// no cell. The pointer stays tracked until it is released, so its release does nothing more. False when no
    /// shape is being dragged.
    /// </summary>
    public bool Cancel()
    {
        if (board.ActiveShapeObject is null)
        {
            return false;
        }

        keyHeld = false;
        board.DropActiveShape(new Vector2(float.PositiveInfinity));
        EndDragViews();
        PlaySound(SoundIds.ShapeMissed);
        return true;
    }

    /// <summary>
    /// Ends every drag, by the keys or the pointer, without a move: the board is being cleared or built for another
    /// start, and whatever was lifted belongs to the play being replaced. A pointer still down is no longer
    /// tracked, so its release does nothing and the next press starts afresh.
    /// </summary>
    public void End()
    {
        growTime = -1f;
        EndDragViews();
        keyHeld = false;
        isPointerActive = false;
    }

    // ---- keys -------------------------------------------------------------------------------------------

    /// <summary>
    /// Lifts a tray shape for the keys: it floats over the board with its anchor on the open cell nearest the grid's
    /// centre where it fits (the centre when none), with the usual preview. False while anything is held.
    /// </summary>
    public bool Hold(ShapeObject shapeObject)
    {
        if (isPointerActive || board.ActiveLevelData is not { } level || !board.TryPickUpShapeInTray(shapeObject))
        {
            return false;
        }

        keyHeld = true;
        keyCell = board.GetKeyStartCell(shapeObject) ?? new CellPos(0, 0);
        CreateDragViews(level, shapeObject);
        LiftActiveShape(shapeObject);
        PlaceKeyHeldShape();
        PlaySound(SoundIds.ShapeSelected);
        return true;
    }

    /// <summary>Moves the key-held shape to the next cell its anchor can sit on in a direction (x right, y up); false at the edge.</summary>
    public bool MoveHeld(int dx, int dy)
    {
        if (!IsKeyHeld || board.ActiveShapeObject is not { } held || board.KeyNeighbour(held, keyCell, dx, dy) is not { } next)
        {
            return false;
        }

        keyCell = next;
        PlaceKeyHeldShape();
        return true;
    }

    /// <summary>The cell the key-held shape would be dropped on now, or null.</summary>
    public CellPos? HeldTarget => IsKeyHeld && board.CanPlaceActiveShapeOnGridAt(keyCell) ? keyCell : null;

    /// <summary>Drops the key-held shape on its preview as a release there would; false (and still held) without one.</summary>
    public bool DropHeld()
    {
        if (!IsKeyHeld || HeldTarget is not { } target || board.GetGridTile(target.x, target.y) is not { } tile)
        {
            return false;
        }

        keyHeld = false;
        board.DropActiveShape(tile.position);
        EndDragViews();
        PlaySound(SoundIds.ShapePlaced);
        return true;
    }

    /// <summary>What is held now, so a rebuild of the board can lift it again: the shape index, and the keys' cell.</summary>
    public (int Shape, bool ByKeys, CellPos KeyCell)? HeldState() =>
        board.ActiveShapeObject is { } held ? (held.shape.index, IsKeyHeld, keyCell.Copy()) : null;

    /// <summary>
    /// Shows the lifted shape again after its views were rebuilt (the play still holds it), under the pointer still
    /// down or where the keys had it.
    /// </summary>
    public void Resume((int Shape, bool ByKeys, CellPos KeyCell) held)
    {
        if (board.ActiveLevelData is not { } level || board.ActiveShapeObject is not { } shapeObject || shapeObject.shape.index != held.Shape)
        {
            return;
        }

        if (!held.ByKeys && !isPointerActive)
        {
            Cancel();
            return;
        }

        keyHeld = held.ByKeys;
        CreateDragViews(level, shapeObject);
        LiftActiveShape(shapeObject);
        if (keyHeld)
        {
            keyCell = held.KeyCell.Copy();
            PlaceKeyHeldShape();
        }
        else
        {
            UpdateActiveShapeObjectPosition(lastScreenPosition);
            UpdatePlacement(board.TryGetValidGridCellPos(GetActiveAnchorTilePosition()));
        }
    }

    // The held shape floats a little above its anchor point, so the preview under it shows.
    private void PlaceKeyHeldShape()
    {
        if (board.ActiveShapeObject is not { } shapeObject || shapeObject.tileContainer is not { } container
            || shapeObject.tiles.Count == 0 || board.gridContainer is null)
        {
            return;
        }

        if (board.GetGridTile(keyCell.x, keyCell.y) is not { } cell)
        {
            return;
        }

        var wanted = cell.position + new Vector2(0f, board.TileSize.Y * 0.18f);
        var now = Utilities.SwitchToRect(shapeObject.tiles[0].Rect, board.gridContainer);
        container.LocalPosition += wanted - now;
        if (activeShapeObjectShadow?.tileContainer is { } shadow)
        {
            shadow.LocalScale = container.LocalScale;
            shadow.LocalPosition = container.LocalPosition + (board.liftShadowOffset * board.TileSize);
        }

        UpdatePlacement(HeldTarget);
    }

    /// <summary>Picks up the placed shape under the closest grid cell to a screen point.</summary>
    private bool TryStartDraggingShapeOnGrid(Vector2 screenPosition)
    {
        if (board.gridContainer is null || !RectUtility.ScreenPointToLocalPointInRectangle(board.gridContainer, screenPosition, out var local))
        {
            return false;
        }

        // The closest cell decides, even between cells or near a block.
        var closest = board.GetClosestGridTile(local, false, false);
        if (closest?.placedShape is not { } shapeObject || !board.TryPickUpShapeOnGrid(closest))
        {
            return false;
        }

        SetShapeObjectAsActive(shapeObject, screenPosition);
        return true;
    }

    /// <summary>Picks up the shape whose tray slot is nearest to a screen point, if it is in the tray.</summary>
    private bool TryStartDraggingShapeInContainer(Vector2 screenPosition)
    {
        if (board.shapesContainer is null || !RectUtility.ScreenPointToLocalPointInRectangle(board.shapesContainer.Rect, screenPosition, out var local))
        {
            return false;
        }

        // Slots are placed from the tray's top-left corner; measure the point from there too.
        var size = board.shapesContainer.Rect.Size;
        var point = local + new Vector2(size.X / 2f, -size.Y / 2f);
        ShapeObject? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var shapeObject in board.ShapeObjects)
        {
            if (shapeObject.shapeContainerMarker is not { } marker)
            {
                continue;
            }

            var distance = Vector2.Distance(point, marker.AnchoredPosition);
            if (nearest is null || distance < nearestDistance)
            {
                nearest = shapeObject;
                nearestDistance = distance;
            }
        }

        // A slot whose shape is on the grid is empty: nothing is picked, not even a neighbour.
        if (nearest is null || !board.TryPickUpShapeInTray(nearest))
        {
            return false;
        }

        SetShapeObjectAsActive(nearest, screenPosition);
        return true;
    }

    /// <summary>
    /// Lifts the dragged shape over the board and puts it at the pointer; from the tray it grows to grid size over a
    /// moment (<see cref="Step"/>), the rules reading it at the size it has.
    /// </summary>
    private void SetShapeObjectAsActive(ShapeObject shapeObject, Vector2 initialScreenPosition)
    {
        var trayScale = shapeObject.tileContainer is { } inTray && !shapeObject.isOnGrid ? inTray.LossyScale : (Vector2?)null;
        LiftActiveShape(shapeObject);
        growTime = -1f;
        if (trayScale is { } from && shapeObject.tileContainer is { } container)
        {
            var boardScale = board.Rect.LossyScale;
            growTo = container.LocalScale;
            growFrom = new Vector3(boardScale.X != 0f ? from.X / boardScale.X : from.X, boardScale.Y != 0f ? from.Y / boardScale.Y : from.Y, growTo.Z);
            container.LocalScale = growFrom;
            growTime = 0f;
        }

        UpdateActiveShapeObjectPosition(initialScreenPosition);
    }

    // The lifted shape is drawn over the board at the grid's cell size.
    private void LiftActiveShape(ShapeObject shapeObject)
    {
        if (shapeObject.tileContainer is not { } container)
        {
            return;
        }

        // Caught mid-flight, it is lifted from where it is drawn.
        board.Motion.Stop(container);

        container.SceneObject.SetParent(board.SceneObject, true);
        var anchor = shapeObject.shape.Anchor;
        if (board.GetGridTile(anchor.x, anchor.y)?.tile is { } anchorCell)
        {
            container.LocalScale = anchorCell.LocalScale;
        }
    }

    /// <summary>Floats the dragged shape above the pointer, its lower edge at the touch point.</summary>
    private void UpdateActiveShapeObjectPosition(Vector2 screenPosition)
    {
        if (board.ActiveShapeObject?.tileContainer is not { } container
            || !RectUtility.ScreenPointToLocalPointInRectangle(board.Rect, screenPosition, out var p))
        {
            return;
        }

        var lift = container.Size.Y * container.LocalScale.Y * 0.5f;
        container.LocalPosition = new Vector2(p.X, p.Y + lift);
        if (activeShapeObjectShadow?.tileContainer is { } shadow)
        {
            var cell = board.TileSize;
            shadow.LocalScale = container.LocalScale;
            shadow.LocalPosition = container.LocalPosition + (board.liftShadowOffset * cell);
        }
    }

    /// <summary>Where the dragged shape's anchor tile is, in the grid container's space from its centre.</summary>
    private Vector2 GetActiveAnchorTilePosition()
    {
        if (board.ActiveShapeObject is not { } shapeObject || shapeObject.tiles.Count == 0 || board.gridContainer is null)
        {
            return new Vector2(float.PositiveInfinity);
        }

        return Utilities.SwitchToRect(shapeObject.tiles[0].Rect, board.gridContainer);
    }

    // ---- drag views -------------------------------------------------------------------------------------

    /// <summary>The drop preview (hidden until there is a target) and the shadow under the lifted shape.</summary>
    private void CreateDragViews(LevelData level, ShapeObject shapeObject)
    {
        EndDragViews();
        var placement = board.CreateShape(level, shapeObject.shape, isActiveShape: false);
        activeShapeObjectPlacement = placement;
        if (placement.tileContainer is { } placementContainer)
        {
            placementFade = placementContainer.SceneObject.GetComponent<GroupFade>() ?? placementContainer.SceneObject.AddComponent<GroupFade>();
            placementFade.BlocksInput = false;
            placementFade.Interactable = false;
        }

        // Hidden by its fade rather than by deactivation, so showing and hiding while dragging costs nothing.
        SetPlacementShown(false);

        if (board.liftShadowColor.A > 0f && shapeObject.tileContainer is { } lifted)
        {
            var shadow = board.CreateShape(level, shapeObject.shape, isActiveShape: false);
            activeShapeObjectShadow = shadow;
            foreach (var tile in shadow.tiles)
            {
                tile.SetLook(board.liftShadowColor, null);
                BoardView.SetShadingShown(tile, false);
            }

            if (shadow.tileContainer is { } shadowContainer)
            {
                shadowContainer.SceneObject.SetParent(board.SceneObject, true);
                shadowContainer.SceneObject.SetSiblingIndex(lifted.SceneObject.SiblingIndex);
            }
        }
    }

    private void UpdatePlacement(CellPos? target)
    {
        if (activeShapeObjectPlacement is not { } placement)
        {
            return;
        }

        if (target is null)
        {
            SetPlacementShown(false);
            return;
        }

        // Moved only when the target changes; a steady drag over one cell does no work.
        if (!placementShown || !target.Equals(placementCell))
        {
            board.MoveShapeToGrid(placement, target);
            placementCell.x = target.x;
            placementCell.y = target.y;
        }

        SetPlacementShown(true);
    }

    private void SetPlacementShown(bool shown)
    {
        placementShown = shown;
        if (placementFade is not null)
        {
            placementFade.Alpha = shown ? board.shapePlacementAlpha : 0f;
        }
    }

    /// <summary>Hands the preview's and the shadow's tiles back and destroys their containers.</summary>
    public void EndDragViews()
    {
        DisposeCopy(activeShapeObjectPlacement);
        DisposeCopy(activeShapeObjectShadow);
        activeShapeObjectPlacement = null;
        activeShapeObjectShadow = null;
        placementFade = null;
        placementShown = false;
    }

    private static void DisposeCopy(ShapeObject? copy)
    {
        if (copy is null)
        {
            return;
        }

        foreach (var tile in copy.tiles)
        {
            // After a board rebuild the tiles may already be back in their pool and lent out again.
            if (tile.IsAlive && tile.SceneObject.IsDescendantOf(copy.tileContainer!.SceneObject))
            {
                BoardView.SetShadingShown(tile, true);
                ObjectPool.ReturnObjectToPool(tile.SceneObject);
            }
        }

        copy.tiles.Clear();
        BoardView.DestroyView(copy.tileContainer);
    }

    private void PlaySound(string soundId) => board.SoundPlayer?.Invoke(soundId);
}
