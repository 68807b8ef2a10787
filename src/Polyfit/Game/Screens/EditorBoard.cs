using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Game.Board;
using Polyfit.Levels.Editing;

namespace Polyfit.Game.Screens;

/// <summary>
/// The editor's board: one shape per cell in the grid's own geometry, coloured open, hole, block or by its
/// piece, the key cursor's ring, and the second solution drawn over the cells when asked. A press and drag
/// over it is one stroke of the editor's tool.
/// </summary>
public sealed class EditorBoard : Component, IPointerDownHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    [Setting] public EditorScreen? screen;

    /// <summary>Gap between neighbouring cells, as a share of the cell.</summary>
    [Setting] public float gap = 0.08f;

    private readonly List<(int X, int Y)> stroke = [];
    private Image?[,] cells = new Image?[0, 0];
    private Image?[,] overlay = new Image?[0, 0];
    private Vector2[,] centres = new Vector2[0, 0];
    private Image? ring;
    private Vector2 tile;
    private int strokePiece;
    private bool stroking;
    private bool strokeEdited;

    /// <summary>The centre of cell (x, y) in the board's local space (origin at its pivot).</summary>
    public Vector2 CellCentre(int x, int y) => centres[y, x];

    /// <summary>The centre of cell (x, y) in screen pixels (y up).</summary>
    public Vector2 CellScreenCentre(int x, int y) => Vector2.Transform(centres[y, x], Rect.WorldMatrix);

    /// <summary>The cell under a point of the board's local space, or null off the board.</summary>
    public (int X, int Y)? CellAt(Vector2 local)
    {
        (int, int)? best = null;
        var bestDistance = float.MaxValue;
        for (var y = 0; y < centres.GetLength(0); y++)
        {
            for (var x = 0; x < centres.GetLength(1); x++)
            {
                var d = Vector2.DistanceSquared(local, centres[y, x]);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = (x, y);
                }
            }
        }

        var reach = Math.Max(tile.X, tile.Y) * 0.6f;
        return best != null && bestDistance <= reach * reach ? best : null;
    }

    /// <summary>Builds the cells for the editor's grid (a new board, or one of another kind or size).</summary>
    public void Rebuild()
    {
        foreach (var child in SceneObject.Children.ToList())
        {
            Destroy(child);
        }

        var editor = screen?.Editor;
        if (editor == null)
        {
            return;
        }

        var size = Rect.Size;
        tile = BoardGeometry.GetTileSize(editor.Kind, editor.Columns, editor.Rows, size, 200f);
        var all = new Polyfit.Board.LevelData.CellType[editor.Rows, editor.Columns];
        for (var y = 0; y < editor.Rows; y++)
        {
            for (var x = 0; x < editor.Columns; x++)
            {
                all[y, x] = Polyfit.Board.LevelData.CellType.Normal; // centred on the whole grid, holes included
            }
        }

        var centre = BoardGeometry.GetGridCentre(editor.Kind, all, tile);
        cells = new Image?[editor.Rows, editor.Columns];
        overlay = new Image?[editor.Rows, editor.Columns];
        centres = new Vector2[editor.Rows, editor.Columns];
        for (var y = 0; y < editor.Rows; y++)
        {
            for (var x = 0; x < editor.Columns; x++)
            {
                var at = BoardGeometry.GetCentredTilePosition(editor.Kind, x, y, tile, centre);
                var shape = ShapeOf(editor.Kind, x, y);

                // A triangle's centre of mass sits a third of its height from its base, which is where a press goes.
                centres[y, x] = shape switch
                {
                    ShapeKind.TriangleUp => at - new Vector2(0, tile.Y / 6f),
                    ShapeKind.TriangleDown => at + new Vector2(0, tile.Y / 6f),
                    _ => at,
                };
                var scale = 1f - gap;
                cells[y, x] = MakeShape($"cell_{x}_{y}", shape, at, tile * scale);
                var mark = MakeShape($"second_{x}_{y}", shape, at, tile * scale * 0.55f);
                mark.SceneObject.SetActive(false);
                overlay[y, x] = mark;
            }
        }

        ring = MakeShape("cursor", ShapeKind.Circle, Vector2.Zero, tile * 0.3f);
        ring.Color = Color.Hex("#26314A");
        Redraw();
    }

    /// <summary>Colours the cells as the editor has them now.</summary>
    public void Redraw()
    {
        var editor = screen?.Editor;
        if (editor == null || cells.GetLength(0) != editor.Rows || cells.GetLength(1) != editor.Columns)
        {
            return;
        }

        var palette = BoardArtwork.Palette;
        for (var y = 0; y < editor.Rows; y++)
        {
            for (var x = 0; x < editor.Columns; x++)
            {
                var image = cells[y, x];
                if (image == null)
                {
                    continue;
                }

                var piece = editor.PieceAt(x, y);
                (image.Color, image.OutlineWidth) = editor.CellAt(x, y) switch
                {
                    EditorCell.Hole => (Color.White.WithAlpha(0.18f), 3f),
                    EditorCell.Block => (BoardArtwork.BlockCellColor, 0f),
                    _ => (piece >= 0 ? palette[piece % palette.Count] : BoardArtwork.OpenCellColor, 0f),
                };
                image.OutlineColor = BoardArtwork.BorderColor;
                overlay[y, x]?.SceneObject.SetActive(false);
            }
        }

        if (screen!.ShowsSecondSolution)
        {
            var second = screen.Verdict.Second!;
            for (var p = 0; p < second.Length; p++)
            {
                foreach ((var x, var y) in second[p])
                {
                    if (x < editor.Columns && y < editor.Rows && overlay[y, x] is { } mark)
                    {
                        var c = palette[p % palette.Count];
                        mark.Color = new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);
                        mark.SceneObject.SetActive(true);
                    }
                }
            }
        }

        if (ring != null)
        {
            (var cx, var cy) = screen.Cursor;
            ring.Rect.AnchoredPosition = centres[cy, cx];
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        stroke.Clear();
        stroking = true;
        strokeEdited = false;
        var cell = CellUnder(eventData.Position);
        if (cell is { } c && screen != null)
        {
            strokePiece = screen.PieceForStrokeAt(c.X, c.Y);
            Add(c);
        }
        else
        {
            strokePiece = -1;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (stroking && CellUnder(eventData.Position) is { } c)
        {
            Add(c);
        }
    }

    public void OnPointerUp(PointerEventData eventData) => stroking = false;

    // The stroke so far is one edit: it is taken back and painted again whole as it grows.
    private void Add((int X, int Y) cell)
    {
        if (screen == null || stroke.Contains(cell))
        {
            return;
        }

        if (strokePiece < 0)
        {
            strokePiece = screen.PieceForStrokeAt(cell.X, cell.Y);
        }

        stroke.Add(cell);
        if (strokeEdited)
        {
            screen.Editor.Undo();
        }

        var before = screen.Editor.Version;
        screen.PaintStroke(stroke, strokePiece);
        strokeEdited = screen.Editor.Version != before;
    }

    private (int X, int Y)? CellUnder(Vector2 screenPoint) =>
        RectUtility.ScreenPointToLocalPointInRectangle(Rect, screenPoint, out var local) ? CellAt(local) : null;

    private Image MakeShape(string name, ShapeKind shape, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name, SceneObject);
        o.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = at; // the board's pivot is its centre
        var image = o.AddComponent<Image>();
        image.Shape = shape;
        image.CornerRadius = shape == ShapeKind.RoundedRectangle ? size.X * 0.18f : 0f;
        image.RaycastTarget = false;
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
