/*
 * Checks the board's artwork by measurement rather than by eye: colour distances, the share of ink
 * in patterns, shared cell edges and the pictures handed to pieces. Some tests read BoardArtwork
 * directly; the others build a level through BoardViewHost.Setup and inspect the resulting Board.
 * Setup rearranges the first five shape images, so the tests on pictures run it repeatedly to meet
 * many arrangements.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;
using Polyfit.Game.Board;
using static Polyfit.Board.LevelData;
using static Polyfit.Tests.Game.Board.BoardFixtures;

namespace Polyfit.Tests.Game.Board;

/// <summary>The drawn artwork: cells that tile, colours apart, patterns readable, looks given by shape index.</summary>
public sealed class BoardArtworkTests : IDisposable
{
    private readonly BoardViewHost host = new();

    public void Dispose() => host.Dispose();

    private GameArea Board => host.Board;

    [Fact]
    public void PaletteColoursAreClearlyApartFromEachOther_AndFromTheBoard()
    {
        var palette = BoardArtwork.Palette;
        Assert.True(palette.Count >= 10);
        for (var i = 0; i < palette.Count; i++)
        {
            for (var j = i + 1; j < palette.Count; j++)
            {
                Assert.True(ColorUtils.GetColorDiff(palette[i], palette[j]) >= 25f, $"colours {i} and {j} are too alike");
            }

            // Neighbouring shape indices are often neighbours on the board.
            Assert.True(ColorUtils.GetColorDiff(palette[i], palette[(i + 1) % palette.Count]) >= 60f, $"colour {i} and the next");
            foreach (var board in new[] { BoardArtwork.OpenCellColor, BoardArtwork.BlockCellColor, BoardArtwork.BorderColor })
            {
                Assert.True(ColorUtils.GetColorDiff(palette[i], board) >= 30f, $"colour {i} is too close to the board");
            }
        }
    }

    [Fact]
    public void PiecePatternsAreDistinct_AndReadableOverEveryColour()
    {
        var patterns = BoardArtwork.CreateShapeImages();
        Assert.True(patterns.Count >= 5);
        // Arrays compare by reference, so the pixels are turned into strings to compare them by
        // content.
        Assert.Equal(patterns.Count, patterns.Select(p => Convert.ToBase64String(p.Pixels)).Distinct().Count());

        foreach (var pattern in patterns)
        {
            var values = new List<float>();
            for (var y = 0; y < pattern.Height; y++)
            {
                for (var x = 0; x < pattern.Width; x++)
                {
                    // Reading red is enough, since Tint applies a single brightness value to all
                    // three channels.
                    values.Add(pattern.GetPixel(x, y).R);
                }
            }

            // Mostly plain colour, with a clear share of ink: a faint pattern, not a wash.
            float paper = values.Max(), ink = values.Min();
            // A pixel counts as ink when it is darker than the midpoint between the lightest and
            // the darkest value.
            var inked = values.Count(v => v < (paper + ink) / 2f) / (double)values.Count;
            Assert.InRange(inked, 0.06, 0.5);
            foreach (var colour in BoardArtwork.Palette)
            {
                // Compares the darkest ink with the lightest paper after tinting, because a
                // pattern that is clear on white can vanish over a dark colour.
                var contrast = ColorUtils.GetColorDiff(Tint(colour, paper), Tint(colour, ink));
                Assert.True(contrast >= 5f, $"{pattern.Name} over {colour}: {contrast}");
            }
        }
    }

    /// <summary>
    /// Multiplies the colour by a pattern's brightness, as in (1, 0.5, 0) at 0.8 becoming (0.8,
    /// 0.4, 0).
    /// </summary>
    private static Color Tint(Color c, float v) => new(c.R * v, c.G * v, c.B * v);

    /// <summary>
    /// Hexagons appear twice because the flag selects between their two orientations.
    /// </summary>
    public static TheoryData<LevelType, bool> Kinds => new()
    {
        { LevelType.Square, false },
        { LevelType.Triangle, false },
        { LevelType.Hexagon, false },
        { LevelType.Hexagon, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void CellsOfEveryKindMeetTheirNeighboursEdgeToEdge(LevelType type, bool horizontal)
    {
        host.Setup(Picture(type, horizontal, "aaaa", "aaaa", "aaaa", "aaaa"));

        // The outline of each cell view, in screen space, from the shape of its artwork.
        var outlines = new Dictionary<(int, int), Vector2[]>();
        // OfType also drops null entries, so positions without a tile are passed over.
        foreach (var tile in Board.GridTiles.SelectMany(r => r).OfType<GameArea.GridTile>())
        {
            var view = tile.tile!;
            var kind = view.SceneObject.GetChild(0).GetComponent<Image>()!.Shape;
            // Six is the most corners a cell can have here; PolygonCorners returns how many it
            // filled, and only those are used.
            var corners = new Vector2[6];
            var n = ShapeTessellator.PolygonCorners(kind, view.Rect, corners);
            outlines[(tile.cellPos.x, tile.cellPos.y)] = [.. corners.Take(n).Select(view.TransformPoint)];
            // Uneven scaling would distort the artwork even if the edges still met.
            Assert.Equal(view.LocalScale.X, view.LocalScale.Y, 3);
        }

        // Inner cells have every edge shared with a neighbour's edge.
        var shared = 0;
        // Columns and rows 1 and 2 of the 4 by 4 level are its inner cells. Cells on the rim have
        // outer edges without a partner, so they are left out.
        foreach (((var x, var y), var outline) in outlines.Where(o => o.Key.Item1 is 1 or 2 && o.Key.Item2 is 1 or 2))
        {
            for (var i = 0; i < outline.Length; i++)
            {
                Vector2 a = outline[i], b = outline[(i + 1) % outline.Length];
                var found = outlines.Where(o => o.Key != (x, y)).Any(o => HasEdge(o.Value, a, b));
                Assert.True(found, $"edge {i} of cell [{x},{y}] is not shared");
                shared++;
            }
        }

        // Guards against an empty pass: without inner cells the loop above would check nothing.
        Assert.True(shared > 0);
    }

    /// <summary>
    /// Tells whether an outline contains the edge from a to b in either direction. Neighbours whose
    /// corners run the same way round pass along their common edge in opposite directions. The
    /// tolerance absorbs rounding from the transforms.
    /// </summary>
    private static bool HasEdge(Vector2[] outline, Vector2 a, Vector2 b)
    {
        const float Eps = 0.05f;
        for (var i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            if ((Vector2.Distance(p, b) < Eps && Vector2.Distance(q, a) < Eps) || (Vector2.Distance(p, a) < Eps && Vector2.Distance(q, b) < Eps))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void EveryTemplateIsCentredOnItsParent_AndFlippedTrianglesPointTheOtherWay()
    {
        var t = host.Templates;
        foreach (var set in new[] { t.Square, t.Triangle, t.TriangleFlipped, t.HexagonVertical, t.HexagonHorizontal })
        {
            foreach (var template in new[] { set.tileTemplate!, set.emptyGridTileTemplate!, set.blockGridTileTemplate!, set.borderGridTileTemplate! })
            {
                Assert.Equal(new Vector2(0.5f), template.Rect.AnchorMin);
                Assert.Equal(new Vector2(0.5f), template.Rect.AnchorMax);
                Assert.Equal(new Vector2(0.5f), template.Rect.Pivot);
                Assert.Equal(set.TileNativeSize, template.Rect.Size);
            }

            Assert.NotNull(set.tileTemplate!.GetComponent<Tile>()!.BkgImage);
        }

        // Both directions share one size, so an upward and a downward triangle can fill the same
        // row of cells.
        Assert.Equal(t.Triangle.TileNativeSize, t.TriangleFlipped.TileNativeSize);
        Assert.Equal(ShapeKind.TriangleUp, t.Triangle.tileTemplate!.GetComponent<Tile>()!.BkgImage!.Shape);
        Assert.Equal(ShapeKind.TriangleDown, t.TriangleFlipped.tileTemplate!.GetComponent<Tile>()!.BkgImage!.Shape);
        // An inactive holder keeps the templates themselves from being shown; only copies placed
        // elsewhere can be.
        Assert.False(t.Holder.ActiveSelf);
    }

    [Fact]
    public void ColoursFollowTheShapeIndex_AndPiecesThatTouchNeverShareAPicture()
    {
        // Shape i over shape i + 5 would share picture i modulo 5.
        Board.shapeColors = [Color.Red, Color.Green, Color.Blue];
        Board.shapeImages = [.. BoardArtwork.CreateShapeImages().Take(5)];
        // Ten one-letter pieces in two rows of five put piece 0 (a) directly above piece 5 (f),
        // the pair that a plain modulo 5 would give the same picture.
        var level = Picture(LevelType.Square, false, "abcde", "fghij");
        for (var round = 0; round < 10; round++)
        {
            // The hint is asked for piece 5, which is why the checks at the end compare
            // HintShapeObjects[0] with ShapeObjects[5].
            host.Setup(level, hints: [5]);
            var data = Board.ActiveLevelData!;
            Picture? PictureOf(int shape) => Board.ShapeObjects[shape].tiles[0].BkgImage!.Picture;

            foreach (var shapeObject in Board.ShapeObjects)
            {
                var i = shapeObject.shape.index;
                // Colours, unlike pictures, stay tied to the index: with three of them, piece 5
                // gets 5 % 3 = 2, blue.
                Assert.Equal(Board.shapeColors[i % 3], shapeObject.tiles[0].BkgImage!.Color);
                Assert.All(shapeObject.tiles, t => Assert.Same(PictureOf(i), t.BkgImage!.Picture));
            }

            // On the board, in the solution, and side by side in the tray as its slots were shuffled.
            int[] slots = [.. Board.ShapeObjects.OrderBy(s => s.shapeContainerMarker!.SceneObject.SiblingIndex).Select(s => s.shape.index)];
            var touching = Polyfit.Levels.PiecePatterns.TouchingInSolution(data)
                .Concat(Polyfit.Levels.PiecePatterns.TouchingInTray(slots, Board.TrayLayout.Columns)).ToList();
            // Makes sure the critical pair is among those checked, so the next assertion cannot
            // pass without testing it.
            Assert.Contains((0, 5), touching);
            Assert.All(touching, p => Assert.NotSame(PictureOf(p.A), PictureOf(p.B)));

            // The hint is its piece's outline over a faint wash of its colour, with no picture.
            var hint = Board.HintShapeObjects[0].tiles[0].BkgImage!;
            Assert.Equal(Board.ShapeObjects[5].tiles[0].BkgImage!.Color, hint.OutlineColor);
            Assert.Equal(Board.ShapeObjects[5].tiles[0].BkgImage!.Color with { A = BoardFeel.HintFillAlpha }, hint.Color);
            Assert.Null(hint.Picture);
        }
    }

    [Fact]
    public void TheShufflePermutesOnlyTheFirstFivePictures_AndCarriesOver()
    {
        // The extra pattern guarantees at least one picture beyond the first five, so the check on
        // the unshuffled rest has something to compare.
        List<Picture> pictures = [.. BoardArtwork.CreateShapeImages(), BoardPictures.CreatePattern("dots")];
        Board.shapeImages = [.. pictures];
        var text = Picture(LevelType.Square, false, "ab");
        var firstSlots = new HashSet<Picture>();
        // The list is assigned once, before the loop, so each Setup works on the order the
        // previous one left.
        for (var level = 0; level < 40; level++)
        {
            host.Setup(text);
            // Compared as sets, since the order of the first five may change but no picture may be
            // lost or doubled; the rest must also keep its order.
            Assert.Equal(pictures.Take(5).ToHashSet(), Board.shapeImages.Take(5).ToHashSet());
            Assert.Equal(pictures.Skip(5), Board.shapeImages.Skip(5));
            firstSlots.Add(Board.shapeImages[0]);
        }

        // Each of the five must have reached the first slot at some point. With equal chances, 40
        // levels would miss one of them with a probability of about 5 × 0.8^40, or 0.07 %.
        Assert.Equal(5, firstSlots.Count);
    }
}
