/*
 * Pins down how far apart the board's colours stay for each kind of colour vision.
 * BoardArtwork.PaletteFor supplies a palette, ColorVision.SmallestDifference finds its closest
 * pair under a given vision, and the tests hold that to exact figures and to a floor of 20. The
 * simulation is also tested alone, with ColorUtils.GetColorDiff as the measure, and the last test
 * covers turning a stored name into a mode.
 */
using Polyfit.Engine.Basics;
using Polyfit.Framework.Core;
using Polyfit.Game.Board;

namespace Polyfit.Tests.Framework.Core;

public sealed class ColorVisionTests
{
    /// <summary>Palette, the vision it is seen with, the smallest pairwise difference (CIE76) and the pair.</summary>
    public static TheoryData<ColorVisionMode, ColorVisionMode, float, int, int> SmallestDifferences => new()
    {
        // The normal palette, as each kind of vision sees it: amber and lime, orange and lime, teal and sky.
        { ColorVisionMode.Normal, ColorVisionMode.Normal, 25.62f, 6, 10 },
        { ColorVisionMode.Normal, ColorVisionMode.RedWeak, 3.00f, 2, 9 },
        { ColorVisionMode.Normal, ColorVisionMode.GreenWeak, 7.79f, 5, 9 },
        { ColorVisionMode.Normal, ColorVisionMode.BlueWeak, 5.60f, 6, 10 },

        // Each vision's own palette, as that vision sees it.
        { ColorVisionMode.RedWeak, ColorVisionMode.RedWeak, 23.27f, -1, -1 },
        { ColorVisionMode.GreenWeak, ColorVisionMode.GreenWeak, 22.81f, -1, -1 },
        { ColorVisionMode.BlueWeak, ColorVisionMode.BlueWeak, 23.03f, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(SmallestDifferences))]
    public void ThePalettes_SmallestDifference_AsEachVisionSeesThem(ColorVisionMode palette, ColorVisionMode vision, float distance, int first, int second)
    {
        (var d, var i, var j) = ColorVision.SmallestDifference(BoardArtwork.PaletteFor(palette), vision);
        Assert.Equal(distance, d, 0.01f);
        // A first index of -1 means the row pins only the distance. The normal palette's rows name
        // the pair too, such as 2 and 9 at 3.00 for red-weak vision.
        if (first >= 0)
        {
            Assert.Equal((first, second), (i, j));
        }
    }

    [Theory]
    [InlineData(ColorVisionMode.RedWeak)]
    [InlineData(ColorVisionMode.GreenWeak)]
    [InlineData(ColorVisionMode.BlueWeak)]
    public void EachVisionsPalette_KeepsEveryPairAtLeast20Apart_ForItAndForNormalVision(ColorVisionMode mode)
    {
        var palette = BoardArtwork.PaletteFor(mode);
        // Dropping colours would be an easy way to gain distance, so the count has to match the
        // default palette's.
        Assert.Equal(BoardArtwork.Palette.Count, palette.Count);
        Assert.True(ColorVision.SmallestDifference(palette, mode).Distance >= 20f);
        // Spacing under one vision does not imply spacing under another: the normal palette has
        // 25.62 for normal vision but only 3.00 for red-weak.
        Assert.True(ColorVision.SmallestDifference(palette, ColorVisionMode.Normal).Distance >= 20f);
    }

    [Theory]
    [InlineData(ColorVisionMode.RedWeak, "#D03030", "#106030")] // a red and a dark green
    [InlineData(ColorVisionMode.GreenWeak, "#D03030", "#708020")] // a red and an olive
    [InlineData(ColorVisionMode.BlueWeak, "#2E9BFF", "#50B0C0")] // a blue and a teal
    public void TheSimulation_FoldsItsVisionsConfusionPair_AndKeepsGreysAndAlpha(ColorVisionMode mode, string first, string second)
    {
        Color a = Color.Hex(first), b = Color.Hex(second);
        // The pair must start more than 50 apart, so that ending below 10 is the simulation's
        // doing.
        Assert.True(ColorUtils.GetColorDiff(a, b) > 50f);
        Assert.True(ColorUtils.GetColorDiff(ColorVision.Simulate(a, mode), ColorVision.Simulate(b, mode)) < 10f);
        Assert.Equal(a, ColorVision.Simulate(a, ColorVisionMode.Normal));
        foreach (var v in new[] { 0f, 0.2f, 0.5f, 1f })
        {
            var grey = ColorVision.Simulate(new Color(v, v, v, 0.4f), mode);
            // GetColorDiff ignores alpha, so the 0.4 does not disturb this comparison and needs
            // the assertion of its own below.
            Assert.True(ColorUtils.GetColorDiff(grey, new Color(v, v, v)) < 0.5f, $"{mode} moves grey {v}");
            Assert.Equal(0.4f, grey.A);
        }
    }

    /// <summary>
    /// Matching is case-sensitive: "red-weak" gives RedWeak, while "Red-Weak" falls back to Normal
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData("normal", ColorVisionMode.Normal)]
    [InlineData("red-weak", ColorVisionMode.RedWeak)]
    [InlineData("green-weak", ColorVisionMode.GreenWeak)]
    [InlineData("blue-weak", ColorVisionMode.BlueWeak)]
    [InlineData("", ColorVisionMode.Normal)]
    [InlineData("Red-Weak", ColorVisionMode.Normal)]
    public void StoredNames_ReadAsTheirMode_AndAnythingElseAsNormal(string key, ColorVisionMode mode) =>
        Assert.Equal(mode, ColorVision.Parse(key));
}
