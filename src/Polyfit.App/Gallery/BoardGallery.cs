/*
 * Sets up a playable board in a window and lets the keyboard change what it shows. Build creates
 * the canvas, caption and board, then hands them with the list from GalleryLevels to
 * BoardGalleryDriver. From there Show is the single route for changing level: it records the
 * index, sets up the board and refreshes the caption. Init reads the environment variables once,
 * picks the first level and may start a routine that feeds pointer input as a finger would. The
 * list order matters, because keys and environment variables address levels by index.
 */
using System.Collections;
using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Gallery;

/// <summary>
/// A board to look at and play in the window: one level on a canvas, pieces draggable with the mouse.
/// Keys: 1 to 4 show a square, triangle, vertical-hexagon and horizontal-hexagon level; Left and Right walk
/// through those and the shipped level files; H shows the hint of the next piece not on the board; R resets.
/// For screenshots, POLYFIT_GALLERY_LEVEL picks the first level shown and POLYFIT_GALLERY_PLACED how many of
/// its pieces start on their solution cells; POLYFIT_GALLERY_DRAG=1 lifts the next piece and holds it near
/// its solution, so the preview and the shadow can be seen.
/// </summary>
internal static class BoardGallery
{
    public const string SceneName = "board";

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var background = SceneObject.CreateStretched("Background", canvasObject);
        var backdrop = background.AddComponent<Image>();
        backdrop.Picture = BoardPictures.CreateBackdrop(Color.Hex("#E4ECF8"), Color.Hex("#F6F1EA"));
        backdrop.RaycastTarget = false;

        var caption = SceneObject.CreateStretched("Caption", canvasObject);
        caption.Rect.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        caption.Rect.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the top edge, so X is relative to the canvas width: -60 leaves 30 units
        // at each side. Y is the height, so the caption covers 30 to 140 units below the top.
        caption.Rect.SizeDelta = new Vector2(-60f, 110f);
        caption.Rect.AnchoredPosition = new Vector2(0f, -30f);
        var label = caption.AddComponent<TextLabel>();
        label.FontSize = 40f;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = Color.Hex("#3A4660");
        label.RaycastTarget = false;

        var frame = new SceneObject("BoardFrame", canvasObject);
        var fitter = frame.AddComponent<BoardFrame>();
        fitter.margins = new Padding(30f, 30f, 150f, 30f);
        var templates = BoardArtwork.CreateTemplates(canvasObject);
        var board = BoardBuilder.Create(frame, templates);
        board.Initialize();

        var driver = canvasObject.AddComponent<BoardGalleryDriver>();
        // Init sets up a level on the board at once, so the board has to be initialized before
        // this call.
        driver.Init(board, label, GalleryLevels.Load());
    }
}

/// <summary>Answers the gallery's keys and keeps its caption.</summary>
internal sealed class BoardGalleryDriver : Component
{
    private GameArea? board;
    private TextLabel? caption;
    private List<(string Name, LevelData Level)> levels = [];
    private int current = -1;
    private int placedCount;

    public void Init(GameArea gameArea, TextLabel label, List<(string Name, LevelData Level)> list)
    {
        board = gameArea;
        caption = label;
        levels = list;
        gameArea.ShapePlacedHandler = (_, _) => UpdateCaption();
        var first = ReadNumber("POLYFIT_GALLERY_LEVEL");
        // ReadNumber gives -1 for a missing value, which fails the range test and selects level 0,
        // and which Math.Max turns into no placed pieces.
        Show(first >= 0 && first < levels.Count ? first : 0, Math.Max(0, ReadNumber("POLYFIT_GALLERY_PLACED")));
        if (ReadNumber("POLYFIT_GALLERY_DRAG") == 1)
        {
            StartRoutine(HoldNextPiece());
        }
    }

    // A scripted finger: presses on the next tray piece and drags it to just off its solution cell.
    private IEnumerator HoldNextPiece()
    {
        const int finger = 9;
        yield return new WaitForSeconds(0.4f);
        var next = board?.ShapeObjects.FirstOrDefault(s => !s.isOnGrid);
        if (board is null || next?.shapeContainerMarker is not { } slot)
        {
            yield break;
        }

        var input = Runtime.Current.Input;
        var from = slot.Position;
        // The press happens on the slot and is held there across two yields, so the input sees a
        // press at rest before any movement starts.
        input.SetPointer(finger, from, true);
        yield return null;
        yield return null;
        var anchor = next.shape.Anchor;
        if (board.GetGridTile(anchor.x, anchor.y)?.tile is not { } cell || next.tiles.Count == 0)
        {
            yield break;
        }

        // Keeps the distance between finger and first tile, so that tile, not the finger, ends
        // near the cell. With the finger at (100, 50), the tile at (110, 80) and a 50-unit cell at
        // (300, 400), the offset is (10, 30) and the target (290, 370) plus a nudge of (15, 10).
        var offset = next.tiles[0].Rect.Position - from;
        var to = cell.Position - offset + new Vector2(cell.WorldBounds.Width * 0.3f, cell.WorldBounds.Height * 0.2f);
        // Moves in twenty equal steps, one per yield. The last one still reports the pointer as
        // down and no release follows, which is what keeps the piece lifted.
        for (var i = 1; i <= 20; i++)
        {
            input.SetPointer(finger, Vector2.Lerp(from, to, i / 20f), true);
            yield return null;
        }
    }

