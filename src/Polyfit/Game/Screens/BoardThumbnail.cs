using System.Numerics;
using Polyfit.Board;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;

namespace Polyfit.Game.Screens;

/// <summary>
/// A small picture of a level's board, solved: every cell in the grid's own shape (squares, up and down triangles,
/// pointy or flat hexagons) at its place, coloured by the piece that covers it, fixed blocks in their grey. Fitted
/// and centred in the component's rectangle. The cells are made once and reused by later levels.
/// </summary>
public sealed class BoardThumbnail : Component
{
    /// <summary>Gap between neighbouring cells, in the picture's own units.</summary>
    [Setting] public float cellGap = 1.5f;

    /// <summary>Colours of the pieces by index (repeating); the board's own palette when empty.</summary>
    [Setting] public List<Color> pieceColors = [];

    [Setting] public Color blockColor = BoardArtwork.BlockCellColor;

    /// <summary>An open cell that no piece covers (only in a level that does not add up).</summary>
    [Setting] public Color openColor = BoardArtwork.OpenCellColor;

    private readonly List<Image> cells = [];

    /// <summary>The level drawn last, or null when none is (none given, or its text does not parse).</summary>
    public LevelData? Level { get; private set; }

    /// <summary>The cells drawn now, in row order (the reused ones past them are hidden).</summary>
    public IEnumerable<Image> DrawnCells => cells.Where(c => c.SceneObject.ActiveSelf);

    /// <summary>Draws <paramref name="level"/>'s board; nothing for none or a level that does not parse (logged).</summary>
    public void Show(LevelData? level)
    {
        Level = null;
        var used = 0;
        try
        {
            if (level != null)
            {
                used = Draw(level);
                Level = level;
            }
        }
        catch (LevelParseException e)
        {
            Framework.Core.Logger.LogError(nameof(BoardThumbnail), "Show | Level " + level!.Id + " cannot be drawn: " + e.Message);
            used = 0;
        }

        for (var i = used; i < cells.Count; i++)
        {
            cells[i].SceneObject.SetActive(false);
        }
    }

    private int Draw(LevelData level)
    {
        var kind = level.GridKind;
        var types = BoardRules.GetCellTypes(level);
        var area = Rect.Rect.Size;
        var tile = BoardGeometry.GetTileSize(level, area, float.MaxValue);
        if (kind == GridKind.Unknown || tile.X <= 0f || tile.Y <= 0f)
        {
            return 0;
        }

        var owner = new Dictionary<(int X, int Y), int>();
        foreach (var shape in level.Shapes)
        {
            foreach (var c in shape.cellPositions)
            {
                owner[(c.x, c.y)] = shape.index;
            }
        }

        var colours = pieceColors.Count > 0 ? (IReadOnlyList<Color>)pieceColors : BoardArtwork.Palette;
        var centre = BoardGeometry.GetGridCentre(kind, types, tile);
        var used = 0;
        for (var y = 0; y < types.GetLength(0); y++)
        {
            for (var x = 0; x < types.GetLength(1); x++)
            {
                var type = types[y, x];
                if (!BoardRules.Exists(type))
                {
                    continue;
                }

                var shapeKind = ShapeOf(kind, x, y);
                var (min, max) = BoardArtwork.InsetOffsets(shapeKind, tile, cellGap);
                var image = Cell(used++);
                image.Shape = shapeKind;
                image.CornerRadius = Math.Min(tile.X, tile.Y) * 0.14f;
                image.Color = type == LevelData.CellType.Block ? blockColor
                    : owner.TryGetValue((x, y), out var index) ? colours[index % colours.Count]
                    : openColor;
                image.Rect.SizeDelta = tile + max - min;
                image.Rect.AnchoredPosition = BoardGeometry.GetCentredTilePosition(kind, x, y, tile, centre) + ((min + max) * 0.5f);
            }
        }

        return used;
    }

    private Image Cell(int index)
    {
        if (index < cells.Count)
        {
            cells[index].SceneObject.SetActive(true);
            return cells[index];
        }

        var cell = new SceneObject("cell_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneObject);
        cell.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        var image = cell.AddComponent<Image>();
        image.RaycastTarget = false;
        cells.Add(image);
        return image;
    }

    private static ShapeKind ShapeOf(GridKind kind, int x, int y) => kind switch
    {
        GridKind.Triangle => BoardRules.IsFlippedCell(x, y) ? ShapeKind.TriangleDown : ShapeKind.TriangleUp,
        GridKind.VerticalHexagons => ShapeKind.HexagonPointy,
        GridKind.HorizontalHexagons => ShapeKind.HexagonFlat,
        _ => ShapeKind.RoundedRectangle,
    };
}
