using System.Globalization;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;

namespace Polyfit.Tests.Game.Board;

/// <summary>Small level builders for board tests.</summary>
internal static class BoardFixtures
{
    /// <summary>
    /// Level text from a picture: one string per row, '.' blank, '#' block, a letter a shape label.
    /// Shapes are numbered by first appearance, as the parser does.
    /// </summary>
    public static string Picture(LevelType type, bool horizontalHexagons, params string[] rows)
    {
        var values = new int[rows.Length, rows[0].Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var c = rows[y][x];
                values[y, x] = c switch { '.' => 0, '#' => 1, _ => 2 + (c - 'a') };
            }
        }

        return LevelWriter.Format("t", type, horizontalHexagons ? HexagonOrientation.Horizontal : HexagonOrientation.Vertical, values);
    }

    public static string Cells(IEnumerable<CellPos> cells) => string.Concat(cells.Select(c => c.ToString()));

    public static string Covered(GameArea board, GameArea.ShapeObject shapeObject) =>
        Cells(board.GridTiles.SelectMany(r => r).Where(t => t?.placedShape == shapeObject).Select(t => t!.cellPos));
}

/// <summary>A headless engine with one board; the board is 600/0.95 wide so its grid container is 600 × 600.</summary>
internal sealed class BoardHost : IDisposable
{
    public const float GridSide = 600f;

    private readonly TestHost harness = new();

    public BoardHost(int maxCellSize = 100)
    {
        var obj = new SceneObject("game_area");
        obj.Rect.SetSize(new Vector2(GridSide / 0.95f, 1000f));
        Board = obj.AddComponent<GameArea>();
        Board.maxCellSize = maxCellSize;
        Board.Initialize();
    }

    public GameArea Board { get; }

    public LogCapture Log => harness.Log;

    public LevelData Setup(string text, IReadOnlyList<CellPos?>? placed = null, IReadOnlyList<int>? hints = null)
    {
        var level = LevelData.FromText(text, "p", 0);
        Board.SetupLevel(level, placed ?? [], hints ?? []);
        return level;
    }

    public GameArea.GridTile Tile(int x, int y) =>
        Board.GetGridTile(x, y) ?? throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"no cell {x},{y}"));

    /// <summary>Drags shape <paramref name="index"/> from the tray and drops its anchor tile on the centre of cell (x, y).</summary>
    public bool DropOnCell(int index, int x, int y)
    {
        Assert.True(Board.TryPickUpShapeInTray(Board.ShapeObjects[index]));
        return Board.DropActiveShape(Tile(x, y).position);
    }

    public void Dispose() => harness.Dispose();
}
