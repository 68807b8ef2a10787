using Polyfit.Engine.Basics;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public class ColorUtilsTests
{
    // Reference L*a*b* (D65) of the sRGB primaries: red (53.24, 80.09, 67.20), green (87.73, -86.18, 83.18),
    // blue (32.30, 79.19, -107.86); white is L 100 and mid grey L 53.39.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 100.0)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 170.566)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 176.311)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 258.680)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 53.389)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.25f, 0.4f, 0.6f, 2.782)]
    [InlineData(0.3f, 0.6f, 0.9f, 0.3f, 0.6f, 0.9f, 0.0)]
    public void GetColorDiff_IsCie76DeltaE(float r1, float g1, float b1, float r2, float g2, float b2, double expected)
    {
        var diff = ColorUtils.GetColorDiff(new Color(r1, g1, b1), new Color(r2, g2, b2));
        Assert.Equal(expected, diff, 0.01);
        Assert.Equal(diff, ColorUtils.GetColorDiff(new Color(r2, g2, b2), new Color(r1, g1, b1)), 0.0001);
    }

    [Fact]
    public void GetColorDiff_IgnoresAlpha() =>
        Assert.Equal(0f, ColorUtils.GetColorDiff(new Color(0.1f, 0.7f, 0.2f, 1f), new Color(0.1f, 0.7f, 0.2f, 0f)));

    [Fact]
    public void GetColorDiff_UsesTheLinearSegmentForDarkChannels()
    {
        // Below 0.04045 a channel is divided by 12.92 instead of going through the power curve.
        var diff = ColorUtils.GetColorDiff(new Color(0.04f, 0.04f, 0.04f), new Color(0f, 0f, 0f));
        Assert.Equal(2.797, diff, 0.01);
    }
}
