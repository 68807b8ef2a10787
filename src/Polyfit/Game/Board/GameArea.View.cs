using System.Numerics;
using Polyfit.Engine;
using Polyfit.Framework.Core;
using static Polyfit.Board.LevelData;

namespace Polyfit.Game.Board;

// The board as drawn: pools of tile views, the grid containers, the split of the board between grid and tray,
// the cell views and the shapes built from tiles. Sizes and positions follow BoardRules and ShapeLayout.
public sealed partial class GameArea
{
    public sealed partial class ShapeObject
    {
        /// <summary>One tile view per shape cell, in cell order; tiles[0] shows the anchor cell.</summary>
        public readonly List<Tile> tiles = [];
    }

    /// <summary>Artwork of square levels.</summary>
    [Setting] public TileTemplates? squareTileTemplates;

    /// <summary>Artwork of triangle cells whose x + y is even.</summary>
    [Setting] public TileTemplates? triangleTileTemplates;

    /// <summary>Artwork of triangle cells whose x + y is odd.</summary>
    [Setting] public TileTemplates? triangleFlippedTileTemplates;

    /// <summary>Artwork of vertical-hexagon levels.</summary>
    [Setting] public TileTemplates? hexagonVerticalTileTemplates;

    /// <summary>Artwork of horizontal-hexagon levels.</summary>
    [Setting] public TileTemplates? hexagonHorizontalTileTemplates;

    /// <summary>Holds the grid; a child of the board.</summary>
    [Setting] public RectTransform? gridContainer;

    /// <summary>The tray: one slot per shape.</summary>
    [Setting] public GridLayout? shapesContainer;

    private float shapeScale = float.MaxValue;
    private SceneObject? poolContainer;
    private RectTransform? gridBorderTileContainer;
    private RectTransform? gridEmptyTileContainer;
    private RectTransform? gridPlacedShapesContainer;
    private RectTransform? gridPlacedHintsContainer;
    private readonly List<Vector2> tileLayout = [];
    private Vector2 laidOutBoardSize;
    private bool relayingOut;

    /// <summary>The common scale of every shape in the tray for the current level.</summary>
    public float ShapeScale => shapeScale;

    /// <summary>The container of placed shapes and block cells.</summary>
    public RectTransform? PlacedShapesContainer => gridPlacedShapesContainer;

    /// <summary>The container of hint copies and the drop preview.</summary>
    public RectTransform? PlacedHintsContainer => gridPlacedHintsContainer;

    /// <summary>The artwork for cell (x, y) of a level, or null for a level type without artwork.</summary>
    public TileTemplates? GetTileTemplates(LevelData levelData, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        return levelData.Type switch
        {
            LevelType.Hexagon => levelData.IsVertHexagons ? hexagonVerticalTileTemplates : hexagonHorizontalTileTemplates,
            LevelType.Triangle => BoardRules.IsFlippedCell(x, y) ? triangleFlippedTileTemplates : triangleTileTemplates,
            LevelType.Square => squareTileTemplates,
            _ => null,
        };
    }

    /// <summary>Sets the cell's text label, if its artwork has one, to its position, a line break and <paramref name="message"/>.</summary>
    public static void SetDebugText(GridTile gridTile, string message)
    {
        ArgumentNullException.ThrowIfNull(gridTile);
        if (gridTile.tile?.SceneObject.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Text = gridTile.cellPos + "\n" + message;
        }
    }

    partial void ResetTileLabel(GridTile gridTile) => SetDebugText(gridTile, string.Empty);

    /// <summary>
    /// When the board's rectangle changes size (the window was resized), the level is laid out again for the
    /// new size: placements, hints, the tray order and the pictures stay as they are.
    /// </summary>
    protected override void LateUpdate()
    {
        if (ActiveLevelData is { } level && Rect.Size != laidOutBoardSize)
        {
            Relayout(level);
        }
    }

    private void Relayout(LevelData level)
    {
        var slotOrder = new List<int>(shapeObjects.Count);
        foreach (ShapeObject shapeObject in shapeObjects)
        {
            slotOrder.Add(shapeObject.shapeContainerMarker?.SceneObject.SiblingIndex ?? 0);
        }

        var hints = new List<int>(hintShapeObjects.Count);
        foreach (ShapeObject hint in hintShapeObjects)
        {
            hints.Add(hint.shape.index);
        }

        relayingOut = true;
        try
        {
            // The placements stay as they are; only their views are made again.
            if (Placements is { } kept)
            {
                SetupLevel(level, kept, hints);
            }
        }
        finally
        {
            relayingOut = false;
        }

        // The new slots were appended in shape order; put them back in the order the player saw.
        var byOrder = new List<int>(slotOrder.Count);
        for (int i = 0; i < slotOrder.Count && i < shapeObjects.Count; i++)
        {
            byOrder.Add(i);
        }

        byOrder.Sort((a, b) => slotOrder[a].CompareTo(slotOrder[b]));
        for (int k = 0; k < byOrder.Count; k++)
        {
            shapeObjects[byOrder[k]].shapeContainerMarker?.SceneObject.SetSiblingIndex(k);
        }
    }