    /// <summary>
    /// Unset and non-numeric values both come back as -1, so callers need no separate check for a
    /// missing variable.
    /// </summary>
    private static int ReadNumber(string variable) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : -1;

    protected override void Update()
    {
        if (board is null || levels.Count == 0)
        {
            return;
        }

        for (var k = 0; k < 4; k++)
        {
            // Relies on the digit keys having consecutive values: k = 0 is key 1 and opens the
            // first entry of the list.
            if (Input.GetKeyDown(Key.Digit1 + k))
            {
                Show(k);
            }
        }

        if (Input.GetKeyDown(Key.Right))
        {
            Show((current + 1) % levels.Count);
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            // Adding Count before subtracting keeps the remainder from going negative: with 6
            // levels, index 0 gives 5 % 6 = 5, the last level.
            Show((current + levels.Count - 1) % levels.Count);
        }
        else if (Input.GetKeyDown(Key.R))
        {
            // The default of zero placed pieces applies here, so a reset also takes off those that
            // the environment variable put on at the start.
            Show(current);
        }
        else if (Input.GetKeyDown(Key.H))
        {
            foreach (var shapeObject in board.ShapeObjects)
            {
                // Picks the first piece that is neither on the grid nor already hinted, matching
                // by shape index, and stops after one so that each press asks for a single hint.
                if (!shapeObject.isOnGrid && board.HintShapeObjects.All(h => h.shape.index != shapeObject.shape.index))
                {
                    board.DisplayHint(shapeObject.shape.index);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// An index outside the list is ignored and leaves the present level alone. Asking for more
    /// placed pieces than the level has places them all: 5 requested of 3 gives three anchors.
    /// </summary>
    private void Show(int index, int placed = 0)
    {
        if (board is null || index < 0 || index >= levels.Count)
        {
            return;
        }

        // Must be set before UpdateCaption runs, since that reads the level name through this
        // index.
        current = index;
        var level = levels[index].Level;
        var cells = new List<CellPos?>();
        for (var i = 0; i < placed && i < level.Shapes.Count; i++)
        {
            cells.Add(level.Shapes[i].Anchor);
        }

        board.SetupLevel(level, cells, []);
        UpdateCaption();
    }

    private void UpdateCaption()
    {
        if (board is null || caption is null)
        {
            return;
        }

        placedCount = board.ShapeObjects.Count(s => s.isOnGrid);
        var state = board.AllShapesOnGrid ? "solved!" : $"{placedCount}/{board.ShapeObjects.Count} placed";
        caption.Text = $"{levels[current].Name} · {state}\n1-4 kinds · ←/→ levels · H hint · R reset";
    }
}

/// <summary>The levels the gallery shows: one of each kind drawn here, then the shipped level files that parse.</summary>
internal static class GalleryLevels
{
    public static List<(string Name, LevelData Level)> Load()
    {
        var list = new List<(string, LevelData)>
        {
            ("Squares", Level(GridKind.Square,
                "aabbbc",
                "addbcc",
                "ed#ffc",
                "edggfh",
                "eeg#hh",
                "iiiihh")),
            ("Triangles", Level(GridKind.Triangle,
                "aaabbbc",
                "ddaebcc",
                "fdheecg",
                "ffhhegg")),
            ("Hexagons (pointy)", Level(GridKind.VerticalHexagons,
                "aabbc",
                "adbcc",
                "eddfc",
                "eggfh",
                "eg#hh")),
            ("Hexagons (flat)", Level(GridKind.HorizontalHexagons,
                "aaeee",
                "addgg",
                "bbdg#",
                "bcffh",
                "ccchh")),
        };

        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        if (Directory.Exists(folder))
        {
            // Ordinal sorting makes the order independent of culture and of how the file system
            // lists files, so a level index stays the same between runs over the same folder.
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                // The list size serves as the level's number, so the first file gets 4. A file
                // that fails to parse adds nothing, and the next one reuses its number.
                var level = new LevelData(LevelTextResource.FromFile(file), "file", list.Count);
                try
                {
                    // Parsing here brings errors out while loading, so a malformed file is logged
                    // and left out instead of failing when shown. Only LevelParseException is
                    // handled; other exceptions leave Load.
                    level.EnsureParsed();
                    list.Add((Path.GetRelativePath(folder, file), level));
                }
                catch (LevelParseException e)
                {
                    Logger.LogWarning("BoardGallery", "Skipping " + file + ": " + e.Message);
                }
            }
        }

        return list;
    }

    // One string per row: '.' blank, '#' block, a letter a shape.
    private static LevelData Level(GridKind kind, params string[] rows)
    {
        // The first row sets the width. A later row may be shorter, leaving zeros that count as
        // blanks, but a longer one would index past the array.
        var values = new int[rows.Length, rows[0].Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                // Letters follow on from the two reserved values: 'a' becomes 2, 'c' becomes 4 and
                // 'i' becomes 10.
                values[y, x] = rows[y][x] switch { '.' => 0, '#' => 1, char c => 2 + (c - 'a') };
            }
        }

        // The grid goes through the level text format and back, so these levels are read from text
        // as the files are.
        var text = LevelWriter.Format("gallery", kind.ToLevelType(), kind.ToOrientation(), values);
        return LevelData.FromText(text, "gallery", (int)kind.ToLevelType());
    }
}
