using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using static Polyfit.Board.LevelData;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Game.Board;

/// <summary>
/// The board of the game screen: the grid cells of the active level, its shapes, their placements and the
/// hint copies. Read it as model → drag → view: the play itself (where the pieces lie, the lifted one, the moves)
/// is its <see cref="LevelPlay"/>, which knows nothing of drawing; pointer input goes to its <see cref="ShapeDrag"/>,
/// which turns presses into moves of that play; everything drawn is its <see cref="BoardView"/>'s, following the
/// moves made.
/// </summary>
public sealed partial class GameArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>One existing grid cell.</summary>
    public sealed class GridTile
    {
        public GridTile(CellPos cellPos, bool placeable, Vector2 position)
        {
            this.cellPos = cellPos;
            this.placeable = placeable;
            this.position = position;
        }

        /// <summary>The cell's grid position.</summary>
        public readonly CellPos cellPos;

        /// <summary>True for an open cell, false for a block.</summary>
        public readonly bool placeable;

        /// <summary>Centre of the cell relative to the centre of the centred grid, in grid-container units.</summary>
        public readonly Vector2 position;

        /// <summary>The drawn cell, when a view exists.</summary>
        public RectTransform? tile;

        /// <summary>The drawn border under the cell, when a view exists.</summary>
        public RectTransform? tileBorder;

        /// <summary>The board the cell belongs to; its placements say what covers the cell.</summary>
        internal GameArea? board;

        /// <summary>The placed shape covering this cell.</summary>
        public ShapeObject? placedShape => board?.PlacedShapeAt(cellPos.x, cellPos.y);

        /// <summary>Which cell of <see cref="placedShape"/> covers this one (an entry of its cell positions); null when none does.</summary>
        public CellPos? placedShapeTilePos => board?.play?.ShapeCellAt(cellPos.x, cellPos.y);

        /// <summary>Open and not covered.</summary>
        public bool CanPlaceShapeTile => placeable && placedShape is null;
    }

    /// <summary>One shape on the board: a playable shape, a hint copy or the drop preview.</summary>
    public sealed class ShapeObject
    {
        /// <summary>One tile view per shape cell, in cell order; tiles[0] shows the anchor cell.</summary>
        public readonly List<Tile> tiles = [];

        public ShapeObject(Shape shape, bool isActiveShape)
        {
            this.shape = shape;
            this.isActiveShape = isActiveShape;
        }

        /// <summary>The shape it shows.</summary>
        public readonly Shape shape;

        /// <summary>True for playable shapes; hint copies and the preview never mark the grid.</summary>
        public readonly bool isActiveShape;

        /// <summary>Holds the shape's tiles, when a view exists; this is what moves.</summary>
        public RectTransform? tileContainer;

        /// <summary>The shape's tray slot, when a view exists (playable shapes only).</summary>
        public RectTransform? shapeContainerMarker;

        /// <summary>The board a playable shape belongs to; its play says whether the shape lies on the grid.</summary>
        internal GameArea? board;

        // Hint copies and the drop preview are not placements; they only remember where they were put.
        internal bool copyOnGrid;

        /// <summary>True for a hint's copy: drawn as an outline, never as a piece.</summary>
        public bool isHint { get; internal set; }

        /// <summary>The shape sits on the grid.</summary>
        public bool isOnGrid => isActiveShape && board?.play is { } play ? play.IsOnBoard(shape.index) : copyOnGrid;

        /// <summary>The anchor cell it was last put on while on the grid.</summary>
        public CellPos? gridCellPos;
    }

    /// <summary>Upper limit of a cell's width and height in grid-container units; the scene must set it.</summary>
    [Setting] public int maxCellSize;

    /// <summary>Vertical gap between the grid band and the tray.</summary>
    [Setting] public float spaceBetweenContainers = 30f;

    /// <summary>Shapes per tray row before the tray gains rows and columns.</summary>
    [Setting] public int shapesInRow = 4;

    /// <summary>How much larger a cell may be than <see cref="maxCellSize"/> when the tray stands beside the grid.</summary>
    public const float SideBySideCellLimitFactor = 1.3f;

    /// <summary>Height kept free under the tray when the board is wider than tall and the tray stands beside the grid.</summary>
    [Setting] public float sideTrayBottomReserve;

    private LevelData? activeLevelData;
    private LevelData? shownLevel;
    private LevelPlay? play;
    private List<List<GridTile?>> gridTiles = [];
    private List<ShapeObject> shapeObjects = [];
    private List<ShapeObject> hintShapeObjects = [];
    private BoardSplit split;
    private Vector2 tileSize;
    private Vector2 gridCentre;
    private (int Columns, int Rows) trayLayout;
    private bool initialized;
    private bool relayingOut;
    private readonly ShapeDrag drag;
    private readonly BoardView view;
    private readonly BoardMotion motion = new();
    private float shineTime = -1f;

    public GameArea()
    {
        drag = new ShapeDrag(this);
        view = new BoardView(this);
    }

    /// <summary>
    /// Receives every drop: the dropped shape and its new anchor cell, or null when it went back to the
    /// tray. The game flow connects this to the game manager.
    /// </summary>
    public Action<Shape, CellPos?>? ShapePlacedHandler { get; set; }

    /// <summary>The level on the board; null before the first set-up and after the level is completed.</summary>
    public LevelData? ActiveLevelData => activeLevelData;

    /// <summary>Grid cells indexed [y][x]; null entries are blank cells.</summary>
    public IReadOnlyList<IReadOnlyList<GridTile?>> GridTiles => gridTiles;

    /// <summary>The playable shapes; entry i shows shape i.</summary>
    public IReadOnlyList<ShapeObject> ShapeObjects => shapeObjects;

    /// <summary>The hint copies shown now.</summary>
    public IReadOnlyList<ShapeObject> HintShapeObjects => hintShapeObjects;

    /// <summary>The shape being dragged (lifted in the play, by the pointer or the keys), or null.</summary>
    public ShapeObject? ActiveShapeObject => play is { Lifted: >= 0 and var lifted } && lifted < shapeObjects.Count ? shapeObjects[lifted] : null;

    /// <summary>The level laid out on the board, completed or not; null before the first set-up or after a level that could not be built.</summary>
    public LevelData? ShownLevel => shownLevel;

    /// <summary>The play of the level on the board: placements, the lifted shape, the moves made.</summary>
    public LevelPlay? Play => play;

    /// <summary>Size of the grid container for the current level (0.95 × board width, square).</summary>
    public Vector2 GridContainerSize => split.GridSize;

    /// <summary>Size of one grid cell for the current level.</summary>
    public Vector2 TileSize => tileSize;

    /// <summary>Tray columns and rows for the current level.</summary>
    public (int Columns, int Rows) TrayLayout => trayLayout;

    /// <summary>Where the pieces lie, a lifted one still in its place until it is dropped (the play's placements).</summary>
    public Placements? Placements => play?.Placements;

    /// <summary>True when every playable shape lies on the grid.</summary>
    public bool AllShapesOnGrid => shapeObjects.Count > 0 && play is { IsComplete: true };

    /// <summary>
    /// Plays a sound by id ("shape-selected", "shape-placed"). The scene connects it to the sound manager;
    /// without one no sound is played.
    /// </summary>
    public Action<string>? SoundPlayer { get; set; }

    /// <summary>True while a pointer is being tracked (pressed on the board and not released yet).</summary>
    public bool IsPointerActive => drag.IsPointerActive;

    /// <summary>The drop preview of the shape being dragged, or null.</summary>
    public ShapeObject? ActiveShapeObjectPlacement => drag.ActiveShapeObjectPlacement;

    /// <summary>Whether the drop preview is showing now.</summary>
    public bool IsPlacementShown => drag.IsPlacementShown;

    /// <summary>The common scale of every shape in the tray for the current level.</summary>
    public float ShapeScale => view.ShapeScale;

    /// <summary>The container of placed shapes and block cells.</summary>
    public RectTransform? PlacedShapesContainer => view.PlacedShapesContainer;

    /// <summary>The container of hint copies and the drop preview.</summary>
    public RectTransform? PlacedHintsContainer => view.PlacedHintsContainer;

    internal ShapeDrag Drag => drag;

    internal BoardMotion Motion => motion;

    /// <summary>True while a piece is still moving to where the play has it (landing, flying back).</summary>
    public bool IsPieceMoving => motion.IsMoving;

    /// <summary>True while a piece just lifted from the tray grows to the grid's size.</summary>
    public bool IsLiftGrowing => drag.IsGrowing;

    internal bool RelayingOut => relayingOut;

    public void OnPointerDown(PointerEventData eventData) => drag.OnPointerDown(eventData);

    public void OnDrag(PointerEventData eventData) => drag.OnDrag(eventData);

    public void OnPointerUp(PointerEventData eventData) => drag.OnPointerUp(eventData);

    /// <summary>
    /// Ends a drag as a drop off the board: the shape goes back to the tray and the drop is reported with no
    /// cell. False when no shape is being dragged. Back does this before anything else.
    /// </summary>
    public bool CancelDrag() => drag.Cancel();

    /// <summary>Gives every tile of a shape the colour and picture of its shape index.</summary>
    public void SetShapeTileColor(ShapeObject shapeObject) => view.SetShapeTileColor(shapeObject);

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

    /// <summary>
    /// When the board's rectangle changes size (the window was resized), the level is laid out again for the
    /// new size: placements, hints, the tray order and the pictures stay as they are.
    /// </summary>
    protected override void LateUpdate()
    {
        // A completed level is laid out again too: it stays on screen under its popup and after it.
        if (shownLevel is { } level && Rect.Size != view.LaidOutBoardSize)
        {
            Relayout(level);
        }

        drag.Step(Time.DeltaTime);
        motion.Step(Time.DeltaTime);
        PulseHintedTrayPieces();
        Shine(Time.DeltaTime);

        UpdateFocusRing();
    }

    private void Relayout(LevelData level)
    {
        // A lifted shape is lifted again after the rebuild, under the pointer or where the keys had it; nothing is reported.
        var held = drag.HeldState();
        var slotOrder = new List<int>(shapeObjects.Count);
        foreach (var shapeObject in shapeObjects)
        {
            slotOrder.Add(shapeObject.shapeContainerMarker?.SceneObject.SiblingIndex ?? 0);
        }

        var hints = new List<int>(hintShapeObjects.Count);
        foreach (var hint in hintShapeObjects)
        {
            hints.Add(hint.shape.index);
        }

        relayingOut = true;
        try
        {
            // The play stays as it is, a lifted shape lifted; only its views are made again.
            BuildViews(level, hints);
        }
        finally
        {
            relayingOut = false;
        }

        // The new slots were appended in shape order; put them back in the order the player saw.
        var byOrder = new List<int>(slotOrder.Count);
        for (var i = 0; i < slotOrder.Count && i < shapeObjects.Count; i++)
        {
            byOrder.Add(i);
        }

        byOrder.Sort((a, b) => slotOrder[a].CompareTo(slotOrder[b]));
        for (var k = 0; k < byOrder.Count; k++)
        {
            shapeObjects[byOrder[k]].shapeContainerMarker?.SceneObject.SetSiblingIndex(k);
        }

        // The same order gives the same patterns; a tray of other columns may need others.
        view.AssignPatterns(level);

        if (held is { } lifted)
        {
            drag.Resume(lifted);
        }
    }

    /// <summary>The scale a hinted piece waiting in its tray slot has now: it breathes a little smaller and back.</summary>
    public static float HintedTrayScale(float shapeScale, float time)
    {
        var wave = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * time / BoardFeel.HintPulseSeconds));
        return shapeScale * (1f - (BoardFeel.HintPulseDepth * wave));
    }

    // The tray piece of every hint pulses while it waits there (not lifted, not on its way anywhere).
    private void PulseHintedTrayPieces()
    {
        if (activeLevelData is null)
        {
            return;
        }

        foreach (var hint in hintShapeObjects)
        {
            var index = hint.shape.index;
            if (index < 0 || index >= shapeObjects.Count || shapeObjects[index] is not { } piece || piece.isOnGrid || piece == ActiveShapeObject
                || piece.tileContainer is not { } container || motion.IsMovingRect(container)
                || container.SceneObject.Parent != piece.shapeContainerMarker?.SceneObject)
            {
                continue;
            }

            var scale = HintedTrayScale(view.ShapeScale, Time.TimeSinceStart);
            container.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>Once, when the game screen initialises.</summary>
    public void Initialize()
    {
        LevelParseLog.Connect();
        gridTiles = [];
        shapeObjects = [];
        hintShapeObjects = [];
        view.Initialize();
        initialized = true;
    }

    /// <summary>
    /// Builds the board for <paramref name="levelData"/> and restores the progress: entry i of
    /// <paramref name="placedCells"/> is shape i's anchor cell or null (in the tray); then each index of
    /// <paramref name="hintShapeIndices"/> shows its hint. The board plays on its own copy of the cells; any drag,
    /// by the pointer or the keys, ends first.
    /// </summary>
    public void SetupLevel(LevelData levelData, IReadOnlyList<CellPos?> placedCells, IReadOnlyList<int> hintShapeIndices)
    {
        drag.End();
        if (levelData is null || placedCells is null || hintShapeIndices is null)
        {
            Logger.LogError("GameArea", "SetupLevel | Level data and progress are required");
            return;
        }

        if (!PrepareLevel(levelData))
        {
            return;
        }

        // A record is only written from accepted placements, but one that no longer fits the grid must not
        // corrupt the board: that shape stays in the tray.
        var levelPlay = new LevelPlay(levelData, placedCells);
        foreach ((var shape, var cell) in levelPlay.Misfits)
        {
            Logger.LogWarning("GameArea", $"SetupLevel | Stored cell {cell} of shape {shape} does not fit level {levelData.Id}");
        }

        focusedShape = -1;
        shineTime = -1f;
        view.ShuffleShapeImages();
        activeLevelData = levelData;
        play = levelPlay;
        BuildViews(levelData, hintShapeIndices);
        view.AssignPatterns(levelData);
    }

    // Parses and checks the level; on a fault the board is emptied and takes no moves.
    private bool PrepareLevel(LevelData levelData)
    {
        if (!initialized)
        {
            Initialize();
        }

        try
        {
            levelData.EnsureParsed();
        }
        catch (LevelParseException e)
        {
            Logger.LogError("GameArea", "SetupLevel | " + e.Message);
            activeLevelData = null;
            shownLevel = null;
            play = null;
            Clear();
            return false;
        }

        if (levelData.Type is not (LevelType.Square or LevelType.Triangle or LevelType.Hexagon))
        {
            Logger.LogError("GameArea", $"SetupLevel | Level {levelData.Id} has unknown level type {(int)levelData.Type}");
            activeLevelData = null;
            shownLevel = null;
            play = null;
            Clear();
            return false;
        }

        return true;
    }

    // The views of the play: grid, tray slots, shapes where the play has them, hints.
    private void BuildViews(LevelData levelData, IReadOnlyList<int> hintShapeIndices)
    {
        shownLevel = levelData;
        SizeAndPositionContainers();
        Clear();
        CreateGrid(levelData);
        SetupShapesContainer(levelData);
        CreateShapes(levelData);
        foreach (var shapeObject in shapeObjects)
        {
            if (play?.AnchorOnBoard(shapeObject.shape.index) is { } cell)
            {
                view.MoveShapeToGridView(shapeObject, cell);
                shapeObject.gridCellPos = cell.Copy();
            }
        }

        foreach (var index in hintShapeIndices)
        {
            ShowHint(levelData, index);
        }
    }

    /// <summary>
    /// Every shape back to its tray slot and no move left to undo, as at the start of the level: any drag ends first,
    /// the tray keeps its order and patterns, the hints stay. Nothing is reported (the game manager resets its record).
    /// </summary>
    public void ResetLevel()
    {
        drag.End();
        if (play is null || activeLevelData is null)
        {
            return;
        }

        foreach (var shapeObject in shapeObjects)
        {
            ResetLabels(shapeObject, play.AnchorOnBoard(shapeObject.shape.index));
        }

        play.Reset();
        focusedShape = -1;
        foreach (var shapeObject in shapeObjects)
        {
            var from = shapeObject.tileContainer is { } container ? BoardMotion.Capture(container) : default;
            view.MoveToShapeMarker(shapeObject);
            if (shapeObject.tileContainer is { } moved)
            {
                motion.Start(moved, from, BoardFeel.FlightSeconds, BoardFeel.Flight);
            }
        }
    }

    /// <summary>Shows the hint of one shape: a copy on its solution cells that marks nothing.</summary>
    public void DisplayHint(int shapeIndex)
    {
        if (activeLevelData is null || shapeIndex < 0 || shapeIndex >= activeLevelData.Shapes.Count)
        {
            Logger.LogError("GameArea", $"DisplayHint | No shape {shapeIndex} on the board");
            return;
        }

        ShowHint(activeLevelData, shapeIndex);
    }

    // A hint's copy, also while a completed level is laid out again.
    private void ShowHint(LevelData level, int shapeIndex)
    {
        if (shapeIndex < 0 || shapeIndex >= level.Shapes.Count)
        {
            Logger.LogError("GameArea", $"DisplayHint | No shape {shapeIndex} on the board");
            return;
        }

        var shape = level.Shapes[shapeIndex];
        var hint = CreateShape(level, shape, isActiveShape: false);
        hint.isHint = true;
        view.SetShapeTileColor(hint);
        hintShapeObjects.Add(hint);
        view.StartHintAnimation(hint);
        MoveShapeToGrid(hint, shape.Anchor);
    }

    /// <summary>Empties the board's views: grid cells, playable shapes and hint copies. The play stays.</summary>
    public void Clear()
    {
        motion.Clear();
        view.ReleaseViews();
        shapeObjects.Clear();
        hintShapeObjects.Clear();
        gridTiles.Clear();
    }

    /// <summary>Handler of "ActiveLevelCompleted": the board keeps its state but takes no new moves, and shines.</summary>
    public void OnActiveLevelCompleted(string eventId, object[] data)
    {
        activeLevelData = null;
        shineTime = 0f;
    }

    /// <summary>True while the shine crosses the finished board.</summary>
    public bool IsShining => shineTime >= 0f;

    // A band of light crosses the finished board corner to corner: each piece's tiles go towards white as it passes.
    private void Shine(float deltaTime)
    {
        if (shineTime < 0f)
        {
            return;
        }

        shineTime += deltaTime;
        var done = shineTime >= BoardFeel.ShineSeconds || gridContainer is null;
        var grid = gridContainer?.WorldBounds ?? default;
        var sweep = -BoardFeel.ShineBand + ((1.4f + (2f * BoardFeel.ShineBand)) * Math.Min(1f, shineTime / BoardFeel.ShineSeconds));
        foreach (var shapeObject in shapeObjects)
        {
            var index = shapeObject.shape.index;
            var color = shapeColors.Count > 0 ? shapeColors[((index % shapeColors.Count) + shapeColors.Count) % shapeColors.Count] : Color.White;
            foreach (var tile in shapeObject.tiles)
            {
                if (tile.BkgImage is not { } image)
                {
                    continue;
                }

                var light = 0f;
                if (!done && grid.Width > 0f && grid.Height > 0f)
                {
                    var p = tile.Rect.Position;
                    var u = ((p.X - grid.X) / grid.Width) + (0.4f * (p.Y - grid.Y) / grid.Height);
                    light = BoardFeel.ShineStrength * Math.Max(0f, 1f - (Math.Abs(u - sweep) / BoardFeel.ShineBand));
                }

                image.Color = new Color(color.R + ((1f - color.R) * light), color.G + ((1f - color.G) * light), color.B + ((1f - color.B) * light), color.A);
            }
        }

        if (done)
        {
            shineTime = -1f;
        }
    }

    /// <summary>The grid cell at (x, y), or null for a blank or outside cell.</summary>
    public GridTile? GetGridTile(int x, int y) =>
        y >= 0 && y < gridTiles.Count && x >= 0 && x < gridTiles[y].Count ? gridTiles[y][x] : null;

    // ---- grid -------------------------------------------------------------------------------------------

    /// <summary>True when the board is wider than tall: the tray stands to the right of the grid.</summary>
    public bool IsSideBySide => Rect.Size.X > Rect.Size.Y;

    private void SizeAndPositionContainers()
    {
        split = IsSideBySide
            ? BoardGeometry.GetSideBySideSplit(Rect.Size, spaceBetweenContainers, sideTrayBottomReserve)
            : BoardGeometry.GetBoardSplit(Rect.Size, spaceBetweenContainers);
        view.PlaceContainers(split);
    }

    internal void CreateGrid(LevelData levelData)
    {
        // Beside the tray the grid has the whole height of a wide window: small boards may take bigger cells.
        var cellLimit = IsSideBySide ? maxCellSize * SideBySideCellLimitFactor : maxCellSize;
        tileSize = BoardGeometry.GetTileSize(levelData, split.GridSize, cellLimit);
        gridCentre = BoardGeometry.GetGridCentre(levelData.GridKind, BoardRules.GetCellTypes(levelData), tileSize);
        var types = levelData.GridCellTypes;
        for (var y = 0; y < levelData.YCells; y++)
        {
            var row = new List<GridTile?>(levelData.XCells);
            gridTiles.Add(row);
            for (var x = 0; x < levelData.XCells; x++)
            {
                var type = types[y][x];
                if (type == CellType.Blank)
                {
                    row.Add(null);
                    continue;
                }

                var position = BoardGeometry.GetCentredTilePosition(levelData.GridKind, x, y, tileSize, gridCentre);
                var gridTile = new GridTile(new CellPos(x, y), type == CellType.Normal, position) { board = this };
                view.CreateGridTileView(levelData, gridTile, type, tileSize);
                row.Add(gridTile);
            }
        }
    }

    private void SetupShapesContainer(LevelData levelData)
    {
        var numShapes = levelData.Shapes.Count;
        trayLayout = IsSideBySide ? BoardGeometry.GetTrayLayoutToFit(numShapes, split.TraySize) : BoardGeometry.GetTrayLayout(numShapes, shapesInRow);
        if (!IsSideBySide)
        {
            trayLayout = RoomierTrayLayout(levelData, trayLayout);
        }

        view.LayOutTray(trayLayout.Columns, trayLayout.Rows);
    }

    /// <summary>
    /// The tray's columns and rows: the usual ones while they give its pieces cells of at least
    /// <see cref="BoardFeel.TrayCellFloor"/> of the grid's; otherwise, where the tray has room for more, the layout
    /// that gives them the largest cells (a long piece in a row of four makes every piece tiny).
    /// </summary>
    private (int Columns, int Rows) RoomierTrayLayout(LevelData levelData, (int Columns, int Rows) usual)
    {
        if (shapesContainer is null || GetTileTemplates(levelData, 0, 0) is not { } set || set.TileNativeSize.X <= 0f || tileSize.X <= 0f)
        {
            return usual;
        }

        var native = set.TileNativeSize;
        var sizes = new List<Vector2>(levelData.Shapes.Count);
        var positions = new List<Vector2>();
        foreach (var shape in levelData.Shapes)
        {
            sizes.Add(ShapeLayout.GetTilePositions(levelData.GridKind, shape, native, positions));
        }

        var wanted = BoardFeel.TrayCellFloor * tileSize.X / native.X;
        var best = usual;
        var bestScale = TrayScale(sizes, usual);
        if (bestScale >= wanted)
        {
            return usual;
        }

        var n = levelData.Shapes.Count;
        for (var columns = 1; columns <= n; columns++)
        {
            var layout = (columns, (n + columns - 1) / columns);
            var scale = TrayScale(sizes, layout);
            if (scale > bestScale * 1.05f)
            {
                (best, bestScale) = (layout, scale);
            }
        }

        return best;
    }

    // The common scale of the tray's pieces with the tray laid out so.
    private float TrayScale(List<Vector2> sizes, (int Columns, int Rows) layout)
    {
        var slot = BoardView.SlotSize(shapesContainer!, layout.Columns, layout.Rows);
        var scale = float.MaxValue;
        foreach (var size in sizes)
        {
            scale = Math.Min(scale, ShapeLayout.GetFitFactor(size, slot));
        }

        return scale;
    }

    private void CreateShapes(LevelData levelData)
    {
        foreach (var shape in levelData.Shapes)
        {
            var shapeObject = CreateShape(levelData, shape, isActiveShape: true);
            shapeObjects.Add(shapeObject);
            view.CreateShapeSlot(shapeObject, levelData.Shapes.Count);
        }

        foreach (var shapeObject in shapeObjects)
        {
            view.MoveToShapeMarker(shapeObject);
        }
    }

    internal ShapeObject CreateShape(LevelData levelData, Shape shape, bool isActiveShape)
    {
        var shapeObject = new ShapeObject(shape, isActiveShape) { board = isActiveShape ? this : null };
        view.BuildShapeView(levelData, shapeObject);
        return shapeObject;
    }

    // ---- rules ------------------------------------------------------------------------------------------

    /// <summary>
    /// The grid tiles covered by <paramref name="shapeObject"/> with its cell <paramref name="anchorPos"/> on
    /// <paramref name="gridCellPos"/>, one entry per shape cell (null for a blank cell); null when a cell
    /// would fall outside the grid.
    /// </summary>
    public List<GridTile?>? GetShapeGridTiles(ShapeObject shapeObject, CellPos anchorPos, CellPos gridCellPos)
    {
        if (activeLevelData is not { } level)
        {
            return null;
        }

        var cells = shapeObject.shape.cellPositions;
        var result = new List<GridTile?>(cells.Count);
        foreach (var c in cells)
        {
            BoardRules.MapCell(level.GridKind, anchorPos.x, anchorPos.y, gridCellPos.x, gridCellPos.y, c.x, c.y, out var gx, out var gy);
            if (!BoardRules.IsInside(level.XCells, level.YCells, gx, gy))
            {
                return null;
            }

            result.Add(gridTiles[gy][gx]);
        }

        return result;
    }

    /// <summary>Whether the dragged shape may be placed with its anchor on <paramref name="gridCellPos"/>.</summary>
    public bool CanPlaceActiveShapeOnGridAt(CellPos gridCellPos)
    {
        if (ActiveShapeObject is not { } active || activeLevelData is null || play is null)
        {
            return false;
        }

        return play.CanPlace(active.shape.index, gridCellPos);
    }

    /// <summary>
    /// The cell that would receive the dragged shape's anchor if it were dropped with its anchor tile at
    /// <paramref name="anchorTilePosition"/> (grid-container local space, from the container's centre);
    /// only the closest qualifying cell is tried.
    /// </summary>
    public CellPos? TryGetValidGridCellPos(Vector2 anchorTilePosition)
    {
        if (ActiveShapeObject is not { } active || activeLevelData is not { } level)
        {
            return null;
        }

        var half = split.GridSize / 2f;
        if (anchorTilePosition.X < -half.X || anchorTilePosition.X > half.X || anchorTilePosition.Y < -half.Y || anchorTilePosition.Y > half.Y)
        {
            return null;
        }

        var closest = GetClosestGridTile(anchorTilePosition, level.Type == LevelType.Triangle, active.shape.IsAnchorFlipped);
        return closest is not null && CanPlaceActiveShapeOnGridAt(closest.cellPos) ? closest.cellPos : null;
    }

    /// <summary>
    /// The existing cell nearest to <paramref name="position"/>; ties go to the first in row-major order.
    /// With the orientation check only cells whose x + y parity matches <paramref name="onlyFlipped"/> count.
    /// </summary>
    public GridTile? GetClosestGridTile(Vector2 position, bool doTriangleOrientationCheck, bool onlyFlipped)
    {
        GridTile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var row in gridTiles)
        {
            foreach (var gridTile in row)
            {
                if (gridTile is null
                    || (doTriangleOrientationCheck && BoardRules.IsFlippedCell(gridTile.cellPos.x, gridTile.cellPos.y) != onlyFlipped))
                {
                    continue;
                }

                var distance = Vector2.Distance(position, gridTile.position);
                if (best is null || distance < bestDistance)
                {
                    best = gridTile;
                    bestDistance = distance;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// Drops the dragged shape: placed at the target for <paramref name="anchorTilePosition"/> when there is one,
    /// otherwise back into its tray slot; then reports the shape's new anchor cell (or null) and ends the drag.
    /// </summary>
    public bool DropActiveShape(Vector2 anchorTilePosition)
    {
        if (ActiveShapeObject is null || play is null)
        {
            return false;
        }

        var target = TryGetValidGridCellPos(anchorTilePosition);
        return play.Drop(target) is { } move && ShowMove(move, dropped: true);
    }

    /// <summary>
    /// Lifts the placed shape covering <paramref name="gridTile"/> off the grid and makes it the dragged
    /// shape; false when no shape covers that cell or a shape is already being dragged.
    /// </summary>
    public bool TryPickUpShapeOnGrid(GridTile gridTile)
    {
        if (activeLevelData is null || play is null || ActiveShapeObject is not null || gridTile?.placedShape is not { } shapeObject)
        {
            return false;
        }

        RemoveShapeFromGrid(shapeObject, gridTile);
        return play.Lift(shapeObject.shape.index);
    }

    /// <summary>Makes a tray shape the dragged shape; false when it is on the grid or a drag is going on.</summary>
    public bool TryPickUpShapeInTray(ShapeObject shapeObject)
    {
        if (activeLevelData is null || play is null || ActiveShapeObject is not null || shapeObject is null || shapeObject.isOnGrid
            || !shapeObjects.Contains(shapeObject))
        {
            return false;
        }

        return play.Lift(shapeObject.shape.index);
    }

    /// <summary>
    /// Draws a move of the play and reports it: the shape onto its cell or into its slot (a dropped one settles into
    /// its cells, anything else flies there), the keys' focus follows, then the report (which may complete the
    /// level). True when it ended on the grid.
    /// </summary>
    private bool ShowMove(Move move, bool dropped)
    {
        var shapeObject = shapeObjects[move.Shape];
        var from = shapeObject.tileContainer is { } container ? BoardMotion.Capture(container) : default;
        if (move.To is { } cell)
        {
            MoveShapeToGrid(shapeObject, cell);
        }
        else
        {
            view.MoveToShapeMarker(shapeObject);
        }

        if (shapeObject.tileContainer is { } moved)
        {
            var snap = dropped && move.To is not null;
            motion.Start(moved, from, snap ? BoardFeel.SnapSeconds : BoardFeel.FlightSeconds, snap ? BoardFeel.Snap : BoardFeel.Flight);
        }

        NoteMove(move.Shape, move.To);
        ShapePlacedHandler?.Invoke(shapeObject.shape, move.To);
        return move.To is not null;
    }

    /// <summary>Puts a shape's view with its anchor on <paramref name="gridCellPos"/>; the play says where playable shapes lie.</summary>
    public void MoveShapeToGrid(ShapeObject shapeObject, CellPos gridCellPos)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        ArgumentNullException.ThrowIfNull(gridCellPos);
        view.MoveShapeToGridView(shapeObject, gridCellPos);
        if (!shapeObject.isActiveShape)
        {
            shapeObject.copyOnGrid = true;
        }

        // The drop preview moves here on every new target; its own position object is reused.
        if (shapeObject.gridCellPos is { } stored)
        {
            stored.x = gridCellPos.x;
            stored.y = gridCellPos.y;
        }
        else
        {
            shapeObject.gridCellPos = gridCellPos.Copy();
        }
    }

    /// <summary>The playable shape covering cell (x, y), or null.</summary>
    private ShapeObject? PlacedShapeAt(int x, int y)
    {
        var index = play?.ShapeAt(x, y) ?? -1;
        return index >= 0 && index < shapeObjects.Count ? shapeObjects[index] : null;
    }

    /// <summary>
    /// The view side of taking the shape covering <paramref name="targetGridTile"/> (any of its cells) off the grid:
    /// the labels of the cells it covered are reset. The play lifts it.
    /// </summary>
    public bool RemoveShapeFromGrid(ShapeObject shapeObject, GridTile targetGridTile)
    {
        ArgumentNullException.ThrowIfNull(shapeObject);
        ArgumentNullException.ThrowIfNull(targetGridTile);
        ResetLabels(shapeObject, play?.AnchorOnBoard(shapeObject.shape.index));
        return true;
    }

    private void ResetLabels(ShapeObject shapeObject, CellPos? anchorCell)
    {
        if (anchorCell is not null && GetShapeGridTiles(shapeObject, shapeObject.shape.Anchor, anchorCell) is { } tiles)
        {
            foreach (var tile in tiles)
            {
                if (tile is not null)
                {
                    view.ResetTileLabel(tile);
                }
            }
        }
    }
}