    // ---- start-up ---------------------------------------------------------------------------------------

    partial void InitializeView()
    {
        InitializeObjectPools();
        InitalizeGridContainers();
    }

    private void InitializeObjectPools()
    {
        if (poolContainer is not null)
        {
            return;
        }

        poolContainer = ObjectPool.CreatePoolContainer(SceneObject, "pool_container");
        squareTileTemplates?.CreatePools(poolContainer);
        triangleTileTemplates?.CreatePools(poolContainer);
        triangleFlippedTileTemplates?.CreatePools(poolContainer);
        hexagonVerticalTileTemplates?.CreatePools(poolContainer);
        hexagonHorizontalTileTemplates?.CreatePools(poolContainer);
    }

    private void InitalizeGridContainers()
    {
        // Without its containers the board still runs its rules; it only draws nothing.
        if (shapesContainer is null)
        {
            Log.Warning("[GameArea] Initialize | No shapes container is set; the tray is not drawn");
        }

        if (gridContainer is null)
        {
            Log.Warning("[GameArea] Initialize | No grid container is set; the grid is not drawn");
            return;
        }

        if (gridBorderTileContainer is not null)
        {
            return;
        }

        // Later children draw over earlier ones: borders, open cells, blocks and placed shapes, hints and preview.
        gridBorderTileContainer = SceneObject.CreateStretched("border_tile_container", gridContainer.SceneObject).Rect;
        gridEmptyTileContainer = SceneObject.CreateStretched("empty_tile_container", gridContainer.SceneObject).Rect;
        gridPlacedShapesContainer = SceneObject.CreateStretched("placed_shapes_container", gridContainer.SceneObject).Rect;
        gridPlacedHintsContainer = SceneObject.CreateStretched("placed_hints_container", gridContainer.SceneObject).Rect;
    }

    // ---- layout -----------------------------------------------------------------------------------------

    partial void PlaceContainers(BoardSplit boardSplit)
    {
        laidOutBoardSize = Rect.Size;
        Place(gridContainer, boardSplit.GridSize, boardSplit.GridPosition);
        Place(shapesContainer?.Rect, boardSplit.TraySize, boardSplit.TrayPosition);
    }

    private static void Place(RectTransform? rect, Vector2 size, Vector2 position)
    {
        if (rect is null)
        {
            return;
        }

        var centre = new Vector2(0.5f);
        rect.SetAnchors(centre, centre);
        rect.Pivot = centre;
        rect.SizeDelta = Vector2.Max(size, Vector2.Zero);
        rect.AnchoredPosition = position;
    }

    partial void CreateGridTileView(LevelData levelData, GridTile gridTile, CellType cellType, Vector2 cellSize)
    {
        TileTemplates? set = GetTileTemplates(levelData, gridTile.cellPos.x, gridTile.cellPos.y);
        if (set is null || gridEmptyTileContainer is null || gridPlacedShapesContainer is null || gridBorderTileContainer is null)
        {
            return;
        }

        // Open cells lie in their own layer; blocks lie with the placed shapes, over the open cells.
        ObjectPool? cellPool = cellType == CellType.Normal ? set.EmptyGridTilePool : set.BlockGridTilePool;
        RectTransform cellLayer = cellType == CellType.Normal ? gridEmptyTileContainer : gridPlacedShapesContainer;
        RectTransform? cell = cellPool?.GetObject<RectTransform>(cellLayer.SceneObject);
        RectTransform? border = set.BorderGridTilePool?.GetObject<RectTransform>(gridBorderTileContainer.SceneObject);
        if (cell is null)
        {
            if (border is not null)
            {
                ObjectPool.ReturnObjectToPool(border.SceneObject);
            }

            return;
        }

        Vector2 native = cell.Size;
        var scale = new Vector3(native.X > 0f ? cellSize.X / native.X : 0f, native.Y > 0f ? cellSize.Y / native.Y : 0f, 1f);
        cell.LocalScale = scale;
        cell.AnchoredPosition = gridTile.position;
        gridTile.tile = cell;
        if (border is not null)
        {
            border.LocalScale = scale;
            border.AnchoredPosition = gridTile.position;
            gridTile.tileBorder = border;
        }

        SetDebugText(gridTile, string.Empty);
    }

    partial void LayOutTray(int columns, int rows)
    {
        shapeScale = float.MaxValue;
        if (shapesContainer is null)
        {
            return;
        }

        Vector2 size = shapesContainer.Rect.Size;
        Vector2 spacing = shapesContainer.Spacing;
        Padding padding = shapesContainer.Padding;
        shapesContainer.Constraint = GridConstraint.FixedColumnCount;
        shapesContainer.ConstraintCount = columns;
        shapesContainer.CellSize = new Vector2(
            Math.Max(0f, (size.X - (spacing.X * (columns - 1)) - padding.Left - padding.Right) / columns),
            Math.Max(0f, (size.Y - (spacing.Y * (rows - 1)) - padding.Top - padding.Bottom) / rows));
    }

