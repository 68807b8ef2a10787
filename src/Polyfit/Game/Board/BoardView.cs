using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using Polyfit.Framework.Ui;
using static Polyfit.Board.LevelData;
using static Polyfit.Game.Board.GameArea;

namespace Polyfit.Game.Board;

/// <summary>
/// The board as drawn, owned by its <see cref="GameArea"/>: pools of tile views, the grid containers, the split of
/// the board between grid and tray, the cell views, the shapes built from tiles with their colours and pictures,
/// and the hint pulse. Sizes and positions follow <see cref="BoardGeometry"/> and <see cref="ShapeLayout"/>; the
/// model never waits for it, and without containers it draws nothing.
/// </summary>
internal sealed class BoardView
{
    private readonly GameArea board;
    private float shapeScale = float.MaxValue;
    private SceneObject? poolContainer;
    private RectTransform? gridBorderTileContainer;
    private RectTransform? gridEmptyTileContainer;
    private RectTransform? gridPlacedShapesContainer;
    private RectTransform? gridPlacedHintsContainer;
    private readonly List<Vector2> tileLayout = [];
    private int[] patternOf = [];

    /// <summary>Largest size of a tray piece beside the grid, as a share of its size on the grid.</summary>
    public const float SideTrayScaleOfGrid = 0.8f;

    public BoardView(GameArea board) => this.board = board;

    /// <summary>The common scale of every shape in the tray for the current level.</summary>
    public float ShapeScale => shapeScale;

    /// <summary>The container of placed shapes and block cells.</summary>
    public RectTransform? PlacedShapesContainer => gridPlacedShapesContainer;

    /// <summary>The container of hint copies and the drop preview.</summary>
    public RectTransform? PlacedHintsContainer => gridPlacedHintsContainer;

    /// <summary>The board size the containers were last placed for.</summary>
    public Vector2 LaidOutBoardSize { get; private set; }

    public void ResetTileLabel(GridTile gridTile) => GameArea.SetDebugText(gridTile, string.Empty);

    // ---- start-up ---------------------------------------------------------------------------------------

    public void Initialize()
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

