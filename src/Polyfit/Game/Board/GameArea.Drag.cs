using System.Numerics;
using Polyfit.Engine;
using Polyfit.Framework.Core;
using Polyfit.Framework.Ui;

namespace Polyfit.Game.Board;

// Moving shapes: press picks a shape up from the grid or the tray, dragging moves it with a half-transparent
// preview of where it would land, release places it or sends it back to its slot and reports the result.
// Also the shapes' colours and pictures and the hint pulse.
public sealed partial class GameArea : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Alpha of the drop preview.</summary>
    [Setting] public float shapePlacementAlpha = 0.5f;

    /// <summary>Colour of shape i: entry i modulo the count.</summary>
    [Setting] public List<Color> shapeColors = [];

    /// <summary>Picture of shape i: entry i modulo the count; the first five are shuffled at every set-up.</summary>
    [Setting] public List<Picture> shapeImages = [];

    /// <summary>Lowest alpha of the hint pulse.</summary>
    [Setting] public float hintMinAlpha = 0.5f;

    /// <summary>Highest alpha of the hint pulse.</summary>
    [Setting] public float hintMaxAlpha = 0.5f;

    /// <summary>Easing of the hint pulse.</summary>
    [Setting] public AnimationCurve? hintAnimCurve;

    /// <summary>Seconds of one sweep of the hint pulse; it then runs back over the same time.</summary>
    [Setting] public float hintAnimDuration = 1f;

    /// <summary>Colour of the shadow under a lifted shape; fully transparent for none.</summary>
    [Setting] public Color liftShadowColor = BoardArtwork.ShadowColor;

    /// <summary>Offset of that shadow from the shape, in cells of the grid (x right, y up).</summary>
    [Setting] public Vector2 liftShadowOffset = new(0.04f, -0.12f);

    private bool isPointerActive;
    private int activePointerId;
    private ShapeObject? activeShapeObjectPlacement;
    private ShapeObject? activeShapeObjectShadow;
    private GroupFade? placementFade;
    private bool placementShown;
    private readonly CellPos placementCell = new(-1, -1);

    /// <summary>
    /// Plays a sound by id ("shape-selected", "shape-placed"). The scene connects it to the sound manager;
    /// without one no sound is played.
    /// </summary>
    public Action<string>? SoundPlayer { get; set; }

    /// <summary>True while a pointer is being tracked (pressed on the board and not released yet).</summary>
    public bool IsPointerActive => isPointerActive;

    /// <summary>The drop preview of the shape being dragged, or null.</summary>
    public ShapeObject? ActiveShapeObjectPlacement => activeShapeObjectPlacement;

    /// <summary>Whether the drop preview is showing now.</summary>
    public bool IsPlacementShown => activeShapeObjectPlacement is not null && placementShown;

    // ---- pointer ----------------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (isPointerActive || ActiveLevelData is not { } level)
        {
            return;
        }

        isPointerActive = true;
        activePointerId = eventData.PointerId;
        Vector2 screen = eventData.Position;
        bool picked;
        if (gridContainer is not null && RectUtility.RectangleContainsScreenPoint(gridContainer, screen))
        {
            picked = TryStartDraggingShapeOnGrid(screen);
        }
        else
        {
            picked = shapesContainer is not null && RectUtility.RectangleContainsScreenPoint(shapesContainer.Rect, screen)
                && TryStartDraggingShapeInContainer(screen);
        }

        if (!picked || ActiveShapeObject is not { } shapeObject)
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
        if (!isPointerActive || eventData.PointerId != activePointerId || ActiveShapeObject is null)
        {
            return;
        }

        UpdateActiveShapeObjectPosition(eventData.Position);
        CellPos? target = TryGetValidGridCellPos(GetActiveAnchorTilePosition());
        UpdatePlacement(target);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!isPointerActive || eventData.PointerId != activePointerId)
        {
            return;
        }

        if (ActiveShapeObject is not null)
        {
            // The report inside may complete the level; the rest of the release still runs.
            DropActiveShape(GetActiveAnchorTilePosition());
            EndDragViews();
            PlaySound(SoundIds.ShapePlaced);
        }

        isPointerActive = false;
        ActiveShapeObject = null;
    }

    /// <summary>Picks up the placed shape under the closest grid cell to a screen point.</summary>
    private bool TryStartDraggingShapeOnGrid(Vector2 screenPosition)
    {
        if (gridContainer is null || !RectUtility.ScreenPointToLocalPointInRectangle(gridContainer, screenPosition, out Vector2 local))
        {
            return false;
        }

        // The closest cell decides, even between cells or near a block.
        GridTile? closest = GetClosestGridTile(local, false, false);
        if (closest?.placedShape is not { } shapeObject || !TryPickUpShapeOnGrid(closest))
        {
            return false;
        }

        SetShapeObjectAsActive(shapeObject, screenPosition);
        return true;
    }

    /// <summary>Picks up the shape whose tray slot is nearest to a screen point, if it is in the tray.</summary>
    private bool TryStartDraggingShapeInContainer(Vector2 screenPosition)
    {
        if (shapesContainer is null || !RectUtility.ScreenPointToLocalPointInRectangle(shapesContainer.Rect, screenPosition, out Vector2 local))
        {
            return false;
        }

        // Slots are placed from the tray's top-left corner; measure the point from there too.
        Vector2 size = shapesContainer.Rect.Size;
        Vector2 point = local + new Vector2(size.X / 2f, -size.Y / 2f);
        ShapeObject? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (ShapeObject shapeObject in ShapeObjects)
        {
            if (shapeObject.shapeContainerMarker is not { } marker)
            {
                continue;
            }

            float distance = Vector2.Distance(point, marker.AnchoredPosition);
            if (nearest is null || distance < nearestDistance)
            {
                nearest = shapeObject;
                nearestDistance = distance;
            }
        }

        // A slot whose shape is on the grid is empty: nothing is picked, not even a neighbour.
        if (nearest is null || !TryPickUpShapeInTray(nearest))
        {
            return false;
        }

        SetShapeObjectAsActive(nearest, screenPosition);
        return true;
    }

    /// <summary>Lifts the dragged shape over the board at grid size and puts it at the pointer.</summary>
    private void SetShapeObjectAsActive(ShapeObject shapeObject, Vector2 initialScreenPosition)
    {
        ActiveShapeObject = shapeObject;
        if (shapeObject.tileContainer is not { } container)
        {
            return;
        }

        container.SceneObject.SetParent(SceneObject, true);
        CellPos anchor = shapeObject.shape.Anchor;
        if (GetGridTile(anchor.x, anchor.y)?.tile is { } anchorCell)
        {
            container.LocalScale = anchorCell.LocalScale;
        }

        UpdateActiveShapeObjectPosition(initialScreenPosition);
    }

    /// <summary>Floats the dragged shape above the pointer, its lower edge at the touch point.</summary>
    private void UpdateActiveShapeObjectPosition(Vector2 screenPosition)
    {
        if (ActiveShapeObject?.tileContainer is not { } container
            || !RectUtility.ScreenPointToLocalPointInRectangle(Rect, screenPosition, out Vector2 p))
        {
            return;
        }

        float lift = container.Size.Y * container.LocalScale.Y * 0.5f;
        container.LocalPosition = new Vector2(p.X, p.Y + lift);
        if (activeShapeObjectShadow?.tileContainer is { } shadow)
        {
            Vector2 cell = TileSize;
            shadow.LocalScale = container.LocalScale;
            shadow.LocalPosition = container.LocalPosition + (liftShadowOffset * cell);
        }
    }

    /// <summary>Where the dragged shape's anchor tile is, in the grid container's space from its centre.</summary>
    private Vector2 GetActiveAnchorTilePosition()
    {
        if (ActiveShapeObject is not { } shapeObject || shapeObject.tiles.Count == 0 || gridContainer is null)
        {
            return new Vector2(float.PositiveInfinity);
        }

        return Utilities.SwitchToRect(shapeObject.tiles[0].Rect, gridContainer);
    }

    // ---- drag views -------------------------------------------------------------------------------------

    /// <summary>The drop preview (hidden until there is a target) and the shadow under the lifted shape.</summary>
    private void CreateDragViews(LevelData level, ShapeObject shapeObject)
    {
        EndDragViews();
        ShapeObject placement = CreateShape(level, shapeObject.shape, isActiveShape: false);
        activeShapeObjectPlacement = placement;
        if (placement.tileContainer is { } placementContainer)
        {
            placementFade = placementContainer.SceneObject.GetComponent<GroupFade>() ?? placementContainer.SceneObject.AddComponent<GroupFade>();
            placementFade.BlocksInput = false;
            placementFade.Interactable = false;
        }

        // Hidden by its fade rather than by deactivation, so showing and hiding while dragging costs nothing.
        SetPlacementShown(false);

        if (liftShadowColor.A > 0f && shapeObject.tileContainer is { } lifted)
        {
            ShapeObject shadow = CreateShape(level, shapeObject.shape, isActiveShape: false);
            activeShapeObjectShadow = shadow;
            foreach (Tile tile in shadow.tiles)
            {
                tile.SetLook(liftShadowColor, null);
                SetOverlaysShown(tile, false);
            }

            if (shadow.tileContainer is { } shadowContainer)
            {
                shadowContainer.SceneObject.SetParent(SceneObject, true);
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
            MoveShapeToGrid(placement, target);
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
            placementFade.Alpha = shown ? shapePlacementAlpha : 0f;
        }
    }

    /// <summary>Hands the preview's and the shadow's tiles back and destroys their containers.</summary>
    private void EndDragViews()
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

        foreach (Tile tile in copy.tiles)
        {
            // After a board rebuild the tiles may already be back in their pool and lent out again.
            if (tile.IsAlive && tile.SceneObject.IsDescendantOf(copy.tileContainer!.SceneObject))
            {
                SetOverlaysShown(tile, true);
                ObjectPool.ReturnObjectToPool(tile.SceneObject);
            }
        }

        copy.tiles.Clear();
        DestroyView(copy.tileContainer);
    }

    // The shading layers over a tile's background (all children but the background itself).
    private static void SetOverlaysShown(Tile tile, bool shown)
    {
        SceneObject obj = tile.SceneObject;
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SceneObject child = obj.GetChild(i);
            if (child != tile.tileBkg)
            {
                child.SetActive(shown);
            }
        }
    }

    private void PlaySound(string soundId) => SoundPlayer?.Invoke(soundId);

    // ---- colours, pictures, hints -----------------------------------------------------------------------

    /// <summary>Gives every tile of a shape the colour and picture of its shape index.</summary>
    public void SetShapeTileColor(ShapeObject shapeObject)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        int index = shapeObject.shape.index;
        Color color = shapeColors.Count > 0 ? shapeColors[Modulo(index, shapeColors.Count)] : Color.White;
        Picture? picture = shapeImages.Count > 0 ? shapeImages[Modulo(index, shapeImages.Count)] : null;
        foreach (Tile tile in shapeObject.tiles)
        {
            tile.SetLook(color, picture);
        }
    }

    private static int Modulo(int value, int count) => ((value % count) + count) % count;

    partial void ShuffleShapeImages()
    {
        if (relayingOut)
        {
            return;
        }

        // Entries 0 to 4 each swap with one of entries 0 to 3; the order carries over from level to level.
        for (int i = 0; i < 5 && i < shapeImages.Count; i++)
        {
            int j = Random.Shared.Next(4);
            if (j < shapeImages.Count)
            {
                (shapeImages[i], shapeImages[j]) = (shapeImages[j], shapeImages[i]);
            }
        }
    }

    partial void StartHintAnimation(ShapeObject hint)
    {
        if (hint.tileContainer is not { } container)
        {
            return;
        }

        GroupFade fade = container.SceneObject.GetComponent<GroupFade>() ?? container.SceneObject.AddComponent<GroupFade>();
        fade.BlocksInput = false;
        fade.Alpha = hintMinAlpha;
        UIAnimation anim = UIAnimation.Alpha(fade, hintMinAlpha, hintMaxAlpha, hintAnimDuration);
        anim.style = UIAnimation.Style.Custom;
        anim.animationCurve = hintAnimCurve;
        anim.loopType = UIAnimation.LoopType.Reverse;
        anim.startOnFirstFrame = true;
        anim.Play();
    }
}
