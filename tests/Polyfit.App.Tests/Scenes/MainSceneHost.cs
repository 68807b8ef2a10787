using System.Numerics;
using Polyfit.App.Scenes;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Polyfit.Tests.Game.Board;

namespace Polyfit.App.Tests.Scenes;

/// <summary>
/// The app's "Main" scene in a headless engine at the window's default size, over the fixture catalogue
/// (squares, triangles, pointy and flat hexagons) and the shipped configuration. Pointers are injected in
/// screen pixels (y up), as the window host reports the mouse.
/// </summary>
internal sealed class MainSceneHost : IDisposable
{
    public const string Catalogue = "tests/Polyfit.App.Tests/Scenes/Fixtures/catalogue.json";
    public static readonly Vector2 WindowSize = new(540f, 960f);

    // Synthesised once for every scene of the run.
    private static readonly Lazy<List<SoundManager.SoundInfo>> Sounds = new(SoundSynth.CreateSoundInfos);

    /// <summary>A level of each kind: pack id, index, what it is.</summary>
    public static TheoryData<string, int> LevelKinds => new()
    {
        { "squares", 1 },
        { "triangles", 0 },
        { "hexagons", 0 },
        { "hexagons", 1 },
    };

    public MainSceneHost(Action<GameManager>? configureGame = null, LevelAddress? startLevel = null, string? dataPath = null,
        Action? beforeScene = null, string? adsConfigPath = null, Func<List<BundleInfo>>? catalogue = null, string? cataloguePath = null,
        Func<DateOnly, CancellationToken, string?>? dailyGenerator = null, DateTime? startTime = null, Vector2? screenSize = null,
        bool shineBeforePopup = false, bool tutorial = false)
    {
        harness = new TestHost(new TestHostOptions
        {
            DataPath = dataPath,
            ScreenSize = screenSize ?? WindowSize,
            StartTime = startTime ?? new TestHostOptions().StartTime,
        });
        beforeScene?.Invoke();
        Parts = MainScene.Build(new MainSceneOptions
        {
            CataloguePath = RepoFiles.Require(cataloguePath ?? Catalogue),
            Catalogue = catalogue,
            ConfigPath = RepoFiles.Require("assets/config/" + FileNames.GameConfig),
            // The popup at once, unless a test is about the finished board's shine before it.
            ConfigureGame = game =>
            {
                if (!shineBeforePopup)
                {
                    game.levelCompletePopupDelay = 0f;
                }

                configureGame?.Invoke(game);
            },
            StartLevel = startLevel,
            MusicTracks = [],
            AdsConfigPath = adsConfigPath,
            DailyGenerator = dailyGenerator,
            ShowTutorial = tutorial,
            Sounds = () => [.. Sounds.Value.Select(i => new SoundManager.SoundInfo { id = i.id, audioClip = i.audioClip, clipVolume = i.clipVolume })],
        });

        // The first frame: the screens initialise (the game screen connects the board) and "main" shows.
        Host.Step();

        // Every drop the board reports, on its way to the game manager.
        var report = Board.ShapePlacedHandler;
        Board.ShapePlacedHandler = (shape, cell) =>
        {
            Reports.Add((shape.index, cell?.Copy()));
            report?.Invoke(shape, cell);
        };
    }

    private readonly TestHost harness;

    public string DataPath => harness.DataPath;

    public HeadlessHost Host => harness.Host;

    public MainSceneParts Parts { get; }

    public LogCapture Log => harness.Log;

    public GameManager Game => Parts.Game;

    public GameArea Board => Parts.Board;

    public List<(int Shape, CellPos? Cell)> Reports { get; } = [];

    /// <summary>Presses and releases a button where it is drawn, then lets its effects and transitions run.</summary>
    public void Click(Button button, float settle = 0.6f)
    {
        Host.Click(button.Rect.Position);
        Host.Advance(settle);
    }

    /// <summary>Runs frames until today's daily puzzle is made (its worker runs on its own thread, in real time).</summary>
    public void AwaitDailyPuzzle()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Parts.Daily.State != DailyManager.DailyState.Ready && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(2);
            Host.Step();
        }

        Assert.Equal(DailyManager.DailyState.Ready, Parts.Daily.State);
        Host.Step();
    }

    public PackInfo Pack(string id) => Game.BundleInfos.SelectMany(b => b.packInfos).Single(p => p.packId == id);

    /// <summary>Starts a level through the game manager and lets the screen fade and the header swap finish.</summary>
    public LevelData Start(string packId, int index)
    {
        var pack = Pack(packId);
        var level = pack.LevelDatas[index];
        Game.StartLevel(pack, level);
        Host.Advance(0.8f);
        return level;
    }

    public IReadOnlyList<CellPos?> Record => Game.ActiveLevelSaveData!.placedCellPositions;

    public GameArea.GridTile Tile(int x, int y) => Board.GetGridTile(x, y) ?? throw new InvalidOperationException($"no cell {x},{y}");

    public Vector2 CellScreen(CellPos cell) => Tile(cell.x, cell.y).tile!.Position;

    public Vector2 SlotScreen(int index) => Board.ShapeObjects[index].shapeContainerMarker!.Position;

    /// <summary>
    /// Presses at <paramref name="from"/> and moves, a frame per step, until the lifted piece's anchor tile is
    /// over <paramref name="anchorTarget"/>, as a player who watches the piece does. The pointer stays down;
    /// the finger position reached is returned.
    /// </summary>
    public Vector2 PressAndMoveAnchor(Vector2 from, Vector2 anchorTarget, int id = 0, int steps = 6) =>
        BoardPointer.PressAndMoveAnchor(harness.Pointer, Board, from, anchorTarget, id, steps);

    public void Press(Vector2 at, int id = 0) => harness.Pointer.Press(at, id);

    public void Move(Vector2 from, Vector2 to, int id = 0, int steps = 6) => harness.Pointer.Move(from, to, id, steps);

    public void Release(Vector2 at, int id = 0) => harness.Pointer.Release(at, id);

    /// <summary>Drags piece <paramref name="index"/> from its tray slot so its anchor tile lands on <paramref name="cell"/>.</summary>
    public void DragToCell(int index, CellPos cell) => Release(PressAndMoveAnchor(SlotScreen(index), CellScreen(cell)));

    public void DragToSolution(int index) => DragToCell(index, Board.ShapeObjects[index].shape.Anchor);

    public void Dispose() => harness.Dispose();
}
