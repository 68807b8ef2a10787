/*
 * Ties the picture in a house ad to the kind of bundle it advertises. One test loads the shipped
 * catalogue and compares each creative's grid with its bundle's kind; the other builds a
 * HouseAdBoard and checks the count, shape and position of its cells. Both keep a TestHost open
 * until they end.
 */
using Polyfit.App.Scenes;
using Polyfit.App.Views;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Game.Flow;
using Polyfit.Platform.Desktop;
using Polyfit.Testing;

namespace Polyfit.App.Tests.Scenes;

/// <summary>A house ad draws its bundle's boards with that bundle's own cells.</summary>
public class HouseAdBoardTests
{
    [Fact]
    public void EachShippedBundlesAdHasTheGridOfItsKind()
    {
        using var engine = new TestHost();
        Assert.True(LevelCatalogue.TryLoad(RepoFiles.Require("assets/levels/catalogue.json"), PackListItemView.Template, out var bundles, out _));
        var grids = AdServices.Creatives(bundles).Select(c => c.Grid).ToList();
        var kinds = bundles.Select(ViewParts.KindOf).ToList();
        // Creatives and bundles are paired by position below, so their counts must match first.
        Assert.Equal(kinds.Count, grids.Count);
        for (var i = 0; i < kinds.Count; i++)
        {
            var expected = kinds[i] switch
            {
                BundleKind.Triangle => HouseAdGrid.Triangle,
                BundleKind.HexagonPointy => HouseAdGrid.Hexagon,
                BundleKind.HexagonFlat => HouseAdGrid.HexagonFlat,
                _ => HouseAdGrid.Square,
            };
            Assert.Equal(expected, grids[i]);
        }

        // Without this the loop would also pass on a catalogue that has no flat hexagon bundle.
        Assert.Contains(HouseAdGrid.HexagonFlat, grids);
    }

    [Theory]
    [InlineData(HouseAdGrid.Square, ShapeKind.RoundedRectangle)]
    [InlineData(HouseAdGrid.Hexagon, ShapeKind.HexagonPointy)]
    [InlineData(HouseAdGrid.HexagonFlat, ShapeKind.HexagonFlat)]
    public void TheBoardIsDrawnWithItsGridsCells_AndFitsItsBox(HouseAdGrid grid, ShapeKind cell)
    {
        using var engine = new TestHost();
        var board = new SceneObject("board");
        board.Rect.SizeDelta = new System.Numerics.Vector2(620, 620);
        board.AddComponent<HouseAdBoard>().Build(grid, 0);
        // Picking images by the object name slot keeps other images on the board out of the count
        // of 16.
        var cells = board.GetComponentsInChildren<Image>(true).Where(i => i.SceneObject.Name == "slot").ToList();
        Assert.Equal(16, cells.Count);
        Assert.All(cells, c => Assert.Equal(cell, c.Shape));

        // Centred in the 620 × 620 board, inside it.
        var min = new System.Numerics.Vector2(cells.Min(c => c.Rect.AnchoredPosition.X - (c.Rect.SizeDelta.X / 2)), cells.Min(c => c.Rect.AnchoredPosition.Y - (c.Rect.SizeDelta.Y / 2)));
        var max = new System.Numerics.Vector2(cells.Max(c => c.Rect.AnchoredPosition.X + (c.Rect.SizeDelta.X / 2)), cells.Max(c => c.Rect.AnchoredPosition.Y + (c.Rect.SizeDelta.Y / 2)));
        // Measured from the centre, the board runs from -310 to 310. Two edges are checked
        // directly and the midpoints, within 1 of zero, bind the other two: a left edge at -300
        // puts the right one between 298 and 302.
        Assert.InRange(min.X, -310f, 0f);
        Assert.InRange(max.Y, 0f, 310f);
        Assert.Equal(0f, (min.X + max.X) / 2f, 1f);
        Assert.Equal(0f, (min.Y + max.Y) / 2f, 1f);
    }
}