    // ---- shapes -----------------------------------------------------------------------------------------

    partial void CreateShapeSlot(ShapeObject shapeObject, int numShapes)
    {
        if (shapesContainer is null)
        {
            return;
        }

        var slot = new SceneObject("shape_marker", shapesContainer.SceneObject);
        if (!relayingOut)
        {
            slot.SetSiblingIndex(Random.Shared.Next(Math.Max(numShapes, 1)));
        }

        shapeObject.shapeContainerMarker = slot.Rect;
    }

    partial void BuildShapeView(LevelData levelData, ShapeObject shapeObject)
    {
        var container = new SceneObject("tile_container", SceneObject);
        container.Rect.SizeDelta = Vector2.Zero;
        shapeObject.tileContainer = container.Rect;

        bool isTriangle = levelData.Type == LevelType.Triangle;
        TileTemplates? layoutSet = GetTileTemplates(levelData, 0, 0);
        if (layoutSet is null)
        {
            return;
        }

        // Triangles are laid out with the non-flipped tile's size; both orientations share it.
        Vector2 native = layoutSet.TileNativeSize;
        Vector2 containerSize = ShapeLayout.GetTilePositions(levelData.GridKind, shapeObject.shape, native, tileLayout);
        container.Rect.SizeDelta = containerSize;
        IReadOnlyList<CellPos> cells = shapeObject.shape.cellPositions;
        for (int i = 0; i < cells.Count; i++)
        {
            TileTemplates? set = isTriangle ? GetTileTemplates(levelData, cells[i].x, cells[i].y) : layoutSet;
            Tile? tile = set?.TilePool?.GetObject<Tile>(container);
            if (tile is null)
            {
                Log.Error($"[GameArea] CreateShape | No shape tile artwork for level {levelData.Id}");
                continue;
            }

            tile.Rect.LocalScale = Vector3.One;
            tile.Rect.AnchoredPosition = tileLayout[i];
            shapeObject.tiles.Add(tile);
        }

        Vector2 slotSize = shapesContainer?.CellSize ?? Vector2.Zero;
        shapeScale = Math.Min(shapeScale, ShapeLayout.GetFitFactor(containerSize, slotSize));
        SetShapeTileColor(shapeObject);
    }

    partial void MoveToShapeMarker(ShapeObject shapeObject)
    {
        if (shapeObject.tileContainer is not { } container || shapeObject.shapeContainerMarker is not { } marker)
        {
            return;
        }

        container.SceneObject.SetParent(marker.SceneObject, false);
        container.AnchoredPosition = Vector2.Zero;
        container.LocalScale = new Vector3(shapeScale, shapeScale, 1f);
    }

    partial void MoveShapeToGridView(ShapeObject shapeObject, CellPos gridCellPos)
    {
        RectTransform? parent = shapeObject.isActiveShape ? gridPlacedShapesContainer : gridPlacedHintsContainer;
        if (shapeObject.tileContainer is not { } container || parent is null
            || GetGridTile(gridCellPos.x, gridCellPos.y)?.tile is not { } cellView || shapeObject.tiles.Count == 0)
        {
            return;
        }

        container.SceneObject.SetParent(parent.SceneObject, true);
        container.LocalScale = cellView.LocalScale;
        Vector2 shift = Utilities.SwitchToRect(cellView, parent) - Utilities.SwitchToRect(shapeObject.tiles[0].Rect, parent);
        container.AnchoredPosition += shift;
    }

    partial void ReleaseViews()
    {
        // A shape being dragged goes with the board; its pointer stays tracked until it is released.
        EndDragViews();
        ActiveShapeObject = null;
        hexagonHorizontalTileTemplates?.ReturnAllToPools();
        hexagonVerticalTileTemplates?.ReturnAllToPools();
        triangleTileTemplates?.ReturnAllToPools();
        triangleFlippedTileTemplates?.ReturnAllToPools();
        squareTileTemplates?.ReturnAllToPools();

        foreach (ShapeObject shapeObject in shapeObjects)
        {
            DestroyView(shapeObject.tileContainer);
            DestroyView(shapeObject.shapeContainerMarker);
        }

        foreach (ShapeObject hint in hintShapeObjects)
        {
            DestroyView(hint.tileContainer);
        }
    }

    // Destroyed objects linger until the end of the frame: inactive, they are out of layouts and drawing at once.
    private static void DestroyView(RectTransform? rect)
    {
        if (rect is null || !rect.SceneObject.IsAlive)
        {
            return;
        }

        rect.SceneObject.SetActive(false);
        rect.SceneObject.Destroy();
    }
}