        poolContainer = ObjectPool.CreatePoolContainer(board.SceneObject, "pool_container");
        board.squareTileTemplates?.CreatePools(poolContainer);
        board.triangleTileTemplates?.CreatePools(poolContainer);
        board.triangleFlippedTileTemplates?.CreatePools(poolContainer);
        board.hexagonVerticalTileTemplates?.CreatePools(poolContainer);
        board.hexagonHorizontalTileTemplates?.CreatePools(poolContainer);
    }

    private void InitalizeGridContainers()
    {
        // Without its containers the board still runs its rules; it only draws nothing.
        if (board.shapesContainer is null)
        {
            Logger.LogWarning("GameArea", "Initialize | No shapes container is set; the tray is not drawn");
        }

        if (board.gridContainer is null)
        {
            Logger.LogWarning("GameArea", "Initialize | No grid container is set; the grid is not drawn");
            return;
        }

        if (gridBorderTileContainer is not null)
        {
            return;
        }

        // Later children draw over earlier ones: borders, open cells, blocks and placed shapes, hints and preview.
        gridBorderTileContainer = SceneObject.CreateStretched("border_tile_container", board.gridContainer.SceneObject).Rect;
        gridEmptyTileContainer = SceneObject.CreateStretched("empty_tile_container", board.gridContainer.SceneObject).Rect;
        gridPlacedShapesContainer = SceneObject.CreateStretched("placed_shapes_container", board.gridContainer.SceneObject).Rect;
        gridPlacedHintsContainer = SceneObject.CreateStretched("placed_hints_container", board.gridContainer.SceneObject).Rect;
    }

    // ---- layout -----------------------------------------------------------------------------------------

    public void PlaceContainers(BoardSplit boardSplit)
    {
        LaidOutBoardSize = board.Rect.Size;
        Place(board.gridContainer, boardSplit.GridSize, boardSplit.GridPosition);
        Place(board.shapesContainer?.Rect, boardSplit.TraySize, boardSplit.TrayPosition);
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

    public void CreateGridTileView(LevelData levelData, GridTile gridTile, CellType cellType, Vector2 cellSize)
    {
        var set = board.GetTileTemplates(levelData, gridTile.cellPos.x, gridTile.cellPos.y);
        if (set is null || gridEmptyTileContainer is null || gridPlacedShapesContainer is null || gridBorderTileContainer is null)
        {
            return;
        }

        // Open cells lie in their own layer; blocks lie with the placed shapes, over the open cells.
        var cellPool = cellType == CellType.Normal ? set.EmptyGridTilePool : set.BlockGridTilePool;
        var cellLayer = cellType == CellType.Normal ? gridEmptyTileContainer : gridPlacedShapesContainer;
        var cell = cellPool?.GetObject<RectTransform>(cellLayer.SceneObject);
        var border = set.BorderGridTilePool?.GetObject<RectTransform>(gridBorderTileContainer.SceneObject);
        if (cell is null)
        {
            if (border is not null)
            {
                ObjectPool.ReturnObjectToPool(border.SceneObject);
            }

            return;
        }

        var native = cell.Size;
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

        GameArea.SetDebugText(gridTile, string.Empty);
    }

    public void LayOutTray(int columns, int rows)
    {
        shapeScale = float.MaxValue;
        if (board.shapesContainer is null)
        {
            return;
        }

        board.shapesContainer.Constraint = GridConstraint.FixedColumnCount;
        board.shapesContainer.ConstraintCount = columns;
        board.shapesContainer.CellSize = SlotSize(board.shapesContainer, columns, rows);
    }

    /// <summary>The size of one slot of <paramref name="tray"/> laid out in <paramref name="columns"/> × <paramref name="rows"/>.</summary>
    public static Vector2 SlotSize(GridLayout tray, int columns, int rows)
    {
        var size = tray.Rect.Size;
        var spacing = tray.Spacing;
        var padding = tray.Padding;
        return new Vector2(
            Math.Max(0f, (size.X - (spacing.X * (columns - 1)) - padding.Left - padding.Right) / columns),
            Math.Max(0f, (size.Y - (spacing.Y * (rows - 1)) - padding.Top - padding.Bottom) / rows));
    }

    // ---- shapes -----------------------------------------------------------------------------------------

    public void CreateShapeSlot(ShapeObject shapeObject, int numShapes)
    {
        if (board.shapesContainer is null)
        {
            return;
        }

        var slot = new SceneObject("shape_marker", board.shapesContainer.SceneObject);
        if (!board.RelayingOut)
        {
            slot.SetSiblingIndex(Random.Shared.Next(Math.Max(numShapes, 1)));
        }

        shapeObject.shapeContainerMarker = slot.Rect;
    }

    public void BuildShapeView(LevelData levelData, ShapeObject shapeObject)
    {
        var container = new SceneObject("tile_container", board.SceneObject);
        container.Rect.SizeDelta = Vector2.Zero;
        shapeObject.tileContainer = container.Rect;

        var isTriangle = levelData.Type == LevelType.Triangle;
        var layoutSet = board.GetTileTemplates(levelData, 0, 0);
        if (layoutSet is null)
        {
            return;
        }

        // Triangles are laid out with the non-flipped tile's size; both orientations share it.
        var native = layoutSet.TileNativeSize;
        var containerSize = ShapeLayout.GetTilePositions(levelData.GridKind, shapeObject.shape, native, tileLayout);
        container.Rect.SizeDelta = containerSize;
        var cells = shapeObject.shape.cellPositions;
        for (var i = 0; i < cells.Count; i++)
        {
            var set = isTriangle ? board.GetTileTemplates(levelData, cells[i].x, cells[i].y) : layoutSet;
            var tile = set?.TilePool?.GetObject<Tile>(container);
            if (tile is null)
            {
                Logger.LogError("GameArea", $"CreateShape | No shape tile artwork for level {levelData.Id}");
                continue;
            }

            tile.Rect.LocalScale = Vector3.One;
            tile.Rect.AnchoredPosition = tileLayout[i];
            shapeObject.tiles.Add(tile);
        }

        var slotSize = board.shapesContainer?.CellSize ?? Vector2.Zero;
        shapeScale = Math.Min(shapeScale, ShapeLayout.GetFitFactor(containerSize, slotSize));

        // Beside the grid the slots are large: a piece waiting there stays smaller than it is on the grid.
        if (board.IsSideBySide && native.X > 0f)
        {
            shapeScale = Math.Min(shapeScale, SideTrayScaleOfGrid * board.TileSize.X / native.X);
        }
        SetShapeTileColor(shapeObject);
    }

    public void MoveToShapeMarker(ShapeObject shapeObject)
    {
        if (shapeObject.tileContainer is not { } container || shapeObject.shapeContainerMarker is not { } marker)
        {
            return;
        }

        container.SceneObject.SetParent(marker.SceneObject, false);
        container.AnchoredPosition = Vector2.Zero;
        container.LocalScale = new Vector3(shapeScale, shapeScale, 1f);
    }

    public void MoveShapeToGridView(ShapeObject shapeObject, CellPos gridCellPos)
    {
        var parent = shapeObject.isActiveShape ? gridPlacedShapesContainer : gridPlacedHintsContainer;
        if (shapeObject.tileContainer is not { } container || parent is null
            || board.GetGridTile(gridCellPos.x, gridCellPos.y)?.tile is not { } cellView || shapeObject.tiles.Count == 0)
        {
            return;
        }

        container.SceneObject.SetParent(parent.SceneObject, true);
        container.LocalScale = cellView.LocalScale;
        var shift = Utilities.SwitchToRect(cellView, parent) - Utilities.SwitchToRect(shapeObject.tiles[0].Rect, parent);
        container.AnchoredPosition += shift;
    }

    public void ReleaseViews()
    {
        // The drag's preview and shadow go with the views; the drag itself is the board's to end or resume.
        board.Drag.EndDragViews();
        board.hexagonHorizontalTileTemplates?.ReturnAllToPools();
        board.hexagonVerticalTileTemplates?.ReturnAllToPools();
        board.triangleTileTemplates?.ReturnAllToPools();
        board.triangleFlippedTileTemplates?.ReturnAllToPools();
        board.squareTileTemplates?.ReturnAllToPools();

        foreach (var shapeObject in board.ShapeObjects)
        {
            DestroyView(shapeObject.tileContainer);
            DestroyView(shapeObject.shapeContainerMarker);
        }

        foreach (var hint in board.HintShapeObjects)
        {
            DestroyView(hint.tileContainer);
        }
    }

    // Destroyed objects linger until the end of the frame: inactive, they are out of layouts and drawing at once.
    public static void DestroyView(RectTransform? rect)
    {
        if (rect is null || !rect.SceneObject.IsAlive)
        {
            return;
        }

        rect.SceneObject.SetActive(false);
        rect.SceneObject.Destroy();
    }

    /// <summary>
    /// Gives every tile of a shape the colour of its shape index and the picture of its pattern (see
    /// <see cref="AssignPatterns"/>; the shape index itself until a level's patterns are assigned).
    /// </summary>
    public void SetShapeTileColor(ShapeObject shapeObject)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        var index = shapeObject.shape.index;
        var pattern = index >= 0 && index < patternOf.Length ? patternOf[index] : index;
        var color = board.shapeColors.Count > 0 ? board.shapeColors[Modulo(index, board.shapeColors.Count)] : Color.White;
        var picture = board.shapeImages.Count > 0 ? board.shapeImages[Modulo(pattern, board.shapeImages.Count)] : null;
        foreach (var tile in shapeObject.tiles)
        {
            // Tiles come from pools: every look sets the outline and the shading, so none carries over.
            var hint = shapeObject.isHint;
            tile.SetLook(hint ? color with { A = BoardFeel.HintFillAlpha } : color, hint ? null : picture);
            if (tile.BkgImage is { } image)
            {
                image.OutlineWidth = hint ? BoardFeel.HintOutlineWidth : 0f;
                image.OutlineColor = color;
            }

            SetShadingShown(tile, !hint);
        }
    }

    /// <summary>Shows or hides the shading layers over a tile's background (all its children but the background).</summary>
    public static void SetShadingShown(Tile tile, bool shown)
    {
        var obj = tile.SceneObject;
        for (var i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (child != tile.tileBkg && child.ActiveSelf != shown)
            {
                child.SetActive(shown);
            }
        }
    }

    private static int Modulo(int value, int count) => ((value % count) + count) % count;

    /// <summary>
    /// Gives the level's shapes patterns such that no two that touch share one: neither in the solution on the
    /// board nor side by side in the tray as its slots are now ordered. Shape i keeps picture i wherever that
    /// works. Shown shapes and hints take their patterns at once.
    /// </summary>
    public void AssignPatterns(LevelData levelData)
    {
        var count = levelData.Shapes.Count;
        var slotShapes = new List<int>(count);
        if (board.shapesContainer is not null)
        {
            var bySlot = new List<(int Slot, int Shape)>(count);
            foreach (var shapeObject in board.ShapeObjects)
            {
                if (shapeObject.shapeContainerMarker is { } marker)
                {
                    bySlot.Add((marker.SceneObject.SiblingIndex, shapeObject.shape.index));
                }
            }

            bySlot.Sort();
            slotShapes.AddRange(bySlot.Select(s => s.Shape));
        }

        var columns = board.shapesContainer?.ConstraintCount ?? 0;
        var touching = Polyfit.Levels.PiecePatterns.TouchingInSolution(levelData);
        touching.AddRange(Polyfit.Levels.PiecePatterns.TouchingInTray(slotShapes, columns));
        var patterns = Math.Max(board.shapeImages.Count, 1);
        if (!Polyfit.Levels.PiecePatterns.TryAssign(count, touching, patterns, out var assignment))
        {
            Logger.LogWarning("GameArea", $"AssignPatterns | Level {levelData.Id}: some touching pieces share a pattern ({patterns} patterns)");
        }

        patternOf = assignment;
        foreach (var shapeObject in board.ShapeObjects)
        {
            SetShapeTileColor(shapeObject);
        }

        foreach (var hint in board.HintShapeObjects)
        {
            SetShapeTileColor(hint);
        }
    }

    public void ShuffleShapeImages()
    {
        if (board.RelayingOut)
        {
            return;
        }

        // Entries 0 to 4 each swap with one of entries 0 to 3; the order carries over from level to level.
        for (var i = 0; i < 5 && i < board.shapeImages.Count; i++)
        {
            var j = Random.Shared.Next(4);
            if (j < board.shapeImages.Count)
            {
                (board.shapeImages[i], board.shapeImages[j]) = (board.shapeImages[j], board.shapeImages[i]);
            }
        }
    }

    public void StartHintAnimation(ShapeObject hint)
    {
        if (hint.tileContainer is not { } container)
        {
            return;
        }

        var fade = container.SceneObject.GetComponent<GroupFade>() ?? container.SceneObject.AddComponent<GroupFade>();
        fade.BlocksInput = false;
        fade.Alpha = board.hintMinAlpha;
        var anim = UIAnimation.Alpha(fade, board.hintMinAlpha, board.hintMaxAlpha, board.hintAnimDuration);
        anim.style = UIAnimation.Style.Custom;
        anim.animationCurve = board.hintAnimCurve;
        anim.loopType = UIAnimation.LoopType.Reverse;
        anim.startOnFirstFrame = true;
        anim.Play();
    }
}
