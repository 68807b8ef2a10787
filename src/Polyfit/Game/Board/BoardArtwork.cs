using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Game.Board;

/// <summary>The five artwork sets of the board, as the scene gives them to <see cref="GameArea"/>.</summary>
public sealed class BoardTemplates
{
    public required GameArea.TileTemplates Square { get; init; }

    /// <summary>Triangles whose x + y is even: they point up.</summary>
    public required GameArea.TileTemplates Triangle { get; init; }

    /// <summary>Triangles whose x + y is odd: they point down.</summary>
    public required GameArea.TileTemplates TriangleFlipped { get; init; }

    /// <summary>Pointy-top hexagons.</summary>
    public required GameArea.TileTemplates HexagonVertical { get; init; }

    /// <summary>Flat-top hexagons.</summary>
    public required GameArea.TileTemplates HexagonHorizontal { get; init; }

    /// <summary>The inactive holder of every template object.</summary>
    public required SceneObject Holder { get; init; }

    /// <summary>Sets the board's five artwork settings.</summary>
    public void ApplyTo(GameArea gameArea)
    {
        ArgumentNullException.ThrowIfNull(gameArea);
        gameArea.squareTileTemplates = Square;
        gameArea.triangleTileTemplates = Triangle;
        gameArea.triangleFlippedTileTemplates = TriangleFlipped;
        gameArea.hexagonVerticalTileTemplates = HexagonVertical;
        gameArea.hexagonHorizontalTileTemplates = HexagonHorizontal;
    }
}

/// <summary>
/// The board's artwork, drawn by the engine: rounded, bright piece tiles with a light top edge and a dark
/// bottom edge, quiet rounded cells on a thin border, darker block cells, the piece palette and the piece
/// patterns. Native sizes match the cell shapes of the layout, so the tiles of every grid meet edge to edge.
/// </summary>
public static class BoardArtwork
{
    /// <summary>Native width of every template, in local units.</summary>
    public const float NativeWidth = 120f;

    /// <summary>Colour of an open cell.</summary>
    public static readonly Color OpenCellColor = Color.Hex("#EDF1F7");

    /// <summary>Colour of a block cell.</summary>
    public static readonly Color BlockCellColor = Color.Hex("#8A95AA");

    /// <summary>Colour of the border under the cells.</summary>
    public static readonly Color BorderColor = Color.Hex("#C3CCDB");

    /// <summary>Colour of the shadow under a lifted piece.</summary>
    public static readonly Color ShadowColor = new(0.06f, 0.08f, 0.16f, 0.2f);

    /// <summary>Gap between neighbouring open cells, split over both, in native units.</summary>
    public const float CellInset = 3.5f;

    /// <summary>How far a piece tile stays inside its cell, in native units.</summary>
    public const float TileInset = 2.5f;

    /// <summary>How far the border reaches beyond its cell, so neighbouring borders overlap without seams.</summary>
    public const float BorderOutset = 3.5f;

    /// <summary>
    /// The piece colours, bright and far apart (neighbouring entries farthest), so that shapes next to each
    /// other on the board never look alike.
    /// </summary>
    public static IReadOnlyList<Color> Palette { get; } =
    [
        Color.Hex("#FF5A5F"), // coral
        Color.Hex("#2E9BFF"), // blue
        Color.Hex("#FFC233"), // amber
        Color.Hex("#9B5CFF"), // violet
        Color.Hex("#2ED47A"), // green
        Color.Hex("#FF8A3D"), // orange
        Color.Hex("#00BFC8"), // teal
        Color.Hex("#FF6FB5"), // pink
        Color.Hex("#4F5BD5"), // indigo
        Color.Hex("#A6D93B"), // lime
        Color.Hex("#35C2F5"), // sky
        Color.Hex("#B5179E"), // magenta
    ];

    /// <summary>
    /// For red-weak vision: the palette moved as little as it takes for every pair to stay at least 20 apart
    /// (CIE76) as a protanope sees it (amber and lime were 3 apart); the lime became an olive.
    /// </summary>
    public static IReadOnlyList<Color> RedWeakPalette { get; } =
    [
        Color.Hex("#FF5A5A"), // coral
        Color.Hex("#0F96FF"), // blue
        Color.Hex("#FFC32D"), // amber
        Color.Hex("#874BE1"), // violet
        Color.Hex("#2DD278"), // green
        Color.Hex("#FF872D"), // orange
        Color.Hex("#0FB4B4"), // teal
        Color.Hex("#F05AA5"), // pink
        Color.Hex("#7800F0"), // purple
        Color.Hex("#3C6900"), // olive
        Color.Hex("#3CC3F0"), // sky
        Color.Hex("#B40096"), // magenta
    ];

