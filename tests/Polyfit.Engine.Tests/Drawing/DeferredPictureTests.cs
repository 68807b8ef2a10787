/*
 * Checks that a picture given a paint callback runs it once, on the first read of its pixels.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Tests.Drawing;

public class DeferredPictureTests
{
    [Fact]
    public void ADeferredPictureIsPainted_WhenItsPixelsAreFirstRead_WithoutCountingAsAChange()
    {
        var painted = 0;
        var picture = new Picture("p", 2, 2, p =>
        {
            painted++;
            p.SetPixel(1, 0, Color.Red);
            // Even an explicit MarkChanged during the painting must leave Version at 0, so the
            // first paint does not look like an edit.
            p.MarkChanged();
        });
        Assert.False(picture.IsPainted);
        Assert.Equal(0, painted);
        Assert.Equal(Color.Red, picture.GetPixel(1, 0));
        Assert.Equal(0, picture.Version);
        _ = picture.Pixels;
        Assert.Equal(1, painted);
        Assert.True(picture.IsPainted);
    }
}
