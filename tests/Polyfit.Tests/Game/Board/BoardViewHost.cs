using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;

namespace Polyfit.Tests.Game.Board;

/// <summary>
/// A headless engine with a canvas and a board built from the real artwork; the board is given a fixed
/// rectangle so its split is known. Screen positions are pixels with y up, as the pointer router takes them.
/// </summary>
internal sealed class BoardViewHost : IDisposable
{
    public static readonly Vector2 DefaultBoardSize = new(1000f, 1800f);

    private readonly TestHost harness;

    public BoardViewHost(Vector2? screenSize = null, Vector2? boardSize = null)
    {
        harness = new TestHost(new TestHostOptions { ScreenSize = screenSize ?? new Vector2(720f, 1280f) });
        var canvasObject = new SceneObject("canvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        Templates = BoardArtwork.CreateTemplates(canvasObject);
        var frame = new SceneObject("board_frame", canvasObject);
        frame.Rect.SizeDelta = boardSize ?? DefaultBoardSize;
        Board = BoardBuilder.Create(frame, Templates);
        Board.ShapePlacedHandler = (shape, cell) => Reports.Add((shape.index, cell?.Copy()));
        Board.SoundPlayer = Sounds.Add;
        Board.Initialize();
        Host.Step();
    }

    public HeadlessHost Host => harness.Host;

    public LogCapture Log => harness.Log;

    public Canvas Canvas { get; }

    public BoardTemplates Templates { get; }

    public GameArea Board { get; }

    public List<(int Shape, CellPos? Cell)> Reports { get; } = [];

    public List<string> Sounds { get; } = [];

    /// <summary>Sets up a level and runs a frame so the tray is laid out.</summary>
    public LevelData Setup(string text, IReadOnlyList<CellPos?>? placed = null, IReadOnlyList<int>? hints = null)
    {
        var level = LevelData.FromText(text, "p", 0);
        Board.SetupLevel(level, placed ?? [], hints ?? []);
        Host.Step();
        return level;
    }

    public GameArea.GridTile Tile(int x, int y) =>
        Board.GetGridTile(x, y) ?? throw new InvalidOperationException($"no cell {x},{y}");

    /// <summary>Screen position of the centre of grid cell (x, y).</summary>
    public Vector2 CellScreen(int x, int y) => Tile(x, y).tile!.Position;

    /// <summary>Screen position of the centre of shape <paramref name="index"/>'s tray slot.</summary>
    public Vector2 SlotScreen(int index) => Board.ShapeObjects[index].shapeContainerMarker!.Position;

    /// <summary>Screen position of the anchor tile of a shape.</summary>
    public Vector2 AnchorTileScreen(GameArea.ShapeObject shapeObject) => shapeObject.tiles[0].Rect.Position;

    /// <summary>
    /// Presses at <paramref name="from"/>, then moves so that the lifted shape's anchor tile ends over
    /// <paramref name="anchorTarget"/> (plus <paramref name="nudge"/>), in <paramref name="steps"/> frames.
    /// Returns the finger position reached; the pointer stays down.
    /// </summary>
    public Vector2 PressAndMoveAnchor(Vector2 from, Vector2 anchorTarget, int id = 0, int steps = 6, Vector2 nudge = default) =>
        BoardPointer.PressAndMoveAnchor(harness.Pointer, Board, from, anchorTarget, id, steps, nudge);

    public void MovePointer(Vector2 from, Vector2 to, int id = 0, int steps = 6) => harness.Pointer.Move(from, to, id, steps);

    public void Release(Vector2 at, int id = 0) => harness.Pointer.Release(at, id);

    /// <summary>Drags shape <paramref name="index"/> from its tray slot so its anchor tile lands on cell (x, y).</summary>
    public void DragFromTrayToCell(int index, int x, int y, Vector2 nudge = default)
    {
        var end = PressAndMoveAnchor(SlotScreen(index), CellScreen(x, y), nudge: nudge);
        Release(end);
    }

    /// <summary>Drags shape <paramref name="index"/> from its tray slot to its own solution cell.</summary>
    public void DragToSolution(int index, Vector2 nudge = default)
    {
        var anchor = Board.ShapeObjects[index].shape.Anchor;
        DragFromTrayToCell(index, anchor.x, anchor.y, nudge);
    }

    public void Dispose() => harness.Dispose();

    /// <summary>Small levels of each kind, each with one block cell and the block's position.</summary>
    public static TheoryData<string> LevelKinds => new() { "square", "triangle", "hexagon_vertical", "hexagon_horizontal" };

    public static (string Text, CellPos Block) Level(string kind) => kind switch
    {
        "square" => (BoardFixtures.Picture(LevelType.Square, false,
            "aab#",
            "abbc",
            "dddc"), new CellPos(3, 0)),
        "triangle" => (BoardFixtures.Picture(LevelType.Triangle, false,
            "aabb#",
            "acbdd",
            "ccddd"), new CellPos(4, 0)),
        "hexagon_vertical" => (BoardFixtures.Picture(LevelType.Hexagon, false,
            "aabb",
            "acb#",
            "ccdd",
            "cddd"), new CellPos(3, 1)),
        "hexagon_horizontal" => (BoardFixtures.Picture(LevelType.Hexagon, true,
            "aab#",
            "acbb",
            "ccdd",
            "cddd"), new CellPos(3, 0)),
        _ => throw new ArgumentException(kind, nameof(kind)),
    };
}