    /// <summary>For green-weak vision: every pair at least 20 apart as a deuteranope sees it (orange and lime were 8).</summary>
    public static IReadOnlyList<Color> GreenWeakPalette { get; } =
    [
        Color.Hex("#E12D3C"), // red
        Color.Hex("#0096FF"), // blue
        Color.Hex("#FFC32D"), // amber
        Color.Hex("#784BFF"), // violet
        Color.Hex("#2DD278"), // green
        Color.Hex("#E16900"), // orange
        Color.Hex("#5AF0F0"), // aqua
        Color.Hex("#F069A5"), // pink
        Color.Hex("#694BB4"), // indigo
        Color.Hex("#B4E169"), // lime
        Color.Hex("#3CC3F0"), // sky
        Color.Hex("#B40096"), // magenta
    ];

    /// <summary>For blue-weak vision: every pair at least 20 apart as a tritanope sees it (teal and sky were 5.6).</summary>
    public static IReadOnlyList<Color> BlueWeakPalette { get; } =
    [
        Color.Hex("#FF4B5A"), // coral
        Color.Hex("#0F96FF"), // blue
        Color.Hex("#FFC32D"), // amber
        Color.Hex("#965AFF"), // violet
        Color.Hex("#2DD278"), // green
        Color.Hex("#FF873C"), // orange
        Color.Hex("#69875A"), // sage
        Color.Hex("#D278B4"), // orchid
        Color.Hex("#4B5AD2"), // indigo
        Color.Hex("#A5D22D"), // lime
        Color.Hex("#D2B4F0"), // lavender
        Color.Hex("#B40096"), // magenta
    ];

    /// <summary>The piece colours for a kind of colour vision.</summary>
    public static IReadOnlyList<Color> PaletteFor(ColorVisionMode mode) => mode switch
    {
        ColorVisionMode.RedWeak => RedWeakPalette,
        ColorVisionMode.GreenWeak => GreenWeakPalette,
        ColorVisionMode.BlueWeak => BlueWeakPalette,
        _ => Palette,
    };

    /// <summary>Native size of a cell of each kind: squares, equilateral triangles and regular hexagons.</summary>
    public static Vector2 NativeSize(ShapeKind kind) => kind switch
    {
        ShapeKind.TriangleUp or ShapeKind.TriangleDown => new Vector2(NativeWidth, NativeWidth * BoardGeometry.Sqrt3Half),
        ShapeKind.HexagonPointy => new Vector2(NativeWidth, NativeWidth * BoardGeometry.TwoOverSqrt3),
        ShapeKind.HexagonFlat => new Vector2(NativeWidth * BoardGeometry.TwoOverSqrt3, NativeWidth),
        _ => new Vector2(NativeWidth, NativeWidth),
    };

    /// <summary>A new list of the piece colours, for <see cref="GameArea.shapeColors"/>.</summary>
    public static List<Color> CreateShapeColors(ColorVisionMode mode = ColorVisionMode.Normal) => [.. PaletteFor(mode)];

    /// <summary>New piece pictures, for <see cref="GameArea.shapeImages"/> (at least five).</summary>
    public static List<Picture> CreateShapeImages() => BoardPictures.CreatePatterns();

    /// <summary>
    /// Builds the five artwork sets under an inactive holder made under <paramref name="parent"/>
    /// (the templates are never drawn themselves; the board's pools copy them).
    /// </summary>
    public static BoardTemplates CreateTemplates(SceneObject parent)
    {
        var holder = new SceneObject("board_templates", parent);
        holder.SetActive(false);
        var pictures = new Pictures(
            BoardPictures.CreateRaisedShade(),
            BoardPictures.CreateSunkenShade(),
            BoardPictures.CreatePattern("stripes"));
        return new BoardTemplates
        {
            Square = CreateSet(holder, "square", ShapeKind.RoundedRectangle, 16f, 8f, pictures),
            Triangle = CreateSet(holder, "triangle", ShapeKind.TriangleUp, 10f, 4f, pictures),
            TriangleFlipped = CreateSet(holder, "triangle_flipped", ShapeKind.TriangleDown, 10f, 4f, pictures),
            HexagonVertical = CreateSet(holder, "hexagon_vertical", ShapeKind.HexagonPointy, 14f, 8f, pictures),
            HexagonHorizontal = CreateSet(holder, "hexagon_horizontal", ShapeKind.HexagonFlat, 14f, 8f, pictures),
            Holder = holder,
        };
    }

    /// <summary>
    /// Offsets (left/bottom as offset min, minus right/top as offset max) of a shape inset by
    /// <paramref name="gap"/> from every edge of a <paramref name="kind"/> cell of <paramref name="size"/>,
    /// shrunk about its inner centre; a negative gap grows it.
    /// </summary>
    public static (Vector2 OffsetMin, Vector2 OffsetMax) InsetOffsets(ShapeKind kind, Vector2 size, float gap)
    {
        switch (kind)
        {
            case ShapeKind.TriangleUp:
            case ShapeKind.TriangleDown:
                {
                    // Scaled about the incentre, a third of the height above the base: the base moves by the gap,
                    // the apex by twice the gap.
                    var side = 1.5f * gap * size.X / size.Y;
                    float baseEdge = gap, apex = 2f * gap;
                    return kind == ShapeKind.TriangleUp
                        ? (new Vector2(side, baseEdge), new Vector2(-side, -apex))
                        : (new Vector2(side, apex), new Vector2(-side, -baseEdge));
                }

            case ShapeKind.HexagonPointy:
                {
                    var vertical = gap * size.Y / size.X;
                    return (new Vector2(gap, vertical), new Vector2(-gap, -vertical));
                }

            case ShapeKind.HexagonFlat:
                {
                    var horizontal = gap * size.X / size.Y;
                    return (new Vector2(horizontal, gap), new Vector2(-horizontal, -gap));
                }

            default:
                return (new Vector2(gap, gap), new Vector2(-gap, -gap));
        }
    }

    private sealed record Pictures(Picture Raised, Picture Sunken, Picture BlockPattern);

    private static GameArea.TileTemplates CreateSet(SceneObject holder, string name, ShapeKind kind, float radius, float borderRadius, Pictures pictures)
    {
        var size = NativeSize(kind);

        var tile = CreateTemplateRoot(holder, name + "_tile", size);
        var tileView = tile.AddComponent<Tile>();
        tileView.tileBkg = AddLayer(tile, "tileBkg", kind, size, TileInset, radius, Color.White, null).SceneObject;
        AddLayer(tile, "tileShade", kind, size, TileInset, radius, Color.White, pictures.Raised);

        var open = CreateTemplateRoot(holder, name + "_open_cell", size);
        AddLayer(open, "cell", kind, size, CellInset, radius, OpenCellColor, null);
        AddLayer(open, "cellShade", kind, size, CellInset, radius, Color.White, pictures.Sunken);

        var block = CreateTemplateRoot(holder, name + "_block_cell", size);
        AddLayer(block, "block", kind, size, CellInset, radius, BlockCellColor, pictures.BlockPattern);
        AddLayer(block, "blockShade", kind, size, CellInset, radius, Color.White, pictures.Raised);

        var border = CreateTemplateRoot(holder, name + "_border", size);
        AddLayer(border, "border", kind, size, -BorderOutset, borderRadius, BorderColor, null);

        return new GameArea.TileTemplates
        {
            tileTemplate = tile,
            emptyGridTileTemplate = open,
            blockGridTileTemplate = block,
            borderGridTileTemplate = border,
        };
    }

    // Anchored at the parent's centre with a centred pivot: the anchored position is the centre.
    private static SceneObject CreateTemplateRoot(SceneObject holder, string name, Vector2 size)
    {
        var root = new SceneObject(name, holder);
        root.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        root.Rect.Pivot = new Vector2(0.5f);
        root.Rect.SizeDelta = size;
        root.Rect.AnchoredPosition = Vector2.Zero;
        return root;
    }

    private static Image AddLayer(SceneObject owner, string name, ShapeKind kind, Vector2 size, float gap, float radius, Color color, Picture? picture)
    {
        var layer = SceneObject.CreateStretched(name, owner);
        (var min, var max) = InsetOffsets(kind, size, gap);
        layer.Rect.OffsetMin = min;
        layer.Rect.OffsetMax = max;
        var image = layer.AddComponent<Image>();
        image.Shape = kind;
        image.CornerRadius = radius;
        image.Color = color;
        image.Picture = picture;
        image.RaycastTarget = false;
        return image;
    }
}
